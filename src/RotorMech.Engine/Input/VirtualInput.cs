namespace RotorMech.Engine.Input;

/// <summary>
/// Named virtual axes and buttons that on-screen controls, devices and tests feed. A press or
/// release is seen by <c>GetButtonDown/Up</c> for exactly one frame: during the frame whose input
/// poll saw it (presses made by scripts between polls show in the next frame).
/// </summary>
public sealed class VirtualInputState
{
    readonly Dictionary<string, float> axes = new();
    readonly Dictionary<string, ButtonState> buttons = new();

    sealed class ButtonState
    {
        // Who holds the button: a key, an on-screen button and a script may hold it at once,
        // and it is released when the last of them lets go.
        public readonly List<object> holders = new(2);
        public bool held => holders.Count > 0;
        public bool pendingDown, pendingUp;
        public bool down, up;
    }

    /// <summary>The holder of presses made through <see cref="SetButtonDown"/> (scripts, tests).</summary>
    static readonly object ScriptSource = new();

    ButtonState Button(string name)
    {
        if (!buttons.TryGetValue(name, out var b)) buttons[name] = b = new ButtonState();
        return b;
    }

    public void SetAxis(string name, float value)
    {
        if (!float.IsFinite(value)) value = 0f;
        axes[name] = value;
    }

    public float GetAxis(string name) => axes.TryGetValue(name, out var v) ? v : 0f;
    public bool HasAxis(string name) => axes.ContainsKey(name);

    public void SetButtonDown(string name) => Press(name, ScriptSource);
    public void SetButtonUp(string name) => Release(name, ScriptSource);

    /// <summary>Holds the button on behalf of <paramref name="source"/>; the first holder presses it.</summary>
    public void Press(string name, object source)
    {
        var b = Button(name);
        if (b.holders.Contains(source)) return;
        if (!b.held) b.pendingDown = true;
        b.holders.Add(source);
    }

    /// <summary>Lets go on behalf of <paramref name="source"/>; the last holder releases the button.</summary>
    public void Release(string name, object source)
    {
        if (!buttons.TryGetValue(name, out var b) || !b.holders.Remove(source)) return;
        if (!b.held) b.pendingUp = true;
    }

    /// <summary>Press and release within one frame (a tap).</summary>
    public void Tap(string name)
    {
        var b = Button(name);
        if (b.held) return;
        b.pendingDown = true;
        b.pendingUp = true;
    }

    public bool GetButton(string name) => buttons.TryGetValue(name, out var b) && (b.held || b.down);
    public bool GetButtonDown(string name) => buttons.TryGetValue(name, out var b) && b.down;
    public bool GetButtonUp(string name) => buttons.TryGetValue(name, out var b) && b.up;

    /// <summary>Frame start: what was pressed or released since the last poll becomes this frame's edge.</summary>
    public void BeginFrame()
    {
        foreach (var b in buttons.Values)
        {
            b.down = b.pendingDown;
            b.up = b.pendingUp;
            b.pendingDown = b.pendingUp = false;
        }
    }

    public void Clear()
    {
        axes.Clear();
        buttons.Clear();
    }
}

/// <summary>The virtual axes and buttons of the on-screen controls.</summary>
public static class VirtualInput
{
    static VirtualInputState S => EngineContext.Current.VirtualInput;

    public static void SetAxis(string name, float value) => S.SetAxis(name, value);
    public static float GetAxis(string name) => S.GetAxis(name);
    public static void SetButtonDown(string name) => S.SetButtonDown(name);
    public static void SetButtonUp(string name) => S.SetButtonUp(name);
    public static bool GetButton(string name) => S.GetButton(name);
    public static bool GetButtonDown(string name) => S.GetButtonDown(name);
    public static bool GetButtonUp(string name) => S.GetButtonUp(name);
    public static void Tap(string name) => S.Tap(name);
    public static void Press(string name, object source) => S.Press(name, source);
    public static void Release(string name, object source) => S.Release(name, source);
}
