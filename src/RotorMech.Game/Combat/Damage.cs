using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Physics;

namespace RotorMech.Game.Combat;

/// <summary>
/// The damage part of a projectile: on contact, or when its fuse runs out, it shows its impact
/// effect, damages what it struck or, if explosive, pushes and damages everything around, and ends.
/// </summary>
public class Damage : DamageBase
{
    /// <summary>How long an impact effect stays.</summary>
    public const float EffectLifeTime = 3f;
    /// <summary>Blasts throw things upward as well as outward.</summary>
    public const float UpwardsModifier = 3f;

    public bool Explosive;
    public float DamageRadius = 20f;
    public float ExplosionRadius = 20f;
    public float ExplosionForce = 1000f;
    /// <summary>Reacts to contacts.</summary>
    public bool HitedActive = true;
    /// <summary>Fuse in seconds; 0 with <see cref="HitedActive"/> means none.</summary>
    public float TimeActive;
    public float timetemp;
    public ObjectPool? objPool;

    // One blast's colliders and the objects and bodies already dealt with, kept between blasts.
    static readonly Collider[] overlap = new Collider[512];
    static readonly HashSet<GameObject> damaged = new();
    static readonly HashSet<Rigidbody> pushed = new();

    Rigidbody? body;
    Collider? own;
    float sweepRadius;

    protected override void Awake()
    {
        objectPool = objPool = GetComponent<ObjectPool>();
        body = GetComponent<Rigidbody>();
        own = GetComponent<Collider>();
        var scale = transform.lossyScale;
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        sweepRadius = own is SphereCollider sphere ? sphere.radius * s : 0.05f;
    }

    /// <summary>A projectile covers metres in one physics step: it looks along the path it is about to
    /// fly, and what lies there is struck as a contact would strike it (the solver alone would stop a
    /// fast body short of the surface without ever reporting a touch, or let it pass through).</summary>
    protected override void FixedUpdate()
    {
        if (Resting || !HitedActive || body is null || !body) return;
        var v = body.velocity;
        float speed = v.Length();
        if (speed < 1e-3f) return;
        var dir = v / speed;
        float left = speed * Time.fixedDeltaTime + sweepRadius;
        var origin = transform.position;
        var ownerRoot = Owner is not null && Owner ? Owner.transform.root : null;
        for (int i = 0; i < 4 && left > 0f; i++)
        {
            if (!Physics.SphereCast(origin, sweepRadius, dir, out var hit, left, ~WeaponSystem.PassThroughLayers, QueryTriggerInteraction.Ignore)) return;
            var other = hit.collider;
            bool passes = other == own || (ownerRoot is not null && hit.transform.IsChildOf(ownerRoot)) || (own is not null && Physics.GetIgnoreCollision(own, other));
            if (!passes)
            {
                transform.position = origin + dir * MathF.Max(0f, hit.distance);
                Contact(other.gameObject);
                return;
            }
            float step = hit.distance + 0.05f;
            origin += dir * step;
            left -= step;
        }
    }

    protected override void OnEnable() => timetemp = Time.time;

    protected override void Start()
    {
        if (Owner is not null && Owner && Owner.GetComponent<Collider>() is not null) timetemp = Time.time;
    }

    bool Resting => objPool is not null && objPool && !objPool.Active && WeaponSystem.Pool is not null;

    protected override void Update()
    {
        if (Resting) return;
        if (HitedActive && TimeActive <= 0f) return;
        if (Time.time >= timetemp + TimeActive) Active();
    }

    /// <summary>Goes off: impact effect, the blast if explosive, then the projectile ends.</summary>
    public void Active()
    {
        if (Effect is not null) WeaponSystem.Spawn(Effect, transform.position, transform.rotation, EffectLifeTime);
        if (Explosive) ExplosionDamage();
        WeaponSystem.End(gameObject, objPool);
    }

    /// <summary>Pushes every body within <see cref="ExplosionRadius"/>, then damages every object within
    /// <see cref="DamageRadius"/> but the firer and ignored tags. Each body is pushed and each object
    /// damaged once per blast, however many colliders it has.</summary>
    public void ExplosionDamage()
    {
        var centre = transform.position;
        int n = Physics.OverlapSphereNonAlloc(centre, ExplosionRadius, overlap, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        pushed.Clear();
        for (int i = 0; i < n; i++)
        {
            var body = overlap[i].attachedRigidbody;
            if (body is not null && body && pushed.Add(body))
                body.AddExplosionForce(ExplosionForce, centre, ExplosionRadius, UpwardsModifier);
        }
        pushed.Clear();
        // The shared buffer keeps no colliders: they would outlive their scene.
        Array.Clear(overlap, 0, n);
        n = Physics.OverlapSphereNonAlloc(centre, DamageRadius, overlap, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        damaged.Clear();
        for (int i = 0; i < n; i++)
        {
            var go = overlap[i].gameObject;
            if (!DoDamageCheck(go) || go == Owner || !damaged.Add(go)) continue;
            DamageMessages.ApplyDamage(go, Damage);
        }
        damaged.Clear();
        Array.Clear(overlap, 0, n);
    }

    protected override void OnCollisionEnter(Collision collision) => Contact(collision.gameObject);

    /// <summary>What striking <paramref name="struck"/> does: the game's hit rules first, then the
    /// projectile's own damage and end, unless the object is ignored or of the projectile's own tag.</summary>
    void Contact(GameObject struck)
    {
        if (Resting || !isActiveAndEnabled) return;
        ProjectileHitRules.Apply(struck, Damage);
        if (!HitedActive) return;
        if (!DoDamageCheck(struck)) return;
        if (struck.CompareTag(gameObject.tag)) return;
        if (!Explosive) DamageMessages.ApplyDamage(struck, Damage);
        Active();
    }
}
