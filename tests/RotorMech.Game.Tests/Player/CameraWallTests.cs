/*
 * Places the complete robot prefab beside a thin wall and checks that its orbit camera neither
 * enters the wall nor loses sight of the robot. The constructor builds the scene, turns the view
 * south and lets the camera settle. AssertClear then makes both checks, first in the walking view
 * and again while aiming. Moving the robot into the open at the end shows that the sideways shift
 * is given up again.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Physics;
using RotorMech.Game.Content;
using RotorMech.Game.Player;

namespace RotorMech.Game.Tests.Player;

/// <summary>The orbit camera beside a wall: a ground, a thin wall along z and the robot standing
/// against it facing south, so that the right-shoulder view would put the camera in the wall.</summary>
public sealed class CameraWallTests : IDisposable
{
    const float WallX = -6f, WallThickness = 0.5f;
    readonly HeadlessHost host = new(frameDelta: 0.02f);
    readonly RobotRig robot;

    public CameraWallTests()
    {
        var ground = GameObject.Create("Ground", new Vector3(0f, -0.5f, 0f));
        ground.AddComponent<BoxCollider>(b => b.size = new Vector3(60f, 1f, 60f));
        var wall = GameObject.Create("Wall", new Vector3(WallX, 2f, 0f));
        wall.AddComponent<BoxCollider>(b => b.size = new Vector3(WallThickness, 4f, 12f));
        // The wall's near face is at x -5.75, so the robot's centre is 0.37 m from it. Facing
        // south, its right shoulder is on the wall side.
        robot = RobotPrefab.Create(new Vector3(-5.38f, 0.05f, 0f), Mathx.Euler(0f, 180f, 0f));
        host.Step();
        // Setting the goal and the eased yaw together turns the view at once, with no swing
        // through other angles.
        robot.Orbit.tempAngleH = robot.Orbit.angleH = 180f;
        host.StepSeconds(1.5f);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Widens the wall by 0.1 m on each face, so x from -6.35 to -5.65 counts as inside. This also
    /// catches a camera just touching the surface.
    /// </summary>
    bool InWall(Vector3 p) => MathF.Abs(p.X - WallX) < WallThickness / 2f + 0.1f && p.Y < 4f && MathF.Abs(p.Z) < 6f;

    void AssertClear(string when)
    {
        var cam = robot.CameraRig.transform.position;
        Assert.False(InWall(cam), $"{when}: the camera stands in the wall at {cam}");
        var eye = robot.Robot.transform.position + new Vector3(0f, 1.6f, 0f);
        // A line to eye height that meets something else, such as the robot's own collider, does
        // not count as hidden.
        Assert.False(Physics.Linecast(cam, eye, out var hit) && hit.collider.gameObject.name == "Wall", $"{when}: the wall hides the robot");
    }

    [Fact]
    public void Against_a_wall_on_the_right_shoulder_the_camera_comes_in_beside_the_robot_rather_than_into_the_wall()
    {
        AssertClear("walking");
        robot.Aim.AimToggle();
        host.StepSeconds(1.5f);
        Assert.True(robot.Manager.isAiming);
        AssertClear("aiming");
        // Away from the wall the shoulder offset comes back.
        robot.Aim.AimToggle();
        robot.Robot.transform.position = new Vector3(5f, 0.05f, 0f);
        host.StepSeconds(1.5f);
        Assert.Equal(RobotPrefab.WalkCamOffset.X, robot.Orbit.lastNoCollisionOffset.X, 2);
    }
}
