using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Input;
using RotorMech.Game.SceneBuilders;

namespace RotorMech.Game.Tests.Player;

/// <summary>The gameplay ground holds the robot in: nothing a player does takes it off the map,
/// where it would fall for ever.</summary>
public sealed class BoundaryTests : IDisposable
{
    readonly RobotScene s = new();

    public void Dispose() => s.Dispose();

    const float Edge = GamePlayScene.GroundSize / 2f;

    void PlaceFacingSouth(Vector3 at)
    {
        s.Robot.transform.SetPositionAndRotation(at, Mathx.Euler(0f, 180f, 0f));
        s.LookToward(180f);
        s.Host.Step();
    }

    bool Inside => MathF.Abs(s.Position.X) < Edge && MathF.Abs(s.Position.Z) < Edge && s.Position.Y > -1f;

    [Fact]
    public void Jumping_at_the_low_wall_round_the_ground_does_not_clear_it()
    {
        PlaceFacingSouth(new Vector3(0f, 0.05f, -Edge + 8f));
        s.Stick(0f, 1f);
        s.Until(() => s.Position.Z < -Edge + 3f, 8f, "reaching the wall");
        s.Tap(KeyCode.Space);
        s.Host.StepSeconds(4f);

        Assert.True(Inside, $"the robot left the ground at {s.Position}");
    }

    [Fact]
    public void Flying_at_the_edge_or_straight_up_stops_at_the_map_limits()
    {
        PlaceFacingSouth(new Vector3(0f, 25f, -Edge + 20f));
        s.Tap(KeyCode.F);
        Assert.True(s.Fly.fly);
        s.Stick(0f, 1f);
        s.Host.StepSeconds(6f);
        Assert.True(Inside, $"the robot flew off the ground at {s.Position}");

        // Up, as steeply as the flight camera allows, from just under the limit.
        s.Robot.transform.position = new Vector3(0f, GamePlayScene.CeilingHeight - 15f, 0f);
        s.Orbit.tempAngleV = s.Orbit.angleV = 60f;
        s.Host.StepSeconds(6f);
        Assert.True(s.Position.Y < GamePlayScene.CeilingHeight, $"the robot flew through the ceiling to {s.Position}");
        s.Stick(0f, 0f);
    }
}
