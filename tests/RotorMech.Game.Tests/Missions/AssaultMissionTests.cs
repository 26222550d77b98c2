using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Input;
using RotorMech.Game.Combat;
using RotorMech.Game.Content;
using RotorMech.Game.Player;
using RotorMech.Game.SceneBuilders;
using RotorMech.Game.State;
using RotorMech.Game.Vehicle;

namespace RotorMech.Game.Tests.Missions;

/// <summary>Mission 6, Final assault, played with the keys and the mouse in both forms.</summary>
public sealed class AssaultMissionTests : IDisposable
{
    readonly MissionPlayer p = new();

    public void Dispose()
    {
        p.Devices.SetKey(KeyCode.Mouse0, false);
        p.Dispose();
    }

    static GameObject Jet => GameObject.Find(HeliFormScene.TransformationName)!.GetComponent<Transformation>()!.Jet!;
    static GameObject Dish(int i) => GameObject.Find(AssaultMission.DishName(i))!;
    static WeaponLauncher Gun => Jet.GetComponentsInChildren<WeaponLauncher>().Single(w => w.name == "Nose Gun");
    static FlakGun[] Flak => EngineObject.FindObjectsOfType<FlakGun>().ToArray();

    static float Heading(Vector3 v) => MathF.Atan2(v.X, v.Z) * Mathx.Rad2Deg;
    static float Elevation(Vector3 v) => MathF.Atan2(v.Y, MathF.Sqrt(v.X * v.X + v.Z * v.Z)) * Mathx.Rad2Deg;
    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    /// <summary>Steers the helicopter's nose toward <paramref name="point"/> with the mouse, the
    /// harder the farther off; returns the angle between the nose and the point.</summary>
    float lastHeading = float.NaN;

    float Steer(Vector3 point)
    {
        var heli = Jet.transform;
        var to = point - heli.position;
        float heading = Heading(heli.forward);
        float yawOff = Mathx.DeltaAngle(heading, Heading(to));
        float pitchOff = Elevation(to) - Elevation(heli.forward);
        // Against where the turn already carries the nose, a quarter second on: the aircraft answers late.
        float turning = float.IsNaN(lastHeading) ? 0f : Mathx.DeltaAngle(lastHeading, heading) / MissionPlayer.Dt;
        lastHeading = heading;
        var stick = new Vector2(Math.Clamp((yawOff - 0.25f * turning) / 6f, -1f, 1f), Math.Clamp(pitchOff / 5f, -1f, 1f));
        p.Devices.AddMouseMotion(stick * (PlayerController.MouseFullDegreesPerSecond * MissionPlayer.Dt / PointerLook.DegreesPerPixel));
        return Mathx.Angle(heli.forward, to);
    }

    const float Cruise = 50f;
    static readonly Vector3 BaseMiddle = new(95f, Cruise, -5f);

    /// <summary>Passes at the dish: level in from afar, a shallow dive firing the gun while the nose
    /// is on it, then on and up past it, far enough out to come round onto it again. A dish that
    /// lies to the side or behind while close is left behind first: circling it, the nose never
    /// comes onto it.</summary>
    void StrafeDish(GameObject dish, float seconds = 45f)
    {
        float end = p.Time + seconds;
        bool extending = false;
        var d = dish.transform.position;
        var trace = new System.Text.StringBuilder();
        try
        {
            while (dish.activeInHierarchy)
            {
                Assert.True(p.Time < end, $"{dish.name} still stands (helicopter at {Jet.transform.position})\n{trace}");
                Assert.True(GameManager.Instance.GameStatus != GameManager.LostStatus, $"the helicopter was lost going for {dish.name} (at {Jet.transform.position})\n{trace}");
                var heli = Jet.transform.position;
                var nose = Jet.transform.forward;
                float flat = Flat(heli, d), off = Mathx.Angle(nose with { Y = 0f }, (d - heli) with { Y = 0f });
                if (extending && flat > 120f) extending = false;
                else if (!extending && (flat < 45f || (flat < 100f && off > 60f))) extending = true;
                Vector3 aim;
                // Out of the sky over the base (the city's towers lie north, the map's edge east): back to its middle.
                bool astray = heli.X < -60f || heli.X > 135f || heli.Z < -110f || heli.Z > 35f;
                if (astray) { aim = BaseMiddle; extending = false; }
                else if (extending) aim = (heli + new Vector3(nose.X, 0f, nose.Z) * 100f) with { Y = Cruise + 4f };
                else if (flat > 180f || off > 20f) aim = d with { Y = Cruise };
                else aim = d + new Vector3(0f, 3f, 0f);
                Steer(aim);
                // The gun's lock draws its rounds onto the dish within a few degrees of the nose.
                float angle = Mathx.Angle(nose, d - heli);
                bool onIt = !astray && !extending && flat < 150f && (angle < 5f || (Gun.target == dish && angle < 7.5f));
                p.Devices.SetKey(KeyCode.Mouse0, onIt);
                if ((int)(p.Time / MissionPlayer.Dt) % 25 == 0)
                    trace.AppendLine($"t{p.Time:F1} heli {heli:F0} flat {flat:F0} off {off:F0} ext {extending} fire {onIt} hp {Jet.GetComponent<DamageManager>()!.HP}");
                p.Rig.Host.Step();
            }
        }
        finally { p.Devices.SetKey(KeyCode.Mouse0, false); }
    }

    /// <summary>Flies the helicopter over open ground inside the gate, clear of the masts, at a
    /// height above them all.</summary>
    void OverOpenGroundInsideTheGate()
    {
        var spot = AssaultMission.HangarDoor + new Vector3(-24f, Cruise, 0f);
        float end = p.Time + 40f;
        var trace = new System.Text.StringBuilder();
        while (Flat(Jet.transform.position, spot) > 12f)
        {
            var heli = Jet.transform.position;
            Assert.True(p.Time < end, $"never came over {spot} (at {heli})\n{trace}");
            Assert.True(GameManager.Instance.GameStatus != GameManager.LostStatus, $"lost on the way to {spot} (at {heli})\n{trace}");
            var nose = Jet.transform.forward;
            // Up over the masts first, straight on; a spot beside or behind while close is left behind first.
            float off = Mathx.Angle(nose with { Y = 0f }, (spot - heli) with { Y = 0f });
            bool away = heli.Y < Cruise - 6f || (Flat(heli, spot) < 70f && off > 50f);
            Steer(away ? (heli + new Vector3(nose.X, 0f, nose.Z) * 80f) with { Y = Cruise + 6f } : spot);
            if ((int)(p.Time / MissionPlayer.Dt) % 10 == 0) trace.AppendLine($"t{p.Time:F1} heli {heli:F1} off {off:F0} hp {Jet.GetComponent<DamageManager>()!.HP}");
            p.Rig.Host.Step();
        }
    }

    [Fact]
    public void In_by_the_gate_the_dishes_strafed_from_the_helicopter_then_the_big_robot_fought_on_foot_it_is_won_and_paid()
    {
        foreach (var name in CombatArenaScene.FreeRoamCombat) GameObject.Find(name)!.SetActive(false);
        SaveData.Instance!.Level = 6;
        p.TakeMission(6);
        float started = p.Time;
        p.WalkTo(AssaultMission.Gate, within: 1.5f);
        Assert.Equal("Transform and shoot the 3 radar dishes from above, on the move", p.Rig.D.InstructionText!.text);

        // From the ground no shot reaches a dish: the platform and its ring stand in the way. Nor
        // does one from outside the hangar reach the big robot: the blast wall covers the door.
        foreach (var i in Enumerable.Range(0, 3))
        {
            var dish = Dish(i).transform.position + new Vector3(0f, 0.3f, 0f);
            Assert.True(Engine.Physics.Physics.Linecast(MissionPlayer.Position + new Vector3(0f, 1.5f, 0f), dish, out var hit));
            Assert.NotEqual(ProjectileHitRules.TargetTag, hit.collider.tag);
        }
        var guardian = GameObject.Find(AssaultMission.BigRobotName)!;
        bool InSight(Vector3 from) =>
            Engine.Physics.Physics.Linecast(from, guardian.transform.position + new Vector3(0f, 2f, 0f), out var hit) && hit.collider.gameObject == guardian;
        Assert.True(InSight(BaseDistrict.NorthHangar + new Vector3(-4f, 1.5f, 6f)), "past the blast wall the big robot is in sight");
        foreach (var back in new[] { 6f, 20f, 60f })
            foreach (var up in new[] { 1.5f, 4f, 15f, 40f })
                foreach (var side in new[] { -12f, 0f, 12f })
                {
                    var from = AssaultMission.HangarDoor + new Vector3(-back, up, side);
                    Assert.False(InSight(from), $"the big robot is in sight from {from}");
                }

        p.Devices.TapKey(KeyCode.T);
        Assert.True(p.Rig.Host.RunUntil(() => Jet.activeInHierarchy, Transformation.ToJetTime + 1f), "T did not make the helicopter");
        p.Rig.Host.StepSeconds(Transformation.CameraHandOver + 0.2f);
        // Nearest first from where the helicopter is; a stray round may take one out on the way.
        var dishes = Enumerable.Range(0, 3).Select(Dish).OrderBy(d => Flat(Jet.transform.position, d.transform.position)).ToArray();
        foreach (var dish in dishes) StrafeDish(dish);
        Assert.Equal("Land, turn back into the robot and bring down the big robot in the north hangar", p.Rig.D.InstructionText!.text);
        // The flak fired all the while, and its bursts went where the helicopter had been.
        Assert.Contains(Flak, f => f.ShotsFired > 0);
        Assert.True(Jet.GetComponent<DamageManager>()!.HP > 150, $"the flak caught the helicopter at speed: {Jet.GetComponent<DamageManager>()!.HP} HP");

        // Over open ground inside the gate, the stick let go, and T: the robot drops out of the sky.
        OverOpenGroundInsideTheGate();
        p.Devices.TapKey(KeyCode.T);
        Assert.True(p.Rig.Host.RunUntil(() => !GameManager.Instance.Jet && GameObject.FindWithTag("Player") is { } r && r.GetComponent<GroundDistance>() is null && r.transform.position.Y < 0.3f, 10f),
            $"never stood on the ground as the robot (status {GameManager.Instance.GameStatus})");

        // The sprint spent on the way in: over to the door on the robot's jets, under the flak.
        p.FlyTo(AssaultMission.HangarDoor + new Vector3(-2f, 0f, 0f), height: 2f, within: 2.5f);
        p.WalkTo(AssaultMission.HangarDoor + new Vector3(1.5f, 0f, 0f), within: 1f, sprint: false);
        p.WalkTo(BaseDistrict.NorthHangar + new Vector3(-5f, 0f, 6f), within: 1f, sprint: false);
        var big = GameObject.Find(AssaultMission.BigRobotName)!;
        p.Destroy(big);

        string coins = p.WaitForWin();
        // The top bracket: two fifths of the clock or more left.
        Assert.True(p.Time - started < 126f, $"took {p.Time - started} s");
        Assert.Equal("+600 coins", coins);
        // The last mission won: the record counts past it.
        Assert.Equal(7, SaveData.Instance.Level);
        Assert.True(p.Rig.Host.LogSink.Contains(LogLevel.Info, "Objectives 0"));
    }

    [Fact]
    public void A_robot_hovering_over_the_masts_is_torn_apart_by_the_flak()
    {
        SaveData.Instance!.Level = 6;
        p.TakeMission(6);
        // Up over the middle of the base and held there, aiming down at a dish.
        p.FlyThrough(AssaultMission.Masts[2] + new Vector3(-30f, 40f, 0f), () => MissionPlayer.Position.Y > 38f && Flat(MissionPlayer.Position, AssaultMission.Masts[2]) < 45f);
        var health = GamePlayRig.Player.GetComponent<DamageManager>()!;
        p.Devices.SetKey(KeyCode.Mouse1, true);
        try { Assert.True(p.Rig.Host.RunUntil(() => GameManager.Instance.GameStatus == GameManager.LostStatus, 15f), $"still flying with {health.HP} HP"); }
        finally { p.Devices.SetKey(KeyCode.Mouse1, false); }
        Assert.True(Flak.Sum(f => f.Hits) >= 3);
    }

    [Fact]
    public void Left_standing_at_its_marker_the_clock_runs_out_and_the_mission_fails()
    {
        p.TakeMission(6);
        Assert.True(p.Rig.Host.RunUntil(() => p.Rig.D.LevelFailed!.activeSelf, 210f + 10f), "no failure dialog");
        Assert.Equal(1, SaveData.Instance!.Level);
    }
}
