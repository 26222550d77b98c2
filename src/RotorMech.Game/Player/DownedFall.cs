using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Physics;
using RotorMech.Game.Combat;

namespace RotorMech.Game.Player;

/// <summary>
/// Brings a destroyed robot down to the ground. Its death makes the body kinematic and takes the
/// capsule away, so a robot shot down in flight hung where it was hit, collapsing in mid-air.
/// It comes down upright, at the pace of a fall.
/// </summary>
public sealed class DownedFall : Behaviour
{
    public const float Gravity = 9.81f;

    DamageManager? health;
    Rigidbody? body;
    bool falling;
    float speed;

    protected override void Start()
    {
        body = GetComponent<Rigidbody>();
        health = GetComponent<DamageManager>();
        if (health is not null) health.Died += OnDied;
    }

    protected override void OnDestroy()
    {
        if (health is not null) health.Died -= OnDied;
    }

    void OnDied(DamageManager _)
    {
        falling = true;
        speed = body is not null ? MathF.Max(0f, -body.velocity.Y) : 0f;
        // A wreck takes no more orders: walking, flight and aim would go on turning it.
        foreach (var b in GetComponents<GenericBehaviour>()) b.enabled = false;
        // Flight pitches the whole robot with the view: upright again, it falls onto its front.
        transform.rotation = Mathx.Euler(0f, Mathx.ToEuler(transform.rotation).Y, 0f);
    }

    protected override void FixedUpdate()
    {
        if (!falling) return;
        float dt = Time.fixedDeltaTime;
        speed += Gravity * dt;
        float step = speed * dt;
        var p = transform.position;
        // From a little above the pivot, which stands FootClearance over the ground when upright.
        var from = p + new Vector3(0f, 0.2f, 0f);
        float reach = 0.2f + Content.RobotPrefab.FootClearance + step;
        Vector3 to;
        if (Physics.Raycast(from, -Vector3.UnitY, out var hit, reach, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
        {
            to = p with { Y = hit.point.Y + Content.RobotPrefab.FootClearance };
            falling = false;
        }
        else to = p with { Y = p.Y - step };
        if (body is not null) body.MovePosition(to);
        else transform.position = to;
    }
}
