using System.Numerics;
using RotorMech.Engine;

namespace RotorMech.Game.Vehicle;

/// <summary>
/// Close to the edge of the map the helicopter turns back toward the middle of its own accord, and
/// says so: the map ends in invisible walls, and a helicopter flown into one would hang there.
/// The turn eases in across a narrow band by the walls, so that away from them the stick wins and
/// the fighting grounds near the map's sides fly like anywhere else.
/// </summary>
public class AirspaceEdge : Behaviour
{
    public FlightSystem? flight;
    /// <summary>Shown while the helicopter is being turned back.</summary>
    public GameObject? warning;
    /// <summary>From the map's middle to the inner faces of its invisible walls.</summary>
    public float halfSize = SceneBuilders.GamePlayScene.LimitHalfSize;
    /// <summary>How far from the walls the turn starts.</summary>
    public float margin = 20f;
    /// <summary>Degrees a second the nose is turned at the walls themselves; the rate grows with the
    /// square of the depth into the band, so in its outer half it stays below full stick.</summary>
    public float turnRate = 300f;
    /// <summary>Near this height a climbing helicopter has its nose pushed down, short of the map's lid.</summary>
    public float ceiling = float.PositiveInfinity;
    /// <summary>How far below <see cref="ceiling"/> the push starts.</summary>
    public float ceilingMargin = 30f;

    /// <summary>How deep into the band by the walls a point lies: 0 outside it, 1 at a wall.</summary>
    public float Depth(Vector3 p) =>
        Mathx.Clamp01((MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) - (halfSize - margin)) / margin);

    protected override void Update()
    {
        var f = flight;
        var p = transform.position;
        float depth = Depth(p);
        var forward = new Vector3(transform.forward.X, 0f, transform.forward.Z);
        var home = new Vector3(-p.X, 0f, -p.Z);
        bool turning = f != null && f.isActiveAndEnabled && depth > 0f && forward.LengthSquared() > 1e-6f
            && Vector3.Dot(forward, home) < 0.7f * forward.Length() * home.Length();
        if (turning)
        {
            float side = MathF.Sign(Mathx.SignedAngle(forward, home, Vector3.UnitY));
            if (side == 0f) side = 1f;
            // Turned about the world's up, not the nose's: the turn holds the same whatever the bank,
            // and it takes hold at once instead of building up through the stick's yaw.
            float degrees = side * turnRate * depth * depth * Time.deltaTime;
            f!.mainRot = Quaternion.Normalize(Mathx.Euler(0f, degrees, 0f) * f.mainRot);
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
