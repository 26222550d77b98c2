using RotorMech.Engine;
using RotorMech.Engine.Animation;
using RotorMech.Engine.Packages;
using RotorMech.Game.State;

namespace RotorMech.Game.Combat;

/// <summary>
/// An enemy robot that finds the player's two forms itself. In range it faces the current one and
/// asks every frame for a shot one second later, so its launchers' own intervals set the rate; a
/// big robot fires four launchers. It does nothing until it has found both forms. When its death
/// animation begins it retires, drops its tag and reports one objective.
/// </summary>
public class RobotControler : Behaviour
{
    public const float FireDelay = 1f;

    public Animator? Ani;
    public GameObject? Player;
    public GameObject? PlayerFigit;
    public Transform? Self;
    public float Range;
    public bool death;
    public bool BigRobot;
    public WeaponLauncher? weapon;
    public WeaponLauncher? weapon2, weapon3, weapon4;
    /// <summary>Hide the minimap icon when the scene starts (found by the sonar instead).</summary>
    public bool HideOnMap = true;

    readonly List<GameObject> scratch = new();
    // One delegate for the call asked for every frame, not a new one each time.
    Action? fire;
    // While the game is frozen the clock stands still and pending calls wait: asking again for the
    // same moment would pile up a call a frame for as long as a dialog stays open. The launcher
    // refuses a second shot in one instant anyway, so one call per moment fires the same.
    float askedAt = float.NaN;

    protected override void Start()
    {
        death = false;
        Self = transform;
        weapon = GetComponentInChildren<WeaponLauncher>();
        Ani = GetComponent<Animator>();
        if (GetComponent<MinimapIcon>() is { } icon && HideOnMap) icon.Hide();
    }

    protected override void Update()
    {
        if (Player is null || !Player)
        {
            Player = EnemyTargeting.FindRobot(scratch);
            if (Player is null) return;
            Log.Info("Name " + Player.name);
        }
        if ((PlayerFigit is null || !PlayerFigit) && EnemyTargeting.FindHelicopter() is { } heli)
        {
            PlayerFigit = heli;
            Log.Info("Name " + heli.name);
        }
        if (PlayerFigit is null || !PlayerFigit) return;

        var target = EnemyTargeting.Current(Player, PlayerFigit)!;
        var self = Self ?? transform;
        bool dying = EnemyTargeting.InDeathState(Ani);
        if ((target.transform.position - self.position).Length() < Range && !dying)
        {
            EnemyTargeting.Face(self, target.transform.position);
            if (Time.time != askedAt)
            {
                Invoke(fire ??= Fire, FireDelay);
                askedAt = Time.time;
            }
        }
        else
        {
            CancelInvoke();
            askedAt = float.NaN;
        }

        if (dying && !death)
        {
            EnemyTargeting.Retire(gameObject, untag: true);
            death = true;
            GameManager.Instance.TaskComplete();
        }
    }

    public void Fire()
    {
        weapon?.Shoot();
        if (BigRobot)
        {
            weapon2?.Shoot();
            weapon3?.Shoot();
            weapon4?.Shoot();
        }
    }
}
