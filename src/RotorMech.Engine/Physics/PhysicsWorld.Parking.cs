using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace RotorMech.Engine.Physics;

// A deactivated object's body is parked, not thrown away: its Jitter body loses its shapes (so
// nothing meets it, no ray hits it) and sleeps, and comes back when the object is activated again.
// A pool that recycles projectiles then costs nothing per reuse. A parked record counts as dead
// for every walk of the world until it returns.
internal sealed partial class PhysicsWorld
{
    readonly List<Collider> colliderScratch = new();

    internal void Park(Rigidbody rb)
    {
        var rec = rb.record!;
        foreach (var c in rec.colliders)
        {
            // Colliders still here (later on the same object) re-home or leave with their own switch.
            if (c.shape is not null) c.spare = c.shape;
            c.shape = null;
            c.owner = null;
            if (c.registered) pending.Add(c);
        }
        rec.colliders.Clear();
        var jb = rec.jb;
        RemoveShapes(jb);
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
        jb.SetActivationState(false);
        rec.dead = true;
        rec.shapesDirty = false;
        rec.teleported = false;
        rec.movedKinematic = false;
        rec.contLinear = rec.contAngular = Vector3.Zero;
        needsCompaction = true;
        orderDirty = true;
        listeningDirty = true;
        rb.record = null;
        rb.parkedRecord = rec;
        rb.ClearPending();
    }

    /// <summary>Brings a parked body back where its transform is now, with the velocity set on it
    /// while it was away (at rest otherwise). False if it was parked in another world.</summary>
    internal bool Unpark(Rigidbody rb, BodyRecord rec)
    {
        if (!rec.BelongsTo(this) || !rec.jb.IsValid) return false;
        if (needsCompaction)
        {
            // Its old entry must go before it joins again.
            needsCompaction = false;
            bodies.RemoveAll(static r => r.dead);
        }
        rec.dead = false;
        rb.record = rec;
        rb.world = this;
        rb.parkedRecord = null;
        var jb = rec.jb;
        var t = rb.transform;
        Quaternion rot = t.rotation;
        jb.Position = t.position + Vector3.Transform(rec.com, rot);
        jb.Orientation = rot;
        ApplySettings(rec, rb);
        bodies.Add(rec);
        orderDirty = true;
        listeningDirty = true;
        rec.teleported = true; // the rebuild places it and lets it take part in the next step
        MarkShapesDirty(rec);
        QueueChildColliders(rb);
        JitterWorkarounds.Wake(jb);
        TakesPart(rec);
        return true;
    }

    /// <summary>The switches of <paramref name="rb"/> onto its Jitter body, and the velocities
    /// stored while it had none.</summary>
    void ApplySettings(BodyRecord rec, Rigidbody rb)
    {
        var jb = rec.jb;
        jb.AffectedByGravity = false;
        jb.Friction = rb.friction;
        jb.AllowedMotion = Rigidbody.ToMotionAxes(rb.constraints);
        jb.EnableCcd = rb.collisionDetectionMode != CollisionDetectionMode.Discrete;
        ApplyDamping(rec);
        var motion = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (jb.MotionType != motion) jb.MotionType = motion;
        rb.TakeStoredVelocities(out var v, out var w);
        if (!rb.isKinematic)
        {
            jb.Velocity = v;
            jb.AngularVelocity = w;
        }
        else
        {
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
        }
        rb.ClearPending();
        rb.pending = false;
    }

    /// <summary>Colliders below the body that were static or rode a parent's body now ride this one.</summary>
    void QueueChildColliders(Rigidbody rb)
    {
        colliderScratch.Clear();
        rb.gameObject.CollectInChildren(colliderScratch, includeInactive: false);
        foreach (var c in colliderScratch)
            if (c.registered) pending.Add(c);
        colliderScratch.Clear();
    }

    /// <summary>One at a time: Jitter's ClearShapes builds a set of the shapes to drop on every call.</summary>
    static void RemoveShapes(RigidBody jb)
    {
        var shapes = jb.Shapes;
        for (int i = shapes.Count - 1; i >= 0; i--) jb.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
    }

    /// <summary>A static collider leaves the world: its Jitter body is kept for its return.</summary>
    void ParkStatic(Collider c, BodyRecord rec)
    {
        RemoveShapes(rec.jb);
        rec.colliders.Clear();
        rec.dead = true;
        rec.shapesDirty = false;
        needsCompaction = true;
        if (c.parkedStatic is { } older && older != rec) DiscardParked(older);
        c.parkedStatic = rec;
    }

    bool UnparkStatic(Collider c)
    {
        var rec = c.parkedStatic;
        if (rec is null) return false;
        c.parkedStatic = null;
        if (!rec.BelongsTo(this) || !rec.jb.IsValid) return false;
        if (needsCompaction)
        {
            needsCompaction = false;
            bodies.RemoveAll(static r => r.dead);
        }
        rec.dead = false;
        var t = c.transform;
        rec.jb.Position = t.position;
        rec.jb.Orientation = t.rotation;
        rec.colliders.Add(c);
        c.owner = rec;
        bodies.Add(rec);
        MarkShapesDirty(rec);
        return true;
    }

    /// <summary>The object of a parked body is destroyed: its Jitter body goes for good.</summary>
    internal void DiscardParked(BodyRecord rec)
    {
        Unwatch(rec);
        if (rec.jb.IsValid) world.Remove(rec.jb);
        needsCompaction = true;
    }

    /// <summary>The collider's last shape, if it is free and of the same geometry: rebuilding a
    /// body (or bringing a parked one back) then allocates nothing.</summary>
    static RigidBodyShape? Reusable(Collider c, in Primitive p, bool plain, Vector3 translation, Quaternion rotation)
    {
        var old = c.shape is { RigidBody: null } s ? s : c.spare is { RigidBody: null } s2 ? s2 : null;
        if (old is null) return null;
        if (plain)
        {
            return Same(old, p) ? old : null;
        }
        if (old is not ColliderTransformedShape ts || !Same(ts.OriginalShape, p)) return null;
        ts.Translation = translation;
        ts.Transformation = JMatrix.CreateFromQuaternion(Quaternion.Normalize(rotation));
        return ts;
    }

    static bool Same(RigidBodyShape s, in Primitive p) => p.kind switch
    {
        PrimitiveKind.Box => s is BoxShape b && (Vector3)b.Size == p.halfExtents * 2f,
        PrimitiveKind.Sphere => s is SphereShape sp && sp.Radius == p.radius,
        _ => s is CapsuleShape cs && cs.Radius == p.radius && cs.Length == p.halfLength * 2f,
    };
}
