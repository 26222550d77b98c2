using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Physics;

namespace RotorMech.Game.Combat;

/// <summary>
/// Flies a missile: forward with a jitter of noise, turning toward its target, searching for one
/// in front when it is a seeker, and going off on its fuse half a second before its life ends.
/// </summary>
public class MoverMissile : WeaponBase
{
    /// <summary>Turn rate factor.</summary>
    public float Damping = 3f;
    public float Speed = 80f;
    public float SpeedMax = 80f;
    public float SpeedMult = 1f;
    public Vector3 Noise = new(20f, 20f, 20f);
    /// <summary>Minimum dot product between forward and the direction to a target to keep or take it.</summary>
    public float TargetLockDirection = 0.5f;
    public int DistanceLock = 70;
    /// <summary>Frames between target searches.</summary>
    public int DurationLock = 40;
    public bool Seeker;
    public float LifeTime = 5f;
    public bool locked;
    public int timetorock;
    public float timeCount;
    public float speedTemp;

    Rigidbody? body;
    Damage? damage;
    bool started;

    protected override void Awake()
    {
        speedTemp = Speed;
        objectPool = GetComponent<ObjectPool>();
        if (objectPool is not null) objectPool.LifeTime = LifeTime;
        body = GetComponent<Rigidbody>();
        damage = GetComponent<Damage>();
    }

    protected override void Start()
    {
        started = true;
        Begin();
    }

    protected override void OnEnable()
    {
        if (!started) return;
        Target = null;
        Begin();
    }

    void Begin()
    {
        Speed = speedTemp;
        timeCount = Time.time;
        WeaponSystem.EndAfter(gameObject, objectPool, LifeTime);
    }

    protected override void FixedUpdate()
    {
        if (Resting) return;
        if (body is not null)
            body.velocity = transform.forward * (Speed * Time.fixedDeltaTime) + CombatRandom.InBox(Noise);
        if (Speed < SpeedMax) Speed += SpeedMult * Time.fixedDeltaTime;
    }

    protected override void Update()
    {
        if (Resting) return;
        float now = Time.time;
        if (now >= timeCount + LifeTime - 0.5f && damage is not null && damage)
        {
            damage.Active();
            timeCount = now;
            if (!isActiveAndEnabled) return;
        }

        // A target taken off the map (a struck practice board, a pooled drone) is gone for homing too.
        if (Target != null && !Target!.activeInHierarchy) Target = null;
        if (Target != null)
        {
            var to = Target!.transform.position - transform.position;
            if (to.LengthSquared() > 1e-8f)
            {
                transform.rotation = Mathx.Slerp(transform.rotation, Mathx.LookRotation(to), Time.deltaTime * Damping);
                if (Vector3.Dot(Vector3.Normalize(to), transform.forward) < TargetLockDirection) Target = null;
            }
        }

        if (Seeker)
        {
            if (timetorock > DurationLock)
            {
                if (!locked && Target == null)
                {
                    var near = NearestInFront(transform, TargetTag, TargetLockDirection, DistanceLock, found);
                    if (near is not null) { Target = near; locked = true; }
                }
                timetorock = 0;
            }
            else timetorock++;
        }
        if (Target == null) locked = false;
    }
}
