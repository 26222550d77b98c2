using System.Numerics;

namespace RotorMech.Engine.Input;

/// <summary>Keyboard keys, plus the mouse buttons so that bindings can name both.</summary>
public enum KeyCode
{
    None = 0,
    Backspace, Tab, Return, Escape, Space, Delete, Insert, Home, End, PageUp, PageDown,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPeriod, KeypadDivide, KeypadMultiply, KeypadMinus, KeypadPlus, KeypadEnter,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, LeftBracket, RightBracket, Backslash, Semicolon, Quote, BackQuote, Comma, Period, Slash,
    CapsLock, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, LeftMeta, RightMeta,
    Pause, PrintScreen, ScrollLock, Numlock, Menu,
    Mouse0, Mouse1, Mouse2,
}

public enum GamepadButton
{
    /// <summary>Bottom face button (A / cross).</summary>
    South,
    /// <summary>Right face button (B / circle).</summary>
    East,
    /// <summary>Left face button (X / square).</summary>
    West,
    /// <summary>Top face button (Y / triangle).</summary>
    North,
    LeftBumper, RightBumper, Select, Start, LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}

/// <summary>Stick axes read −1 … 1 with up and right positive; triggers 0 … 1.</summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen this frame. Positions are pixels from the bottom-left corner, y up.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase)
{
    /// <summary>Seconds since the previous frame (the frame's unscaled delta).</summary>
    public float deltaTime { get; init; }
    public int tapCount { get; init; } = 1;
}
