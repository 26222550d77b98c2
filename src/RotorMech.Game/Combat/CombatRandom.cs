using System.Numerics;
using RotorMech.Engine;

namespace RotorMech.Game.Combat;

/// <summary>The weapons' draws (spread, noise, debris, sound picks) from the engine's seeded source.</summary>
static class CombatRandom
{
    /// <summary>Each component drawn uniformly from −<paramref name="half"/> … <paramref name="half"/>.</summary>
    public static Vector3 InBox(Vector3 half) => new(Rng.Range(-half.X, half.X), Rng.Range(-half.Y, half.Y), Rng.Range(-half.Z, half.Z));
}
