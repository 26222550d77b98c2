/*
 * Builds the mission selection screen over the orbiting map: a three-column grid of mission
 * buttons with badges, a back button, a loading screen and the keyboard focus. Build runs straight
 * through and creates the widgets first, because the Kivo_LevelSelection component near its end is
 * handed references to them. LevelBadges then ties that component to the badge pairs, and the back
 * button is wired last, to a method of the same component.
 */
using System.Globalization;
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Audio;
using RotorMech.Engine.UI;
using RotorMech.Game.Content;
using RotorMech.Game.Frontend;
using RotorMech.Game.Missions;

namespace RotorMech.Game.SceneBuilders;

/// <summary>One button per mission, locked until the progress reaches it.</summary>
public static class LevelSelectionScene
{
    /// <summary>
    /// The length sets both the number of buttons and PlayableLevels, and the index fixes a
    /// mission's place in the grid and in the badge list. The panel holds two rows of three: a
    /// seventh name would land in row 2, centred at y = 100 - 420 = -320, below the panel's lower
    /// edge at -210.
    /// </summary>
    public static readonly string[] MissionNames = ["Training", "Clear the yard", "Drone swarm", "Stop the brute", "Air raid", "Final assault"];

    /// <summary>Playable levels stand out in steel blue; locked ones fall back to a dark grey.</summary>
    static readonly Color LevelColour = new(0.24f, 0.36f, 0.52f);

    public static void Build(Scene scene)
    {
        _ = scene;
        MenuKit.OrbitingMap(height: 60f, radius: 110f);
        var canvas = MenuKit.Canvas("LevelSelectionCanvas");
        UiFactory.CreatePanel(canvas, "Shade", new Color(0.05f, 0.06f, 0.08f, 0.6f)).raycastTarget = false;
        MenuKit.Label(canvas, "Title", "Choose a mission", 54, FrontEndArt.Edge, new Vector2(0.5f, 1f), new Vector2(900f, 70f), new Vector2(0f, -50f));

        var panel = UiFactory.CreateRect(canvas, "LevelsPanel", UiFactory.Center, new Vector2(960f, 420f), new Vector2(0f, 10f));
        var badges = new List<(GameObject, GameObject)>();
        for (int i = 0; i < MissionNames.Length; i++)
        {
            // Fills left to right, then down: i = 4 gives col 1 and row 1, so the button is
            // centred at x = 0, y = 100 - 210 = -110. Buttons of 290 by 180 on steps of 320 and
            // 210 leave gaps of 30 both ways.
            int col = i % 3, row = i / 3;
            string number = (i + 1).ToString(CultureInfo.InvariantCulture);
            var b = MenuKit.Button(panel.transform, number, "", UiFactory.Center, new Vector2(290f, 180f), new Vector2((col - 1) * 320f, 100f - row * 210f), LevelColour);
            var label = b.transform.Find("Text")!.GetComponent<Text>()!;
            label.text = number;
            label.fontSize = 64;
            label.GetComponent<RectTransform>()!.Stretch(0f, 40f, 0f, 0f);
            MenuKit.Label(b.transform, "Name", MissionNames[i], 24, FrontEndArt.Text, new Vector2(0.5f, 0f), new Vector2(270f, 36f), new Vector2(0f, 18f));
            // Both badges take the same corner at the same size, so showing the two together would
            // overlap them.
            var won = MenuKit.Picture(b.transform, "Won", UiFactory.TopRight, new Vector2(40f, 40f), new Vector2(-10f, -10f), FrontEndArt.Won).gameObject;
            var locked = MenuKit.Picture(b.transform, "Locked", UiFactory.TopRight, new Vector2(40f, 40f), new Vector2(-10f, -10f), FrontEndArt.Lock).gameObject;
            won.SetActive(false);
            locked.SetActive(false);
            // Keep the order won, then locked: both are plain GameObjects, so the compiler would
            // not notice a swap.
            badges.Add((won, locked));
        }
        OfferScenes.Promotion(canvas, Ads.Promo.Frame, Ads.Developers.Pelisk, UiFactory.BottomRight, new Vector2(-30f, 38f));
        var back = MenuKit.Button(canvas, "Back", "Back", UiFactory.BottomLeft, new Vector2(220f, 60f), new Vector2(40f, 40f), FrontEndArt.Quiet);
        // Left of the promotion's frame, which stands in the corner.
        MenuKit.KeysLine(canvas, "Arrows move · Enter plays · Escape goes back", new Vector2(1f, 0f), new Vector2(600f, 30f), new Vector2(-162f, 16f), TextAnchor.MiddleRight);
        var loading = MenuKit.LoadingScreen(canvas, out var bar);
        var click = new GameObject("ButtonClick").AddComponent<AudioSource>(a => { a.clip = FrontEndArt.Click; a.playOnAwake = false; });

        // The loading screen comes before the canvas, which is its parent and stays active beneath
        // it.
        var focus = MenuKit.Focus(canvas,
            new MenuFocus.Layer { Root = loading },
            new MenuFocus.Layer { Root = canvas.gameObject });
        var selection = new GameObject("LevelSelection").AddComponent<Kivo_LevelSelection>(s =>
        {
            s.PreviousScene = Scenes.PlayerSelection;
            s.NextScene = Scenes.GamePlay;
            s.Locked = true;
            s.PlayableLevels = MissionNames.Length;
            s.LoadingScreen = loading;
            s.LevelsPanel = panel.gameObject;
            s.FillBar = bar;
            s.ButtonClick = click;
            s.focus = focus;
        });
        selection.gameObject.AddComponent<LevelBadges>(l => { l.selection = selection; l.badges = badges; l.openColour = LevelColour; l.lockedColour = FrontEndArt.Graphite; });
        back.onClick.AddListener(selection.BackBtn);
    }
}
