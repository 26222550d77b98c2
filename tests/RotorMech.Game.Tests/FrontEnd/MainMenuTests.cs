/*
 * Runs the main menu without a window through FrontEndRig and checks what a player would see and
 * what ends up on disk. A test builds a rig at a scene, presses buttons by name or sets keys and
 * pad buttons on the rig's input, steps frames, then reads the panels, SaveData and the save file.
 * Key and button states stay as set until changed, so a press needs a frame with the key down and
 * a release needs another with it up. Several tests rest on that difference between a held key and
 * a fresh press.
 */
using RotorMech.Engine;
using RotorMech.Engine.Input;
using RotorMech.Engine.Services;
using RotorMech.Engine.UI;
using RotorMech.Game.Frontend;
using RotorMech.Game.SceneBuilders;
using RotorMech.Game.State;

namespace RotorMech.Game.Tests.FrontEnd;

public class MainMenuTests
{
    /// <summary>A panel of the menu's canvas, shown or not.</summary>
    static GameObject Panel(string name) => GameObject.Find("MainMenuCanvas")!.transform.Find(name)!.gameObject;

    [Fact]
    public void Started_directly_it_loads_the_progress_and_play_goes_to_the_robot_selection()
    {
        using var rig = new FrontEndRig(GameScenes.MainMenu);
        // No other scene is named before the menu, so the progress must be ready without a visit
        // to the splash screen.
        Assert.True(GameManager.Instance.Initialized);
        Assert.False(Panel("HelpScreen").activeSelf);
        Assert.False(Panel("ExitDialogue").activeSelf);

        rig.Press(FrontEndRig.ButtonNamed("Play"));
        Assert.True(Panel("Loading").activeSelf);
        // The press only raises the loading panel at first; the scene itself has to change within
        // the limit given here.
        Assert.True(rig.RunUntilScene(GameScenes.PlayerSelection, 1f));
    }

    [Fact]
    public void Reset_asks_first_then_gives_a_new_game_in_the_save_file()
    {
        using var rig = new FrontEndRig(GameScenes.MainMenu);
        // Values a new game does not have are saved first, so the 1 and 0 checked at the end can
        // only come from the reset.
        SaveData.Instance!.Level = 4;
        SaveData.Instance.Coins = 500;
        Kivo_SaveLoad.SaveProgress();

        rig.Press(FrontEndRig.ButtonNamed("Reset"));
        var confirm = Panel("ResetConfirm");
        Assert.True(confirm.activeSelf);
        // The first press may only ask: the level stays 4 until Yes is pressed.
        Assert.Equal(4, SaveData.Instance.Level);
        rig.Press(FrontEndRig.ButtonNamed("Yes", confirm));

        Assert.False(confirm.activeSelf);
        Assert.Equal((1, 0), (SaveData.Instance.Level, SaveData.Instance.Coins));
        // The file is read as text because the reset must reach the disk and not just SaveData.
        // The match includes the space after the colon, so a change in how the JSON is laid out
        // fails here too.
        string file = File.ReadAllText(Kivo_SaveLoad.GetSavePath());
        Assert.Contains("\"Level\": 1", file);
        Assert.Contains("\"Coins\": 0", file);
        Assert.True(GameManager.Instance.Initialized);
    }

    [Fact]
    public void Rate_and_no_ads_do_what_they_say()
    {
        using var rig = new FrontEndRig(GameScenes.MainMenu);
        // The cast needs the rig to have put in its RecordingUrlOpener, whose list must then hold
        // exactly one address: the store prefix joined to the package identifier.
        var opener = (RecordingUrlOpener)rig.Host.Context.GetService<ApplicationState>().UrlOpener;
        rig.Press(FrontEndRig.ButtonNamed("Rate"));
        Assert.Equal([Kivo_MainMenu.StoreDetailsAddress + Kivo_MainMenu.PackageIdentifier], opener.Opened);

        var noAds = FrontEndRig.ButtonNamed("RemoveAds");
        rig.Press(noAds);
        Assert.True(SaveData.Instance!.RemoveAds);
        Assert.Contains("\"RemoveAds\": true", File.ReadAllText(Kivo_SaveLoad.GetSavePath()));
        Assert.False(noAds.IsInteractable());
    }

    [Fact]
    public void The_back_key_held_keeps_the_exit_dialog_up_but_a_press_that_closes_a_panel_opens_nothing()
    {
        using var rig = new FrontEndRig(GameScenes.MainMenu);
        var exit = Panel("ExitDialogue");
        rig.Input.SetKey(KeyCode.Escape, true);
        rig.Host.Step();
        Assert.True(exit.activeSelf);
        // Stay, clicked while the key is still down: the dialog is back in the next frame.
        FrontEndRig.ButtonNamed("No", exit).Press();
        // The button is pressed directly and no frame runs before this check, so the dialog is
        // seen closed although Escape is still down.
        Assert.False(exit.activeSelf);
        rig.Host.Step();
        Assert.True(exit.activeSelf);
        rig.Input.SetKey(KeyCode.Escape, false);
        rig.Host.Step();
        // Escape is up and a frame has seen it, so this time the dialog stays closed.
        rig.Press(FrontEndRig.ButtonNamed("No", exit));
        Assert.False(exit.activeSelf);

        // The help names the keys as bound now.
        Frontend.KeyBindingStore.SetKey(Frontend.KeyBindingStore.Actions.First(a => a.Name == "Jump"), KeyCode.J);
        rig.Press(FrontEndRig.ButtonNamed("Help"));
        var help = Panel("HelpScreen");
        Assert.True(help.activeSelf);
        Assert.Contains("J jumps", help.transform.FindDeep("Text")!.GetComponent<Text>()!.text);
        rig.Input.SetGamepad(true, "pad");
        rig.Input.SetGamepadButton(GamepadButton.East, true);
        // The first of these frames can close the help; in the others East is still down and must
        // not be taken for a request to quit.
        rig.Host.Step(5);
        Assert.False(help.activeSelf);
        Assert.False(exit.activeSelf);
        rig.Input.SetGamepadButton(GamepadButton.East, false);
        rig.Host.Step();
        Assert.False(exit.activeSelf);
    }

    [Fact]
    public void A_back_key_held_over_from_the_screen_before_does_not_ask_to_quit()
    {
        using var rig = new FrontEndRig(GameScenes.PlayerSelection);
        rig.Input.SetKey(KeyCode.Escape, true);
        // The same held Escape makes the robot selection leave for the menu, so it is still down
        // when the menu starts.
        Assert.True(rig.RunUntilScene(GameScenes.MainMenu, 0.5f));
        rig.Host.Step(5);
        var exit = Panel("ExitDialogue");
        Assert.False(exit.activeSelf);
        rig.Input.SetKey(KeyCode.Escape, false);
        rig.Host.Step();
        // Only a press that follows a release seen by the menu counts as a new request.
        rig.Input.SetKey(KeyCode.Escape, true);
        rig.Host.Step();
        Assert.True(exit.activeSelf);
    }

    [Fact]
    public void Arrows_move_a_visible_focus_and_enter_presses_the_focused_button()
    {
        using var rig = new FrontEndRig(GameScenes.MainMenu);
        var focus = FrontEndRig.Find<MenuFocus>();
        Assert.Equal("Play", focus.current!.name);
        Assert.True(focus.frame!.gameObject.activeInHierarchy);
        // The frame marks the focused button by being its child, so it is the parent that tells
        // where the focus is drawn.
        Assert.Equal(focus.current.transform, focus.frame.transform.parent);

        rig.Tap(KeyCode.DownArrow);
        Assert.Equal("Store", focus.current.name);
        rig.Tap(KeyCode.Return);
        var store = Panel("StorePanel");
        Assert.True(store.activeSelf);
        // The open panel takes the focus; Escape closes it and gives the focus back.
        Assert.True(focus.current.transform.IsChildOf(store.transform));
        rig.Tap(KeyCode.Escape);
        Assert.False(store.activeSelf);
        // One Escape does one thing: having closed the store, it must not also ask to quit.
        Assert.False(Panel("ExitDialogue").activeSelf);
        Assert.Equal("Store", focus.current!.name);

        // The gamepad does the same with its d-pad and A.
        rig.Input.SetGamepad(true, "pad");
        // Focus is back on Store, so d-pad down moves to the button below it and A opens the
        // settings. Each button gets a frame down and a frame up.
        foreach (var b in new[] { GamepadButton.DpadDown, GamepadButton.South })
        {
            rig.Input.SetGamepadButton(b, true);
            rig.Host.Step();
            rig.Input.SetGamepadButton(b, false);
            rig.Host.Step();
        }
        Assert.True(Panel(SettingsPanel.PanelName).activeSelf);
    }
}
