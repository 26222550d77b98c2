using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Physics;

namespace RotorMech.Game.Combat;

/// <summary>
/// A spent case's flight: its body (no collider) takes the launcher's push and gravity, and a short
/// ray along each step's travel finds what it strikes. It bounces off whatever it meets and comes to
/// rest lying on static ground, held there without gravity until its body falls asleep. Hundreds of
/// cases on a road so cost a ray each while they fly and next to nothing while they lie, instead of
/// contacts that Jitter solves every step.
/// </summary>
public sealed class ShellBounce : Behaviour
{
    /// <summary>Half the case's thickness: how far above the surface its centre lies.</summary>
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

    Rigidbody? body;
    int bounces;
    bool spun;

    /// <summary>The case lies still on the ground.</summary>
    public bool Resting { get; private set; }

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void OnEnable()
    {
        if (body is not null) body.useGravity = true;
        Resting = false;
        spun = false;
        bounces = 0;
    }

    protected override void FixedUpdate()
    {
        if (Resting || body is null) return;
        var t = transform;
        if (!spun)
        {
            // The spawn's random orientation picks the tumble axis: no draw of its own, so that
            // the shots' random sequence stays what it was.
            spun = true;
            body.angularVelocity = Vector3.Transform(new Vector3(tumble, tumble * 0.3f, 0f), t.rotation);
        }

        float dt = Time.fixedDeltaTime;
        var v = body.velocity;
        var travel = (v + Physics.gravity * dt) * dt;
        float len = travel.Length();
        if (!(len > 1e-5f)) return;
        if (!Physics.Raycast(t.position, travel / len, out var hit, len + halfThickness, ~WeaponSystem.PassThroughLayers, QueryTriggerInteraction.Ignore)) return;
        var n = hit.normal;
        // A ray starting inside a collider (the gun's own arm) has no normal: fly on out of it.
        if (n == Vector3.Zero) return;
        float into = Vector3.Dot(v, n);
        if (into >= 0f) return;
        var along = v - into * n;
        var after = along * slide - into * restitution * n;
        bounces++;
        bool ground = hit.rigidbody is null && n.Y > 0.6f;
        if (ground && (bounces >= maxBounces || after.Length() < restSpeed))
        {
            LieDown(hit.point, n);
            return;
        }
        body.velocity = after;
        body.angularVelocity *= 0.5f;
    }

    void LieDown(Vector3 point, Vector3 normal)
    {
        Resting = true;
        var t = transform;
        // On its side, the long axis along the surface, keeping its heading.
        var f = t.forward - Vector3.Dot(t.forward, normal) * normal;
        if (f.LengthSquared() < 1e-6f) f = Vector3.Cross(normal, Vector3.UnitX);
        // Still and weightless, Jitter puts it to sleep by its own rule. Told to sleep at once, the
        // body would take one more step first, and a pool reusing it soon after found it asleep.
        body!.useGravity = false;
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        t.SetPositionAndRotation(point + normal * halfThickness, Mathx.LookRotation(f, normal));
    }
}
