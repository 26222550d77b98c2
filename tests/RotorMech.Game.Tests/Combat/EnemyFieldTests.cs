/*
 * Runs enemies in a headless game scene and checks what the player can read of them: health bars,
 * standing and flying room, sonar range and tracers. Each test builds its own scene, places
 * enemies, walls or boards by hand, steps the host through frames, then reads component state; the
 * scene is disposed when the test ends. EnemyScene switches the free-roam combat off by default so
 * that placed enemies stand alone, and the sky range test keeps it on because those enemies are
 * what it measures. Waits are in game time, so results follow from the number of steps taken.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Input;
using RotorMech.Engine.Packages;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Rendering;
using RotorMech.Engine.UI;
using RotorMech.Game.Combat;
using RotorMech.Game.Content;
using RotorMech.Game.Player;
using RotorMech.Game.SceneBuilders;
using RotorMech.Game.Tests.Missions;
using RotorMech.Game.Vehicle;

namespace RotorMech.Game.Tests.Combat;

/// <summary>What the player reads of enemies in the field: their bars, where they stand and fly,
/// and how far the sonar finds them.</summary>
public sealed class EnemyFieldTests
{
    static readonly Quaternion North = Quaternion.Identity;

    public static TheoryData<string> BarredKinds() => ["gunner", "big robot", "brute"];

    /// <summary>
    /// A name that is not listed falls through to the brute, so a new kind in BarredKinds needs its
    /// own arm here. The brute also takes a list of two points, its own spot and one 30 m north.
    /// </summary>
    static GameObject Make(string kind, Vector3 at, EnemyTargets targets) => kind switch
    {
        "gunner" => EnemyPrefabs.GroundRobot(at, North, targets),
        "big robot" => EnemyPrefabs.BigRobot(at, North, targets),
        _ => EnemyPrefabs.Brute(at, North, [at, at + new Vector3(0f, 0f, 30f)], targets),
    };

    [Theory, MemberData(nameof(BarredKinds))]
    public void Each_kind_s_bar_reads_its_own_total_and_the_big_ones_have_more(string kind)
    {
        using var s = new EnemyScene();
        var enemy = Make(kind, EnemyScene.Quiet, s.Targets);
        s.Host.Step();
        var unit = enemy.GetComponent<DamageManager>()!;
        int total = unit.HP;
        // The gunner is the yardstick here, so it is left out of the comparison with three times
        // its own hit points.
        if (kind != "gunner") Assert.True(total >= 3 * EnemyPrefabs.GroundRobotHP, $"a {kind} with {total} HP");

        // Integer division drops a remainder, and comparing to two decimals absorbs it. With a
        // total of 350 the hit is 87, leaving 263 / 350 = 0.751, which rounds to 0.75; the next
        // hit of 175 leaves 88 / 350 = 0.251.
        DamageMessages.ApplyDamage(enemy, total / 4);
        Assert.Equal(0.75f, unit.EnemySlider!.fillAmount, 2);
        DamageMessages.ApplyDamage(enemy, total / 2);
        Assert.Equal(0.25f, unit.EnemySlider.fillAmount, 2);
        // More to shoot through shows as a longer bar.
        float width = enemy.GetComponent<OverheadBar>()!.Size.X;
        if (kind != "gunner") Assert.True(width > 64f * 1.5f, $"a {kind}'s bar {width} wide");
    }

    [Fact]
    public void A_bar_fades_behind_a_wall_and_shows_again_past_it_and_through_the_player_s_machines()
    {
        using var s = new EnemyScene();
        var at = CombatArenaScene.ArenaCentre;
        s.PlaceRobot(at);
        s.Host.StepSeconds(0.5f);
        var cam = Camera.main!.transform;
        // Everything is laid out along the camera's own heading, flattened to the ground, so the
        // robot, the wall at 12 m and the gunner at 20 m line up in view whichever way the camera
        // has turned.
        var ahead = Vector3.Normalize(cam.forward with { Y = 0f });
        var gunner = EnemyPrefabs.GroundRobot(at + ahead * 20f, Mathx.LookRotation(-ahead), s.Targets);
        var bar = gunner.GetComponent<OverheadBar>()!;
        var pass = s.Host.Context.GetService<GuiPass>();
        // Counts the GUI records this bar put out in the last pass: two while it shows, none once
        // it has faded.
        int Drawn() => pass.Records.ToArray().Count(r => r.source == bar);

        s.Host.StepSeconds(0.3f);
        Assert.Equal(2, Drawn());
        Assert.Equal(1f, bar.Opacity);

        // A wall between the camera and the gunner, beyond the robot.
        GameObject Wall(string tag)
        {
            var wall = GameObject.Create("Wall", at + ahead * 12f + new Vector3(0f, 3f, 0f));
            wall.tag = tag;
            // Turned square to the line of sight, so the 20 m by 6 m face blocks it and not the
            // half-metre edge.
            wall.transform.rotation = Mathx.LookRotation(ahead);
            wall.AddComponent<BoxCollider>(b => b.size = new Vector3(20f, 6f, 0.5f));
            return wall;
        }
        var wall = Wall("Untagged");
        s.Host.StepSeconds(0.5f);
        Assert.Equal(0, Drawn());

        EngineObject.Destroy(wall);
        s.Host.StepSeconds(0.5f);
        Assert.Equal(2, Drawn());
        Assert.Equal(1f, bar.Opacity);

        // The player's own machines in the line of sight hide nothing.
        Wall(EnemyTargeting.PlayerTag);
        // This wall has the same size and place as the first and differs in its tag alone, so the
        // tag must be what keeps the bar visible.
        s.Host.StepSeconds(0.5f);
        Assert.Equal(2, Drawn());
    }

    [Fact]
    public void The_sky_range_s_drones_and_patrol_keep_clear_of_buildings_and_the_walls()
    {
        using var s = new EnemyScene(quiet: false);
        var sky = EnemyScene.Arena<CombatArena>(CombatArenaScene.SkyName);
        var spots = new List<(string, Vector3, GameObject)>();
        foreach (var e in sky.Enemies)
        {
            // Enemies with a FlightSystem give no spot to check. The others give each waypoint of
            // their path, or the place where they stand if they have none.
            if (e.GetComponent<FlightSystem>() is not null) continue;
            if (e.GetComponent<PathFollower>() is { } path) foreach (var p in path.waypoints) spots.Add((e.name + " round", p, e));
            else spots.Add((e.name, e.transform.position, e));
        }
        // Guards the loop below, which would pass without checking anything if the list came out
        // empty.
        Assert.Equal(2 + 8, spots.Count);
        const float clear = 12f;
        // Scenery only: the enemies themselves come and go.
        foreach (var (what, p, _) in spots)
        {
            // Triggers are ignored, and the tag is read from the root so that a collider on an
            // enemy's limb is left out too. The names are kept for the failure message.
            var near = Physics.OverlapSphere(p, clear, Physics.AllLayers, QueryTriggerInteraction.Ignore)
                .Where(c => !c.transform.root.gameObject.CompareTag(EnemyPrefabs.EnemyTag)).Select(c => c.gameObject.name).ToArray();
            Assert.True(near.Length == 0, $"{what} at {p} is within {clear} m of {string.Join(", ", near)}");
        }
    }

    public static TheoryData<string, Vector3, bool> EdgeChases() => new()
    {
        // What the fighter chases, where, in the air or on foot.
        { "helicopter by the west wall", new Vector3(-140f, 60f, 100f), true },
        { "helicopter by the north wall", new Vector3(0f, 60f, 140f), true },
        { "robot in the north-west corner", new Vector3(-140f, 0f, 140f), false },
    };

    [Theory, MemberData(nameof(EdgeChases))]
    public void A_fighter_chasing_by_the_map_s_edge_turns_back_short_of_the_walls_and_still_fights(string what, Vector3 at, bool heli)
    {
        using var s = new EnemyScene();
        if (heli)
        {
            s.FlyHelicopter(at);
            // Keeps physics from moving the helicopter, so the target stays beside the wall for
            // the whole chase.
            s.Heli.GetComponent<Rigidbody>()!.isKinematic = true;
        }
        else s.PlaceRobot(at);
        var fighter = EnemyPrefabs.Fighter(new Vector3(-20f, 50f, 60f), North, s.Targets, CombatArenaScene.SkyCentre, leash: 75f);
        var guns = fighter.GetComponentsInChildren<WeaponLauncher>();
        float furthest = 0f;
        for (float t = 0f; t < 40f; t += EnemyScene.Dt)
        {
            s.Host.Step();
            var p = fighter.transform.position;
            // The limit is a half size along each axis, so the larger of the two offsets counts
            // and not the distance: (-120, 50, 90) gives 120.
            furthest = MathF.Max(furthest, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)));
        }
        Assert.True(furthest < GamePlayScene.LimitHalfSize - 5f, $"chasing the {what} it flew out to {furthest:F1} m from the middle");
        // Without this, a fighter that simply kept away from the target would pass the distance
        // check.
        Assert.True(guns.Sum(g => g.ShotsFired) > 0, $"it never fired at the {what}");
    }

    public static TheoryData<float> FrameRates() => [30f, 60f, 144f];

    [Theory, MemberData(nameof(FrameRates))]
    public void The_sonar_reaches_the_same_sixty_metres_at_any_frame_rate(float fps)
    {
        using var rig = new GamePlayRig(frameDelta: 1f / fps);
        foreach (var name in CombatArenaScene.FreeRoamCombat) GameObject.Find(name)!.SetActive(false);
        var at = EnemyScene.Quiet;
        var robot = GamePlayRig.Player;
        robot.transform.position = at;
        GameObject Board(string name, Vector3 p)
        {
            var go = GameObject.Create(name, p + new Vector3(0f, 1f, 0f));
            go.tag = ProjectileHitRules.TargetTag;
            go.AddComponent<BoxCollider>();
            return go;
        }
        // One board at 50 m and one at 75 m bracket the sixty metres, so a count of one means the
        // reach lies between them at this frame rate.
        Board("Near board", at + new Vector3(0f, 0f, -50f));
        Board("Far board", at + new Vector3(-75f, 0f, 0f));
        rig.Host.StepSeconds(0.3f);
        var text = robot.GetComponent<BasicBehaviour>()!.Sonar_Text!;
        rig.Host.Context.Input.TapKey(KeyCode.Q);
        Assert.True(rig.Host.RunUntil(() => text.transform.parent!.gameObject.activeSelf, 6f), "no sonar result");
        Assert.Equal("1 enemies detected!", text.text);
    }

    [Theory, InlineData(false), InlineData(true)]
    public void An_enemy_shot_passing_the_camera_puts_out_its_tracer_and_shows_it_again_when_fired_anew(bool withPool)
    {
        using var kit = new CombatKit(withPool);
        WeaponLauncher Gun(float x) => CombatKit.Launcher(new Vector3(x, 0f, 25f), -Vector3.UnitZ, w => { w.Missile = EnemyPrefabs.EnemyBolt; w.InfinityAmmo = true; w.FireRate = 0.1f; }, "Gun " + x);
        var close = Gun(0.6f);
        var wide = Gun(12f);
        kit.Host.StepSeconds(0.2f);
        close.Shoot();
        wide.Shoot();
        // Sorted by X, so index 0 is the shot from the close gun at 0.6 m and index 1 the one from
        // the wide gun at 12 m.
        var shots = GameObject.FindGameObjectsWithTag("Projectile").OrderBy(g => g.transform.position.X).ToArray();
        var (near, far) = (shots[0].GetComponent<TrailRenderer>()!, shots[1].GetComponent<TrailRenderer>()!);
        kit.Host.StepSeconds(0.3f);
        Assert.True(near.enabled && near.positionCount > 1, "the tracer on its way in");
        kit.Host.StepSeconds(0.4f);
        Assert.True(shots[0].transform.position.Z < -2f, $"the shot at {shots[0].transform.position}");
        Assert.False(near.enabled);
        Assert.True(far.enabled && far.positionCount > 1, "a shot passing wide keeps its tracer");

        if (!withPool) return;
        // Long enough for both shots to be gone, so the next search finds a single projectile.
        // With the pool it is the same object whose tracer was put out, and firing has to switch
        // that tracer on again.
        kit.Host.StepSeconds(3f);
        close.Shoot();
        var again = GameObject.FindGameObjectsWithTag("Projectile").Single();
        Assert.Same(shots[0], again);
        Assert.True(near.enabled);
    }
}
