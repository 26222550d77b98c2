using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Input;
using RotorMech.Engine.Packages.Ads;
using RotorMech.Engine.UI;
using EngineInput = RotorMech.Engine.Input.Input;

namespace RotorMech.Game.Frontend;

/// <summary>
/// Keyboard and gamepad for a menu screen: the arrows, Tab, the d-pad or the left stick move a
/// visible focus frame between the controls of the topmost open panel, Enter or A presses the
/// focused button, left and right move a focused slider, and Escape or B presses the panel's way
/// back. The mouse keeps working as before; hovering a control moves the focus to it.
/// </summary>
public sealed class MenuFocus : Behaviour
{
    /// <summary>A panel of controls. <see cref="Back"/> is what Escape presses while it is on top
    /// (none: the screen's controller answers the back key itself).</summary>
    public sealed class Layer
    {
        public required GameObject Root;
        public Button? Back;
        /// <summary>Focused when the panel opens; the first control when unset.</summary>
        public Selectable? First;
        /// <summary>A panel whose keys something else answers: while it is on top the focus
        /// shows nowhere and presses nothing.</summary>
        public bool Passive;
    }

    /// <summary>The panels, the one drawn on top first; the last is the screen itself.</summary>
    public List<Layer> layers = new();

    /// <summary>The frame drawn round the focused control.</summary>
    public RectTransform? frame;

    public Selectable? current { get; private set; }

    /// <summary>While set the focus holds still and presses nothing (a key binding is being taken).</summary>
    public bool suspended;
    /// <summary>Frame up to which the focus still holds still after a suspension ends, so that
    /// the key that ended it does nothing more.</summary>
    public int holdUntilFrame = -1;

    const float RepeatDelay = 0.4f, RepeatRate = 0.12f, StickThreshold = 0.5f, SliderStep = 0.05f;

    Layer? lastLayer;
    Vector2 heldDir;
    float nextRepeat;
    bool backSwallowed;
    Vector2 lastMouse;
    readonly List<Selectable> items = new();
    readonly List<Selectable> found = new();
    readonly Dictionary<Layer, Selectable> remembered = new();

    /// <summary>The back key (Escape or the gamepad's B) is held for the screen itself: not when an
    /// open panel took it, and not while a press that closed a panel is still held.</summary>
    public bool BackHeld
    {
        get
        {
            if (!RawBackHeld) { backSwallowed = false; return false; }
            if (backSwallowed) return false;
            var top = TopLayer();
            if (top is not null && top.Back is not null) { backSwallowed = true; return false; }
            return true;
        }
    }

    /// <summary>The keys that stand in on the desktop for a device's back key.</summary>
    public static bool RawBackHeld => EngineInput.GetKey(KeyCode.Escape) || EngineInput.GetGamepadButton(GamepadButton.East);

    /// <summary>A back key still held from the screen before (the press that left it) is not a
    /// new press here: it counts once it has been let go.</summary>
    protected override void Awake() => backSwallowed = RawBackHeld;

    public Layer? TopLayer()
    {
        foreach (var l in layers)
            if (l.Root != null && l.Root.activeInHierarchy) return l;
        return null;
    }

    /// <summary>Moves the focus to <paramref name="s"/> (for scripts and the mouse).</summary>
    public void Focus(Selectable? s)
    {
        current = s;
        PlaceFrame();
    }

    protected override void Update()
    {
        if (!RawBackHeld) backSwallowed = false;
        if (suspended || Time.frameCount <= holdUntilFrame)
        {
            // The Escape that ends a capture must not also close the panel.
            if (RawBackHeld) backSwallowed = true;
            return;
        }
        // A full-screen ad covers the menu: its keys close the ad once it may close, and reach nothing beneath.
        if (AdMediation.Instance is { FullScreen: not null } sdk)
        {
            if (EngineInput.GetButtonDown("Submit") || EngineInput.GetButtonDown("Cancel"))
            {
                backSwallowed = true;
                sdk.Overlay?.CloseButton.Press();
            }
            return;
        }
        var layer = TopLayer();
        if (layer is { Passive: true }) layer = null;
        Collect(layer);
        // A press in the frame a panel appears was meant for what was there before (the jump
        // that walked the robot into a marker must not also accept its mission).
        bool appeared = layer != lastLayer;
        if (layer != lastLayer || current is null || !items.Contains(current))
        {
            // A panel that opens takes the focus; one that closes gives it back to the control
            // that had it beneath.
            Selectable? keep = current;
            if (layer != lastLayer)
            {
                if (lastLayer is not null && current is not null) remembered[lastLayer] = current;
                keep = layer is not null && remembered.TryGetValue(layer, out var r) ? r : null;
            }
            lastLayer = layer;
            Focus(keep is not null && items.Contains(keep) ? keep : layer?.First is { } f && items.Contains(f) ? f : items.Count > 0 ? items[0] : null);
        }

        FollowMouse();
        Navigate();

        if (appeared) { PlaceFrame(); return; }
        bool submit = EngineInput.GetButtonDown("Submit") && !EngineInput.GetKey(KeyCode.LeftAlt) && !EngineInput.GetKey(KeyCode.RightAlt);
        if (submit && current is Button b) b.Press();
        else if (EngineInput.GetButtonDown("Cancel") && layer?.Back is { } back && !backSwallowed)
        {
            backSwallowed = true;
            back.Press();
        }
        PlaceFrame();
    }

    void Collect(Layer? layer)
    {
        items.Clear();
        if (layer is null) return;
        // Every frame: a kept list, not a fresh array.
        layer.Root.GetComponentsInChildren(found);
        foreach (var s in found)
            if (s.isActiveAndEnabled && s.IsInteractable() && s is Button or Slider) items.Add(s);
        found.Clear();
    }

    void FollowMouse()
    {
        var mouse = new Vector2(EngineInput.mousePosition.X, EngineInput.mousePosition.Y);
        if (mouse == lastMouse) return;
        lastMouse = mouse;
        foreach (var s in items)
            if (s.GetComponent<RectTransform>() is { } r && r.screenRect.Contains(mouse)) { current = s; return; }
    }

    void Navigate()
    {
        if (items.Count == 0) return;
        if (EngineInput.GetKeyDown(KeyCode.Tab))
        {
            bool back = EngineInput.GetKey(KeyCode.LeftShift) || EngineInput.GetKey(KeyCode.RightShift);
            int i = current is null ? -1 : items.IndexOf(current);
            Focus(items[((i + (back ? -1 : 1)) % items.Count + items.Count) % items.Count]);
            return;
        }
        var dir = HeldDirection();
        if (dir == Vector2.Zero) { heldDir = Vector2.Zero; return; }
        float now = Time.unscaledTime;
        if (dir == heldDir && now < nextRepeat) return;
        nextRepeat = now + (dir == heldDir ? RepeatRate : RepeatDelay);
        heldDir = dir;

        if (current is Slider slider && dir.Y == 0f)
        {
            float step = (slider.maxValue - slider.minValue) * SliderStep;
            if (slider.wholeNumbers) step = MathF.Max(1f, MathF.Round(step));
            slider.value += dir.X * step;
            return;
        }
        Focus(Neighbour(dir) ?? current);
    }

    /// <summary>Screen directions (y up) from the arrows, the d-pad and the left stick.</summary>
    static Vector2 HeldDirection()
    {
        float x = 0f, y = 0f;
        if (EngineInput.GetKey(KeyCode.LeftArrow) || EngineInput.GetGamepadButton(GamepadButton.DpadLeft)) x -= 1f;
        if (EngineInput.GetKey(KeyCode.RightArrow) || EngineInput.GetGamepadButton(GamepadButton.DpadRight)) x += 1f;
        if (EngineInput.GetKey(KeyCode.UpArrow) || EngineInput.GetGamepadButton(GamepadButton.DpadUp)) y += 1f;
        if (EngineInput.GetKey(KeyCode.DownArrow) || EngineInput.GetGamepadButton(GamepadButton.DpadDown)) y -= 1f;
        if (x == 0f && y == 0f && EngineInput.gamepadConnected)
        {
            float sx = EngineInput.GetGamepadAxis(GamepadAxis.LeftX), sy = EngineInput.GetGamepadAxis(GamepadAxis.LeftY);
            if (MathF.Abs(sx) >= StickThreshold || MathF.Abs(sy) >= StickThreshold)
            {
                if (MathF.Abs(sx) > MathF.Abs(sy)) x = MathF.Sign(sx); else y = MathF.Sign(sy);
            }
        }
        // One axis at a time: diagonals would skip past rows.
        if (x != 0f && y != 0f) x = 0f;
        return new Vector2(x, y);
    }

    /// <summary>The nearest control that lies in <paramref name="dir"/>, preferring those in line.</summary>
    Selectable? Neighbour(Vector2 dir)
    {
        if (current is null) return items[0];
        var from = Centre(current);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in items)
        {
            if (s == current) continue;
            var d = Centre(s) - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(dir.X != 0f ? d.Y : d.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    static Vector2 Centre(Selectable s)
    {
        var r = s.GetComponent<RectTransform>()?.screenRect ?? default;
        return new Vector2(r.x + r.width / 2f, r.y + r.height / 2f);
    }

    void PlaceFrame()
    {
        if (frame is null) return;
        if (current is null || !current.isActiveAndEnabled)
        {
            if (frame.gameObject.activeSelf) frame.gameObject.SetActive(false);
            return;
        }
        // The frame rides on the focused control, so it draws over it and moves with it.
        if (frame.transform.parent != current.transform) frame.transform.SetParent(current.transform, false);
        if (!frame.gameObject.activeSelf) frame.gameObject.SetActive(true);
    }
}
