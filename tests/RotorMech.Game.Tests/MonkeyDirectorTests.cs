/*
 * Runs the monkey director against a real mission in a headless play rig and checks how that
 * mission ends. Each test starts level 1, then lets ActUntilTheDialog call the director frame
 * after frame with a fixed roll until the result dialog shows. The tests then read the failed and
 * complete panels, and count a log message that would show the mission had been lost more than
 * once.
 */
using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Game.Soak;
using RotorMech.Game.State;
using RotorMech.Game.Tests.Missions;

namespace RotorMech.Game.Tests;

public sealed class MonkeyDirectorTests : IDisposable
{
    /// <summary>
    /// Must match the logged text exactly, since the tests expect a count of zero and a misspelt
    /// message would also count zero.
    /// </summary>
    const string Repeated = "Game loose being called multiple times !";

    /// <summary>Every roll lands in the director's "fail the mission" band.</summary>
    sealed class FailRoll : Random
    {
        public override double NextDouble() => 0.75;
    }

    readonly GamePlayRig rig = new();
    readonly MonkeyDirector director = new();
    readonly Monkey monkey = new(seed: 1, seconds: 1);

    public void Dispose() => rig.Dispose();

    /// <summary>The director acts every few frames until the result dialog is up.</summary>
    void ActUntilTheDialog()
    {
        // The director acts inside the condition, so it keeps rolling "fail" while an earlier
        // failure is still waiting for its dialog.
        Assert.True(rig.Host.RunUntil(() =>
        {
            director.Act(rig.Host.Context, new FailRoll(), monkey);
            return rig.C.ResultShown;
        }, 8f), "no result dialog");
    }

    [Fact]
    public void The_monkey_fails_a_mission_once_and_waits_out_its_failure_delay()
    {
        rig.StartLevel(1);
        ActUntilTheDialog();

        Assert.True(rig.D.LevelFailed!.activeSelf);
        Assert.Equal(0, rig.Host.LogSink.Count(Repeated));
    }

    [Fact]
    public void The_monkey_can_still_lose_a_mission_whose_win_is_on_its_way()
    {
        rig.StartLevel(1);
        while (GameManager.Instance.Objectives > 0) GameManager.Instance.TaskComplete();
        // With no objectives left the win is pending but its dialog is not up, so the failure has
        // to overtake it.
        ActUntilTheDialog();

        Assert.True(rig.D.LevelFailed!.activeSelf);
        Assert.False(rig.D.LevelComplete!.activeSelf);
        Assert.Equal(0, rig.Host.LogSink.Count(Repeated));
    }
}
