using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Audio;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Rendering;
using RotorMech.Game.Combat;

namespace RotorMech.Game.Content;

/// <summary>
/// What is left when an enemy dies: aircraft and drones vanish at once, so their spot gets a
/// fireball, black smoke and a handful of burning pieces in their colours that fall and bounce;
/// a fallen robot smokes where it lies. Every effect ends itself.
/// </summary>
public static class EnemyEffects
{
    public const float WreckLifetime = 5f, SmokeLifetime = 8f;

    static readonly Material Fire = new(new Color(1f, 0.6f, 0.2f), "Enemy fireball") { renderMode = RenderMode.Additive, unlit = true };
    static readonly Material Smoke = new(new Color(0.2f, 0.2f, 0.2f, 0.7f), "Enemy smoke") { renderMode = RenderMode.Transparent, unlit = true };
    static readonly Material Sparks = new(new Color(1f, 0.85f, 0.5f), "Enemy sparks") { renderMode = RenderMode.Additive, unlit = true };

    /// <summary>An aircraft or drone blown apart: the size sets the fireball and the pieces.</summary>
    public static GameObject AirWreck(Vector3 at, float size)
    {
        // Drones die all fight long: the wreck comes from the pool, its pieces thrown afresh.
        var go = WeaponSystem.Spawn(Variant(wrecks, size, "Enemy Wreck", BuildWreck), at, Quaternion.Identity, 0f);
        go.GetComponent<WreckPieces>()!.Throw(size);
        go.GetComponent<AudioSource>()!.PlayOneShot(EnemySounds.Blast, 0.9f);
        return go;
    }

    static void BuildWreck(GameObject go, float size)
    {
        go.AddComponent<ObjectPool>();
        Burst(go.transform, "Fireball", 50, Fire, new Color(1f, 0.9f, 0.5f), new Color(1f, 0.4f, 0.1f), (2f * size, 6f * size), (0.3f, 0.8f), (0.8f * size, 1.6f * size), 2.4f * size, -0.2f);
        Burst(go.transform, "Black Smoke", 30, Smoke, new Color(0.15f, 0.14f, 0.13f, 0.85f), new Color(0.3f, 0.29f, 0.28f, 0.7f), (0.6f, 2.5f), (1.5f, 3f), (size, 2f * size), 3f * size, -0.25f);
        Burst(go.transform, "Sparks", 30, Sparks, new Color(1f, 0.95f, 0.6f), new Color(1f, 0.6f, 0.2f), (8f, 16f), (0.3f, 0.9f), (0.06f, 0.14f), 0.02f, 1.2f);
        var light = go.AddComponent<Light>(l => { l.color = new Color(1f, 0.6f, 0.25f); l.intensity = 6f; l.range = 12f * size; });
        int count = Math.Clamp((int)(4 * size) + 3, 4, 10);
        var pieces = new Rigidbody[count];
        for (int i = 0; i < count; i++)
        {
            var m = (i % 3) switch { 0 => EnemyModels.Gunmetal, 1 => EnemyModels.Dark, _ => EnemyModels.Accent };
            var piece = Primitives.Create(PrimitiveType.Cube, "Wreck Piece", m, go.transform);
            // Debris, as a blast's chunks are: shots and aim rays pass, and pieces landing in a heap
            // pass through each other rather than join Jitter's islands (which allocates).
            piece.layer = WeaponContent.DebrisLayer;
            piece.GetComponent<MeshRenderer>()!.castShadows = false;
            piece.AddComponent<BoxCollider>(b => b.size = Vector3.One);
            pieces[i] = piece.AddComponent<Rigidbody>(r => { r.mass = 2f; r.interpolation = RigidbodyInterpolation.Interpolate; });
        }
        go.AddComponent<WreckPieces>(w => w.pieces = pieces);
        go.AddComponent<AudioSource>(a => { a.playOnAwake = false; a.spatialBlend = 1f; });
        go.AddComponent<FadeAndEnd>(f => { f.seconds = WreckLifetime; f.light = light; });
    }

    /// <summary>Smoke and a few sparks rising from a robot that has fallen, and the crash of its fall.</summary>
    public static GameObject Smoulder(Transform on, float size)
    {
        var go = WeaponSystem.Spawn(Variant(smoulders, size, "Smoulder", BuildSmoulder), on.position, on.rotation, 0f);
        go.transform.SetParent(on, false);
        go.transform.localPosition = new Vector3(0f, 0.6f * size, 0f);
        go.transform.localRotation = Quaternion.Identity;
        go.GetComponent<AudioSource>()!.PlayOneShot(EnemySounds.Collapse, 0.8f);
        return go;
    }

    static void BuildSmoulder(GameObject go, float size)
    {
        go.AddComponent<RiderEffect>();
        go.AddComponent<ParticleSystem>(p =>
        {
            p.loop = true;
            p.duration = SmokeLifetime;
            p.emissionRate = 14f;
            p.shape = ParticleShape.Sphere;
            p.shapeRadius = 0.3f * size;
            p.startSpeed = new MinMax(0.6f, 1.6f);
            p.startLifetime = new MinMax(1.5f, 3f);
            p.startSize = new MinMax(0.4f * size, 0.9f * size);
            p.endSize = 2.2f * size;
            p.startColor = new Color(0.18f, 0.17f, 0.16f, 0.8f);
            p.startColor2 = new Color(0.35f, 0.34f, 0.33f, 0.6f);
            p.endColor = new Color(0.5f, 0.5f, 0.5f, 0f);
            p.gravityModifier = -0.1f;
            p.simulationSpace = ParticleSpace.World;
            p.maxParticles = 80;
            p.material = Smoke;
        });
        Burst(go.transform, "Sparks", 24, Sparks, new Color(1f, 0.95f, 0.6f), new Color(1f, 0.6f, 0.2f), (3f, 8f), (0.3f, 0.8f), (0.05f, 0.12f), 0.02f, 1.2f);
        go.AddComponent<AudioSource>(a => { a.playOnAwake = false; a.spatialBlend = 1f; });
        go.AddComponent<FadeAndEnd>(f => f.seconds = SmokeLifetime);
    }

    // One template per size, so that the pool hands a wreck back only to an enemy of its size.
    static readonly Dictionary<float, Prefab> wrecks = new(), smoulders = new();

    static Prefab Variant(Dictionary<float, Prefab> made, float size, string name, Action<GameObject, float> build)
    {
        lock (made)
        {
            if (!made.TryGetValue(size, out var prefab)) made[size] = prefab = Template(size, name, build);
            return prefab;
        }
    }

    // Apart, so that the lambda's captures are not allocated on every lookup.
    static Prefab Template(float size, string name, Action<GameObject, float> build) => new(name, go => build(go, size));

    static void Burst(Transform parent, string name, int count, Material m, Color a, Color b, (float, float) speed, (float, float) life, (float, float) size, float endSize, float gravity)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<ParticleSystem>(p =>
        {
            p.loop = false;
            p.duration = 0.1f;
            p.emissionRate = 0f;
            p.bursts.Add(new ParticleBurst(0f, count));
            p.shape = ParticleShape.Sphere;
            p.shapeRadius = 0.3f;
            p.startSpeed = new MinMax(speed.Item1, speed.Item2);
            p.startLifetime = new MinMax(life.Item1, life.Item2);
            p.startSize = new MinMax(size.Item1, size.Item2);
            p.endSize = endSize;
            p.startColor = a;
            p.startColor2 = b;
            p.endColor = new Color(b.r * 0.4f, b.g * 0.4f, b.b * 0.4f, 0f);
            p.gravityModifier = gravity;
            p.drag = 1.5f;
            p.simulationSpace = ParticleSpace.World;
            p.maxParticles = count;
            p.material = m;
        });
    }
}

/// <summary>Dims an effect's light over its first second and ends the effect after its time:
/// back to the pool when it came from one.</summary>
public sealed class FadeAndEnd : Behaviour
{
    public float seconds = 5f;
    public Light? light;
    float born, startIntensity = -1f;
    ObjectPool? entry;

    protected override void Awake() => entry = GetComponent<ObjectPool>();

    protected override void OnEnable()
    {
        born = Time.time;
        if (light is null) return;
        if (startIntensity < 0f) startIntensity = light.intensity;
        else light.intensity = startIntensity;
    }

    protected override void Update()
    {
        float age = Time.time - born;
        if (light is not null) light.intensity = startIntensity * MathF.Max(0f, 1f - age);
        if (age >= seconds) WeaponSystem.End(gameObject, entry);
    }
}

/// <summary>The pieces of a pooled wreck, thrown from its centre each time it is used. A piece keeps
/// the size it was first given: resizing a body each time would rebuild its shape.</summary>
public sealed class WreckPieces : Behaviour
{
    public Rigidbody[] pieces = [];
    bool sized;

    public void Throw(float size)
    {
        var rng = EngineContext.Current.Random;
        foreach (var body in pieces)
        {
            var t = body.transform;
            var s = size * rng.Range(0.15f, 0.4f);
            if (!sized) t.localScale = new Vector3(s, s * 0.6f, s * 1.3f);
            t.localPosition = rng.insideUnitSphere * 0.3f * size;
            t.rotation = rng.rotation;
            var dir = rng.onUnitSphere;
            dir.Y = MathF.Abs(dir.Y) + 0.3f;
            body.velocity = dir * rng.Range(4f, 9f);
            body.angularVelocity = rng.onUnitSphere * 6f;
        }
        sized = true;
    }
}

/// <summary>A pooled effect that rides on another object while in use and leaves it when it rests,
/// so that the object's end does not take the resting effect with it.</summary>
public sealed class RiderEffect : ObjectPool
{
    public override void OnDestroyed()
    {
        transform.SetParent(null, true);
        base.OnDestroyed();
    }
}
