using System.Numerics;
using RotorMech.Engine;

namespace RotorMech.Game.Player;

/// <summary>The camera rays: what scenery stands between a camera and what it shows.</summary>
internal static class SightLine
{
    /// <summary>Distance to the first solid collider on <paramref name="layerMask"/> along the ray, or null.</summary>
    public static float? FirstHitDistance(Vector3 origin, Vector3 direction, float maxDistance, int layerMask) => null;
}

/// <summary>The rays of the orbit camera's visibility checks.</summary>
internal sealed class OrbitSightLine
{
    /// <summary>Half the height of the robot's capsule: the height the checks look at.</summary>
    public float EyeHeight(Transform player) => 0f;

    /// <summary>Whether a solid collider that belongs neither to <paramref name="player"/> nor to
    /// <paramref name="self"/> is the first thing the ray meets.</summary>
    public bool Blocked(Vector3 origin, Vector3 direction, float maxDistance, Transform player, Transform? self) => false;
}
