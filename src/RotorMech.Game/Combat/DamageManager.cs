using RotorMech.Engine;
using RotorMech.Engine.Animation;
using RotorMech.Engine.Packages;
using RotorMech.Engine.Physics;
using RotorMech.Engine.UI;
using RotorMech.Game.State;
using RotorMech.Game.Vehicle;

namespace RotorMech.Game.Combat;

/// <summary>
/// Hit points of a unit: the player's robot and helicopter, drones, flying robots, fighters and
/// ground robots (none of the kind flags set). What a death does depends on the kind; aircraft
/// controllers derive from this to share the same hit points.
/// </summary>
public class DamageManager : Behaviour, IMessageReceiver<DamageMessage>, IMessageReceiver<DamagePack>
{
    /// <summary>Whatever a hit-scan record carries, it takes this much.</summary>
    public const int HitScanDamage = 40;
    public const string DeathTrigger = "Death";

    public int HP = 100;
    public bool Player;
    /// <summary>The player's health bar; shows <see cref="GameManager.PlayerHealth"/> / 200.</summary>
    public Image? Healthbar;
    public Animator? ani;
    /// <summary>A ground robot's health bar; shows <see cref="HP"/> / <see cref="TotalHP"/>.</summary>
    public Image? EnemySlider;
    public bool Dron;
    public bool RobotFly;
    /// <summary>Overrides the other kind flags wherever it is tested.</summary>
    public bool Fighters;
    /// <summary>The owner of the last hit-scan hit.</summary>
    public GameObject? LatestHit;
    /// <summary>What a full <see cref="EnemySlider"/> stands for: <see cref="HP"/> as it was when the
    /// scene started, unless set. Over a fixed 100 a big robot's bar stayed full for most of its fight.</summary>
    public int TotalHP;

    /// <summary>After every hit that counted, for the flinch, the flash and the sound.</summary>
    public event Action<DamageManager>? Damaged;
    /// <summary>Once, as the death is handled, before a drone or an aircraft leaves: the spot for its wreck.</summary>
    public event Action<DamageManager>? Died;

    /// <summary>Alive until the hit that takes <see cref="HP"/> to 0 or below.</summary>
    public bool IsDead => HP <= 0;

    protected override void Start()
    {
        Log.Info(name);
        ani = GetComponent<Animator>();
        if (TotalHP <= 0) TotalHP = HP;
    }

    void IMessageReceiver<DamageMessage>.OnMessage(DamageMessage message) => ApplyDamage(message.Damage);
    void IMessageReceiver<DamagePack>.OnMessage(DamagePack message) => ApplyDamage(message);

    /// <summary>Takes <paramref name="damage"/> hit points; a dead unit ignores it.</summary>
    public virtual void ApplyDamage(int damage)
    {
        if (HP <= 0) return;
        if (TotalHP <= 0) TotalHP = HP; // hit before its first frame
        HP -= damage;
        AfterHit();
    }

    /// <summary>A hit-scan hit: always <see cref="HitScanDamage"/>, remembering who fired.</summary>
    public virtual void ApplyDamage(DamagePack pack)
    {
        Log.Info("Apply Damage Called with DamagePack");
        if (HP <= 0) return;
        if (TotalHP <= 0) TotalHP = HP;
        HP -= HitScanDamage;
        LatestHit = pack.Owner;
        AfterHit();
    }

    void AfterHit()
    {
        if (Player)
        {
            if (!Fighters)
            {
                var gm = GameManager.Instance;
                gm.PlayerHealth = HP;
                if (Healthbar is not null) Healthbar.fillAmount = gm.PlayerHealth / GameManager.FullHealth;
            }
        }
        else if (!Dron && !Fighters && EnemySlider is not null)
        {
            EnemySlider.fillAmount = Math.Clamp((float)HP / TotalHP, 0f, 1f);
        }
        Damaged?.Invoke(this);
        if (HP <= 0)
        {
            Log.Info("Dead is Dead");
            Dead();
        }
    }

    /// <summary>What the death of this kind of unit does; called once, by the hit that empties it.</summary>
    public virtual void Dead()
    {
        Log.Info(CalledByLine());
        Died?.Invoke(this);
        var gm = GameManager.Instance;
        if (Player && !Fighters)
        {
            Log.Info(" Dead by 1");
            // Shots still landing on a crashed wreck or on a robot lost in the water end what
            // has lost the level already.
            if (GetComponent<JetCollision>() is not { Wrecked: true } && GetComponent<PlayerCollision>() is not { Lost: true }) gm.GameLoose(0);
            if (GetComponent<CapsuleCollider>() is { } capsule) capsule.enabled = false;
            if (GetComponent<Rigidbody>() is { } body) body.isKinematic = true;
        }
        if (Dron)
        {
            if (!Fighters)
            {
                Log.Info(" Dead by 2");
                gm.TaskComplete();
                RemoveIcon();
                Leave();
            }
        }
        else if (!Fighters)
        {
            Log.Info(" Dead by 3");
            if (ani) ani!.SetTrigger(DeathTrigger);
            if (GetComponent<Rigidbody>() is { } body) body.useGravity = true;
        }
        if (RobotFly && !Fighters)
        {
            Log.Info(" Dead by 4");
            gm.TaskComplete();
            RemoveIcon();
            GetComponent<PathFollower>()?.Stop();
            Leave();
        }
        if (Fighters)
        {
            Log.Info(" Dead by 5");
            gm.TaskComplete();
            RemoveIcon();
            Leave();
        }
    }

    string? calledBy, calledByName;

    // Made again only if the object was renamed: a revived enemy dies many times.
    string CalledByLine()
    {
        if (calledBy is null || !ReferenceEquals(calledByName, name))
        {
            calledByName = name;
            calledBy = "I have been called by " + gameObject;
        }
        return calledBy;
    }

    /// <summary>Off the scene at once: destroyed, or resting when it is to be revived.</summary>
    protected void Leave()
    {
        if (GetComponent<Revivable>() is { } again) again.Rest();
        else Destroy(gameObject);
    }

    protected void RemoveIcon() => GetComponent<MinimapIcon>()?.Remove();
}
