namespace RotorMech.Engine.Input;

/// <summary>Raw device state (keyboard, mouse, touches, gamepad, tilt) that hosts and tests feed.</summary>
public sealed partial class InputState
{
}

public sealed partial class InputState
{
    /// <summary>Frame start, after the devices were read: edges of the previous frame end.</summary>
    public void BeginFrame() => BeginFrameDevices();

    partial void BeginFrameDevices();
}
