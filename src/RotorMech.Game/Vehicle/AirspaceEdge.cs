using System.Numerics;
using RotorMech.Engine;

namespace RotorMech.Game.Vehicle;

/// <summary>
/// Near the edge of the map the helicopter turns back toward the middle of its own accord, and
/// says so: the map ends in invisible walls, and a helicopter flown into one would hang there.
/// </summary>
public class AirspaceEdge : Behaviour
{
    public FlightSystem? flight;
    /// <summary>Shown while the helicopter is being turned back.</summary>
    public GameObject? warning;
    /// <summary>Half the width of the square map, from its middle to its walls.</summary>
    public float halfSize = 119f;
    /// <summary>How far from the walls the turn starts.</summary>
    public float margin = 50f;
    /// <summary>Yaw rate added per second at the walls themselves (degrees per physics step, per second).</summary>
    public float turnRate = 10f;
    /// <summary>Near this height a climbing helicopter has its nose pushed down, short of the map's lid.</summary>
    public float ceiling = float.PositiveInfinity;
    /// <summary>How far below <see cref="ceiling"/> the push starts.</summary>
    public float ceilingMargin = 30f;

    protected override void Update()
    {
        var f = flight;
        var p = transform.position;
        float into = MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) - (halfSize - margin);
        var forward = new Vector3(transform.forward.X, 0f, transform.forward.Z);
        var home = new Vector3(-p.X, 0f, -p.Z);
        bool turning = f != null && f.isActiveAndEnabled && into > 0f && forward.LengthSquared() > 1e-6f
            && Vector3.Dot(forward, home) < 0.7f * forward.Length() * home.Length();
        if (turning)
        {
            float side = MathF.Sign(Mathx.SignedAngle(forward, home, Vector3.UnitY));
            if (side == 0f) side = 1f;
            f!.yaw += side * turnRate * Mathx.Clamp01(into / margin) * Time.deltaTime;
        }
        float high = p.Y - (ceiling - ceilingMargin);
        bool levelling = f != null && f.isActiveAndEnabled && high > 0f && transform.forward.Y > -0.05f;
        if (levelling)
            f!.pitch = Mathx.Lerp(f.pitch, 2f * f.SpeedPitch, Mathx.Clamp01(high / ceilingMargin) * 4f * Time.deltaTime);
        turning |= levelling;
        if (warning != null && warning.activeSelf != turning) warning.SetActive(turning);
    }

    protected override void OnDisable()
    {
        if (warning != null) warning.SetActive(false);
    }
}
