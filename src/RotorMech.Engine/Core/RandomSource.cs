using System.Numerics;

namespace RotorMech.Engine;

/// <summary>
/// A seeded random source (xoshiro128**). Each engine context owns one, so that weapon spread,
/// debris and AI draw the same numbers in every headless run with the same seed. It allocates
/// nothing.
/// </summary>
public sealed class RandomSource
{
    public const int DefaultSeed = 12345;

    uint s0, s1, s2, s3;

    public RandomSource(int seed = DefaultSeed) => InitState(seed);

    /// <summary>The seed the sequence last started from.</summary>
    public int seed { get; private set; }

    /// <summary>Starts the sequence again from <paramref name="newSeed"/>.</summary>
    public void InitState(int newSeed)
    {
        seed = newSeed;
        // SplitMix32 spreads the seed over the state, so that near seeds give unrelated sequences
        // and no seed yields the all-zero state.
        uint x = (uint)newSeed;
        s0 = SplitMix(ref x); s1 = SplitMix(ref x); s2 = SplitMix(ref x); s3 = SplitMix(ref x);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    static uint SplitMix(ref uint x)
    {
        uint z = x += 0x9E3779B9u;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }

    /// <summary>The next 32 random bits.</summary>
    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(s1 * 5u, 7) * 9u;
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float value => (NextUInt() >> 8) * (1f / 16777215f);

    /// <summary>Uniform in [0, 1), one end open.</summary>
    float Unit01Open => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>A float uniform in the closed range [<paramref name="min"/>, <paramref name="max"/>];
    /// the bounds may come in either order.</summary>
    public float Range(float min, float max)
    {
        if (min == max) return min;
        float r = min + (max - min) * value;
        // Rounding may step a hair outside; the closed range is the promise.
        return min < max ? Math.Clamp(r, min, max) : Math.Clamp(r, max, min);
    }

    /// <summary>An int in [<paramref name="min"/>, <paramref name="maxExclusive"/>); <paramref name="min"/>
    /// when the range is empty, so that picking from an empty list's bounds is the caller's test.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        ulong span = (ulong)((long)maxExclusive - min);
        // Multiply-shift maps 32 bits onto the span without the modulo's bias for small spans.
        return (int)(min + (long)((NextUInt() * span) >> 32));
    }

    /// <summary>A point on the sphere of radius 1, every direction equally likely.</summary>
    public Vector3 onUnitSphere
    {
        get
        {
            float z = 2f * value - 1f;
            float a = 2f * MathF.PI * Unit01Open;
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
        }
    }

    /// <summary>A point in the ball of radius 1, uniform over its volume.</summary>
    public Vector3 insideUnitSphere => onUnitSphere * MathF.Cbrt(value);

    /// <summary>A point in the disc of radius 1 (x, y), uniform over its area.</summary>
    public Vector2 insideUnitCircle
    {
        get
        {
            float a = 2f * MathF.PI * Unit01Open;
            float r = MathF.Sqrt(value);
            return new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
        }
    }

    /// <summary>A rotation uniform over all orientations (Shoemake's method).</summary>
    public Quaternion rotation
    {
        get
        {
            float u1 = value, u2 = 2f * MathF.PI * Unit01Open, u3 = 2f * MathF.PI * Unit01Open;
            float a = MathF.Sqrt(1f - u1), b = MathF.Sqrt(u1);
            return Quaternion.Normalize(new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3)));
        }
    }
}

/// <summary>The running engine's random source (<see cref="EngineContext.Random"/>), for game code.</summary>
public static class Rng
{
    static RandomSource S => EngineContext.Current.Random;

    public static float value => S.value;
    /// <summary>Uniform in the closed range [min, max].</summary>
    public static float Range(float min, float max) => S.Range(min, max);
    /// <summary>An int in [min, maxExclusive).</summary>
    public static int Range(int min, int maxExclusive) => S.Range(min, maxExclusive);
    public static Vector3 onUnitSphere => S.onUnitSphere;
    public static Vector3 insideUnitSphere => S.insideUnitSphere;
    public static Vector2 insideUnitCircle => S.insideUnitCircle;
    public static Quaternion rotation => S.rotation;
    public static void InitState(int seed) => S.InitState(seed);
}
