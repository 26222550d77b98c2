using System.Numerics;

namespace RotorMech.Engine.Input;

public enum MouseAxis { None, X, Y, ScrollWheel }

/// <summary>
/// A named axis: keys for its two ends, a gamepad axis or buttons, and the mouse. The strongest
/// source wins. Engine axes ease key input in and out (<see cref="sensitivity"/>,
/// <see cref="gravity"/>); virtual axes take keys at once, as an on-screen stick would.
/// </summary>
public sealed class AxisBinding
{
    public required string name;
    public KeyCode[] positive = [];
    public KeyCode[] negative = [];
    public GamepadAxis? gamepadAxis;
    public GamepadButton[] positivePad = [];
    public GamepadButton[] negativePad = [];
    public MouseAxis mouse;
    /// <summary>Engine axes: value per pixel of movement. Virtual axes: value per pixel per second,
    /// so that look speed does not depend on the frame rate.</summary>
    public float mouseScale = 0.1f;
    /// <summary>Mouse movement counts only while gameplay has captured the cursor.</summary>
    public bool mouseOnlyWhenCaptured = true;
    /// <summary>Units per second that key input moves toward its target, and back to 0.</summary>
    public float sensitivity = 3f;
    public float gravity = 3f;
    /// <summary>Pressing the opposite key jumps through 0 at once instead of easing across.</summary>
    public bool snap = true;

    internal float smoothed;
    internal float fed;

    internal float KeyRaw(InputState s, bool keyboard)
    {
        float v = 0f;
        if (keyboard)
        {
            foreach (var k in positive) if (s.GetKey(k)) { v += 1f; break; }
            foreach (var k in negative) if (s.GetKey(k)) { v -= 1f; break; }
        }
        foreach (var b in positivePad) if (s.GetGamepadButton(b)) { v += 1f; break; }
        foreach (var b in negativePad) if (s.GetGamepadButton(b)) { v -= 1f; break; }
        return Math.Clamp(v, -1f, 1f);
    }

    internal float PadValue(InputState s) => gamepadAxis is { } a ? s.GetGamepadAxis(a) : 0f;

    internal float MouseValue(InputState s)
    {
        if (mouse == MouseAxis.None || (mouseOnlyWhenCaptured && !s.CursorCaptured)) return 0f;
        return mouse switch
        {
            MouseAxis.X => s.MouseDelta.X,
            MouseAxis.Y => s.MouseDelta.Y,
            _ => s.MouseScrollDelta.Y,
        } * mouseScale;
    }

    internal static float Strongest(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;
}

/// <summary>A named button: keys (mouse buttons included), gamepad buttons, and a trigger pulled past half-way.</summary>
public sealed class ButtonBinding
{
    public required string name;
    public KeyCode[] keys = [];
    public GamepadButton[] pad = [];
    public GamepadAxis? trigger;
    public float triggerThreshold = 0.5f;

    internal bool fedHeld;
    bool triggerHeld, triggerWasHeld;

    internal void LatchTrigger(InputState s)
    {
        triggerWasHeld = triggerHeld;
        triggerHeld = trigger is { } t && s.GetGamepadAxis(t) >= triggerThreshold;
    }

    static bool KeyUsable(InputState s, KeyCode k, bool keyboard)
    {
        if (k is >= KeyCode.Mouse0 and <= KeyCode.Mouse2)
            // A click on an on-screen control is not also a shot.
            return !s.IsMouseButtonOverUi(k - KeyCode.Mouse0);
        return keyboard;
    }

    internal bool Held(InputState s, bool keyboard)
    {
        foreach (var k in keys) if (KeyUsable(s, k, keyboard) && s.GetKey(k)) return true;
        foreach (var b in pad) if (s.GetGamepadButton(b)) return true;
        return triggerHeld;
    }

    internal bool Down(InputState s, bool keyboard)
    {
        foreach (var k in keys) if (KeyUsable(s, k, keyboard) && s.GetKeyDown(k)) return true;
        foreach (var b in pad) if (s.GetGamepadButtonDown(b)) return true;
        return triggerHeld && !triggerWasHeld;
    }

    internal bool Up(InputState s, bool keyboard)
    {
        foreach (var k in keys) if (KeyUsable(s, k, keyboard) && s.GetKeyUp(k)) return true;
        foreach (var b in pad) if (s.GetGamepadButtonUp(b)) return true;
        return !triggerHeld && triggerWasHeld;
    }
}

/// <summary>
/// The one table of bindings. Engine axes and buttons ("Horizontal", "Mouse X", "Fire1", "Jump" …)
/// are read through <see cref="Input"/>; the virtual ones drive the virtual-input package exactly
/// like the on-screen controls do, so every on-screen control has a key and a gamepad button.
/// The game adds its own with <see cref="BindVirtualButton"/> and <see cref="BindVirtualAxis"/>.
/// </summary>
public sealed class InputBindings
{
    readonly Dictionary<string, AxisBinding> engineAxes = new();
    readonly Dictionary<string, ButtonBinding> engineButtons = new();
    readonly Dictionary<string, AxisBinding> virtualAxes = new();
    readonly Dictionary<string, ButtonBinding> virtualButtons = new();

    /// <summary>Full look-pad deflection from the mouse, in pixels per second.</summary>
    public const float MouseLookPixelsPerSecond = 1500f;

    public InputBindings()
    {
        // Engine axes and buttons, read by game code through Input.
        AddEngineAxis(new AxisBinding { name = "Horizontal", positive = [KeyCode.D, KeyCode.RightArrow], negative = [KeyCode.A, KeyCode.LeftArrow], gamepadAxis = GamepadAxis.LeftX });
        AddEngineAxis(new AxisBinding { name = "Vertical", positive = [KeyCode.W, KeyCode.UpArrow], negative = [KeyCode.S, KeyCode.DownArrow], gamepadAxis = GamepadAxis.LeftY });
        AddEngineAxis(new AxisBinding { name = "Mouse X", mouse = MouseAxis.X, gamepadAxis = GamepadAxis.RightX });
        AddEngineAxis(new AxisBinding { name = "Mouse Y", mouse = MouseAxis.Y, gamepadAxis = GamepadAxis.RightY });
        AddEngineAxis(new AxisBinding { name = "Mouse ScrollWheel", mouse = MouseAxis.ScrollWheel, mouseScale = 1f, mouseOnlyWhenCaptured = false });
        AddEngineButton(new ButtonBinding { name = "Fire1", keys = [KeyCode.Mouse0, KeyCode.LeftControl], trigger = GamepadAxis.RightTrigger });
        AddEngineButton(new ButtonBinding { name = "Fire2", keys = [KeyCode.Mouse2, KeyCode.RightControl], trigger = GamepadAxis.LeftTrigger });
        // Shift sprints; the aiming shoulder swaps with Tab.
        AddEngineButton(new ButtonBinding { name = "Fire3", keys = [KeyCode.Tab], pad = [GamepadButton.West] });
        AddEngineButton(new ButtonBinding { name = "Jump", keys = [KeyCode.Space], pad = [GamepadButton.South] });
        AddEngineButton(new ButtonBinding { name = "Submit", keys = [KeyCode.Return, KeyCode.KeypadEnter], pad = [GamepadButton.South] });
        AddEngineButton(new ButtonBinding { name = "Cancel", keys = [KeyCode.Escape], pad = [GamepadButton.East] });

        // The on-screen controls' virtual axes, fed by the keyboard, mouse and gamepad as well.
        BindVirtualAxis(new AxisBinding { name = "Horizontal", positive = [KeyCode.D, KeyCode.RightArrow], negative = [KeyCode.A, KeyCode.LeftArrow], gamepadAxis = GamepadAxis.LeftX });
        BindVirtualAxis(new AxisBinding { name = "Vertical", positive = [KeyCode.W, KeyCode.UpArrow], negative = [KeyCode.S, KeyCode.DownArrow], gamepadAxis = GamepadAxis.LeftY });
        BindVirtualAxis(new AxisBinding { name = "Mouse X", mouse = MouseAxis.X, mouseScale = 1f / MouseLookPixelsPerSecond, gamepadAxis = GamepadAxis.RightX });
        BindVirtualAxis(new AxisBinding { name = "Mouse Y", mouse = MouseAxis.Y, mouseScale = 1f / MouseLookPixelsPerSecond, gamepadAxis = GamepadAxis.RightY });
        BindVirtualAxis(new AxisBinding { name = "Throttle", positive = [KeyCode.E], negative = [KeyCode.Q], positivePad = [GamepadButton.DpadUp], negativePad = [GamepadButton.DpadDown] });
        // The robot's on-screen buttons.
        BindVirtualButton(new ButtonBinding { name = "Sprint", keys = [KeyCode.LeftShift, KeyCode.RightShift], pad = [GamepadButton.LeftStick] });
        BindVirtualButton(new ButtonBinding { name = "Fly", keys = [KeyCode.F], pad = [GamepadButton.North] });
        BindVirtualButton(new ButtonBinding { name = "Aim", keys = [KeyCode.Mouse1], trigger = GamepadAxis.LeftTrigger });
        BindVirtualButton(new ButtonBinding { name = "Fire", keys = [KeyCode.Mouse0, KeyCode.LeftControl], trigger = GamepadAxis.RightTrigger });
        BindVirtualButton(new ButtonBinding { name = "Attack", keys = [KeyCode.V], pad = [GamepadButton.RightBumper] });
        BindVirtualButton(new ButtonBinding { name = "Sonar", keys = [KeyCode.Q], pad = [GamepadButton.DpadLeft] });
    }

    public IReadOnlyCollection<AxisBinding> EngineAxes => engineAxes.Values;
    public IReadOnlyCollection<ButtonBinding> EngineButtons => engineButtons.Values;
    public IReadOnlyCollection<AxisBinding> VirtualAxes => virtualAxes.Values;
    public IReadOnlyCollection<ButtonBinding> VirtualButtons => virtualButtons.Values;

    /// <summary>Adds or replaces an engine axis.</summary>
    public void AddEngineAxis(AxisBinding axis) => engineAxes[axis.name] = axis;
    public void AddEngineButton(ButtonBinding button) => engineButtons[button.name] = button;

    /// <summary>Adds or replaces the device binding of a virtual axis.</summary>
    public void BindVirtualAxis(AxisBinding axis) => virtualAxes[axis.name] = axis;
    public void BindVirtualButton(ButtonBinding button) => virtualButtons[button.name] = button;

    public void BindVirtualButton(string name, KeyCode key, GamepadButton? pad = null)
        => BindVirtualButton(new ButtonBinding { name = name, keys = [key], pad = pad is { } p ? [p] : [] });

    public AxisBinding? FindEngineAxis(string name) => engineAxes.GetValueOrDefault(name);
    public ButtonBinding? FindEngineButton(string name) => engineButtons.GetValueOrDefault(name);
    public AxisBinding? FindVirtualAxis(string name) => virtualAxes.GetValueOrDefault(name);
    public ButtonBinding? FindVirtualButton(string name) => virtualButtons.GetValueOrDefault(name);

    // ---- reading engine inputs ----

    static bool Keyboard(InputState s) => !s.KeyboardTakenByUi;

    public float GetAxis(InputState s, string name)
    {
        if (engineAxes.TryGetValue(name, out var a))
            return AxisBinding.Strongest(AxisBinding.Strongest(a.smoothed, a.PadValue(s)), a.MouseValue(s));
        if (engineButtons.TryGetValue(name, out var b)) return b.Held(s, Keyboard(s)) ? 1f : 0f;
        return UnknownAxis(name);
    }

    public float GetAxisRaw(InputState s, string name)
    {
        if (engineAxes.TryGetValue(name, out var a))
            return AxisBinding.Strongest(AxisBinding.Strongest(a.KeyRaw(s, Keyboard(s)), a.PadValue(s)), a.MouseValue(s));
        if (engineButtons.TryGetValue(name, out var b)) return b.Held(s, Keyboard(s)) ? 1f : 0f;
        return UnknownAxis(name);
    }

    public bool GetButton(InputState s, string name) => FindButton(name)?.Held(s, Keyboard(s)) ?? AxisAsButton(s, name);
    public bool GetButtonDown(InputState s, string name) => FindButton(name)?.Down(s, Keyboard(s)) ?? false;
    public bool GetButtonUp(InputState s, string name) => FindButton(name)?.Up(s, Keyboard(s)) ?? false;

    ButtonBinding? FindButton(string name)
    {
        if (engineButtons.TryGetValue(name, out var b)) return b;
        if (!engineAxes.ContainsKey(name)) UnknownAxis(name);
        return null;
    }

    bool AxisAsButton(InputState s, string name) => engineAxes.TryGetValue(name, out var a) && a.KeyRaw(s, Keyboard(s)) != 0f;

    readonly HashSet<string> reportedUnknown = new();

    float UnknownAxis(string name)
    {
        // Once per name: a typo in a binding must be found, not flood the log every frame.
        if (reportedUnknown.Add(name)) Log.Error($"Input axis or button \"{name}\" is not set up");
        return 0f;
    }

    // ---- the frame start ----

    /// <summary>Eases the engine axes and feeds the virtual ones; run once per frame after the devices latched.</summary>
    internal void Update(EngineContext ctx, InputState s)
    {
        float dt = ctx.Time.unscaledDeltaTime;
        bool keyboard = Keyboard(s);
        foreach (var a in engineAxes.Values) Ease(a, a.KeyRaw(s, keyboard), dt);
        foreach (var b in engineButtons.Values) b.LatchTrigger(s);

        var vi = ctx.VirtualInput;
        foreach (var a in virtualAxes.Values)
        {
            float mouse = a.MouseValue(s);
            if (mouse != 0f) mouse = dt > 0f ? Math.Clamp(mouse / dt, -1f, 1f) : 0f;
            float v = AxisBinding.Strongest(AxisBinding.Strongest(a.KeyRaw(s, keyboard), a.PadValue(s)), mouse);
            // Write only while the devices say something, and once more when they fall silent,
            // so that on-screen sticks and scripts keep the axis the rest of the time.
            if (v != 0f || a.fed != 0f) vi.SetAxis(a.name, v);
            a.fed = v;
        }
        foreach (var b in virtualButtons.Values)
        {
            b.LatchTrigger(s);
            bool held = b.Held(s, keyboard);
            if (held && !b.fedHeld) vi.Press(b.name, b);
            else if (!held && b.fedHeld) vi.Release(b.name, b);
            b.fedHeld = held;
        }
    }

    static void Ease(AxisBinding a, float target, float dt)
    {
        float v = a.smoothed;
        if (a.snap && target != 0f && MathF.Sign(target) != MathF.Sign(v) && v != 0f) v = 0f;
        if (target != 0f) v = MoveToward(v, target, a.sensitivity * dt);
        else v = MoveToward(v, 0f, a.gravity * dt);
        a.smoothed = v;
    }

    static float MoveToward(float v, float target, float step)
    {
        if (!(step > 0f)) return v;
        return MathF.Abs(target - v) <= step ? target : v + MathF.Sign(target - v) * step;
    }
}
