using RotorMech.Engine;
using RotorMech.Game.SceneBuilders;
using RotorMech.Game.State;

namespace RotorMech.Game.Tests.Missions;

/// <summary>Mission 5, Air raid, flown with the keys and the mouse.</summary>
public sealed class AirRaidMissionTests : IDisposable
{
    readonly MissionPlayer p = new();

    public void Dispose() => p.Dispose();

    [Fact]
    public void The_three_gates_flown_under_the_fighter_s_fire_it_is_won_and_paid()
    {
        foreach (var name in CombatArenaScene.FreeRoamCombat) GameObject.Find(name)!.SetActive(false);
        SaveData.Instance!.Level = 5;
        p.TakeMission(5);
        float started = p.Time;
        for (int i = 0; i < AirRaidMission.Gates.Length; i++)
        {
            int left = AirRaidMission.Gates.Length - i - 1;
            p.FlyThrough(AirRaidMission.Gates[i], () => GameManager.Instance.Objectives == left);
        }
        string coins = p.WaitForWin();
        Assert.True(p.Time - started < 30f, $"took {p.Time - started} s: the best bracket pays for the first half of the clock");
        Assert.Equal("+500 coins", coins);
        Assert.Equal(6, SaveData.Instance.Level);
        Assert.True(p.Rig.Host.LogSink.Contains(LogLevel.Info, "Objectives 0"));
    }

    [Fact]
    public void Left_standing_at_its_marker_it_is_lost_to_the_clock_or_the_fighter()
    {
        p.TakeMission(5);
        Assert.True(p.Rig.Host.RunUntil(() => p.Rig.D.LevelFailed!.activeSelf, 60f + 10f), "no failure dialog");
        Assert.Equal(1, SaveData.Instance!.Level);
    }
}
