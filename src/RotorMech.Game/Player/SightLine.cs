using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Physics;

namespace RotorMech.Game.Player;

/// <summary>The camera rays: what scenery stands between a camera and what it shows. Trigger
/// volumes never block a view, nor hide a wall that stands behind them.</summary>
internal static class SightLine
{
    /// <summary>Distance to the first solid collider on <paramref name="layerMask"/> along the ray, or null.</summary>
    public static float? FirstHitDistance(Vector3 origin, Vector3 direction, float maxDistance, int layerMask)
    {
        if (layerMask == 0 || direction.LengthSquared() < 1e-12f) return null;
        return Physics.Raycast(origin, direction, out var hit, maxDistance, layerMask, QueryTriggerInteraction.Ignore)
            ? hit.distance
            : null;
    }
}

/// <summary>The rays of the orbit camera's visibility checks.</summary>
internal sealed class OrbitSightLine
{
    Transform? capsuleOwner;
    CapsuleCollider? capsule;
    bool reportedNoCapsule;

    /// <summary>Half the height of the robot's capsule: the height the checks look at.</summary>
    public float EyeHeight(Transform player)
    {
        if (capsuleOwner != player)
        {
            capsuleOwner = player;
            capsule = player.GetComponent<CapsuleCollider>();
            reportedNoCapsule = false;
        }
        if (capsule != null) return capsule.height * 0.5f;
        if (!reportedNoCapsule) Log.Warning($"The orbit camera's player {player.gameObject.name} has no capsule collider; its view checks look at its feet");
        reportedNoCapsule = true;
        return 0f;
    }

    readonly Collider[] overlaps = new Collider[16];

    /// <summary>Whether a camera at <paramref name="point"/> would sit inside solid scenery. The rays
    /// cannot tell: a ray that starts inside a wall does not see that wall.</summary>
    public bool InsideSolid(Vector3 point, float radius, Transform player, Transform? self)
    {
        int n = Physics.OverlapSphereNonAlloc(point, radius, overlaps, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        bool inside = false;
        for (int i = 0; i < n && !inside; i++)
            inside = !BelongsTo(overlaps[i], player, self);
        Array.Clear(overlaps, 0, n);
        return inside;
    }

    static bool BelongsTo(Collider c, Transform player, Transform? self)
    {
        var body = c.attachedRigidbody;
        var owner = body != null ? body.transform : c.transform;
        if (owner == player || c.transform.IsChildOf(player)) return true;
        return self != null && (owner == self || c.transform.IsChildOf(self));
    }

    /// <summary>Whether the first solid collider along the ray belongs neither to <paramref name="player"/>
    /// nor to <paramref name="self"/>. Colliders that ride the player's body count as the player.</summary>
    public bool Blocked(Vector3 origin, Vector3 direction, float maxDistance, Transform player, Transform? self)
    {
        if (direction.LengthSquared() < 1e-12f || !(maxDistance > 0f)) return false;
        if (!Physics.Raycast(origin, direction, out var hit, maxDistance, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
            return false;
        return !BelongsTo(hit.collider, player, self);
    }
}
