using RotorMech.Engine.Input;
using EngineInput = RotorMech.Engine.Input.Input;

namespace RotorMech.Game.Frontend;

/// <summary>Which device the player used last, so that hints name its keys or buttons: a key, a
/// click or mouse travel means the keyboard, a gamepad button or a stick pushed past half-way the pad.</summary>
public sealed class LastDevice
{
    static readonly GamepadButton[] PadButtons = Enum.GetValues<GamepadButton>();
    static readonly GamepadAxis[] PadAxes = Enum.GetValues<GamepadAxis>();

    public bool PadInUse { get; private set; }

    /// <summary>Reads this frame's input; true when the device in use changed.</summary>
    public bool Follow()
    {
        bool pad = PadInUse;
        if (EngineInput.anyKeyDown || EngineInput.mouseDelta.LengthSquared() > 4f) pad = false;
        else if (EngineInput.gamepadConnected && PadActive()) pad = true;
        if (pad == PadInUse) return false;
        PadInUse = pad;
        return true;
    }

    static bool PadActive()
    {
        foreach (var b in PadButtons)
            if (EngineInput.GetGamepadButtonDown(b)) return true;
        foreach (var a in PadAxes)
            if (MathF.Abs(EngineInput.GetGamepadAxis(a)) > 0.5f) return true;
        return false;
    }
}
