using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Audio;
using RotorMech.Game.State;

namespace RotorMech.Game.Combat;

/// <summary>
/// An anti-aircraft gun: it tracks the player's shown form while it is in the air within range and
/// fires a shell that bursts, after its flight time, where the target was when it fired. Something
/// that hovers or drifts (a flying robot aiming) is caught by the bursts; an aircraft at speed has
/// long gone. Shots are not aimed ahead, so the rule reads plainly: keep moving.
/// </summary>
public sealed class FlakGun : Behaviour
{
    /// <summary>Turns to face the target; <see cref="barrels"/> under it tilt up to it.</summary>
    public Transform? turret, barrels, muzzle;
    public float range = 120f;
    /// <summary>Below this height nothing is fired at: the ground, the rooftops.</summary>
    public float floor = 12f;
    public float reload = 0.8f;
    public float shellSpeed = 70f;
    public float burstRadius = 6f;
    public int damage = 24;
    /// <summary>How far a burst may land from the aim point, each way.</summary>
    public float scatter = 3f;
    public Prefab? burst, flash;
    /// <summary>The shell's glow and smoke trail on its way up, so that the fire is seen coming.</summary>
    public Prefab? tracer;
    public AudioClip? shot;
    public AudioSource? voice;

    const int MaxShells = 8;
    readonly Vector3[] shellAt = new Vector3[MaxShells];
    readonly float[] shellDue = new float[MaxShells];
    int shells;
    float nextShot;
    GameObject? robot, helicopter;
    readonly List<GameObject> scratch = new();

    public int ShotsFired { get; private set; }
    public int Hits { get; private set; }

    /// <summary>The form the player shows now, or null while it is hidden or changing.</summary>
    GameObject? Shown()
    {
        if (GameManager.Instance.Jet)
        {
            if (helicopter is null || !helicopter) helicopter = EnemyTargeting.FindHelicopter();
            return helicopter is { activeInHierarchy: true } h ? h : null;
        }
        if (robot is null || !robot || !robot.activeInHierarchy) robot = EnemyTargeting.FindRobot(scratch);
        return robot;
    }

    protected override void Update()
    {
        float now = Time.time;
        for (int i = shells - 1; i >= 0; i--)
        {
            if (shellDue[i] > now) continue;
            Burst(shellAt[i]);
            shells--;
            shellAt[i] = shellAt[shells];
            shellDue[i] = shellDue[shells];
        }
        var target = Shown();
        if (target is null || GameManager.Instance.GameStatus is not null) return;
        var p = target.transform.position;
        var from = muzzle is not null ? muzzle.position : transform.position;
        float d = Vector3.Distance(from, p);
        if (p.Y < floor || d > range) return;
        Aim(p);
        if (now < nextShot || shells >= MaxShells) return;
        nextShot = now + reload;
        var at = p + CombatRandom.InBox(new Vector3(scatter, scatter, scatter));
        float flight = d / shellSpeed;
        shellAt[shells] = at;
        shellDue[shells] = now + flight;
        if (tracer is not null) WeaponSystem.Spawn(tracer, from, Quaternion.Identity, flight + 0.2f).GetComponent<FlakTracer>()?.Launch(from, at, flight);
        shells++;
        ShotsFired++;
        if (flash is not null && muzzle is not null) WeaponSystem.Spawn(flash, muzzle.position, muzzle.rotation, 0.3f);
        if (shot is not null && voice is not null) voice.PlayOneShot(shot);
    }

    void Aim(Vector3 p)
    {
        if (turret is not null)
        {
            var flat = new Vector3(p.X - turret.position.X, 0f, p.Z - turret.position.Z);
            if (flat.LengthSquared() > 1e-4f) turret.rotation = Mathx.LookRotation(flat);
        }
        if (barrels is not null)
        {
            var to = p - barrels.position;
            float up = MathF.Atan2(to.Y, MathF.Sqrt(to.X * to.X + to.Z * to.Z)) * Mathx.Rad2Deg;
            barrels.localRotation = Mathx.Euler(-Math.Clamp(up, 0f, 85f), 0f, 0f);
        }
    }

    void Burst(Vector3 at)
    {
        if (burst is not null) WeaponSystem.Spawn(burst, at, Quaternion.Identity, 2.5f);
        var target = Shown();
        if (target is null) return;
        float d = Vector3.Distance(target.transform.position, at);
        if (d > burstRadius) return;
        Hits++;
        DamageMessages.ApplyDamage(target, Math.Max(1, (int)MathF.Round(damage * (1f - 0.5f * d / burstRadius))));
    }
}

/// <summary>A flak shell's look on its way: it flies from the gun to where it will burst in the
/// shell's flight time. It touches nothing; the gun applies the burst.</summary>
public sealed class FlakTracer : Behaviour
{
    Vector3 from, to;
    float start, duration;

    public void Launch(Vector3 from, Vector3 to, float duration)
    {
        this.from = from;
        this.to = to;
        this.duration = duration;
        start = Time.time;
        transform.position = from;
        GetComponent<Engine.Rendering.TrailRenderer>()?.Clear();
    }

    protected override void Update()
    {
        float k = duration > 0f ? Mathx.Clamp01((Time.time - start) / duration) : 1f;
        transform.position = Vector3.Lerp(from, to, k);
    }
}
