using System.Numerics;
using RotorMech.Engine.Input;

namespace RotorMech.Engine.UI;

public enum JoystickAxes { Both, OnlyHorizontal, OnlyVertical }

/// <summary>
/// An on-screen stick: a finger (or the mouse) pressed on its area pulls the knob, and the pull,
/// up to <see cref="movementRange"/> from the area's centre, feeds two virtual axes (−1 … 1, up
/// and right positive). Letting go centres the knob and the axes.
/// </summary>
public sealed class VirtualJoystick : Behaviour, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler, IPointerUpHandler, IPointerHoldHandler
{
    public string horizontalAxisName = "Horizontal";
    public string verticalAxisName = "Vertical";
    public JoystickAxes axesToUse = JoystickAxes.Both;
    /// <summary>Reference units from the centre to full deflection; 0 uses half the area's smaller side.</summary>
    public float movementRange;
    /// <summary>Deflection below this (0 … 1) reads as 0.</summary>
    public float deadZone;
    /// <summary>The knob, moved with the finger.</summary>
    public RectTransform? handle;

    public Vector2 value { get; private set; }
    public bool isHeld { get; private set; }

    float Range()
    {
        if (movementRange > 0f) return movementRange;
        var r = GetComponent<RectTransform>()?.rect ?? default;
        return MathF.Max(1f, MathF.Min(r.width, r.height) / 2f);
    }

    public void OnPointerDown(PointerEventData e) { isHeld = true; Follow(e.position); }
    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;
    public void OnDrag(PointerEventData e) => Follow(e.position);
    public void OnPointerHold(PointerEventData e) => Feed();
    public void OnPointerUp(PointerEventData e) => Centre();

    void Follow(Vector2 screen)
    {
        var f = UiLayout.FrameOf(gameObject);
        var local = f.ScreenToLocal(screen) - (f.localMin + f.size / 2f);
        float range = Range();
        var v = local / range;
        if (axesToUse == JoystickAxes.OnlyHorizontal) v.Y = 0f;
        if (axesToUse == JoystickAxes.OnlyVertical) v.X = 0f;
        if (v.Length() > 1f) v = Vector2.Normalize(v);
        if (v.Length() < deadZone) v = Vector2.Zero;
        value = v;
        if (handle is not null) handle.anchoredPosition = v * range;
        Feed();
    }

    void Feed()
    {
        if (!isHeld) return;
        var vi = EngineContext.Current.VirtualInput;
        if (axesToUse != JoystickAxes.OnlyVertical) vi.SetAxis(horizontalAxisName, value.X);
        if (axesToUse != JoystickAxes.OnlyHorizontal) vi.SetAxis(verticalAxisName, value.Y);
    }

    void Centre()
    {
        bool was = isHeld;
        value = Vector2.Zero;
        if (handle is not null) handle.anchoredPosition = Vector2.Zero;
        if (!was) return;
        Feed();
        isHeld = false;
    }

    // A stick hidden with its panel mid-drag must not leave the robot walking.
    protected override void OnDisable() => Centre();
}

public enum LookPadMode
{
    /// <summary>Swiping turns: the axes follow the finger's speed and read 0 while it rests.</summary>
    Swipe,
    /// <summary>A stick around the press point: the axes hold while the finger stays off-centre.</summary>
    Stick,
}

/// <summary>An on-screen area for looking around; it feeds "Mouse X" and "Mouse Y" (−1 … 1).</summary>
public sealed class LookPad : Behaviour, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler, IPointerUpHandler, IPointerHoldHandler
{
    public string horizontalAxisName = "Mouse X";
    public string verticalAxisName = "Mouse Y";
    public LookPadMode mode = LookPadMode.Swipe;
    /// <summary>Swipe: reference units per second of finger travel for full deflection.</summary>
    public float fullSpeed = 800f;
    /// <summary>Stick: reference units from the press point to full deflection.</summary>
    public float stickRange = 80f;
    public bool invertY;

    public Vector2 value { get; private set; }
    bool held;
    Vector2 pressLocal;
    Vector2 lastScreen;

    public void OnPointerDown(PointerEventData e)
    {
        held = true;
        pressLocal = UiLayout.FrameOf(gameObject).ScreenToLocal(e.position);
        lastScreen = e.position;
        value = Vector2.Zero;
        Feed();
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;
    public void OnDrag(PointerEventData e) { }

    public void OnPointerHold(PointerEventData e)
    {
        if (!held) return;
        var f = UiLayout.FrameOf(gameObject);
        Vector2 v;
        if (mode == LookPadMode.Stick)
            v = (f.ScreenToLocal(e.position) - pressLocal) / MathF.Max(1f, stickRange);
        else
        {
            // Travel in reference units, so that the feel does not change with the window size.
            var travel = f.ScreenToLocal(e.position) - f.ScreenToLocal(lastScreen);
            float dt = Time.unscaledDeltaTime;
            v = dt > 0f ? travel / dt / MathF.Max(1f, fullSpeed) : Vector2.Zero;
        }
        lastScreen = e.position;
        if (invertY) v.Y = -v.Y;
        value = new Vector2(Math.Clamp(v.X, -1f, 1f), Math.Clamp(v.Y, -1f, 1f));
        Feed();
    }

    public void OnPointerUp(PointerEventData e) => Stop();
    protected override void OnDisable() => Stop();

    void Stop()
    {
        if (!held) return;
        value = Vector2.Zero;
        Feed();
        held = false;
    }

    void Feed()
    {
        var vi = EngineContext.Current.VirtualInput;
        vi.SetAxis(horizontalAxisName, value.X);
        vi.SetAxis(verticalAxisName, value.Y);
    }
}

/// <summary>
/// An on-screen button that holds a virtual button while pressed. It shows pressed also while its
/// key or gamepad button (from the bindings) holds the same virtual button.
/// </summary>
public sealed class VirtualButton : Selectable
{
    public string buttonName = "";
    bool holding;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable() || string.IsNullOrEmpty(buttonName) || holding) return;
        holding = true;
        EngineContext.Current.VirtualInput.Press(buttonName, this);
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        Let();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Let();
    }

    void Let()
    {
        if (!holding) return;
        holding = false;
        EngineContext.CurrentOrNull?.VirtualInput.Release(buttonName, this);
    }

    public override SelectionState currentSelectionState
    {
        get
        {
            var s = base.currentSelectionState;
            if (s == SelectionState.Disabled || string.IsNullOrEmpty(buttonName)) return s;
            return EngineContext.Current.VirtualInput.GetButton(buttonName) ? SelectionState.Pressed : s;
        }
    }
}

/// <summary>
/// A rectangle of the screen (pixels, y up) that keeps where the last finger inside it was, as a
/// slide value from 0 at its left (bottom) edge to 1 at its right (top) edge. The value stays
/// when the finger lifts. A virtual axis (the keyboard's throttle keys by default) moves it too.
/// </summary>
public sealed class TouchStrip
{
    public Rect area;
    public Vector2 slideValue;
    /// <summary>Virtual axis that pushes the slide value along x; null for touch only.</summary>
    public string? axisName = "Throttle";
    /// <summary>Slide value per second at full axis deflection.</summary>
    public float axisRate = 1f;

    public TouchStrip(Rect area) { this.area = area; }

    /// <summary>Reads this frame's touches (the last one inside wins) and the axis.</summary>
    public void Update()
    {
        var ctx = EngineContext.Current;
        var touches = ctx.Input.Touches;
        for (int i = 0; i < touches.Count; i++) // every frame: no boxed enumerator
        {
            var t = touches[i];
            if (t.phase == TouchPhase.Canceled || !area.Contains(t.position)) continue;
            slideValue = new Vector2(
                area.width > 0f ? (t.position.X - area.x) / area.width : 0f,
                area.height > 0f ? (t.position.Y - area.y) / area.height : 0f);
        }
        if (axisName is not null)
        {
            float a = ctx.VirtualInput.GetAxis(axisName);
            if (a != 0f) slideValue.X = Mathx.Clamp01(slideValue.X + a * axisRate * ctx.Time.unscaledDeltaTime);
        }
    }
}

/// <summary>
/// Shows a throttle: a strip whose fill image follows the slide value. It follows a strip that
/// game code owns (placing itself over that strip's screen area), or else owns one over its own
/// rectangle and updates it every frame.
/// </summary>
public sealed class ThrottleStrip : Behaviour
{
    public TouchStrip? strip;
    public Image? fill;
    bool ownsStrip;

    public float value => strip?.slideValue.X ?? 0f;

    protected override void Update()
    {
        var rt = GetComponent<RectTransform>();
        if (strip is null)
        {
            strip = new TouchStrip(rt?.screenRect ?? default);
            ownsStrip = true;
        }
        if (ownsStrip)
        {
            if (rt is not null) strip.area = rt.screenRect;
            strip.Update();
        }
        else if (rt is not null && transform.parent is { } p)
        {
            // Sit over the game's strip: its pixels, in the parent's units.
            var pf = UiLayout.FrameOf(p.gameObject);
            var a = pf.ScreenToLocal(strip.area.min) - pf.localMin;
            var b = pf.ScreenToLocal(strip.area.max) - pf.localMin;
            rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
            rt.anchoredPosition = Vector2.Min(a, b);
            rt.sizeDelta = Vector2.Abs(b - a);
        }
        if (fill is not null) fill.fillAmount = value;
    }
}

/// <summary>
/// Gives a button a key: when the virtual button <see cref="buttonName"/> goes down (bound to
/// keys and gamepad buttons in the binding table) the button is pressed as if clicked, provided
/// it is shown and interactable.
/// </summary>
public sealed class ButtonShortcut : Behaviour
{
    public string buttonName = "";

    protected override void Update()
    {
        if (string.IsNullOrEmpty(buttonName) || !EngineContext.Current.VirtualInput.GetButtonDown(buttonName)) return;
        GetComponent<Button>()?.Press();
    }
}
