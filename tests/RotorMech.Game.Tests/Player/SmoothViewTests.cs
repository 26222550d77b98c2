/*
 * Checks that motion and mouse look do not depend on the frame rate, and that look settings are
 * read from the preferences. The tests build their own RobotScene and then change its frame
 * length, since the scene starts with one physics step per frame. The movement tests start from
 * Sprinting and compare drawn positions between frames; the mouse tests feed pixel motion and read
 * the camera's angles.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Input;
using RotorMech.Engine.Services;

namespace RotorMech.Game.Tests.Player;

public class SmoothViewTests
{
    static RobotScene Sprinting(float fps)
    {
        var s = new RobotScene();
        s.Host.FrameDelta = 1f / fps;
        s.LookToward(0f);
        s.Stick(0f, 1f);
        s.Tap(KeyCode.LeftShift);
        s.Host.StepSeconds(2f);
        // Sprinting drains the gauge, and a robot that had run dry would only be walking when
        // measured.
        Assert.True(s.Manager.sprint);
        return s;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    [Theory]
    [InlineData(60f)]
    [InlineData(75f)]
    [InlineData(144f)]
    [InlineData(240f)]
    public void A_sprinting_robot_and_its_camera_move_evenly_on_every_frame(float fps)
    {
        using var s = Sprinting(fps);
        var robotSteps = new List<float>();
        var cameraSteps = new List<float>();
        var robot = Flat(s.Robot.transform.drawnPosition);
        var cam = Flat(s.Orbit.transform.position);
        // One second of frames. At 144 fps most frames fall between the 50 physics steps per
        // second, so a robot drawn at its raw physics position would stand still, then jump.
        for (int i = 0; i < (int)fps; i++)
        {
            s.Host.Step();
            var r = Flat(s.Robot.transform.drawnPosition);
            var c = Flat(s.Orbit.transform.position);
            robotSteps.Add(Vector2.Distance(robot, r));
            cameraSteps.Add(Vector2.Distance(cam, c));
            robot = r;
            cam = c;
        }
        foreach (var (what, steps) in new[] { ("robot", robotSteps), ("camera", cameraSteps) })
        {
            float mean = steps.Average();
            // Guards against an even but slow motion: the mean must exceed 7 m/s, which at 60 fps
            // is about 0.117 m a frame.
            Assert.True(mean > 7f / fps, $"{what} moves {mean * fps} m/s");
            for (int i = 0; i < steps.Count; i++)
                Assert.True(MathF.Abs(steps[i] - mean) <= 0.15f * mean, $"{what} at {fps} fps, frame {i}: step {steps[i]} against a mean of {mean}");
        }
    }

    [Fact]
    public void A_robot_put_somewhere_else_is_drawn_and_followed_there_at_once()
    {
        using var s = Sprinting(144f);
        var to = s.Position + new Vector3(60f, 0f, 0f);
        s.Robot.transform.position = to;
        s.Host.Step();
        // Blending across the 60 m would leave the robot metres away after one frame; 0.2 m leaves
        // room for that frame's own sprinting.
        Assert.True(Vector3.Distance(to, s.Robot.transform.drawnPosition) < 0.2f, $"drawn at {s.Robot.transform.drawnPosition}");
        Assert.True(Vector3.Distance(to, s.Orbit.transform.position) < 6f, $"camera at {s.Orbit.transform.position}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(60)]
    public void The_same_mouse_travel_turns_the_view_by_the_same_angle_however_many_frames_it_takes(int frames)
    {
        using var s = new RobotScene();
        s.Host.FrameDelta = 1f / 60f;
        s.Host.Step();
        Assert.True(Input.cursorCaptured);
        float start = s.Orbit.angleH;
        for (int i = 0; i < frames; i++)
        {
            s.Host.Context.Input.AddMouseMotion(new Vector2(600f / frames, 0f));
            s.Host.Step();
        }
        // Gives angleH time to come to rest before it is read.
        s.Host.StepSeconds(2f);
        // 600 pixels at the default sensitivity: what a slow hand turned before, 160 degrees.
        Assert.Equal(160f, s.Orbit.angleH - start, 160f * 0.02f);
    }

    [Fact]
    public void Sensitivity_and_inverted_pitch_come_from_the_preferences()
    {
        using var s = new RobotScene();
        s.Host.Step();
        var prefs = s.Host.Context.GetService<PrefsStore>();
        var input = s.Host.Context.Input;

        float yaw = s.Orbit.tempAngleH, pitch = s.Orbit.tempAngleV;
        input.AddMouseMotion(new Vector2(30f, 30f));
        s.Host.Step();
        // Reads tempAngleH, which takes the whole turn within the frame. 30 pixels give 8 degrees,
        // the same rate as 600 pixels for 160.
        Assert.Equal(8f, s.Orbit.tempAngleH - yaw, 3);
        Assert.Equal(8f, s.Orbit.tempAngleV - pitch, 3);

        prefs.SetInt(PointerLook.SensitivityKey, 250);
        prefs.SetInt(PointerLook.InvertYKey, 1);
        yaw = s.Orbit.tempAngleH;
        pitch = s.Orbit.tempAngleV;
        input.AddMouseMotion(new Vector2(30f, 6f));
        s.Host.Step();
        // At 250 % the 30 pixels give 8 × 2.5 = 20 degrees, and 6 pixels of pitch give 1.6 × 2.5 =
        // 4, negated by the inversion.
        Assert.Equal(20f, s.Orbit.tempAngleH - yaw, 3);
        Assert.Equal(-4f, s.Orbit.tempAngleV - pitch, 3);

        // Nonsense in the file: the default, and one warning however often it is read.
        prefs.SetInt(PointerLook.SensitivityKey, 0);
        yaw = s.Orbit.tempAngleH;
        input.AddMouseMotion(new Vector2(30f, 0f));
        // Two frames read the bad value twice, yet one warning is expected, and the motion must
        // count only once.
        s.Host.Step(2);
        Assert.Equal(8f, s.Orbit.tempAngleH - yaw, 3);
        Assert.Single(s.Host.LogSink.Messages(LogLevel.Warning), l => l.StartsWith("Mouse sensitivity 0 %"));
    }
}
