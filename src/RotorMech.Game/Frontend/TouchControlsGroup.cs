using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Input;
using RotorMech.Engine.UI;
using RotorMech.Game.Content;
using RotorMech.Game.Vehicle;
using EngineInput = RotorMech.Engine.Input.Input;

namespace RotorMech.Game.Frontend;

/// <summary>
/// The on-screen controls' own parent group, shown as the settings say: always, never, or once
/// the screen has been touched (or clicked in play with the cursor free). While they are hidden a strip of
/// key hints takes their place. Hidden controls still answer their keys; only their looks and
/// their touches go. The panel groups above them are left as they are.
/// </summary>
public sealed class TouchControlsGroup : Behaviour
{
    public CanvasGroup? group;
    public GameObject? keyHints;
    public Text? keyHintText;
    /// <summary>A gauge that stays on screen at the bottom; the hints sit above it.</summary>
    public RectTransform? hintsAbove;
    bool touched;

    const float HintsMargin = 12f;

    /// <summary>The keys of the controls, for the strip that stands in for them.</summary>
    public Func<string> hintLine = () => "";
    /// <summary>The gamepad's buttons for the same controls, shown while the gamepad is in use; null keeps the keys.</summary>
    public Func<string>? padHintLine;
    readonly LastDevice device = new();

    /// <summary>Moves the robot HUD's buttons and stick under a group of their own.</summary>
    public static TouchControlsGroup Attach(RobotHudControls hud)
    {
        var t = Attach(hud.Panel, [hud.Joystick, hud.SprintButton, hud.FireButton, hud.SonarButton, hud.AimButton, hud.JumpButton, hud.FlyButton, hud.AttackButton, hud.ShoulderButton], RobotHints);
        t.padHintLine = RobotPadHints;
        return t;
    }

    /// <summary>The helicopter form's stick and gun buttons; its throttle strip stays, as a gauge, with the hints above it.</summary>
    public static TouchControlsGroup Attach(JetHudControls hud)
    {
        var t = Attach(hud.Panel, [hud.Joystick, hud.FireButton, hud.RocketButton], HelicopterHints);
        t.hintsAbove = hud.Throttle.GetComponent<RectTransform>();
        t.padHintLine = HelicopterPadHints;
        return t;
    }

    /// <summary>The transport helicopter's stick, flight buttons and LAND button.</summary>
    public static TouchControlsGroup Attach(HeliHudControls hud)
    {
        var t = Attach(hud.Panel, [hud.Joystick, .. hud.FlightButtons, hud.LandButton], TransportHints);
        t.padHintLine = TransportPadHints;
        return t;
    }

    static TouchControlsGroup Attach(CanvasGroup panelGroup, Component[] controls, Func<string> hints)
    {
        var panel = panelGroup.transform;
        var holder = UiFactory.CreateStretched(panel, "OnScreenControls");
        var group = holder.gameObject.AddComponent<CanvasGroup>();
        foreach (var c in controls) c.transform.SetParent(holder.transform, false);

        var strip = UiFactory.CreateImage(panel, "KeyHints", new Vector2(0.5f, 0f), new Vector2(1100f, 40f), new Vector2(0f, HintsMargin), new Color(0f, 0f, 0f, 0.5f));
        // Across the bottom less a margin each side, so that a narrow (5:4) screen keeps it whole.
        var rt = strip.GetComponent<RectTransform>()!;
        (rt.anchorMin, rt.anchorMax, rt.sizeDelta) = (Vector2.Zero, new Vector2(1f, 0f), new Vector2(-180f, 40f));
        strip.raycastTarget = false;
        var text = UiFactory.CreateText(strip.transform, "Text", "", 18, TextAnchor.MiddleCenter, FrontEndArt.Text);
        return holder.gameObject.AddComponent<TouchControlsGroup>(t => { t.group = group; t.keyHints = strip.gameObject; t.keyHintText = text; t.hintLine = hints; });
    }

    protected override void Start() => Refresh();

    protected override void Update()
    {
        PlaceHints();
        FollowDevice();
        FitHints();
        if (touched || GameSettings.TouchControls != TouchControlsMode.AfterTouch) return;
        // A click on a dialog of the frozen game is the mouse at work, not a call for the controls.
        if (EngineInput.touchCount > 0 && !EngineInput.cursorCaptured && Time.timeScale > 0f)
        {
            touched = true;
            Refresh();
        }
    }

    public void Refresh()
    {
        bool shown = GameSettings.TouchControls switch
        {
            TouchControlsMode.Always => true,
            TouchControlsMode.Never => false,
            _ => touched,
        };
        if (group is not null)
        {
            group.alpha = shown ? 1f : 0f;
            group.blocksRaycasts = shown;
        }
        keyHints?.SetActive(!shown);
        if (!shown && keyHintText is not null) keyHintText.text = device.PadInUse && padHintLine is not null ? padHintLine() : hintLine();
    }

    /// <summary>The gauge below is laid out in screen pixels and a banner may come and go, so the
    /// strip's place above both is worked out each frame.</summary>
    void PlaceHints()
    {
        if (keyHints is not { activeSelf: true } || keyHints.transform.parent is not { } panel) return;
        var rt = keyHints.GetComponent<RectTransform>()!;
        float y = HintsMargin;
        if (hintsAbove is not null)
        {
            var frame = UiLayout.FrameOf(panel.gameObject);
            float top = frame.ScreenToLocal(hintsAbove.screenRect.max).Y - frame.localMin.Y;
            y = MathF.Max(HintsMargin, top + HintsMargin);
        }
        rt.anchoredPosition = new Vector2(0f, y);
        float lift = BannerClearance.LiftFor(rt);
        if (lift > 0f) rt.anchoredPosition = new Vector2(0f, y + lift);
    }

    const int HintsFontSize = 18, HintsSmallestFont = 11;
    float fittedWidth = -1f;
    string? fittedText;

    /// <summary>One line always: a long line or a narrow screen takes a smaller font, not a cut tail.</summary>
    void FitHints()
    {
        if (keyHintText is null || keyHints is not { activeSelf: true }) return;
        float width = keyHintText.GetComponent<RectTransform>()!.rect.width - 20f;
        if (width == fittedWidth && ReferenceEquals(keyHintText.text, fittedText)) return;
        (fittedWidth, fittedText) = (width, keyHintText.text);
        var measurer = EngineContext.Current.GetService<UiSettings>().Measurer;
        int size = HintsFontSize;
        while (size > HintsSmallestFont && measurer.Measure(keyHintText.text, size) > width) size--;
        keyHintText.fontSize = size;
    }

    /// <summary>The hints speak of the device last used.</summary>
    void FollowDevice()
    {
        if (padHintLine is not null && device.Follow()) Refresh();
    }

    /// <summary>An action's gamepad input as the strip names it: "A", "LT", "D-pad left".</summary>
    static string P(string name) => KeyBindingStore.PadLabel(KeyBindingStore.Actions.First(a => a.Name == name));

    static string P(string set, string name) => KeyBindingStore.PadLabel(KeyBindingStore.Find(set, name));

    static string RobotPadHints() =>
        $"L-stick move · {P("Sprint")} sprint · {P("Jump")} jump · {P("Fly")} fly · {P("Aim")} aim · {P("Fire")} fire · {P("SwitchWeapon")} weapon · {P("Sonar")} sonar · {P("Transform")} transform · Start pause";

    static string HelicopterPadHints() =>
        $"L-stick steer · D-pad up / down throttle · {P("Fire")} guns · {P("Fire2")} rockets · {P("Transform")} robot · Start pause";

    static string K(string name) => KeyBindingStore.FirstKeyName(KeyBindingStore.Actions.First(a => a.Name == name));

    /// <summary>The robot's keys as they are bound now.</summary>
    static string RobotHints() =>
        $"WASD move · {K("Sprint")} sprint · {K("Jump")} jump · {K("Fly")} fly · {K("Aim")} aim · {K("Fire")} fire · {K("SwitchWeapon")} weapon · {K("Sonar")} sonar · {K("Transform")} transform · Esc pause";

    static string HelicopterHints() =>
        $"WASD steer · E / Q throttle · {K("Fire")} guns · {K("Fire2")} rockets · {K("Transform")} robot · Esc pause";

    const string Transport = InputBindings.ArcadeHelicopter;

    static string K(string set, string name) => KeyBindingStore.FirstKeyName(KeyBindingStore.Find(set, name));

    static string Ks(string set, string name) => KeyBindingStore.KeyLabel(KeyBindingStore.Find(set, name));

    /// <summary>The transport helicopter's keys as they are bound now.</summary>
    static string TransportHints() =>
        $"WASD tilt · {Ks(Transport, HeliBindings.Climb)} climb · {Ks(Transport, HeliBindings.Descend)} descend · "
        + $"{K(Transport, HeliBindings.TurnLeft)} / {K(Transport, HeliBindings.TurnRight)} turn · {K(Transport, "Fire1")} gun · "
        + $"{K(Transport, "Fire2")} rockets · {K(Transport, HeliBindings.Interact)} land and get out · Esc pause";

    static string TransportPadHints() =>
        $"L-stick tilt · {P(Transport, HeliBindings.Climb)} climb · {P(Transport, HeliBindings.Descend)} descend · "
        + $"{P(Transport, HeliBindings.TurnLeft)} / {P(Transport, HeliBindings.TurnRight)} turn · {P(Transport, "Fire1")} gun · "
        + $"{P(Transport, "Fire2")} rockets · {P(Transport, HeliBindings.Interact)} land and get out · Start pause";
}
