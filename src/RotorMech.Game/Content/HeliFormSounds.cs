using RotorMech.Engine.Audio;

namespace RotorMech.Game.Content;

/// <summary>The helicopter form's sounds, synthesized once per run: the rotor's chop, the morph's
/// servo whine and the crash.</summary>
public static class HeliFormSounds
{
    static readonly Lazy<AudioClip> rotor = new(() => AudioClip.Synthesize("Rotor chop", 2f, t =>
    {
        // Blade passes at 16 a second: a thump of filtered noise each, over a low turbine hum.
        float pass = t * 16f % 1f;
        float thump = MathF.Exp(-pass * 9f) * Noise(t * 900f);
        float hum = 0.25f * MathF.Sin(MathF.Tau * 110f * t) + 0.1f * MathF.Sin(MathF.Tau * 330f * t);
        return 0.5f * thump + 0.15f * hum;
    }));

    static readonly Lazy<AudioClip> servo = new(() => AudioClip.Synthesize("Morph servo", 2f, t =>
    {
        float f = 220f + 260f * MathF.Sin(MathF.PI * t / 2f);
        float clank = t * 5f % 1f < 0.04f ? Noise(t * 4000f) : 0f;
        return 0.18f * MathF.Sin(MathF.Tau * f * t) * MathF.Sin(MathF.PI * t / 2f) + 0.25f * clank;
    }));

    static readonly Lazy<AudioClip> explosion = new(() => AudioClip.Synthesize("Crash", 2.5f, t =>
    {
        float boom = MathF.Exp(-t * 2.2f) * (Noise(t * 600f) * 0.8f + 0.5f * MathF.Sin(MathF.Tau * 48f * t));
        return 0.9f * boom;
    }));

    public static AudioClip Rotor => rotor.Value;
    public static AudioClip Servo => servo.Value;
    public static AudioClip Explosion => explosion.Value;

    /// <summary>Smooth value noise in −1…1.</summary>
    static float Noise(float x)
    {
        int i = (int)MathF.Floor(x);
        float f = x - i, u = f * f * (3f - 2f * f);
        return Mix(Hash(i), Hash(i + 1), u);
    }

    static float Mix(float a, float b, float u) => a + (b - a) * u;

    static float Hash(int n)
    {
        unchecked
        {
            uint h = (uint)n * 2654435761u;
            h ^= h >> 15;
            h *= 2246822519u;
            h ^= h >> 13;
            return h / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
