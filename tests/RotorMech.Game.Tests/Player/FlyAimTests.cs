using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Input;
using RotorMech.Game.Content;
using RotorMech.Game.Player;

namespace RotorMech.Game.Tests.Player;

public sealed class FlyAimTests : IDisposable
{
    readonly RobotScene s = new();

    public void Dispose() => s.Dispose();

    int FlyCode => s.Fly.GetBehaviourCode();
    int AimCode => s.Aim.GetBehaviourCode();
    int MoveCode => s.Move.GetBehaviourCode();

    [Fact]
    public void F_takes_off_with_gravity_off_and_the_robot_flies_where_the_camera_looks()
    {
        float ground = s.Position.Y;
        s.Tap(KeyCode.F);
        Assert.True(s.Fly.fly);
        Assert.False(s.Body.useGravity);
        Assert.True(s.Manager.isflying);
        Assert.True(s.Manager.IsCurrentBehaviour(FlyCode));
        s.Until(() => s.InState("Take Off"), 0.5f, "the take-off (\"StartFly\")");
        s.Until(() => s.InState("Flight"), 2f, "the hover");
        Assert.True(s.Position.Y - ground > 1f, "the take-off lifts the robot");
        Assert.Equal(60f, s.Orbit.targetMaxVerticalAngle);
        Assert.Equal(RobotPrefab.FlyCamOffset, s.Orbit.targetCamOffset);
        s.Host.StepSeconds(1f);
        Assert.True(s.Velocity.Length() < 0.01f, "hovering in place");

        // Stick forward, camera looking east and up: the robot flies along the view, climbing.
        s.LookToward(90f);
        VirtualInput.SetAxis("Mouse Y", 1f);
        s.Host.StepSeconds(0.05f);
        VirtualInput.SetAxis("Mouse Y", 0f);
        s.Stick(0f, 1f);
        s.Host.StepSeconds(2f);
        Assert.True(s.Velocity.X > 3f && s.Velocity.Y > 0.5f, $"flying at {s.Velocity}");
        // Never sprinted: "Speed" settles toward 0.
        Assert.True(s.Anim.GetFloat("Speed") < 0.01f);

        // Sprint in flight: "V" doubles and "Speed" damps slowly toward 1, and keeps aiming there
        // after the stick is let go.
        s.Manager.RunToggle();
        s.Host.StepSeconds(1f);
        Assert.Equal(2f, s.Anim.GetFloat("V"), 2);
        float mid = s.Anim.GetFloat("Speed");
        Assert.InRange(mid, 0.05f, 0.6f);
        s.Stick(0f, 0f);
        s.Host.StepSeconds(1f);
        Assert.True(s.Anim.GetFloat("Speed") > mid);
        Assert.Equal(1f, s.Fly.speed);

        // F again: gravity back, the move behaviour back in control; the pitch limit stays.
        s.Tap(KeyCode.F);
        Assert.False(s.Fly.fly);
        Assert.True(s.Body.useGravity);
        Assert.False(s.Manager.isflying);
        Assert.True(s.Manager.IsCurrentBehaviour(MoveCode));
        s.Until(() => s.Velocity.Y < -2f, 2f, "the fall");
        Assert.Equal(60f, s.Orbit.targetMaxVerticalAngle);
    }

    [Fact]
    public void A_take_off_refused_while_aiming_leaves_gravity_off_and_the_flying_flag_set()
    {
        s.Tap(KeyCode.Mouse1);
        s.Host.Step();
        Assert.True(s.Aim.aim);
        Assert.True(s.Manager.IsCurrentBehaviour(AimCode));

        s.Tap(KeyCode.F);
        Assert.False(s.Fly.fly);
        Assert.False(s.Body.useGravity);
        Assert.True(s.Manager.isflying);
        Assert.True(s.Anim.GetBool("StartFly"));
        Assert.True(s.Manager.IsCurrentBehaviour(AimCode));
        // The refused override never runs: the camera's pitch limit is not raised.
        s.Host.StepSeconds(1f);
        Assert.Equal(s.Orbit.maxVerticalAngle, s.Orbit.targetMaxVerticalAngle);
        Assert.False(s.InState("Take Off") || s.InState("Flight"));

        // With the current behaviour's component off, nothing runs and gravity comes back.
        s.Aim.enabled = false;
        s.Host.Step();
        Assert.True(s.Body.useGravity);
        Assert.True(s.Manager.IsCurrentBehaviour(AimCode));
        s.Aim.enabled = true;

        // Aim off hands control back to the default behaviour.
        s.Tap(KeyCode.Mouse1);
        s.Host.Step();
        Assert.True(s.Manager.IsCurrentBehaviour(MoveCode));
        Assert.False(s.Manager.isAiming);
    }

    [Fact]
    public void Aiming_faces_the_camera_heading_over_the_shoulder_and_forbids_sprinting()
    {
        s.LookToward(90f);
        s.Tap(KeyCode.Mouse1);
        s.Host.StepSeconds(1f);
        Assert.True(s.Manager.isAiming);
        Assert.Equal(1f, s.Anim.GetLayerWeight(BasicBehaviour.AimLayer));
        Assert.True(s.Anim.GetBool("Aim"));
        Assert.True(Vector3.Dot(s.Robot.transform.forward, Vector3.UnitX) > 0.99f);
        Assert.Equal(s.Aim.aimCamOffset, s.Orbit.targetCamOffset);

        // Sprint on and walking: no sprint while aiming, and the gauge refills.
        s.Manager.currentSprint = 3f;
        s.Manager.RunToggle();
        s.Stick(0f, 1f);
        s.Host.StepSeconds(1f);
        Assert.True(s.Manager.sprint);
        Assert.False(s.Manager.isSprinting());
        Assert.Equal(3.5f, s.Manager.currentSprint, 1);

        // Tab swaps the shoulder; twice swaps it back.
        float x = s.Aim.aimCamOffset.X;
        s.Tap(KeyCode.Tab);
        Assert.Equal(-x, s.Aim.aimCamOffset.X);
        s.Tap(KeyCode.Tab);
        Assert.Equal(x, s.Aim.aimCamOffset.X);

        // Aim off: offsets and pitch limit reset, the layer drops.
        s.Orbit.SetMaxVerticalAngle(60f);
        s.Tap(KeyCode.Mouse1);
        // The HUD button acts after the behaviours of its frame: they see it in the next.
        s.Host.Step();
        Assert.Equal(0f, s.Anim.GetLayerWeight(BasicBehaviour.AimLayer));
        Assert.Equal(s.Orbit.maxVerticalAngle, s.Orbit.targetMaxVerticalAngle);
        Assert.True(s.Manager.isSprinting());
    }

    [Fact]
    public void Aim_toggled_in_flight_cannot_take_control_but_still_forbids_sprinting()
    {
        s.Tap(KeyCode.F);
        s.Manager.RunToggle();
        s.Stick(0f, 1f);
        s.Host.Step();
        Assert.True(s.Manager.isSprinting());

        s.Aim.AimToggle();
        s.Host.Step();
        Assert.True(s.Manager.IsCurrentBehaviour(FlyCode));
        Assert.False(s.Manager.isSprinting());
        Assert.True(s.Manager.isAiming);
    }

    [Fact]
    public void In_flight_the_aim_button_and_its_key_aim_the_flight_and_landing_ends_that_aim()
    {
        var groundAim = GameObject.Find("AimButton")!;
        s.Tap(KeyCode.F);
        s.Host.Step();
        var flyAim = GameObject.Find("FlyAimButton")!;
        Assert.False(groundAim.activeSelf);
        s.Tap(KeyCode.Mouse1);
        s.Host.Step();
        Assert.True(s.Fly.aim);
        Assert.False(s.Aim.aim, "the ground aim stays out of flight");
        Assert.True(s.Manager.isAiming);
        s.Until(() => s.Orbit.targetCamOffset == RobotPrefab.AimCamOffset, 0.5f, "the flight's aiming view");
        s.Tap(KeyCode.F);
        s.Host.Step();
        Assert.False(s.Fly.aim);
        Assert.True(groundAim.activeSelf);
        Assert.False(flyAim.activeSelf);
    }
}
