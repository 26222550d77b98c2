/*
 * Tests the settings and key-binding pages from the main menu and from the pause menu, and the
 * parts that follow them: audio, frame rate, camera, key hints and touch controls. Menu tests use
 * FrontEndRig, while those on the pause menu, result dialog and touch controls use GamePlayRig.
 * Where settings must survive a restart, a first rig is disposed and a second one opened on the
 * same data folder. GameSettings, KeyBindingStore and Time.timeScale are reached as statics, so a
 * test works on whichever rig is running at that moment.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Audio;
using RotorMech.Engine.Input;
using RotorMech.Engine.Rendering;
using RotorMech.Engine.Services;
using RotorMech.Engine.UI;
using RotorMech.Game.Frontend;
using RotorMech.Game.Player;
using RotorMech.Game.SceneBuilders;
using RotorMech.Game.Tests.Missions;

namespace RotorMech.Game.Tests.FrontEnd;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each test has a folder of its own and no stored
    /// settings pass from one to another. Within a test the path stays the same, which is what lets
    /// a second rig find what the first one stored.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "rotormech-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that never wrote anything may leave no folder; the exception for a missing
        // directory is an IOException, so it is swallowed here as well.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Reaches objects at any depth under the canvas, including pages that are still hidden. A name
    /// that does not exist ends in a null reference exception rather than a failed assertion.
    /// </summary>
    static GameObject Find(string name) => GameObject.Find("MainMenuCanvas")!.transform.FindDeep(name)!.gameObject;

    static Rect ScreenRect(GameObject go) => go.GetComponent<RectTransform>()!.screenRect;

    /// <summary>
    /// The comparisons are strict, so parts that only touch do not overlap: spans 0 to 10 and 10 to
    /// 20 are apart, since 10 &lt; 10 is false.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    /// <summary>
    /// Problems are gathered in a list and checked once, so a failing size reports the clashes
    /// found up to that point together. The page is measured with the banner up, and the card once
    /// more after the banner is hidden.
    /// </summary>
    [Theory]
    [InlineData(SettingsPanel.PanelName, 1280, 720)]
    [InlineData(SettingsPanel.PanelName, 1920, 1080)]
    [InlineData(SettingsPanel.PanelName, 800, 600)]
    [InlineData(SettingsPanel.PanelName, 1280, 1024)]
    [InlineData(SettingsPanel.BindingsName, 1280, 720)]
    [InlineData(SettingsPanel.BindingsName, 1920, 1080)]
    [InlineData(SettingsPanel.BindingsName, 800, 600)]
    public void The_settings_pages_keep_their_parts_apart_and_clear_of_the_menu_banner(string page, int width, int height)
    {
        // Consent given, so that the menu puts up its banner.
        using var rig = new FrontEndRig(scene: null, dataDirectory: dir, ads: "fill");
        var screen = rig.Host.Context.GetService<ScreenState>();
        (screen.Width, screen.Height) = (width, height);
        rig.Sdk!.Initialize(userConsent: true);
        rig.Host.LoadScene(GameScenes.MainMenu);
        rig.Host.Step(3);
        var shade = Find(page);
        // The page is switched on directly instead of through the menu's buttons, so its parents
        // have to be switched on as well or it would stay hidden with them.
        for (var t = shade.transform; t != null; t = t.parent) t.gameObject.SetActive(true);
        rig.Host.Step();
        var bannerView = Assert.Single(rig.Sdk!.Banners).View;
        var banner = rig.Sdk.Overlay!.BannerObject(bannerView)!.screenRect;

        var edge = shade.transform.Find("Edge")!;
        var card = ScreenRect(edge.gameObject);
        var clashes = new List<string>();
        if (Overlap(card, banner)) clashes.Add("the banner covers the card");
        // The small allowance at the top keeps rounding in the layout from counting as leaving the
        // screen.
        if (card.yMax > height + 0.01f || card.yMin < 0f) clashes.Add("the card leaves the screen");
        var face = edge.Find("Face")!;
        var parts = Enumerable.Range(0, face.childCount).Select(i => face.GetChild(i).gameObject).ToArray();
        for (int i = 0; i < parts.Length; i++)
        {
            if (parts[i].GetComponent<Button>() is not null && Overlap(ScreenRect(parts[i]), banner)) clashes.Add($"the banner covers {parts[i].name}");
            // Starting at i + 1 compares each pair once and never a part with itself.
            for (int k = i + 1; k < parts.Length; k++)
                if (Overlap(ScreenRect(parts[i]), ScreenRect(parts[k]))) clashes.Add($"{parts[i].name} covers {parts[k].name}");
        }

        // Every page of rows stays between the heads and the hint, whatever the number of actions.
        if (face.Find("Rows") is { } rows)
        {
            var others = parts.Where(p => p.name != "Rows").ToArray();
            for (int turn = 0; turn < rows.childCount; turn++)
            {
                // Single also checks the paging itself: it throws if no page of rows, or more than
                // one, is active.
                var shown = Enumerable.Range(0, rows.childCount).Select(i => rows.GetChild(i)).Single(p => p.gameObject.activeSelf);
                // Only direct children of the page count as cells. The texts inside a cell would
                // merely repeat its clashes.
                foreach (var cell in shown.GetComponentsInChildren<RectTransform>().Where(r => r.transform.parent == shown.transform))
                    foreach (var o in others)
                        if (Overlap(cell.screenRect, ScreenRect(o))) clashes.Add($"{shown.name}: {cell.name} covers {o.name}");
                // Turning the page brings up the next rows, so one turn for each child of Rows
                // gives each page its check.
                rig.Press(FrontEndRig.ButtonNamed("BindingsPage", shade));
            }
        }
        Assert.Empty(clashes);

        // With the banner gone the card is back in the middle.
        Game.Ads.Kivo_AdsManager.HideBanner();
        rig.Host.Step();
        // Half a pixel of tolerance: at a height of 720 the centre may lie between 359.5 and
        // 360.5.
        Assert.Equal(height / 2f, ScreenRect(edge.gameObject).center.Y, 0.5f);
    }

    [Fact]
    public void Settings_made_in_the_menu_apply_at_once_and_hold_at_the_next_start()
    {
        // The first rig is disposed at the end of this block before the second opens on the same
        // folder, as a game closed and started again.
        using (var rig = new FrontEndRig(GameScenes.MainMenu, dataDirectory: dir))
        {
            rig.Press(FrontEndRig.ButtonNamed("Settings"));
            var panel = Find(SettingsPanel.PanelName);
            Assert.True(panel.activeSelf);
            Find("MasterVolume").GetComponent<Slider>()!.value = 40;
            Find("FieldOfView").GetComponent<Slider>()!.value = 75;
            rig.Press(FrontEndRig.ButtonNamed("FrameCap", panel));
            rig.Press(FrontEndRig.ButtonNamed("VSync", panel));
            rig.Press(FrontEndRig.ButtonNamed("FrameCounter", panel));
            rig.Press(FrontEndRig.ButtonNamed("InvertY", panel));

            // The keyboard moves a focused slider: the focus opens on the first one.
            Assert.Equal("MasterVolume", FrontEndRig.Find<MenuFocus>().current!.name);
            // One key press moves the slider by 5, from 40 to 35. The press to the right puts it
            // back to 40, which the audio checks here and after the restart rely on.
            rig.Tap(KeyCode.LeftArrow);
            Assert.Equal(35, GameSettings.MasterVolume);
            rig.Tap(KeyCode.RightArrow);

            var audio = rig.Host.Context.GetService<AudioSystem>();
            var screen = rig.Host.Context.GetService<ScreenState>();
            // The setting runs from 0 to 100 and the audio system takes a fraction, so 40 arrives
            // as 0.4.
            Assert.Equal(0.4f, audio.MasterVolume, 3);
            // One press on each button is enough to bring the cap to 30 and turn VSync off.
            Assert.Equal((30, false), (screen.TargetFrameRate, screen.VSync));
            Assert.True(PointerLook.invertY);
            Assert.Equal("Frame-rate cap: 30", FrontEndRig.ButtonNamed("FrameCap", panel).GetComponentInChildren<Text>()!.text);
            Assert.True(GameObject.Find("FrameCounter")!.activeInHierarchy);
        }
        // The second start goes straight into play, so the stored settings must take effect
        // without the settings panel being opened.
        using (var rig = new FrontEndRig(GameScenes.GamePlay, dataDirectory: dir))
        {
            rig.Host.Step(3);
            Assert.Equal(0.4f, rig.Host.Context.GetService<AudioSystem>().MasterVolume, 3);
            Assert.False(rig.Host.Context.GetService<ScreenState>().VSync);
            // The counter lives across scenes, and the robot's camera rests at the chosen view.
            Assert.True(GameObject.Find("FrameCounter")!.activeInHierarchy);
            var cam = EngineObject.FindObjectOfType<ThirdPersonOrbitCam>()!.GetComponent<Camera>()!;
            Assert.Equal(75f, cam.fieldOfView, 1);
        }
    }

    /// <summary>
    /// The first file cannot be parsed at all. The second is valid JSON with values out of range,
    /// and these fall back to the defaults instead of being clamped: a volume of -5 gives 100, not
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"ints\":{\"settings.fov\":999,\"settings.volume.master\":-5},\"strings\":{}}")]
    public void A_damaged_preferences_file_gives_the_defaults_and_one_warning(string content)
    {
        // The file has to be in place before the rig starts on that folder.
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, PrefsStore.FileName), content);
        using var rig = new FrontEndRig(GameScenes.MainMenu, dataDirectory: dir);
        rig.Press(FrontEndRig.ButtonNamed("Settings"));
        rig.Host.Step(3);
        Assert.Equal(GameSettings.DefaultFov, GameSettings.FieldOfView);
        Assert.Equal(100, GameSettings.MasterVolume);
        Assert.Equal(1f, rig.Host.Context.GetService<AudioSystem>().MasterVolume);
        // (The menu started without the splash also says the ad SDK was not started.)
        var warnings = rig.Host.LogSink.Messages(LogLevel.Warning).Where(w => !w.StartsWith("Ads:", StringComparison.Ordinal)).ToList();
        // Two are allowed because the second file holds two bad values. The check for duplicates
        // makes sure that opening the panel and running further frames does not repeat a warning.
        Assert.True(warnings.Count is 1 or 2, string.Join("\n", warnings));
        Assert.Equal(warnings.Count, warnings.Distinct().Count());
    }

    /// <summary>
    /// Follows one binding through its whole life: capture from the keyboard and the pad, a
    /// conflict with another action, a second start on the same folder, and the reset.
    /// </summary>
    [Fact]
    public void A_key_is_rebound_kept_across_starts_and_reset()
    {
        var jump = KeyBindingStore.Actions.First(a => a.Name == "Jump");
        using (var rig = new FrontEndRig(GameScenes.MainMenu, dataDirectory: dir))
        {
            rig.Press(FrontEndRig.ButtonNamed("Settings"));
            rig.Press(FrontEndRig.ButtonNamed("KeyBindings"));
            var page = Find(SettingsPanel.BindingsName);
            var key = FrontEndRig.ButtonNamed("Robot.Jump Key", page);
            // After this press the button waits, and the next key is taken as the new binding
            // instead of working the menu. That is why its label changes to a prompt.
            rig.Press(key);
            Assert.Equal("Press a key…", key.GetComponentInChildren<Text>()!.text);
            // Escape keeps the old key and leaves the page open.
            rig.Tap(KeyCode.Escape);
            Assert.True(page.activeSelf);
            Assert.Equal([KeyCode.Space], KeyBindingStore.Keys(jump));

            rig.Press(key);
            rig.Tap(KeyCode.K);
            Assert.Equal([KeyCode.K], KeyBindingStore.Keys(jump));
            Assert.Equal("K", key.GetComponentInChildren<Text>()!.text);

            rig.Press(FrontEndRig.ButtonNamed("Robot.Jump Pad", page));
            // The pad is connected only once the page is already waiting for a button, and the
            // capture must still pick it up.
            rig.Input.SetGamepad(true, "pad");
            rig.Input.SetGamepadButton(GamepadButton.North, true);
            rig.Host.Step(2);
            // The page names pad buttons as the hints do: by the letters on the pad.
            Assert.Equal("Y", KeyBindingStore.PadLabel(jump));
            Assert.Equal("Y", FrontEndRig.ButtonNamed("Robot.Jump Pad", page).GetComponentInChildren<Text>()!.text);
            Assert.Equal("L-stick press", FrontEndRig.ButtonNamed("Robot.Sprint Pad", page).GetComponentInChildren<Text>()!.text);
            Assert.Equal("RT", FrontEndRig.ButtonNamed("Robot.Fire Pad", page).GetComponentInChildren<Text>()!.text);
            // Y was the fly button's: the page says two actions now share it, in the same naming.
            var conflict = Find("Conflicts").GetComponent<Text>()!.text;
            Assert.Contains("pad Y is both", conflict);
            Assert.Contains("Fly", conflict);
        }
        using (var rig = new FrontEndRig(GameScenes.MainMenu, dataDirectory: dir))
        {
            rig.Host.Step();
            Assert.Equal([KeyCode.K], KeyBindingStore.Keys(jump));
            Assert.Equal("Y", KeyBindingStore.PadLabel(jump));
            rig.Press(FrontEndRig.ButtonNamed("Settings"));
            rig.Press(FrontEndRig.ButtonNamed("KeyBindings"));
            rig.Press(FrontEndRig.ButtonNamed("ResetKeys"));
            Assert.Equal([KeyCode.Space], KeyBindingStore.Keys(jump));
            // The reset removes the stored entry rather than saving the default over it.
            Assert.False(PlayerPrefs.HasKey("bind.Robot.Jump"));
        }
    }

    /// <summary>
    /// First compares the input bindings with the rows of the page, so an action added to a set
    /// without a row is caught here, then rebinds an action that is not on the first page.
    /// </summary>
    [Fact]
    public void Every_button_of_the_robot_and_both_helicopters_has_a_row_and_the_second_page_rebinds()
    {
        using var rig = new FrontEndRig(GameScenes.MainMenu, dataDirectory: dir);
        rig.Press(FrontEndRig.ButtonNamed("Settings"));
        rig.Press(FrontEndRig.ButtonNamed("KeyBindings"));
        var page = Find(SettingsPanel.BindingsName);
        var missing = new List<string>();
        foreach (var set in new[] { InputBindings.Robot, InputBindings.Helicopter, InputBindings.ArcadeHelicopter })
        {
            var bs = Input.bindings.FindSet(set)!;
            // Both kinds of button are joined, since either can be an action the player presses.
            foreach (var b in bs.EngineButtons.Concat(bs.VirtualButtons))
            {
                // A row of its own, or the row of the action it follows (the form fires with the robot's keys).
                var a = KeyBindingStore.Actions.FirstOrDefault(a => a.Name == b.name && a.Sets.Contains(set));
                // A row is named after the set that owns the action, which may differ from the set
                // being checked. The missing entry names the set being checked, so the failure
                // shows where the button was needed.
                if (a is null || page.transform.FindDeep(a.Set + "." + a.Name + " Key") is null) missing.Add(set + "." + b.name);
            }
        }
        Assert.Empty(missing);

        // The helicopters' rows wait on the second page.
        Assert.Throws<InvalidOperationException>(() => FrontEndRig.ButtonNamed("ArcadeHelicopter.HeliClimb Key", page));
        // Gives null instead of throwing for a hidden row, so that TurnTo can ask before it turns.
        Button? Shown(string name) => page.GetComponentsInChildren<Button>().FirstOrDefault(b => b.name == name && b.gameObject.activeInHierarchy);
        void TurnTo(string name)
        {
            // At most five turns, so a row that never appears ends the loop and the lookup after
            // it fails, instead of the test hanging.
            for (int i = 0; i < 5 && Shown(name) is null; i++) rig.Press(FrontEndRig.ButtonNamed("BindingsPage", page));
        }
        TurnTo("ArcadeHelicopter.HeliClimb Key");
        var climb = FrontEndRig.ButtonNamed("ArcadeHelicopter.HeliClimb Key", page);
        rig.Press(climb);
        rig.Tap(KeyCode.K);
        Assert.Equal([KeyCode.K], KeyBindingStore.Keys(KeyBindingStore.Find(InputBindings.ArcadeHelicopter, "HeliClimb")));
        // Only the transport's climb moved: the robot's jump keeps Space.
        Assert.Equal([KeyCode.Space], KeyBindingStore.Keys(KeyBindingStore.Find(InputBindings.Robot, "Jump")));
        // The same button also has to lead to the robot's rows from the helicopters' page.
        TurnTo("Robot.SwitchWeapon Key");
        Assert.NotNull(FrontEndRig.ButtonNamed("Robot.SwitchWeapon Key", page));
    }

    [Fact]
    public void The_pause_menu_opens_the_settings_and_escape_backs_out_one_panel_at_a_time()
    {
        using var rig = new GamePlayRig();
        rig.Press(rig.D.PauseMenu!.transform.parent!.Find("PauseButton")!.GetComponent<Button>()!);
        Assert.True(rig.D.PauseMenu!.activeSelf);
        // Pausing shows an interstitial; the player closes it first.
        if (rig.Sdk.FullScreen is { } ad)
        {
            // An ad can be closed only once it allows it, so frames run until then. If none is up,
            // the pattern does not match and the block is skipped.
            Assert.True(rig.Host.RunUntil(() => ad.CanClose, 5f));
            ad.Close();
            rig.Host.Step();
        }
        rig.Press(GamePlayRig.ButtonIn(rig.D.PauseMenu, "Settings"));
        // The settings panel is a sibling of the pause menu, not a child, so it is looked up
        // through their common parent.
        var panel = rig.D.PauseMenu.transform.parent!.Find(SettingsPanel.PanelName)!.gameObject;
        Assert.True(panel.activeSelf);

        var input = rig.Host.Context.Input;
        // One frame down and one frame up make a single press, which may close the settings but
        // not the pause menu beneath.
        input.SetKey(KeyCode.Escape, true);
        rig.Host.Step();
        input.SetKey(KeyCode.Escape, false);
        rig.Host.Step();
        Assert.False(panel.activeSelf);
        Assert.True(rig.D.PauseMenu.activeSelf);
        // Time still stands at 0: leaving the settings must not resume the game.
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void The_keyboard_and_the_gamepad_reach_the_pause_cards_settings()
    {
        using var rig = new GamePlayRig();
        // Without a fill no ad is expected over the card; the check after Escape still closes one
        // if it appears.
        rig.Sdk.Mode = RotorMech.Engine.Packages.Ads.AdFillMode.NoFill;
        var input = rig.Host.Context.Input;
        // Each helper runs a frame with the key down and another with it up, so two calls in a row
        // are two separate presses.
        void Tap(KeyCode k) { input.SetKey(k, true); rig.Host.Step(); input.SetKey(k, false); rig.Host.Step(); }
        void Pad(GamepadButton b) { input.SetGamepadButton(b, true); rig.Host.Step(); input.SetGamepadButton(b, false); rig.Host.Step(); }
        var pause = rig.D.PauseMenu!;
        var panel = pause.transform.parent!.Find(SettingsPanel.PanelName)!.gameObject;

        Tap(KeyCode.Escape);
        if (rig.Sdk.FullScreen is { } ad) { Assert.True(rig.Host.RunUntil(() => ad.CanClose, 5f)); ad.Close(); rig.Host.Step(); }
        Assert.True(pause.activeSelf);
        var focus = EngineObject.FindObjectOfType<MenuFocus>()!;
        Assert.Equal("Resume", focus.current!.name);
        // Settings is reached from Resume by going down and then right, so moving the buttons on
        // the card can break this path.
        Tap(KeyCode.DownArrow);
        Tap(KeyCode.RightArrow);
        Assert.Equal("Settings", focus.current!.name);
        Tap(KeyCode.Return);
        Assert.True(panel.activeSelf);

        input.SetGamepad(true, "pad");
        // The two presses of East do different things: the first closes the settings and leaves
        // the card, the second closes the card and sets time running again.
        Pad(GamepadButton.East);
        Assert.False(panel.activeSelf);
        Assert.True(pause.activeSelf);
        // Escape (or B) on the card itself still resumes, as before.
        Pad(GamepadButton.East);
        Assert.False(pause.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Every_button_of_a_result_dialog_answers_the_keys()
    {
        using var rig = new GamePlayRig();
        rig.Sdk.Mode = RotorMech.Engine.Packages.Ads.AdFillMode.NoFill;
        rig.StartLevel(2);
        rig.Win();
        // An ad shown after the win has to go before the dialog can be worked with the keys.
        if (rig.Sdk.FullScreen is { } ad) { Assert.True(rig.Host.RunUntil(() => ad.CanClose, 5f)); ad.Close(); }
        rig.Host.Step(2);
        var focus = EngineObject.FindObjectOfType<MenuFocus>()!;
        // The dialog opens with its focus on Next, so one step to the left must land on Retry.
        Assert.Equal("Next", focus.current!.name);
        var input = rig.Host.Context.Input;
        input.SetKey(KeyCode.LeftArrow, true);
        rig.Host.Step();
        input.SetKey(KeyCode.LeftArrow, false);
        rig.Host.Step();
        Assert.Equal("Retry", focus.current!.name);
        input.SetKey(KeyCode.Return, true);
        rig.Host.Step();
        input.SetKey(KeyCode.Return, false);
        // The loading screen is already up after the one frame with Return down; no frame runs
        // after the release.
        Assert.True(rig.D.LoadingScreen!.activeSelf);
    }

    /// <summary>
    /// Walks through the modes in order, and each step builds on the state left by the last:
    /// nothing touched, pad and keyboard in turn, a touch while frozen, a touch in play, then Never
    /// and Always.
    /// </summary>
    [Fact]
    public void On_screen_controls_wait_for_a_touch_unless_set_to_always_or_never()
    {
        using var rig = new GamePlayRig();
        var group = EngineObject.FindObjectOfType<TouchControlsGroup>()!;
        var hints = group.keyHints!;
        Assert.Equal(0f, group.group!.alpha);
        Assert.True(hints.activeSelf);
        Assert.Contains("Space jump", group.keyHintText!.text);
        Assert.Contains("X weapon", group.keyHintText.text);

        // A gamepad in use turns the hints to its buttons; a key turns them back.
        var pad = rig.Host.Context.Input;
        pad.SetGamepad(true, "Pad");
        pad.SetGamepadButton(GamepadButton.South, true);
        rig.Host.Step();
        pad.SetGamepadButton(GamepadButton.South, false);
        rig.Host.Step();
        Assert.Contains("A jump", group.keyHintText.text);
        // W is not the jump key, yet the jump hint changes back: it is the use of the keyboard
        // that switches the naming.
        pad.SetKey(KeyCode.W, true);
        rig.Host.Step();
        pad.SetKey(KeyCode.W, false);
        Assert.Contains("Space jump", group.keyHintText.text);

        // A click on a dialog of the frozen game does not; a touch in play with the cursor free (Alt held) does.
        var input = rig.Host.Context.Input;
        // Time is frozen by hand to stand in for an open dialog, and must be set back to 1 before
        // the touch that is meant to count.
        Time.timeScale = 0f;
        input.SetTouch(0, new Vector2(640f, 360f));
        rig.Host.Step(2);
        input.EndTouch(0);
        rig.Host.Step(2);
        Assert.Equal(0f, group.group.alpha);
        Time.timeScale = 1f;
        input.SetKey(KeyCode.LeftAlt, true);
        rig.Host.Step();
        input.SetTouch(0, new Vector2(640f, 360f));
        rig.Host.Step(2);
        Assert.Equal(1f, group.group.alpha);
        // The hints and the on-screen controls take turns: once the controls show, the hints go.
        Assert.False(hints.activeSelf);

        // The second touch was never ended, so Never has to win over a finger that is still down.
        GameSettings.TouchControls = TouchControlsMode.Never;
        rig.Host.Step();
        // Both values matter: controls that were only transparent would still catch touches meant
        // for what lies behind them.
        Assert.Equal((0f, false), (group.group.alpha, group.group.blocksRaycasts));
        GameSettings.TouchControls = TouchControlsMode.Always;
        rig.Host.Step();
        Assert.Equal((1f, true), (group.group.alpha, group.group.blocksRaycasts));
    }
}
