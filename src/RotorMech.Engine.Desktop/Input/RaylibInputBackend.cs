using System.Numerics;
using Raylib_cs;
using RotorMech.Engine.Input;
using RotorMech.Engine.Services;
using RGamepadAxis = Raylib_cs.GamepadAxis;
using RGamepadButton = Raylib_cs.GamepadButton;
using EGamepadButton = RotorMech.Engine.Input.GamepadButton;

namespace RotorMech.Engine.Desktop.Input;

/// <summary>
/// Reads raylib's keyboard, mouse and first gamepad into the engine's input state once per frame,
/// before the frame runs, and applies the cursor capture that gameplay asked for. The left mouse
/// button doubles as touch 0, so touch screens on the desktop are not read separately.
/// </summary>
public static class RaylibInputBackend
{
    static readonly (KeyCode key, KeyboardKey raylib)[] KeyMap = BuildKeyMap();
    static readonly (EGamepadButton button, RGamepadButton raylib)[] PadMap =
    [
        (EGamepadButton.South, RGamepadButton.RightFaceDown), (EGamepadButton.East, RGamepadButton.RightFaceRight),
        (EGamepadButton.West, RGamepadButton.RightFaceLeft), (EGamepadButton.North, RGamepadButton.RightFaceUp),
        (EGamepadButton.LeftBumper, RGamepadButton.LeftTrigger1), (EGamepadButton.RightBumper, RGamepadButton.RightTrigger1),
        (EGamepadButton.Select, RGamepadButton.MiddleLeft), (EGamepadButton.Start, RGamepadButton.MiddleRight),
        (EGamepadButton.LeftStick, RGamepadButton.LeftThumb), (EGamepadButton.RightStick, RGamepadButton.RightThumb),
        (EGamepadButton.DpadUp, RGamepadButton.LeftFaceUp), (EGamepadButton.DpadDown, RGamepadButton.LeftFaceDown),
        (EGamepadButton.DpadLeft, RGamepadButton.LeftFaceLeft), (EGamepadButton.DpadRight, RGamepadButton.LeftFaceRight),
    ];

    static bool started;
    static bool wasFocused = true;
    static bool cursorDisabled;
    static bool skipNextDelta;
    // Some drivers report a resting trigger as 0 rather than −1 until it is first pulled.
    static bool leftTriggerSeen, rightTriggerSeen;

    /// <summary>Reads the devices. Call once per frame before running it, on the window's thread.
    /// Without <paramref name="readDevices"/> only the window's state is read (a driver plays).</summary>
    public static void Poll(EngineContext ctx, bool readDevices = true)
    {
        var s = ctx.Input;
        if (!started)
        {
            started = true;
            // Escape is the back key; it must never close the window by itself.
            Raylib.SetExitKey(KeyboardKey.Null);
        }

        // Drained every frame, so that clicks made in other windows meanwhile never arrive later as ours.
        PollClicks();

        var screen = ctx.GetService<ScreenState>();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w > 0 && h > 0) { screen.Width = w; screen.Height = h; }

        bool focused = Raylib.IsWindowFocused();
        // A script playing into the run is the only device: the real ones, and the focus, wait.
        if (InputScriptPlayer.Of(ctx) is not null)
        {
            ApplyCursor(s, focused, moveGamePointer: false);
            return;
        }
        ctx.GetService<ApplicationState>().IsFocused = focused;
        if (!focused && wasFocused) s.ReleaseAll();
        wasFocused = focused;

        ApplyCursor(s, focused);
        if (!readDevices) return;

        if (focused)
        {
            // Keys pressed since the last frame, in order: one already let go again is a tap.
            for (int k = Raylib.GetKeyPressed(), n = 0; k != 0 && n < 64; k = Raylib.GetKeyPressed(), n++)
                if (ToKeyCode((KeyboardKey)k) is { } tapped && !Raylib.IsKeyDown((KeyboardKey)k)) s.TapKey(tapped);
            foreach (var (key, rk) in KeyMap) s.SetKey(key, Raylib.IsKeyDown(rk));
            ReadMouseButtons(s, w, h);
            for (int c = Raylib.GetCharPressed(), n = 0; c != 0 && n < 64; c = Raylib.GetCharPressed(), n++)
                if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) s.AddText(char.ConvertFromUtf32(c));
        }

        if (cursorDisabled)
        {
            var d = Raylib.GetMouseDelta();
            if (skipNextDelta) skipNextDelta = false;
            else s.AddMouseMotion(new Vector2(d.X, -d.Y));
            s.WarpMouse(new Vector2(w / 2f, h / 2f));
        }
        else
        {
            var m = Raylib.GetMousePosition();
            s.SetMousePosition(new Vector2(m.X, h - m.Y));
        }
        var wheel = Raylib.GetMouseWheelMoveV();
        s.AddMouseScroll(new Vector2(wheel.X, wheel.Y));

        PollGamepad(s);
    }

    static readonly MouseButton[] MouseButtons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];
    static readonly bool[] mouseWasDown = new bool[3];
    static X11ButtonEvents? clicks;
    static bool clicksOpened;

    /// <summary>Button states from raylib, and from the X event queue the clicks that came and went
    /// between two frames: those reach the game as a press and a release in one frame.</summary>
    static void PollClicks()
    {
        if (!clicksOpened)
        {
            clicksOpened = true;
            clicks = X11ButtonEvents.TryOpen();
        }
        clicks?.Poll();
    }

    static void ReadMouseButtons(InputState s, int w, int h)
    {
        var m = Raylib.GetMousePosition();
        // The X queue hears every window's clicks: only those on ours count.
        bool overWindow = cursorDisabled || (m.X >= 0f && m.Y >= 0f && m.X < w && m.Y < h);
        for (int b = 0; b < 3; b++)
        {
            bool down = Raylib.IsMouseButtonDown(MouseButtons[b]);
            if (clicks is not null && clicks.releasedAfterPress[b] && !down && !mouseWasDown[b] && overWindow)
                s.SetMouseButton(b, true);
            s.SetMouseButton(b, down);
            mouseWasDown[b] = down;
        }
    }

    /// <summary>Lets go of the X connection the click queue reads (the window is closing).</summary>
    public static void Shutdown()
    {
        clicks?.Dispose();
        clicks = null;
        clicksOpened = false;
    }

    static void ApplyCursor(InputState s, bool focused, bool moveGamePointer = true)
    {
        // The host may free the cursor itself (on focus loss); follow what raylib says.
        cursorDisabled = Raylib.IsCursorHidden();
        // The latch of the last frame decided whether gameplay holds the cursor now.
        bool want = s.CursorCaptured && focused;
        if (want && !cursorDisabled)
        {
            Raylib.DisableCursor();
            cursorDisabled = true;
            skipNextDelta = true; // raylib centres the cursor as it hides it
        }
        else if (!want && cursorDisabled)
        {
            Raylib.EnableCursor();
            cursorDisabled = false;
            var m = Raylib.GetMousePosition();
            if (moveGamePointer) s.WarpMouse(new Vector2(m.X, Raylib.GetScreenHeight() - m.Y));
        }
    }

    static void PollGamepad(InputState s)
    {
        // Checked every frame: pads come and go while the game runs.
        bool available = Raylib.IsGamepadAvailable(0);
        s.SetGamepad(available, available ? Raylib.GetGamepadName_(0) ?? "" : "");
        if (!available) { leftTriggerSeen = rightTriggerSeen = false; return; }
        float Axis(RGamepadAxis a) { float v = Raylib.GetGamepadAxisMovement(0, a); return float.IsFinite(v) ? v : 0f; }
        // Raylib's sticks read y downward.
        s.SetGamepadStick(left: true, new Vector2(Axis(RGamepadAxis.LeftX), -Axis(RGamepadAxis.LeftY)));
        s.SetGamepadStick(left: false, new Vector2(Axis(RGamepadAxis.RightX), -Axis(RGamepadAxis.RightY)));
        s.SetGamepadTrigger(left: true, Trigger(Axis(RGamepadAxis.LeftTrigger), ref leftTriggerSeen));
        s.SetGamepadTrigger(left: false, Trigger(Axis(RGamepadAxis.RightTrigger), ref rightTriggerSeen));
        foreach (var (b, rb) in PadMap) s.SetGamepadButton(b, Raylib.IsGamepadButtonDown(0, rb));
    }

    /// <summary>Raylib's trigger runs from −1 (released) to 1 (pulled).</summary>
    static float Trigger(float raw, ref bool seen)
    {
        if (raw != 0f) seen = true;
        if (!seen) return 0f;
        return Mathx.Clamp01((raw + 1f) / 2f);
    }

    static readonly Dictionary<KeyboardKey, KeyCode> FromRaylib = KeyMap.ToDictionary(p => p.raylib, p => p.key);

    static KeyCode? ToKeyCode(KeyboardKey k) => FromRaylib.TryGetValue(k, out var c) ? c : null;

    static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.KeypadPeriod, KeyboardKey.KpDecimal), (KeyCode.KeypadDivide, KeyboardKey.KpDivide), (KeyCode.KeypadMultiply, KeyboardKey.KpMultiply),
            (KeyCode.KeypadMinus, KeyboardKey.KpSubtract), (KeyCode.KeypadPlus, KeyboardKey.KpAdd), (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.LeftBracket, KeyboardKey.LeftBracket),
            (KeyCode.RightBracket, KeyboardKey.RightBracket), (KeyCode.Backslash, KeyboardKey.Backslash), (KeyCode.Semicolon, KeyboardKey.Semicolon),
            (KeyCode.Quote, KeyboardKey.Apostrophe), (KeyCode.BackQuote, KeyboardKey.Grave), (KeyCode.Comma, KeyboardKey.Comma),
            (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.CapsLock, KeyboardKey.CapsLock),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.LeftMeta, KeyboardKey.LeftSuper), (KeyCode.RightMeta, KeyboardKey.RightSuper),
            (KeyCode.Pause, KeyboardKey.Pause), (KeyCode.PrintScreen, KeyboardKey.PrintScreen), (KeyCode.ScrollLock, KeyboardKey.ScrollLock),
            (KeyCode.Numlock, KeyboardKey.NumLock), (KeyCode.Menu, KeyboardKey.KeyboardMenu),
        };
        for (int i = 0; i < 10; i++)
        {
            list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
            list.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        }
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
