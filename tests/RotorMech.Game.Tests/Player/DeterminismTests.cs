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
            Assert.True(first[i].pos == second[i].pos && first[i].rot == second[i].rot,
                $"frame {i}: {first[i].pos} vs {second[i].pos}");
        }
    }
}
