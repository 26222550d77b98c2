/*
 * Destroys the robot once on foot and once in flight, and checks that it collapses onto the ground
 * and stays there. The test drives a RobotScene by keys and sticks, applies 1000 damage, then
 * compares the animator state, the body's height and the head's height with what it measured
 * before.
 */
using RotorMech.Engine;
using RotorMech.Engine.Input;
using RotorMech.Game.Combat;
using RotorMech.Game.Content;

namespace RotorMech.Game.Tests.Player;

/// <summary>What the player sees of the robot's own destruction.</summary>
public sealed class RobotDeathTests : IDisposable
{
    readonly RobotScene s = new();

    public void Dispose() => s.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_destroyed_robot_goes_down_to_the_ground_and_stays_down(bool flying)
    {
        var head = s.Robot.transform.FindDeep("Head")!;
        // Measured from the robot's own position, so the later comparison shows the pose and not
        // the altitude.
        float standing = head.position.Y - s.Position.Y;
        if (flying)
        {
            // Up and away along a view pitched up, as a player climbs.
            s.Tap(KeyCode.F);
            s.Until(() => s.InState("Flight"), 2f, "the hover");
            VirtualInput.SetAxis("Mouse Y", 1f);
            s.Host.StepSeconds(0.2f);
            VirtualInput.SetAxis("Mouse Y", 0f);
            s.Stick(0f, 1f);
            s.Host.StepSeconds(2f);
            Assert.True(s.Position.Y > 3f, $"up at {s.Position.Y:0.0} m");
        }
        // The stick stays forward to the end, so the robot dies in motion and must stay down
        // despite the input.
        s.Stick(0f, 1f);
        s.Host.Step(30);
        DamageMessages.ApplyDamage(s.Robot, 1000);
        s.Host.Step(Seconds(2.5f));

        Assert.True(s.InState(DamageManager.DeathTrigger), "the base layer plays the collapse");
        Assert.InRange(s.Position.Y, 0f, RobotPrefab.FootClearance + 0.05f);
        float lying = head.position.Y - s.Position.Y;
        Assert.True(lying < standing * 0.4f, $"its head at {lying:0.00} m, standing {standing:0.00} m");
        Assert.DoesNotContain(s.Host.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Death"));

        // Held there while the failure dialog comes up.
        float y = s.Position.Y;
        s.Host.Step(Seconds(1f));
        Assert.True(s.InState(DamageManager.DeathTrigger));
        Assert.Equal(y, s.Position.Y, 3);
    }

    /// <summary>
    /// Rounds up to whole frames: 2.5 s at 0.02 s a frame is 125 steps.
    /// </summary>
    static int Seconds(float t) => (int)MathF.Ceiling(t / RobotScene.Dt);
}
