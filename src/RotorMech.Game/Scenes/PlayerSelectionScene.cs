/*
 * Builds the whole robot selection screen in one pass: the lit stage, one turntable per robot, the
 * info card, the unlock chips and the buttons. All turntables share one spot and only the first is
 * active, so picking a robot is a matter of switching objects on and off. The widgets are built
 * showing the first robot's values and are then handed to Kivo_PlayerSelection and RobotCard,
 * which refer to them from there on. The buttons are wired last, because their listeners are
 * methods of components that must exist first.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Rendering;
using RotorMech.Engine.UI;
using RotorMech.Game.Content;
using RotorMech.Game.Frontend;
using RotorMech.Game.Missions;

namespace RotorMech.Game.SceneBuilders;

/// <summary>The robot selection: each robot turning on a pad, its name, stats and what unlocks it.</summary>
public static class PlayerSelectionScene
{
    // The line-up the gameplay scene builds its robots from.
    static readonly RobotStats[] Robots = [.. RobotLineup.All];

    /// <summary>
    /// The order matters in two places: the player list must be filled before the selection
    /// component receives it, and the widgets must exist before they are put into its elements.
    /// </summary>
    public static void Build(Scene scene)
    {
        // The argument is only discarded; the objects below are made without reference to it.
        _ = scene;
        var sun = new GameObject("Sun");
        sun.transform.rotation = Mathx.Euler(45f, -20f, 0f);
        sun.AddComponent<Light>(l => { l.type = LightType.Directional; l.color = new Color(1f, 0.96f, 0.9f); });
        var cam = GameObject.Create("Main Camera", new Vector3(-1.3f, 1.5f, -4.6f));
        cam.tag = Camera.MainCameraTag;
        // The target has the camera's own x, so the view runs straight along z and tilts down
        // about 6 degrees (0.45 down over 4.6). The robots stand at x 0, which is 1.3 to the right
        // of the view's centre and leaves the left side for the card.
        cam.transform.rotation = Mathx.LookRotation(new Vector3(-1.3f, 1.05f, 0f) - cam.transform.position);
        cam.AddComponent<Camera>(c => c.fieldOfView = 45f);
        var floor = Primitives.Create(PrimitiveType.Plane, "Floor", new Material(new Color(0.32f, 0.34f, 0.36f), "Floor"));
        floor.transform.localScale = new Vector3(6f, 1f, 6f);
        var pad = Primitives.Create(PrimitiveType.Cylinder, "Pad", new Material(FrontEndArt.Graphite, "Pad"));
        pad.transform.localScale = new Vector3(2.4f, 0.08f, 2.4f);
        // The ring is wider than the pad (2.6 against 2.4) but half as high, so only a glowing rim
        // shows around the pad's foot.
        var ring = Primitives.Create(PrimitiveType.Cylinder, "Ring", new Material(FrontEndArt.Edge, "Ring") { emissionColor = FrontEndArt.Edge * 0.4f });
        ring.transform.localScale = new Vector3(2.6f, 0.04f, 2.6f);

        var players = new List<PlayerAttributes>();
        for (int i = 0; i < Robots.Length; i++)
        {
            // Slot 0 is the robot without a variant look. Dress takes an index into the variants,
            // so it gets i - 1: -1 for slot 0, then 0 for the first variant. The line-up therefore
            // has to keep the variants in their own order directly after the first robot.
            var r = Robots[i];
            // The lift of 0.08 is the pad's own height scale, so change the two together or the
            // robot will float or sink.
            var turntable = GameObject.Create(r.Name, new Vector3(0f, 0.08f, 0f));
            // At 200 degrees the turntable's +z axis points to about (-0.34, -0.94) in x and z,
            // which is roughly towards the camera.
            turntable.transform.rotation = Mathx.Euler(0f, 200f, 0f);
            turntable.transform.localScale = Vector3.One * r.Scale;
            var paint = r.Paint();
            RobotModel.Build(turntable.transform, paint);
            // The variants wear what sets them apart on the map too.
            VariantLooks.Dress(i - 1, turntable.transform, paint);
            turntable.AddComponent<Turntable>();
            // The screen starts on the first robot.
            turntable.SetActive(i == 0);
            // Handling carries armour and Acceleration carries firepower, to match the bars passed
            // as Handling_Bar and Acceleration_Bar. Changing only one side would put a number
            // under the wrong label.
            players.Add(new PlayerAttributes { Name = r.Name, Info = r.LockedInfo, PlayerObject = turntable, Speed = r.Speed, Handling = r.Armour, Acceleration = r.Firepower, LevelRequired = r.LevelRequired });
        }

        var canvas = MenuKit.Canvas("PlayerSelectionCanvas");
        MenuKit.Label(canvas, "Title", "Choose your robot", 48, FrontEndArt.Edge, new Vector2(0.5f, 1f), new Vector2(900f, 64f), new Vector2(0f, -30f));
        var card = UiFactory.CreateImage(canvas, "Card", new Vector2(0f, 0.5f), new Vector2(460f, 420f), new Vector2(50f, 10f), FrontEndArt.Panel);
        card.raycastTarget = false;
        var name = MenuKit.Label(card.transform, "Name", Robots[0].Name, 48, FrontEndArt.Text, new Vector2(0.5f, 1f), new Vector2(420f, 60f), new Vector2(0f, -24f));
        var lockIcon = MenuKit.Picture(card.transform, "Lock", new Vector2(0f, 1f), new Vector2(32f, 32f), new Vector2(24f, -92f), FrontEndArt.Lock).gameObject;
        lockIcon.SetActive(false);
        var requirement = MenuKit.Label(card.transform, "Requirement", "Ready to play", 22, FrontEndArt.Edge, new Vector2(0.5f, 1f), new Vector2(360f, 32f), new Vector2(30f, -92f), TextAnchor.MiddleLeft);
        // Adds one labelled stat row to the card and returns its fill, so that the selection can
        // change the amount later. The y is the row's top, measured down from the card's top.
        Image Bar(string label, int value, float y)
        {
            MenuKit.Label(card.transform, label + " Label", label, 22, FrontEndArt.Dim, new Vector2(0f, 1f), new Vector2(160f, 30f), new Vector2(24f, y), TextAnchor.MiddleLeft);
            // The label is 30 high and the track 18, so starting the track 6 lower centres them on
            // each other: for y -160 the label spans -160 to -190 and the track -166 to -184.
            var back = UiFactory.CreateImage(card.transform, label + " Track", new Vector2(0f, 1f), new Vector2(240f, 18f), new Vector2(194f, y - 6f), new Color(1f, 1f, 1f, 0.12f));
            back.raycastTarget = false;
            var fill = UiFactory.CreateImage(back.transform, label + "_Bar", UiFactory.Center, new Vector2(240f, 18f), Vector2.Zero, FrontEndArt.Bar);
            // Stretching ties the fill to the track's rectangle, so resizing the track is enough
            // to resize both.
            fill.GetComponent<RectTransform>()!.Stretch();
            fill.type = ImageType.Filled;
            fill.fillMethod = FillMethod.Horizontal;
            // Stats are on a scale of 0 to 100 while the fill runs from 0 to 1, so a value of 75
            // gives 0.75.
            fill.fillAmount = value / 100f;
            fill.raycastTarget = false;
            return fill;
        }
        var speed = Bar("Speed", Robots[0].Speed, -160f);
        // The handling and acceleration bars show the line-up's armour and firepower.
        var handling = Bar("Armour", Robots[0].Armour, -205f);
        var accel = Bar("Firepower", Robots[0].Firepower, -250f);
        var info = MenuKit.Label(card.transform, "InfoText", "", 21, FrontEndArt.Text, new Vector2(0.5f, 0f), new Vector2(410f, 110f), new Vector2(0f, 20f), TextAnchor.UpperLeft);

        // The markers of variants unlocked with a rewarded video, top right.
        var hoops = new List<GameObject>();
        // Makes one chip for each of the first three variants, so the line-up must have at least
        // three. The chips are 44 high and 54 apart, at y -110, -164 and -218. The list keeps the
        // variants' order, so entry 0 belongs to variant 0, and every chip starts hidden.
        for (int i = 0; i < 3; i++)
        {
            var chip = UiFactory.CreateImage(canvas, "Hoop " + i, UiFactory.TopRight, new Vector2(220f, 44f), new Vector2(-30f, -110f - i * 54f), new Color(0.16f, 0.55f, 0.3f, 0.9f));
            chip.raycastTarget = false;
            MenuKit.Label(chip.transform, "Text", RobotLineup.Variants[i].Name + " unlocked", 20, FrontEndArt.Text, UiFactory.Center, new Vector2(210f, 40f), Vector2.Zero);
            chip.gameObject.SetActive(false);
            hoops.Add(chip.gameObject);
        }

        var prev = MenuKit.Button(canvas, "Previous", "<", UiFactory.Center, new Vector2(80f, 80f), new Vector2(110f, 0f), FrontEndArt.Graphite, 40);
        var next = MenuKit.Button(canvas, "Next", ">", UiFactory.Center, new Vector2(80f, 80f), new Vector2(470f, 0f), FrontEndArt.Graphite, 40);
        // The screen opens on the first robot, which has nothing before it.
        prev.gameObject.SetActive(false);
        var play = MenuKit.Button(canvas, "Play", "Choose", UiFactory.BottomRight, new Vector2(280f, 72f), new Vector2(-40f, 40f), FrontEndArt.Accent, 32);
        var back = MenuKit.Button(canvas, "Back", "Back", UiFactory.BottomLeft, new Vector2(220f, 60f), new Vector2(40f, 40f), FrontEndArt.Quiet);
        // Short enough to sit between Back and Choose once a banner lifts it, on a 4:3 screen too.
        MenuKit.KeysLine(canvas, "Left/right pick · Enter chooses · Escape back", new Vector2(0.5f, 0f), new Vector2(500f, 30f), new Vector2(0f, 8f), TextAnchor.MiddleCenter, 18);
        var loading = MenuKit.LoadingScreen(canvas, out var bar);

        var focus = MenuKit.Focus(canvas,
            new MenuFocus.Layer { Root = loading },
            new MenuFocus.Layer { Root = canvas.gameObject, Back = back, First = play });
        _ = focus;
        var selection = new GameObject("PlayerSelection").AddComponent<Kivo_PlayerSelection>(s =>
        {
            s.NextScene = Scenes.LevelSelection;
            s.Players = players;
            s.hoop = hoops;
            s.Selection_UI = new Selection_Elements
            {
                LoadingScreen = loading,
                FillBar = bar,
                Speed_Bar = speed,
                Handling_Bar = handling,
                Acceleration_Bar = accel,
                InfoText = info,
                PlayBtn = play,
                NextBtn = next.gameObject,
                PrevBtn = prev.gameObject,
            };
        });
        // RobotCard gets the name, the requirement line and the lock, which Selection_UI does not
        // hold, and a reference to the selection to follow.
        selection.gameObject.AddComponent<RobotCard>(c => { c.selection = selection; c.nameText = name; c.requirement = requirement; c.lockIcon = lockIcon; });
        // Back leaves for the main menu, which the build list keeps at 1.
        var loader = selection.gameObject.AddComponent<SceneLoader>();
        back.onClick.AddListener(loader.LoadScene1);
        prev.onClick.AddListener(selection.Previous);
        next.onClick.AddListener(selection.Next);
        play.onClick.AddListener(selection.PlayLevel);
    }
}
