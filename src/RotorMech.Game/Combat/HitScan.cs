using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Rendering;

namespace RotorMech.Game.Combat;

/// <summary>
/// A hit-scan shot: when it appears it casts its ray, shows its impact object where the ray ended,
/// draws its line there and sends the struck object a <see cref="DamagePack"/>. A pooled shot fires
/// again each time it is reused.
/// </summary>
public class RayShoot : DamageBase
{
    public int Range = 10000;
    public Vector3 AimPoint;
    public Prefab? Explosion;
    public float LifeTime = 1f;
    public LineRenderer? Trail;
    public ObjectPool? objPool;
    public bool actived;

    protected override void Awake() => objectPool = objPool = GetComponent<ObjectPool>();

    protected override void Start()
    {
        Shoot();
        actived = true;
    }

    protected override void OnEnable()
    {
        if (objPool is not null && WeaponSystem.Pool is not null) objPool.SetDestroy(LifeTime);
        if (actived) Shoot();
    }

    void Shoot()
    {
        if (GetComponent<Collider>() is { } own && Owner is not null && Owner)
        {
            if (Owner.GetComponent<Collider>() is { } oc) Physics.IgnoreCollision(own, oc);
            IgnoreOwner(own, Owner);
        }
        var pos = transform.position;
        var fwd = transform.forward;
        GameObject? impact = null;
        // A shot that starts inside its firer passes out of it (rays ignore the collider they start in).
        if (Physics.Raycast(pos, fwd, out var hit, Range, Physics.AllLayers, QueryTriggerInteraction.Ignore))
        {
            AimPoint = hit.point;
            impact = SpawnImpact();
            DamageMessages.ApplyDamage(hit.gameObject, new DamagePack(Damage, Owner));
        }
        else
        {
            AimPoint = pos + fwd * Range;
            impact = SpawnImpact();
        }
        if (impact is not null)
        {
            impact.transform.rotation = Mathx.LookRotation(fwd);
            if (impact.GetComponent<DamageBase>() is { } d) d.TargetTag = TargetTag;
        }
        if (Trail is not null)
        {
            if (Trail.positionCount < 2) Trail.positionCount = 2;
            Trail.SetPosition(0, pos);
            Trail.SetPosition(1, AimPoint);
        }
        if (WeaponSystem.Pool is null) Destroy(gameObject, LifeTime);
    }

    GameObject? SpawnImpact() => Explosion is null ? null : WeaponSystem.Spawn(Explosion, AimPoint, transform.rotation);
}

/// <summary>Turns a shot to face its target as it appears.</summary>
public class RayShootAimBot : WeaponBase
{
    protected override void OnEnable()
    {
        if (Target == null) return;
        var to = Target!.transform.position - transform.position;
        if (to.LengthSquared() > 1e-8f) transform.rotation = Mathx.LookRotation(to);
    }
}

/// <summary>
/// Spreads a shot to objects in front: under each target tag, every object nearer than all those
/// examined before it (and than <see cref="Distance"/>) gets a link toward it, up to
/// <see cref="NumberChain"/> + 1 links per spread.
/// </summary>
public class ChainDamage : DamageBase
{
    public Prefab? ChainObject;
    public int NumberChain = 5;
    public int Distance = 100;
    /// <summary>Minimum dot product between forward and the direction to a target.</summary>
    public float Direction = 0.5f;
    public bool actived;

    protected override void Start()
    {
        Spread();
        actived = true;
    }

    protected override void OnEnable()
    {
        if (actived) Spread();
    }

    /// <summary>Links spawned by the last spread, for the effects and tests.</summary>
    public int LinksSpawned { get; private set; }

    void Spread()
    {
        int count = 0;
        var pos = transform.position;
        var fwd = transform.forward;
        foreach (var tag in TargetTag)
        {
            // A list of its own: a link that chains again spreads while this walk is under way.
            var all = new List<GameObject>();
            if (GameObject.FindGameObjectsWithTag(tag, all) == 0) continue;
            float nearest = Distance;
            foreach (var go in all)
            {
                var d = go.transform.position - pos;
                float dist = d.Length();
                float dot = dist > 1e-5f ? Vector3.Dot(d / dist, fwd) : 0f;
                if (!(dist < nearest)) continue;
                nearest = dist;
                if (dot >= Direction && ChainObject is not null && count <= NumberChain)
                {
                    var link = WeaponSystem.Spawn(ChainObject, pos, dist > 1e-5f ? Mathx.LookRotation(d) : transform.rotation);
                    if (link.GetComponent<DamageBase>() is { } db) db.TargetTag = TargetTag;
                    count++;
                }
            }
        }
        LinksSpawned = count;
    }
}
