/*
 * Checks the camera components one at a time in a headless host with 0.02 s frames, without the
 * full robot scene. OrbitCameraTests gives a bare capsule an orbit camera and drives it through
 * virtual axes and its setters, comparing the goals (temp and target values) with the eased values
 * that trail them. ChaseCameraTests builds a fresh target and camera in each test for the follow,
 * smooth-follow and look-at components. Time moves on only when a test steps the host, so each
 * goal has to be set before the steps that ease toward it.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Input;
using RotorMech.Engine.Physics;
using RotorMech.Game.Player;

namespace RotorMech.Game.Tests.Player;

public sealed class OrbitCameraTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the robot
    /// and camera are created.
    /// </summary>
    readonly HeadlessHost host = new(frameDelta: 0.02f);
    readonly GameObject robot;
    readonly ThirdPersonOrbitCam orbit;

    public OrbitCameraTests()
    {
        robot = GameObject.Create("Robot", new Vector3(3f, 0f, -2f));
        robot.AddComponent<CapsuleCollider>(c => { c.radius = 0.35f; c.height = 1.8f; c.center = new Vector3(0f, 0.9f, 0f); });
        // The callback hands over the player before the camera places itself: the first test reads
        // a finished position without stepping a frame.
        orbit = new GameObject("Orbit Camera").AddComponent<ThirdPersonOrbitCam>(c => c.player = robot.transform);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Starts_behind_the_robot_and_places_itself_from_the_eased_angles_and_offsets()
    {
        // The robot stands at (3, 0, -2), so the camera starts 1.7 m up and 3 m behind it. The
        // length of that offset is about 3.45, and relCameraPosMag keeps it less 0.5, about 2.95.
        Assert.Equal(new Vector3(3f, 1.7f, -5f), orbit.transform.position);
        Assert.Equal(MathF.Sqrt(1.7f * 1.7f + 9f) - 0.5f, orbit.relCameraPosMag, 4);

        // The axis changes are queued first and take effect while StepSeconds runs: on at 0 s, off
        // at 1 s.
        host.At(0f, () => VirtualInput.SetAxis("Mouse X", 1f));
        host.At(1f, () => VirtualInput.SetAxis("Mouse X", 0f));
        host.StepSeconds(1f);
        // Full deflection for one second moves the yaw goal by the full aiming speed.
        Assert.Equal(400f, orbit.tempAngleH, 2);
        // The eased yaw trails the goal, so it has covered much of the 400 degrees but not all of
        // them.
        Assert.InRange(orbit.angleH, 250f, 395f);

        host.StepSeconds(3f);
        Assert.Equal(400f, orbit.angleH, 1);
        // The yaw goal is not wrapped at a full turn: 400 degrees is stored as it is and shows as
        // 400 - 360 = 40 in the transform.
        Assert.Equal(40f, orbit.transform.eulerAngles.Y, 1);
        // The pivot offset turns with the yaw alone, while the camera offset also takes the pitch.
        // Pitch goes in negated, because a positive angleV looks up and a positive X rotation
        // looks down.
        var yaw = Mathx.Euler(0f, orbit.angleH, 0f);
        var aim = Mathx.Euler(-orbit.angleV, orbit.angleH, 0f);
        var expected = robot.transform.position + Vector3.Transform(orbit.smoothPivotOffset, yaw) + Vector3.Transform(orbit.smoothCamOffset, aim);
        Assert.True(Vector3.Distance(expected, orbit.transform.position) < 1e-4f);
    }

    [Fact]
    public void Pitch_goal_stays_between_the_lower_limit_and_the_requested_upper_limit()
    {
        // One second of full deflection is enough to run into each limit, so the results are the
        // limits themselves: 30 above by default and -60 below.
        VirtualInput.SetAxis("Mouse Y", 5f); // more than full deflection counts as full
        host.StepSeconds(1f);
        Assert.Equal(30f, orbit.tempAngleV);

        VirtualInput.SetAxis("Mouse Y", -1f);
        host.StepSeconds(1f);
        Assert.Equal(-60f, orbit.tempAngleV);

        orbit.SetMaxVerticalAngle(60f);
        VirtualInput.SetAxis("Mouse Y", 1f);
        host.StepSeconds(1f);
        Assert.Equal(60f, orbit.tempAngleV);

        // A lower limit pulls a goal above it down in the next frame, without any input.
        VirtualInput.SetAxis("Mouse Y", 0f);
        orbit.SetMaxVerticalAngle(10f);
        host.Step();
        Assert.Equal(10f, orbit.tempAngleV);
        // Resetting raises the limit back to 30 but does not restore the old goal. With no input
        // the goal stays at the 10 it was pulled down to.
        orbit.ResetMaxVerticalAngle();
        host.Step();
        Assert.Equal(10f, orbit.tempAngleV);
        Assert.Equal(30f, orbit.targetMaxVerticalAngle);
    }

    [Fact]
    public void Goals_are_stored_and_eased_toward()
    {
        // SetYCamOffset replaces the height of the camera offset given just before it, so the
        // eased offset settles at (0.8, 0.25, -1). Called the other way round, the 0.25 would not
        // be expected to survive.
        orbit.SetTargetOffsets(new Vector3(0f, 1.7f, -0.3f), new Vector3(0.8f, 0f, -1f));
        orbit.SetYCamOffset(0.25f);
        orbit.SetFOV(100f);
        host.StepSeconds(2f);
        Assert.True(Vector3.Distance(new Vector3(0.8f, 0.25f, -1f), orbit.smoothCamOffset) < 1e-3f);
        // getCurrentPivotMagnitude measures how far the eased pivot is from the offset passed in,
        // so zero means that it has arrived.
        Assert.Equal(0f, orbit.getCurrentPivotMagnitude(new Vector3(0f, 1.7f, -0.3f)), 3);
        // The field of view eases at one per second of its distance: slowly.
        Assert.InRange(orbit.fieldOfView, 80f, 95f);

        // The resets are checked on the goals at once, with no step in between, because the eased
        // values would need time to follow.
        orbit.ResetTargetOffsets();
        orbit.ResetFOV();
        Assert.Equal(orbit.camOffset, orbit.targetCamOffset);
        Assert.Equal(orbit.defaultFOV, orbit.targetFOV);
    }

    public enum Wall { None, Far, Near, NearTrigger, Thick }

    /// <summary>
    /// The camera tries z offsets of -1, -0.5 and 0. With the pivot at -0.3, these put it at -1.3,
    /// -0.8 and -0.3 from the robot. The far wall spans -1.1 to -1.0, so -0.8 is clear. The near
    /// wall spans -0.65 to -0.55 and leaves just -0.3. The thick one spans -1.10 to -0.36, so -0.8
    /// lies inside it.
    /// </summary>
    [Theory]
    [InlineData(Wall.None, -1f)]
    [InlineData(Wall.Far, -0.5f)]      // the first candidate lies beyond the wall, the second in front of it
    [InlineData(Wall.Near, 0f)]        // every candidate behind the wall: the loop ends beside the pivot
    [InlineData(Wall.NearTrigger, -1f)] // a trigger volume does not block the view
    [InlineData(Wall.Thick, 0f)]       // the second candidate lies inside the wall, where both rays pass
    public void Pulls_in_toward_the_pivot_when_a_wall_hides_the_robot(Wall wall, float expectedZ)
    {
        // The manager's offsets: pivot at head height, camera over the right shoulder, 1 m back.
        orbit.SetTargetOffsets(new Vector3(0f, 1.7f, -0.3f), new Vector3(0.8f, 0f, -1f));
        if (wall != Wall.None)
        {
            float z = wall switch { Wall.Far => -1.05f, Wall.Thick => -0.73f, _ => -0.6f };
            float thickness = wall == Wall.Thick ? 0.74f : 0.1f;
            var go = GameObject.Create("Wall", robot.transform.position + new Vector3(0f, 2f, z));
            go.AddComponent<BoxCollider>(b => { b.size = new Vector3(6f, 4f, thickness); b.isTrigger = wall == Wall.NearTrigger; });
        }

        host.StepSeconds(1.5f);

        // lastNoCollisionOffset is the candidate that was picked, compared exactly. The eased
        // offset gets there gradually, hence the 1.5 s and the tolerance.
        Assert.Equal(new Vector3(0.8f, 0f, expectedZ), orbit.lastNoCollisionOffset);
        Assert.True(Vector3.Distance(new Vector3(0.8f, 0f, expectedZ), orbit.smoothCamOffset) < 1e-3f);
        // The camera ends up on the robot's side of the wall.
        if (wall is Wall.Far or Wall.Near) Assert.True(orbit.transform.position.Z > robot.transform.position.Z + (wall == Wall.Far ? -1.05f : -0.6f));
    }

    [Fact]
    public void Changing_direction_always_adds_a_positive_turn()
    {
        // One frame gives the orbit camera its rotation. No further step follows, so that rotation
        // stays the same reference for all three calls.
        host.Step();
        var other = new GameObject("Heli Camera").transform;
        other.rotation = orbit.transform.rotation;
        orbit.ChangeQuaternionDir(other);
        Assert.Equal(0f, orbit.tempAngleH);

        // The turn is the unsigned angle between the two rotations, so -90 and +90 each add 90 to
        // the goal and end at 180 rather than cancelling out.
        other.rotation = orbit.transform.rotation * Mathx.Euler(0f, -90f, 0f);
        orbit.ChangeQuaternionDir(other);
        other.rotation = orbit.transform.rotation * Mathx.Euler(0f, 90f, 0f);
        orbit.ChangeQuaternionDir(other);
        Assert.Equal(180f, orbit.tempAngleH, 2);
    }
}

public sealed class ChaseCameraTests : IDisposable
{
    readonly HeadlessHost host = new(frameDelta: 0.02f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void Follow_camera_turns_after_the_target_at_a_fixed_pitch_and_distance()
    {
        var target = GameObject.Create("Heli", new Vector3(10f, 5f, 0f));
        var camera = new GameObject("Chase").AddComponent<FollowCamera>(c => c.Target = target.transform);
        target.transform.rotation = Mathx.Euler(45f, 90f, 0f);

        for (int i = 0; i < 150; i++)
        {
            host.Step();
            // The camera is measured against the target position it saw in this frame. The target
            // moves after the checks, because moving it earlier would add 0.1 m of error.
            var pivot = target.transform.position + new Vector3(0f, 1f, 0f);
            Assert.Equal(5f, Vector3.Distance(pivot, camera.transform.position), 3);
            // The target is pitched 45 degrees, yet the camera holds its own 20 and takes over the
            // yaw alone.
            Assert.Equal(20f, camera.transform.eulerAngles.X, 2);
            target.transform.position += new Vector3(0.1f, 0f, 0f);
        }
        Assert.Equal(90f, camera.transform.eulerAngles.Y, 0);
        var back = Vector3.Transform(-Vector3.UnitZ, camera.transform.rotation);
        // At yaw 90 the camera looks along +X, so its back points to -X. The 20 degree pitch
        // shortens that to cos 20, about 0.94, which still passes 0.9.
        Assert.True(back.X < -0.9f);
    }

    [Theory]
    [InlineData(0, 5f)]          // the default mask: nothing blocks
    [InlineData(1 << 8, 2f)]     // the wall's layer blocks: the camera sits on the wall
    [InlineData(1 << 9, 5f)]     // another layer does not
    public void Follow_camera_shortens_its_distance_only_for_blocking_layers(int mask, float expected)
    {
        var target = GameObject.Create("Heli", Vector3.Zero);
        var camera = new GameObject("Chase").AddComponent<FollowCamera>(c => { c.Target = target.transform; c.Angle = 0f; c.lineOfSightMask = mask; });
        // The wall is 1 m thick and centred at z -2.5, so its near face is at -2. With a level
        // camera and the pivot at z 0, a blocked view leaves 2 m of the usual 5.
        var wall = GameObject.Create("Wall", new Vector3(0f, 1f, -2.5f));
        wall.layer = 8;
        wall.AddComponent<BoxCollider>(b => b.size = new Vector3(10f, 10f, 1f));

        host.Step(3);

        Assert.Equal(expected, Vector3.Distance(new Vector3(0f, 1f, 0f), camera.transform.position), 3);
    }

    [Fact]
    public void Smooth_follow_settles_behind_or_in_front_of_the_target_and_looks_at_it()
    {
        var target = GameObject.Create("Car", Vector3.Zero);
        target.transform.rotation = Mathx.Euler(0f, 90f, 0f);
        var behind = new GameObject("Behind").AddComponent<CameraSmoothFollow>(c => c.target = target.transform);
        var front = new GameObject("Front").AddComponent<CameraSmoothFollow>(c => { c.target = target.transform; c.followBehind = false; c.smoothRotation = false; });

        host.StepSeconds(4f);

        // The target faces +X, so 3 m behind it is x -3 and 3 m in front is x 3, both 3 m up.
        Assert.True(Vector3.Distance(new Vector3(-3f, 3f, 0f), behind.transform.position) < 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(3f, 3f, 0f), front.transform.position) < 1e-3f);
        var towardTarget = Vector3.Normalize(-front.transform.position);
        Assert.True(Vector3.Dot(front.transform.forward, towardTarget) > 0.9999f);
        // The limit is looser here because this camera eases its rotation, while the front one has
        // smoothRotation off and faces the target directly.
        Assert.True(Vector3.Dot(behind.transform.forward, Vector3.Normalize(-behind.transform.position)) > 0.999f);
    }

    [Fact]
    public void Look_at_components_face_their_targets_each_frame()
    {
        var camA = GameObject.Create("Camera A", new Vector3(10f, 0f, 0f));
        camA.tag = "MainCamera";
        var camB = GameObject.Create("Camera B", new Vector3(0f, 0f, 10f));
        var sign = new GameObject("Sign").AddComponent<CameraLookAt>();
        var turret = new GameObject("Turret").AddComponent<lookat>(l => l.Target = camB.transform);

        host.Step();
        // Both components sit at the origin, so facing a camera at 10 on one axis means that
        // forward equals that axis.
        Assert.True(Vector3.Dot(sign.transform.forward, Vector3.UnitX) > 0.9999f);
        Assert.True(Vector3.Dot(turret.transform.forward, Vector3.UnitZ) > 0.9999f);
        Assert.True(host.LogSink.Contains(LogLevel.Info, "Turret"));

        // The camera is looked up every frame: the tag moving moves the gaze.
        camA.tag = "Untagged";
        camB.tag = "MainCamera";
        turret.Target = camA.transform;
        host.Step();
        Assert.True(Vector3.Dot(sign.transform.forward, Vector3.UnitZ) > 0.9999f);
        Assert.True(Vector3.Dot(turret.transform.forward, Vector3.UnitX) > 0.9999f);
    }
}
