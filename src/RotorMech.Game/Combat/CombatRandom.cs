using System.Numerics;
using RotorMech.Engine.Hosting;

namespace RotorMech.Game.Combat;

/// <summary>The weapons' draws (spread, noise, debris, sound picks), from one seeded sequence per run,
/// so that a scripted fight plays the same twice.</summary>
static class CombatRandom
{
    const int Seed = 12345;
    static Random rng = new(Seed);

    static CombatRandom() => StaticReset.Register(() => rng = new Random(Seed));

    /// <summary>Uniform in the closed range [min, max].</summary>
    public static float Range(float min, float max) => min == max ? min : min + (max - min) * (float)rng.NextDouble();

    /// <summary>An int in [min, maxExclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : rng.Next(min, maxExclusive);

    public static Vector3 InBox(Vector3 half) => new(Range(-half.X, half.X), Range(-half.Y, half.Y), Range(-half.Z, half.Z));

    /// <summary>A rotation uniform over all orientations.</summary>
    public static Quaternion Rotation()
    {
        float u1 = (float)rng.NextDouble(), u2 = MathF.Tau * (float)rng.NextDouble(), u3 = MathF.Tau * (float)rng.NextDouble();
        float a = MathF.Sqrt(1f - u1), b = MathF.Sqrt(u1);
        return Quaternion.Normalize(new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3)));
    }
}
