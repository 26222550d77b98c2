using RotorMech.Engine;
using RotorMech.Game.Missions;
using RotorMech.Game.State;

namespace RotorMech.Game.Combat;

/// <summary>
/// Free-roam fighting ground: each slot holds one enemy, made by its factory; an enemy that has
/// died stands up again at its first spot after <see cref="RespawnSeconds"/> (see <see cref="Revivable"/>).
/// While a mission runs the whole arena is switched off, so its kills never count toward it.
/// </summary>
public sealed class CombatArena : Behaviour
{
    public float RespawnSeconds = 12f;
    /// <summary>The arena's props; shown, with its enemies, only while no mission runs. The enemies
    /// stand on their own (not under it): a launcher's shots pass through everything under its
    /// firer's root, and that must not be the whole arena.</summary>
    public GameObject? content;

    sealed class Slot
    {
        public required Func<GameObject> Make;
        public GameObject? Enemy;
        public float DownSince = -1f;
    }

    readonly List<Slot> slots = new();
    Kivo_GameController? controller;

    /// <summary>Enemies downed so far, for tests and the curious.</summary>
    public int Kills { get; private set; }

    /// <summary>Adds a slot; its enemy is made at once.</summary>
    public void AddSlot(Func<GameObject> make) => slots.Add(new Slot { Make = make, Enemy = Made(make) });

    // Made once and revived ever after.
    static GameObject Made(Func<GameObject> make)
    {
        var enemy = make();
        if (enemy.GetComponent<Revivable>() is null) enemy.AddComponent<Revivable>();
        return enemy;
    }

    /// <summary>The enemies now standing (alive).</summary>
    public int Standing
    {
        get
        {
            int n = 0;
            foreach (var s in slots) if (Alive(s.Enemy)) n++;
            return n;
        }
    }

    public IEnumerable<GameObject> Enemies
    {
        get { foreach (var s in slots) if (Alive(s.Enemy)) yield return s.Enemy!; }
    }

    protected override void Start() =>
        controller = GameObject.FindWithTag(GameManager.GameControllerTag)?.GetComponent<Kivo_GameController>();

    /// <summary>An arena switched off takes its enemies with it; switched on, it shows them again.</summary>
    protected override void OnDisable() => ShowEnemies(false);

    protected override void OnEnable() => ShowEnemies(!MissionRunning);

    void ShowEnemies(bool show)
    {
        foreach (var s in slots)
        {
            if (s.Enemy is null || !s.Enemy || s.Enemy.activeSelf == show) continue;
            // A dead drone rests out of sight until its slot revives it.
            if (show && s.Enemy.GetComponent<Revivable>() is { Resting: true }) continue;
            s.Enemy.SetActive(show);
        }
    }

    bool MissionRunning => controller is not null && controller && controller.currentLevel != 0;

    static bool Alive(GameObject? enemy)
    {
        if (enemy is null || !enemy) return false;
        if (enemy.GetComponent<DamageManager>() is { } unit && unit.HP <= 0) return false;
        return enemy.GetComponent<EnemyManager>() is not { dead: true };
    }

    protected override void Update()
    {
        bool show = !MissionRunning;
        if (content is not null && content.activeSelf != show) content.SetActive(show);
        ShowEnemies(show);
        if (!show) return;
        float now = Time.time;
        foreach (var s in slots)
        {
            if (Alive(s.Enemy)) continue;
            if (s.DownSince < 0f) { s.DownSince = now; Kills++; continue; }
            if (now - s.DownSince < RespawnSeconds) continue;
            // The same enemy stands up again where it first stood; one that is gone is made anew.
            if (s.Enemy is not null && s.Enemy && s.Enemy.GetComponent<Revivable>() is { } again) again.Revive();
            else
            {
                if (s.Enemy is not null && s.Enemy) Destroy(s.Enemy);
                s.Enemy = Made(s.Make);
            }
            s.DownSince = -1f;
        }
    }
}
