/*
 * Covers the level selection and the robot selection: which buttons a saved level opens, what a
 * press records in GameManager, and how the loading screen hands over to the next scene. Most
 * tests go through At, which writes the save before the scene loads, since the scene takes its
 * locks and markers from it. One test builds a level selection by hand on a bare HeadlessHost to
 * control the names and order of its buttons. Levels and robots are recorded counting from 1,
 * while the lists are indexed from 0.
 */
using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Input;
using RotorMech.Engine.UI;
using RotorMech.Game.Frontend;
using RotorMech.Game.SceneBuilders;
using RotorMech.Game.State;

namespace RotorMech.Game.Tests.FrontEnd;

public class SelectionTests
{
    static void SavedLevel(int level)
    {
        SaveData.Instance!.Level = level;
        Kivo_SaveLoad.SaveProgress();
    }

    /// <summary>A rig at <paramref name="scene"/> with the saved level set before the scene starts.</summary>
    static FrontEndRig At(string scene, int savedLevel = 1, Action? before = null)
    {
        var rig = new FrontEndRig(scene: null);
        // The order matters: initialization comes before SaveData.Instance is used, the callback
        // can still change the save after the level is set, and only then does the scene load and
        // read it.
        GameInit.InitializeGame();
        SavedLevel(savedLevel);
        before?.Invoke();
        rig.Host.LoadScene(scene);
        rig.Host.Step();
        return rig;
    }

    /// <summary>
    /// There are six buttons, so a saved level of 10 opens 6. With a saved level of 3, levels 1 to
    /// 3 are playable, 1 and 2 are marked won, and the other three show their lock.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(10, 6)]
    public void Level_buttons_open_up_to_the_saved_level_and_mark_the_won_ones(int saved, int playable)
    {
        using var rig = At(GameScenes.LevelSelection, saved);
        var s = FrontEndRig.Find<Kivo_LevelSelection>();
        Assert.Equal(["1", "2", "3", "4", "5", "6"], s.LevelButtons.Select(b => b.name));
        Assert.Equal(playable, s.LevelButtons.Count(b => b.IsInteractable()));
        // The count alone would accept any open buttons; this makes sure they are the first ones.
        Assert.All(s.LevelButtons.Take(playable), b => Assert.True(b.IsInteractable()));
        int won = s.LevelButtons.Count(b => b.transform.Find("Won")!.gameObject.activeSelf);
        Assert.Equal(Math.Min(saved - 1, 6), won);
        Assert.Equal(6 - playable, s.LevelButtons.Count(b => b.transform.Find("Locked")!.gameObject.activeSelf));
    }

    [Fact]
    public void A_level_press_records_it_and_hands_over_with_a_bar_that_fills()
    {
        using var rig = At(GameScenes.LevelSelection, 3);
        var s = FrontEndRig.Find<Kivo_LevelSelection>();
        rig.Press(s.LevelButtons[1]);
        // Index 1 is the second button, so level 2 is recorded.
        Assert.Equal((2, 1), (GameManager.Instance.CurrentLevel, GameManager.Instance.SessionStatus));
        Assert.True(s.LoadingScreen!.activeSelf);

        var seen = new List<float>();
        // The selection goes away with its scene, so the bar is read only while the object still
        // exists.
        Assert.True(rig.Host.RunUntil(() => { if (s) seen.Add(s.FillBar!.value); return rig.SceneName == GameScenes.GamePlay; }, 2f));
        Assert.Contains(1f, seen);
        // A list equal to its sorted self means the bar never ran backwards.
        Assert.Equal(seen.OrderBy(v => v), seen);
    }

    [Fact]
    public void With_the_loading_sequence_the_ad_comes_first_and_the_load_three_seconds_later()
    {
        using var rig = At(GameScenes.LevelSelection);
        var s = FrontEndRig.Find<Kivo_LevelSelection>();
        s.LoadingSequence = true;
        rig.Press(s.LevelButtons[0]);
        Assert.Contains("Show Banner Called ----------> Sequence ID : LoadingScene1", rig.Host.LogSink.Messages(LogLevel.Info));
        // 2.8 seconds is just short of the three-second wait and the next 0.4 goes past it, at
        // 3.2, so the start of the load is pinned from both sides.
        rig.Host.StepSeconds(2.8f);
        Assert.Null(s.async);
        Assert.Equal(0f, s.FillBar!.value);
        rig.Host.StepSeconds(0.4f);
        Assert.NotNull(s.async);
    }

    [Fact]
    public void Level_buttons_are_ranked_by_the_number_in_their_names()
    {
        using var host = new HeadlessHost(frameDelta: 0.05f);
        GameInit.InitializeGame();
        var panel = new GameObject("Panel");
        Button B(string name) => new GameObject(name, panel.transform).AddComponent<Button>();
        // Added as 10, 9, 2, the buttons come out right only if sorted as numbers: child order
        // would keep 10 first, and text order would put 10 before 2.
        var ten = B("10");
        B("9");
        B("2");
        // An inactive button is left out of the list and takes no rank.
        B("3").gameObject.SetActive(false);
        var misnamed = B("Extra");
        var s = new GameObject("Selection").AddComponent<Kivo_LevelSelection>(l => { l.LevelsPanel = panel; l.Locked = false; l.PlayableLevels = 6; });
        host.Step();

        Assert.Equal(["2", "9", "10"], s.LevelButtons.Select(b => b.name));
        Assert.False(misnamed.interactable);
        Assert.Contains(host.LogSink.Messages(LogLevel.Error), m => m.Contains("'Extra'"));
        ten.Press();
        // The level is the button's rank and not its name: 10 is third after 2 and 9, so it starts
        // level 3.
        Assert.Equal(3, GameManager.Instance.CurrentLevel);
    }

    [Fact]
    public void The_back_key_in_the_level_selection_goes_to_the_previous_scene()
    {
        using var rig = At(GameScenes.LevelSelection);
        rig.Input.SetKey(KeyCode.Escape, true);
        Assert.True(rig.RunUntilScene(GameScenes.PlayerSelection, 0.5f));
    }

    [Fact]
    public void The_robot_selection_steps_through_robots_with_their_locks_and_markers()
    {
        // The robots' flags must be in the save before the scene loads, because the hoop markers
        // checked below mirror them one for one.
        using var rig = At(GameScenes.PlayerSelection, 3, () => { SaveData.Instance!.robots = [true, false, true]; Kivo_SaveLoad.SaveProgress(); });
        var s = FrontEndRig.Find<Kivo_PlayerSelection>();
        var ui = s.Selection_UI;
        Assert.Equal([true, false, true], s.hoop.Select(h => h.activeSelf));
        Assert.False(ui.PrevBtn!.activeSelf);
        Assert.True(s.Players[0].PlayerObject!.activeSelf);

        rig.Press(FrontEndRig.ButtonNamed("Next"));
        // The second robot needs level 3: the saved level reaches it.
        Assert.True(ui.PlayBtn!.interactable);
        Assert.Equal("", ui.InfoText!.text);
        Assert.True(ui.PrevBtn.activeSelf);
        Assert.Equal(s.Players[1].Speed / 100f, ui.Speed_Bar!.fillAmount);

        rig.Press(FrontEndRig.ButtonNamed("Next"));
        // The saved level of 3 opened the second robot but not this one, so Play is off and the
        // robot's own text says why.
        Assert.True(s.Players[2].Locked);
        Assert.False(ui.PlayBtn.interactable);
        Assert.Equal(s.Players[2].Info, ui.InfoText.text);
        Assert.Equal([false, false, true, false], s.Players.Select(p => p.PlayerObject!.activeSelf));
        rig.Press(FrontEndRig.ButtonNamed("Next"));
        // The third Next reaches the last of the four robots, so there is nothing further to step
        // to.
        Assert.False(ui.NextBtn!.activeSelf);

        rig.Press(FrontEndRig.ButtonNamed("Previous"));
        rig.Press(FrontEndRig.ButtonNamed("Previous"));
        rig.Press(ui.PlayBtn);
        // Two steps back from index 3 is index 1, recorded as player 2.
        Assert.Equal(2, GameManager.Instance.CurrentPlayer);
        Assert.True(ui.LoadingScreen!.activeSelf);
        Assert.True(rig.RunUntilScene(GameScenes.LevelSelection, 2f));
    }

    [Fact]
    public void A_new_game_logs_both_variant_flags_off_and_escape_leaves_for_the_menu()
    {
        using var rig = new FrontEndRig(GameScenes.PlayerSelection);
        // The count is exact, so another log line with the same text would fail this test.
        Assert.Equal(2, rig.Host.LogSink.Count("Bool False"));
        Assert.All(FrontEndRig.Find<Kivo_PlayerSelection>().hoop, h => Assert.False(h.activeSelf));
        rig.Tap(KeyCode.Escape);
        Assert.True(rig.RunUntilScene(GameScenes.MainMenu, 0.5f));
    }
}
