using RotorMech.Engine;
using RotorMech.Engine.Input;

namespace RotorMech.Game.Vehicle;

/// <summary>
/// The names of the transport helicopter's controls (their keys are the arcade helicopter's
/// binding set). The keyboard, the gamepad and the on-screen buttons hold the same virtual
/// buttons; <see cref="HeliAxisFeed"/> turns them into the flight model's "Move" and "Rotate"
/// axes, which must read exactly −1, 0 or 1.
/// </summary>
public static class HeliBindings
{
    public const string Interact = "Interact";
    public const string Climb = "HeliClimb", Descend = "HeliDescend", TurnLeft = "HeliTurnLeft", TurnRight = "HeliTurnRight";
    public const string Move = "Move", Rotate = "Rotate";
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
