using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Rendering;
using RotorMech.Game.Combat;

namespace RotorMech.Game.Content;

/// <summary>
/// What the transport helicopter's shots look like on their way: an orange tracer for a bullet,
/// a small rocket with a smoke trail. They only show the shot; the hit itself is the weapon's ray.
/// Pool entries, spawned through <see cref="WeaponSystem.Spawn(Prefab, Vector3, Quaternion, float)"/>.
/// </summary>
public static class HeliShots
{
    static readonly Material Tracer = new(new Color(1f, 0.75f, 0.3f, 0.95f), "Heli tracer") { renderMode = RenderMode.Additive, unlit = true };
    static readonly Material TracerCore = new(new Color(1f, 0.9f, 0.6f), "Heli tracer core") { emissionColor = new Color(1f, 0.7f, 0.3f), unlit = true };
    static readonly Material RocketBody = new(new Color(0.85f, 0.86f, 0.84f), "Heli rocket");
    static readonly Material RocketNose = new(new Color(0.88f, 0.33f, 0.17f), "Heli rocket nose");
    static readonly Material Exhaust = new(new Color(1f, 0.75f, 0.35f), "Heli rocket exhaust") { emissionColor = new Color(1f, 0.6f, 0.2f), unlit = true };
    static readonly Material Smoke = new(new Color(0.85f, 0.85f, 0.85f, 0.55f), "Heli rocket smoke") { renderMode = RenderMode.Transparent, unlit = true };

    /// <summary>Seconds a trail stays behind a shot that has arrived.</summary>
    public const float BulletTrailTime = 0.12f, RocketTrailTime = 0.7f;

    public static readonly Prefab BulletTracer = new("Heli bullet tracer", go =>
    {
        go.AddComponent<ObjectPool>();
        Part(go.transform, PrimitiveType.Sphere, TracerCore, Vector3.Zero, new Vector3(0.12f, 0.12f, 1.2f));
        go.AddComponent<TrailRenderer>(t => { t.time = BulletTrailTime; t.startWidth = 0.18f; t.endWidth = 0.02f; t.material = Tracer; t.startColor = new Color(1f, 0.85f, 0.45f); t.endColor = new Color(1f, 0.45f, 0.1f, 0f); t.minVertexDistance = 0.4f; });
        go.AddComponent<ShotTracer>();
    });

    public static readonly Prefab RocketTracer = new("Heli rocket", go =>
    {
        go.AddComponent<ObjectPool>();
        Part(go.transform, PrimitiveType.Cylinder, RocketBody, Vector3.Zero, new Vector3(0.16f, 0.4f, 0.16f), Mathx.Euler(90f, 0f, 0f));
        Part(go.transform, PrimitiveType.Sphere, RocketNose, new Vector3(0f, 0f, 0.42f), new Vector3(0.16f, 0.16f, 0.22f));
        Part(go.transform, PrimitiveType.Sphere, Exhaust, new Vector3(0f, 0f, -0.45f), new Vector3(0.2f, 0.2f, 0.3f));
        go.AddComponent<TrailRenderer>(t => { t.time = RocketTrailTime; t.startWidth = 0.22f; t.endWidth = 0.8f; t.material = Smoke; t.startColor = new Color(0.95f, 0.95f, 0.95f, 0.75f); t.endColor = new Color(0.7f, 0.7f, 0.7f, 0f); t.minVertexDistance = 0.3f; });
        go.AddComponent<ShotTracer>();
    });

    static void Part(Transform parent, PrimitiveType kind, Material m, Vector3 at, Vector3 scale, Quaternion? rotation = null)
    {
        var g = Primitives.Create(kind, m.name, m, parent);
        g.transform.localPosition = at;
        g.transform.localScale = scale;
        if (rotation is { } r) g.transform.localRotation = r;
        g.GetComponent<MeshRenderer>()!.castShadows = false;
    }

    /// <summary>Sends a pooled tracer from <paramref name="from"/> to <paramref name="to"/> in <paramref name="seconds"/>.</summary>
    public static void Fly(Prefab tracer, Vector3 from, Vector3 to, float seconds, float trailTime)
    {
        var d = to - from;
        var rotation = d.LengthSquared() > 1e-6f ? Mathx.LookRotation(d) : Quaternion.Identity;
        var go = WeaponSystem.Spawn(tracer, from, rotation, seconds + trailTime);
        go.GetComponent<ShotTracer>()?.Launch(from, to, seconds);
    }
}

/// <summary>Moves a shot's look in a straight line to where the shot lands, arriving on time, then
/// hides it and lets its trail fade.</summary>
public sealed class ShotTracer : Behaviour
{
    Vector3 from, to;
    float seconds, age;
    bool flying;

    public void Launch(Vector3 start, Vector3 end, float flightSeconds)
    {
        from = start;
        to = end;
        seconds = MathF.Max(flightSeconds, 1e-3f);
        age = 0f;
        flying = true;
        Show(true);
    }

    protected override void Update()
    {
        if (!flying) return;
        age += Time.deltaTime;
        float t = Mathx.Clamp01(age / seconds);
        transform.position = Vector3.Lerp(from, to, t);
        if (t < 1f) return;
        flying = false;
        Show(false);
    }

    void Show(bool shown)
    {
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i).GetComponent<MeshRenderer>() is { } r) r.enabled = shown;
    }
}
