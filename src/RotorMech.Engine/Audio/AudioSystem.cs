using System.Numerics;

namespace RotorMech.Engine.Audio;

/// <summary>One sound being played: a clip, a read position, and who plays it.</summary>
internal sealed class AudioVoice
{
    public required AudioSource source;
    public required AudioClip clip;
    public float volumeScale = 1f;
    public bool oneShot;
    /// <summary>Read position in clip frames (fractional: pitch resamples).</summary>
    public double position;
    public bool paused;
    public bool finished;
    // Per-mix values.
    public float gain, left, right, step;
    public bool audible;
}

/// <summary>Where the mixed sound goes. The desktop host plays it through the sound card; without
/// one (tests, servers, this build machine) the silent backend only keeps time.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>True when sound actually comes out.</summary>
    bool IsAudible { get; }
    /// <summary>Once per frame with the real time that passed: pull mixed sound or advance silently.</summary>
    void Update(AudioSystem system, float realDelta);
}

/// <summary>No device: sounds start, run their length in real time and end, silently.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsAudible => false;
    public void Update(AudioSystem system, float realDelta)
    {
        // Written to a file: the mixer runs on the game's clock so the file hears every sound.
        if (system.Capturing) system.MixElapsed(realDelta);
        else system.Advance(realDelta);
    }

    public void Dispose() { }
}

/// <summary>
/// The mixer of one host: every playing voice, the listener, the global pause, and a priority
/// limit on how many voices are heard at once. Mixing is plain code on the main thread, so tests
/// can render a buffer and listen to it as numbers.
/// </summary>
public sealed class AudioSystem : IEngineSystem, IDisposable
{
    /// <summary>More voices than this play on silently; the least important are the ones muted.</summary>
    public const int MaxAudibleVoices = 32;

    readonly List<AudioVoice> voices = new();
    readonly List<AudioListener> listeners = new();
    readonly List<AudioVoice> ranked = new();
    static readonly IComparer<AudioVoice> ByImportance = Comparer<AudioVoice>.Create((a, b) =>
    {
        int c = a.source.priority.CompareTo(b.source.priority);
        return c != 0 ? c : b.gain.CompareTo(a.gain);
    });
    float masterVolume = 1f, musicVolume = 1f, effectsVolume = 1f;
    IAudioBackend backend = new SilentAudioBackend();

    public bool Paused { get; set; }
    public float MasterVolume { get => masterVolume; set => masterVolume = float.IsFinite(value) ? Mathx.Clamp01(value) : masterVolume; }
    /// <summary>Scales the sources marked as music, under the master volume.</summary>
    public float MusicVolume { get => musicVolume; set => musicVolume = float.IsFinite(value) ? Mathx.Clamp01(value) : musicVolume; }
    /// <summary>Scales every other source, under the master volume.</summary>
    public float EffectsVolume { get => effectsVolume; set => effectsVolume = float.IsFinite(value) ? Mathx.Clamp01(value) : effectsVolume; }
    public int Order => 1000;

    public IAudioBackend Backend
    {
        get => backend;
        set { if (!ReferenceEquals(backend, value)) { backend.Dispose(); backend = value ?? new SilentAudioBackend(); } }
    }

    /// <summary>Voices that have not ended (including paused and inaudible ones).</summary>
    public int ActiveVoiceCount => voices.Count(v => !v.finished);

    public AudioListener? Listener => listeners.Count > 0 ? listeners[0] : null;

    internal void AddListener(AudioListener l) { if (!listeners.Contains(l)) listeners.Add(l); }
    internal void RemoveListener(AudioListener l) => listeners.Remove(l);

    // Ended voices, ready to play again: a weapon's shots and blasts, and the loops of pooled or
    // revived objects switched on again, then cost nothing. A main voice comes here only once its
    // source has let go of it (the sweep clears the source's reference).
    readonly Stack<AudioVoice> spareVoices = new();

    internal AudioVoice Start(AudioSource source, AudioClip clip, float volumeScale, bool oneShot)
    {
        AudioVoice v;
        if (spareVoices.TryPop(out var spare))
        {
            v = spare;
            v.source = source;
            v.clip = clip;
            v.oneShot = oneShot;
            v.volumeScale = volumeScale;
            v.position = 0;
            v.paused = v.finished = v.audible = false;
            v.gain = v.left = v.right = v.step = 0f;
        }
        else
        {
            v = new AudioVoice { source = source, clip = clip, volumeScale = volumeScale, oneShot = oneShot };
            // A busy fight tops its last peak of voices by one now and then, for ever: make a
            // quarter more at once rather than one at each new peak.
            for (int i = voices.Count / 4; i > 0; i--) spareVoices.Push(new AudioVoice { source = null!, clip = null! });
        }
        voices.Add(v);
        return v;
    }

    internal void StopAll(AudioSource source)
    {
        foreach (var v in voices) if (ReferenceEquals(v.source, source)) v.finished = true;
    }

    /// <summary>End of frame: the backend plays or keeps time, then ended one-shot objects go.</summary>
    public void EndFrame()
    {
        backend.Update(this, Time.unscaledDeltaTime);
        Sweep();
    }

    /// <summary>Advances every voice by <paramref name="seconds"/> without producing sound.</summary>
    public void Advance(float seconds)
    {
        if (!(seconds > 0f)) return;
        foreach (var v in voices)
        {
            if (!Runs(v)) continue;
            v.step = (float)(v.clip.frequency * (double)v.source.pitch);
            Move(v, v.step * (double)seconds);
        }
    }

    /// <summary>Renders <paramref name="frames"/> stereo frames at <paramref name="sampleRate"/> into
    /// <paramref name="output"/> (interleaved left, right), advancing every voice by that much.</summary>
    public void Mix(Span<float> output, int frames, int sampleRate)
    {
        frames = Math.Min(frames, output.Length / 2);
        output[..(frames * 2)].Clear();
        if (frames <= 0 || sampleRate <= 0) return;
        Rank();
        foreach (var v in voices)
        {
            if (!Runs(v)) continue;
            v.step = (float)(v.clip.frequency * (double)v.source.pitch / sampleRate);
            if (!v.audible || v.gain <= 0f) { Move(v, v.step * (double)frames); continue; }
            MixVoice(v, output, frames);
        }
        Limit(output, frames, sampleRate);
        capture?.Write(output[..(frames * 2)]);
    }

    /// <summary>How long the limiter holds its gain after a loud peak, then takes to give it back, in seconds.</summary>
    public const float LimiterHold = 0.05f, LimiterRelease = 0.2f;
    float limiterGain = 1f;
    float limiterHeld;

    /// <summary>A limiter instead of a hard clamp: a loud moment (a volley over the engine) is turned
    /// down as a whole for a moment, not flattened into crackle. A mix that stays within full scale
    /// passes unchanged once the gain is back.</summary>
    void Limit(Span<float> output, int frames, int sampleRate)
    {
        float release = 1f - MathF.Exp(-1f / (sampleRate * LimiterRelease));
        float dt = 1f / sampleRate;
        for (int i = 0; i < frames; i++)
        {
            float l = output[2 * i], r = output[2 * i + 1];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            if (float.IsFinite(peak) && peak * limiterGain > 1f)
            {
                limiterGain = 1f / peak;
                // Held past a low tone's half wave, so a steady loud sound keeps one gain instead of pumping.
                limiterHeld = LimiterHold;
            }
            output[2 * i] = Math.Clamp(l * limiterGain, -1f, 1f);
            output[2 * i + 1] = Math.Clamp(r * limiterGain, -1f, 1f);
            if (limiterHeld > 0f) limiterHeld -= dt;
            else limiterGain += (1f - limiterGain) * release;
        }
    }

    // ---- writing the sound to a file ----

    WavCapture? capture;
    float[]? captureChunk;
    double captureCarry;

    /// <summary>What the mixer plays goes to a WAV file as well (also without a sound device).</summary>
    public bool Capturing => capture is not null;

    /// <summary>Starts writing the mix to <paramref name="path"/>; false (logged) if the file cannot be made.</summary>
    public bool StartCapture(string path)
    {
        StopCapture();
        capture = WavCapture.Open(path);
        captureChunk ??= new float[2048 * 2];
        captureCarry = 0;
        return capture is not null;
    }

    /// <summary>Ends the capture and puts the file in place; false (logged) if that failed.</summary>
    public bool StopCapture()
    {
        var c = capture;
        capture = null;
        return c?.Finish() ?? true;
    }

    /// <summary>Mixes <paramref name="seconds"/> of sound at the capture's rate (the silent backend's way
    /// of playing while a file listens).</summary>
    internal void MixElapsed(float seconds)
    {
        if (!(seconds > 0f) || captureChunk is null) return;
        double want = seconds * (double)WavCapture.SampleRate + captureCarry;
        int frames = (int)want;
        captureCarry = want - frames;
        int chunk = captureChunk.Length / 2;
        while (frames > 0)
        {
            int n = Math.Min(frames, chunk);
            Mix(captureChunk, n, WavCapture.SampleRate);
            frames -= n;
        }
    }

    bool Runs(AudioVoice v) => !v.finished && !v.paused && (!Paused || v.source.ignoreListenerPause) && v.source.isActiveAndEnabled;

    static void Move(AudioVoice v, double frames)
    {
        v.position += frames;
        int len = v.clip.samples;
        if (v.position < len) return;
        if (!v.oneShot && v.source.loop && len > 0) v.position %= len;
        else v.finished = true;
    }

    static void MixVoice(AudioVoice v, Span<float> output, int frames)
    {
        var data = v.clip.Data;
        int len = v.clip.samples;
        int ch = v.clip.channels;
        bool loops = !v.oneShot && v.source.loop;
        double pos = v.position;
        float l = v.left * v.gain, r = v.right * v.gain;
        for (int f = 0; f < frames; f++)
        {
            if (pos >= len)
            {
                if (loops && len > 0) pos %= len;
                else { v.finished = true; break; }
            }
            int i0 = (int)pos;
            int i1 = i0 + 1 < len ? i0 + 1 : (loops ? 0 : i0);
            float t = (float)(pos - i0);
            if (ch == 1)
            {
                float s = data[i0] + (data[i1] - data[i0]) * t;
                output[f * 2] += s * l;
                output[f * 2 + 1] += s * r;
            }
            else
            {
                float sl = data[i0 * 2] + (data[i1 * 2] - data[i0 * 2]) * t;
                float sr = data[i0 * 2 + 1] + (data[i1 * 2 + 1] - data[i0 * 2 + 1]) * t;
                output[f * 2] += sl * l;
                output[f * 2 + 1] += sr * r;
            }
            pos += v.step;
        }
        if (!v.finished) v.position = pos;
    }

    /// <summary>Gain and pan of every running voice, then which of them are heard.</summary>
    void Rank()
    {
        var listener = Listener;
        Vector3 lp = Vector3.Zero, right = Vector3.UnitX;
        if (listener is not null) { lp = listener.transform.position; right = listener.transform.right; }
        ranked.Clear();
        foreach (var v in voices)
        {
            v.audible = false;
            if (!Runs(v)) continue;
            var s = v.source;
            float gain = s.mute ? 0f : s.volume * v.volumeScale * masterVolume * (s.music ? musicVolume : effectsVolume);
            float pan = Mathx.Clamp(s.panStereo, -1f, 1f);
            if (s.spatialBlend > 0f && listener is not null)
            {
                var d = s.transform.position - lp;
                float dist = d.Length();
                gain *= Mathx.LerpUnclamped(1f, Attenuation(s, dist), s.spatialBlend);
                float side = dist > 1e-4f ? Vector3.Dot(d / dist, right) : 0f;
                pan = Mathx.LerpUnclamped(pan, side, s.spatialBlend);
            }
            v.gain = gain;
            // Balance: the centre is at full level on both sides, a hard pan silences one.
            v.left = MathF.Min(1f, 1f - pan);
            v.right = MathF.Min(1f, 1f + pan);
            ranked.Add(v);
        }
        if (ranked.Count > MaxAudibleVoices) ranked.Sort(ByImportance);
        for (int i = 0; i < ranked.Count && i < MaxAudibleVoices; i++) ranked[i].audible = true;
    }

    /// <summary>Distance falloff of a spatial source, 0…1.</summary>
    public static float Attenuation(AudioSource s, float distance)
    {
        float min = MathF.Max(0.01f, s.minDistance);
        float max = MathF.Max(min, s.maxDistance);
        if (distance <= min) return 1f;
        if (s.rolloffMode == AudioRolloffMode.Linear) return distance >= max ? 0f : 1f - (distance - min) / (max - min);
        // Beyond the far distance the sound stops getting quieter, as players are used to.
        return min / MathF.Min(distance, max);
    }

    void Sweep()
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            bool gone = v.source.destroyed;
            if (!v.finished && !gone) continue;
            voices.RemoveAt(i);
            if (ReferenceEquals(v.source.mainVoice, v)) v.source.mainVoice = null;
            if (v.source.destroyWhenDone && !gone && !HasVoices(v.source)) EngineObject.Destroy(v.source.gameObject);
            v.source = null!;
            v.clip = null!;
            spareVoices.Push(v);
        }
    }

    bool HasVoices(AudioSource s)
    {
        foreach (var v in voices) if (ReferenceEquals(v.source, s)) return true;
        return false;
    }

    public void Dispose()
    {
        StopCapture();
        backend.Dispose();
    }
}
