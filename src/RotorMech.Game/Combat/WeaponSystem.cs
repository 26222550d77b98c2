using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Hosting;

namespace RotorMech.Game.Combat;

/// <summary>
/// The weapon set's one shared reference: the scene's pool manager, when it has one. Every spawn of
/// launchers, projectiles and effects goes through <see cref="Spawn(Prefab, Vector3, Quaternion, float)"/>,
/// so that a scene with a pool and one without behave the same.
/// </summary>
public static class WeaponSystem
{
    /// <summary>Projectiles pass through each other, through shells and debris, and through the
    /// invisible walls that keep the player on the map (a shot does not spark on thin air).</summary>
    public const int ProjectileLayer = 8, DebrisLayer = 9, BoundaryLayer = 10;
    public const int PassThroughLayers = (1 << ProjectileLayer) | (1 << DebrisLayer) | (1 << BoundaryLayer);

    static ObjectPoolManager? pool;

    static WeaponSystem() => StaticReset.Register(() => pool = null);

    /// <summary>The scene's pool manager; null when the scene has none (or it was destroyed).</summary>
    public static ObjectPoolManager? Pool
    {
        get => pool ? pool : null;
        set => pool = value;
    }

    /// <summary>A pool manager going away lets go of the shared reference: held, it would keep its
    /// scene's entries, and all they point at, alive after the scene is gone.</summary>
    internal static void Forget(ObjectPoolManager manager)
    {
        if (ReferenceEquals(pool, manager)) pool = null;
    }

    /// <summary>An object made from <paramref name="obj"/> that ends after <paramref name="lifeTime"/>
    /// seconds: back to rest in the pool, or destroyed. A lifetime of 0 or less lasts until other code ends it.</summary>
    public static GameObject Spawn(Prefab obj, Vector3 position, Quaternion rotation, float lifeTime)
    {
        if (Pool is { } p) return p.Instantiate(obj, position, rotation, lifeTime);
        var go = EngineObject.Instantiate(obj, position, rotation);
        if (lifeTime > 0f) EngineObject.Destroy(go, lifeTime);
        return go;
    }

    /// <summary>An object that lives until its own components end it (projectiles, chain links).</summary>
    public static GameObject Spawn(Prefab obj, Vector3 position, Quaternion rotation) =>
        Pool is { } p ? p.Instantiate(obj, position, rotation) : EngineObject.Instantiate(obj, position, rotation);

    /// <summary>Ends a spawned object: back to rest when it is a pooled entry in use, destroyed otherwise.</summary>
    public static void End(GameObject go, ObjectPool? entry)
    {
        if (entry is not null && entry && Pool is not null) entry.OnDestroyed();
        else EngineObject.Destroy(go);
    }

    /// <summary>Ends <paramref name="go"/> after <paramref name="seconds"/>, as <see cref="End"/> does.</summary>
    public static void EndAfter(GameObject go, ObjectPool? entry, float seconds)
    {
        if (entry is not null && entry && Pool is not null) entry.SetDestroy(seconds);
        else EngineObject.Destroy(go, seconds);
    }
}

/// <summary>Points <see cref="WeaponSystem.Pool"/> at the scene's pool manager when it is created.</summary>
public sealed class WeaponSystemManager : Behaviour
{
    protected override void Awake() => WeaponSystem.Pool = FindObjectOfType<ObjectPoolManager>();

    protected override void OnDestroy()
    {
        if (WeaponSystem.Pool is { } p && FindObjectOfType<ObjectPoolManager>() != p) WeaponSystem.Pool = null;
    }
}
