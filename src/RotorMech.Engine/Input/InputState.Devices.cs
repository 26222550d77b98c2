using System.Numerics;
using System.Text;

namespace RotorMech.Engine.Input;

/// <summary>
/// Device state as plain data. A host (or a test) writes what the devices say at any time; the
/// frame start latches it, so that a press or release is seen by the "Down"/"Up" queries for
/// exactly the one frame whose start saw it, even when press and release both came between two
/// frames. Screen positions are pixels from the bottom-left corner of the window, y up.
/// </summary>
public sealed partial class InputState
{
    const int KeySlots = (int)KeyCode.Mouse2 + 1;
    const int PadButtonSlots = (int)GamepadButton.DpadRight + 1;
    const int PadAxisSlots = (int)GamepadAxis.RightTrigger + 1;

    readonly ButtonLatch keys = new(KeySlots);
    readonly ButtonLatch padButtons = new(PadButtonSlots);
    readonly float[] padAxes = new float[PadAxisSlots];
    readonly bool[] mouseOverUi = new bool[3];
    int latchedFrame = -1;

    Vector2 mousePos;
    Vector2 pendingMotion, pendingScroll;
    readonly StringBuilder pendingText = new();

    // Touch contacts as the devices report them, and what the latch made of them.
    readonly Dictionary<int, Contact> contacts = new();
    readonly Dictionary<int, Vector2> latchedContacts = new();
    readonly List<Touch> touchList = new();

    sealed class Contact
    {
        public Vector2 position;
        public bool ended, canceled;
    }

    /// <summary>Finger id under which the left mouse button shows as a touch.</summary>
    public const int MouseTouchId = 0;

    /// <summary>The left mouse button shows as touch 0 (finger ids of a real touch screen start at 1).</summary>
    public bool MouseActsAsTouch { get; set; } = true;

    /// <summary>Radial dead zone of the sticks: inside it a stick reads 0, outside it is rescaled to reach 1.</summary>
    public float StickDeadZone { get; set; } = 0.2f;
    public float TriggerDeadZone { get; set; } = 0.05f;

    // ---- what the frame reads ----

    public Vector2 MousePosition => mousePos;
    /// <summary>Mouse movement in pixels during the last frame (y up).</summary>
    public Vector2 MouseDelta { get; private set; }
    /// <summary>Wheel movement during the last frame (y: away from the user is positive).</summary>
    public Vector2 MouseScrollDelta { get; private set; }
    public bool MousePresent { get; set; } = true;
    /// <summary>Characters typed during the last frame.</summary>
    public string InputString { get; private set; } = "";
    public IReadOnlyList<Touch> Touches => touchList;
    public bool GamepadConnected { get; private set; }
    public string GamepadName { get; private set; } = "";
    /// <summary>The device's acceleration in g; a desktop lies flat.</summary>
    public Vector3 Acceleration { get; set; } = new(0f, 0f, -1f);

    /// <summary>Gameplay asks for the cursor (see <see cref="RequestCursorCapture"/>).</summary>
    public bool CursorCaptureRequested => captureScene is not null;
    /// <summary>Whether the cursor is captured this frame: requested by the active scene, the window
    /// focused, the game running (a frozen game shows a dialog) and Alt not held.</summary>
    public bool CursorCaptured { get; private set; }
    Scene? captureScene;

    /// <summary>An input field has the keyboard: typing must not steer the game.</summary>
    public bool KeyboardTakenByUi { get; set; }

    public bool GetKey(KeyCode k) => keys.Held(Slot(k));
    public bool GetKeyDown(KeyCode k) => keys.Down(Slot(k));
    public bool GetKeyUp(KeyCode k) => keys.Up(Slot(k));
    public bool AnyKey => keys.Any();
    public bool AnyKeyDown => keys.AnyDown();

    public bool GetMouseButton(int button) => IsMouseButton(button) && keys.Held((int)KeyCode.Mouse0 + button);
    public bool GetMouseButtonDown(int button) => IsMouseButton(button) && keys.Down((int)KeyCode.Mouse0 + button);
    public bool GetMouseButtonUp(int button) => IsMouseButton(button) && keys.Up((int)KeyCode.Mouse0 + button);

    /// <summary>The press of this mouse button went to an on-screen control (gameplay bindings ignore it).</summary>
    public bool IsMouseButtonOverUi(int button) => IsMouseButton(button) && mouseOverUi[button];
    public void SetMouseButtonOverUi(int button, bool overUi) { if (IsMouseButton(button)) mouseOverUi[button] = overUi; }

    public bool GetGamepadButton(GamepadButton b) => GamepadConnected && padButtons.Held((int)b);
    public bool GetGamepadButtonDown(GamepadButton b) => GamepadConnected && padButtons.Down((int)b);
    public bool GetGamepadButtonUp(GamepadButton b) => padButtons.Up((int)b);
    public float GetGamepadAxis(GamepadAxis a) => GamepadConnected ? padAxes[(int)a] : 0f;

    static bool IsMouseButton(int b) => b is >= 0 and < 3;
    static int Slot(KeyCode k) => (int)k is > 0 and < KeySlots ? (int)k : 0;

    // ---- what devices and tests write ----

    public void SetKey(KeyCode k, bool pressed)
    {
        int s = Slot(k);
        if (s != 0 && keys.Set(s, pressed)) recorder?.Key(k, pressed);
    }

    /// <summary>Press and release before the next frame: seen as down and up in that frame.</summary>
    public void TapKey(KeyCode k) { SetKey(k, true); SetKey(k, false); }

    public void SetMouseButton(int button, bool pressed)
    {
        if (IsMouseButton(button) && keys.Set((int)KeyCode.Mouse0 + button, pressed)) recorder?.Mouse(button, pressed);
    }

    /// <summary>Moves the pointer; the movement counts toward the frame's mouse delta.</summary>
    public void SetMousePosition(Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || position == mousePos) return;
        pendingMotion += position - mousePos;
        mousePos = position;
        recorder?.Pair("point", position);
    }

    /// <summary>Puts the pointer somewhere without that counting as movement (a cursor freed from capture reappears).</summary>
    public void WarpMouse(Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || position == mousePos) return;
        mousePos = position;
        recorder?.Pair("warp", position);
    }

    /// <summary>Movement without moving the pointer (a captured cursor stays put).</summary>
    public void AddMouseMotion(Vector2 delta)
    {
        if (!float.IsFinite(delta.X) || !float.IsFinite(delta.Y) || delta == Vector2.Zero) return;
        pendingMotion += delta;
        recorder?.Pair("move", delta);
    }

    public void AddMouseScroll(Vector2 delta)
    {
        if (!float.IsFinite(delta.X) || !float.IsFinite(delta.Y) || delta == Vector2.Zero) return;
        pendingScroll += delta;
        recorder?.Pair("scroll", delta);
    }

    public void AddText(char c)
    {
        // Control characters arrive as keys (Backspace, Return); only printable text is typed.
        if (char.IsControl(c) || pendingText.Length >= 256) return;
        pendingText.Append(c);
        recorder?.Char(c);
    }

    public void AddText(string s) { foreach (var c in s) AddText(c); }

    /// <summary>A finger is down at <paramref name="position"/> (a new id starts a touch).</summary>
    public void SetTouch(int fingerId, Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y)) return;
        if (!contacts.TryGetValue(fingerId, out var c)) contacts[fingerId] = c = new Contact();
        c.position = position;
        c.ended = c.canceled = false;
    }

    public void EndTouch(int fingerId)
    {
        if (contacts.TryGetValue(fingerId, out var c)) c.ended = true;
    }

    public void SetGamepad(bool connected, string name = "")
    {
        if (connected == GamepadConnected) { if (connected) GamepadName = name; return; }
        GamepadConnected = connected;
        GamepadName = connected ? name : "";
        recorder?.Gamepad(connected, name);
        if (!connected)
        {
            // Unplugged mid-press: every held button lets go, the sticks centre.
            padButtons.ReleaseAll();
            Array.Clear(padAxes);
        }
    }

    public void SetGamepadButton(GamepadButton b, bool pressed)
    {
        if ((int)b is >= 0 and < PadButtonSlots && padButtons.Set((int)b, pressed)) recorder?.Pad(b, pressed);
    }

    /// <summary>A stick as the device reads it (y up); the dead zone is applied here.</summary>
    public void SetGamepadStick(bool left, Vector2 raw)
    {
        if (recorder is not null) RecordStick(left, raw);
        var v = ApplyRadialDeadZone(raw, StickDeadZone);
        padAxes[(int)(left ? GamepadAxis.LeftX : GamepadAxis.RightX)] = v.X;
        padAxes[(int)(left ? GamepadAxis.LeftY : GamepadAxis.RightY)] = v.Y;
    }

    /// <summary>A trigger as the device reads it, 0 (released) … 1.</summary>
    public void SetGamepadTrigger(bool left, float raw)
    {
        if (!float.IsFinite(raw)) raw = 0f;
        if (recorder is not null) RecordRaw(left ? GamepadAxis.LeftTrigger : GamepadAxis.RightTrigger, raw);
        float dz = Mathx.Clamp(TriggerDeadZone, 0f, 0.99f);
        float v = raw <= dz ? 0f : Mathx.Clamp01((raw - dz) / (1f - dz));
        padAxes[(int)(left ? GamepadAxis.LeftTrigger : GamepadAxis.RightTrigger)] = v;
    }

    /// <summary>0 inside the dead zone; outside, the length is rescaled so that the rim still reads 1,
    /// and nothing reads longer than 1.</summary>
    public static Vector2 ApplyRadialDeadZone(Vector2 raw, float deadZone)
    {
        if (!float.IsFinite(raw.X) || !float.IsFinite(raw.Y)) return Vector2.Zero;
        float len = raw.Length();
        deadZone = Mathx.Clamp(deadZone, 0f, 0.99f);
        if (len <= deadZone) return Vector2.Zero;
        float scaled = Mathx.Clamp01((len - deadZone) / (1f - deadZone));
        return raw / len * scaled;
    }

    // ---- recording ----

    internal InputRecorder? recorder;
    readonly float[] recordedRaw = new float[PadAxisSlots];

    void RecordStick(bool left, Vector2 raw)
    {
        if (!float.IsFinite(raw.X) || !float.IsFinite(raw.Y)) raw = Vector2.Zero;
        RecordRaw(left ? GamepadAxis.LeftX : GamepadAxis.RightX, raw.X);
        RecordRaw(left ? GamepadAxis.LeftY : GamepadAxis.RightY, raw.Y);
    }

    void RecordRaw(GamepadAxis a, float v)
    {
        // Scripts take device values from −1 to 1.
        v = Math.Clamp(v, -1f, 1f);
        if (recordedRaw[(int)a] == v) return;
        recordedRaw[(int)a] = v;
        recorder!.Axis(a, v);
    }

    /// <summary>Window focus lost: what was held is let go (its release would never arrive).</summary>
    public void ReleaseAll()
    {
        keys.ReleaseAll();
        padButtons.ReleaseAll();
        foreach (var c in contacts.Values) c.canceled = true;
    }

    /// <summary>Gameplay wants the cursor captured for mouse look while <paramref name="scene"/> is
    /// active (loading another scene, a menu, gives it back); null releases it.</summary>
    public void RequestCursorCapture(Scene? scene) => captureScene = scene;

    // ---- the frame start ----

    partial void BeginFrameDevices()
    {
        var ctx = EngineContext.Current;
        // Systems that route pointers latch first; the frame loop's own call then finds it done.
        if (latchedFrame == ctx.Time.frameCount) return;
        latchedFrame = ctx.Time.frameCount;

        keys.Latch();
        padButtons.Latch();
        MouseDelta = pendingMotion;
        MouseScrollDelta = pendingScroll;
        pendingMotion = pendingScroll = Vector2.Zero;
        InputString = pendingText.ToString();
        pendingText.Clear();

        bool alt = keys.Held((int)KeyCode.LeftAlt) || keys.Held((int)KeyCode.RightAlt);
        var app = ctx.FindService<Services.ApplicationState>();
        bool wasCaptured = CursorCaptured;
        CursorCaptured = captureScene is { } s && s == ctx.Scenes.ActiveScene && s.isLoaded
            && (app?.IsFocused ?? true) && ctx.Time.timeScale > 0f && !alt;
        // What the pointer did before the capture (crossing the window, being centred) is no look.
        if (CursorCaptured && !wasCaptured) MouseDelta = Vector2.Zero;
        LatchTouches(ctx.Time.unscaledDeltaTime);

        ctx.GetService<InputBindings>().Update(ctx, this);
    }

    void LatchTouches(float dt)
    {
        // A captured mouse aims and shoots; it is not a finger on the screen.
        if (MouseActsAsTouch && !CursorCaptured && keys.Held((int)KeyCode.Mouse0)) SetTouch(MouseTouchId, mousePos);
        else if (contacts.ContainsKey(MouseTouchId)) EndTouch(MouseTouchId);

        touchList.Clear();
        List<int>? gone = null;
        foreach (var (id, c) in contacts)
        {
            bool known = latchedContacts.TryGetValue(id, out var last);
            if (!known)
            {
                // A touch that began and ended between two frames still shows once as begun.
                touchList.Add(new Touch(id, c.position, Vector2.Zero, TouchPhase.Began) { deltaTime = dt });
                latchedContacts[id] = c.position;
                continue;
            }
            var delta = c.position - last;
            TouchPhase phase = c.canceled ? TouchPhase.Canceled : c.ended ? TouchPhase.Ended
                : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            touchList.Add(new Touch(id, c.position, delta, phase) { deltaTime = dt });
            latchedContacts[id] = c.position;
            if (c.ended || c.canceled) (gone ??= new()).Add(id);
        }
        if (gone is null) return;
        foreach (var id in gone) { contacts.Remove(id); latchedContacts.Remove(id); }
    }

    /// <summary>Held, pressed and released states of a set of buttons, latched once per frame.</summary>
    sealed class ButtonLatch(int n)
    {
        readonly bool[] held = new bool[n], pendDown = new bool[n], pendUp = new bool[n], down = new bool[n], up = new bool[n];

        /// <summary>False when the button already was so.</summary>
        public bool Set(int i, bool pressed)
        {
            if (pressed == held[i]) return false;
            held[i] = pressed;
            if (pressed) pendDown[i] = true; else pendUp[i] = true;
            return true;
        }

        public void Latch()
        {
            for (int i = 0; i < held.Length; i++)
            {
                down[i] = pendDown[i];
                up[i] = pendUp[i];
                pendDown[i] = pendUp[i] = false;
            }
        }

        public void ReleaseAll() { for (int i = 0; i < held.Length; i++) Set(i, false); }

        public bool Held(int i) => held[i] || down[i];
        public bool Down(int i) => down[i];
        public bool Up(int i) => up[i];
        public bool Any() { for (int i = 1; i < held.Length; i++) if (held[i] || down[i]) return true; return false; }
        public bool AnyDown() { for (int i = 1; i < held.Length; i++) if (down[i]) return true; return false; }
    }
}

public sealed partial class InputState
{
    internal bool CaptureSceneIsActive(EngineContext ctx) => captureScene is { } s && s == ctx.Scenes.ActiveScene;
}
