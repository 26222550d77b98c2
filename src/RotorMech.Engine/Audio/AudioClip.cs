namespace RotorMech.Engine.Audio;

/// <summary>
/// A sound as PCM samples: interleaved frames of one or two channels, each sample −1…1. The
/// game's sounds are synthesized in code, so no audio files are read.
/// </summary>
public sealed class AudioClip
{
    float[] data;

    public string name { get; }
    public int channels { get; }
    /// <summary>Sample rate in frames per second.</summary>
    public int frequency { get; }
    /// <summary>Length in frames (one sample per channel each).</summary>
    public int samples => data.Length / channels;
    /// <summary>Length in seconds.</summary>
    public float length => samples / (float)frequency;

    AudioClip(string name, int channels, int frequency, float[] data)
    {
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        this.data = data;
    }

    /// <summary>A silent clip of <paramref name="lengthSamples"/> frames; fill it with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "clips have one or two channels");
        if (frequency is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(frequency), "sample rates run from 1000 to 192000");
        if (lengthSamples < 0 || (long)lengthSamples * channels > 64L * 1024 * 1024) throw new ArgumentOutOfRangeException(nameof(lengthSamples));
        return new AudioClip(name, channels, frequency, new float[lengthSamples * channels]);
    }

    /// <summary>A mono clip of <paramref name="seconds"/> whose sample at time t is <paramref name="wave"/>(t).</summary>
    public static AudioClip Synthesize(string name, float seconds, Func<float, float> wave, int frequency = 22050)
    {
        int n = (int)MathF.Ceiling(MathF.Max(0f, seconds) * frequency);
        var clip = Create(name, n, 1, frequency);
        for (int i = 0; i < n; i++) clip.data[i] = Clean(wave(i / (float)frequency));
        return clip;
    }

    /// <summary>Copies <paramref name="source"/> (interleaved) into the clip from frame <paramref name="offsetSamples"/>;
    /// what does not fit is dropped. NaN and out-of-range samples are cleaned.</summary>
    public bool SetData(ReadOnlySpan<float> source, int offsetSamples)
    {
        long start = (long)offsetSamples * channels;
        if (offsetSamples < 0 || start > data.Length)
        {
            Log.Error($"AudioClip {name}: offset {offsetSamples} is outside its {samples} samples");
            return false;
        }
        int n = (int)Math.Min(source.Length, data.Length - start);
        for (int i = 0; i < n; i++) data[start + i] = Clean(source[i]);
        return true;
    }

    public bool GetData(Span<float> into, int offsetSamples)
    {
        long start = (long)offsetSamples * channels;
        if (offsetSamples < 0 || start > data.Length) return false;
        int n = (int)Math.Min(into.Length, data.Length - start);
        data.AsSpan((int)start, n).CopyTo(into);
        return true;
    }

    internal ReadOnlySpan<float> Data => data;

    static float Clean(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;

    public override string ToString() => $"{name} (AudioClip, {length:0.###} s)";
}
