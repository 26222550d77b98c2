/*
 * Plays mission 4 through a MissionPlayer, which xUnit makes anew for each test. One test walks to
 * the corner, destroys both guards and then the brute, checking the instruction between the steps
 * and the payout, saved level and log at the end. The other only takes the mission and waits for
 * the failure dialog.
 */
using RotorMech.Engine;
using RotorMech.Game.SceneBuilders;
using RotorMech.Game.State;

namespace RotorMech.Game.Tests.Missions;

/// <summary>Mission 4, Stop the brute, played with the keys and the mouse.</summary>
public sealed class BruteMissionTests : IDisposable
{
    readonly MissionPlayer p = new();

    public void Dispose() => p.Dispose();

    [Fact]
    public void Up_the_avenue_the_guards_then_the_brute_it_is_won_and_paid()
    {
        foreach (var name in CombatArenaScene.FreeRoamCombat) GameObject.Find(name)!.SetActive(false);
        // The win is expected to move this saved level from 4 to 5, so it is set before the
        // mission is taken.
        SaveData.Instance!.Level = 4;
        p.TakeMission(4);
        float started = p.Time;
        p.WalkTo(BruteMission.Corner, within: 2f);
        Assert.Equal("Destroy the brute's guards: 2 left", p.Rig.D.InstructionText!.text);
        p.Destroy(GameObject.Find("Brute Guard 1")!);
        p.Destroy(GameObject.Find("Brute Guard 2")!);
        // A robot reports as it falls, a moment after its last hit.
        Assert.True(p.Rig.Host.RunUntil(() => p.Rig.D.InstructionText!.text == "Stop the brute", 3f));
        p.Destroy(GameObject.Find(BruteMission.BruteName)!, approachBeyond: 22f);

        string coins = p.WaitForWin();
        Assert.True(p.Time - started < 75f, $"took {p.Time - started} s");
        Assert.Equal("+500 coins", coins);
        Assert.Equal(5, SaveData.Instance.Level);
        Assert.True(p.Rig.Host.LogSink.Contains(LogLevel.Info, "Objectives 0"));
    }

    [Fact]
    public void Left_standing_at_its_marker_the_clock_runs_out_and_the_mission_fails()
    {
        p.TakeMission(4);
        // The wait allows 160 simulated seconds.
        Assert.True(p.Rig.Host.RunUntil(() => p.Rig.D.LevelFailed!.activeSelf, 150f + 10f), "no failure dialog");
        Assert.Equal(1, SaveData.Instance!.Level);
    }
}
