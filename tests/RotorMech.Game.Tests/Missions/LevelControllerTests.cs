/*
 * Follows a mission from its start to its result through a ControllerRig, whose callback builds
 * the levels. A test calls StartLevel, reports through Gm with TaskComplete or GameLoose, steps
 * the host so that delayed dialogs can appear, then reads the dialogs, the log and the save data.
 * The order of calls matters: without a start the player is roaming and task reports advance
 * nothing. After a win is decided a loss can still change which dialog comes up, but only until
 * one is shown.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Services;
using RotorMech.Game.Missions;
using RotorMech.Game.State;
using static RotorMech.Game.Tests.Missions.ControllerRig;

namespace RotorMech.Game.Tests.Missions;

public sealed class LevelControllerTests
{
    [Fact]
    public void Starting_a_level_hides_the_dialogs_places_its_items_and_keeps_only_its_own_content()
    {
        Level_Data one = null!, two = null!;
        GameObject crate = null!;
        // The rig calls back for its levels, so the objects are made in there and kept in outer
        // variables for the checks below.
        using var rig = new ControllerRig(() =>
        {
            one = Level("a");
            two = Level("Reach the tower", "Come back");
            crate = new GameObject("Crate");
            var spawn = new GameObject("Spawn").transform;
            spawn.SetPositionAndRotation(new Vector3(4, 0, 9), Quaternion.CreateFromYawPitchRoll(1f, 0, 0));
            two.Items = [new ItemSpawner { Item = crate, SpawnPoint = spawn }];
            return [one, two];
        });
        Assert.Equal(0, rig.C.currentLevel);
        // The final dialog is up before the start, so finding it hidden afterwards shows that the
        // start did it.
        Assert.True(rig.D.FinalComplete!.activeSelf);

        rig.StartLevel(2);

        Assert.Equal(2, rig.C.currentLevel);
        // The level not chosen is destroyed, not merely hidden, so nothing may use its objects
        // after a start.
        Assert.False(one.LevelObject!.IsAlive);
        Assert.True(two.LevelObject!.activeSelf);
        var d = rig.D;
        Assert.All(new[] { d.LevelComplete, d.FinalComplete, d.LevelFailed, d.GameExit, d.LoadingScreen, d.PauseMenu, d.HelpScreen }, g => Assert.False(g!.activeSelf));
        Assert.Equal(new Vector3(4, 0, 9), crate.transform.position);
        // The dot product of two unit quaternions is 1 when they hold the same rotation; four
        // decimals leave room for rounding.
        Assert.Equal(1f, Quaternion.Dot(Quaternion.CreateFromYawPitchRoll(1f, 0, 0), crate.transform.rotation), 4);
        // Both objectives are still open, yet FinishCount is already 1: it moves on when an
        // objective is handed out, not when it is reported done.
        Assert.Equal((2, 2, 1), (Gm.Objectives, rig.C.ObjectivesLeft, rig.C.FinishCount));
        Assert.Equal("Reach the tower", rig.Instruction);
        Assert.False(d.Timer!.activeSelf);
        Assert.True(rig.Host.LogSink.Contains(LogLevel.Info, "Level Activated "));
    }

    [Fact]
    public void Objectives_come_one_at_a_time_with_their_finish_points_and_the_last_task_wins()
    {
        Level_Data level = null!;
        // The second text starts with a dash. It is shown without the dash, and no finish point is
        // up while that objective runs.
        using var rig = new ControllerRig(() => [level = Level("Reach the gate", "-Find the wreck", "Reach the pad")]);
        rig.StartLevel(1);
        var finish = level.Objectives.Select(o => o.FinishPoint).ToArray();
        // Reads the finish points afresh at each call and counts a missing one as not shown.
        bool[] Shown() => finish.Select(f => f is not null && f.activeSelf).ToArray();

        Assert.Equal([true, false, false], Shown());
        Assert.Equal("Reach the gate", rig.Instruction);

        Gm.TaskComplete();
        Assert.Equal([false, false, false], Shown());
        Assert.Equal("Find the wreck", rig.Instruction);

        Gm.TaskComplete();
        Assert.Equal([false, false, true], Shown());
        Assert.Equal("Reach the pad", rig.Instruction);
        Assert.False(rig.C.ResultDecided);

        Gm.TaskComplete();
        Assert.Equal([false, false, false], Shown());
        // FinishCount ends at 3 for three objectives, not 4, because the last report has no
        // further objective to hand out.
        Assert.Equal((0, 3), (Gm.Objectives, rig.C.FinishCount));
        Assert.True(rig.C.ResultDecided);
        Assert.False(rig.Music.activeSelf);
    }

    [Theory]
    [InlineData("no objectives")]
    [InlineData("unwritten instructions")]
    [InlineData("rewards off")]
    public void Definition_problems_are_logged_once_each_and_play_goes_on(string problem)
    {
        Level_Data level = null!;
        using var rig = new ControllerRig(() =>
        {
            level = problem switch
            {
                "no objectives" => Level(),
                "unwritten instructions" => Level("Go", "", "Stop", ""),
                _ => Level("Go"),
            };
            // Only the unwritten level asks for rewards it does not define.
            level.GiveReward = problem == "unwritten instructions";
            return [level];
        });
        // The warnings take their level number from Gm.CurrentLevel, not from the level started:
        // level 1 runs here and they say 5. Objectives are numbered from 1, so the empty texts at
        // indexes 1 and 3 are reported as 2 and 4.
        Gm.CurrentLevel = 5;
        var log = rig.Host.LogSink;

        rig.StartLevel(1);

        string[] warnings = problem == "unwritten instructions"
            ? ["Please write insctruction for Level->5 Objective->2 in the inspector !", "Please write insctruction for Level->5 Objective->4 in the inspector !"]
            : [];
        string[] errors = problem switch
        {
            "no objectives" => ["No Objectives have been defined in the inspector !"],
            "unwritten instructions" => ["No Rewards have been defined in the inspector !"],
            _ => [],
        };
        Assert.Equal(warnings, log.Messages(LogLevel.Warning));
        Assert.Equal(errors, log.Messages(LogLevel.Error));
        // Unwritten instructions still count as objectives, so the level with two empty texts
        // needs all four reports.
        Assert.Equal(level.Objectives.Length, Gm.Objectives);
        Assert.Equal(level.Objectives.Length > 0 ? "Go" : "", rig.Instruction);

        // The win's own reward check has its own wording.
        for (int i = 0; i < level.Objectives.Length; i++) Gm.TaskComplete();
        // The loop sends nothing for a level without objectives, and such a level still needs one
        // report to be decided.
        if (level.Objectives.Length == 0) Gm.TaskComplete();
        Assert.True(rig.C.ResultDecided);
        string[] winErrors = problem == "unwritten instructions" ? ["No rewards have been defined in the inspector !"] : [];
        // The start's error stays in the log and the win adds its own, so the rewards problem
        // appears twice, differing only in the capital letter.
        Assert.Equal(errors.Concat(winErrors), log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_level_without_objectives_is_decided_by_its_first_report()
    {
        using var rig = new ControllerRig(() => [Level()]);
        rig.StartLevel(1);

        Gm.TaskComplete();

        // The start logs this text as an error; the first report logs the same text as a warning.
        Assert.Contains("No Objectives have been defined in the inspector !", rig.Host.LogSink.Messages(LogLevel.Warning));
        Assert.True(rig.C.ResultDecided);
        rig.Host.StepSeconds(1.2f);
        Assert.True(rig.D.LevelComplete!.activeSelf);
    }

    [Fact]
    public void A_loss_with_nothing_left_open_runs_the_win_steps_then_shows_the_failure_dialog()
    {
        using var rig = new ControllerRig(() =>
        {
            // With no objectives the count of open ones is zero, which is what sends the loss
            // through the win steps.
            var level = Level();
            level.GiveReward = true;
            level.Minutes = 1;
            // The level has no countdown, so its time share is 100 and falls within this bracket.
            level.RewardLevels = [new Reward_Data { MinTime = 0, MaxTime = 100, RewardInfo = [new Reward_Info { RewardType = RewardTypes.Coins, RewardAmount = 40 }] }];
            return [level];
        });
        rig.StartLevel(1);
        int levelBefore = SaveData.Instance!.Level;

        Gm.GameLoose(0);

        // The reward is worked out and logged even for a loss; only the banking, checked below, is
        // held back.
        Assert.Contains("Reward # 0-> 40 Coins", rig.Host.LogSink.Messages(LogLevel.Info));
        rig.Host.StepSeconds(3.8f);
        Assert.True(rig.D.LevelFailed!.activeSelf);
        Assert.False(rig.D.LevelComplete!.activeSelf);
        // A loss banks nothing: no coins, no level, no win counted.
        Assert.Equal((0, levelBefore, 0), (SaveData.Instance.Coins, SaveData.Instance.Level, Gm.levelplayed));
        // By 3.8 seconds the freeze that follows the dialog has come too.
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void Reports_after_the_outcome_start_no_second_result()
    {
        using var rig = new ControllerRig(() =>
        {
            var level = Level("a", "b");
            level.GiveReward = true;
            level.Minutes = 1;
            level.RewardLevels = [new Reward_Data { MinTime = 0, MaxTime = 100, RewardInfo = [new Reward_Info { RewardType = RewardTypes.Coins, RewardAmount = 120 }] }];
            return [level];
        });
        rig.StartLevel(1);
        // Two reports finish both objectives, so the win is decided here while its dialog is still
        // waiting for its delay.
        Gm.TaskComplete();
        Gm.TaskComplete();
        // The robot is shot down while the win's dialog is on its way, and a last enemy dies.
        Gm.GameLoose(0);
        Gm.TaskComplete();
        rig.Host.StepSeconds(4f);

        // One dialog (the loss decides which), one freeze, one ad; the unlock came with the win,
        // but the failure shown banks no coins.
        Assert.True(rig.D.LevelFailed!.activeSelf);
        Assert.False(rig.D.LevelComplete!.activeSelf);
        Assert.Equal(0, Gm.levelplayed);
        Assert.Contains("Reward # 0-> 120 Coins", rig.Host.LogSink.Messages(LogLevel.Info));
        Assert.Equal((2, 0), (SaveData.Instance!.Level, SaveData.Instance.Coins));
        // A fresh instance drops the values in memory, so the next check reads what was really
        // saved.
        SaveData.Instance = new SaveData();
        Kivo_SaveLoad.LoadProgress();
        Assert.Equal((2, 0), (SaveData.Instance.Level, SaveData.Instance.Coins));
        Assert.Equal(1, rig.Host.LogSink.Count("Show Ad Called ----------> Sequence ID : Gameplay"));
    }

    [Fact]
    public void Reports_after_the_dialog_showed_change_nothing()
    {
        using var rig = new ControllerRig(() => [Level("a")]);
        rig.StartLevel(1);
        Gm.TaskComplete();
        // Four seconds cover both the dialog's delay and the freeze after it, so the loss arrives
        // when the result is already on screen.
        rig.Host.StepSeconds(4f);
        Gm.GameLoose(0);
        rig.Host.StepSeconds(4f);

        Assert.True(rig.D.LevelComplete!.activeSelf);
        Assert.False(rig.D.LevelFailed!.activeSelf);
        Assert.Equal(1, Gm.levelplayed);
        Assert.Equal(1, rig.Host.LogSink.Count("Show Ad Called ----------> Sequence ID : Gameplay"));
    }

    [Fact]
    public void While_roaming_a_leftover_count_advances_nothing_and_a_loss_shows_the_failure_dialog()
    {
        using var rig = new ControllerRig(() => [Level("a")]);
        // No level is started. The count imitates one left by an earlier mission, which must not
        // make a report look like progress.
        Gm.Objectives = 2;

        Gm.TaskComplete();
        Assert.False(rig.C.ResultDecided);
        Assert.Equal("", rig.Instruction);

        Gm.GameLoose(0);
        rig.Host.StepSeconds(1.6f);
        Assert.True(rig.D.LevelFailed!.activeSelf);
    }

    /// <summary>
    /// Two reasons are defined, so index 2 lies just past the end and -1 just before the start.
    /// Both hide the reason and log an error, but the dialog's texts stay usable.
    /// </summary>
    [Theory]
    [InlineData(0, true, "Crashed")]
    [InlineData(1, true, "Out of time")]
    [InlineData(2, false, null)]
    [InlineData(-1, false, null)]
    public void The_failure_dialog_shows_the_reported_reason_when_there_is_one(int index, bool shown, string? reason)
    {
        var crash = new Picture("crash", 1, 1, [0, 0, 0, 255]);
        // The second callback sets up the controller itself, here with two reasons of which only
        // the first has an icon.
        using var rig = new ControllerRig(() => [Level("a")], c =>
        {
            c.ReasonBased = true;
            c.States = [new GameOver { Icon = crash, Reason = "Crashed" }, new GameOver { Reason = "Out of time" }];
        });
        rig.StartLevel(1);

        Gm.GameLoose(index);

        Assert.Equal(shown, rig.D.ReasonObject!.activeSelf);
        Assert.Equal(reason ?? "", rig.D.GameOverText!.text);
        // Reason 1 has no icon, so the logo must be empty there as well, not only for an unknown
        // index.
        Assert.Equal(index == 0 ? crash : null, rig.D.GameOverLogo!.sprite);
        var errors = rig.Host.LogSink.Messages(LogLevel.Error).ToArray();
        Assert.Equal(shown ? [] : [$"Game over reason for index {index} does not exist !"], errors);
    }

    [Fact]
    public void A_start_for_a_level_the_scene_lacks_or_a_second_start_is_refused_with_a_log_line()
    {
        using var rig = new ControllerRig(() => [Level("a"), Level("b")]);

        rig.StartLevel(3);
        // The refused start leaves the level number at 0, so the valid start below is not taken
        // for a second one.
        Assert.Equal(0, rig.C.currentLevel);
        Assert.Contains("Level 3 cannot start: the scene has levels 1 to 2", rig.Host.LogSink.Messages(LogLevel.Error));

        rig.StartLevel(1);
        rig.StartLevel(2);
        // Both the number and the instruction stay with level 1, so the ignored start has changed
        // nothing halfway.
        Assert.Equal((1, "a"), (rig.C.currentLevel, rig.Instruction));
        Assert.Contains("Level 1 is already running; the start of level 2 is ignored", rig.Host.LogSink.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_level_number_set_by_a_scene_control_starts_nothing_and_the_accepted_mission_still_starts()
    {
        Level_Data one = null!, two = null!;
        using var rig = new ControllerRig(() => [one = Level("a"), two = Level("b")]);

        // Setting the number alone must neither destroy level 1 nor show level 2, even after a
        // frame has passed.
        rig.C.SpecifyCurrentLevel(2);
        rig.Host.Step();
        Assert.True(one.LevelObject!.IsAlive);
        Assert.False(two.LevelObject!.activeSelf);

        rig.StartLevel(1);

        Assert.Equal((1, "a", 1), (rig.C.currentLevel, rig.Instruction, Gm.Objectives));
        Assert.True(one.LevelObject.activeSelf);
        Assert.False(two.LevelObject.IsAlive);
        // An empty warning list shows that the number set earlier was not mistaken for a running
        // level.
        Assert.Empty(rig.Host.LogSink.Messages(LogLevel.Warning));
    }
}
