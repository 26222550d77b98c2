/*
 * Plays mission 3 in three ways: won from the helicopter, fought in vain from the quay, and left
 * until the clock runs out. The winning run is repeated with different random seeds and waits; a
 * HeliPilot flies to the gate, then picks and attacks one drone after another until Swarm returns
 * none. Swarm is the shared measure of the fight, since it counts only drones not yet dead.
 */
using RotorMech.Engine;
using RotorMech.Game.Combat;
using RotorMech.Game.Content;
using RotorMech.Game.SceneBuilders;
using RotorMech.Game.State;

namespace RotorMech.Game.Tests.Missions;

/// <summary>Mission 3, Drone swarm: the swarm over the harbour shot down from the helicopter form, flown with the mouse.</summary>
public sealed class DroneMissionTests : IDisposable
{
    readonly MissionPlayer p = new();

    public void Dispose() => p.Dispose();

    const float Clock = DroneMission.ClockSeconds;

    /// <summary>
    /// Levels is indexed from zero, so mission 3 is entry 2. The list is built afresh on each call,
    /// which lets the loops below see it shrink.
    /// </summary>
    GameObject[] Swarm() =>
        [.. p.Rig.C.Levels[2].LevelObject!.GetComponentsInChildren<AiContorlar>().Where(a => !a.death).Select(a => a.gameObject)];

    public static TheoryData<int, float> Runs()
    {
        var runs = new TheoryData<int, float>();
        // Seeds 1, 2 and 3 give waits of 0.37, 0.74 and 1.11 seconds. The remainder keeps waits
        // under 2.5 seconds and only takes effect from seed 7, where 2.59 would become 0.09.
        foreach (int i in new[] { 1, 2, 3 }) runs.Add(i, i * 0.37f % 2.5f);
        return runs;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void Flown_out_as_the_helicopter_the_swarm_is_shot_down_and_the_mission_won_and_paid(int seed, float wait)
    {
        // Seeded before the mission is taken, so that random draws made while it is set up follow
        // the seed too.
        p.Rig.Host.Context.Random.InitState(seed);
        foreach (var name in CombatArenaScene.FreeRoamCombat) GameObject.Find(name)!.SetActive(false);
        SaveData.Instance!.Level = 3;
        int coinsBefore = SaveData.Instance.Coins;
        p.TakeMission(3);
        float started = p.Time;
        Assert.Equal("Become the helicopter and fly to the harbour", p.Rig.D.InstructionText!.text);
        // The swarm comes with the mission's first frame.
        p.Rig.Host.Step();
        Assert.Equal(DroneMission.Enemies, Swarm().Length);
        var pilot = new HeliPilot(p.Rig.Host) { Arena = Hazards.BasinCentre, ArenaRadius = 60f };
        // However long the player waits before taking off, the fight plays out differently and is won.
        p.Rig.Host.StepSeconds(wait);
        pilot.Morph();

        var trace = new System.Text.StringBuilder();
        int frame = 0;
        try
        {
            int objectives = GameManager.Instance.Objectives;
            // Reaching the gate shows as a change in the objective count. The loop does not step
            // the host itself and relies on FlyToward to move time on; the 40 seconds include the
            // wait before take-off.
            while (GameManager.Instance.Objectives == objectives)
            {
                Assert.True(p.Time - started < 40f, $"never reached the gate (at {pilot.Jet.position})");
                pilot.FlyToward(DroneMission.Gate);
            }
            Assert.Equal("Shoot down the swarm: 6 left", p.Rig.D.InstructionText!.text);
            GameObject? foe = null;
            while (Swarm().Length > 0)
            {
                Assert.True(p.Time - started < Clock, $"the swarm outlasted the clock\n{trace}");
                Assert.True(GameManager.Instance.GameStatus != GameManager.LostStatus, $"lost at {pilot.Jet.position}\n{trace}");
                // The previous target is handed back in, so the choice can take into account which
                // drone was already being attacked.
                foe = pilot.Choose(Swarm(), foe);
                // Once a second, for the failure message.
                if (++frame % 50 == 0) trace.AppendLine($"t{p.Time - started:F0} {foe.name} {foe.transform.position:F0} heli {pilot.Jet.position:F0} hp {pilot.Health.HP} {pilot.State} {pilot.Safety}");
                pilot.Attack(foe);
            }
        }
        finally { pilot.Release(); }

        string coins = p.WaitForWin();
        float took = p.Time - started;
        // A label such as "+450 coins" is cut at the space and loses its plus sign, leaving 450.
        int paid = int.Parse(coins.Split(' ')[0].TrimStart('+'));
        // The reward steps down at half and at three quarters of the clock. The time is read only
        // after the win has been waited for, so within two seconds of a step either amount is
        // accepted: with a 100 second clock, 47 seconds must pay 450, while 51 may pay 450 or 250.
        int[] fits = took < 0.5f * Clock - 2f ? [450] : took < 0.5f * Clock + 2f ? [450, 250]
            : took < 0.75f * Clock - 2f ? [250] : took < 0.75f * Clock + 2f ? [250, 120] : [120];
        Assert.Contains(paid, fits);
        Assert.True(pilot.Health.HP < Content.HeliFormPrefab.HitPoints, "the swarm fought back");
        Assert.Equal(4, SaveData.Instance.Level);
        Assert.Equal(coinsBefore + paid, SaveData.Instance.Coins);
        Assert.True(p.Rig.Host.LogSink.Contains(LogLevel.Info, "Level Activated "));
        Assert.True(p.Rig.Host.LogSink.Contains(LogLevel.Info, "Objectives 0"));
    }

    [Fact]
    public void Fought_from_the_quay_with_the_robot_s_blaster_the_swarm_stays_out_of_reach()
    {
        foreach (var name in CombatArenaScene.FreeRoamCombat) GameObject.Find(name)!.SetActive(false);
        p.TakeMission(3);
        p.Rig.Host.Step();
        // The robot flies there on its own jets and lands on the north quay under the swarm.
        var quay = Hazards.BasinCentre + new System.Numerics.Vector3(0f, 0f, Hazards.BasinSize.Y / 2f + 5f);
        p.FlyTo(quay + new System.Numerics.Vector3(0f, 0f, 3f));
        p.WalkTo(quay, within: 2f);
        var nearest = Swarm().MinBy(d => System.Numerics.Vector3.Distance(d.transform.position, MissionPlayer.Position))!;
        Assert.False(p.TryDestroy(nearest, seconds: 20f), "a drone fell to the blaster from the quay");
        Assert.Equal(DroneMission.Enemies, Swarm().Length);
        Assert.True(GamePlayRig.Player.GetComponent<DamageManager>()!.HP < PlayerHealthScene.RobotHitPoints, "the swarm did not fire on the robot");
    }

    [Fact]
    public void Left_standing_at_its_marker_the_clock_runs_out_and_the_mission_fails()
    {
        p.TakeMission(3);
        float started = p.Time;
        Assert.True(p.Rig.Host.RunUntil(() => p.Rig.D.LevelFailed!.activeSelf, Clock + 10f), "no failure dialog");
        // Bounded on both sides, so a mission that fails early for another reason does not pass as
        // a timeout.
        Assert.InRange(p.Time - started, Clock - 1f, Clock + 5f);
        Assert.Equal(DroneMission.Enemies, Swarm().Length);
        Assert.Equal(1, SaveData.Instance!.Level);
    }
}
