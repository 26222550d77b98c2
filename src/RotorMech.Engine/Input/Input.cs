using System.Numerics;

namespace RotorMech.Engine.Input;

/// <summary>
/// The engine's own input: keys, mouse, touches, gamepad, tilt, and the engine axes and buttons
/// of <see cref="InputBindings"/>. Screen positions are pixels from the bottom-left corner, y up.
/// </summary>
public static class Input
{
    static EngineContext Ctx => EngineContext.Current;
    static InputState S => Ctx.Input;
    static InputBindings B => Ctx.GetService<InputBindings>();

    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
    public static bool anyKey => S.AnyKey;
    public static bool anyKeyDown => S.AnyKeyDown;
    public static string inputString => S.InputString;

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);
    public static Vector3 mousePosition => new(S.MousePosition, 0f);
    public static Vector2 mouseDelta => S.MouseDelta;
    /// <summary>The pointer's raw travel in pixels this frame (y up), unclamped and unscaled, while
    /// gameplay holds the captured cursor; zero otherwise. Mouse look and mouse steering read it
    /// (see <see cref="PointerLook"/>).</summary>
    public static Vector2 mouseLookDelta => S.CursorCaptured ? S.MouseDelta : Vector2.Zero;
    public static Vector2 mouseScrollDelta => S.MouseScrollDelta;
    public static bool mousePresent => S.MousePresent;

    /// <summary>An engine axis, eased for keys; −1 … 1 (mouse axes are not bounded).</summary>
    public static float GetAxis(string axisName) => B.GetAxis(S, axisName);
    /// <summary>An engine axis without easing: keys read −1, 0 or 1.</summary>
    public static float GetAxisRaw(string axisName) => B.GetAxisRaw(S, axisName);
    public static bool GetButton(string buttonName) => B.GetButton(S, buttonName);
    public static bool GetButtonDown(string buttonName) => B.GetButtonDown(S, buttonName);
    public static bool GetButtonUp(string buttonName) => B.GetButtonUp(S, buttonName);

    /// <summary>Fingers on the screen this frame; the left mouse button is touch 0.</summary>
    public static int touchCount => S.Touches.Count;
    public static IReadOnlyList<Touch> touches => S.Touches;
    public static Touch GetTouch(int index) => S.Touches[index];
    public static bool touchSupported => true;

    public static bool gamepadConnected => S.GamepadConnected;
    public static string gamepadName => S.GamepadName;
    public static bool GetGamepadButton(GamepadButton b) => S.GetGamepadButton(b);
    public static bool GetGamepadButtonDown(GamepadButton b) => S.GetGamepadButtonDown(b);
    public static bool GetGamepadButtonUp(GamepadButton b) => S.GetGamepadButtonUp(b);
    public static float GetGamepadAxis(GamepadAxis a) => S.GetGamepadAxis(a);

    /// <summary>The device tilt in g; (0, 0, −1) for a desktop, which lies flat.</summary>
    public static Vector3 acceleration => S.Acceleration;

    /// <summary>The device back key: Escape on the desktop.</summary>
    public const KeyCode BackKey = KeyCode.Escape;

    /// <summary>Gameplay sets this to look around with the mouse; it holds for the active scene only,
    /// so a menu loaded afterwards starts with a free cursor. Alt frees the cursor while held.</summary>
    public static bool captureCursor
    {
        get => S.CursorCaptureRequested && S.CaptureSceneIsActive(Ctx);
        set => S.RequestCursorCapture(value ? Ctx.Scenes.ActiveScene : null);
    }

    /// <summary>Whether the cursor is captured this frame (mouse motion then turns the view, <see cref="mouseLookDelta"/>).</summary>
    public static bool cursorCaptured => S.CursorCaptured;

    public static InputBindings bindings => B;
}
