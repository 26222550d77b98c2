using System.Numerics;

namespace RotorMech.Engine.Physics;

/// <summary>Whether a query sees trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>As <see cref="Physics.queriesHitTriggers"/> says (true unless changed).</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>What a ray or sphere cast struck.</summary>
public readonly struct RaycastHit
{
    public Collider collider { get; }
    /// <summary>World point on the struck surface.</summary>
    public Vector3 point { get; }
    /// <summary>Surface normal at <see cref="point"/>, facing the caster.</summary>
    public Vector3 normal { get; }
    /// <summary>Distance travelled from the origin along the direction.</summary>
    public float distance { get; }
    /// <summary>The rigid body the collider moves with; null for a static collider.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    /// <summary>The struck collider's transform.</summary>
    public Transform transform => collider.transform;
    /// <summary>The struck collider's object.</summary>
    public GameObject gameObject => collider.gameObject;

    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
    }

    public override string ToString() => $"Hit({collider?.gameObject.name}, {point}, n {normal}, d {distance})";
}

/// <summary>
/// The physics of the running game: gravity, queries and pair rules. Fixed step 0.02 s
/// (<see cref="Time.fixedDeltaTime"/>), two solver substeps per step. A query sees the world as
/// game code left it: colliders just enabled or moved by their transform count at once.
/// A ray or sphere that starts inside a collider does not hit that collider.
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << 2;
    /// <summary>Every layer but "Ignore Raycast": the default mask of ray and sphere casts.</summary>
    public const int DefaultRaycastLayers = LayerMask.DefaultRaycastLayers;
    public const int AllLayers = LayerMask.AllLayers;

    static PhysicsWorld W => PhysicsWorld.ForCurrent();

    /// <summary>World gravity in m/s², (0, −9.81, 0) unless changed.</summary>
    public static Vector3 gravity
    {
        get => W.gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z)) { Log.Warning($"Gravity {value} refused"); return; }
            W.gravity = value;
            W.WakeAll();
        }
    }

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> see triggers.</summary>
    public static bool queriesHitTriggers
    {
        get => W.queriesHitTriggers;
        set => W.queriesHitTriggers = value;
    }

    // ---- ray casts ----

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out _);

    /// <summary>The first collider along the ray within <paramref name="maxDistance"/>, on a layer of
    /// <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out _);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    /// <summary>A ray from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var d = end - start;
        float len = d.Length();
        if (!(len > 0f)) { hitInfo = default; return false; }
        return W.Raycast(start, d / len, len, layerMask, queryTriggerInteraction, out hitInfo);
    }

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    /// <summary>Every collider along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Sweeps a sphere of <paramref name="radius"/> along the ray; the hit point lies on the
    /// struck collider. Fast projectiles use it to find what they pass through in one step.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.SphereCast(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    // ---- overlaps ----

    /// <summary>Every collider touching or inside the sphere, in a stable order.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.OverlapSphere(position, radius, layerMask, queryTriggerInteraction, null);

    /// <summary>As <see cref="OverlapSphere"/>, into <paramref name="results"/>; returns how many (at most its length).</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.OverlapSphereInto(position, radius, layerMask, queryTriggerInteraction, results);

    /// <summary>Colliders whose broad-phase boxes meet <paramref name="box"/>, in no set order: every
    /// collider a ray or overlap within the box could touch, and perhaps a few more nearby. Writes
    /// at most <paramref name="results"/>.Length and returns how many there are.</summary>
    public static int OverlapBoundsNonAlloc(Bounds box, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.CollidersNear(box, layerMask, queryTriggerInteraction, results);

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.OverlapSphereInto(position, radius, layerMask, queryTriggerInteraction, null) > 0;

    // ---- pair rules ----

    /// <summary>Makes two colliders pass through each other (or collide again). Triggers between
    /// them stay silent too. The rule ends when either collider leaves the world (disabled,
    /// deactivated or destroyed), so a pooled object comes back colliding with everything.</summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true)
    {
        if (collider1 is null || collider2 is null || !collider1 || !collider2)
        {
            Log.Warning("IgnoreCollision needs two existing colliders");
            return;
        }
        W.IgnoreCollision(collider1, collider2, ignore);
    }

    public static bool GetIgnoreCollision(Collider collider1, Collider collider2) =>
        collider1 is not null && collider2 is not null && W.IsIgnored(collider1, collider2);

    /// <summary>Makes colliders on two layers pass through each other (or collide again).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (layer1 is < 0 or > 31 || layer2 is < 0 or > 31) { Log.Warning($"IgnoreLayerCollision: layers {layer1}, {layer2} are not 0 to 31"); return; }
        W.IgnoreLayerCollision(layer1, layer2, ignore);
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        layer1 is >= 0 and <= 31 && layer2 is >= 0 and <= 31 && !W.LayersCollide(layer1, layer2);

    /// <summary>Applies pending transform and collider changes now (queries and steps do it anyway).</summary>
    public static void SyncTransforms() => W.Sync();
}
