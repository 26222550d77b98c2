using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Input;
using RotorMech.Game.SceneBuilders;
using RotorMech.Game.State;

namespace RotorMech.Game.Tests.Missions;

/// <summary>Mission 2, Clear the yard, played with the keys and the mouse.</summary>
public sealed class YardMissionTests : IDisposable
{
    readonly MissionPlayer p = new();

    public void Dispose() => p.Dispose();

    static GameObject Gunner(int n) => GameObject.Find("Yard Robot " + n)!;

    [Fact]
    public void Walked_to_the_yard_scanned_and_fought_through_its_lanes_it_is_won_and_paid()
    {
        foreach (var name in CombatArenaScene.FreeRoamCombat) GameObject.Find(name)!.SetActive(false);
        // Mission 2 is the furthest unlocked: winning it unlocks the third.
        SaveData.Instance!.Level = 2;
        int coinsBefore = SaveData.Instance.Coins;
        p.TakeMission(2);
        float started = p.Time;
        p.WalkTo(YardMission.Gate, within: 2f);
        Assert.Equal("Scan with the sonar and destroy the robots: 3 left", p.Rig.D.InstructionText!.text);
        p.Devices.TapKey(KeyCode.Q);

        // Down the lane between the first and second columns, then the middle row's gap.
        p.WalkTo(new Vector3(38.5f, 0f, -24f));
        p.WalkTo(new Vector3(38.5f, 0f, -33.5f));
        p.Destroy(Gunner(1));
        // East along the lane between the rows, then the east lane's gunner.
        p.WalkTo(new Vector3(46f, 0f, -42.5f));
        p.WalkTo(new Vector3(52.2f, 0f, -42.5f));
        p.Destroy(Gunner(2));
        // South to the lane by the wall, and the last one.
        p.WalkTo(new Vector3(52.2f, 0f, -53f));
        p.Destroy(Gunner(3));

        string coins = p.WaitForWin();
        Assert.True(GamePlayRig.Player.GetComponent<RotorMech.Game.Combat.DamageManager>()!.HP < PlayerHealthScene.RobotHitPoints, "the yard fought back");
        float took = p.Time - started;
        Assert.True(took < 60f, $"took {took} s: the best bracket pays for a clearance in the first half of the clock");
        Assert.Equal("+400 coins", coins);
        Assert.Equal(3, SaveData.Instance!.Level);
        Assert.Equal(coinsBefore + 400, SaveData.Instance.Coins);
        Assert.True(p.Rig.Host.LogSink.Contains(LogLevel.Info, "Level Activated "));
        Assert.True(p.Rig.Host.LogSink.Contains(LogLevel.Info, "Objectives 0"));
    }

    [Fact]
    public void Left_standing_at_its_marker_the_clock_runs_out_and_the_mission_fails()
    {
        p.TakeMission(2);
        Assert.True(p.Rig.Host.RunUntil(() => p.Rig.D.LevelFailed!.activeSelf, 2f * 60f + 10f), "no failure dialog");
        Assert.Equal(1, SaveData.Instance!.Level);
        Assert.True(p.Rig.C.currentLevel == 2);
    }
}
