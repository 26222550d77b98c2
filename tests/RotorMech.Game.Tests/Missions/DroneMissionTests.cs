using System.Numerics;
using RotorMech.Engine;
using RotorMech.Game.Combat;
using RotorMech.Game.SceneBuilders;
using RotorMech.Game.State;

namespace RotorMech.Game.Tests.Missions;

/// <summary>Mission 3, Drone swarm, played with the keys and the mouse from the harbour's quay.</summary>
public sealed class DroneMissionTests : IDisposable
{
    readonly MissionPlayer p = new();

    public void Dispose() => p.Dispose();

    [Fact]
    public void Flown_to_the_quay_and_the_drones_shot_down_from_it_it_is_won_and_paid()
    {
        foreach (var name in CombatArenaScene.FreeRoamCombat) GameObject.Find(name)!.SetActive(false);
        SaveData.Instance!.Level = 3;
        p.TakeMission(3);
        float started = p.Time;
        // The harbour is a long run: the robot flies there, over the yard and onto the quay.
        p.FlyTo(DroneMission.Quay - new Vector3(0f, 0f, -3f));
        p.WalkTo(DroneMission.Quay, within: 2f);
        Assert.Equal("Shoot down the drones over the water: 4 left", p.Rig.D.InstructionText!.text);

        var drones = EngineObject.FindObjectsOfType<AiContorlar>().Select(a => a.gameObject).OrderBy(d => Vector3.Distance(d.transform.position, MissionPlayer.Position)).ToArray();
        Assert.Equal(4, drones.Length);
        foreach (var d in drones) p.Destroy(d);

        string coins = p.WaitForWin();
        Assert.True(GamePlayRig.Player.GetComponent<DamageManager>()!.HP < PlayerHealthScene.RobotHitPoints, "the drones fought back");
        Assert.True(p.Time - started < 60f, $"took {p.Time - started} s");
        Assert.Equal("+450 coins", coins);
        Assert.Equal(4, SaveData.Instance.Level);
        Assert.True(p.Rig.Host.LogSink.Contains(LogLevel.Info, "Objectives 0"));
    }

    [Fact]
    public void Left_standing_at_its_marker_the_clock_runs_out_and_the_mission_fails()
    {
        p.TakeMission(3);
        Assert.True(p.Rig.Host.RunUntil(() => p.Rig.D.LevelFailed!.activeSelf, 120f + 10f), "no failure dialog");
        Assert.Equal(1, SaveData.Instance!.Level);
    }
}
