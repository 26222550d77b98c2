/*
 * Builds the settings card and its key-binding page, and fits them into the pause menu. Build lays
 * out sliders and switches that write straight to GameSettings, and hands every row to the panel's
 * SettingsScreen with the delegates that read and caption the value. BuildBindings does the same
 * for the key and gamepad buttons, which start a capture on that screen. AttachToPause calls
 * Build, makes room for a Settings button and creates the keyboard focus; DialogKeysAbove then
 * merges that focus with the gameplay's dialogs when it starts.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Rendering;
using RotorMech.Engine.UI;
using RotorMech.Game.Content;
using RotorMech.Game.Frontend;

namespace RotorMech.Game.SceneBuilders;

/// <summary>The settings panel and its key-binding page, for the main menu and the pause menu.</summary>
public static class SettingsPanel
{
    public const string PanelName = "SettingsPanel", BindingsName = "KeyBindingsPanel";

    /// <summary>The panel and its page, hidden; the focus layers they need, topmost first.</summary>
    public sealed record Built(GameObject Panel, Button Close, GameObject Bindings, Button BindingsBack, MenuFocus.Layer[] Layers);

    public static Built Build(Transform canvas)
    {
        var panel = MenuKit.Card(canvas, PanelName, "Settings", new Vector2(1060f, 640f), out var card);
        var screen = panel.AddComponent<SettingsScreen>();

        // Only set is connected here. get and show go to the screen with the row, so a new slider
        // has its range but neither a position nor a value text from this method.
        void SliderRow(string name, string label, float y, int min, int max, Func<int> get, Action<int> set, Func<int, string> show)
        {
            MenuKit.Label(card, name + " Label", label, 22, FrontEndArt.Text, UiFactory.Center, new Vector2(200f, 40f), new Vector2(-390f, y), TextAnchor.MiddleLeft);
            var slider = UiFactory.CreateSlider(card, name, UiFactory.Center, new Vector2(200f, 26f), new Vector2(-170f, y));
            slider.minValue = min;
            slider.maxValue = max;
            slider.wholeNumbers = true;
            slider.transform.Find("Fill Area/Fill")!.GetComponent<Image>()!.color = FrontEndArt.Bar;
            var value = MenuKit.Label(card, name + " Value", "", 22, FrontEndArt.Dim, UiFactory.Center, new Vector2(90f, 40f), new Vector2(-20f, y), TextAnchor.MiddleRight);
            // Added after the range is set, so nothing the range assignments raise can overwrite
            // the saved setting. The cast drops fractions (69.9 would become 69), which
            // wholeNumbers keeps from mattering.
            slider.onValueChanged.AddListener(v => set((int)v));
            screen.sliders.Add(new SettingsScreen.SliderRow(slider, value, get, set, show));
        }

        // The button starts without a caption. press changes the setting and nothing more; the
        // text comes from show, which the screen receives with the row.
        void SwitchRow(string name, float y, Func<string> show, Action press)
        {
            var b = MenuKit.Button(card, name, "", UiFactory.Center, new Vector2(420f, 48f), new Vector2(260f, y), FrontEndArt.Graphite, 22);
            b.onClick.AddListener(() => press());
            screen.switches.Add(new SettingsScreen.SwitchRow(b, b.transform.Find("Text")!.GetComponent<Text>()!, show));
        }

        MenuKit.Label(card, "Sound", "Sound and view", 24, FrontEndArt.Edge, UiFactory.Center, new Vector2(460f, 36f), new Vector2(-250f, 220f));
        // Rows step down by 55 from 170 to -50, and the switches use the same heights before going
        // on to -105 and -160. The lowest switch ends at -160 - 24 = -184, clear of the bottom
        // buttons, whose top edge is at -250 + 29 = -221.
        SliderRow("MasterVolume", "Master volume", 170f, 0, 100, () => GameSettings.MasterVolume, v => GameSettings.MasterVolume = v, SettingsScreen.Percent);
        SliderRow("MusicVolume", "Music", 115f, 0, 100, () => GameSettings.MusicVolume, v => GameSettings.MusicVolume = v, SettingsScreen.Percent);
        SliderRow("EffectsVolume", "Effects", 60f, 0, 100, () => GameSettings.EffectsVolume, v => GameSettings.EffectsVolume = v, SettingsScreen.Percent);
        SliderRow("MouseSensitivity", "Mouse sensitivity", 5f, GameSettings.MinSensitivity, GameSettings.MaxSensitivity, () => GameSettings.MouseSensitivity, v => GameSettings.MouseSensitivity = v, SettingsScreen.Percent);
        SliderRow("FieldOfView", "Field of view", -50f, GameSettings.MinFov, GameSettings.MaxFov, () => GameSettings.FieldOfView, v => GameSettings.FieldOfView = v, SettingsScreen.Degrees);

        MenuKit.Label(card, "Display", "Controls and display", 24, FrontEndArt.Edge, UiFactory.Center, new Vector2(420f, 36f), new Vector2(260f, 220f));
        SwitchRow("InvertY", 170f, () => "Invert mouse Y: " + (GameSettings.InvertY ? "On" : "Off"), () => GameSettings.InvertY = !GameSettings.InvertY);
        SwitchRow("FullScreen", 115f, () => "Display: " + (GameSettings.FullScreen ? "Full screen" : "Window"), () => GameSettings.FullScreen = !GameSettings.FullScreen);
        SwitchRow("FrameCap", 60f, () => "Frame-rate cap: " + GameSettings.FrameCapLabel(GameSettings.FrameCap), () =>
        {
            // IndexOf gives -1 for a cap that is not in the list, and -1 + 1 = 0 then selects the
            // first entry. From the last entry the remainder wraps to 0 as well.
            int i = Array.IndexOf(GameSettings.FrameCaps, GameSettings.FrameCap);
            GameSettings.FrameCap = GameSettings.FrameCaps[(i + 1) % GameSettings.FrameCaps.Length];
        });
        SwitchRow("VSync", 5f, () => "Vertical sync: " + (GameSettings.VSync ? "On" : "Off"), () => GameSettings.VSync = !GameSettings.VSync);
        SwitchRow("FrameCounter", -50f, () => "Frame-rate counter: " + (GameSettings.FrameCounter ? "On" : "Off"), () => GameSettings.FrameCounter = !GameSettings.FrameCounter);
        // Cycles through the numeric values 0, 1, 2 and back to 0. The 3 is the number of modes,
        // so it must change together with TouchControlsMode, whose values have to stay consecutive
        // from 0.
        SwitchRow("TouchControls", -105f, () => "On-screen controls: " + GameSettings.TouchControlsLabel(GameSettings.TouchControls),
            () => GameSettings.TouchControls = (TouchControlsMode)(((int)GameSettings.TouchControls + 1) % 3));
        SwitchRow("Shadows", -160f, () => "Shadows: " + (GameSettings.Shadows == ShadowQuality.High ? "High (sun)" : "Low (soft)"),
            () => GameSettings.Shadows = GameSettings.Shadows == ShadowQuality.High ? ShadowQuality.Low : ShadowQuality.High);

        var keys = MenuKit.Button(card, "KeyBindings", "Key bindings", UiFactory.Center, new Vector2(260f, 58f), new Vector2(-300f, -250f), FrontEndArt.Graphite);
        var defaults = MenuKit.Button(card, "Defaults", "Defaults", UiFactory.Center, new Vector2(260f, 58f), new Vector2(0f, -250f), FrontEndArt.Quiet);
        var close = MenuKit.Button(card, "Close", "Close", UiFactory.Center, new Vector2(260f, 58f), new Vector2(300f, -250f), FrontEndArt.Accent);
        defaults.onClick.AddListener(GameSettings.ResetToDefaults);
        close.onClick.AddListener(() => panel.SetActive(false));

        // The page hangs under the panel, so hiding the panel hides it too. The screen must exist
        // by now, because the binding buttons call it and their rows are added to it.
        var (bindings, back) = BuildBindings(panel.transform, screen);
        keys.onClick.AddListener(() => bindings.SetActive(true));
        // Opening the page leaves the panel active beneath it, so both roots can be active at
        // once. With the panel listed first, its Close would come ahead of the page's Back.
        var layers = new[]
        {
            new MenuFocus.Layer { Root = bindings, Back = back },
            new MenuFocus.Layer { Root = panel, Back = close },
        };
        return new Built(panel, close, bindings, back, layers);
    }

    /// <summary>Puts a Settings button beside Help in the pause card, with the panel over the
    /// gameplay's dialogs and its own keyboard focus.</summary>
    public static Built AttachToPause(Transform canvas, Transform pauseCard)
    {
        var built = Build(canvas);
        var help = pauseCard.Find("Help")!.GetComponent<RectTransform>()!;
        // Splits Help's width in two with a gap of 10. A width of 300 gives (300 - 10) / 2 = 145
        // and centres at -77.5 and 77.5, so the pair spans -150 to 150. Help's old x is not read:
        // the result matches its former place only if it was centred on 0.
        float width = (help.sizeDelta.X - 10f) / 2f, y = help.anchoredPosition.Y;
        help.sizeDelta = new Vector2(width, help.sizeDelta.Y);
        help.anchoredPosition = new Vector2(-(width + 10f) / 2f, y);
        // Dressed like the card's quieter buttons.
        var quiet = pauseCard.Find("Quit")?.GetComponent<Image>()?.color ?? FrontEndArt.Quiet;
        var open = MenuKit.Button(pauseCard, "Settings", "Settings", UiFactory.Center, new Vector2(width, help.sizeDelta.Y), new Vector2((width + 10f) / 2f, y), quiet);
        if (help.transform.Find("Text")?.GetComponent<Text>() is { } helpLabel)
        {
            var label = open.transform.Find("Text")!.GetComponent<Text>()!;
            label.color = helpLabel.color;
            label.fontSize = helpLabel.fontSize;
        }
        open.onClick.AddListener(() => built.Panel.SetActive(true));
        var focus = MenuKit.Focus(canvas, built.Layers);
        // Build cannot set this itself, since the focus is made from the layers that Build
        // returns.
        built.Panel.GetComponent<SettingsScreen>()!.focus = focus;
        // The dialog keys of the gameplay leave the panel, and the pause card's choice, to the focus.
        focus.gameObject.AddComponent<DialogKeysAbove>(d => { d.dialogs = [built.Bindings, built.Panel]; d.focus = focus; });
        return built;
    }

    /// <summary>
    /// Makes a label, a key button and a gamepad button per action, spread over pages of which one
    /// shows at a time. The binding buttons are created blank; their Text components go to the
    /// screen in the row, for it to fill.
    /// </summary>
    static (GameObject page, Button back) BuildBindings(Transform panel, SettingsScreen screen)
    {
        var page = MenuKit.Card(panel, BindingsName, "Key bindings", new Vector2(900f, 648f), out var card);
        MenuKit.Label(card, "Head Key", "Keyboard and mouse", 20, FrontEndArt.Dim, UiFactory.Center, new Vector2(240f, 30f), new Vector2(20f, 232f));
        MenuKit.Label(card, "Head Pad", "Gamepad", 20, FrontEndArt.Dim, UiFactory.Center, new Vector2(240f, 30f), new Vector2(290f, 232f));
        // The robot's actions first, both helicopters' after, eleven rows a page: short enough for
        // the card to fit above the menu's banner on a 16:9 screen.
        const int RowsPerPage = 11;
        var rows = UiFactory.CreateRect(card, "Rows", UiFactory.Center, new Vector2(860f, 404f), new Vector2(0f, 12f));
        // The two filters are exact opposites, so an action lands in one group and no more. An
        // action from any further set would appear under Helicopters.
        var groups = new[]
        {
            (title: "Robot", actions: KeyBindingStore.Actions.Where(a => a.Set == RotorMech.Engine.Input.InputBindings.Robot).ToArray()),
            (title: "Helicopters", actions: KeyBindingStore.Actions.Where(a => a.Set != RotorMech.Engine.Input.InputBindings.Robot).ToArray()),
        };
        // Chunking within a group keeps the two from sharing a page: 14 robot actions make pages
        // of 11 and 3, and the helicopters start on a new one. An empty group adds no page, but
        // there must be at least one action overall, because titles[0] is read below.
        var chunks = groups.SelectMany(g => g.actions.Chunk(RowsPerPage).Select(c => (g.title, actions: c))).ToArray();
        var pages = new GameObject[chunks.Length];
        var titles = new string[chunks.Length];
        for (int p = 0; p < chunks.Length; p++)
        {
            var (title, actions) = chunks[p];
            // The number is added only when the previous page has the same title, and it counts
            // all pages: Robot, Robot 2, Helicopters, Helicopters 4.
            pages[p] = UiFactory.CreateRect(rows.transform, "Page " + title + (p > 0 && chunks[p - 1].title == title ? " " + (p + 1) : ""), UiFactory.Center, new Vector2(860f, 404f), Vector2.Zero).gameObject;
            titles[p] = $"{title}  ·  {p + 1}/{chunks.Length}  >";
            for (int i = 0; i < actions.Length; i++)
            {
                var a = actions[i];
                var parent = pages[p].transform;
                // Eleven rows fill the area exactly. Centres run from 185 to 185 - 10 * 37 = -185,
                // and half a button's height of 34 takes the edges to 202 and -202, the 404 of the
                // rectangle. Raising RowsPerPage means changing the spacing too.
                float y = 185f - i * 37f;
                MenuKit.Label(parent, a.Set + "." + a.Name + " Label", a.Label, 22, FrontEndArt.Text, UiFactory.Center, new Vector2(280f, 34f), new Vector2(-270f, y), TextAnchor.MiddleLeft);
                var key = MenuKit.Button(parent, a.Set + "." + a.Name + " Key", "", UiFactory.Center, new Vector2(250f, 34f), new Vector2(20f, y), FrontEndArt.Graphite, 20);
                var pad = MenuKit.Button(parent, a.Set + "." + a.Name + " Pad", "", UiFactory.Center, new Vector2(250f, 34f), new Vector2(290f, y), FrontEndArt.Graphite, 20);
                // Declared inside the loop so that the two listeners capture their own row. A
                // variable shared between iterations would make every button rebind the last
                // action.
                var row = new SettingsScreen.BindingRow(a, key, key.transform.Find("Text")!.GetComponent<Text>()!, pad, pad.transform.Find("Text")!.GetComponent<Text>()!);
                key.onClick.AddListener(() => screen.Capture(row, pad: false));
                pad.onClick.AddListener(() => screen.Capture(row, pad: true));
                screen.bindings.Add(row);
            }
        }
        var turn = MenuKit.Button(card, "BindingsPage", titles[0], UiFactory.Center, new Vector2(280f, 30f), new Vector2(-270f, 232f), FrontEndArt.Quiet, 20);
        var turnLabel = turn.transform.Find("Text")!.GetComponent<Text>()!;
        // Kept alive by the closures and not reset on Back, so reopening the bindings returns to
        // the page last viewed.
        int shown = 0;
        void Show(int n)
        {
            shown = n;
            for (int i = 0; i < pages.Length; i++) pages[i].SetActive(i == n);
            turnLabel.text = titles[n];
        }
        // The pages lie on the same spot, so one must be chosen before the card is first seen.
        Show(0);
        turn.onClick.AddListener(() => Show((shown + 1) % pages.Length));
        // The with expression changes green and blue in a copy, leaving FrontEndArt.Bad as it is.
        screen.conflicts = MenuKit.Label(card, "Conflicts", "", 18, FrontEndArt.Bad with { g = 0.5f, b = 0.4f }, UiFactory.Center, new Vector2(820f, 32f), new Vector2(0f, -239f));
        MenuKit.Label(card, "Hint", "Press a binding, then the new key or button (Escape keeps the old one).", 18, FrontEndArt.Dim, UiFactory.Center, new Vector2(820f, 30f), new Vector2(0f, -207f));
        var reset = MenuKit.Button(card, "ResetKeys", "Reset to defaults", UiFactory.Center, new Vector2(280f, 54f), new Vector2(-160f, -283f), FrontEndArt.Quiet, 22);
        var back = MenuKit.Button(card, "Back", "Back", UiFactory.Center, new Vector2(240f, 54f), new Vector2(160f, -283f), FrontEndArt.Accent, 22);
        // The refresh must follow the reset, so that the captions are drawn from the restored
        // bindings.
        reset.onClick.AddListener(() => { KeyBindingStore.ResetToDefaults(); screen.RefreshBindings(); });
        back.onClick.AddListener(() => page.SetActive(false));
        return (page, back);
    }
}

/// <summary>Puts panels ahead of every gameplay dialog in the dialog keys, answering nothing, so
/// that their own focus takes Enter and Escape.</summary>
internal sealed class DialogKeysAbove : Behaviour
{
    /// <summary>
    /// Topmost first, the order in which they end up at the head of the dialog keys.
    /// </summary>
    public GameObject[] dialogs = [];
    public MenuFocus? focus;

    /// <summary>Every dialog with buttons gets a moving focus that starts on its main button, so
    /// that each of its buttons (the pause card's Settings among them) answers the keyboard and the
    /// gamepad; Escape, B and Start keep their meaning through the dialog keys.</summary>
    protected override void Start()
    {
        if (FindObjectOfType<DialogKeys>() is not { } keys || focus is null) return;
        // Layers are appended, so the settings layers already in the focus stay ahead. This loop
        // has to run before the panels are inserted below: they have no buttons in their entries
        // and would be taken for passive dialogs.
        for (int i = 0; i < keys.dialogs.Count; i++)
        {
            var e = keys.dialogs[i];
            if (e.Submit is null && e.Cancel is null)
            {
                // The loading screen: nothing to press, and nothing beneath it either.
                focus.layers.Add(new MenuFocus.Layer { Root = e.Dialog, Passive = true });
                continue;
            }
            // At least one of the two is set here, so First is never null.
            focus.layers.Add(new MenuFocus.Layer { Root = e.Dialog, First = e.Submit ?? e.Cancel });
            // Without Submit the dialog keys no longer press the main button, which the focus now
            // does; leaving it could answer one key twice. Cancel stays. The with expression
            // yields a copy, hence the write back by index.
            keys.dialogs[i] = e with { Submit = null };
        }
        // Inserting at 0 from the last to the first preserves the order: the panel goes in, then
        // the bindings page in front of it.
        for (int i = dialogs.Length - 1; i >= 0; i--) keys.dialogs.Insert(0, new DialogKeys.Entry(dialogs[i], null, null));
    }
}
