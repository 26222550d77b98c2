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

    internal bool fedHeld, waitForRelease;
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
/// One context's bindings: engine axes and buttons ("Horizontal", "Jump" …, read through
/// <see cref="Input"/>) and the device side of virtual axes and buttons (which drive the
/// virtual-input package exactly like the on-screen controls do). Within the set in force and
/// <see cref="InputBindings.Common"/>, one key means one thing (<see cref="InputBindings.Conflicts"/>).
/// A rebinding screen lists <see cref="Actions"/>, changes them with <see cref="Rebind"/> and
/// goes back with <see cref="ResetToDefaults"/>.
/// </summary>
public sealed class BindingSet
{
    public string name { get; }
    readonly Action<BindingSet>? defaults;
    internal readonly Dictionary<string, AxisBinding> engineAxes = new();
    internal readonly Dictionary<string, ButtonBinding> engineButtons = new();
    internal readonly Dictionary<string, AxisBinding> virtualAxes = new();
    internal readonly Dictionary<string, ButtonBinding> virtualButtons = new();
    internal bool wasLive, everFed;
    // Bindings replaced while they held a virtual button or axis; the next frame lets go for them.
    internal readonly List<ButtonBinding> retiredButtons = new();
    internal readonly List<AxisBinding> retiredAxes = new();

    public BindingSet(string name, Action<BindingSet>? defaults = null)
    {
        this.name = name;
        this.defaults = defaults;
        defaults?.Invoke(this);
    }

    public IReadOnlyCollection<AxisBinding> EngineAxes => engineAxes.Values;
    public IReadOnlyCollection<ButtonBinding> EngineButtons => engineButtons.Values;
    public IReadOnlyCollection<AxisBinding> VirtualAxes => virtualAxes.Values;
    public IReadOnlyCollection<ButtonBinding> VirtualButtons => virtualButtons.Values;

    /// <summary>Adds or replaces an engine axis.</summary>
    public BindingSet AddEngineAxis(AxisBinding axis) { engineAxes[axis.name] = axis; return this; }
    public BindingSet AddEngineButton(ButtonBinding button) { engineButtons[button.name] = button; return this; }
    /// <summary>Adds or replaces the device binding of a virtual axis.</summary>
    public BindingSet BindVirtualAxis(AxisBinding axis)
    {
        if (virtualAxes.TryGetValue(axis.name, out var old) && old != axis) retiredAxes.Add(old);
        virtualAxes[axis.name] = axis;
        return this;
    }

    public BindingSet BindVirtualButton(ButtonBinding button)
    {
        if (virtualButtons.TryGetValue(button.name, out var old) && old != button) retiredButtons.Add(old);
        virtualButtons[button.name] = button;
        return this;
    }

    public BindingSet BindVirtualButton(string name, KeyCode key, GamepadButton? pad = null)
        => BindVirtualButton(new ButtonBinding { name = name, keys = [key], pad = pad is { } p ? [p] : [] });

    public AxisBinding? FindEngineAxis(string name) => engineAxes.GetValueOrDefault(name);
    public ButtonBinding? FindEngineButton(string name) => engineButtons.GetValueOrDefault(name);
    public AxisBinding? FindVirtualAxis(string name) => virtualAxes.GetValueOrDefault(name);
    public ButtonBinding? FindVirtualButton(string name) => virtualButtons.GetValueOrDefault(name);

    /// <summary>Every action of the set by name, engine and virtual ones together, in a stable order.</summary>
    public IEnumerable<string> Actions =>
        engineAxes.Keys.Concat(virtualAxes.Keys).Concat(engineButtons.Keys).Concat(virtualButtons.Keys)
            .Distinct().OrderBy(n => n, StringComparer.Ordinal);

    /// <summary>Gives button action <paramref name="action"/> new keys (every binding of that name in
    /// the set); false when the set has no such button.</summary>
    public bool Rebind(string action, params KeyCode[] keys)
    {
        bool found = false;
        if (engineButtons.TryGetValue(action, out var e)) { e.keys = [.. keys]; found = true; }
        if (virtualButtons.TryGetValue(action, out var v)) { v.keys = [.. keys]; found = true; }
        return found;
    }

    /// <summary>Gives axis action <paramref name="action"/> new keys for its two ends.</summary>
    public bool RebindAxis(string action, KeyCode[] positive, KeyCode[] negative)
    {
        bool found = false;
        foreach (var map in new[] { engineAxes, virtualAxes })
            if (map.TryGetValue(action, out var a)) { a.positive = [.. positive]; a.negative = [.. negative]; found = true; }
        return found;
    }

    /// <summary>Back to the bindings the set was made with.</summary>
    public void ResetToDefaults()
    {
        if (defaults is null) return;
        retiredAxes.AddRange(virtualAxes.Values);
        retiredButtons.AddRange(virtualButtons.Values);
        engineAxes.Clear(); engineButtons.Clear(); virtualAxes.Clear(); virtualButtons.Clear();
        defaults(this);
    }

    /// <summary>(key or pad input, action) pairs: every place an action listens.</summary>
    internal IEnumerable<(string input, string action)> Uses()
    {
        foreach (var a in engineAxes.Values.Concat(virtualAxes.Values))
        {
            foreach (var k in a.positive) yield return ("key " + k, a.name);
            foreach (var k in a.negative) yield return ("key " + k, a.name);
            foreach (var b in a.positivePad) yield return ("pad " + b, a.name);
            foreach (var b in a.negativePad) yield return ("pad " + b, a.name);
            if (a.gamepadAxis is { } g) yield return ("axis " + g, a.name);
            if (a.mouse != MouseAxis.None) yield return ("mouse " + a.mouse, a.name);
        }
        foreach (var b in engineButtons.Values.Concat(virtualButtons.Values))
        {
            foreach (var k in b.keys) yield return ("key " + k, b.name);
            foreach (var p in b.pad) yield return ("pad " + p, b.name);
            if (b.trigger is { } t) yield return ("axis " + t, b.name);
        }
    }
}

/// <summary>
/// The bindings, one <see cref="BindingSet"/> per context: the robot, the helicopter form, the
/// arcade helicopter, the menus, and <see cref="Common"/>, which holds in all of them. The set in
/// force is the one of the last enabled <see cref="InputContext"/> (a modal one, a dialog, before
/// any other), else <see cref="defaultSet"/>; what the other sets bind reads as released.
/// </summary>
public sealed class InputBindings
{
    public const string Common = "Common", Robot = "Robot", Helicopter = "Helicopter", ArcadeHelicopter = "ArcadeHelicopter", Menu = "Menu";
    /// <summary>The ball court's controls, in the robot's set.</summary>
    public const string BallHorizontal = "BallHorizontal", BallVertical = "BallVertical", BallTurnLeft = "BallTurnLeft", BallTurnRight = "BallTurnRight", BallJump = "BallJump";

    /// <summary>Pixels per second of mouse travel that a virtual axis fed by the mouse reads as full deflection.</summary>
    public const float MouseLookPixelsPerSecond = 1500f;

    readonly Dictionary<string, BindingSet> sets = new();
    readonly List<InputContext> contexts = new();

    /// <summary>The set in force while no <see cref="InputContext"/> is enabled: a scene of menus.</summary>
    public string defaultSet = Menu;

    public InputBindings()
    {
        Add(new BindingSet(Common, s => s
            .AddEngineAxis(new AxisBinding { name = "Mouse ScrollWheel", mouse = MouseAxis.ScrollWheel, mouseScale = 1f, mouseOnlyWhenCaptured = false })
            // Escape or B: pause in play, back in a dialog.
            .AddEngineButton(new ButtonBinding { name = "Cancel", keys = [KeyCode.Escape], pad = [GamepadButton.East] })));

        Add(new BindingSet(Menu, s => s
            .AddEngineButton(new ButtonBinding { name = "Submit", keys = [KeyCode.Return, KeyCode.KeypadEnter], pad = [GamepadButton.South] })));

        Add(new BindingSet(Robot, s =>
        {
            Steering(s);
            // Shift sprints; the aiming shoulder swaps with Tab.
            s.AddEngineButton(new ButtonBinding { name = "Fire3", keys = [KeyCode.Tab], pad = [GamepadButton.West] });
            s.AddEngineButton(new ButtonBinding { name = "Jump", keys = [KeyCode.Space], pad = [GamepadButton.South] });
            s.BindVirtualButton(new ButtonBinding { name = "Sprint", keys = [KeyCode.LeftShift, KeyCode.RightShift], pad = [GamepadButton.LeftStick] });
            s.BindVirtualButton(new ButtonBinding { name = "Fly", keys = [KeyCode.F], pad = [GamepadButton.North] });
            s.BindVirtualButton(new ButtonBinding { name = "Aim", keys = [KeyCode.Mouse1], trigger = GamepadAxis.LeftTrigger });
            s.BindVirtualButton(new ButtonBinding { name = "Fire", keys = [KeyCode.Mouse0, KeyCode.LeftControl], trigger = GamepadAxis.RightTrigger });
            s.BindVirtualButton(new ButtonBinding { name = "Attack", keys = [KeyCode.V], pad = [GamepadButton.RightBumper] });
            s.BindVirtualButton(new ButtonBinding { name = "Sonar", keys = [KeyCode.Q], pad = [GamepadButton.DpadLeft] });
            s.BindVirtualButton(new ButtonBinding { name = "Transform", keys = [KeyCode.T], pad = [GamepadButton.LeftBumper] });
            // Boards the transport helicopter when it stands beside it.
            s.BindVirtualButton(new ButtonBinding { name = "Interact", keys = [KeyCode.E], pad = [GamepadButton.DpadRight] });
            s.BindVirtualButton(new ButtonBinding { name = "SwitchWeapon", keys = [KeyCode.X], pad = [GamepadButton.DpadUp] });
            // The ball court's ball, while the robot stands on the court: keys of its own, so that
            // rolling it neither walks the robot nor fires the sonar or boards the helicopter.
            s.BindVirtualAxis(new AxisBinding { name = BallHorizontal, positive = [KeyCode.L], negative = [KeyCode.J] });
            s.BindVirtualAxis(new AxisBinding { name = BallVertical, positive = [KeyCode.I], negative = [KeyCode.K] });
            s.BindVirtualButton(new ButtonBinding { name = BallTurnLeft, keys = [KeyCode.U] });
            s.BindVirtualButton(new ButtonBinding { name = BallTurnRight, keys = [KeyCode.O] });
            s.BindVirtualButton(new ButtonBinding { name = BallJump, keys = [KeyCode.M] });
        }));

        Add(new BindingSet(Helicopter, s =>
        {
            Steering(s);
            // The right stick rolls and pitches through the engine's mouse axes; the mouse itself
            // steers like the left stick, through PointerLook.
            s.AddEngineAxis(new AxisBinding { name = "Mouse X", gamepadAxis = GamepadAxis.RightX });
            s.AddEngineAxis(new AxisBinding { name = "Mouse Y", gamepadAxis = GamepadAxis.RightY });
            s.BindVirtualAxis(new AxisBinding { name = "Throttle", positive = [KeyCode.E], negative = [KeyCode.Q], positivePad = [GamepadButton.DpadUp], negativePad = [GamepadButton.DpadDown] });
            // Right trigger or left click: the weapon in use; left trigger or right click: the second.
            s.BindVirtualButton(new ButtonBinding { name = "Fire", keys = [KeyCode.Mouse0, KeyCode.LeftControl], trigger = GamepadAxis.RightTrigger });
            s.BindVirtualButton(new ButtonBinding { name = "Fire2", keys = [KeyCode.Mouse1, KeyCode.RightControl], trigger = GamepadAxis.LeftTrigger });
            s.BindVirtualButton(new ButtonBinding { name = "Transform", keys = [KeyCode.T], pad = [GamepadButton.LeftBumper] });
        }));

        Add(new BindingSet(ArcadeHelicopter, s =>
        {
            Steering(s);
            // WASD tilts; the arrows climb, descend and turn, so the stick keeps off them.
            s.AddEngineAxis(new AxisBinding { name = "Horizontal", positive = [KeyCode.D], negative = [KeyCode.A], gamepadAxis = GamepadAxis.LeftX });
            s.AddEngineAxis(new AxisBinding { name = "Vertical", positive = [KeyCode.W], negative = [KeyCode.S], gamepadAxis = GamepadAxis.LeftY });
            s.BindVirtualAxis(new AxisBinding { name = "Horizontal", positive = [KeyCode.D], negative = [KeyCode.A], gamepadAxis = GamepadAxis.LeftX });
            s.BindVirtualAxis(new AxisBinding { name = "Vertical", positive = [KeyCode.W], negative = [KeyCode.S], gamepadAxis = GamepadAxis.LeftY });
            s.BindVirtualButton(new ButtonBinding { name = "HeliClimb", keys = [KeyCode.Space, KeyCode.UpArrow], pad = [GamepadButton.South] });
            s.BindVirtualButton(new ButtonBinding { name = "HeliDescend", keys = [KeyCode.LeftShift, KeyCode.DownArrow], pad = [GamepadButton.West] });
            s.BindVirtualButton(new ButtonBinding { name = "HeliTurnLeft", keys = [KeyCode.LeftArrow], pad = [GamepadButton.LeftBumper] });
            s.BindVirtualButton(new ButtonBinding { name = "HeliTurnRight", keys = [KeyCode.RightArrow], pad = [GamepadButton.RightBumper] });
            // Lands and gets out.
            s.BindVirtualButton(new ButtonBinding { name = "Interact", keys = [KeyCode.E], pad = [GamepadButton.DpadRight] });
            s.AddEngineButton(new ButtonBinding { name = "Fire1", keys = [KeyCode.Mouse0, KeyCode.LeftControl], trigger = GamepadAxis.RightTrigger });
            s.AddEngineButton(new ButtonBinding { name = "Fire2", keys = [KeyCode.Mouse1, KeyCode.Mouse2, KeyCode.RightControl], trigger = GamepadAxis.LeftTrigger });
        }));
    }

    /// <summary>The stick and the look of a gameplay set: WASD or arrows and the left stick, the
    /// mouse and the right stick, as engine axes and as the on-screen controls' virtual axes.</summary>
    static void Steering(BindingSet s)
    {
        s.AddEngineAxis(new AxisBinding { name = "Horizontal", positive = [KeyCode.D, KeyCode.RightArrow], negative = [KeyCode.A, KeyCode.LeftArrow], gamepadAxis = GamepadAxis.LeftX });
        s.AddEngineAxis(new AxisBinding { name = "Vertical", positive = [KeyCode.W, KeyCode.UpArrow], negative = [KeyCode.S, KeyCode.DownArrow], gamepadAxis = GamepadAxis.LeftY });
        s.AddEngineAxis(new AxisBinding { name = "Mouse X", mouse = MouseAxis.X, gamepadAxis = GamepadAxis.RightX });
        s.AddEngineAxis(new AxisBinding { name = "Mouse Y", mouse = MouseAxis.Y, gamepadAxis = GamepadAxis.RightY });
        s.BindVirtualAxis(new AxisBinding { name = "Horizontal", positive = [KeyCode.D, KeyCode.RightArrow], negative = [KeyCode.A, KeyCode.LeftArrow], gamepadAxis = GamepadAxis.LeftX });
        s.BindVirtualAxis(new AxisBinding { name = "Vertical", positive = [KeyCode.W, KeyCode.UpArrow], negative = [KeyCode.S, KeyCode.DownArrow], gamepadAxis = GamepadAxis.LeftY });
        // The look pad's axes take the right stick; the mouse turns the view through PointerLook
        // instead, since a pad's deflection clamps and a mouse's travel must not.
        s.BindVirtualAxis(new AxisBinding { name = "Mouse X", gamepadAxis = GamepadAxis.RightX });
        s.BindVirtualAxis(new AxisBinding { name = "Mouse Y", gamepadAxis = GamepadAxis.RightY });
    }

    public IReadOnlyCollection<BindingSet> Sets => sets.Values;

    /// <summary>Adds or replaces a set.</summary>
    public void Add(BindingSet set) => sets[set.name] = set;

    /// <summary>The set of that name, created empty if there is none yet (a later context's keys).</summary>
    public BindingSet Set(string name)
    {
        if (!sets.TryGetValue(name, out var s)) sets[name] = s = new BindingSet(name);
        return s;
    }

    public BindingSet? FindSet(string name) => sets.GetValueOrDefault(name);

    /// <summary>The name of the set in force this frame (besides <see cref="Common"/>).</summary>
    public string ActiveSetName => Resolve().name;

    public void ResetAllToDefaults()
    {
        foreach (var s in sets.Values) s.ResetToDefaults();
    }

    /// <summary>Inputs that mean two things within <see cref="Common"/> plus one set, as readable
    /// lines; an engine and a virtual binding of the same name are one action.</summary>
    public IReadOnlyList<string> Conflicts(string setName)
    {
        var owners = new Dictionary<string, string>();
        var found = new List<string>();
        foreach (var s in new[] { FindSet(Common), FindSet(setName) })
        {
            if (s is null) continue;
            foreach (var (input, action) in s.Uses())
            {
                if (!owners.TryGetValue(input, out var other)) owners[input] = action;
                else if (other != action) found.Add($"{setName}: {input} is both \"{other}\" and \"{action}\"");
            }
        }
        return found;
    }

    // Kept for bindings that hold in every context (and for code written before the sets).
    public IReadOnlyCollection<AxisBinding> EngineAxes => Set(Common).EngineAxes;
    public void AddEngineAxis(AxisBinding axis) => Set(Common).AddEngineAxis(axis);
    public void AddEngineButton(ButtonBinding button) => Set(Common).AddEngineButton(button);
    public void BindVirtualAxis(AxisBinding axis) => Set(Common).BindVirtualAxis(axis);
    public void BindVirtualButton(ButtonBinding button) => Set(Common).BindVirtualButton(button);
    public void BindVirtualButton(string name, KeyCode key, GamepadButton? pad = null) => Set(Common).BindVirtualButton(name, key, pad);

    /// <summary>An engine axis of that name in force now (<see cref="Common"/> first).</summary>
    public AxisBinding? FindEngineAxis(string name) => Set(Common).FindEngineAxis(name) ?? Resolve().FindEngineAxis(name);
    public ButtonBinding? FindEngineButton(string name) => Set(Common).FindEngineButton(name) ?? Resolve().FindEngineButton(name);
    public AxisBinding? FindVirtualAxis(string name) => Set(Common).FindVirtualAxis(name) ?? Resolve().FindVirtualAxis(name);
    public ButtonBinding? FindVirtualButton(string name) => Set(Common).FindVirtualButton(name) ?? Resolve().FindVirtualButton(name);

    // ---- contexts ----

    internal void Enter(InputContext c)
    {
        contexts.Remove(c);
        contexts.Add(c);
    }

    internal void Leave(InputContext c) => contexts.Remove(c);

    BindingSet Resolve()
    {
        string? name = null;
        for (int i = contexts.Count - 1; i >= 0 && name is null; i--)
            if (contexts[i].modal) name = contexts[i].set;
        for (int i = contexts.Count - 1; i >= 0 && name is null; i--)
            name = contexts[i].set;
        return Set(name ?? defaultSet);
    }

    // ---- reading engine inputs ----

    static bool Keyboard(InputState s) => !s.KeyboardTakenByUi;

    public float GetAxis(InputState s, string name)
    {
        if (FindEngineAxis(name) is { } a)
            return AxisBinding.Strongest(AxisBinding.Strongest(a.smoothed, a.PadValue(s)), a.MouseValue(s));
        if (FindEngineButton(name) is { } b) return b.Held(s, Keyboard(s)) ? 1f : 0f;
        return UnknownAxis(name);
    }

    public float GetAxisRaw(InputState s, string name)
    {
        if (FindEngineAxis(name) is { } a)
            return AxisBinding.Strongest(AxisBinding.Strongest(a.KeyRaw(s, Keyboard(s)), a.PadValue(s)), a.MouseValue(s));
        if (FindEngineButton(name) is { } b) return b.Held(s, Keyboard(s)) ? 1f : 0f;
        return UnknownAxis(name);
    }

    public bool GetButton(InputState s, string name) => FindButton(name)?.Held(s, Keyboard(s)) ?? AxisAsButton(s, name);
    public bool GetButtonDown(InputState s, string name) => FindButton(name)?.Down(s, Keyboard(s)) ?? false;
    public bool GetButtonUp(InputState s, string name) => FindButton(name)?.Up(s, Keyboard(s)) ?? false;

    ButtonBinding? FindButton(string name)
    {
        if (FindEngineButton(name) is { } b) return b;
        if (FindEngineAxis(name) is null) UnknownAxis(name);
        return null;
    }

    bool AxisAsButton(InputState s, string name) => FindEngineAxis(name) is { } a && a.KeyRaw(s, Keyboard(s)) != 0f;

    readonly HashSet<string> reportedUnknown = new();

    float UnknownAxis(string name)
    {
        // Another context's input reads as released while that context is not in force.
        foreach (var set in sets.Values)
            if (set.engineAxes.ContainsKey(name) || set.engineButtons.ContainsKey(name)) return 0f;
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
        var common = Set(Common);
        var now = Resolve();
        var vi = ctx.VirtualInput;
        // The sets out of force first: they fall silent, then those in force speak.
        foreach (var set in sets.Values)
            if (set != common && set != now) Feed(set, vi, s, dt, keyboard, live: false);
        Feed(common, vi, s, dt, keyboard, live: true);
        Feed(now, vi, s, dt, keyboard, live: true);
    }

    static void Feed(BindingSet set, VirtualInputState vi, InputState s, float dt, bool keyboard, bool live)
    {
        // A button held while its set comes into force was pressed for the context before (the
        // key that transformed the robot): it counts only once it has been let go.
        bool entering = live && !set.wasLive && set.everFed;
        set.wasLive = live;
        set.everFed = true;
        foreach (var r in set.retiredButtons) if (r.fedHeld) vi.Release(r.name, r);
        foreach (var r in set.retiredAxes) if (r.fed != 0f) vi.SetAxis(r.name, 0f);
        set.retiredButtons.Clear();
        set.retiredAxes.Clear();
        foreach (var a in set.engineAxes.Values) Ease(a, live ? a.KeyRaw(s, keyboard) : 0f, live ? dt : float.PositiveInfinity);
        foreach (var b in set.engineButtons.Values) b.LatchTrigger(s);

        foreach (var a in set.virtualAxes.Values)
        {
            float v = 0f;
            if (live)
            {
                float mouse = a.MouseValue(s);
                if (mouse != 0f) mouse = dt > 0f ? Math.Clamp(mouse / dt, -1f, 1f) : 0f;
                v = AxisBinding.Strongest(AxisBinding.Strongest(a.KeyRaw(s, keyboard), a.PadValue(s)), mouse);
            }
            // Write only while the devices say something, and once more when they fall silent,
            // so that on-screen sticks and scripts keep the axis the rest of the time.
            if (v != 0f || a.fed != 0f) vi.SetAxis(a.name, v);
            a.fed = v;
        }
        foreach (var b in set.virtualButtons.Values)
        {
            b.LatchTrigger(s);
            bool device = live && b.Held(s, keyboard);
            // Pressed in this very frame, it is meant for the context coming in.
            if (entering && device && !b.Down(s, keyboard)) b.waitForRelease = true;
            if (!device) b.waitForRelease = false;
            bool held = device && !b.waitForRelease;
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
