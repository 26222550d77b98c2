using System.Numerics;
using RotorMech.Engine;
using RotorMech.Game.Combat;
using RotorMech.Game.SceneBuilders;
using RotorMech.Game.State;

namespace RotorMech.Game.Tests.Missions;

/// <summary>Mission 6, Final assault, played with the keys and the mouse.</summary>
public sealed class AssaultMissionTests : IDisposable
{
    readonly MissionPlayer p = new();

    public void Dispose() => p.Dispose();

    [Fact]
    public void Flown_in_by_the_gate_the_targets_shot_then_the_big_robot_it_is_won_and_paid()
    {
        foreach (var name in CombatArenaScene.FreeRoamCombat) GameObject.Find(name)!.SetActive(false);
        SaveData.Instance!.Level = 6;
        p.TakeMission(6);
        float started = p.Time;
        p.FlyTo(AssaultMission.Gate + new Vector3(-2f, 0f, 0f));
        p.WalkTo(AssaultMission.Gate, within: 1.5f);
        Assert.Equal("Shoot the radar targets on the tower and the hangars: 3 left", p.Rig.D.InstructionText!.text);

        // The tower's target from the apron west of it, the hangars' from across the base.
        p.WalkTo(new Vector3(92f, 0f, 20f));
        p.Destroy(GameObject.Find("Radar Target 1")!);
        p.WalkTo(new Vector3(100f, 0f, -8f));
        p.Destroy(GameObject.Find("Radar Target 2")!);
        p.Destroy(GameObject.Find("Radar Target 3")!);
        var big = GameObject.Find(AssaultMission.BigRobotName)!;
        p.Destroy(big);

        string coins = p.WaitForWin();
        Assert.True(GamePlayRig.Player.GetComponent<DamageManager>()!.HP < PlayerHealthScene.RobotHitPoints / 2, "the big robot's rockets told");
        Assert.True(p.Time - started < 75f, $"took {p.Time - started} s");
        Assert.Equal("+600 coins", coins);
        // The last mission won: the record counts past it.
        Assert.Equal(7, SaveData.Instance.Level);
        Assert.True(p.Rig.Host.LogSink.Contains(LogLevel.Info, "Objectives 0"));
    }

    [Fact]
    public void Left_standing_at_its_marker_the_clock_runs_out_and_the_mission_fails()
    {
        p.TakeMission(6);
        Assert.True(p.Rig.Host.RunUntil(() => p.Rig.D.LevelFailed!.activeSelf, 150f + 10f), "no failure dialog");
        Assert.Equal(1, SaveData.Instance!.Level);
    }
}
