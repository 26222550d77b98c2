using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Audio;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Rendering;

namespace RotorMech.Game.Combat;

/// <summary>Plays an effect's sound where the effect is, from a source of the effect's own, so that
/// a pooled effect sounds again without making an object per play.</summary>
static class EffectSound
{
    public static void Play(Behaviour effect, AudioClip[] sounds, ref AudioSource? source)
    {
        if (!Ready(effect, sounds, ref source)) return;
        if (source.isActiveAndEnabled) source.PlayOneShot(sounds[Rng.Range(0, sounds.Length)]);
    }

    /// <summary>Makes the effect's source if it has sounds to play; false when it has none.</summary>
    public static bool Ready(Behaviour effect, AudioClip[] sounds, [NotNullWhen(true)] ref AudioSource? source)
    {
        if (sounds.Length == 0) return false;
        // Heard across the map: a hit or a blast far off is still something the player caused.
        source ??= effect.GetComponent<AudioSource>() ?? effect.gameObject.AddComponent<AudioSource>(a => { a.playOnAwake = false; a.spatialBlend = 1f; a.minDistance = 15f; a.maxDistance = 500f; });
        return true;
    }
}

/// <summary>A blast that pushes every rigid body around it when it appears; it deals no damage.</summary>
public class Explosion : Behaviour, IPoolWarm
{
    public int Force;
    public int Radius;
    public AudioClip[] Sounds = [];

    static readonly Collider[] overlap = new Collider[512];
    AudioSource? source;

    void IPoolWarm.Warm() => EffectSound.Ready(this, Sounds, ref source);

    protected override void OnEnable()
    {
        var centre = transform.position;
        int n = Physics.OverlapSphereNonAlloc(centre, Radius, overlap, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        EffectSound.Play(this, Sounds, ref source);
        for (int i = 0; i < n; i++)
        {
            var body = overlap[i].attachedRigidbody;
            if (body is not null && body) body.AddExplosionForce(Force, centre, Radius, Damage.UpwardsModifier);
        }
        Array.Clear(overlap, 0, n);
    }
}

/// <summary>A burst of debris pieces flung about when it appears.</summary>
public class ExplosionObject : Behaviour, IPoolWarm
{
    /// <summary>Random push range per axis.</summary>
    public Vector3 Force;
    public Prefab? Prefab;
    public int Num;
    public int Scale = 20;
    public AudioClip[] Sounds = [];
    public float LifeTimeObject = 2f;
    public bool RandomScale;

    AudioSource? source;

    void IPoolWarm.Warm() => EffectSound.Ready(this, Sounds, ref source);

    protected override void OnEnable()
    {
        var pos = transform.position;
        EffectSound.Play(this, Sounds, ref source);
        if (Prefab is null) return;
        for (int i = 0; i < Num; i++)
        {
            var offset = new Vector3(Rng.Range(-10, 10), Rng.Range(-10, 20), Rng.Range(-10, 10)) / 10f;
            var piece = WeaponSystem.Spawn(Prefab, pos + offset, Rng.rotation, LifeTimeObject);
            int s = RandomScale ? (Scale > 1 ? Rng.Range(1, Scale) : 1) : Scale;
            if (s > 0) piece.transform.localScale = new Vector3(s, s, s);
            if (piece.GetComponent<Rigidbody>() is { } body) body.AddForce(CombatRandom.InBox(Force));
        }
    }
}

/// <summary>A light that fades by <see cref="LightMult"/> per second, bright again each time it appears.</summary>
public class FlashLight : Behaviour
{
    public float LightMult = 2f;
    public float intensityTemp;

    Light? lightSource;

    protected override void Awake()
    {
        lightSource = GetComponent<Light>();
        if (lightSource is not null) intensityTemp = lightSource.intensity;
    }

    protected override void OnEnable()
    {
        if (lightSource is not null) lightSource.intensity = intensityTemp;
    }

    protected override void Update()
    {
        if (lightSource is not null) lightSource.intensity -= LightMult * Time.deltaTime;
    }
}
