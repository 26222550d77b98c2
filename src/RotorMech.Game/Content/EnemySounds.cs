/*
 * Builds each sound from a formula that maps the time t, in seconds, to a sample: tones and noise,
 * shaped by an exponential fade for the one-shot sounds. Each clip sits in a Lazy, so its first
 * read through the property pays for the synthesis and later reads return the same clip.
 */
using RotorMech.Engine;
using RotorMech.Engine.Audio;

namespace RotorMech.Game.Content;

/// <summary>The enemies' sounds, synthesized once per run: shots, the metal clank of a hit, the
/// boom of a death, the drone's whine, the fighter's roar, the brute's steps and a crushed car.</summary>
public static class EnemySounds
{
    /// <summary>
    /// The pitch passed in falls from 620 to 296 over the 0.18 seconds, while the fade drops to
    /// about 2 %.
    /// </summary>
    static readonly Lazy<AudioClip> shot = new(() => AudioClip.Synthesize("Enemy shot", 0.18f, t =>
        0.4f * MathF.Exp(-t * 22f) * (Square(620f - 1800f * t, t) * 0.6f + Noise(t) * 0.4f)));
    static readonly Lazy<AudioClip> clank = new(() => AudioClip.Synthesize("Metal clank", 0.25f, t =>
        0.45f * MathF.Exp(-t * 18f) * (MathF.Sin(MathF.Tau * 1230f * t) + 0.6f * MathF.Sin(MathF.Tau * 1870f * t) + 0.5f * Noise(t) * MathF.Exp(-t * 60f))));
    /// <summary>
    /// The phase is (70 - 30t)t, so the heard pitch falls as 70 - 60t, twice as fast as the formula
    /// suggests.
    /// </summary>
    static readonly Lazy<AudioClip> boom = new(() => AudioClip.Synthesize("Enemy blast", 1.2f, t =>
        0.6f * MathF.Exp(-t * 3.5f) * (0.7f * Noise(t * 0.25f) + 0.5f * MathF.Sin(MathF.Tau * (70f - 30f * t) * t))));
    /// <summary>
    /// A falling tone until 0.55, then the crash: its fade counts from 0.55, so the noise enters at
    /// full strength.
    /// </summary>
    static readonly Lazy<AudioClip> fall = new(() => AudioClip.Synthesize("Robot collapse", 1f, t =>
        0.4f * (t < 0.55f ? MathF.Exp(-t * 4f) * MathF.Sin(MathF.Tau * (300f - 250f * t) * t) : MathF.Exp(-(t - 0.55f) * 9f) * Noise(t))));
    /// <summary>
    /// 180, 360 and 24 all complete whole cycles in the one-second clip; a fractional frequency
    /// would click at the loop.
    /// </summary>
    static readonly Lazy<AudioClip> whine = new(() => AudioClip.Synthesize("Drone whine", 1f, t =>
        0.12f * (MathF.Sin(MathF.Tau * 180f * t) + 0.4f * MathF.Sin(MathF.Tau * 360f * t) * (0.6f + 0.4f * MathF.Sin(MathF.Tau * 24f * t)))));
    static readonly Lazy<AudioClip> roar = new(() => AudioClip.Synthesize("Fighter roar", 1f, t =>
        0.22f * (0.7f * Noise(t) + 0.3f * MathF.Sin(MathF.Tau * 95f * t))));
    static readonly Lazy<AudioClip> step = new(() => AudioClip.Synthesize("Brute step", 0.5f, t =>
        0.6f * MathF.Exp(-t * 9f) * MathF.Sin(MathF.Tau * (55f - 20f * t) * t)));
    static readonly Lazy<AudioClip> crunch = new(() => AudioClip.Synthesize("Car crunch", 0.9f, t =>
        0.5f * MathF.Exp(-t * 4f) * (Noise(t) * (0.6f + 0.4f * MathF.Sin(MathF.Tau * 31f * t)) + 0.4f * MathF.Sin(MathF.Tau * 140f * t))));

    public static AudioClip Shot => shot.Value;
    public static AudioClip Clank => clank.Value;
    public static AudioClip Blast => boom.Value;
    public static AudioClip Collapse => fall.Value;
    /// <summary>Seamless when looped.</summary>
    public static AudioClip DroneWhine => whine.Value;
    public static AudioClip FighterRoar => roar.Value;
    public static AudioClip BruteStep => step.Value;
    public static AudioClip CarCrunch => crunch.Value;

    static float Square(float hz, float t) => WeaponSounds.Square(hz, t);
    static float Noise(float t) => WeaponSounds.Noise(t);
}
