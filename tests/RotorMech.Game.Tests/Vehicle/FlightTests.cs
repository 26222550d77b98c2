using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Input;
using RotorMech.Game.Content;
using RotorMech.Game.Vehicle;

namespace RotorMech.Game.Tests.Vehicle;

/// <summary>The helicopter form in flight, in the gameplay scene, one physics step a frame.</summary>
public sealed class FlightTests : IDisposable
{
    readonly JetScene s = new();

    public void Dispose() => s.Dispose();

    const float H = 0.02f;

    /// <summary>The flight controller's own defaults, for the numbers worked out by hand.</summary>
    void Defaults()
    {
        var f = s.Flight;
        (f.Speed, f.SpeedMax, f.SpeedTakeoff, f.SpeedPitch, f.SpeedRoll, f.SpeedYaw) = (50f, 60f, 40f, 2f, 3f, 1f);
    }

    static float Pitch(Quaternion q)
    {
        float x = Mathx.ToEuler(q).X;
        return x > 180f ? x - 360f : x;
    }

    [Fact]
    public void Shown_it_flies_its_first_step_at_speed_zero_sinking_then_straight_ahead_at_a_hundred_and_the_sink_goes()
    {
        Defaults();
        s.ToJet();
        s.Host.Step();
        // First step: no speed yet; half of gravity's pull over the step, the nose half a degree down.
        Assert.Equal(0f, s.JetBody.velocity.Z, 2);
        Assert.Equal(-9.81f * H * 0.5f, s.JetBody.velocity.Y, 3);
        Assert.Equal(0.5f, Pitch(s.Flight.mainRot), 1);
        Assert.Equal(100f, s.Flight.VelocitySpeed);

        s.Host.StepSeconds(1f);
        Assert.Equal(100f, s.Flight.VelocitySpeed, 1);
        Assert.Equal(0f, s.Flight.gravityVelocity);
        var forward = Vector3.Transform(Vector3.UnitZ, s.Flight.mainRot);
        Assert.True(Vector3.Dot(s.JetBody.velocity, forward) > 99f, $"velocity {s.JetBody.velocity}");
        // The velocity does not lag the nose: it is set outright.
        Assert.True(Vector3.Distance(s.JetBody.velocity, Vector3.Transform(Vector3.UnitZ, s.JetBody.rotation) * 100f) < 2f);
    }

    public static TheoryData<string, float, float, bool> Sinks() => new()
    {
        // What, speed, pitch of the nose (down positive), sink grows?
        { "slow, level", 20f, 0f, true },
        { "fast, level", 100f, 0f, false },
        { "fast, diving steeply", 100f, 60f, true },
    };

    [Theory]
    [MemberData(nameof(Sinks))]
    public void The_stall_sink_grows_when_slow_or_diving_and_otherwise_shrinks_back_to_zero(string what, float speed, float nose, bool grows)
    {
        Defaults();
        s.ToJet();
        var f = s.Flight;
        f.enabled = true;
        s.Pilot.Active = false;
        f.SimpleControl = false;
        f.Speed = speed / 2f;
        f.MoveSpeed = speed / 2f;
        f.VelocitySpeed = speed;
        f.pitch = f.roll = f.yaw = 0f;
        var heading = Mathx.Euler(nose, 0f, 0f);
        s.JetBody.rotation = heading;
        f.mainRot = heading;
        f.gravityVelocity = -2f;
        s.Host.Step(5);
        if (grows) Assert.True(f.gravityVelocity < -2f, $"{what}: sink {f.gravityVelocity}");
        else Assert.True(f.gravityVelocity > -2f, $"{what}: sink {f.gravityVelocity}");
        Assert.True(f.gravityVelocity <= 0f);
    }

    [Fact]
    public void Below_twice_the_take_off_speed_the_nose_drops_and_without_gravity_there_is_no_sink()
    {
        Defaults();
        s.ToJet();
        var f = s.Flight;
        s.Pilot.Active = false;
        f.SimpleControl = false;
        (f.Speed, f.MoveSpeed) = (30f, 30f); // 60 < 80
        s.Host.Step(2);
        float before = Pitch(f.mainRot);
        s.Host.Step(10);
        // n = 60 / 80: a quarter of half a degree each step.
        Assert.Equal(before + 10 * 0.25f * 0.5f, Pitch(f.mainRot), 1);

        s.JetBody.useGravity = false;
        f.gravityVelocity = 0f;
        (f.Speed, f.MoveSpeed) = (5f, 5f);
        s.Host.Step(10);
        Assert.Equal(0f, f.gravityVelocity);
    }

    [Fact]
    public void The_throttle_keys_raise_the_speed_and_the_strip_follows_them()
    {
        s.ToJet();
        s.Host.StepSeconds(1f);
        float cruise = s.Flight.VelocitySpeed;
        Assert.Equal(HeliFormPrefab.Speed * 2f, cruise, 1);
        s.Robot.Hold(KeyCode.E, true);
        s.Host.StepSeconds(1.5f);
        s.Robot.Hold(KeyCode.E, false);
        Assert.Equal(1f, s.Pilot.sliceTouch!.slideValue.X);
        Assert.Equal(1f, s.T.JetControls!.GetComponentInChildren<Engine.UI.ThrottleStrip>()!.fill!.fillAmount);
        s.Host.StepSeconds(3f);
        Assert.True(s.Flight.VelocitySpeed > cruise + 6f, $"full throttle flies at {s.Flight.VelocitySpeed}");

        // Q brings the strip back to 0 and the speed relaxes toward cruise.
        s.Robot.Hold(KeyCode.Q, true);
        s.Host.StepSeconds(1.5f);
        s.Robot.Hold(KeyCode.Q, false);
        Assert.Equal(0f, s.Pilot.sliceTouch.slideValue.X);
        float fast = s.Flight.VelocitySpeed;
        s.Host.StepSeconds(3f);
        Assert.True(s.Flight.VelocitySpeed < fast);
    }

    [Fact]
    public void The_stick_turns_and_banks_it_and_let_go_it_levels_out()
    {
        s.ToJet();
        s.Host.StepSeconds(0.5f);
        float heading = Mathx.ToEuler(s.Jet.transform.rotation).Y;
        s.Robot.Hold(KeyCode.D, true);
        s.Host.StepSeconds(2f);
        var r = s.Jet.transform.rotation;
        float turned = Mathx.DeltaAngle(heading, Mathx.ToEuler(r).Y);
        Assert.True(turned > 20f, $"turned {turned}°");
        var right = Vector3.Transform(Vector3.UnitX, r);
        Assert.True(right.Y < -0.2f, $"banked into the turn: right wing at {right.Y}, roll {s.Flight.roll} euler {Mathx.ToEuler(r)} main {Mathx.ToEuler(s.Flight.mainRot)} turned {turned}");
        s.Robot.Hold(KeyCode.D, false);

        // Nose down with W: it dives; let go, it comes back level.
        s.Robot.Hold(KeyCode.W, true);
        s.Host.StepSeconds(1.5f);
        Assert.True(Pitch(s.Jet.transform.rotation) > 10f, $"nose {Pitch(s.Jet.transform.rotation)}° down");
        Assert.True(s.JetBody.velocity.Y < -3f);
        s.Robot.Hold(KeyCode.W, false);
        s.Host.StepSeconds(5f);
        Assert.InRange(Pitch(s.Jet.transform.rotation), -3f, 4f);
        Assert.True(Vector3.Transform(Vector3.UnitX, s.Jet.transform.rotation).Y > -0.1f, "the bank levels out");
    }

    [Fact]
    public void The_chase_camera_trails_behind_and_above_and_closes_a_gap_the_faster_the_wider_it_is()
    {
        s.ToJet();
        s.Host.StepSeconds(1f);
        // Held still, the view settles at (−F + 0.5 U) × 10: ten behind, five above, looking ahead.
        s.Flight.enabled = false;
        s.Pilot.Active = false;
        s.JetBody.isKinematic = true;
        s.Host.StepSeconds(4f);
        var v = s.View;
        var t = s.Jet.transform;
        var settled = t.position + (-t.forward + t.up * 0.5f) * 10f;
        // The nearer it gets the slower it closes: within half a metre after 4 s.
        Assert.True(Vector3.Distance(settled, v.ChasePosition) < 0.6f, $"camera at {v.ChasePosition - t.position} from the helicopter");
        var look = Vector3.Normalize(t.position + t.forward * v.Offset.X - v.transform.position);
        Assert.True(Vector3.Dot(look, v.transform.forward) > 0.999f, "it looks at a point ahead of the helicopter");

        // 20 away it covers a fifth of the gap in one 0.02 s step; 100 or more away, all of it.
        foreach (var (gap, left) in new[] { (20f, 16f), (100f, 0f), (150f, 0f) })
        {
            var desired = t.position + v.positionTargetUp * v.Offset.Z;
            v.transform.position = desired + new Vector3(gap, 0f, 0f);
            s.Host.Step();
            Assert.Equal(left, Vector3.Distance(desired, v.ChasePosition), 1);
        }

        // Without a target it stays where it is.
        v.Target = null;
        var at = v.transform.position;
        s.Host.Step(5);
        Assert.Equal(at, v.transform.position);
    }

    [Fact]
    public void Switching_cameras_cycles_through_the_list()
    {
        s.ToJet();
        var v = s.View;
        var a = new GameObject("Cam A");
        a.AddComponent<Engine.Rendering.Camera>();
        var b = new GameObject("Cam B");
        b.AddComponent<Engine.Rendering.Camera>();
        v.AddCamera(a);
        v.AddCamera(b);
        var seen = new List<int>();
        for (int i = 0; i < 4; i++) { v.SwitchCameras(); seen.Add(v.indexCamera); }
        Assert.Equal([1, 2, 0, 1], seen);
        Assert.True(a.GetComponent<Engine.Rendering.Camera>()!.enabled);
        Assert.False(b.GetComponent<Engine.Rendering.Camera>()!.enabled);
        Assert.False(v.GetComponent<Engine.Rendering.Camera>()!.enabled);
    }

    /// <summary>Puts the flying helicopter at <paramref name="at"/>, level, its nose along the compass
    /// heading <paramref name="heading"/>, at <paramref name="speed"/>, its rates at rest.</summary>
    void FlyFrom(Vector3 at, float heading, float speed)
    {
        var f = s.Flight;
        var nose = Mathx.Euler(0f, heading, 0f);
        s.JetBody.position = at;
        s.JetBody.rotation = nose;
        s.Jet.transform.SetPositionAndRotation(at, nose);
        f.mainRot = nose;
        f.pitch = f.roll = f.yaw = 0f;
        f.MoveSpeed = speed - f.Speed;
        f.VelocitySpeed = speed;
    }

    static float Heading(Transform t) => MathF.Atan2(t.forward.X, t.forward.Z) * 180f / MathF.PI;

    [Theory]
    [InlineData(HeliFormPrefab.Speed * 2f, true)]                  // cruising: turned before the wall
    [InlineData(HeliFormPrefab.Speed + HeliFormPrefab.SpeedMax, false)]  // flat out: may brush it, never stays
    public void Flown_straight_at_the_edge_of_the_map_it_turns_back_by_itself_and_says_so(float speed, bool clearsWall)
    {
        s.ToJet();
        const float wall = SceneBuilders.GamePlayScene.LimitHalfSize;
        var edge = s.Jet.GetComponent<AirspaceEdge>()!;
        // Just inside the band where the turn starts.
        FlyFrom(new Vector3(0f, 60f, wall - edge.margin + 1f), 0f, speed);
        var warning = edge.warning!;
        s.Robot.Until(() => warning.activeSelf, 1f, "the edge warning");
        float furthest = 0f;
        for (int i = 0; i < 150; i++)
        {
            s.Host.Step();
            furthest = MathF.Max(furthest, s.Jet.transform.position.Z);
        }
        // Three seconds on it flies away from the wall, wherever it met it.
        Assert.True(s.JetBody.velocity.Z < -speed / 2f, $"velocity {s.JetBody.velocity}: not yet flying away from the wall");
        Assert.True(s.Jet.transform.position.Z < wall - 15f, $"at z {s.Jet.transform.position.Z}, still by the wall");
        if (clearsWall) Assert.True(furthest < wall - 3.2f, $"it reached z {furthest}, against the wall");
        Assert.False(warning.activeSelf);
        Assert.Null(JetScene.Gm.GameStatus);
    }

    public static TheoryData<string, Vector3, float> Approaches() => new()
    {
        // What, the drone, the compass heading it is flown at from 20 m short of it.
        { "sky range, north drone", SceneBuilders.CombatArenaScene.SkyDroneSpots[1], 0f },
        { "sky range, south drone", SceneBuilders.CombatArenaScene.SkyDroneSpots[0], 0f },
        { "arena, its western drone", SceneBuilders.CombatArenaScene.DroneSpots[0] + new Vector3(0f, 14f, 0f), -90f },
    };

    [Theory]
    [MemberData(nameof(Approaches))]
    public void On_the_fighting_grounds_near_the_map_side_the_stick_alone_steers_the_nose(string what, Vector3 drone, float heading)
    {
        s.ToJet();
        var edge = s.Jet.GetComponent<AirspaceEdge>()!;
        float speed = HeliFormPrefab.Speed * 2f;
        var back = Mathx.Euler(0f, heading, 0f);
        var start = drone - Vector3.Transform(Vector3.UnitZ, back) * 20f;
        // How far full stick turns the nose in the map's middle, and there, in the same time.
        float Turn(Vector3 from, float stick)
        {
            FlyFrom(from, heading, speed);
            s.Robot.Stick(stick, 0f);
            bool warned = false;
            for (int i = 0; i < 50; i++) { s.Host.Step(); warned |= edge.warning!.activeSelf; }
            s.Robot.Stick(0f, 0f);
            Assert.False(warned, $"{what}: the edge warning showed");
            Assert.Null(JetScene.Gm.GameStatus);
            return Mathx.DeltaAngle(heading, Heading(s.Jet.transform));
        }
        var middle = new Vector3(0f, 60f, 0f);
        foreach (float stick in new[] { -1f, 0f, 1f })
        {
            float free = Turn(middle, stick), there = Turn(start, stick);
            Assert.True(MathF.Abs(there - free) < 1f, $"{what}, stick {stick}: turned {there}° against {free}° in the middle");
            if (stick != 0f) Assert.True(MathF.Abs(free) > 8f, $"full stick turned only {free}°");
        }
        // Nose on the drone: it stays there with the stick let go.
        FlyFrom(start, heading, speed);
        s.Host.Step(30);
        var to = drone - s.Jet.transform.position;
        Assert.True(MathF.Abs(Mathx.DeltaAngle(heading, MathF.Atan2(to.X, to.Z) * 180f / MathF.PI)) < 2f, $"{what}: the drone slid off the nose");
    }

    [Fact]
    public void Near_the_top_of_the_map_it_appears_under_the_lid_and_a_climb_is_levelled_off_below_it()
    {
        var robot = s.T.Transformer!;
        s.Robot.Tap(KeyCode.F);
        s.Host.StepSeconds(0.5f);
        robot.transform.position = new Vector3(0f, 280f, 0f);
        s.Host.Step();
        s.ToJet();
        float lid = SceneBuilders.GamePlayScene.CeilingHeight;
        Assert.True(s.Jet.transform.position.Y <= lid - SceneBuilders.HeliFormScene.CeilingClearance + 0.5f);
        // Nose up all the way: it climbs, then is held under the lid and flies on.
        s.Robot.Hold(KeyCode.S, true);
        float highest = 0f;
        for (int i = 0; i < 250; i++)
        {
            s.Host.Step();
            highest = MathF.Max(highest, s.Jet.transform.position.Y);
        }
        s.Robot.Hold(KeyCode.S, false);
        Assert.True(highest < lid - 3f, $"it climbed to {highest}");
        Assert.True(s.JetBody.velocity.Length() > 10f, "still flying, not stuck against the lid");
    }
}
