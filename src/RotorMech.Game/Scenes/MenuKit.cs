using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Packages;
using RotorMech.Engine.Rendering;
using RotorMech.Engine.UI;
using RotorMech.Game.Content;
using RotorMech.Game.Frontend;

namespace RotorMech.Game.SceneBuilders;

/// <summary>The pieces every menu screen is built from: one look, one focus frame, one loading screen.</summary>
internal static class MenuKit
{
    /// <summary>A plain camera for screens without a 3D view.</summary>
    public static void FlatCamera()
    {
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>(c => { c.clearFlags = CameraClearFlags.SolidColor; c.backgroundColor = FrontEndArt.Backdrop; });
    }

    /// <summary>The gameplay map seen from a camera that circles it slowly, behind the menus.</summary>
    public static void OrbitingMap(float height = 38f, float radius = 95f)
    {
        // The real map with its sun and sky, but none of the missions, enemies or robots on it.
        GamePlayScene.BuildGround();
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>(c => c.fieldOfView = 50f);
        cam.AddComponent<OrbitView>(o => { o.height = height; o.radius = radius; });
    }

    public static Transform Canvas(string name) => UiFactory.CreateCanvas(name).transform;

    public static Text Label(Transform parent, string name, string text, int size, Color color, Vector2 anchor, Vector2 box, Vector2 position, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var rt = UiFactory.CreateRect(parent, name, anchor, box, position);
        return rt.gameObject.AddComponent<Text>(t => { t.text = text; t.fontSize = size; t.color = color; t.alignment = align; });
    }

    /// <summary>A button with a white label; it shows hover, press and disabled looks.</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 position, Color color, int fontSize = 26)
    {
        var b = UiFactory.CreateButton(parent, name, label, anchor, size, position, color);
        var text = b.transform.Find("Text")!.GetComponent<Text>()!;
        text.color = FrontEndArt.Text;
        text.fontSize = fontSize;
        b.colors = new ColorBlock(Color.white, new Color(1.15f, 1.15f, 1.15f), new Color(0.75f, 0.75f, 0.75f), Color.white, new Color(0.45f, 0.45f, 0.45f, 0.8f));
        return b;
    }

    /// <summary>A full-screen shade with a dark card and a yellow edge; hidden until opened.</summary>
    public static GameObject Card(Transform parent, string name, string title, Vector2 size, out Transform card)
    {
        var shade = UiFactory.CreatePanel(parent, name, new Color(0f, 0f, 0f, 0.55f));
        var edge = UiFactory.CreateImage(shade.transform, "Edge", UiFactory.Center, size + new Vector2(6f, 6f), Vector2.Zero, FrontEndArt.Edge);
        edge.gameObject.AddComponent<BannerClearance>();
        card = UiFactory.CreateImage(edge.transform, "Face", UiFactory.Center, size, Vector2.Zero, FrontEndArt.Panel with { a = 1f }).transform;
        if (title.Length > 0)
            Label(card, "Title", title, 38, FrontEndArt.Edge, UiFactory.Center, new Vector2(size.X - 40f, 56f), new Vector2(0f, size.Y / 2f - 46f));
        shade.gameObject.SetActive(false);
        return shade.gameObject;
    }

    /// <summary>The screen's keyboard and gamepad focus, with its frame on the topmost canvas.</summary>
    public static MenuFocus Focus(Transform canvas, params MenuFocus.Layer[] layers)
    {
        var frame = UiFactory.CreateStretched(canvas, "FocusFrame");
        frame.Stretch(-6f, -6f, -6f, -6f);
        void Edge(string n, Vector2 min, Vector2 max)
        {
            var e = UiFactory.CreateStretched(frame.transform, n);
            e.anchorMin = min;
            e.anchorMax = max;
            e.gameObject.AddComponent<Image>(i => { i.color = FrontEndArt.Focus; i.raycastTarget = false; });
        }
        const float t = 4f;
        Edge("Top", new Vector2(0f, 1f), Vector2.One);
        Edge("Bottom", Vector2.Zero, new Vector2(1f, 0f));
        Edge("Left", Vector2.Zero, new Vector2(0f, 1f));
        Edge("Right", new Vector2(1f, 0f), Vector2.One);
        foreach (var e in frame.GetComponentsInChildren<RectTransform>())
        {
            if (e == frame) continue;
            // Each edge is a thin strip along its side of the frame.
            bool horizontal = e.anchorMin.Y == e.anchorMax.Y;
            e.sizeDelta = horizontal ? new Vector2(0f, t) : new Vector2(t, 0f);
        }
        frame.gameObject.SetActive(false);
        return new GameObject("MenuFocus").AddComponent<MenuFocus>(f => { f.frame = frame; f.layers = [.. layers]; });
    }

    /// <summary>The hand-over's loading screen with its progress bar (which the player cannot drag).</summary>
    public static GameObject LoadingScreen(Transform canvas, out Slider bar)
    {
        var screen = UiFactory.CreatePanel(canvas, "LoadingScreen", FrontEndArt.Backdrop);
        Label(screen.transform, "Title", "Loading…", 44, FrontEndArt.Text, UiFactory.Center, new Vector2(600f, 70f), new Vector2(0f, 60f));
        bar = UiFactory.CreateSlider(screen.transform, "FillBar", UiFactory.Center, new Vector2(640f, 24f), new Vector2(0f, -20f), withHandle: false);
        bar.interactable = false;
        bar.transform.Find("Fill Area/Fill")!.GetComponent<Image>()!.color = FrontEndArt.Bar;
        bar.transition = Transition.None;
        Label(screen.transform, "Hint", "Tip: Escape or B goes back in every menu.", 22, FrontEndArt.Dim, UiFactory.Center, new Vector2(800f, 40f), new Vector2(0f, -80f));
        screen.gameObject.SetActive(false);
        return screen.gameObject;
    }

    /// <summary>The line of menu keys along the bottom edge, kept above a banner.</summary>
    public static Text KeysLine(Transform canvas, string text, Vector2 anchor, Vector2 box, Vector2 position, TextAnchor align, int size = 20)
    {
        var line = Label(canvas, "Keys", text, size, FrontEndArt.Dim, anchor, box, position, align);
        line.gameObject.AddComponent<BannerClearance>();
        return line;
    }

    /// <summary>An image that only shows, never catches the pointer.</summary>
    public static Image Picture(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Engine.Services.Picture picture, Color? color = null)
    {
        var i = UiFactory.CreateImage(parent, name, anchor, size, position, color ?? Color.white, picture);
        i.raycastTarget = false;
        return i;
    }
}

/// <summary>Circles the camera round the map's centre, looking in, on unscaled time.</summary>
internal sealed class OrbitView : Behaviour
{
    public float height = 38f, radius = 95f, degreesPerSecond = 4f;
    internal float angle = 200f;

    protected override void Start() => Place();

    protected override void LateUpdate()
    {
        angle = (angle + degreesPerSecond * Time.unscaledDeltaTime) % 360f;
        Place();
    }

    internal void Place()
    {
        float a = angle * Mathx.Deg2Rad;
        var at = new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius);
        transform.SetPositionAndRotation(at, Mathx.LookRotation(new Vector3(0f, 6f, 20f) - at));
    }
}

/// <summary>Turns an object about the vertical axis: the robot on its turntable.</summary>
internal sealed class Turntable : Behaviour
{
    public float degreesPerSecond = 30f;

    protected override void Update() =>
        transform.rotation = Mathx.Euler(0f, degreesPerSecond * Time.unscaledDeltaTime, 0f) * transform.rotation;
}
