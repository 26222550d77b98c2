using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Input;
using RotorMech.Engine.Rendering;
using RotorMech.Game.Combat;
using RotorMech.Game.SceneBuilders;

namespace RotorMech.Game.Tests.Combat;

/// <summary>Whole fights played as a player plays them: the mouse aims the view, the fire and aim
/// controls are held, the strafe keys dodge.</summary>
public sealed class ArenaFightTests : IDisposable
{
    readonly EnemyScene s = new(quiet: false);

    public void Dispose() => s.Dispose();

    /// <summary>Degrees of view per pixel of mouse travel at the default sensitivity.</summary>
    const float DegreesPerPixel = 160f / 600f;

    static Camera View => Camera.main!;

    /// <summary>Moves the mouse a part of the way toward looking at <paramref name="point"/>; returns the angle off, in degrees.</summary>
    float AimAt(Vector3 point)
    {
        var cam = View.transform;
        var to = Vector3.Normalize(point - cam.position);
        var fwd = cam.forward;
        float yawOff = Mathx.DeltaAngle(MathF.Atan2(fwd.X, fwd.Z) * Mathx.Rad2Deg, MathF.Atan2(to.X, to.Z) * Mathx.Rad2Deg);
        float pitchOff = (MathF.Asin(Math.Clamp(to.Y, -1f, 1f)) - MathF.Asin(Math.Clamp(fwd.Y, -1f, 1f))) * Mathx.Rad2Deg;
        // A steady hand: half the way each frame.
        s.Devices.AddMouseMotion(new Vector2(yawOff, pitchOff) * 0.5f / DegreesPerPixel);
        return Mathx.Angle(fwd, to);
    }

    static Vector3 Centre(GameObject enemy) =>
        enemy.GetComponent<Engine.Physics.CapsuleCollider>() is { } c ? enemy.transform.position + c.center : enemy.transform.position;

    [Fact]
    public void The_robot_clears_the_arena_aiming_firing_and_dodging()
    {
        foreach (var name in new[] { CombatArenaScene.HeavyYardName, CombatArenaScene.SkyName }) GameObject.Find(name)!.SetActive(false);
        var arena = EnemyScene.Arena<CombatArena>(CombatArenaScene.ArenaName);
        var foes = arena.Enemies.ToList();
        Assert.Equal(5, foes.Count);
        var reports = s.CountReports();
        var health = s.Robot.GetComponent<DamageManager>()!;
        // Into the arena from the west, behind the cover.
        s.PlaceRobot(CombatArenaScene.ArenaCentre + new Vector3(-10f, 0f, 0f));
        s.Host.StepSeconds(0.5f);
        s.Devices.SetKey(KeyCode.Mouse1, true);

        bool Down(GameObject g) => g == null || g.GetComponent<DamageManager>()!.HP <= 0;
        float t = 0f, nextDodge = 2f;
        KeyCode dodge = KeyCode.A;
        try
        {
            while (foes.Any(f => !Down(f)) && t < 60f)
            {
                var target = foes.Where(f => !Down(f)).OrderBy(f => Vector3.Distance(f.transform.position, s.Robot.transform.position)).First();
                float off = AimAt(Centre(target));
                s.Devices.SetKey(KeyCode.Mouse0, off < 1.5f);
                if (t >= nextDodge)
                {
                    s.Devices.SetKey(dodge, !s.Host.Context.Input.GetKey(dodge));
                    if (!s.Host.Context.Input.GetKey(dodge)) { dodge = dodge == KeyCode.A ? KeyCode.D : KeyCode.A; nextDodge = t + 1.5f; }
                    else nextDodge = t + 0.4f;
                }
                s.Host.Step();
                t += EnemyScene.Dt;
                Assert.True(health.HP > 0, "the robot was shot down");
            }
        }
        finally
        {
            foreach (var k in new[] { KeyCode.Mouse0, KeyCode.Mouse1, KeyCode.A, KeyCode.D }) s.Devices.SetKey(k, false);
        }
        Assert.True(foes.All(Down), $"{foes.Count(f => !Down(f))} enemies still standing after {t:F0} s");
        Assert.True(health.HP < PlayerHealthScene.RobotHitPoints, "the arena fought back");
        // The ground robots report as they fall, the drones as they go.
        s.Until(() => reports() == 5, 2f, "five objectives");
        Assert.Equal(0, arena.Standing);
        // They come back for another round.
        s.Until(() => arena.Standing == 5, arena.RespawnSeconds + 1f, "the respawn");
    }

    [Fact]
    public void The_sonar_counts_the_arena_s_enemies_and_shows_them_on_the_minimap()
    {
        // Only the arena's five this time.
        foreach (var name in new[] { CombatArenaScene.HeavyYardName, CombatArenaScene.SkyName, BruteStreetScene.StreetName, CombatSceneContent.RangeName }) GameObject.Find(name)!.SetActive(false);
        var arena = EnemyScene.Arena<CombatArena>(CombatArenaScene.ArenaName);
        var icons = arena.Enemies.Select(e => e.GetComponent<Engine.Packages.MinimapIcon>()!).ToList();
        // The gunners keep off the map until found; the drones show.
        Assert.Equal(3, icons.Count(i => !i.isShown));
        s.PlaceRobot(CombatArenaScene.ArenaCentre + new Vector3(-4f, 0f, 6f));
        s.Host.StepSeconds(0.3f);
        var text = s.Robot.GetComponent<RotorMech.Game.Player.BasicBehaviour>()!.Sonar_Text!;
        s.Devices.TapKey(KeyCode.Q);
        s.Until(() => text.transform.parent!.gameObject.activeSelf, 6f, "the sonar's result");
        Assert.Equal("5 enemies detected!", text.text);
        Assert.All(icons, i => Assert.True(i.isShown));
    }
}
