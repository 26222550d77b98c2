using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace RotorMech.Engine.Physics;

/// <summary>One Jitter body: a rigid body with the colliders that move with it, or one static collider.</summary>
internal sealed class BodyRecord
{
    public readonly RigidBody jb;
    public readonly Rigidbody? rb;
    public readonly Transform transform;
    public readonly List<Collider> colliders = new(1);
    public TransformWatch? watch;
    public Vector3 com;                 // centre of mass in the transform's unscaled frame
    public Vector3 scale;               // lossy scale the shapes were built for
    public bool shapesDirty, dead, built, hasChildColliders;
    public bool teleported;             // game code moved the transform while a rebuild was due
    public int stepStamp;               // the step this body takes part in (awake, woken or moved)
    public bool movedKinematic;
    public Vector3 contLinear, contAngular;
    public Vector3 preStepVelocity;
    public int depth;                   // transforms above it
    public bool ridesBody;              // one of them carries a moving body
    public readonly long serial = Interlocked.Increment(ref serials);
    static long serials;

    readonly PhysicsWorld world;

    public BodyRecord(PhysicsWorld world, RigidBody jb, Rigidbody? rb, Transform transform)
    {
        this.world = world;
        this.jb = jb;
        this.rb = rb;
        this.transform = transform;
        jb.Tag = this;
    }

    public bool IsStatic => rb is null;
    public bool BelongsTo(PhysicsWorld w) => world == w;

    /// <summary>Awake from the coming step on, gravity included.</summary>
    public void Wake()
    {
        JitterWorkarounds.Wake(jb);
        world.TakesPart(this);
    }
}

/// <summary>Notices changes that game code makes to a transform the physics follows.</summary>
internal sealed class TransformWatch
{
    readonly PhysicsWorld world;
    public readonly Transform transform;
    public readonly Action<Transform> handler;
    public readonly List<BodyRecord> records = new(1);
    public bool dirty;

    public TransformWatch(PhysicsWorld world, Transform transform)
    {
        this.world = world;
        this.transform = transform;
        handler = OnChanged;
    }

    void OnChanged(Transform _)
    {
        if (dirty) return;
        dirty = true;
        world.dirtyWatches.Add(this);
    }
}
