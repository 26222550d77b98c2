using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Physics;

namespace RotorMech.Game.Combat;

/// <summary>What launchers and projectile movers share: who fired, what to home on, which tags to
/// target and which never to damage.</summary>
public abstract class WeaponBase : Behaviour
{
    public GameObject? Owner;
    public GameObject? Target;
    public ObjectPool? objectPool;
    public string[] TargetTag = [ProjectileHitRules.EnemyTag];
    public string[] IgnoreTag = [];
    /// <summary>A free rigid body pushed once at the shot, rather than driven every physics step.</summary>
    public bool RigidbodyProjectile;
    /// <summary>Spin given to <see cref="TorqueObject"/> at every shot, degrees per second per axis.</summary>
    public Vector3 TorqueSpeedAxis;
    public GameObject? TorqueObject;

    /// <summary>True while this object rests in a pool (it then does nothing).</summary>
    protected bool Resting => objectPool is not null && objectPool && !objectPool.Active && WeaponSystem.Pool is not null;

    /// <summary>The nearest object of any <paramref name="tags"/> tag in front of <paramref name="from"/>
    /// (dot product with its forward at least <paramref name="minDot"/>) and nearer than <paramref name="range"/>.</summary>
    internal static GameObject? NearestInFront(Transform from, string[] tags, float minDot, float range, List<GameObject> found)
    {
        GameObject? best = null;
        float nearest = range;
        var pos = from.position;
        var fwd = from.forward;
        foreach (var tag in tags)
        {
            GameObject.FindGameObjectsWithTag(tag, found);
            foreach (var go in found)
            {
                var d = go.transform.position - pos;
                float dist = d.Length();
                if (dist >= nearest || dist <= 1e-5f) continue;
                if (Vector3.Dot(d / dist, fwd) < minDot) continue;
                nearest = dist;
                best = go;
            }
        }
        found.Clear();
        return best;
    }

    /// <summary>This component's list for finds by tag, filled and emptied in place.</summary>
    protected readonly List<GameObject> found = new();

    internal static bool HasTag(GameObject go, string[] tags)
    {
        foreach (var t in tags) if (go.CompareTag(t)) return true;
        return false;
    }
}

/// <summary>What damage parts share: the impact effect, the firer, the damage and the tag lists.</summary>
public abstract class DamageBase : Behaviour
{
    public Prefab? Effect;
    public GameObject? Owner;
    public int Damage = 20;
    public ObjectPool? objectPool;
    public string[] TargetTag = [ProjectileHitRules.EnemyTag];
    public string[] IgnoreTag = [];

    /// <summary>False for an absent object or one whose tag is ignored.</summary>
    public bool DoDamageCheck(GameObject? go)
    {
        if (go is null || !go) return false;
        foreach (var t in IgnoreTag) if (go.CompareTag(t)) return false;
        return true;
    }

    /// <summary>Makes <paramref name="own"/> pass through the firer and everything under its root.</summary>
    internal static void IgnoreOwner(Collider? own, GameObject? owner, Collider[]? ownerColliders = null)
    {
        if (own is null || !own || owner is null || !owner) return;
        foreach (var c in ownerColliders ?? owner.transform.root.gameObject.GetComponentsInChildren<Collider>())
            if (c && c != own) Physics.IgnoreCollision(own, c);
    }
}
