using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Audio;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Rendering;
using RotorMech.Game.Combat;

namespace RotorMech.Game.Content;

/// <summary>
/// The base's air defences in the final assault: radar masts whose dishes sit in a blast ring on a
/// platform, so that they are seen and hit only from above, and flak guns in the enemy's gunmetal
/// and red that fill the sky over the masts with dark bursts.
/// </summary>
public static class AssaultProps
{
    /// <summary>From a mast's foot up to its platform's top.</summary>
    public const float MastHeight = 32f;
    /// <summary>The dish's centre over the platform, and the blast ring's top.</summary>
    public const float DishLift = 1f, RingTop = 1.3f, RingRadius = 2.8f;

    /// <summary>Where the dish of the mast standing on <paramref name="foot"/> is.</summary>
    public static Vector3 DishAt(Vector3 foot) => foot + new Vector3(0f, MastHeight + DishLift, 0f);

    static readonly Material DishWhite = new(new Color(0.92f, 0.92f, 0.9f), "Radar dish");
    static readonly Material DishRed = new(new Color(0.85f, 0.23f, 0.23f), "Radar dish centre") { emissionColor = new Color(0.45f, 0.06f, 0.06f) };
    static readonly Material Warning = new(new Color(1f, 0.2f, 0.15f), "Mast light") { emissionColor = new Color(1f, 0.15f, 0.1f), unlit = true };
    static readonly Material Puff = new(new Color(0.16f, 0.16f, 0.17f, 0.85f), "Flak smoke") { renderMode = RenderMode.Transparent };

    /// <summary>A flak shell's burst: a flash, sparks and a dark puff that hangs a moment and drifts.</summary>
    public static readonly Prefab FlakBurst = new("Flak burst", go =>
    {
        go.AddComponent<ObjectPool>();
        go.AddComponent<ParticleSystem>(p => WeaponContent.Burst(p, 16, new Color(0.2f, 0.2f, 0.21f, 0.9f), new Color(0.32f, 0.31f, 0.3f, 0.8f),
            speed: (1f, 3f), life: (1.5f, 2.6f), size: (2f, 3.4f), gravity: -0.05f, Puff, endSize: 5f, end: new Color(0.4f, 0.4f, 0.4f, 0f)));
        var flash = new GameObject("Flash", go.transform);
        flash.AddComponent<ParticleSystem>(p => WeaponContent.Burst(p, 20, new Color(1f, 0.85f, 0.45f), new Color(1f, 0.5f, 0.15f),
            speed: (6f, 14f), life: (0.15f, 0.45f), size: (0.1f, 0.25f), gravity: 0.6f, WeaponContent.Sparks));
        WeaponContent.Flash(go.transform, new Color(1f, 0.6f, 0.3f), 5f, 16f, 8f);
        go.AddComponent<ExplosionObject>(e => e.Sounds = [WeaponSounds.ExplosionBoom]);
    });

    static readonly Material ShellGlow = new(new Color(1f, 0.75f, 0.4f), "Flak shell") { emissionColor = new Color(1f, 0.55f, 0.2f), unlit = true };
    static readonly Material ShellTrail = new(new Color(0.6f, 0.58f, 0.55f, 0.7f), "Flak shell trail") { renderMode = RenderMode.Transparent, unlit = true };

    /// <summary>A flak shell going up: a hot spark with a grey smoke streak behind it.</summary>
    public static readonly Prefab FlakShell = new("Flak shell", go =>
    {
        go.AddComponent<ObjectPool>();
        var glow = Primitives.Create(PrimitiveType.Cube, "Shell", ShellGlow, go.transform);
        // Large for a shell: it is seen from a helicopter a hundred metres off.
        glow.transform.localScale = new Vector3(0.6f, 0.6f, 0.6f);
        glow.GetComponent<MeshRenderer>()!.castShadows = false;
        go.AddComponent<TrailRenderer>(t => { t.time = 0.5f; t.startWidth = 0.8f; t.endWidth = 0.1f; t.material = ShellTrail; t.startColor = new Color(1f, 0.7f, 0.4f, 0.8f); t.endColor = new Color(0.5f, 0.5f, 0.5f, 0f); t.minVertexDistance = 0.5f; });
        go.AddComponent<FlakTracer>();
    });

    /// <summary>A lattice mast with a platform, the blast ring and a turning dish tagged as a
    /// target on top; returns the dish.</summary>
    public static GameObject RadarMast(Transform parent, string name, Vector3 foot)
    {
        var root = new GameObject(name + " Mast", parent).transform;
        root.position = foot;
        const float h = MastHeight, leg = 1.3f;
        foreach (var (x, z) in new[] { (-leg, -leg), (leg, -leg), (-leg, leg), (leg, leg) })
            MapKit.Box(root, "Mast Leg", DistrictPalette.Steel, foot + new Vector3(x, h / 2f, z), new Vector3(0.3f, h, 0.3f), shadow: true);
        for (int i = 1; i <= 4; i++)
        {
            float y = h * i / 5f;
            MapKit.Box(root, "Mast Brace", DistrictPalette.Steel, foot + new Vector3(0f, y, -leg), new Vector3(2f * leg, 0.2f, 0.2f));
            MapKit.Box(root, "Mast Brace", DistrictPalette.Steel, foot + new Vector3(0f, y, leg), new Vector3(2f * leg, 0.2f, 0.2f));
        }
        MapKit.Solid(root, "Mast", foot + new Vector3(0f, h / 2f, 0f), new Vector3(2f * leg + 0.3f, h, 2f * leg + 0.3f));
        var top = foot + new Vector3(0f, h, 0f);
        MapKit.Box(root, "Mast Platform", EnemyModels.Gunmetal, top - new Vector3(0f, 0.2f, 0f), new Vector3(7f, 0.4f, 7f), solid: true, shadow: true);
        // The blast ring: eight slabs round the dish, up to just over it.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            var at = top + new Vector3(MathF.Sin(a) * RingRadius, RingTop / 2f, MathF.Cos(a) * RingRadius);
            MapKit.Box(root, "Blast Ring", i % 2 == 0 ? EnemyModels.Gunmetal : EnemyModels.Accent, at, new Vector3(2.4f, RingTop, 0.4f), solid: true, shadow: true, rotation: Mathx.Euler(0f, a * Mathx.Rad2Deg, 0f));
        }
        MapKit.Piece(root, PrimitiveType.Sphere, Warning, top + new Vector3(RingRadius, RingTop + 0.2f, 0f), new Vector3(0.35f, 0.35f, 0.35f));

        var dish = new GameObject(name, root) { tag = ProjectileHitRules.TargetTag };
        dish.transform.position = top + new Vector3(0f, DishLift, 0f);
        dish.AddComponent<BoxCollider>(b => b.size = new Vector3(2.6f, 0.4f, 2.6f));
        dish.AddComponent<Engine.Packages.MinimapIcon>(i => { i.color = new Vector4(0.95f, 0.3f, 0.25f, 1f); i.shape = Engine.Packages.MinimapIconShape.Diamond; i.size = 12f; });
        var turning = new GameObject("Dish", dish.transform);
        turning.transform.localPosition = Vector3.Zero;
        turning.AddComponent<Spin>(s => s.degreesPerSecond = 50f);
        // Tipped up toward the sky, a white bowl with a red hub on a short stalk.
        var bowl = Primitives.Create(PrimitiveType.Sphere, "Dish Bowl", DishWhite, turning.transform);
        bowl.transform.localPosition = new Vector3(0f, 0.1f, 0f);
        bowl.transform.localRotation = Mathx.Euler(-30f, 0f, 0f);
        bowl.transform.localScale = new Vector3(2.4f, 0.5f, 2.4f);
        var hub = Primitives.Create(PrimitiveType.Cylinder, "Dish Hub", DishRed, turning.transform);
        hub.transform.localPosition = new Vector3(0f, 0.35f, 0.2f);
        hub.transform.localRotation = Mathx.Euler(-30f, 0f, 0f);
        hub.transform.localScale = new Vector3(0.5f, 0.3f, 0.5f);
        return dish;
    }

    /// <summary>A flak gun on a round base: a turret that turns and twin barrels that rise to the target.</summary>
    public static FlakGun Flak(Transform parent, string name, Vector3 foot)
    {
        var root = new GameObject(name, parent);
        root.transform.position = foot;
        MapKit.Piece(root.transform, PrimitiveType.Cylinder, EnemyModels.Dark, foot, new Vector3(2.4f, 0.6f, 2.4f), shadow: true);
        MapKit.Solid(root.transform, "Flak Base", foot + new Vector3(0f, 0.8f, 0f), new Vector3(2.2f, 1.6f, 2.2f));
        var turret = new GameObject("Turret", root.transform).transform;
        turret.position = foot + new Vector3(0f, 1.2f, 0f);
        Part(turret, EnemyModels.Gunmetal, new Vector3(0f, 0f, 0f), new Vector3(1.6f, 0.9f, 1.8f));
        Part(turret, EnemyModels.Accent, new Vector3(0f, 0.47f, -0.2f), new Vector3(1.2f, 0.06f, 1f));
        var barrels = new GameObject("Barrels", turret).transform;
        barrels.localPosition = new Vector3(0f, 0.25f, 0.4f);
        foreach (var x in new[] { -0.28f, 0.28f })
            Part(barrels, EnemyModels.Dark, new Vector3(x, 0f, 1.1f), new Vector3(0.18f, 0.18f, 2.2f));
        var muzzle = new GameObject("Muzzle", barrels).transform;
        muzzle.localPosition = new Vector3(0f, 0f, 2.3f);
        var voice = root.AddComponent<AudioSource>(a => { a.playOnAwake = false; a.spatialBlend = 1f; a.minDistance = 8f; a.maxDistance = 160f; a.pitch = 0.7f; });
        return root.AddComponent<FlakGun>(g =>
        {
            g.turret = turret;
            g.barrels = barrels;
            g.muzzle = muzzle;
            g.burst = FlakBurst;
            g.tracer = FlakShell;
            g.flash = WeaponContent.CannonMuzzle;
            g.shot = WeaponSounds.CannonShot;
            g.voice = voice;
        });
    }

    static void Part(Transform parent, Material m, Vector3 at, Vector3 size)
    {
        var g = Primitives.Create(PrimitiveType.Cube, m.name, m, parent);
        g.transform.localPosition = at;
        g.transform.localScale = size;
    }
}

/// <summary>Turns its object about its up axis at a steady rate: a radar sweeping.</summary>
public sealed class Spin : Behaviour
{
    public float degreesPerSecond = 45f;

    protected override void Update() =>
        transform.localRotation = Mathx.Euler(0f, degreesPerSecond * Time.deltaTime, 0f) * transform.localRotation;
}
