using RotorMech.Engine.Audio;

namespace RotorMech.Game.Content;

/// <summary>The mission sounds, synthesized once per run of the app and shared by every scene.</summary>
public static class MissionSounds
{
    static readonly Lazy<AudioClip> complete = new(() => Notes("Level complete", [523.25f, 659.25f, 783.99f, 1046.5f], 0.13f, 0.55f));
    static readonly Lazy<AudioClip> failed = new(() => Notes("Level failed", [392f, 329.63f, 261.63f, 196f], 0.18f, 0.7f));
    static readonly Lazy<AudioClip> chime = new(() => Notes("Marker chime", [880f, 1318.5f], 0.09f, 0.35f));
    static readonly Lazy<AudioClip> tick = new(() => AudioClip.Synthesize("Countdown tick", 1f,
        t => t < 0.07f ? 0.35f * MathF.Sin(MathF.Tau * 1500f * t) * (1f - t / 0.07f) : 0f));
    static readonly Lazy<AudioClip> music = new(() => Music("Roaming music", 8f));

    public static AudioClip LevelComplete => complete.Value;
    public static AudioClip LevelFailed => failed.Value;
    /// <summary>Played when a marker offers its mission.</summary>
    public static AudioClip MarkerChime => chime.Value;
    /// <summary>One second long with a tick at its start: looped, it ticks every second.</summary>
    public static AudioClip CountdownTick => tick.Value;
    /// <summary>A calm loop for roaming and missions.</summary>
    public static AudioClip RoamingMusic => music.Value;

    /// <summary>Notes one after another, each <paramref name="step"/> apart, the last one ringing on.</summary>
    static AudioClip Notes(string name, float[] hertz, float step, float ring)
    {
        float length = step * (hertz.Length - 1) + ring;
        return AudioClip.Synthesize(name, length, t =>
        {
            float v = 0f;
            for (int i = 0; i < hertz.Length; i++)
            {
                float local = t - i * step;
                if (local < 0f) break;
                float decay = i == hertz.Length - 1 ? ring : step * 1.6f;
                if (local > decay) continue;
                float env = MathF.Min(1f, local / 0.01f) * (1f - local / decay);
                v += env * (MathF.Sin(MathF.Tau * hertz[i] * local) + 0.3f * MathF.Sin(MathF.Tau * 2f * hertz[i] * local));
            }
            return 0.28f * v;
        });
    }

    /// <summary>A soft four-chord pad with a plucked arpeggio over it, seamless when looped.</summary>
    static AudioClip Music(string name, float seconds)
    {
        float[][] chords = [[220f, 261.63f, 329.63f], [174.61f, 220f, 261.63f], [196f, 246.94f, 293.66f], [164.81f, 207.65f, 246.94f]];
        float bar = seconds / chords.Length;
        return AudioClip.Synthesize(name, seconds, t =>
        {
            int c = Math.Min(chords.Length - 1, (int)(t / bar));
            float inBar = t - c * bar;
            float swell = MathF.Sin(MathF.PI * inBar / bar);
            float pad = 0f;
            foreach (var f in chords[c]) pad += MathF.Sin(MathF.Tau * f * t);
            float eighth = bar / 8f;
            int n = (int)(inBar / eighth);
            float local = inBar - n * eighth;
            float pluck = MathF.Sin(MathF.Tau * chords[c][n % 3] * 2f * local) * MathF.Exp(-local * 9f);
            return 0.05f * swell * pad + 0.08f * pluck;
        });
    }
}
