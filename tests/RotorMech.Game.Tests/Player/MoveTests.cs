using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Input;
using RotorMech.Game.Content;

namespace RotorMech.Game.Tests.Player;

public sealed class MoveTests : IDisposable
{
    readonly RobotScene s = new();

    public void Dispose() => s.Dispose();

    [Fact]
    public void The_stick_walks_the_robot_where_the_camera_looks_and_Shift_makes_it_sprint_with_a_wider_view()
    {
        // The camera looks east (+x); the robot faces north.
        s.LookToward(90f);
        float fov = s.Camera.fieldOfView;
        s.Host.At(s.Host.Time + 0.2f, () => s.Stick(0f, 1f));
        s.Host.StepSeconds(2f);

        Assert.Equal(RobotAnimator.WalkMetresPerSecond, s.HorizontalVelocity.Length(), 1);
        Assert.True(Vector3.Dot(Vector3.Normalize(s.HorizontalVelocity), Vector3.UnitX) > 0.999f, $"walking along {s.HorizontalVelocity}");
        Assert.Equal(0.15f, s.Anim.GetFloat("Speed"), 2);
        Assert.True(Vector3.Dot(s.Robot.transform.forward, Vector3.UnitX) > 0.99f);
        Assert.Equal(fov, s.Camera.fieldOfView, 2);

        // Shift presses the HUD's sprint button: the gauge holds more than 2 s, so sprint toggles on.
        s.Tap(KeyCode.LeftShift);
        Assert.True(s.Manager.sprint);
        s.Host.StepSeconds(1.5f);
        Assert.Equal(RobotAnimator.SprintMetresPerSecond, s.HorizontalVelocity.Length(), 1);
        Assert.Equal(2f, s.Anim.GetFloat("Speed"), 2);
        Assert.True(s.Camera.fieldOfView > fov + 15f, $"field of view {s.Camera.fieldOfView}");
        Assert.Equal(s.Manager.sprintFOV, s.Orbit.targetFOV);

        // Shift again: back to walking, and the view narrows again.
        s.Tap(KeyCode.LeftShift);
        s.Host.StepSeconds(3f);
        Assert.False(s.Manager.sprint);
        Assert.Equal(RobotAnimator.WalkMetresPerSecond, s.HorizontalVelocity.Length(), 1);
        Assert.Equal(s.Orbit.defaultFOV, s.Orbit.targetFOV);
        Assert.True(s.Camera.fieldOfView < fov + 5f);
    }

    [Fact]
    public void Standing_still_the_robot_turns_to_the_camera_heading_and_its_speed_settles_at_zero()
    {
        s.LookToward(-90f);
        s.Host.StepSeconds(3f);
        Assert.True(Vector3.Dot(s.Robot.transform.forward, -Vector3.UnitX) > 0.99f);
        Assert.Equal(0f, s.Anim.GetFloat("Speed"), 3);
        Assert.True(s.HorizontalVelocity.Length() < 0.01f);
    }

    [Fact]
    public void The_sprint_gauge_drains_one_second_per_second_refills_at_half_that_and_runs_dry()
    {
        float full = s.Manager.SprintTime;
        Assert.Equal(full, s.Manager.currentSprint);

        // Sprint on while standing: no drain, and the view stays.
        s.Manager.RunToggle();
        s.Host.StepSeconds(1f);
        Assert.Equal(full, s.Manager.currentSprint);
        Assert.Equal(s.Orbit.defaultFOV, s.Orbit.targetFOV);

        s.Stick(0f, 1f);
        s.Host.StepSeconds(2f);
        Assert.Equal(full - 2f, s.Manager.currentSprint, 1);

        // Let go of the stick: sprint stays on but the gauge refills at half rate.
        s.Stick(0f, 0f);
        s.Host.StepSeconds(2f);
        Assert.True(s.Manager.sprint);
        Assert.Equal(full - 1f, s.Manager.currentSprint, 1);

        // Run it dry: sprint switches itself off, the robot walks on, the gauge refills.
        s.Stick(0f, 1f);
        s.Until(() => !s.Manager.sprint, full, "the gauge to run dry");
        Assert.True(s.Manager.currentSprint <= 0f && s.Manager.currentSprint > -0.05f, $"gauge at {s.Manager.currentSprint}");
        s.Host.StepSeconds(1f);
        Assert.Equal(RobotAnimator.WalkMetresPerSecond, s.HorizontalVelocity.Length(), 1);
        Assert.Equal(0.5f, s.Manager.currentSprint, 1);
        // Too little in the gauge: the toggle only switches sprint off.
        s.Manager.RunToggle();
        Assert.False(s.Manager.sprint);
    }

    [Theory]
    [InlineData(2.0f, false, false)]   // exactly 2 s: cleared, not toggled
    [InlineData(2.0f, true, false)]
    [InlineData(2.01f, false, true)]   // more than 2 s: toggled
    [InlineData(2.01f, true, false)]
    [InlineData(0f, true, false)]
    public void The_sprint_button_needs_more_than_two_seconds_in_the_gauge(float gauge, bool before, bool after)
    {
        s.Manager.currentSprint = gauge;
        s.Manager.sprint = before;
        s.Manager.RunToggle();
        Assert.Equal(after, s.Manager.sprint);
    }

    [Fact]
    public void Space_while_walking_jumps_ten_times_jump_height_upward()
    {
        s.Move.jumpHeight = 0.5f;
        s.Stick(0f, 1f);
        s.Host.StepSeconds(1f);
        float ground = s.Position.Y;

        s.Tap(KeyCode.Space);
        // The impulse lands in the step after the press; gravity has had one step at it since.
        s.Host.Step();
        Assert.Equal(10f * 0.5f - 9.81f * RobotScene.Dt, s.Velocity.Y, 1);
        Assert.True(s.Anim.GetBool("Jump"));
        s.Until(() => s.Velocity.Y < 0f, 2f, "the top of the jump");
        s.Host.Step();
        Assert.False(s.Anim.GetBool("Jump"));
        Assert.False(s.Move.jump);
        Assert.True(s.Position.Y - ground > 1f, $"only {s.Position.Y - ground} m up");
        // Down again, still walking on.
        s.Until(() => s.Velocity.Y >= -0.01f && s.Position.Y - ground < 0.05f, 3f, "landing");
        s.Host.StepSeconds(0.5f);
        Assert.True(s.InState("Locomotion"));
        Assert.Equal(RobotAnimator.WalkMetresPerSecond, s.HorizontalVelocity.Length(), 1);
    }

    [Fact]
    public void Space_from_a_standstill_plays_the_jump_and_leaves_the_body_on_the_ground()
    {
        float ground = s.Position.Y;
        s.Tap(KeyCode.Space);
        s.Host.StepSeconds(0.5f);
        Assert.True(s.Anim.GetBool("Jump"));
        Assert.True(s.InState("Jump"));
        Assert.True(MathF.Abs(s.Velocity.Y) < 0.01f && MathF.Abs(s.Position.Y - ground) < 0.01f, $"moved to {s.Position.Y - ground} at {s.Velocity.Y} m/s");
    }

    [Fact]
    public void A_jump_pressed_while_falling_waits_for_the_ground_test()
    {
        s.Stick(0f, 1f);
        s.Host.StepSeconds(1f);
        s.Tap(KeyCode.Space);
        s.Until(() => s.Velocity.Y < -1f, 3f, "the fall");
        s.Tap(KeyCode.Space);
        Assert.True(s.Move.jump);
        Assert.False(s.Anim.GetBool("Jump"));

        // It stays pending high up and goes off once the ground ray reaches the ground.
        float before = s.Velocity.Y;
        while (s.Velocity.Y - before < 5f)
        {
            before = s.Velocity.Y;
            Assert.True(s.Move.jump || s.Anim.GetBool("Jump"));
            s.Host.Step();
            Assert.True(s.Host.Time < 10f, "the second jump never started");
        }
        Assert.True(s.Anim.GetBool("Jump"));
        Assert.Equal(10f - 9.81f * RobotScene.Dt, s.Velocity.Y - before, 1);
        Assert.True(s.Move.IsGrounded());
    }
}
