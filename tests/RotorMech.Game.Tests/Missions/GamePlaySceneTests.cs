/*
 * Plays the gameplay scene in a headless host and checks its starting state, its result and pause
 * buttons, and the scene each button leads to. A test builds its own GamePlayRig, which it
 * disposes at the end, presses buttons through it and steps the host until the effect can be seen.
 * Scene loads finish some frames after the press, so a test that needs the old controller keeps it
 * in a local first; rig.C then gives the new scene's one.
 */
using RotorMech.Engine;
using RotorMech.Engine.Audio;
using RotorMech.Engine.Packages.Ads;
using RotorMech.Game.Missions;
using RotorMech.Game.SceneBuilders;
using RotorMech.Game.State;
using static RotorMech.Game.Tests.Missions.GamePlayRig;

namespace RotorMech.Game.Tests.Missions;

public sealed class GamePlaySceneTests
{
    [Fact]
    public void The_scene_starts_roaming_with_its_levels_markers_pads_and_dialogs_in_place()
    {
        using var rig = new GamePlayRig();
        var c = rig.C;

        Assert.Equal(0, c.currentLevel);
        Assert.Equal(6, c.Levels.Length);
        Assert.Equal(6, c.PlayableLevels);
        Assert.All(c.Levels, l => Assert.False(l.LevelObject!.activeSelf));
        // The level set has to cover the variants: a timed level with several reward levels, and
        // objectives both with and without a finish point.
        Assert.Contains(c.Levels, l => l.isTimeBased && l.RewardLevels.Length > 1);
        Assert.Contains(c.Levels, l => l.Objectives.Any(o => o.FinishPoint is not null));
        Assert.Contains(c.Levels, l => l.Objectives.Any(o => o.FinishPoint is null));
        var markers = EngineObject.FindObjectsOfType<LvlStrtScrpt>();
        // Sorting makes the check independent of the order of the search, and comparing the whole
        // list also catches a duplicate or missing number.
        Assert.Equal([1, 2, 3, 4, 5, 6], markers.Select(m => m.LvlNmb).Order());
        var pads = EngineObject.FindObjectsOfType<RotorMech.Game.Missions.Player>();
        Assert.Equal(["Player1", "Player2", "Player3", "Player4", "Player5", "Player6"], pads.Select(p => p.tag).Order());
        Assert.NotNull(GameObject.Find(Kivo_GameController.FxAudioSourceName));
        Assert.Single(GameObject.FindGameObjectsWithTag(LvlStrtScrpt.PlayerTag));
        var d = rig.D;
        Assert.All(new[] { d.LevelComplete, d.LevelFailed, d.PauseMenu, d.HelpScreen, d.GameExit, d.LoadingScreen, d.Timer, markers[0].LvlTskPnl },
            g => Assert.False(g!.activeSelf));
        // Warnings that begin with "Ads:" are tolerated; one other warning fails the test.
        Assert.DoesNotContain(rig.Host.LogSink.Messages(LogLevel.Warning), w => !w.StartsWith("Ads:", StringComparison.Ordinal));
        Assert.Empty(rig.Host.LogSink.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData("Retry", 3, 3, GameScenes.GamePlay)]
    [InlineData("Next", 3, 4, GameScenes.GamePlay)]
    [InlineData("Next", 6, 1, GameScenes.GamePlay)]
    [InlineData("Menu", 3, 3, GameScenes.MainMenu)]
    public void The_level_complete_buttons_load_their_scene_with_full_health(string button, int level, int currentAfter, string scene)
    {
        using var rig = new GamePlayRig();
        // CurrentLevel is the selection kept across loads, while the controller's currentLevel is
        // the mission now running. After Retry on 3 the first is 3 and the second 0. Next on 6
        // wraps to 1, as there are six levels.
        Gm.CurrentLevel = 3;
        rig.StartLevel(level);
        // Health is lowered so that the full value checked below can only come from the button.
        Gm.PlayerHealth = 35f;
        rig.Win();
        var before = rig.C;

        rig.Press(ButtonIn(rig.D.LevelComplete!, button));

        Assert.Equal(GameManager.FullHealth, Gm.PlayerHealth);
        Assert.Equal(currentAfter, Gm.CurrentLevel);
        // The old controller dying is the sign that its scene has been unloaded.
        Assert.True(rig.Host.RunUntil(() => !before.IsAlive, 2f));
        Assert.Equal(scene, rig.SceneName);
        rig.Host.Step();
        Assert.Equal(1f, Time.timeScale);
        if (scene == GameScenes.GamePlay) Assert.Equal(0, rig.C.currentLevel);
    }

    [Fact]
    public void Retry_reloads_the_running_scene_by_its_build_index_behind_the_loading_screen()
    {
        using var rig = new GamePlayRig();
        rig.StartLevel(2);
        Gm.GameLoose(0);
        Assert.True(rig.Host.RunUntil(() => rig.D.LevelFailed!.activeSelf, 5f));
        var before = rig.C;

        rig.Press(ButtonIn(rig.D.LevelFailed!, "Retry"));

        Assert.True(rig.D.LoadingScreen!.activeSelf);
        // The load handle belongs to the old controller, so it is taken before that scene goes
        // away.
        var load = before.async!;
        Assert.False(load.isDone);
        Assert.True(rig.Host.RunUntil(() => load.isDone, 2f));
        Assert.Equal((GameScenes.GamePlay, (int)Scenes.GamePlay), (rig.SceneName, SceneManager.GetActiveScene().buildIndex));
        rig.Host.Step();
        Assert.Null(Gm.GameStatus);
    }

    [Fact]
    public void Pause_freezes_behind_its_dialog_and_resume_help_and_leave_do_what_they_say()
    {
        using var rig = new GamePlayRig();
        var d = rig.D;
        var pause = EngineObject.FindObjectsOfType<RotorMech.Engine.UI.Button>().Single(b => b.name == "PauseButton");

        rig.Press(pause);
        Assert.True(d.PauseMenu!.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(AudioListener.pause);
        Assert.Equal(FullScreenAdKind.Interstitial, rig.Sdk.FullScreen?.Kind);
        // The interstitial accepts Close only once its delay has run, here while timeScale is 0.
        rig.Host.StepSeconds(rig.Sdk.InterstitialCloseDelay + 0.1f);
        Assert.True(rig.Sdk.FullScreen!.Close());

        rig.Press(ButtonIn(d.PauseMenu, "Help"));
        Assert.True(d.HelpScreen!.activeSelf);
        rig.Press(ButtonIn(d.HelpScreen, "Close"));
        Assert.False(d.HelpScreen.activeSelf);

        rig.Press(ButtonIn(d.PauseMenu, "Quit"));
        Assert.True(d.GameExit!.activeSelf);
        // No closes just the exit dialog, so the pause dialog beneath is still there for Resume.
        rig.Press(ButtonIn(d.GameExit, "No"));
        Assert.False(d.GameExit.activeSelf);

        rig.Press(ButtonIn(d.PauseMenu, "Resume"));
        Assert.False(d.PauseMenu.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(AudioListener.pause);
    }

    [Fact]
    public void Leaving_from_the_pause_dialog_reaches_the_menu_running_and_with_sound()
    {
        using var rig = new GamePlayRig();
        rig.Press(EngineObject.FindObjectsOfType<RotorMech.Engine.UI.Button>().Single(b => b.name == "PauseButton"));
        rig.Press(ButtonIn(rig.D.PauseMenu!, "Quit"));

        rig.Press(ButtonIn(rig.D.GameExit!, "Yes"));
        rig.Host.Step(3);

        Assert.Equal(GameScenes.MainMenu, rig.SceneName);
        // Time scale and audio pause are static and would outlast the scene, leaving the menu
        // frozen and silent if leaving did not reset them.
        Assert.Equal((1f, false), (Time.timeScale, AudioListener.pause));
    }
}
