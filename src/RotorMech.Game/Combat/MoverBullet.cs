using RotorMech.Engine;
using RotorMech.Engine.Physics;

namespace RotorMech.Game.Combat;

/// <summary>Flies a bullet straight along its forward direction, speeding up to <see cref="SpeedMax"/>,
/// and ends it after <see cref="Lifetime"/> seconds.</summary>
public class MoverBullet : WeaponBase
{
    public int Lifetime;
    public float Speed = 80f;
    public float SpeedMax = 80f;
    /// <summary>Acceleration, metres per second per second.</summary>
    public float SpeedMult = 1f;
    public float speedTemp;

    Rigidbody? body;
    bool started;

    protected override void Awake()
    {
        speedTemp = Speed;
        objectPool = GetComponent<ObjectPool>();
        body = GetComponent<Rigidbody>();
    }

    protected override void Start()
    {
        started = true;
        WeaponSystem.EndAfter(gameObject, objectPool, Lifetime);
    }

    // A pooled bullet handed out again starts over.
    protected override void OnEnable()
    {
        if (!started || objectPool is null || WeaponSystem.Pool is null) return;
        Speed = speedTemp;
        objectPool.SetDestroy(Lifetime);
    }

    protected override void FixedUpdate()
    {
        if (Resting) return;
        if (body is not null)
        {
            if (!RigidbodyProjectile) body.velocity = transform.forward * Speed;
            else if (body.velocity != System.Numerics.Vector3.Zero) transform.rotation = Mathx.LookRotation(body.velocity);
        }
        if (Speed < SpeedMax) Speed += SpeedMult * Time.fixedDeltaTime;
    }
}
