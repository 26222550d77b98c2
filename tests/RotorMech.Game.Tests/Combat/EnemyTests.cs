/*
 * Plays out fights between enemies and the player in a headless scene: engaging, firing, dying,
 * respawning and the player's own loss. xUnit makes a new instance for each test case, so each
 * starts with a fresh EnemyScene and disposes it afterwards. A test places the robot or helicopter
 * at a chosen distance from an enemy, steps the host at 0.02 s a frame, and reads shot counters,
 * animator states and the objective count. Counters run on through a test, so later stages compare
 * with a value saved just before them.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Animation;
using RotorMech.Engine.Packages;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Rendering;
using RotorMech.Game.Combat;
using RotorMech.Game.Content;
using RotorMech.Game.SceneBuilders;

namespace RotorMech.Game.Tests.Combat;

public sealed class EnemyTests : IDisposable
{
    readonly EnemyScene s = new();
    static readonly Quaternion North = Quaternion.Identity;

    public void Dispose() => s.Dispose();

    /// <summary>
    /// Gives the first launcher found under the enemy, which serves the gunner and the drone. The
    /// fighter tests collect the launchers and add up their shots instead.
    /// </summary>
    static WeaponLauncher Gun(GameObject enemy) => enemy.GetComponentInChildren<WeaponLauncher>()!;

    /// <summary>
    /// Cosine of the angle between the enemy's forward and the target's ground direction: 1 is dead
    /// ahead, 0 is square to the side, and 0.999 is within about 2.6 degrees. The target must not
    /// be straight above or below, because the flattened offset would then be zero and normalise to
    /// NaN.
    /// </summary>
    static float Facing(GameObject enemy, Vector3 at)
    {
        var d = at - enemy.transform.position;
        d.Y = 0f;
        return Vector3.Dot(enemy.transform.forward, Vector3.Normalize(d));
    }

    [Fact]
    public void A_gunner_fights_the_form_the_player_is_in_and_only_inside_its_range()
    {
        var gunner = EnemyPrefabs.GroundRobot(EnemyScene.Quiet, North, s.Targets);
        var gun = Gun(gunner);
        // Exactly at its range, off to the east: not engaged, never turns or shoots.
        s.PlaceRobot(EnemyScene.Quiet + new Vector3(EnemyPrefabs.GroundRobotRange, 0f, 0f));
        // Two seconds outlast the one-second delay before a first shot, so a gunner that had
        // engaged would have fired by now.
        s.Host.StepSeconds(2f);
        Assert.Equal(0, gun.ShotsFired);
        // The robot is due east and the gunner was made facing north, so the cosine stays near 0
        // as long as it has not turned.
        Assert.True(Facing(gunner, s.Robot.transform.position) < 0.1f);

        // A step inside: it faces the robot at once, the first shot a second later, then more.
        s.PlaceRobot(EnemyScene.Quiet + new Vector3(20f, 0f, 0f));
        s.Host.Step();
        Assert.True(Facing(gunner, s.Robot.transform.position) > 0.999f);
        s.Host.StepSeconds(0.9f);
        Assert.Equal(0, gun.ShotsFired);
        // Aimed at the robot's chest, its shots land (not all: they spread).
        s.Until(() => s.Robot.GetComponent<DamageManager>()!.HP < PlayerHealthScene.RobotHitPoints, 8f, "a shot hitting the robot");
        Assert.True(gun.ShotsFired >= 1);

        // The player takes to the air in the west: the gunner turns round and aims up at it.
        s.FlyHelicopter(EnemyScene.Quiet + new Vector3(-25f, 15f, 5f));
        // Held there: flown on, it would leave the gunner's range in two seconds.
        s.Heli.GetComponent<Rigidbody>()!.isKinematic = true;
        s.Host.Step();
        s.Host.Step();
        Assert.True(Facing(gunner, s.Heli.transform.position) > 0.999f);
        // From the ground the helicopter is 15 m up and 29.6 m away, a slope of about 0.51. The
        // bound of 0.4 leaves room for the height of the gun itself.
        Assert.True(gun.transform.forward.Y > 0.4f, "the gun tilts up at the helicopter");
        int before = gun.ShotsFired;
        s.Until(() => gun.ShotsFired > before, 2f, "a shot at the helicopter");

        // Out of range again: the pending shot is cancelled and no more come.
        s.Heli.transform.position = EnemyScene.Quiet + new Vector3(-80f, 15f, 0f);
        s.Host.Step();
        // Saved after the step in which the gunner can notice the distance, so a shot fired in
        // that very frame does not count against it.
        before = gun.ShotsFired;
        s.Host.StepSeconds(2f);
        Assert.Equal(before, gun.ShotsFired);
    }

    [Fact]
    public void A_gunner_in_range_while_the_game_is_frozen_piles_up_no_calls_and_fires_on_after()
    {
        var gunner = EnemyPrefabs.GroundRobot(EnemyScene.Quiet, North, s.Targets);
        var gun = Gun(gunner);
        var controller = gunner.GetComponent<RobotControler>()!;
        s.PlaceRobot(EnemyScene.Quiet + new Vector3(20f, 0f, 0f));
        s.Host.StepSeconds(0.5f);
        // Taken half a second into the engagement, with the first shot still waiting among the
        // pending calls.
        int pending = controller.invokes!.Count;

        // A dialog holds the game for a long while: the calls wait, and no more are asked for.
        Time.timeScale = 0f;
        // 3000 frames would be a minute of play. A controller that asked for a new call on each
        // frame in range would show up as a growing count.
        s.Host.Step(3000);
        Assert.Equal(pending, controller.invokes.Count);
        Assert.Equal(0, gun.ShotsFired);

        // Time runs again: the first shot comes when it was due, a second after the gunner engaged.
        Time.timeScale = 1f;
        // Half a second ran before the freeze, so this reaches 0.95 s of game time, just short of
        // the shot due at 1 s. The next 0.1 s carries it past.
        s.Host.StepSeconds(0.45f);
        Assert.Equal(0, gun.ShotsFired);
        s.Host.StepSeconds(0.1f);
        Assert.Equal(1, gun.ShotsFired);
    }

    [Fact]
    public void An_arena_s_dead_come_back_as_themselves_at_their_spots_whole_and_fall_again_with_one_report_each()
    {
        // A one-second respawn keeps the wait short, though the arena is still seen empty before
        // the enemies return.
        var arena = new GameObject("Test arena").AddComponent<CombatArena>(a => a.RespawnSeconds = 1f);
        var gunnerAt = EnemyScene.Quiet;
        var droneAt = EnemyScene.Quiet + new Vector3(6f, 8f, 0f);
        // A slot takes a function that builds its enemy, and the enemy is there as soon as the
        // slot is added. Enemies come in slot order, which is why First is the gunner and Last the
        // drone.
        arena.AddSlot(() => EnemyPrefabs.GroundRobot(gunnerAt, North, s.Targets));
        arena.AddSlot(() => EnemyPrefabs.Drone(droneAt, North, s.Targets));
        var (gunner, drone) = (arena.Enemies.First(), arena.Enemies.Last());
        s.PlaceRobot(EnemyScene.Quiet + new Vector3(0f, 0f, 20f));
        s.Host.StepSeconds(0.5f);
        var reports = s.CountReports();

        // The second round shows that a revived enemy can die, report and return just as a new one
        // does. The same two variables serve both rounds because the arena brings back the same
        // objects.
        for (int round = 1; round <= 2; round++)
        {
            DamageMessages.ApplyDamage(gunner, 500);
            DamageMessages.ApplyDamage(drone, 500);
            s.Host.Step();
            // An arena's drone is switched off and kept for its return, unlike the aircraft
            // without an arena in the test further down, which are destroyed.
            Assert.False(drone.activeInHierarchy, "the drone leaves at once");
            Assert.True(GameObject.Find("Enemy Wreck") is not null);
            // The gunner reports when its fall reaches Death and not when it is hit, so the count
            // is read after this wait. It runs on over the rounds: 2 after the first, 4 after the
            // second.
            s.Until(() => gunner.GetComponent<RobotControler>()!.death, 2f, "the gunner's fall");
            Assert.Equal(2 * round, reports());
            Assert.Equal(0, arena.Standing);

            s.Until(() => arena.Standing == 2, 2f, "the respawn");
            Assert.Same(gunner, arena.Enemies.First());
            Assert.Same(drone, arena.Enemies.Last());
            Assert.True(drone.activeInHierarchy);
            Assert.Equal(gunnerAt, gunner.transform.position);
            Assert.Equal(EnemyPrefabs.GroundRobotHP, gunner.GetComponent<DamageManager>()!.HP);
            Assert.Equal(1f, gunner.GetComponent<DamageManager>()!.EnemySlider!.fillAmount);
            Assert.Equal(EnemyPrefabs.DroneHP, drone.GetComponent<DamageManager>()!.HP);
            Assert.Equal(EnemyPrefabs.EnemyTag, gunner.tag);
            Assert.True(gunner.GetComponent<CapsuleCollider>()!.enabled);
            // The smoulder is added to a fallen gunner as a child object, so the respawn has to
            // take it away as well as restore the hit points, tag and collider.
            Assert.Null(gunner.transform.Find("Smoulder"));
            Assert.False(gunner.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Death"));
            // Back on the map: the gunner hidden until the sonar finds it, as at the start.
            Assert.False(gunner.GetComponent<MinimapIcon>()!.isRemoved);
            Assert.False(gunner.GetComponent<MinimapIcon>()!.isShown);
            Assert.True(drone.GetComponent<MinimapIcon>()!.isShown);

            // And they fight again.
            int gunnerShots = Gun(gunner).ShotsFired, droneShots = Gun(drone).ShotsFired;
            // Measured from the counts just saved, so the test does not depend on whether a
            // respawn resets the counters.
            s.Until(() => Gun(gunner).ShotsFired > gunnerShots && Gun(drone).ShotsFired > droneShots, 2f, "both firing again");
        }
    }

    [Fact]
    public void A_drone_shoots_at_once_then_every_second_with_one_fire_animation_per_engagement()
    {
        var drone = EnemyPrefabs.Drone(EnemyScene.Quiet + new Vector3(0f, 6f, 0f), North, s.Targets);
        var gun = Gun(drone);
        var ani = drone.GetComponent<Animator>()!;
        // The drone's range lies between the two distances used here: at 80 m it ignores the
        // robot, at 20 m it engages.
        s.PlaceRobot(EnemyScene.Quiet + new Vector3(0f, 0f, 80f));
        s.Host.StepSeconds(0.5f);
        Assert.Equal(0, gun.ShotsFired);

        int fires = 0;
        bool was = false;
        // Counts entries into the Fire state, not frames spent in it: the frames no, Fire, Fire,
        // no add one. The last state is kept outside the function, so it carries over from one
        // call to the next.
        void Watch(float seconds)
        {
            for (float t = 0f; t < seconds; t += EnemyScene.Dt)
            {
                s.Host.Step();
                bool now = ani.GetCurrentAnimatorStateInfo(0).IsName(EnemyAnimators.Fire);
                if (now && !was) fires++;
                was = now;
            }
        }
        s.PlaceRobot(EnemyScene.Quiet + new Vector3(0f, 0f, 20f));
        s.Host.Step();
        Assert.Equal(1, gun.ShotsFired);
        // The first shot came on the step before, so 2.5 s adds those at one and two seconds,
        // making three. The animation plays for the first of them alone.
        Watch(2.5f);
        Assert.Equal(3, gun.ShotsFired);
        Assert.Equal(1, fires);

        // Out and back in: a new engagement, a new shot at once and a new animation.
        s.PlaceRobot(EnemyScene.Quiet + new Vector3(0f, 0f, 80f));
        s.Host.StepSeconds(1.5f);
        Assert.Equal(3, gun.ShotsFired);
        s.PlaceRobot(EnemyScene.Quiet + new Vector3(0f, 0f, 20f));
        s.Host.Step();
        Assert.Equal(4, gun.ShotsFired);
        Watch(0.5f);
        Assert.Equal(2, fires);
    }

    [Fact]
    public void A_gunner_hit_shows_it_and_its_fall_into_death_reports_one_objective()
    {
        var reports = s.CountReports();
        var gunner = EnemyPrefabs.GroundRobot(EnemyScene.Quiet, North, s.Targets);
        s.PlaceRobot(EnemyScene.Quiet + new Vector3(0f, 0f, 30f));
        s.Host.StepSeconds(0.5f);
        var unit = gunner.GetComponent<DamageManager>()!;
        var feedback = gunner.GetComponent<EnemyFeedback>()!;
        // The flash is read from the chest's renderer, found by its path in the model, so renaming
        // a bone on that path breaks this lookup.
        var body = gunner.transform.Find("Model/Hips/Torso/Chest")!.GetComponent<Engine.Rendering.MeshRenderer>()!;

        DamageMessages.ApplyDamage(gunner, 30);
        Assert.Equal(0.7f, unit.EnemySlider!.fillAmount, 4);
        Assert.Equal(1, feedback.Hits);
        Assert.Same(EnemyFeedback.FlashMaterial, body.sharedMaterial);
        s.Host.StepSeconds(0.2f);
        Assert.NotSame(EnemyFeedback.FlashMaterial, body.sharedMaterial);

        // After the 30 already taken, the first 70 uses up the 100 hit points. The second lands on
        // a gunner that is already beaten and must not bring another report.
        DamageMessages.ApplyDamage(gunner, 70);
        DamageMessages.ApplyDamage(gunner, 70);
        // The killing hit alone reports nothing; the objective is counted when the animation
        // arrives in Death.
        Assert.Equal(0, reports());
        s.Until(() => gunner.GetComponent<RobotControler>()!.death, 1f, "the fall to reach Death");
        Assert.True(gunner.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Death"));
        Assert.Equal(1, reports());
        Assert.False(gunner.GetComponent<CapsuleCollider>()!.enabled);
        Assert.Equal("Untagged", gunner.tag);
        Assert.True(gunner.GetComponent<MinimapIcon>()!.isRemoved);
        Assert.NotNull(gunner.transform.Find("Smoulder"));

        // It lies there, shoots no more and reports nothing more.
        int shots = Gun(gunner).ShotsFired;
        DamageMessages.ApplyDamage(gunner, 50);
        s.Host.StepSeconds(2f);
        Assert.Equal(1, reports());
        Assert.Equal(shots, Gun(gunner).ShotsFired);
        // The body stays in the scene, where a killed aircraft is removed and leaves a wreck.
        Assert.True(gunner.activeSelf);
    }

    public static TheoryData<string> Airborne() => ["drone", "flying robot", "fighter"];

    [Theory]
    [MemberData(nameof(Airborne))]
    public void An_aircraft_killed_reports_one_objective_and_leaves_a_wreck_where_it_was(string kind)
    {
        var reports = s.CountReports();
        var at = EnemyScene.Quiet + new Vector3(0f, 12f, 0f);
        var enemy = kind switch
        {
            "drone" => EnemyPrefabs.Drone(at, North, s.Targets),
            "flying robot" => EnemyPrefabs.FlyingRobot(at, North, s.Targets, [at, at + new Vector3(10f, 0f, 0f)]),
            _ => EnemyPrefabs.Fighter(at, North, s.Targets, at),
        };
        s.Host.Step();
        // Read after a step because the enemy may already have moved from where it was made. It
        // can move again in the frame it dies, hence the 3 m allowed for the wreck.
        var where = enemy.transform.position;
        // Two killing hits in one frame: one death.
        DamageMessages.ApplyDamage(enemy, 500);
        DamageMessages.ApplyDamage(enemy, 500);
        s.Host.Step();
        // The variable still holds a reference, so this relies on the engine's own equality, by
        // which a destroyed object equals null. Assert.Null would look at the reference itself.
        Assert.True(enemy == null, "removed at once");
        Assert.Equal(1, reports());
        var wreck = GameObject.Find("Enemy Wreck")!;
        Assert.True(Vector3.Distance(where, wreck.transform.position) < 3f);
        s.Host.StepSeconds(1f);
        Assert.Equal(1, reports());
        // Its pieces fall.
        Assert.Contains(wreck.GetComponentsInChildren<Rigidbody>(), b => b.transform.position.Y < where.Y - 1f);
    }

    [Fact]
    public void A_fighter_flying_away_turns_round_on_its_autopilot_chases_the_helicopter_and_fires()
    {
        // Far enough south that the fighter starts inside the map's walls.
        var heliAt = EnemyScene.Quiet + new Vector3(0f, 40f, -100f);
        s.FlyHelicopter(heliAt);
        // Held in place, so that the chase is the fighter's alone.
        s.Heli.GetComponent<Rigidbody>()!.isKinematic = true;
        // Starts 100 m north of the helicopter and heading north, so the aim begins near -1 and
        // has to come round before it can fire.
        var fighter = EnemyPrefabs.Fighter(heliAt + new Vector3(0f, 0f, 100f), North, s.Targets, heliAt);
        var guns = fighter.GetComponentsInChildren<WeaponLauncher>();
        float nearest = float.MaxValue, lowest = float.MaxValue, bestAim = -1f;
        // Ends at the first shot or after 20 s. The extremes gathered on the way feed the failure
        // message and the checks on aim and height.
        for (float t = 0f; t < 20f && guns.Sum(g => g.ShotsFired) == 0; t += EnemyScene.Dt)
        {
            s.Host.Step();
            var d = s.Heli.transform.position - fighter.transform.position;
            nearest = MathF.Min(nearest, d.Length());
            lowest = MathF.Min(lowest, fighter.transform.position.Y);
            bestAim = MathF.Max(bestAim, Vector3.Dot(fighter.transform.forward, Vector3.Normalize(d)));
        }
        Assert.True(guns.Sum(g => g.ShotsFired) > 0, $"it never fired (best aim {bestAim:F2}, nearest {nearest:F0} m)");
        // A cosine of 0.95 is within about 18 degrees of the helicopter.
        Assert.True(bestAim > 0.95f);
        Assert.True(lowest > 15f, $"it came down to {lowest:F1} m");
        // And it keeps coming back for more passes.
        int shots = guns.Sum(g => g.ShotsFired);
        s.Until(() => guns.Sum(g => g.ShotsFired) > shots + 5, 20f, "more passes");
    }

    [Fact]
    public void A_fighter_chasing_the_helicopter_keeps_its_passes_and_its_fire_clear_of_the_chase_camera()
    {
        var heliAt = EnemyScene.Quiet + new Vector3(0f, 40f, -100f);
        s.FlyHelicopter(heliAt);
        s.Heli.GetComponent<Rigidbody>()!.isKinematic = true;
        // The chase camera rides behind and above it; the fighter comes up from behind.
        Camera.main!.gameObject.SetActive(false);
        var chase = GameObject.Create("Chase Camera", heliAt + new Vector3(0f, 6f, -15f));
        // This tag makes Camera.main return the new camera, now that the scene's own is switched
        // off.
        chase.tag = Camera.MainCameraTag;
        chase.AddComponent<Camera>();
        // Level with the camera and 105 m straight behind it, so an unswerving run at the
        // helicopter's position would pass very close to the camera.
        var fighter = EnemyPrefabs.Fighter(heliAt + new Vector3(0f, 6f, -120f), North, s.Targets, heliAt);
        var guns = fighter.GetComponentsInChildren<WeaponLauncher>();
        var trails = fighter.GetComponentsInChildren<TrailRenderer>();
        float nearest = float.MaxValue, nearestFiring = float.MaxValue;
        int shots = 0;
        for (float t = 0f; t < 25f; t += EnemyScene.Dt)
        {
            s.Host.Step();
            var cam = Camera.main!.transform.position;
            float d = Vector3.Distance(cam, fighter.transform.position);
            nearest = MathF.Min(nearest, d);
            int now = guns.Sum(g => g.ShotsFired);
            // The distance counts only in frames where the shot total rose, so a close pass with
            // silent guns is judged by the other limit.
            if (now > shots) nearestFiring = MathF.Min(nearestFiring, d);
            shots = now;
            if (d < 4f) Assert.All(trails, tr => Assert.False(tr.enabled, $"a trail drawn {d:F1} m from the camera"));
        }
        // With no shots the firing distance would stay at float.MaxValue and the last check would
        // pass for nothing.
        Assert.True(shots > 0, "it never fired");
        Assert.True(nearest > 8f, $"it flew {nearest:F1} m from the camera");
        Assert.True(nearestFiring > 12f, $"it fired {nearestFiring:F1} m from the camera");
    }

    [Fact]
    public void The_player_running_out_of_hit_points_loses_once_and_the_helicopter_carries_the_health_on()
    {
        var robot = s.Robot.GetComponent<DamageManager>()!;
        var bar = EngineObject.FindObjectOfType<PlayerHealthDisplay>()!.Fill!;
        Assert.Equal(200, robot.HP);
        DamageMessages.ApplyDamage(s.Robot, 80);
        s.Host.Step();
        // 80 off the robot's 200 leaves 120, and 120 / 200 = 0.6.
        Assert.Equal(0.6f, bar.fillAmount, 4);

        // The helicopter takes over at the robot's 120, not at its own full 200.
        s.FlyHelicopter(s.Robot.transform.position + new Vector3(0f, 20f, 0f));
        s.Host.Step();
        var heli = s.Heli.GetComponent<DamageManager>()!;
        Assert.Equal(120, heli.HP);
        DamageMessages.ApplyDamage(s.Heli, 100);
        // The first hit left 20 of the 120, so this one kills and the next strikes a helicopter
        // already dead. The log must show one death and no repeated loss.
        DamageMessages.ApplyDamage(s.Heli, 100);
        DamageMessages.ApplyDamage(s.Heli, 100);
        Assert.Equal(1, s.Host.LogSink.Count(" Dead by 1"));
        Assert.Equal(0, s.Host.LogSink.Count("Game loose being called multiple times !"));
        Assert.Equal(0f, bar.fillAmount);
        // Roaming, the loss still shows the failure dialog.
        s.Until(() => s.Rig.D.LevelFailed!.activeSelf, 5f, "the failure dialog");
    }
}
