using RotorMech.Engine;
using RotorMech.Engine.Input;

namespace RotorMech.Game.Vehicle;

/// <summary>
/// The transport helicopter's controls. The keyboard, the gamepad and the on-screen buttons hold
/// the same virtual buttons; <see cref="HeliAxisFeed"/> turns them into the flight model's
/// "Move" and "Rotate" axes, which must read exactly −1, 0 or 1.
/// Aboard: WASD or the left stick tilt it; Space / Up arrow / A climb, Left Shift / Down arrow / X
/// descend; Left and Right arrows or the bumpers turn; E or the D-pad right lands and leaves.
/// On board the arrows only climb and turn: the tilt keeps to WASD.
/// </summary>
public static class HeliBindings
{
    public const string Interact = "Interact";
    public const string Climb = "HeliClimb", Descend = "HeliDescend", TurnLeft = "HeliTurnLeft", TurnRight = "HeliTurnRight";
    public const string Move = "Move", Rotate = "Rotate";

    /// <summary>Adds the helicopter's buttons to the table; installing twice changes nothing.</summary>
    public static void Install(InputBindings b)
    {
        b.BindVirtualButton(new ButtonBinding { name = Interact, keys = [KeyCode.E], pad = [GamepadButton.DpadRight] });
        b.BindVirtualButton(new ButtonBinding { name = Climb, keys = [KeyCode.Space, KeyCode.UpArrow], pad = [GamepadButton.South] });
        b.BindVirtualButton(new ButtonBinding { name = Descend, keys = [KeyCode.LeftShift, KeyCode.DownArrow], pad = [GamepadButton.West] });
        b.BindVirtualButton(new ButtonBinding { name = TurnLeft, keys = [KeyCode.LeftArrow], pad = [GamepadButton.LeftBumper] });
        b.BindVirtualButton(new ButtonBinding { name = TurnRight, keys = [KeyCode.RightArrow], pad = [GamepadButton.RightBumper] });
    }

    /// <summary>The stick axes while aboard: WASD and the left stick, not the arrows.</summary>
    static AxisBinding[] StickAxes() =>
    [
        new AxisBinding { name = "Horizontal", positive = [KeyCode.D], negative = [KeyCode.A], gamepadAxis = GamepadAxis.LeftX },
        new AxisBinding { name = "Vertical", positive = [KeyCode.W], negative = [KeyCode.S], gamepadAxis = GamepadAxis.LeftY },
    ];

    /// <summary>Swaps the stick axes for the helicopter's; returns what to put back on leaving.</summary>
    public static AxisBinding[] Board(InputBindings b)
    {
        var saved = new List<AxisBinding>();
        foreach (var axis in StickAxes())
        {
            if (b.FindVirtualAxis(axis.name) is { } old) saved.Add(old);
            b.BindVirtualAxis(axis);
        }
        Centre();
        return saved.ToArray();
    }

    public static void Leave(InputBindings b, AxisBinding[] saved)
    {
        foreach (var axis in saved) b.BindVirtualAxis(axis);
        Centre();
    }

    /// <summary>A key held across the swap must not leave its axis stuck.</summary>
    static void Centre()
    {
        VirtualInput.SetAxis("Horizontal", 0f);
        VirtualInput.SetAxis("Vertical", 0f);
        VirtualInput.SetAxis(Move, 0f);
        VirtualInput.SetAxis(Rotate, 0f);
    }
}

/// <summary>Turns the held climb, descend and turn buttons into the "Move" and "Rotate" axes. It
/// writes only while a button is held and once when the last is let go, so that whatever else
/// sets the axes (a script, a test) keeps them the rest of the time.</summary>
public sealed class HeliAxisFeed : Behaviour
{
    float fedMove, fedRotate;

    protected override void Update()
    {
        fedMove = Feed(HeliBindings.Move, HeliBindings.Climb, HeliBindings.Descend, fedMove);
        fedRotate = Feed(HeliBindings.Rotate, HeliBindings.TurnRight, HeliBindings.TurnLeft, fedRotate);
    }

    static float Feed(string axis, string positive, string negative, float fed)
    {
        float v = (VirtualInput.GetButton(positive) ? 1f : 0f) - (VirtualInput.GetButton(negative) ? 1f : 0f);
        bool any = VirtualInput.GetButton(positive) || VirtualInput.GetButton(negative);
        if (any || fed != 0f) VirtualInput.SetAxis(axis, v);
        return any ? (v == 0f ? float.Epsilon : v) : 0f;
    }

    protected override void OnDisable()
    {
        if (fedMove != 0f) VirtualInput.SetAxis(HeliBindings.Move, 0f);
        if (fedRotate != 0f) VirtualInput.SetAxis(HeliBindings.Rotate, 0f);
        fedMove = fedRotate = 0f;
    }
}
