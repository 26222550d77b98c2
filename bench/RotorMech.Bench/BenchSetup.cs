using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Physics;
using RotorMech.Game.Combat;
using RotorMech.Game.Content;

namespace RotorMech.Bench;

/// <summary>What every weapon and enemy benchmark stands on.</summary>
internal static class BenchSetup
{
    /// <summary>A pool manager with the weapon system, and the weapons' layer rules.</summary>
    public static void PooledWeapons()
    {
        var system = new GameObject("WeaponSystem");
        system.AddComponent<ObjectPoolManager>();
        system.AddComponent<WeaponSystemManager>();
        WeaponContent.SetUpLayers();
    }

    /// <summary>The pooled weapons over a bare 600 m ground that nothing draws.</summary>
    public static void PooledWeaponsOnGround()
    {
        PooledWeapons();
        var ground = GameObject.Create("Ground", new Vector3(0f, -0.5f, 0f));
        ground.AddComponent<BoxCollider>(b => b.size = new Vector3(600f, 1f, 600f));
    }
}
