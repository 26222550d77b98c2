using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Rendering;

namespace RotorMech.Game.Vehicle;

/// <summary>
/// One rotor of a helicopter flown by <see cref="HeliController"/>: spins its blades with the
/// engine, fades its blur disc in and out, and when it strikes something solid throws sparks,
/// shoves light bodies away, yaws the helicopter and brakes its engine. It sits directly under the
/// helicopter, with a trigger volume round the blades.
/// </summary>
public sealed class HeliPropeller : Behaviour
{
    public enum Type { MainRotor = 0, TailRotor = 1 }

    /// <summary>Degrees per second at full engine.</summary>
    public const float FullSpin = 600f;

    public Type RotorType;
    public GameObject? HeliBlades;
    public GameObject? HitParticles;
    public GameObject? BladesBlur;
    internal float _hitForce;
    internal float _heliEngineForceValue;
    internal bool _hit;
    internal GameObject? _heli;

    HeliController? controller;
    ParticleSystem? sparks;
    Renderer? blur;

    protected override void Awake()
    {
        _heli = transform.parent?.gameObject;
        controller = _heli?.GetComponent<HeliController>();
        sparks = HitParticles?.GetComponent<ParticleSystem>();
        blur = BladesBlur?.GetComponent<Renderer>();
        if (controller is null || HeliBlades is null)
        {
            Log.Error($"HeliPropeller on {gameObject.name} needs its blades and a parent with a HeliController; it stays still");
            enabled = false;
        }
    }

    protected override void FixedUpdate()
    {
        float dt = Time.fixedDeltaTime;
        _heliEngineForceValue = controller!.GetEngineForceValue();
        if (_hitForce > 0f)
        {
            controller.RotateAround(_hitForce);
            _hitForce -= 6f * dt;
        }
        if (_hit) controller.EngineSlowDown(0.6f);

        float angle = _heliEngineForceValue * FullSpin * dt;
        var blades = HeliBlades!.transform;
        if (RotorType == Type.MainRotor) blades.Rotate(0f, angle, 0f, Space.Self);
        else blades.Rotate(0f, 0f, angle, Space.Self);

        // Below a fifth of full engine the disc is gone (the renderer clamps the negative opacity).
        if (blur != null) blur.material.color = new Color(1f, 1f, 1f, _heliEngineForceValue - 0.2f);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.isTrigger || !enabled) return;
        var body = other.attachedRigidbody;
        if (_heliEngineForceValue > 0.3f)
        {
            _hit = true;
            // Where the blades meet it; a physical contact refines this to its contact point.
            if (HitParticles != null) HitParticles.transform.position = other.ClosestPointOnBounds(transform.position);
            sparks?.Play();
            if (body is null) _hitForce = 10f;
            else if (body.mass < 10f) _hitForce = body.mass;
            if (body is not null)
            {
                body.AddForce(-transform.right * _heliEngineForceValue * 100f);
                body.AddForce(Vector3.UnitY * _heliEngineForceValue * 100f);
            }
        }
        if (_heliEngineForceValue < 0.5f) sparks?.Stop();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.isTrigger) return;
        _hit = false;
        sparks?.Stop();
    }

    protected override void OnCollisionStay(Collision collision)
    {
        if (HitParticles != null && collision.contactCount > 0)
            HitParticles.transform.position = collision.GetContact(0).point;
    }
}
