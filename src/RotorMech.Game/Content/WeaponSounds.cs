/*
 * Computes each weapon sound from a formula of time, with no audio files. A property's first read
 * runs its Lazy factory, and later reads return the same clip. The formulas mix Noise, Square and
 * sines under decaying envelopes, with weights that keep the sum within -1 to 1.
 */
using RotorMech.Engine.Audio;

namespace RotorMech.Game.Content;

/// <summary>The weapons' sounds, synthesized once per run: each kind of shot, impact and blast has
/// its own so that a player hears what fired and what landed.</summary>
public static class WeaponSounds
{
    static readonly Lazy<AudioClip> blaster = new(() => AudioClip.Synthesize("Blaster zap", 0.16f, t =>
    {
        // A falling zap over a crack of noise.
        float f = 1900f * MathF.Exp(-t * 14f) + 260f;
        float env = MathF.Exp(-t * 22f);
        // The phase is f times t, so the pitch heard falls faster than f itself: at 1/14 s f is
        // still about 959 Hz, but the tone has reached 260.
        return 0.5f * env * (Square(f, t) * 0.45f + 0.35f * MathF.Sin(MathF.Tau * f * 0.5f * t)) + 0.25f * Noise(t) * MathF.Exp(-t * 70f);
    }));
    static readonly Lazy<AudioClip> gun = new(() => AudioClip.Synthesize("Cannon shot", 0.14f, t =>
        0.6f * Noise(t) * MathF.Exp(-t * 35f) + 0.4f * MathF.Sin(MathF.Tau * 95f * t) * MathF.Exp(-t * 25f)));
    static readonly Lazy<AudioClip> launch = new(() => AudioClip.Synthesize("Missile whoosh", 0.7f, t =>
    {
        float env = MathF.Min(1f, t / 0.05f) * MathF.Exp(-t * 3.5f);
        return 0.45f * env * (Noise(t) * 0.7f + 0.3f * MathF.Sin(MathF.Tau * (180f + 500f * t) * t));
    }));
    static readonly Lazy<AudioClip> boom = new(() => AudioClip.Synthesize("Explosion boom", 1.6f, t =>
    {
        // The 8 ms rise avoids a click at the start.
        float env = MathF.Min(1f, t / 0.008f) * MathF.Exp(-t * 2.6f);
        float rumble = MathF.Sin(MathF.Tau * (55f - 20f * t) * t);
        // LowNoise holds each value for 1/2400 s, about nine of Noise's steps.
        return 0.75f * env * (0.55f * LowNoise(t) + 0.45f * rumble);
    }));
    static readonly Lazy<AudioClip> impact = new(() => AudioClip.Synthesize("Impact clank", 0.22f, t =>
    {
        float env = MathF.Exp(-t * 28f);
        return 0.45f * env * (0.5f * Noise(t) + 0.3f * MathF.Sin(MathF.Tau * 1320f * t) + 0.2f * MathF.Sin(MathF.Tau * 2170f * t));
    }));
    /// <summary>
    /// The tone starts where the noise reaches zero; 700 Hz has then made 21 whole cycles, so the
    /// sine starts from zero too.
    /// </summary>
    static readonly Lazy<AudioClip> reloading = new(() => AudioClip.Synthesize("Reload click", 0.12f, t =>
        t < 0.03f ? 0.5f * Noise(t) * (1f - t / 0.03f) : 0.3f * MathF.Sin(MathF.Tau * 700f * t) * MathF.Exp(-(t - 0.03f) * 60f)));
    static readonly Lazy<AudioClip> reloaded = new(() => AudioClip.Synthesize("Reload clack", 0.18f, t =>
    {
        float a = t < 0.04f ? Noise(t) * (1f - t / 0.04f) : 0f;
        // A second knock after a gap; it never overlaps the first, so their sum stays within 1.
        float b = t is > 0.09f and < 0.14f ? Noise(t) * (1f - (t - 0.09f) / 0.05f) : 0f;
        return 0.5f * (a + b) + 0.2f * MathF.Sin(MathF.Tau * 480f * t) * MathF.Exp(-t * 20f);
    }));

    public static AudioClip BlasterZap => blaster.Value;
    public static AudioClip CannonShot => gun.Value;
    public static AudioClip MissileWhoosh => launch.Value;
    public static AudioClip ExplosionBoom => boom.Value;
    public static AudioClip ImpactClank => impact.Value;
    public static AudioClip ReloadClick => reloading.Value;
    public static AudioClip ReloadClack => reloaded.Value;

    internal static float Square(float hz, float t) => MathF.Sin(MathF.Tau * hz * t) >= 0f ? 1f : -1f;

    /// <summary>White noise that is the same on every run: a hash of the sample's time.</summary>
    internal static float Noise(float t)
    {
        // Needs t of zero or more. Times within the same 1/22050 s share a value, and the
        // multiplication relies on unsigned wrap-around.
        uint x = (uint)(t * 22050f) * 747796405u + 2891336453u;
        x = ((x >> (int)((x >> 28) + 4u)) ^ x) * 277803737u;
        x = (x >> 22) ^ x;
        return x / (float)uint.MaxValue * 2f - 1f;
    }

    /// <summary>Noise held over a few samples: a darker rumble.</summary>
    static float LowNoise(float t) => Noise(MathF.Floor(t * 2400f) / 22050f);
}
