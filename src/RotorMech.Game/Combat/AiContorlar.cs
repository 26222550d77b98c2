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
                if (GameManager.Instance.Jet) Log.Info(InnLine(d));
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

    string? lastInn;

    /// <summary>"inn" and the offset, as <see cref="EnemyTargeting.Text"/> writes it. The line goes
    /// out every frame while the helicopter is in range, so an unchanged one is not made again.</summary>
    internal string InnLine(System.Numerics.Vector3 d)
    {
        Span<char> buf = stackalloc char[96];
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        int n = 0;
        bool Put(ReadOnlySpan<char> s, Span<char> b)
        {
            if (!s.TryCopyTo(b[n..])) return false;
            n += s.Length;
            return true;
        }
        bool Num(float v, Span<char> b)
        {
            if (!v.TryFormat(b[n..], out int w, "F2", inv)) return false;
            n += w;
            return true;
        }
        if (!(Put("inn(", buf) && Num(d.X, buf) && Put(", ", buf) && Num(d.Y, buf) && Put(", ", buf) && Num(d.Z, buf) && Put(")", buf)))
            return "inn" + EnemyTargeting.Text(d); // a huge offset: no room in the buffer
        var line = buf[..n];
        if (lastInn is null || !line.SequenceEqual(lastInn)) lastInn = new string(line);
        return lastInn;
    }

    /// <summary>Bound to nothing; kept for the scenes that reference it.</summary>
    public void Hitt() { }
}
