using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Rendering;

namespace RotorMech.Game.Combat;

/// <summary>
/// The pool entry of a recyclable object: while it rests it is deactivated and kept, ready to be
/// handed out again for the same template with its pose, velocities, line, trail and particles reset.
/// </summary>
public class ObjectPool : Behaviour
{
    /// <summary>In use; false while resting in the pool.</summary>
    public bool Active;
    /// <summary>The template this object was made from: the key for reuse.</summary>
    public Prefab? Prefab;
    /// <summary>Time in use before returning to rest; 0 or less waits for other code to return it.</summary>
    public float LifeTime;
    public Vector3 positionTemp;
    public Quaternion rotationTemp = Quaternion.Identity;
    public Vector3 scaleTemp = Vector3.One;
    public Rigidbody? rigidBody;
    public LineRenderer? lineRenderer;
    public TrailRenderer? trailRenderer;
    public float trailTemp;

    /// <summary>The local scale the template builds; what a reused object gets back.</summary>
    internal Vector3 templateScale = Vector3.One;
    /// <summary>Game time at which the entry goes back to rest; negative when none is pending.
    /// A field rather than a delayed call, so that reuse allocates nothing.</summary>
    float restAt = -1f;

    protected override void Awake()
    {
        scaleTemp = templateScale = transform.localScale;
        positionTemp = transform.position;
        rotationTemp = transform.rotation;
        rigidBody = GetComponent<Rigidbody>();
        lineRenderer = GetComponent<LineRenderer>();
        trailRenderer = GetComponent<TrailRenderer>();
        if (trailRenderer is not null) trailTemp = trailRenderer.time;
    }

    protected override void OnEnable()
    {
        if (LifeTime > 0f) SetDestroy(LifeTime);
    }

    // Deactivation cancels a pending return, as it does every timer of the object.
    protected override void OnDisable() => restAt = -1f;

    protected override void Update()
    {
        if (restAt >= 0f && Time.time >= restAt) OnDestroyed();
    }

    /// <summary>Puts this entry into use at a pose, for <paramref name="lifeTime"/> seconds (−1 keeps <see cref="LifeTime"/>).</summary>
    public virtual void OnSpawn(Vector3 position, Vector3 scale, Quaternion rotation, Prefab prefab, float lifeTime)
    {
        if (lifeTime != -1f) LifeTime = lifeTime;
        if (GetComponent<Renderer>() is { } r) r.enabled = true;
        Prefab = prefab;
        transform.SetPositionAndRotation(position, rotation);
        transform.localScale = scale;
        positionTemp = position;
        rotationTemp = rotation;
        scaleTemp = scale;
        ZeroVelocities();
        ResetLine(position);
        if (GetComponent<ParticleSystem>() is { } ps) { ps.Clear(); ps.Play(); }
        if (trailRenderer is not null) trailRenderer.time = trailTemp;
        Active = true;
        // A resting entry's return was cancelled when it was deactivated; its own components may
        // set a new one as they are enabled again, which a lifetime given here replaces.
        gameObject.SetActive(true);
        if (LifeTime <= 0f) TrailReset();
        else SetDestroy(LifeTime);
    }

    /// <summary>A reused trail must not draw a streak from where it rested to where it starts.</summary>
    void TrailReset()
    {
        if (trailRenderer is null) return;
        trailRenderer.Clear();
        trailRenderer.time = trailTemp;
    }

    /// <summary>Returns the object to rest at once.</summary>
    public virtual void OnDestroyed()
    {
        if (GetComponent<Renderer>() is { } r) r.enabled = false;
        transform.localScale = scaleTemp;
        transform.SetPositionAndRotation(positionTemp, rotationTemp);
        ZeroVelocities();
        ResetLine(positionTemp);
        GetComponent<ParticleSystem>()?.Stop(true, true);
        if (trailRenderer is not null) trailRenderer.time = 0f;
        restAt = -1f;
        gameObject.SetActive(false);
        Active = false;
    }

    public void Destroying() => OnDestroyed();

    /// <summary>Returns the object to rest after <paramref name="time"/> seconds.</summary>
    public void SetDestroy(float time) => restAt = Time.time + MathF.Max(0f, time);

    public void Destroying(float time) => SetDestroy(time);

    void ZeroVelocities()
    {
        if (rigidBody is null || !rigidBody || rigidBody.isKinematic) return;
        rigidBody.velocity = Vector3.Zero;
        rigidBody.angularVelocity = Vector3.Zero;
    }

    void ResetLine(Vector3 at)
    {
        if (lineRenderer is null || lineRenderer.positionCount < 2) return;
        lineRenderer.SetPosition(0, at);
        lineRenderer.SetPosition(1, at);
    }
}

/// <summary>A part of a pooled object with something to make before its first hand-out, which
/// comes mid-fight. Called on spares while they sleep: it must make, not play, push or wake.</summary>
public interface IPoolWarm
{
    void Warm();
}

/// <summary>
/// Hands out objects made from templates, reusing a resting one of the same template before making
/// a new one. Entries are kept for the life of the scene.
/// </summary>
public class ObjectPoolManager : Behaviour
{
    /// <summary>Every entry made, in the order made.</summary>
    public List<ObjectPool> usedObject = new();

    protected override void Start() => usedObject ??= new List<ObjectPool>();

    protected override void OnDestroy() => WeaponSystem.Forget(this);

    /// <summary>An object from <paramref name="obj"/>, for the entry's own lifetime.</summary>
    public GameObject Instantiate(Prefab obj, Vector3 position, Quaternion rotation) => Instantiate(obj, position, rotation, -1f);

    public GameObject Instantiate(Prefab obj, Vector3 position, Quaternion rotation, float lifeTime)
    {
        int inUse = 0;
        for (int i = 0; i < usedObject.Count; i++)
        {
            var entry = usedObject[i];
            // An entry destroyed with what it rode on is forgotten, not kept for ever.
            if (!entry) { usedObject.RemoveAt(i--); continue; }
            if (entry.Prefab != obj) continue;
            if (entry.Active) { inUse++; continue; }
            entry.OnSpawn(position, entry.templateScale, rotation, obj, lifeTime);
            return entry.gameObject;
        }
        // Made where it is wanted, so that nothing is seen or struck at the origin for a frame.
        var go = EngineObject.Instantiate(obj, position, rotation);
        var made = go.GetComponent<ObjectPool>();
        if (made is null)
        {
            if (lifeTime > 0f) Destroy(go, lifeTime);
            return go;
        }
        made.OnSpawn(position, go.transform.localScale, rotation, obj, lifeTime);
        usedObject.Add(made);
        if (inUse + 1 >= SpareThreshold) MakeSpares(obj, (inUse + 1) / 4);
        return go;
    }

    /// <summary>A template with this many entries in use grows by a quarter more at once.</summary>
    public const int SpareThreshold = 32;

    Transform? sparesHolder;
    readonly List<ParticleSystem> reserving = new();
    readonly List<IPoolWarm> warming = new();

    // A busy fight's peaks keep topping the last one by a shot or two: growing one entry at a time,
    // the pool would go on building copies mid-fight long after it has all but reached its size.
    // Spares are built asleep, so nothing of theirs (a blast, a sound, a body) happens until used.
    void MakeSpares(Prefab obj, int count)
    {
        if (sparesHolder is null || !sparesHolder)
        {
            var holder = new GameObject("Pool spares", transform);
            holder.SetActive(false);
            sparesHolder = holder.transform;
        }
        for (int i = 0; i < count; i++)
        {
            var go = EngineObject.Instantiate(obj, sparesHolder);
            go.SetActive(false);
            go.transform.SetParent(null, false);
            // What its first hand-out would make, made now: that comes at a new peak of the fight.
            go.GetComponentsInChildren(reserving, includeInactive: true);
            foreach (var ps in reserving) ps.Reserve();
            reserving.Clear();
            go.GetComponentsInChildren(warming, includeInactive: true);
            foreach (var w in warming) w.Warm();
            warming.Clear();
            var spare = go.GetComponent<ObjectPool>()!;
            spare.Prefab = obj;
            spare.templateScale = go.transform.localScale;
            usedObject.Add(spare);
        }
    }
}
