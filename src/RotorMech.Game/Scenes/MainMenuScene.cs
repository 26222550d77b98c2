/*
 * Builds the main menu over the orbiting map: a column of buttons, the coin balance, offers, and
 * the help, quit, reset, store and settings screens that open on top. Build creates the widgets
 * first, then the focus layers that refer to them, then the Kivo_MainMenu component that takes
 * both, and wires the clicks last because many of them call that component. The screens are
 * toggled by SetActive on their root objects, while play, rating, ad removal, saved-data reset and
 * quitting go through Kivo_MainMenu.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.UI;
using RotorMech.Game.Content;
using RotorMech.Game.Frontend;
using RotorMech.Game.Missions;
using RotorMech.Game.State;

namespace RotorMech.Game.SceneBuilders;

/// <summary>The main menu over the orbiting map: play, store, settings, help, rate, no-ads, reset, quit.</summary>
public static class MainMenuScene
{
    /// <summary>How to play, with the keys as they are bound now.</summary>
    public static string HelpText()
    {
        // Looks an action up by its exact name and returns the name of its first key. First throws
        // when nothing matches, so an action renamed in KeyBindingStore must be renamed in the
        // text below too, or opening the help fails.
        static string K(string name) => Frontend.KeyBindingStore.FirstKeyName(Frontend.KeyBindingStore.Actions.First(a => a.Name == name));
        return "Move with WASD or the left stick, look with the mouse or the right stick.\n"
        + $"{K("Sprint")} sprints, {K("Jump")} jumps, {K("Fly")} flies, {K("Aim")} aims, {K("Fire")} fires, "
        + $"{K("SwitchWeapon")} switches to the homing missiles, {K("Sonar")} scans with the sonar, {K("Transform")} turns the robot into its helicopter.\n"
        + "Walk into a yellow marker to take its mission and follow the instruction at the top. "
        + "Missions won unlock the next ones and new robots; coins buy upgrades in the store.\n"
        + "In the menus: arrows or Tab move, Enter or A selects, Escape or B goes back.";
    }

    public static void Build(Scene scene)
    {
        _ = scene;
        MenuKit.OrbitingMap(height: 30f, radius: 80f);
        var canvas = MenuKit.Canvas("MainMenuCanvas");
        var side = UiFactory.CreateImage(canvas, "Side", new Vector2(0f, 0.5f), new Vector2(520f, 2000f), Vector2.Zero, new Color(0.07f, 0.08f, 0.1f, 0.82f));
        // The strip is only a background, so it must not catch the pointer.
        side.raycastTarget = false;
        var left = new Vector2(0f, 0.5f);
        MenuKit.Label(canvas, "Title", "ROTORMECH", 76, FrontEndArt.Accent, left, new Vector2(480f, 90f), new Vector2(20f, 280f));

        // Places one entry of the column; y is the button's centre, measured from the middle of
        // the screen's left edge. The ordinary entries are 54 high and step down by 62 (95, 33,
        // -29 and so on), which leaves 8 between them. A new entry therefore means moving all
        // those below it by 62.
        Button Item(string name, string label, float y, Color color, float height = 54f, int font = 26) =>
            MenuKit.Button(canvas, name, label, left, new Vector2(360f, height), new Vector2(80f, y), color, font);
        var play = Item("Play", "Play", 175f, FrontEndArt.Accent, 72f, 34);
        var store = Item("Store", "Store", 95f, FrontEndArt.Graphite);
        var settings = Item("Settings", "Settings", 33f, FrontEndArt.Graphite);
        var help = Item("Help", "Help", -29f, FrontEndArt.Graphite);
        var rate = Item("Rate", "Rate RotorMech", -91f, FrontEndArt.Graphite);
        var noAds = Item("RemoveAds", "Remove ads", -153f, FrontEndArt.Graphite);
        var reset = Item("Reset", "Reset progress", -215f, FrontEndArt.Graphite);
        var quit = Item("Quit", "Quit", -277f, FrontEndArt.Quiet);

        // The balance, top right.
        var chip = UiFactory.CreateImage(canvas, "Coins", UiFactory.TopRight, new Vector2(220f, 56f), new Vector2(-30f, -30f), FrontEndArt.Panel);
        chip.raycastTarget = false;
        MenuKit.Picture(chip.transform, "Icon", new Vector2(0f, 0.5f), new Vector2(40f, 40f), new Vector2(30f, 0f), FrontEndArt.Coin);
        var coins = MenuKit.Label(chip.transform, "Amount", "0", 28, FrontEndArt.Text, new Vector2(1f, 0.5f), new Vector2(150f, 50f), new Vector2(-18f, 0f), TextAnchor.MiddleRight);
        // Under the menu column: the map side's bottom is the offer card's, and the banner's middle.
        MenuKit.KeysLine(canvas, "Arrows move · Enter selects · Escape back", new Vector2(0f, 0f), new Vector2(440f, 26f), new Vector2(40f, 16f), TextAnchor.MiddleLeft, 16);

        SaveProblemNotice.AddTo(canvas);
        OfferScenes.MenuOffer(canvas);
        OfferScenes.Promotion(canvas, Ads.Promo.Banner, Ads.Developers.Orvane, UiFactory.TopRight, new Vector2(-30f, -100f));

        // Card returns the full-screen shade, already hidden, and gives the card's face through
        // the out parameter. Content is parented to the face, but opening and closing must act on
        // the shade, or the darkened background would stay behind.
        var helpScreen = MenuKit.Card(canvas, "HelpScreen", "How to play", new Vector2(800f, 480f), out var helpCard);
        // Left empty here because the text is filled in each time the screen is opened.
        var helpText = MenuKit.Label(helpCard, "Text", "", 22, FrontEndArt.Text, UiFactory.Center, new Vector2(720f, 300f), new Vector2(0f, 10f), TextAnchor.UpperLeft);
        var helpClose = MenuKit.Button(helpCard, "Close", "Close", UiFactory.Center, new Vector2(260f, 60f), new Vector2(0f, -190f), FrontEndArt.Accent);
        helpClose.onClick.AddListener(() => helpScreen.SetActive(false));

        var exit = MenuKit.Card(canvas, "ExitDialogue", "Quit RotorMech?", new Vector2(560f, 260f), out var exitCard);
        var exitYes = MenuKit.Button(exitCard, "Yes", "Quit", UiFactory.Center, new Vector2(220f, 62f), new Vector2(-125f, -50f), FrontEndArt.Bad);
        var exitNo = MenuKit.Button(exitCard, "No", "Stay", UiFactory.Center, new Vector2(220f, 62f), new Vector2(125f, -50f), FrontEndArt.Good);
        exitNo.onClick.AddListener(() => exit.SetActive(false));

        var confirm = MenuKit.Card(canvas, "ResetConfirm", "Start a new game?", new Vector2(620f, 300f), out var confirmCard);
        MenuKit.Label(confirmCard, "Text", "Unlocked missions, coins and robots are lost.", 24, FrontEndArt.Text, UiFactory.Center, new Vector2(560f, 60f), new Vector2(0f, 20f));
        var confirmYes = MenuKit.Button(confirmCard, "Yes", "Reset", UiFactory.Center, new Vector2(240f, 62f), new Vector2(-135f, -80f), FrontEndArt.Bad);
        var confirmNo = MenuKit.Button(confirmCard, "No", "Cancel", UiFactory.Center, new Vector2(240f, 62f), new Vector2(135f, -80f), FrontEndArt.Graphite);
        // Cancelling only hides the dialog; nothing is reset before the other button is pressed.
        confirmNo.onClick.AddListener(() => confirm.SetActive(false));

        var storePanel = StorePanel.Build(canvas, out var storeClose);

        var settingsUi = SettingsPanel.Build(canvas);

        // A plain panel instead of MenuKit.LoadingScreen, as this hand-over shows no progress bar.
        // It is hidden here and passed to the menu component as Loading.
        var loading = UiFactory.CreatePanel(canvas, "Loading", FrontEndArt.Backdrop);
        MenuKit.Label(loading.transform, "Text", "Loading…", 44, FrontEndArt.Text, UiFactory.Center, new Vector2(600f, 80f), Vector2.Zero);
        loading.gameObject.SetActive(false);

        // Layers run from the screens that cover the others down to the canvas, which is the
        // parent of the menu and stays active throughout, so it belongs last. A new dialog needs
        // its own entry above the canvas. The reset and quit dialogs name their harmless button as
        // First, so that the destructive one is not the starting choice. The settings panel
        // supplies two layers of its own, and both indexes must exist.
        var focus = MenuKit.Focus(canvas,
            new MenuFocus.Layer { Root = loading.gameObject },
            new MenuFocus.Layer { Root = confirm, Back = confirmNo, First = confirmNo },
            settingsUi.Layers[0],
            settingsUi.Layers[1],
            new MenuFocus.Layer { Root = storePanel, Back = storeClose },
            new MenuFocus.Layer { Root = helpScreen, Back = helpClose },
            // The exit dialog answers the back key by staying up, as the menu's rule says.
            new MenuFocus.Layer { Root = exit, First = exitNo },
            new MenuFocus.Layer { Root = canvas.gameObject, First = play });

        // Created only now because it takes the help screen, the quit dialog, the loading panel
        // and the focus, which must all exist by this point.
        var menu = new GameObject("MainMenu").AddComponent<Kivo_MainMenu>(m =>
        {
            m.NextScene = Scenes.PlayerSelection;
            m.HelpScreen = helpScreen;
            m.ExitDialogue = exit;
            m.Loading = loading.gameObject;
            m.focus = focus;
        });
        menu.gameObject.AddComponent<CoinBalance>(c => c.text = coins);
        // The label is found by the child name "Text", the same one MenuKit.Button relies on, so
        // renaming that child breaks both lookups.
        menu.gameObject.AddComponent<NoAdsButton>(n => { n.button = noAds; n.label = noAds.transform.Find("Text")!.GetComponent<Text>(); });

        play.onClick.AddListener(menu.PlayBtn);
        store.onClick.AddListener(() => storePanel.SetActive(true));
        settings.onClick.AddListener(() => settingsUi.Panel.SetActive(true));
        // Closes a circle of references: the focus needed the settings layers when it was created,
        // so the settings screen can receive the focus only afterwards. The SettingsScreen
        // component must sit on the panel's root object, where this lookup expects it.
        settingsUi.Panel.GetComponent<SettingsScreen>()!.focus = focus;
        // Composes the text at the click, before the screen is shown, so that keys rebound in the
        // settings since the menu was built appear correctly.
        help.onClick.AddListener(() => { helpText.text = HelpText(); helpScreen.SetActive(true); });
        rate.onClick.AddListener(menu.ShowRateUs);
        noAds.onClick.AddListener(menu.RemoveAds);
        reset.onClick.AddListener(() => confirm.SetActive(true));
        // The reset runs first and the dialog closes after it, so an exception in the reset would
        // leave the dialog open.
        confirmYes.onClick.AddListener(() => { menu.ResetSaveData(); confirm.SetActive(false); });
        // Only opens the dialog; the game is left through its Yes button, wired to the menu's Exit
        // below.
        quit.onClick.AddListener(() => exit.SetActive(true));
        exitYes.onClick.AddListener(menu.Exit);
    }
}
