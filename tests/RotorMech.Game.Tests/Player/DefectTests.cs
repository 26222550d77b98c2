/*
 * Plays the full robot scene through stick and key input and measures the movement that results.
 * One test covers stopping and strafing while aiming, one compares walking distance with and
 * without a sonar scan, and one drops the robot from several heights. Each lets the motion settle
 * before measuring, since speeds are eased and an early reading would catch the change itself.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Input;
using RotorMech.Game.Content;
using RotorMech.Game.SceneBuilders;

namespace RotorMech.Game.Tests.Player;

/// <summary>Faults found when the robot was played, each pinned by the run that showed it.</summary>
public sealed class DefectTests : IDisposable
{
    readonly RobotScene s = new();

    public void Dispose() => s.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Aiming_the_robot_stands_when_the_stick_is_let_go_and_walks_or_strafes_with_it(bool sprinting)
    {
        s.LookToward(0f);
        s.Stick(0f, 1f);
        s.Host.StepSeconds(1f);
        if (sprinting)
        {
            s.Tap(KeyCode.LeftShift);
            s.Host.StepSeconds(1f);
            Assert.True(s.HorizontalVelocity.Length() > 6f);
        }
        // Aiming starts while the robot is still moving, so the speed it had, walking or
        // sprinting, must die away once the stick is centred.
        s.Tap(KeyCode.Mouse1);
        s.Stick(0f, 0f);
        s.Host.StepSeconds(1.5f);
        Assert.True(s.Aim.aim);
        Assert.True(s.HorizontalVelocity.Length() < 0.1f, $"still moving at {s.HorizontalVelocity}");

        // The stick walks it while aiming: sideways to the right, then backwards, facing the view.
        s.Stick(1f, 0f);
        s.Host.StepSeconds(1.5f);
        // The view faces +Z, so right is +X and backwards is -Z. The expected speeds are plus and
        // minus the walking speed along those axes.
        Assert.Equal(RobotAnimator.WalkMetresPerSecond, Vector3.Dot(s.HorizontalVelocity, Vector3.UnitX), 1);
        Assert.True(Vector3.Dot(s.Robot.transform.forward, Vector3.UnitZ) > 0.98f, "it keeps facing the view");
        s.Stick(0f, -1f);
        s.Host.StepSeconds(1.5f);
        Assert.Equal(-RobotAnimator.WalkMetresPerSecond, Vector3.Dot(s.HorizontalVelocity, Vector3.UnitZ), 1);
        s.Stick(0f, 0f);
        s.Host.StepSeconds(1.5f);
        Assert.True(s.HorizontalVelocity.Length() < 0.1f);
    }

    [Fact]
    public void A_sonar_scan_does_not_slow_the_walk()
    {
        s.LookToward(0f);
        s.Stick(0f, 1f);
        s.Host.StepSeconds(1.5f);
        // Measuring starts after 1.5 s of walking, so the speeding up does not shorten the first
        // distance.
        var a = s.Position;
        s.Host.StepSeconds(2f);
        float plain = Vector3.Distance(a, s.Position);
        s.Tap(KeyCode.Q);
        var b = s.Position;
        s.Host.StepSeconds(2f);
        float scanning = Vector3.Distance(b, s.Position);
        // The scan must still be running here, otherwise part of the second distance would have
        // been walked without it.
        Assert.True(s.Manager.isSonar);
        Assert.Equal(plain, scanning, 1);
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(150f)]
    [InlineData(280f)]
    public void No_fall_up_to_the_ceiling_sinks_the_feet_into_the_ground(float height)
    {
        var p = s.Robot.transform;
        // Flight turns gravity off, so the robot can be lifted to the start height. The second F
        // restores gravity and begins the fall.
        s.Tap(KeyCode.F);
        s.Host.StepSeconds(0.5f);
        p.position = new Vector3(p.position.X, height, p.position.Z);
        s.Host.Step();
        s.Tap(KeyCode.F);
        Assert.True(s.Body.useGravity);
        float lowest = float.MaxValue;
        // Runs at least 50 frames, then stops once the robot is low and no longer dropping fast.
        // The cap of 600 ends a fall that does not land.
        for (int i = 0; i < 600 && (i < 50 || s.Velocity.Y < -0.5f || p.position.Y > 0.5f); i++)
        {
            s.Host.Step();
            // The lowest point over the whole fall is kept, because a foot that sinks for one
            // frame and comes back up would not show at the end.
            lowest = MathF.Min(lowest, p.position.Y - RobotPrefab.FootClearance);
        }
        Assert.True(lowest > -0.05f, $"the feet went {-lowest:0.00} m under the ground");
        Assert.True(p.position.Y < 0.5f, "it landed");
    }
}
