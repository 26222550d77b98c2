using RotorMech.Engine;
using RotorMech.Engine.Animation;
using RotorMech.Engine.Audio;
using RotorMech.Engine.Packages;
using RotorMech.Engine.Rendering;
using RotorMech.Game.Content;

namespace RotorMech.Game.Combat;

/// <summary>
/// Makes every hit and every death of an enemy show: a hit flashes its body white for a moment,
/// makes it flinch and clank; a death leaves a fireball and falling wreckage where a drone or an
/// aircraft was (they vanish at once), or smoke over a robot that falls.
/// </summary>
public class EnemyFeedback : Behaviour
{
    public const string HitTrigger = "Hit";
    public const float FlashTime = 0.08f;
    public static readonly Material FlashMaterial = new(new Color(1f, 1f, 1f), "Hit flash") { emissionColor = new Color(0.9f, 0.9f, 0.9f), unlit = true };

    /// <summary>How big the wreck and its fireball are.</summary>
    public float WreckSize = 1f;

    Renderer[] renderers = [];
    Material?[] own = [];
    float flashUntil = -1f;
    bool flashing;
    Animator? animator;
    AudioSource? voice;
    DamageManager? unit;
    EnemyManager? enemy;

    /// <summary>Hits seen, for tests and the arena's score.</summary>
    public int Hits { get; private set; }

    protected override void Awake()
    {
        unit = GetComponent<DamageManager>();
        enemy = GetComponent<EnemyManager>();
        if (unit is not null) { unit.Damaged += OnDamaged; unit.Died += OnDied; }
        if (enemy is not null) { enemy.Damaged += OnEnemyDamaged; enemy.Removed += OnEnemyRemoved; }
    }

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        voice = GetComponent<AudioSource>();
        var list = GetComponentsInChildren<MeshRenderer>();
        renderers = new Renderer[list.Length];
        own = new Material?[list.Length];
        for (int i = 0; i < list.Length; i++) { renderers[i] = list[i]; own[i] = list[i].sharedMaterial; }
    }

    protected override void OnDestroy()
    {
        if (unit is not null) { unit.Damaged -= OnDamaged; unit.Died -= OnDied; }
        if (enemy is not null) { enemy.Damaged -= OnEnemyDamaged; enemy.Removed -= OnEnemyRemoved; }
    }

    void OnDamaged(DamageManager _) => Flinch();
    void OnEnemyDamaged(EnemyManager _) => Flinch();

    void Flinch()
    {
        Hits++;
        Flash(true);
        flashUntil = Time.time + FlashTime;
        // A dying robot plays its death, not a flinch.
        if (unit is null || unit.HP > 0) animator?.SetTrigger(HitTrigger);
        if (voice is not null)
        {
            voice.pitch = EngineContext.Current.Random.Range(0.95f, 1.05f);
            voice.PlayOneShot(EnemySounds.Clank, 0.8f);
        }
    }

    void OnDied(DamageManager u)
    {
        // Drones, flying robots and fighters leave the scene this frame: their wreck stands in.
        if (u.Fighters || u.Dron || u.RobotFly) EnemyEffects.AirWreck(transform.position, WreckSize);
        else
        {
            // A fallen walker walks no more.
            GetComponent<PathFollower>()?.Stop();
            if (GetComponent<HulkAttack>() is { } hulk) hulk.enabled = false;
            smoke = EnemyEffects.Smoulder(transform, WreckSize);
        }
    }

    GameObject? smoke;

    /// <summary>Up again: no smoke over it, no flash left on.</summary>
    public void Revived()
    {
        if (smoke is not null && smoke && smoke.activeSelf && smoke.transform.parent == transform)
            WeaponSystem.End(smoke, smoke.GetComponent<ObjectPool>());
        smoke = null;
        if (flashing) Flash(false);
    }

    void OnEnemyRemoved(EnemyManager _) => EnemyEffects.AirWreck(transform.position, WreckSize);

    protected override void Update()
    {
        if (flashing && Time.time >= flashUntil) Flash(false);
    }

    void Flash(bool on)
    {
        flashing = on;
        for (int i = 0; i < renderers.Length; i++)
            if (renderers[i] is { } r && r) r.sharedMaterial = on ? FlashMaterial : own[i];
    }
}
