using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Input;

namespace RotorMech.Game.Tests.Vehicle;

public sealed class HeliFlightTests : IDisposable
{
    const float Dt = HeliScene.Dt;
    readonly HeliScene s = new();

    public HeliFlightTests() => s.Board();

    public void Dispose() => s.Dispose();

    float Max => s.C.MaxEngineForce;
    float Weight => s.Body.mass * 9.81f;

    /// <summary>Airborne at <paramref name="height"/>, still, level, engine at 90 %, hands off.</summary>
    void Hover(float height)
    {
        s.Heli.transform.position = s.Position with { Y = height };
        s.Heli.transform.rotation = Mathx.Euler(0f, s.Euler.Y, 0f);
        s.Body.velocity = Vector3.Zero;
        s.Body.angularVelocity = Vector3.Zero;
        s.C.CurEngineForce = 0.9f * Max;
        VirtualInput.SetAxis("Move", 0.5f);
        s.Host.Step();
    }

    [Fact]
    public void Climb_spools_the_engine_up_and_lifts_off_only_once_the_lift_beats_gravity()
    {
        float ground = s.Position.Y;
        // From rest: the engine has not run yet.
        s.C.CurEngineForce = 0f;
        VirtualInput.SetAxis("Move", 1f);
        bool lifted = false;
        for (int i = 0; i < 150; i++)
        {
            float before = s.C.CurEngineForce;
            s.Host.Step();
            Assert.InRange(s.C.GetEngineForceValue(), 0f, 1f);
            if (s.C.CurEngineForce < Max) Assert.Equal(before + (0.8f * Max - 0.6f) * Dt, s.C.CurEngineForce, 2);
            bool beats = 0.8f * s.C.CurEngineForce > Weight;
            if (!beats) Assert.True(s.Position.Y - ground < 0.01f, $"off the pad at {s.C.CurEngineForce} of engine");
            if (s.Position.Y - ground > 0.05f) lifted = true;
        }
        Assert.True(lifted);
        // Full engine after about 1.25 s; three seconds of climb take it well up.
        Assert.Equal(Max, s.C.CurEngineForce);
        Assert.True(s.Position.Y - ground > 6f, $"only at {s.Position.Y}");
    }

    [Theory]
    // Released: toward 90 % at 0.9 of full per second, less the decay of 0.6 per second.
    [InlineData(0f, 0.5f, 0.9f * 0.02f)]
    [InlineData(0f, 0.95f, -0.9f * 0.02f)]
    // Any other reading: only the decay.
    [InlineData(0.5f, 0.5f, 0f)]
    // Descend: down by 0.15 of full per second.
    [InlineData(-1f, 0.5f, -0.15f * 0.02f)]
    public void The_collective_moves_the_engine_force(float move, float level, float change)
    {
        Hover(30f);
        s.C.CurEngineForce = level * Max;
        VirtualInput.SetAxis("Move", move);
        s.Host.Step();
        Assert.Equal(level * Max + change * Max - 0.6f * Dt, s.C.CurEngineForce, 2);
    }

    [Fact]
    public void Hands_off_it_hovers_sinking_slowly_and_the_drift_dies_away()
    {
        Hover(30f);
        s.Body.velocity = new Vector3(4f, 0f, 0f);
        s.Host.StepSeconds(3f);
        // The hover force is a little under the weight.
        Assert.InRange(s.Body.velocity.Y, -0.3f, 0f);
        Assert.InRange(s.Position.Y, 29.5f, 30f);
        Assert.True(s.Body.velocity.X < 1.2f, $"still drifting at {s.Body.velocity}");
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(10f)]
    [InlineData(-5f)]
    public void Above_the_ceiling_it_is_pulled_down_by_the_excess(float excess)
    {
        Hover(s.C.MaxHeight + excess);
        s.Body.velocity = Vector3.Zero;
        s.Host.Step();
        // The blend toward (0, −excess, 0) by Δt, then a step of drag and of hover force against gravity.
        float pull = excess > 0f ? -excess * Dt : 0f;
        Assert.InRange(s.Body.velocity.Y, pull * 1.02f - 0.003f, pull * 0.97f);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(20f)]
    public void The_speed_is_capped(float speed)
    {
        Hover(30f);
        s.Body.velocity = new Vector3(0f, 0f, speed);
        s.Host.Step();
        float expect = MathF.Min(speed, s.C.MaxSpeed);
        Assert.InRange(s.Body.velocity.Length(), expect * 0.98f, expect);
    }

    [Fact]
    public void Rotate_turns_it_and_it_stops_turning_when_let_go()
    {
        Hover(30f);
        float heading = s.Euler.Y;
        VirtualInput.SetAxis("Rotate", 1f);
        s.Host.StepSeconds(2f);
        float turned = Mathx.DeltaAngle(heading, s.Euler.Y);
        Assert.True(turned > 60f, $"turned {turned}°");
        VirtualInput.SetAxis("Rotate", 0f);
        s.Host.StepSeconds(0.5f);
        Assert.True(MathF.Abs(s.Body.angularVelocity.Y) < 0.05f);

        heading = s.Euler.Y;
        VirtualInput.SetAxis("Rotate", -1f);
        s.Host.StepSeconds(1f);
        VirtualInput.SetAxis("Rotate", 0f);
        Assert.True(Mathx.DeltaAngle(heading, s.Euler.Y) < -20f);
    }

    /// <summary>The pitch as a signed angle: positive nose down.</summary>
    float Pitch => Mathx.DeltaAngle(0f, s.Euler.X);
    float Roll => Mathx.DeltaAngle(0f, s.Euler.Z);

    [Fact]
    public void The_stick_tilts_it_inside_the_window_only_and_it_levels_when_released()
    {
        Hover(40f);
        s.Stick(0f, 1f);
        float most = 0f;
        for (int i = 0; i < 150; i++) { s.Host.Step(); most = MathF.Max(most, Pitch); }
        // Past the window the push stops; the spin it had carries it a few degrees on.
        Assert.InRange(most, s.C.MaxAngle - 1f, s.C.MaxAngle + 4f);
        // Nose down flies forward.
        Assert.True(Vector3.Dot(s.Body.velocity, s.C._heliPivot!.forward) > 5f);

        // Tipped well past the window with the stick still forward: it rights itself.
        s.Heli.transform.rotation = Mathx.Euler(45f, s.Euler.Y, 0f);
        s.Body.angularVelocity = Vector3.Zero;
        s.Host.StepSeconds(1.5f);
        Assert.True(Pitch < s.C.MaxAngle + 2f, $"still at {Pitch}°");

        s.Stick(0f, 0f);
        s.Host.StepSeconds(3f);
        Assert.InRange(Pitch, -1.5f, 1.5f);

        // Right on the stick banks right (the left side rises) and slides right.
        s.Stick(1f, 0f);
        s.Host.StepSeconds(2f);
        Assert.InRange(Roll, -s.C.MaxAngle - 3f, -s.C.MaxAngle + 1f);
        Assert.True(Vector3.Dot(s.Body.velocity, s.Heli.transform.right) > 3f);
        s.Stick(0f, 0f);
        s.Host.StepSeconds(3f);
        Assert.InRange(Roll, -1.5f, 1.5f);
    }

    [Fact]
    public void An_axis_writes_only_its_own_side_until_it_reads_zero()
    {
        var slots = s.C._input;
        (float axis, float[] expect)[] steps =
        [
            (0.8f, [0.8f, 0f, 0f, 0f]),
            // Straight across without reading 0: both sides hold a value.
            (-0.5f, [0.8f, 0.5f, 0f, 0f]),
            // Magnitude 2 or more changes nothing.
            (2.5f, [0.8f, 0.5f, 0f, 0f]),
            (0f, [0f, 0f, 0f, 0f]),
        ];
        foreach (var (axis, expect) in steps)
        {
            VirtualInput.SetAxis("Horizontal", axis);
            s.Host.Step();
            Assert.Equal(expect, slots);
        }
        Assert.False(s.C._anyInput);
    }

    [Fact]
    public void The_pivot_keeps_position_and_heading_but_never_the_tilt()
    {
        Hover(30f);
        s.Stick(1f, 1f);
        VirtualInput.SetAxis("Rotate", 1f);
        s.Host.StepSeconds(1.5f);
        var pivot = s.C._heliPivot!;
        Assert.True(MathF.Abs(Pitch) > 5f && MathF.Abs(Roll) > 5f);
        // One step behind the body at most (the pivot follows in the physics step, before it moves).
        Assert.True(Vector3.Distance(pivot.position, s.Position) < s.Body.velocity.Length() * Dt + 0.01f);
        Assert.True(Vector3.Dot(pivot.up, Vector3.UnitY) > 0.9999f);
        Assert.InRange(MathF.Abs(Mathx.DeltaAngle(pivot.eulerAngles.Y, s.Euler.Y)), 0f, 3f);
    }

    [Fact]
    public void On_its_side_the_thrust_factor_drains_and_comes_back_once_level()
    {
        Hover(40f);
        float start = s.C._curAcceleration;
        // Held on its side for a second: −10 per second, +2 per second back.
        for (int i = 0; i < 50; i++)
        {
            s.Heli.transform.rotation = Mathx.Euler(0f, s.Euler.Y, 90f);
            s.Body.angularVelocity = Vector3.Zero;
            s.Host.Step();
        }
        Assert.Equal(start - 8f, s.C._curAcceleration, 0);
        s.Heli.transform.rotation = Mathx.Euler(0f, s.Euler.Y, 0f);
        s.Body.angularVelocity = Vector3.Zero;
        s.Host.StepSeconds(1f);
        Assert.Equal(start - 6f, s.C._curAcceleration, 0);
    }
}
