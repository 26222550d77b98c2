using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Rendering;
using RotorMech.Game.Combat;

namespace RotorMech.Game.Tests.Combat;

/// <summary>A bare arena for the weapon rules: a host, a camera, and small templates.</summary>
sealed class CombatKit : IDisposable
{
    public const float Dt = 0.02f;
    public HeadlessHost Host { get; } = new(frameDelta: Dt);
    public Camera Camera { get; }
    public ObjectPoolManager? Pool { get; }

    public CombatKit(bool withPool = false)
    {
        var cam = new GameObject("Camera") { tag = Camera.MainCameraTag };
        Camera = cam.AddComponent<Camera>();
        if (withPool)
        {
            var system = new GameObject("WeaponSystem");
            Pool = system.AddComponent<ObjectPoolManager>();
            system.AddComponent<WeaponSystemManager>();
        }
    }

    /// <summary>A straight bullet: sphere, gravity-free body, mover, damage; a pool entry when asked.</summary>
    public static Prefab Bullet(int damage = 20, float speed = 80f, bool pooled = true, Prefab? effect = null) => new("Test bullet", go =>
    {
        go.tag = "Projectile";
        if (pooled) go.AddComponent<ObjectPool>();
        go.AddComponent<SphereCollider>(s => s.radius = 0.1f);
        go.AddComponent<Rigidbody>(r => { r.mass = 0.05f; r.useGravity = false; });
        go.AddComponent<MoverBullet>(m => { m.Speed = m.SpeedMax = speed; m.Lifetime = 3; });
        go.AddComponent<Damage>(d => { d.Damage = damage; d.Effect = effect; });
    });

    /// <summary>An effect that only marks where it appeared.</summary>
    public static Prefab Marker(string name = "Impact", bool pooled = true) => new(name, go => { if (pooled) go.AddComponent<ObjectPool>(); });

    /// <summary>A static box (tagged, with hit points when asked) standing at <paramref name="at"/>.</summary>
    public static GameObject Box(string name, Vector3 at, string tag = "Untagged", int? hp = null, Vector3? size = null, float mass = 0f)
    {
        var go = GameObject.Create(name, at);
        go.tag = tag;
        go.AddComponent<BoxCollider>(b => b.size = size ?? Vector3.One);
        if (mass > 0f) go.AddComponent<Rigidbody>(r => { r.mass = mass; r.useGravity = false; });
        if (hp is { } h) go.AddComponent<DamageManager>(d => d.HP = h);
        return go;
    }

    /// <summary>A launcher on its own object at <paramref name="at"/> looking along <paramref name="forward"/>.</summary>
    public static WeaponLauncher Launcher(Vector3 at, Vector3 forward, Action<WeaponLauncher> configure, string name = "Gun")
    {
        var go = GameObject.Create(name, at);
        go.transform.rotation = Mathx.LookRotation(forward);
        return go.AddComponent<WeaponLauncher>(w => { w.Spread = 0f; configure(w); });
    }

    public void Dispose() => Host.Dispose();
}
