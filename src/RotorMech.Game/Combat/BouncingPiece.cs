using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Physics;

namespace RotorMech.Game.Combat;

/// <summary>
/// The flight of a spent case or a chunk of debris: its body (no collider) takes the launcher's or
/// the blast's push and gravity, and a short ray along each step's travel finds what it strikes.
/// It bounces off whatever it meets and comes to rest lying on static ground, where its body
/// sleeps. Hundreds of pieces on a road so cost a ray each while they fly and nothing while they
/// lie, instead of contacts that Jitter solves every step.
/// </summary>
public sealed class BouncingPiece : Behaviour
{
    /// <summary>Half the piece's thickness (its own y, before scale): how far above the surface its centre lies.</summary>
    public float halfThickness = 0.0175f;
    /// <summary>Fraction of the speed into the surface given back by a bounce.</summary>
    public float restitution = 0.35f;
    /// <summary>Fraction of the speed along the surface kept by a bounce.</summary>
    public float slide = 0.55f;
    /// <summary>Below this speed after a bounce on the ground the case lies still.</summary>
    public float restSpeed = 0.8f;
    public int maxBounces = 3;
    /// <summary>Tumble given at the ejection, in radians per second.</summary>
    public float tumble = 20f;
    /// <summary>A piece made inside static scenery (a blast scatters its chunks up to a metre into the
    /// ground) is put on the top surface when that lies within this height above it; 0 never.</summary>
    public float surfaceProbe;

    Rigidbody? body;
    int bounces;
    bool launched, firstLegChecked;
    Vector3 launchedFrom;

    /// <summary>The piece lies still on the ground.</summary>
    public bool Resting { get; private set; }

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void OnEnable()
    {
        if (body is not null) body.useGravity = true;
        Resting = false;
        launched = firstLegChecked = false;
        bounces = 0;
    }

    protected override void FixedUpdate()
    {
        if (Resting || body is null) return;
        var t = transform;
        var pos = t.position;
        float half = halfThickness * t.lossyScale.Y;
        if (!launched)
        {
            // The push lands in the coming physics step: nothing to follow yet. The spawn's random
            // orientation picks the tumble axis, so that the shots' random sequence stays as it was.
            launched = true;
            body.angularVelocity = Vector3.Transform(new Vector3(tumble, tumble * 0.3f, 0f), t.rotation);
            if (surfaceProbe > 0f && Surface(ref pos, half)) t.position = pos;
            launchedFrom = pos;
            return;
        }

        var v = body.velocity;
        RaycastHit hit;
        if (!firstLegChecked)
        {
            // The push's own step went unwatched: look along the leg it flew.
            firstLegChecked = true;
            var leg = pos - launchedFrom;
            float legLength = leg.Length();
            if (legLength > 1e-5f && Physics.Raycast(launchedFrom, leg / legLength, out hit, legLength + half, Mask, QueryTriggerInteraction.Ignore))
            {
                Strike(hit, v, half, placeAtHit: true);
                return;
            }
        }

        float dt = Time.fixedDeltaTime;
        var travel = (v + Physics.gravity * dt) * dt;
        float len = travel.Length();
        if (!(len > 1e-5f)) return;
        // Rays starting inside a collider (the gun's own arm) see nothing: the piece flies on out of it.
        if (Physics.Raycast(pos, travel / len, out hit, len + half, Mask, QueryTriggerInteraction.Ignore))
            Strike(hit, v, half, placeAtHit: false);
    }

    void Strike(in RaycastHit hit, Vector3 v, float half, bool placeAtHit)
    {
        var n = hit.normal;
        float into = Vector3.Dot(v, n);
        if (into >= 0f) return;
        var along = v - into * n;
        var after = along * slide - into * restitution * n;
        bounces++;
        bool ground = hit.rigidbody is null && n.Y > 0.6f;
        if (ground && (bounces >= maxBounces || after.Length() < restSpeed))
        {
            LieDown(hit.point, n, half);
            return;
        }
        if (placeAtHit) transform.position = hit.point + n * half;
        body!.velocity = after;
        body.angularVelocity *= 0.5f;
    }

    const int Mask = ~WeaponSystem.PassThroughLayers;

    /// <summary>Made inside static scenery with its top close above: onto the top.</summary>
    bool Surface(ref Vector3 pos, float half)
    {
        var above = pos + Vector3.UnitY * surfaceProbe;
        if (!Physics.Raycast(above, -Vector3.UnitY, out var top, surfaceProbe, Mask, QueryTriggerInteraction.Ignore)
            || top.rigidbody is not null || top.normal.Y <= 0.6f || !top.collider.bounds.Contains(pos)) return false;
        pos = top.point + top.normal * half;
        return true;
    }

    void LieDown(Vector3 point, Vector3 normal, float half)
    {
        Resting = true;
        var t = transform;
        // On its side, the long axis along the surface, keeping its heading.
        var f = t.forward - Vector3.Dot(t.forward, normal) * normal;
        if (f.LengthSquared() < 1e-6f) f = Vector3.Cross(normal, Vector3.UnitX);
        // Weightless and still, so that the step Jitter takes before the sleep moves it nowhere.
        body!.useGravity = false;
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        t.SetPositionAndRotation(point + normal * half, Mathx.LookRotation(f, normal));
        body.Sleep();
    }
}
