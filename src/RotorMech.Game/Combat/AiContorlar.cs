using RotorMech.Engine;
using RotorMech.Engine.Animation;
using RotorMech.Game.State;

namespace RotorMech.Game.Combat;

/// <summary>
/// An enemy whose two targets, the player's robot and helicopter, are set in the scene. In range
/// it faces the current one and shoots at once and then every second, with one "Fire" trigger per
/// engagement; out of range the shooting stops. When its death animation begins it retires and
/// reports one objective.
/// </summary>
public class AiContorlar : Behaviour
{
    public const float FireInterval = 1f;

    public Animator? Ani;
    public bool Fireing;
    public Transform? Player;
    public Transform? PlayerFigit;
    public Transform? Self;
    public float Range;
    public bool death;
    /// <summary>No "Fire" trigger for this one.</summary>
    public bool robot;
    public WeaponLauncher? weapon;

    Action? fire;

    protected override void Start()
    {
        Ani = GetComponent<Animator>();
        Self = transform;
        weapon = GetComponentInChildren<WeaponLauncher>();
        Fireing = false;
        death = false;
    }

    protected override void Update()
    {
        var target = EnemyTargeting.Current(Player, PlayerFigit);
        var self = Self ?? transform;
        bool dying = EnemyTargeting.InDeathState(Ani);
        if (target is not null && target)
        {
            var d = target.position - self.position;
            if (d.Length() < Range && !dying)
            {
                if (GameManager.Instance.Jet) Log.Info("inn" + EnemyTargeting.Text(d));
                EnemyTargeting.Face(self, target.position);
                if (!Fireing)
                {
                    Fireing = true;
                    InvokeRepeating(fire ??= Fire, 0f, FireInterval);
                    if (!robot) Ani?.SetTrigger(EnemyTargeting.FireName);
                }
            }
            else Disengage();
        }
        else Disengage();

        if (dying && !death)
        {
            EnemyTargeting.Retire(gameObject, untag: false);
            death = true;
            GameManager.Instance.TaskComplete();
        }
    }

    void Disengage()
    {
        CancelInvoke();
        Fireing = false;
    }

    public void Fire() => weapon?.Shoot();

    /// <summary>Bound to nothing; kept for the scenes that reference it.</summary>
    public void Hitt() { }
}
