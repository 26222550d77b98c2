using RotorMech.Engine;
using RotorMech.Engine.Audio;

namespace RotorMech.Game.Vehicle;

/// <summary>The engine sound of a helicopter flown by <see cref="HeliController"/>: louder and
/// higher as the engine spools up. Its object carries the looping engine source and sits directly
/// under the helicopter.</summary>
public sealed class HeliSounds : Behaviour
{
    internal float _heliEngineForceValue;
    internal GameObject? _heli;

    HeliController? controller;
    AudioSource? source;

    protected override void Awake()
    {
        _heli = transform.parent?.gameObject;
        controller = _heli?.GetComponent<HeliController>();
        source = GetComponent<AudioSource>();
        if (controller is null || source is null)
        {
            Log.Error($"HeliSounds on {gameObject.name} needs an audio source and a parent with a HeliController; it stays silent");
            enabled = false;
        }
    }

    protected override void Update()
    {
        _heliEngineForceValue = controller!.GetEngineForceValue();
        source!.volume = _heliEngineForceValue;
        source.pitch = _heliEngineForceValue + 0.1f;
        // A silent engine holds no voice of the mixer.
        if (_heliEngineForceValue > 0f && !source.isPlaying) source.Play();
        else if (!(_heliEngineForceValue > 0f) && source.isPlaying) source.Stop();
    }
}
