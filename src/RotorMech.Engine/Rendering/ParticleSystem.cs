using System.Numerics;

namespace RotorMech.Engine.Rendering;

public enum ParticleShape
{
    /// <summary>From the centre, in every direction.</summary>
    Point,
    /// <summary>Inside a ball of <see cref="ParticleSystem.shapeRadius"/>, outward.</summary>
    Sphere,
    /// <summary>The forward (+z) half of the ball, outward.</summary>
    Hemisphere,
    /// <summary>From a disc of <see cref="ParticleSystem.shapeRadius"/> facing +z, spreading by <see cref="ParticleSystem.shapeAngle"/>.</summary>
    Cone,
    /// <summary>Inside a box of <see cref="ParticleSystem.shapeBoxSize"/>, along +z.</summary>
    Box,
}

public enum ParticleSpace
{
    /// <summary>Particles move with the emitter (a jet flame).</summary>
    Local,
    /// <summary>Particles stay where they were born (smoke, sparks).</summary>
    World,
}

/// <summary>A constant, or a value drawn uniformly between two bounds for each particle.</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public MinMax(float value) : this(value, value) { }
    public static implicit operator MinMax(float value) => new(value);
    internal float Sample(Random rng) => Min == Max ? Min : Min + (Max - Min) * (float)rng.NextDouble();
}

/// <summary>One live particle. Position and velocity are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float startSize;
    public Color startColor;
    public readonly float normalizedAge => lifetime > 0f ? age / lifetime : 1f;
}

/// <summary>A timed burst: <see cref="count"/> particles at <see cref="time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float time, int count);

/// <summary>
/// Camera-facing particles: emitted at a rate, in bursts or on demand, moving under gravity and
/// drag, fading and shrinking from their start colour and size to the end ones over their lives.
/// Simulated on game time (headless too), so stopping time freezes them.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    // ---- configuration ----
    /// <summary>Length of one emission cycle in seconds.</summary>
    public float duration = 5f;
    public bool loop = true;
    public bool playOnAwake = true;
    public MinMax startLifetime = 5f;
    public MinMax startSpeed = 5f;
    public MinMax startSize = 1f;
    public Color startColor = Color.white;
    /// <summary>A second start colour: each particle picks a blend between the two.</summary>
    public Color? startColor2;
    /// <summary>Colour multiplier at the end of a particle's life (fades from white to this).</summary>
    public Color endColor = Color.white;
    /// <summary>Size multiplier at the end of a particle's life.</summary>
    public float endSize = 1f;
    /// <summary>Multiplies world gravity (9.81 m/s² down).</summary>
    public float gravityModifier;
    /// <summary>Fraction of speed lost per second.</summary>
    public float drag;
    /// <summary>Particles per second while emitting.</summary>
    public float emissionRate = 10f;
    /// <summary>Timed bursts, in order of time.</summary>
    public List<ParticleBurst> bursts = new();
    public int maxParticles = 1000;
    public ParticleShape shape = ParticleShape.Cone;
    public float shapeRadius = 1f;
    /// <summary>Cone half-angle in degrees.</summary>
    public float shapeAngle = 25f;
    public Vector3 shapeBoxSize = Vector3.One;
    public ParticleSpace simulationSpace = ParticleSpace.Local;
    public bool useUnscaledTime;

    /// <summary>The material of its renderer (<see cref="renderer"/>), which tints the particles.</summary>
    public Material? material
    {
        get => renderer.sharedMaterial;
        set => renderer.sharedMaterial = value;
    }

    ParticleSystemRenderer? drawer;

    /// <summary>What shows the particles: added with the system. Switching it off hides them while
    /// they keep moving, as switching off a mesh renderer hides a mesh.</summary>
    public ParticleSystemRenderer renderer =>
        drawer is { destroyed: false } d ? d : drawer = GetComponent<ParticleSystemRenderer>() ?? gameObject.AddComponent<ParticleSystemRenderer>();

    /// <summary>Whether its particles are drawn now.</summary>
    public bool isVisible => drawer is { destroyed: false, enabled: true };
    /// <summary>Seed of the random numbers; the same seed gives the same particles.</summary>
    public int randomSeed;

    // ---- state ----
    Particle[] buffer = [];
    int count;
    float cycleTime;
    float emitDebt;
    int nextBurst;
    bool playing, paused, emitting;
    Random? rng;

    public int particleCount => count;
    public bool isPlaying => playing && !paused;
    public bool isPaused => paused;
    public bool isEmitting => playing && emitting && !paused;
    public bool isStopped => !playing && count == 0;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => cycleTime;

    /// <summary>The live particles (valid until the next simulation step).</summary>
    public ReadOnlySpan<Particle> Particles => buffer.AsSpan(0, count);

    /// <summary>Copies the live particles into <paramref name="into"/>; returns how many.</summary>
    public int GetParticles(Particle[] into)
    {
        int n = Math.Min(into.Length, count);
        Array.Copy(buffer, into, n);
        return n;
    }

    Random Rng => rng ??= new Random(randomSeed != 0 ? randomSeed : InstanceId);

    /// <summary>Makes now what the first plays would: the room its first particles grow the buffer
    /// to, its random source (the same seed, so the same particles) and the list of its family. A
    /// pool's spare is made ready this way while it sleeps, not at its first hand-out mid-fight.</summary>
    public void Reserve()
    {
        _ = Rng;
        family ??= new List<ParticleSystem>();
        gameObject.CollectInChildren(family, includeInactive: true);
        family.Clear();
        int cap = Math.Max(0, maxParticles);
        if (buffer.Length < cap) Array.Resize(ref buffer, cap);
    }

    internal override void AfterAdded()
    {
        _ = renderer;
        base.AfterAdded();
    }

    protected override void OnEnable()
    {
        RenderWorld.Of(this).Add(this);
        // A pooled effect that comes back plays from the start again.
        if (playOnAwake) { count = 0; playing = false; paused = false; PlaySelf(); }
    }

    protected override void OnDisable() => RenderWorld.Of(this).Remove(this);

    /// <summary>Starts (or resumes) emitting, with the systems on child objects unless told not to.</summary>
    public void Play(bool withChildren = true) => Apply(Op.Play, withChildren);

    void PlaySelf()
    {
        if (paused) { paused = false; return; }
        if (playing && emitting) return;
        playing = true;
        emitting = true;
        cycleTime = 0f;
        emitDebt = 0f;
        nextBurst = 0;
    }

    /// <summary>Stops emitting; live particles play out, or vanish at once with <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false) => Apply(clear ? Op.StopAndClear : Op.Stop, withChildren);

    public void Pause(bool withChildren = true) => Apply(Op.Pause, withChildren);

    public void Clear(bool withChildren = true) => Apply(Op.Clear, withChildren);

    /// <summary>Whether it emits or still has particles.</summary>
    public bool IsRunning() => isEmitting || count > 0;

    /// <summary>Emits <paramref name="n"/> particles now, playing or not.</summary>
    public void Emit(int n)
    {
        if (n <= 0) return;
        var world = transform.localToWorldMatrix;
        var rot = transform.rotation;
        for (int i = 0; i < n; i++) Spawn(world, rot);
    }

    enum Op { Play, Stop, StopAndClear, Pause, Clear }

    // Effects are played and stopped all the time (muzzle flashes, pooled impacts): an operation
    // and a list kept for the walk over the children, not a closure and an array per call.
    List<ParticleSystem>? family;

    void Apply(Op op, bool withChildren)
    {
        ApplySelf(op);
        if (!withChildren) return;
        var list = family ??= new List<ParticleSystem>();
        list.Clear();
        gameObject.CollectInChildren(list, includeInactive: true);
        foreach (var p in list)
            if (p != this) p.ApplySelf(op);
        list.Clear();
    }

    void ApplySelf(Op op)
    {
        switch (op)
        {
            case Op.Play: PlaySelf(); break;
            case Op.Stop:
            case Op.StopAndClear:
                emitting = false;
                paused = false;
                if (op == Op.StopAndClear) count = 0;
                if (count == 0) playing = false;
                break;
            case Op.Pause: if (playing || count > 0) paused = true; break;
            default: count = 0; break;
        }
    }

    internal void Simulate(float dt)
    {
        if (paused || !(dt > 0f)) return;
        if (count > 0) Advance(dt);
        if (playing && emitting) EmitOverTime(dt);
        if (playing && !emitting && count == 0) playing = false;
    }

    void Advance(float dt)
    {
        var g = new Vector3(0f, -9.81f * gravityModifier, 0f);
        if (simulationSpace == ParticleSpace.Local && g != Vector3.Zero)
            g = Vector3.Transform(g, Quaternion.Inverse(transform.rotation));
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var p = buffer[r];
            p.age += dt;
            if (p.age >= p.lifetime) continue;
            p.velocity = (p.velocity + g * dt) * keep;
            p.position += p.velocity * dt;
            buffer[w++] = p;
        }
        count = w;
    }

    void EmitOverTime(float dt)
    {
        // A tiny or broken duration must not spin this loop.
        float len = float.IsFinite(duration) ? MathF.Max(duration, 0.05f) : 5f;
        float remaining = dt;
        var world = transform.localToWorldMatrix;
        var rot = transform.rotation;
        // Walk the step cycle by cycle so that bursts and the end of a cycle are not skipped.
        while (remaining > 0f && emitting)
        {
            float step = MathF.Min(remaining, len - cycleTime);
            float end = cycleTime + step;
            while (nextBurst < bursts.Count && bursts[nextBurst].time <= end)
            {
                for (int i = 0; i < bursts[nextBurst].count; i++) Spawn(world, rot);
                nextBurst++;
            }
            if (emissionRate > 0f && float.IsFinite(emissionRate))
            {
                emitDebt += emissionRate * step;
                int n = (int)emitDebt;
                emitDebt -= n;
                for (int i = 0; i < n; i++) Spawn(world, rot);
            }
            cycleTime = end;
            remaining -= step;
            if (cycleTime >= len - 1e-6f)
            {
                if (loop) { cycleTime = 0f; nextBurst = 0; }
                else { emitting = false; cycleTime = len; }
            }
        }
    }

    void Spawn(in Matrix4x4 world, Quaternion rot)
    {
        int cap = Math.Max(0, maxParticles);
        if (count >= cap) return;
        if (buffer.Length < cap) Array.Resize(ref buffer, Math.Min(cap, Math.Max(16, buffer.Length * 2)));
        var rng = Rng;
        var (pos, dir) = ShapeSample(rng);
        float speed = startSpeed.Sample(rng);
        var vel = dir * speed;
        if (simulationSpace == ParticleSpace.World)
        {
            pos = Vector3.Transform(pos, world);
            vel = Vector3.Transform(vel, rot);
        }
        var c = startColor2 is { } c2 ? Color.Lerp(startColor, c2, (float)rng.NextDouble()) : startColor;
        buffer[count++] = new Particle
        {
            position = pos,
            velocity = vel,
            lifetime = MathF.Max(0.001f, startLifetime.Sample(rng)),
            startSize = startSize.Sample(rng),
            startColor = c,
        };
    }

    /// <summary>Birth position and unit direction in the emitter's own space.</summary>
    internal (Vector3 pos, Vector3 dir) ShapeSample(Random rng)
    {
        switch (shape)
        {
            case ParticleShape.Point:
                return (Vector3.Zero, RandomUnit(rng));
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
            {
                var d = RandomUnit(rng);
                if (shape == ParticleShape.Hemisphere && d.Z < 0f) d.Z = -d.Z;
                float r = shapeRadius * MathF.Cbrt((float)rng.NextDouble());
                return (d * r, d);
            }
            case ParticleShape.Box:
            {
                var p = new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f) * shapeBoxSize;
                return (p, Vector3.UnitZ);
            }
            default:
            {
                // A point on the base disc; its direction leans out in proportion to its distance
                // from the axis, up to the cone's angle at the rim.
                float a = (float)rng.NextDouble() * MathF.Tau;
                float f = MathF.Sqrt((float)rng.NextDouble());
                var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                float tilt = Mathx.Clamp(shapeAngle, 0f, 90f) * Mathx.Deg2Rad * (shapeRadius > 0f ? f : (float)rng.NextDouble());
                var dir = Vector3.Normalize(new Vector3(radial.X * MathF.Sin(tilt), radial.Y * MathF.Sin(tilt), MathF.Cos(tilt)));
                return (radial * (f * MathF.Max(0f, shapeRadius)), dir);
            }
        }
    }

    static Vector3 RandomUnit(Random rng)
    {
        float z = (float)rng.NextDouble() * 2f - 1f;
        float a = (float)rng.NextDouble() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>A particle's colour and size now, after the fade over its life.</summary>
    public (Color color, float size) Appearance(in Particle p)
    {
        float t = Mathx.Clamp01(p.normalizedAge);
        return (p.startColor * Color.Lerp(Color.white, endColor, t), p.startSize * Mathx.Lerp(1f, endSize, t));
    }
}

/// <summary>The renderer of a <see cref="ParticleSystem"/> on the same object: its switch and material.</summary>
public sealed class ParticleSystemRenderer : Renderer
{
    internal override Mesh? DrawMesh => null;
}
