using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Audio;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Rendering;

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
        var go = new GameObject("Enemy Wreck");
        go.transform.position = at;
        Burst(go.transform, "Fireball", 50, Fire, new Color(1f, 0.9f, 0.5f), new Color(1f, 0.4f, 0.1f), (2f * size, 6f * size), (0.3f, 0.8f), (0.8f * size, 1.6f * size), 2.4f * size, -0.2f);
        Burst(go.transform, "Black Smoke", 30, Smoke, new Color(0.15f, 0.14f, 0.13f, 0.85f), new Color(0.3f, 0.29f, 0.28f, 0.7f), (0.6f, 2.5f), (1.5f, 3f), (size, 2f * size), 3f * size, -0.25f);
        Burst(go.transform, "Sparks", 30, Sparks, new Color(1f, 0.95f, 0.6f), new Color(1f, 0.6f, 0.2f), (8f, 16f), (0.3f, 0.9f), (0.06f, 0.14f), 0.02f, 1.2f);
        var light = go.AddComponent<Light>(l => { l.color = new Color(1f, 0.6f, 0.25f); l.intensity = 6f; l.range = 12f * size; });
        var rng = EngineContext.Current.Random;
        int pieces = Math.Clamp((int)(4 * size) + 3, 4, 10);
        for (int i = 0; i < pieces; i++)
        {
            var m = (i % 3) switch { 0 => EnemyModels.Gunmetal, 1 => EnemyModels.Dark, _ => EnemyModels.Accent };
            var piece = Primitives.Create(PrimitiveType.Cube, "Wreck Piece", m, go.transform);
            piece.GetComponent<MeshRenderer>()!.castShadows = false;
            var s = size * rng.Range(0.15f, 0.4f);
            piece.transform.localScale = new Vector3(s, s * 0.6f, s * 1.3f);
            piece.transform.position = at + rng.insideUnitSphere * 0.3f * size;
            piece.transform.rotation = rng.rotation;
            piece.AddComponent<BoxCollider>(b => b.size = Vector3.One);
            var dir = rng.onUnitSphere;
            dir.Y = MathF.Abs(dir.Y) + 0.3f;
            piece.AddComponent<Rigidbody>(r =>
            {
                r.mass = 2f;
                r.velocity = dir * rng.Range(4f, 9f);
                r.angularVelocity = rng.onUnitSphere * 6f;
                r.interpolation = RigidbodyInterpolation.Interpolate;
            });
        }
        go.AddComponent<FadeAndEnd>(f => { f.seconds = WreckLifetime; f.light = light; });
        AudioSource.PlayClipAtPoint(EnemySounds.Blast, at, 0.9f);
        return go;
    }

    /// <summary>Smoke and a few sparks rising from a robot that has fallen.</summary>
    public static GameObject Smoulder(Transform on, float size)
    {
        var go = new GameObject("Smoulder", on);
        go.transform.localPosition = new Vector3(0f, 0.6f * size, 0f);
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
        go.AddComponent<FadeAndEnd>(f => f.seconds = SmokeLifetime);
        return go;
    }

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

/// <summary>Dims an effect's light over its first second and removes the effect after its time.</summary>
public sealed class FadeAndEnd : Behaviour
{
    public float seconds = 5f;
    public Light? light;
    float born, startIntensity;

    protected override void Start()
    {
        born = Time.time;
        if (light is not null) startIntensity = light.intensity;
    }

    protected override void Update()
    {
        float age = Time.time - born;
        if (light is not null) light.intensity = startIntensity * MathF.Max(0f, 1f - age);
        if (age >= seconds) Destroy(gameObject);
    }
}
