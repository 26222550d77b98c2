/*
 * Checks how a level's clock, rewards, unlocks and closing dialogs work out, with levels built by
 * Timed or Level and run in a ControllerRig. A test starts a level, moves the clock with
 * RunClockTo or steps the host, then reports a win or lets the time run out. A win unlocks and
 * saves at once, while coins are banked later, when the dialog shows them. Dialog, freeze and
 * advert follow after delays, so the checks depend on how much time has been stepped.
 */
using RotorMech.Engine;
using RotorMech.Engine.Packages.Ads;
using RotorMech.Game.Missions;
using RotorMech.Game.State;
using static RotorMech.Game.Tests.Missions.ControllerRig;

namespace RotorMech.Game.Tests.Missions;

public sealed class LevelResultTests
{
    static Level_Data Timed(int minutes, int seconds, params string[] instructions)
    {
        var level = Level(instructions);
        level.isTimeBased = true;
        level.Minutes = minutes;
        level.Seconds = seconds;
        return level;
    }

    /// <summary>
    /// The bounds are percentages of time left, not seconds, and both ends count as inside.
    /// </summary>
    static Reward_Data Bracket(int min, int max, params (RewardTypes type, int amount)[] rewards) =>
        new() { MinTime = min, MaxTime = max, RewardInfo = rewards.Select(r => new Reward_Info { RewardType = r.type, RewardAmount = r.amount }).ToArray() };

    [Fact]
    public void A_countdown_of_a_minute_and_a_half_turns_red_at_fifteen_seconds_and_loses_at_zero()
    {
        using var rig = new ControllerRig(() => [Timed(1, 30, "Reach the tower")]);
        rig.StartLevel(1);
        var label = rig.D.Timer_txt!;

        Assert.True(rig.D.Timer!.activeSelf);
        // The clock takes its first second at the start, so a limit of 90 seconds reads 01:29
        // straight away.
        Assert.Equal("01:29", label.text);
        // The fill is the seconds left over 370, not over the level's own 90.
        Assert.Equal(89f / 370f, rig.C.Timer_image!.fillAmount, 5);

        rig.RunClockTo("00:16");
        // The warning includes its limit: 16 seconds is still white and silent, 15 is red with the
        // countdown on.
        Assert.Equal(Color.white, label.color);
        Assert.False(rig.CountDown.activeSelf);
        rig.RunClockTo("00:15");
        Assert.Equal(Color.red, label.color);
        Assert.True(rig.CountDown.activeSelf);

        rig.RunClockTo("00:00");
        Assert.Equal(GameManager.LostStatus, Gm.GameStatus);
        Assert.False(rig.CountDown.activeSelf);
        Assert.Equal(Color.red, label.color);
        // The loss is decided at zero, but its dialog waits for a delay that is over within the
        // next 1.6 seconds.
        Assert.False(rig.D.LevelFailed!.activeSelf);
        rig.Host.StepSeconds(1.6f);
        Assert.True(rig.D.LevelFailed.activeSelf);
        // The clock stopped with the loss.
        rig.Host.StepSeconds(2f);
        Assert.Equal("00:00", label.text);
        Assert.Equal(0f, rig.C.LevelTime);
    }

    [Fact]
    public void Winning_in_the_warning_window_silences_the_warning_and_stops_the_clock_at_once()
    {
        using var rig = new ControllerRig(() => [Timed(0, 20, "Reach the tower")]);
        rig.StartLevel(1);
        rig.RunClockTo("00:10");
        Assert.True(rig.CountDown.activeSelf);

        Gm.TaskComplete();

        Assert.False(rig.CountDown.activeSelf);
        Assert.True(rig.C.TimerPaused);
        // A running clock would have reached about 00:05 by now, so an unchanged 00:10 proves that
        // it stopped.
        rig.Host.StepSeconds(5f);
        Assert.Equal("00:10", rig.D.Timer_txt!.text);
        Assert.Null(Gm.GameStatus);
    }

    [Fact]
    public void A_paused_countdown_holds_its_display()
    {
        using var rig = new ControllerRig(() => [Timed(2, 5, "a")]);
        rig.StartLevel(1);
        Assert.Equal("02:04", rig.D.Timer_txt!.text);

        Gm.PauseTimer();
        rig.Host.StepSeconds(3f);
        Assert.Equal("02:04", rig.D.Timer_txt.text);

        Gm.ResumeTimer();
        // Just over one second gives exactly one tick after the pause; the 0.05 leaves room for
        // frame rounding.
        rig.Host.StepSeconds(1.05f);
        Assert.Equal("02:03", rig.D.Timer_txt.text);
    }

    [Fact]
    public void Minutes_keep_all_their_digits()
    {
        using var rig = new ControllerRig(() => [Timed(125, 1, "a")]);
        rig.StartLevel(1);
        // 125 * 60 + 1 = 7501 seconds, less the first tick, is 7500. Minutes are not split into
        // hours.
        Assert.Equal("125:00", rig.D.Timer_txt!.text);
        // 7500 / 370 is far above 1, so the fill is held at full.
        Assert.Equal(1f, rig.C.Timer_image!.fillAmount);
    }

    /// <summary>
    /// A limit of zero, one of -5 seconds and one of -60 + 30 = -30 seconds are treated alike.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, -5)]
    [InlineData(-1, 30)]
    public void A_timed_level_without_a_limit_reads_zero_and_is_lost_at_once(int minutes, int seconds)
    {
        using var rig = new ControllerRig(() => [Timed(minutes, seconds, "a")]);
        rig.StartLevel(1);

        Assert.Equal("00:00", rig.D.Timer_txt!.text);
        Assert.Equal(0f, rig.C.LevelTime);
        Assert.Equal(GameManager.LostStatus, Gm.GameStatus);
        Assert.Contains("Level 1 runs against a countdown but has no time limit; it is lost at once", rig.Host.LogSink.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Brackets_apply_by_the_share_of_time_left_and_their_coins_are_banked_once_with_the_win()
    {
        using var rig = new ControllerRig(() =>
        {
            var level = Timed(1, 0, "Reach the tower");
            level.GiveReward = true;
            level.RewardLevels =
            [
                Bracket(50, 75, (RewardTypes.Coins, 100), (RewardTypes.Other, 7)),
                Bracket(75, 100, (RewardTypes.Coins, 250)),
                Bracket(76, 100, (RewardTypes.Coins, 1000)),
            ];
            return [level];
        });
        SaveData.Instance!.Coins = 5;
        rig.StartLevel(1);
        rig.RunClockTo("00:45");

        Gm.TaskComplete();

        // 45 of 60 seconds left is 75 percent. That lies in both 50 to 75 and 75 to 100, so both
        // brackets pay; the one from 76 does not.
        Assert.Equal(75f, rig.C.TimePerct);
        Assert.Equal(["Reward # 0-> 100 Coins", "Reward # 1-> 7 Other", "Reward # 0-> 250 Coins"],
            rig.Host.LogSink.Messages(LogLevel.Info).Where(m => m.StartsWith("Reward #", StringComparison.Ordinal)));
        // reward holds only the last amount applied, while EarnedCoins adds up the coins, 100 +
        // 250, and leaves out the 7 of the other type.
        Assert.Equal(250, rig.C.reward);
        Assert.Equal(350, rig.C.EarnedCoins);
        // The level is unlocked at once; the coins are banked with the dialog that shows them.
        Assert.Equal((5, 2), (SaveData.Instance.Coins, SaveData.Instance.Level));
        rig.Host.StepSeconds(1.1f);
        Assert.Equal("+350 coins", rig.D.RewardText!.text);
        // The 5 coins held before plus the 350 earned.
        Assert.Equal(355, SaveData.Instance.Coins);

        // What was saved is what the next run reads.
        SaveData.Instance = new SaveData();
        Kivo_SaveLoad.LoadProgress();
        Assert.Equal((355, 2), (SaveData.Instance.Coins, SaveData.Instance.Level));
    }

    [Theory]
    [InlineData(3, 30, 100f)]
    [InlineData(0, 0, 0f)]
    public void A_level_without_a_countdown_earns_the_full_time_bracket_and_one_without_a_limit_earns_none(int minutes, int coins, float percent)
    {
        using var rig = new ControllerRig(() =>
        {
            var level = Level("a");
            level.GiveReward = true;
            level.Minutes = minutes;
            // The second bracket would match 0 percent exactly, so earning nothing without a limit
            // shows that brackets are skipped altogether, not just missed.
            level.RewardLevels = [Bracket(100, 100, (RewardTypes.Coins, 30)), Bracket(0, 0, (RewardTypes.Coins, 1))];
            return [level];
        });
        rig.StartLevel(1);
        // Ten seconds pass without lowering the share, since no countdown runs.
        rig.Host.StepSeconds(10f);

        Gm.TaskComplete();

        Assert.Equal((percent, coins), (rig.C.TimePerct, rig.C.EarnedCoins));
        Assert.Equal(minutes == 0, rig.Host.LogSink.Contains(LogLevel.Warning, "Level 1 has no time limit, so none of its reward brackets applies"));
        Assert.True(rig.C.ResultDecided);
    }

    [Theory]
    [InlineData(3, 3, 4, true)]
    [InlineData(2, 3, 3, false)]
    public void Winning_the_highest_unlocked_level_unlocks_the_next_one_and_saves(int won, int unlocked, int after, bool saved)
    {
        using var rig = new ControllerRig(() => [Level("a"), Level("b"), Level("c")]);
        SaveData.Instance!.Level = unlocked;
        // Saves first, so there is a file to compare with and any later difference comes from the
        // win.
        Kivo_SaveLoad.SaveProgress();
        string path = Kivo_SaveLoad.GetSavePath();
        var before = File.ReadAllText(path);
        rig.StartLevel(won);

        Gm.TaskComplete();

        // Winning level 3 with 3 unlocked gives 4, although this scene has only three levels; the
        // number is not capped by the scene. Replaying level 2 leaves 3 as it is.
        Assert.Equal(after, SaveData.Instance.Level);
        Assert.Equal(saved, File.ReadAllText(path) != before);
    }

    [Fact]
    public void The_win_dialog_comes_after_its_delay_then_the_game_freezes_and_asks_for_an_interstitial()
    {
        using var rig = new ControllerRig(() => [Level("a")], c => c.GameWinDelay = 3f, frameDelta: 0.05f);
        rig.StartLevel(1);
        float won = rig.Host.Time;
        Gm.TaskComplete();
        Assert.Equal(2, SaveData.Instance!.Level);

        Assert.True(rig.Host.RunUntil(() => rig.D.LevelComplete!.activeSelf, 10f));
        // The range allows for whole frames of 0.05 seconds around the 3 second delay.
        Assert.InRange(rig.Host.Time - won, 2.95f, 3.1f);
        Assert.Equal(1f, Time.timeScale);
        Assert.Null(rig.Sdk.FullScreen);
        Assert.Equal(["Level Played 1"], rig.Host.LogSink.Messages(LogLevel.Info).Where(m => m.StartsWith("Level Played", StringComparison.Ordinal)));

        Assert.True(rig.Host.RunUntil(() => Time.timeScale == 0f, 10f));
        // The freeze and the advert come about 2 seconds after the dialog, so around 5 seconds
        // after the win.
        Assert.InRange(rig.Host.Time - won, 4.95f, 5.1f);
        Assert.Equal(FullScreenAdKind.Interstitial, rig.Sdk.FullScreen?.Kind);
        Assert.Contains("Show Ad Called ----------> Sequence ID : Gameplay", rig.Host.LogSink.Messages(LogLevel.Info));

        // It stays frozen behind the dialog, also once the ad is closed.
        rig.Host.StepSeconds(4f);
        Assert.True(rig.Sdk.FullScreen!.Close());
        rig.Host.StepSeconds(5f);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(rig.D.LevelComplete!.activeSelf);
    }

    [Fact]
    public void A_pause_during_the_win_delay_holds_the_dialog_until_the_game_resumes()
    {
        using var rig = new ControllerRig(() => [Level("a")], c => c.GameWinDelay = 2f);
        rig.StartLevel(1);
        Gm.TaskComplete();
        rig.Host.StepSeconds(1f);

        rig.C.PauseGame();
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(FullScreenAdKind.Interstitial, rig.Sdk.FullScreen?.Kind);
        // The delay runs on game time: these 5 seconds pass while the time scale is 0 and bring
        // the dialog no nearer.
        rig.Host.StepSeconds(5f);
        Assert.False(rig.D.LevelComplete!.activeSelf);

        rig.C.ResumeGame();
        Assert.Equal(1f, Time.timeScale);
        // One second of the delay ran before the pause, so 1.2 more is enough to pass 2.
        rig.Host.StepSeconds(1.2f);
        Assert.True(rig.D.LevelComplete.activeSelf);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(5, true)]
    [InlineData(8, true)]
    [InlineData(9, false)]
    public void The_third_sixth_and_ninth_win_of_a_run_show_the_offer(int winsBefore, bool offered)
    {
        using var rig = new ControllerRig(() => [Level("a")]);
        // The win adds one before the offer is decided, so 2, 5 and 8 become 3, 6 and 9 and show
        // it, while 3 and 9 become 4 and 10 and do not.
        Gm.levelplayed = winsBefore;
        rig.StartLevel(1);
        Gm.TaskComplete();
        rig.Host.StepSeconds(1.2f);

        Assert.Equal(winsBefore + 1, Gm.levelplayed);
        Assert.Equal(offered, rig.Offer.activeSelf);
    }
}
