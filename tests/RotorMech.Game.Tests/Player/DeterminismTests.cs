/*
 * Checks that the simulation repeats itself exactly, from scripted input and from a recording.
 * Play runs a fixed script in a fresh scene and returns the pose after each stepped frame, and the
 * first test compares two such traces. The second records keys and mouse at uneven frame times,
 * replays the text in another new scene and compares the final state. Both also require real
 * movement, since a robot that stood still would match trivially.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Input;

namespace RotorMech.Game.Tests.Player;

public class DeterminismTests
{
    /// <summary>Walks, sprints, jumps and flies on a fixed script; returns where the robot was.</summary>
    static List<(Vector3 pos, Quaternion rot)> Play()
    {
        using var s = new RobotScene();
        var trace = new List<(Vector3, Quaternion)>();
        void Run(int frames)
        {
            // Frames are traced just here, so the trace holds 50 + 40 + 40 + 60 + 30 = 220 poses,
            // the same number in each run.
            for (int i = 0; i < frames; i++) { s.Host.Step(); trace.Add((s.Position, s.Robot.transform.rotation)); }
        }
        s.Stick(0.3f, 1f);
        Run(50);
        s.Hold(KeyCode.LeftShift, true);
        Run(40);
        s.Tap(KeyCode.Space);
        Run(40);
        s.Hold(KeyCode.LeftShift, false);
        s.Tap(KeyCode.F);
        Run(60);
        s.Stick(0f, 0f);
        Run(30);
        return trace;
    }

    [Fact]
    public void The_same_script_moves_the_robot_the_same_way_twice()
    {
        var first = Play();
        var second = Play();
        Assert.Equal(first.Count, second.Count);
        Assert.True(Vector3.Distance(first[0].pos, first[^1].pos) > 5f, "the script should move the robot");
        for (int i = 0; i < first.Count; i++)
        {
            // Compared without tolerance: a tiny difference in one frame can grow later, and the
            // message names the first frame that differs.
            Assert.True(first[i].pos == second[i].pos && first[i].rot == second[i].rot,
                $"frame {i}: {first[i].pos} vs {second[i].pos}");
        }
    }

    [Fact]
    public void A_recorded_run_replayed_from_the_same_start_ends_in_the_same_state()
    {
        string recording;
        int frames;
        (Vector3, Quaternion, float) end;
        using (var s = new RobotScene())
        {
            var rec = s.Host.RecordInput();
            var keys = s.Host.Context.Input;
            // A real window's frames are uneven: the recording keeps each one's time.
            float[] times = [1f / 60f, 1f / 144f, 1f / 75f, 0.033f];
            // The counter is shared by all the Run calls, so the four frame times keep cycling.
            // After 40 + 30 frames the next one uses index 70 % 4 = 2, which is 1/75 s.
            int n = 0;
            void Run(int count) { for (int i = 0; i < count; i++) { s.Host.FrameDelta = times[n++ % times.Length]; s.Host.Step(); } }
            keys.SetKey(KeyCode.W, true);
            Run(40);
            keys.AddMouseMotion(new Vector2(200f, 0f));
            keys.SetKey(KeyCode.LeftShift, true);
            Run(30);
            keys.SetKey(KeyCode.LeftShift, false);
            keys.SetKey(KeyCode.Space, true);
            Run(2);
            keys.SetKey(KeyCode.Space, false);
            Run(40);
            keys.AddMouseMotion(new Vector2(-50f, 20f));
            keys.SetKey(KeyCode.W, false);
            Run(20);
            // The recording is stopped before its text and frame count are read, and the end state
            // is taken with no step in between, so all three describe the same moment.
            rec.Stop();
            recording = rec.Text;
            frames = rec.Frames;
            end = (s.Position, s.Robot.transform.rotation, s.Orbit.angleH);
        }

        using (var s = new RobotScene())
        {
            var start = s.Position;
            s.Host.FrameDelta = 1f; // never used: the replay runs on the recording's clock
            var player = s.Host.PlayInput(recording);
            while (!player.RecordingEnded) s.Host.Step();
            // An equal frame count shows that the replay stepped once per recorded frame. A
            // different count would leave the end states taken at different times.
            Assert.Equal(frames, player.FramesPlayed);
            Assert.True(Vector3.Distance(start, s.Position) > 3f, "the recording should move the robot");
            Assert.True(end == (s.Position, s.Robot.transform.rotation, s.Orbit.angleH), $"{end} against {(s.Position, s.Robot.transform.rotation, s.Orbit.angleH)}");
        }
    }
}
