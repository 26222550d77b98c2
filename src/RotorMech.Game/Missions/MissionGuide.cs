using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Packages;
using RotorMech.Engine.Rendering;
using RotorMech.Engine.Services;
using RotorMech.Engine.UI;
using RotorMech.Game.Content;
using RotorMech.Game.State;

namespace RotorMech.Game.Missions;

/// <summary>What the guide remembers across the gameplay scene's reloads: the mission played last,
/// and the marker the result dialog's button chose for the next visit.</summary>
public sealed class MissionGuideState
{
    public int LastPlayed;
    public int Pending;
}

/// <summary>
/// Where the guide sends the player when the gameplay scene starts: after a retry to the marker of
/// the mission just played, after Next to the following one (the first after the last), and
/// otherwise (from the level selection) to the marker of <see cref="GameManager.CurrentLevel"/>.
/// </summary>
public static class MissionGuideMemory
{
    static MissionGuideState S => EngineContext.Current.GetService<MissionGuideState>();

    public static int LastPlayed => S.LastPlayed;
    public static void Played(int level) { if (level > 0) S.LastPlayed = level; }
    public static void Retry() => S.Pending = S.LastPlayed;
    public static void Next(int playable) => S.Pending = S.LastPlayed <= 0 || S.LastPlayed >= playable ? 1 : S.LastPlayed + 1;

    /// <summary>The marker for this visit (1 to <paramref name="playable"/>); the dialog's choice is used once.</summary>
    public static int Arrive(int playable)
    {
        int n = S.Pending;
        S.Pending = 0;
        if (n < 1 || n > playable) n = Math.Clamp(GameManager.Instance.CurrentLevel, 1, Math.Max(1, playable));
        return n;
    }
}

/// <summary>
/// Points the way to the current objective: while a mission runs, its active finish point; while
/// roaming, the marker chosen on arrival. A diamond with the distance over it while it is on
/// screen, an arrow at the screen's edge while it is not, and a highlighted mark on the minimap.
/// </summary>
public sealed class ObjectiveGuide : Behaviour
{
    public Kivo_GameController? controller;
    /// <summary>The mission markers, marker n at n − 1.</summary>
    public Transform[] markers = [];
    public MinimapIcon? icon;
    public Picture? arrow, diamond;
    /// <summary>The marker pointed at while roaming.</summary>
    public int marker;
    /// <summary>HUD controls and gauges the edge arrow and its distance stay off: under them it
    /// would be hidden, or hide what the player reads and presses.</summary>
    public RectTransform[] keepClear = [];

    public static readonly Color Tint = new(1f, 0.82f, 0.15f);
    /// <summary>Reference units kept clear at the screen's edge.</summary>
    public const float EdgeMargin = 56f;

    Vector3 target;
    readonly char[] text = new char[16];

    public bool HasTarget { get; private set; }
    public Vector3 Target => target;
    /// <summary>The marker pointed at while roaming, 0 while a mission's finish point is.</summary>
    public int GuidedMarker { get; private set; }
    /// <summary>Set by the markers' badges: the guided marker's badge draws the guide's mark and
    /// distance with its own, so that the two do not stack.</summary>
    internal MarkerBadgeLayout? badges;

    /// <summary>The HUD's controls and gauges, of both forms and both control settings.</summary>
    public static readonly string[] KeepClearNames =
    [
        "InstructionStrip", "Timer", "PauseButton", "Minimap", "SonarPanel", "SonarButton", "FireButton", "JumpButton",
        "FlyButton", "AttackButton", "SprintButton", "AimButton", "ShoulderButton", "Joystick", "SprintSlider Back",
        "AttackSlider Back", "TransformButton", "TutorialPanel", "LowAltitudeWarning", "ThrottleStrip", "FlightStick",
        "GunButton", "RocketButton", "KeyHints", "HealthBar",
    ];

    /// <summary>The canvases that hold them.</summary>
    public static readonly string[] HudCanvases = ["GamePlayCanvas", "RobotHud"];

    protected override void Start()
    {
        marker = MissionGuideMemory.Arrive(markers.Length);
        // The HUD is finished by the time the scene's objects start; found once, not per frame.
        if (keepClear.Length == 0)
        {
            var found = new List<RectTransform>();
            foreach (var c in HudCanvases)
                if (GameObject.Find(c) is { } canvas)
                    foreach (var r in canvas.GetComponentsInChildren<RectTransform>(includeInactive: true))
                        if (Array.IndexOf(KeepClearNames, r.name) >= 0) found.Add(r);
            keepClear = found.ToArray();
        }
    }

    protected override void Update()
    {
        var c = controller;
        HasTarget = false;
        GuidedMarker = 0;
        if (c is null) return;
        if (c.currentLevel > 0) MissionGuideMemory.Played(c.currentLevel);
        if (c.ResultDecided) { }
        else if (c.currentLevel >= 1 && c.currentLevel <= c.Levels.Length)
        {
            foreach (var o in c.Levels[c.currentLevel - 1].Objectives)
                if (o.FinishPoint is { } f && f.activeInHierarchy) { target = f.transform.position; HasTarget = true; break; }
        }
        else if (marker >= 1 && marker <= markers.Length && markers[marker - 1] is { } m && m.gameObject.activeInHierarchy)
        {
            target = m.position;
            HasTarget = true;
            GuidedMarker = marker;
        }
        transform.position = target;
        if (icon is not null) { if (HasTarget) icon.Show(); else icon.Hide(); }
    }

    protected override void OnGUI()
    {
        if (!HasTarget || Time.timeScale == 0f || GameManager.Instance.HideUI) return;
        var cam = Camera.main;
        if (cam is null) return;
        var p = cam.WorldToGuiPoint(target + new Vector3(0f, 4.5f, 0f));
        var size = Gui.size;
        float dist = Vector3.Distance(cam.transform.position, target);
        int n = Metres(dist);
        bool onScreen = p.Z > 0f && p.X > EdgeMargin && p.X < size.X - EdgeMargin && p.Y > EdgeMargin && p.Y < size.Y - EdgeMargin;
        if (onScreen && GuidedMarker > 0 && badges is { } b && b.Shows(GuidedMarker)) return;
        if (onScreen)
        {
            var at = new Vector2(p.X, p.Y);
            Gui.DrawPicture(at, new Vector2(30f, 30f), diamond, Tint);
            Gui.DrawText(at + new Vector2(0f, 28f), text.AsSpan(0, n), Color.white, 16);
            return;
        }
        var centre = size / 2f;
        var d = new Vector2(p.X, p.Y) - centre;
        // Behind the camera the projection mirrors: the way to turn is the other way.
        if (p.Z <= 0f) d = -d;
        if (d.LengthSquared() < 1e-4f) d = new Vector2(0f, -1f);
        float k = MathF.Min((size.X / 2f - EdgeMargin) / MathF.Max(1e-4f, MathF.Abs(d.X)), (size.Y / 2f - EdgeMargin) / MathF.Max(1e-4f, MathF.Abs(d.Y)));
        var edge = ClearSpot(centre + d * k, size);
        float angle = MathF.Atan2(d.X, d.Y) * Mathx.Rad2Deg;
        Gui.DrawPicture(edge, new Vector2(ArrowSize, ArrowSize), arrow, Tint, angle);
        Gui.DrawText(LabelAt(edge, size), text.AsSpan(0, n), Color.white, 15);
    }

    const float ArrowSize = 46f, LabelGap = 38f, SearchStep = 8f;

    /// <summary>The distance's place: inward from the arrow, towards the screen's centre.</summary>
    static Vector2 LabelAt(Vector2 arrowAt, Vector2 size)
    {
        var inward = size / 2f - arrowAt;
        return inward.LengthSquared() < 1e-4f ? arrowAt : arrowAt + Vector2.Normalize(inward) * LabelGap;
    }

    /// <summary>The point of the edge ring nearest <paramref name="ideal"/> where neither the arrow
    /// nor its distance lies on a shown HUD piece; <paramref name="ideal"/> itself when the ring
    /// has no such point.</summary>
    Vector2 ClearSpot(Vector2 ideal, Vector2 size)
    {
        if (IsClear(ideal, size)) return ideal;
        float w = size.X - 2f * EdgeMargin, h = size.Y - 2f * EdgeMargin;
        if (w <= 0f || h <= 0f) return ideal;
        float perimeter = 2f * (w + h), s = RingParameter(ideal, w, h);
        for (float step = SearchStep; step <= perimeter / 2f; step += SearchStep)
        {
            var a = RingPoint(s + step, w, h);
            if (IsClear(a, size)) return a;
            var b = RingPoint(s - step, w, h);
            if (IsClear(b, size)) return b;
        }
        return ideal;
    }

    /// <summary>How far along the ring <paramref name="p"/> lies, anticlockwise from the bottom-left corner.</summary>
    static float RingParameter(Vector2 p, float w, float h)
    {
        float x = Mathx.Clamp(p.X - EdgeMargin, 0f, w), y = Mathx.Clamp(p.Y - EdgeMargin, 0f, h);
        float toLeft = x, toRight = w - x, toBottom = y, toTop = h - y;
        float least = MathF.Min(MathF.Min(toLeft, toRight), MathF.Min(toBottom, toTop));
        if (least == toBottom) return x;
        if (least == toRight) return w + y;
        if (least == toTop) return w + h + (w - x);
        return 2f * w + h + (h - y);
    }

    static Vector2 RingPoint(float s, float w, float h)
    {
        float perimeter = 2f * (w + h);
        s = ((s % perimeter) + perimeter) % perimeter;
        Vector2 p;
        if (s < w) p = new(s, 0f);
        else if (s < w + h) p = new(w, s - w);
        else if (s < 2f * w + h) p = new(w - (s - w - h), h);
        else p = new(0f, h - (s - 2f * w - h));
        return p + new Vector2(EdgeMargin, EdgeMargin);
    }

    bool IsClear(Vector2 arrowAt, Vector2 size)
    {
        float half = ArrowSize / 2f;
        var arrowBox = Rect.MinMax(arrowAt.X - half, arrowAt.Y - half, arrowAt.X + half, arrowAt.Y + half);
        var l = LabelAt(arrowAt, size);
        // "99999 m" at size 15, centred on its point.
        var labelBox = Rect.MinMax(l.X - 32f, l.Y - 10f, l.X + 32f, l.Y + 10f);
        var readout = AmmoReadout.Area(size);
        if (Overlaps(readout, arrowBox) || Overlaps(readout, labelBox)) return false;
        float scale = Gui.scale;
        if (scale <= 0f) return true;
        foreach (var piece in keepClear)
        {
            if (!piece || !piece.gameObject.activeInHierarchy) continue;
            if (CanvasGroup.Evaluate(piece.gameObject).alpha <= 0f) continue;
            var r = piece.screenRect;
            var box = Rect.MinMax(r.xMin / scale, r.yMin / scale, r.xMax / scale, r.yMax / scale);
            if (Overlaps(box, arrowBox) || Overlaps(box, labelBox)) return false;
        }
        return true;
    }

    static bool Overlaps(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    int Metres(float d) => Metres(d, text);

    /// <summary>Writes "123 m" into <paramref name="text"/> without allocating; returns its length.</summary>
    internal static int Metres(float d, char[] text)
    {
        int m = (int)MathF.Min(99999f, MathF.Round(d));
        m.TryFormat(text, out int len);
        text[len] = ' ';
        text[len + 1] = 'm';
        return len + 2;
    }
}

/// <summary>A mission marker's badge: its number over it, and whether the mission has been won
/// (a level below the save's <see cref="SaveData.Level"/>), in its colours and a "WON" tag.</summary>
public sealed class MarkerBadge : Behaviour
{
    public int number;
    public Renderer[] parts = [];
    public Material[] open = [], won = [];
    public Picture? disc;
    /// <summary>The marker's mark on the minimap, turned green with it.</summary>
    public MinimapIcon? mapIcon;
    Vector4 mapOpen;

    public static readonly Color OpenColor = new(0.95f, 0.7f, 0.1f), WonColor = new(0.3f, 0.8f, 0.4f);
    /// <summary>Beyond this distance the badge is not drawn: the minimap shows the far markers.</summary>
    public const float ShowWithin = 90f;

    bool? shownWon;
    readonly char[] digits = new char[4];
    int digitCount;

    public bool Won => SaveData.Instance is { } s && number < s.Level;

    protected override void Start()
    {
        number.TryFormat(digits, out digitCount);
        if (mapIcon is not null) mapOpen = mapIcon.color;
    }

    protected override void Update()
    {
        bool w = Won;
        if (shownWon == w) return;
        shownWon = w;
        for (int i = 0; i < parts.Length; i++)
            if (parts[i] is { } r && i < open.Length && i < won.Length) r.sharedMaterial = w ? won[i] : open[i];
        if (mapIcon is not null) mapIcon.color = w ? new Vector4(WonColor.r, WonColor.g, WonColor.b, 1f) : mapOpen;
    }

    /// <summary>Where every badge goes this frame; shared by the markers' badges.</summary>
    internal MarkerBadgeLayout? layout;
    readonly char[] metres = new char[16];

    protected override void OnGUI()
    {
        if (Time.timeScale == 0f || GameManager.Instance.HideUI) return;
        var cam = Camera.main;
        if (cam is null || layout is null) return;
        if (!layout.Place(this, cam, out var at, out float distance, out bool guided)) return;
        bool w = Won;
        if (guided) Gui.DrawPicture(at, new Vector2(MarkerBadgeLayout.HaloSize, MarkerBadgeLayout.HaloSize), layout.halo, ObjectiveGuide.Tint);
        Gui.DrawPicture(at, new Vector2(MarkerBadgeLayout.DiscSize, MarkerBadgeLayout.DiscSize), disc, w ? WonColor : OpenColor);
        Gui.DrawText(at, digits.AsSpan(0, digitCount), Color.white, 20);
        if (w) Gui.DrawText(at - new Vector2(0f, MarkerBadgeLayout.TagGap), "WON", WonColor, 14);
        if (guided) Gui.DrawText(at + new Vector2(0f, MarkerBadgeLayout.TagGap), metres.AsSpan(0, ObjectiveGuide.Metres(distance, metres)), Color.white, 16);
    }
}

/// <summary>
/// Lays the markers' badges out on the screen once a frame: each over its marker, the nearest
/// first, and one that would cover a nearer badge (markers in a row seen end on) lifted above it.
/// The marker the guide points at gets the guide's mark round its badge and the distance over it.
/// </summary>
internal sealed class MarkerBadgeLayout
{
    public const float DiscSize = 34f, HaloSize = 50f, TagGap = 26f, Gap = 2f;
    /// <summary>How high over a marker's foot its badge floats.</summary>
    public const float Height = 5.4f;

    readonly MarkerBadge[] badges;
    readonly ObjectiveGuide? guide;
    public readonly Picture? halo;
    readonly Vector2[] spot;
    readonly float[] depth, distance;
    readonly bool[] shown;
    readonly int[] order;
    int placedFrame = -1;

    public MarkerBadgeLayout(MarkerBadge[] badges, ObjectiveGuide? guide, Picture? halo)
    {
        this.badges = badges;
        this.guide = guide;
        this.halo = halo;
        spot = new Vector2[badges.Length];
        depth = new float[badges.Length];
        distance = new float[badges.Length];
        shown = new bool[badges.Length];
        order = new int[badges.Length];
    }

    /// <summary>Whether the badge of marker <paramref name="number"/> is on screen this frame.</summary>
    public bool Shows(int number)
    {
        var cam = Camera.main;
        if (cam is null) return false;
        Layout(cam);
        for (int i = 0; i < badges.Length; i++)
            if (badges[i].number == number) return shown[i];
        return false;
    }

    /// <summary>Where <paramref name="badge"/> goes this frame, if it shows.</summary>
    public bool Place(MarkerBadge badge, Camera cam, out Vector2 at, out float metres, out bool guided)
    {
        Layout(cam);
        int i = Array.IndexOf(badges, badge);
        at = i >= 0 ? spot[i] : default;
        metres = i >= 0 ? distance[i] : 0f;
        guided = i >= 0 && IsGuided(i);
        return i >= 0 && shown[i];
    }

    bool IsGuided(int i) => guide is { HasTarget: true } g && g.GuidedMarker == badges[i].number;

    void Layout(Camera cam)
    {
        int frame = Time.frameCount;
        if (placedFrame == frame) return;
        placedFrame = frame;
        int n = 0;
        for (int i = 0; i < badges.Length; i++)
        {
            var b = badges[i];
            shown[i] = false;
            if (b == null || !b.isActiveAndEnabled) continue;
            var p = cam.WorldToGuiPoint(b.transform.position + new Vector3(0f, Height, 0f));
            if (p.Z <= 0f || p.Z > MarkerBadge.ShowWithin) continue;
            spot[i] = new Vector2(p.X, p.Y);
            depth[i] = p.Z;
            distance[i] = Vector3.Distance(cam.transform.position, b.transform.position);
            shown[i] = true;
            // Nearest first, by insertion: a handful of markers.
            int k = n++;
            while (k > 0 && depth[order[k - 1]] > p.Z) { order[k] = order[k - 1]; k--; }
            order[k] = i;
        }
        for (int a = 1; a < n; a++)
        {
            int i = order[a];
            // Lift it over every nearer badge it would cover; each lift may meet another, so go again.
            for (int pass = 0; pass < n; pass++)
            {
                bool moved = false;
                for (int c = 0; c < a; c++)
                {
                    int j = order[c];
                    var (low, high) = Extent(i, spot[i].Y);
                    var (otherLow, otherHigh) = Extent(j, spot[j].Y);
                    bool across = MathF.Abs(spot[i].X - spot[j].X) < HaloWidth(i, j);
                    if (!across || low >= otherHigh || high <= otherLow) continue;
                    spot[i].Y += otherHigh - low + Gap;
                    moved = true;
                }
                if (!moved) break;
            }
        }
    }

    float HaloWidth(int i, int j) => (Width(i) + Width(j)) / 2f;
    float Width(int i) => IsGuided(i) ? HaloSize : DiscSize;

    /// <summary>The badge's lowest and highest point on the screen (y grows up): its disc or the
    /// guide's mark, the "WON" tag under it, the distance over it.</summary>
    (float low, float high) Extent(int i, float y)
    {
        float half = Width(i) / 2f;
        return (y - (badges[i].Won ? TagGap + 8f : half), y + (IsGuided(i) ? TagGap + 9f : half));
    }
}

/// <summary>Takes the instruction strip off the screen while a result dialog shows, and puts it
/// back when it goes (if it was this that hid it).</summary>
public sealed class InstructionWithResult : Behaviour
{
    public GameObject? strip;
    public Game_Dialogues? dialogs;
    bool hid;

    protected override void LateUpdate()
    {
        if (strip is null || dialogs is null) return;
        bool result = dialogs.LevelComplete is { activeSelf: true } || dialogs.LevelFailed is { activeSelf: true } || dialogs.FinalComplete is { activeSelf: true };
        if (result && strip.activeSelf) { strip.SetActive(false); hid = true; }
        else if (!result && hid) { strip.SetActive(true); hid = false; }
    }
}

/// <summary>The mission asked for on the command line, taken once by the first gameplay scene.</summary>
public sealed class LaunchLevel
{
    public int Level;
}

/// <summary>Starts the mission of <see cref="LaunchLevel"/> as if its marker's offer had been
/// accepted, on the scene's second frame (after the controller's own start).</summary>
public sealed class DirectLevelStart : Behaviour
{
    public LvlStrtScrpt[] markers = [];
    int frames;

    protected override void Update()
    {
        if (++frames == 2) StartWanted();
    }

    // A method of its own: the lambda's captured number would otherwise cost a closure every frame.
    void StartWanted()
    {
        var wanted = EngineContext.Current.GetService<LaunchLevel>();
        int n = wanted.Level;
        wanted.Level = 0;
        if (n == 0) return;
        // A loop, not Array.Find: a lambda capturing n would cost an allocation on every frame.
        LvlStrtScrpt? marker = null;
        foreach (var m in markers)
            if (m.LvlNmb == n) { marker = m; break; }
        if (marker?.gmcntrlr is not { } c)
        {
            Log.Warning($"There is no mission {n}; the game starts roaming instead");
            return;
        }
        Log.Info($"Mission {n} starts at once, as the command line asked");
        c.StrtLvlInt = n;
        marker.AcptCal();
    }
}
