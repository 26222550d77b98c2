using RotorMech.Engine.Audio;

namespace RotorMech.Game.Content;

/// <summary>The transport helicopter's sounds, synthesized once per run.</summary>
public static class HeliAudio
{
    /// <summary>Blade passes per second at pitch 1; the engine source plays faster as it spools up.</summary>
    public const float ChopRate = 16f;
    /// <summary>The turbine's whine at pitch 1, in hertz.</summary>
    public const float WhineHertz = 900f;
    public const float EngineLoopSeconds = 2f;

    static readonly Lazy<AudioClip> engine = new(() => EngineLoop());
    static readonly Lazy<AudioClip> gun = new(() => Shot("Heli gun", 0.09f, 1400f, 0.5f, 3));
    static readonly Lazy<AudioClip> rocket = new(() => Whoosh("Heli rocket", 0.45f));

    /// <summary>Rotor chop over a turbine whine, seamless when looped: every part repeats a whole
    /// number of times in the loop.</summary>
    public static AudioClip Engine => engine.Value;
    public static AudioClip Gun => gun.Value;
    public static AudioClip Rocket => rocket.Value;

    static AudioClip EngineLoop()
    {
        var noise = new Noise(7);
        float lowNoise = 0f;
        return AudioClip.Synthesize("Heli engine", EngineLoopSeconds, t =>
        {
            // Each blade pass: a thump and a burst of rushing air that dies away.
            float phase = t * ChopRate % 1f;
            float pass = MathF.Exp(-phase * 9f);
            float thump = MathF.Sin(MathF.Tau * 55f * t) * pass;
            lowNoise += (noise.Next() - lowNoise) * 0.18f;
            float air = lowNoise * (0.35f + 1.6f * pass);
            // The turbine: a whine with a second harmonic and a slow shimmer (1 Hz, whole in the loop).
            float shimmer = 1f + 0.15f * MathF.Sin(MathF.Tau * 1f * t);
            float whine = (MathF.Sin(MathF.Tau * WhineHertz * t) + 0.4f * MathF.Sin(MathF.Tau * 2f * WhineHertz * t)) * shimmer;
            return 0.45f * thump + 0.5f * air + 0.06f * whine;
        });
    }

    /// <summary>A short crack: noise over a falling tone.</summary>
    static AudioClip Shot(string name, float seconds, float hertz, float loud, int seed)
    {
        var noise = new Noise(seed);
        return AudioClip.Synthesize(name, seconds, t =>
        {
            float env = MathF.Exp(-t * 45f);
            float tone = MathF.Sin(MathF.Tau * hertz * t * (1f - t * 4f));
            return loud * env * (0.7f * noise.Next() + 0.3f * tone);
        });
    }

    static AudioClip Whoosh(string name, float seconds)
    {
        var noise = new Noise(11);
        float smooth = 0f;
        return AudioClip.Synthesize(name, seconds, t =>
        {
            float attack = MathF.Min(1f, t / 0.03f);
            float env = attack * MathF.Exp(-t * 5f);
            // Low-passed noise whose cut-off falls as the rocket leaves.
            smooth += (noise.Next() - smooth) * (0.5f - 0.4f * t / seconds);
            return 0.6f * env * smooth + 0.1f * env * MathF.Sin(MathF.Tau * 220f * t * (1f - t));
        });
    }

    /// <summary>White noise in [−1, 1] from a fixed seed, so that every run sounds the same.</summary>
    sealed class Noise(int seed)
    {
        uint state = (uint)seed * 2654435761u + 1u;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
