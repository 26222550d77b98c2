using System.Numerics;
using RotorMech.Engine;
using RotorMech.Game.Player;
using RotorMech.Game.SceneBuilders;
using RotorMech.Game.State;

namespace RotorMech.Game.Tests.Missions;

/// <summary>Mission 5, Air raid: the fighters met in the air with the helicopter form, flown with the mouse.</summary>
public sealed class AirRaidMissionTests : IDisposable
{
    readonly MissionPlayer p = new();

    public void Dispose() => p.Dispose();

    const float Clock = AirRaidMission.ClockSeconds;

    static GameObject[] Raiders() =>
        [.. Enumerable.Range(1, AirRaidMission.Raiders).Select(n => GameObject.Find(AirRaidMission.RaiderName + n)).OfType<GameObject>()];

    public static TheoryData<int, float> Runs()
    {
        var runs = new TheoryData<int, float>();
        foreach (int i in new[] { 31, 32, 36 }) runs.Add(i, i * 0.37f % 2.5f);
        return runs;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void Taken_into_the_air_the_fighters_are_shot_down_and_the_raid_is_won_and_paid(int seed, float wait)
    {
        p.Rig.Host.Context.Random.InitState(seed);
        // Mission 5 is the furthest unlocked: winning it unlocks the sixth.
        SaveData.Instance!.Level = 5;
        int coinsBefore = SaveData.Instance.Coins;
        p.TakeMission(5);
        float started = p.Time;
        Assert.Equal("Become the helicopter and down the fighters: 3 left", p.Rig.D.InstructionText!.text);
        var pilot = new HeliPilot(p.Rig.Host) { Arena = AirRaidMission.Home };
        // However long the player waits before taking off, the raid plays out differently and is won.
        p.Rig.Host.StepSeconds(wait);
        pilot.Morph();

        var seen = new List<string> { p.Rig.D.InstructionText!.text };
        var trace = new System.Text.StringBuilder();
        GameObject? foe = null;
        int frame = 0;
        try
        {
            while (Raiders().Length > 0)
            {
                Assert.True(p.Time - started < Clock, $"the raiders outlasted the clock\n{trace}");
                Assert.True(GameManager.Instance.GameStatus != GameManager.LostStatus, $"lost at {pilot.Jet.position}\n{trace}");
                foe = pilot.Choose(Raiders(), foe);
                // Once a second, for the failure message.
                if (++frame % 50 == 0) trace.AppendLine($"t{p.Time - started:F0} {foe.name} {foe.transform.position:F0} heli {pilot.Jet.position:F0} hp {pilot.Health.HP} {pilot.State} {pilot.Safety}");
                pilot.Attack(foe);
                if (seen[^1] != p.Rig.D.InstructionText!.text && GameManager.Instance.Objectives > 0) seen.Add(p.Rig.D.InstructionText.text);
            }
        }
        finally { pilot.Release(); }

        string coins = p.WaitForWin();
        // One instruction at a time, in order (two fighters downed in one frame skip one).
        string[] steps = ["Become the helicopter and down the fighters: 3 left", "2 fighters left", "Shoot down the last fighter"];
        Assert.Equal(seen, steps.Where(seen.Contains));
        // The quicker the win, the more it pays: 500 with half the clock left, 300 with a quarter,
        // else 150 (either of two at an edge, where the level's clock starts a little later).
        float took = p.Time - started;
        int paid = int.Parse(coins.Split(' ')[0].TrimStart('+'));
        int[] fits = took < 0.5f * Clock - 2f ? [500] : took < 0.5f * Clock + 2f ? [500, 300]
            : took < 0.75f * Clock - 2f ? [300] : took < 0.75f * Clock + 2f ? [300, 150] : [150];
        Assert.Contains(paid, fits);
        Assert.Equal(6, SaveData.Instance!.Level);
        Assert.Equal(coinsBefore + paid, SaveData.Instance.Coins);
        Assert.True(p.Rig.Host.LogSink.Contains(LogLevel.Info, "Level Activated "));
        Assert.True(p.Rig.Host.LogSink.Contains(LogLevel.Info, "Objectives 0"));
    }

    [Fact]
    public void Left_standing_at_its_marker_the_robot_cannot_reach_the_raiders_and_the_clock_runs_out()
    {
        p.TakeMission(5);
        float started = p.Time;
        Assert.True(p.Rig.Host.RunUntil(() => p.Rig.D.LevelFailed!.activeSelf, Clock + 10f), "no failure dialog");
        Assert.InRange(p.Time - started, Clock - 1f, Clock + 5f);
        Assert.Equal(AirRaidMission.Raiders, Raiders().Length);
        Assert.Equal(1, SaveData.Instance!.Level);
    }
}
