using System.Numerics;

namespace RotorMech.Engine.Audio;

public enum AudioRolloffMode
{
    /// <summary>Inverse distance: full volume within minDistance, then minDistance / distance.</summary>
    Logarithmic,
    /// <summary>Full within minDistance, falling in a straight line to silence at maxDistance.</summary>
    Linear,
}

/// <summary>
/// Plays clips from its object. <see cref="Play"/> restarts the source's clip; <see cref="PlayOneShot"/>
/// layers extra sounds over it. With <see cref="spatialBlend"/> 1 the sound falls off with the
/// distance to the listener and pans to its side. Audio runs on real time: freezing the game does
/// not stop it; the listener's pause does.
/// </summary>
public sealed class AudioSource : Behaviour
{
    float volumeValue = 1f, pitchValue = 1f, blendValue;
    int priorityValue = 128;

    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake = true;
    public bool mute;
    /// <summary>Music follows the music volume; everything else the effects volume.</summary>
    public bool music;
    /// <summary>Keeps playing while the listener is paused (menu clicks over a paused game).</summary>
    public bool ignoreListenerPause;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;
    public float minDistance = 1f;
    public float maxDistance = 500f;
    /// <summary>Left −1 … right 1, for sounds that are not spatial.</summary>
    public float panStereo;

    public float volume { get => volumeValue; set => volumeValue = float.IsFinite(value) ? Mathx.Clamp01(value) : volumeValue; }
    /// <summary>Playback speed (and so the tone): 0 holds the sound, 3 at most.</summary>
    public float pitch { get => pitchValue; set => pitchValue = float.IsFinite(value) ? Mathx.Clamp(value, 0f, 3f) : pitchValue; }
    /// <summary>0 is flat (same everywhere), 1 is fully placed in the world.</summary>
    public float spatialBlend { get => blendValue; set => blendValue = float.IsFinite(value) ? Mathx.Clamp01(value) : blendValue; }
    /// <summary>0 is the most important, 256 the least; when too many sounds play the least important fall silent.</summary>
    public int priority { get => priorityValue; set => priorityValue = Math.Clamp(value, 0, 256); }

    internal AudioVoice? mainVoice;

    public bool isPlaying => mainVoice is { finished: false, paused: false };

    /// <summary>Seconds into the clip of the main sound.</summary>
    public float time
    {
        get => mainVoice is { } v && !v.finished ? (float)(v.position / v.clip.frequency) : 0f;
        set { if (mainVoice is { } v && float.IsFinite(value)) v.position = Math.Clamp(value, 0f, v.clip.length) * (double)v.clip.frequency; }
    }

    AudioSystem System => EngineContext.Current.GetService<AudioSystem>();

    public void Play()
    {
        if (clip is null) { Log.Warning($"AudioSource on {gameObject.name}: no clip to play"); return; }
        if (!isActiveAndEnabled) { Log.Warning($"AudioSource on {gameObject.name} is disabled and cannot play"); return; }
        if (mainVoice is { } old) old.finished = true;
        mainVoice = System.Start(this, clip, 1f, oneShot: false);
    }

    /// <summary>Plays <paramref name="shot"/> over whatever this source plays, once.</summary>
    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (shot is null) { Log.Warning($"AudioSource on {gameObject.name}: PlayOneShot without a clip"); return; }
        if (!isActiveAndEnabled) { Log.Warning($"AudioSource on {gameObject.name} is disabled and cannot play"); return; }
        System.Start(this, shot, float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f, oneShot: true);
    }

    /// <summary>Stops the clip and the one-shots of this source.</summary>
    public void Stop()
    {
        mainVoice = null;
        System.StopAll(this);
    }

    public void Pause() { if (mainVoice is { finished: false } v) v.paused = true; }
    public void UnPause() { if (mainVoice is { finished: false } v) v.paused = false; }

    /// <summary>Plays <paramref name="clip"/> once at a point in the world, from an object of its own
    /// ("One shot audio") that goes away when the sound ends.</summary>
    public static AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null) { Log.Warning("PlayClipAtPoint without a clip"); return null; }
        var go = new GameObject("One shot audio");
        go.transform.position = position;
        var src = go.AddComponent<AudioSource>(s =>
        {
            s.clip = clip;
            s.playOnAwake = false;
            s.spatialBlend = 1f;
            s.volume = volume;
        });
        src.destroyWhenDone = true;
        src.Play();
        return src;
    }

    internal bool destroyWhenDone;

    protected override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected override void OnDisable() => Stop();

}

/// <summary>Where sounds are heard from (usually on the camera). The first enabled one counts.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Pauses every sound except those that ignore the listener's pause.</summary>
    public static bool pause
    {
        get => EngineContext.Current.GetService<AudioSystem>().Paused;
        set => EngineContext.Current.GetService<AudioSystem>().Paused = value;
    }

    /// <summary>Master volume 0…1.</summary>
    public static float volume
    {
        get => EngineContext.Current.GetService<AudioSystem>().MasterVolume;
        set => EngineContext.Current.GetService<AudioSystem>().MasterVolume = value;
    }

    protected override void OnEnable() => EngineContext.Current.GetService<AudioSystem>().AddListener(this);
    protected override void OnDisable() => EngineContext.Current.GetService<AudioSystem>().RemoveListener(this);
}
