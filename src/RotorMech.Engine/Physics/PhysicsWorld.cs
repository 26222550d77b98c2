using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace RotorMech.Engine.Physics;

/// <summary>
/// The physics of one host: a Jitter world, the mapping between our components and its bodies,
/// the step with forces and transform write-back, triggers, contacts and queries. Created when
/// the first collider or rigid body wakes.
/// </summary>
internal sealed partial class PhysicsWorld : IEngineSystem, IDisposable
{
    public const int Substeps = 2;

    internal readonly World world;
    internal Vector3 gravity = new(0f, -9.81f, 0f);
    internal bool queriesHitTriggers = true;
    /// <summary>Step on Jitter's worker threads. Results stay the same (deterministic solver).</summary>
    internal bool multiThreaded;

    readonly List<BodyRecord> bodies = new();
    readonly List<BodyRecord> movingByDepth = new();
    readonly List<BodyRecord> childRiders = new();      // bodies with colliders on child objects
    readonly List<BodyRecord> stepping = new();         // this step's awake, woken and moved bodies
    readonly List<BodyRecord> joining = new();          // woken or moved since the last step
    bool nested;                                        // a moving body rides under another
    readonly List<Collider> triggers = new();
    readonly List<Collider> pending = new();
    readonly List<Collider> pendingWork = new();
    readonly List<BodyRecord> dirtyBodies = new();
    internal readonly List<TransformWatch> dirtyWatches = new();
    readonly List<TransformWatch> watchWork = new();
    readonly List<Rigidbody> pendingBodies = new();
    readonly Dictionary<Transform, TransformWatch> watches = new();
    int nextRegId = 1;
    bool needsCompaction, orderDirty;
    float dampingDt;
    int stepCount;
    bool ridersDirty;

    public int Order => 100; // after other systems' fixed-step work (root motion sets velocities first)

    public PhysicsWorld()
    {
        world = new World
        {
            SubstepCount = Substeps,
            SolveMode = SolveMode.Deterministic,
            // Gravity is ours: it acts in the step it is switched on for, and on new bodies at once.
            Gravity = JVector.Zero,
        };
        world.BroadPhaseFilter = new PairFilter(this);
        JitterWorkarounds.Presize(world);
        treePairs = [TreePairs, TreePairs];
        world.DynamicTree.Filter = treePairs[0];
        rayPre = RayPre;
        rayPost = RayPost;
        rayPostAll = RayPostAll;
        sweepPre = SweepPre;
        sweepPost = SweepPost;
        Array.Fill(layerCollides, ~0);
    }

    internal static PhysicsWorld ForCurrent() => EngineContext.Current.GetService<PhysicsWorld>();

    /// <summary>Number of bodies in the world: rigid bodies and static colliders (tests and tools).</summary>
    internal int BodyCount
    {
        get
        {
            int n = 0;
            foreach (var r in bodies) if (!r.dead) n++;
            return n;
        }
    }

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (c.registered) return;
        c.world = this;
        c.registered = true;
        c.regId = nextRegId++;
        if (c.isTrigger) triggers.Add(c);
        pending.Add(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.registered) return;
        Detach(c);
        c.registered = false;
        if (c.isTrigger) triggers.Remove(c);
        ClearIgnores(c);
    }

    /// <summary>The collider changes kind (trigger or solid): it leaves its body and its pairs end.</summary>
    internal void Reattach(Collider c, bool freshPairs)
    {
        Detach(c);
        triggers.Remove(c);
        if (c.isTrigger) triggers.Add(c);
        if (freshPairs) c.regId = nextRegId++;
        pending.Add(c);
    }

    internal void Add(Rigidbody rb)
    {
        var t = rb.transform;
        var jb = world.CreateRigidBody();
        JitterWorkarounds.Presize(jb);
        var rec = new BodyRecord(this, jb, rb, t);
        rb.world = this;
        rb.record = rec;
        jb.Position = t.position;
        jb.Orientation = t.rotation;
        ApplySettings(rec, rb);
        bodies.Add(rec);
        orderDirty = true;
        listeningDirty = true;
        Watch(rec);
        MarkShapesDirty(rec);
        QueueChildColliders(rb);
    }

    void Detach(Collider c)
    {
        var o = c.owner;
        if (o is null) return;
        if (c.shape is not null && !o.dead && c.shape.RigidBody == o.jb)
            o.jb.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
        if (c.shape is not null) c.spare = c.shape;
        c.shape = null;
        c.owner = null;
        if (o.IsStatic) ParkStatic(c, o);
        else
        {
            o.colliders.Remove(c);
            MarkShapesDirty(o);
        }
    }

    void Watch(BodyRecord rec)
    {
        var t = rec.transform;
        if (!watches.TryGetValue(t, out var w))
        {
            w = new TransformWatch(this, t);
            watches[t] = w;
            t.changedByUser += w.handler;
        }
        w.records.Add(rec);
        rec.watch = w;
    }

    void Unwatch(BodyRecord rec)
    {
        var w = rec.watch;
        if (w is null) return;
        rec.watch = null;
        w.records.Remove(rec);
        if (w.records.Count > 0) return;
        w.transform.changedByUser -= w.handler;
        watches.Remove(w.transform);
    }

    internal void MarkShapesDirty(Collider c)
    {
        if (c.owner is not null) MarkShapesDirty(c.owner);
    }

    internal void MarkShapesDirty(BodyRecord rec)
    {
        listeningDirty = true; // its colliders may have changed
        if (rec.shapesDirty || rec.dead) return;
        rec.shapesDirty = true;
        dirtyBodies.Add(rec);
    }

    internal void MarkMassDirty(BodyRecord rec) => MarkShapesDirty(rec);

    internal void QueuePending(Rigidbody rb)
    {
        if (rb.pending) return;
        rb.pending = true;
        pendingBodies.Add(rb);
    }

    // ---- bringing the Jitter world up to date ----

    /// <summary>Applies structural changes and transform moves made by game code. Cheap when
    /// nothing changed; every query and every step calls it first.</summary>
    internal void Sync()
    {
        for (int guard = 0; guard < 8; guard++)
        {
            if (pending.Count == 0 && dirtyWatches.Count == 0 && dirtyBodies.Count == 0) return;
            ProcessPending();
            ProcessWatches();
            ProcessDirtyBodies();
        }
    }

    void ProcessPending()
    {
        if (pending.Count == 0) return;
        pendingWork.AddRange(pending);
        pending.Clear();
        foreach (var c in pendingWork)
        {
            if (!c.registered) continue;
            var target = c.FindBodyRecord();
            if (c.owner is not null)
            {
                if (c.owner == target || (target is null && c.owner.IsStatic)) continue;
                Detach(c);
            }
            if (target is not null)
            {
                target.colliders.Add(c);
                c.owner = target;
                MarkShapesDirty(target);
            }
            else if (!UnparkStatic(c))
            {
                var t = c.transform;
                var jb = world.CreateRigidBody();
                var rec = new BodyRecord(this, jb, null, t);
                jb.Position = t.position;
                jb.Orientation = t.rotation;
                jb.Friction = DefaultFriction;
                rec.colliders.Add(c);
                c.owner = rec;
                bodies.Add(rec);
                Watch(rec);
                MarkShapesDirty(rec);
            }
        }
        pendingWork.Clear();
    }

    void ProcessWatches()
    {
        if (dirtyWatches.Count == 0) return;
        watchWork.AddRange(dirtyWatches);
        dirtyWatches.Clear();
        foreach (var w in watchWork)
        {
            w.dirty = false;
            var t = w.transform;
            if (t.destroyed) continue;
            Vector3 pos = t.position;
            Quaternion rot = t.rotation;
            Vector3 scale = t.lossyScale;
            bool ancestryKnown = false;
            for (int i = 0; i < w.records.Count; i++)
            {
                var rec = w.records[i];
                if (rec.dead) continue;
                if (!rec.IsStatic && !ancestryKnown && !orderDirty)
                {
                    // Reparented (or an ancestor was): the order of write-backs must follow.
                    ancestryKnown = true;
                    var (depth, rides) = Ancestry(t);
                    if (depth != rec.depth || rides != rec.ridesBody) orderDirty = true;
                }
                if (rec.IsStatic)
                {
                    var c = rec.colliders[0];
                    if (c.FindBodyRecord() is not null) { pending.Add(c); continue; } // now under a rigid body
                }
                if (scale != rec.scale) MarkShapesDirty(rec);
                if (rec.shapesDirty) { rec.teleported = true; continue; } // the rebuild places it
                // A teleport: the body keeps its velocity.
                rec.jb.Position = pos + Vector3.Transform(rec.com, rot);
                rec.jb.Orientation = rot;
                if (!rec.IsStatic) TakesPart(rec); // Jitter wakes it; it gets its gravity this step
            }
        }
        watchWork.Clear();
    }

    void ProcessDirtyBodies()
    {
        if (dirtyBodies.Count == 0) return;
        for (int i = 0; i < dirtyBodies.Count; i++)
        {
            var rec = dirtyBodies[i];
            if (rec.dead || !rec.shapesDirty) continue;
            Build(rec);
        }
        dirtyBodies.Clear();
    }

    internal const float DefaultFriction = 0.6f;

    /// <summary>Rebuilds a body's shapes, centre of mass and inertia from its colliders.</summary>
    void Build(BodyRecord rec)
    {
        rec.shapesDirty = false;
        bool teleported = rec.teleported;
        rec.teleported = false;
        var jb = rec.jb;
        RemoveShapes(jb);
        var t = rec.transform;
        Vector3 pos = t.position;
        Quaternion rot = t.rotation;
        Quaternion inv = Quaternion.Conjugate(rot);
        rec.scale = t.lossyScale;
        bool hadChildColliders = rec.hasChildColliders;
        rec.hasChildColliders = false;

        if (rec.IsStatic)
        {
            var c = rec.colliders[0];
            c.Describe(rec.scale, out var p);
            jb.Position = pos;
            jb.Orientation = rot;
            c.shape = CreateShape(c, p, p.offset, p.rotation, forceTransformed: false);
            jb.AddShape(c.shape, MassInertiaUpdateMode.Preserve);
            jb.MotionType = MotionType.Static;
            rec.built = true;
            return;
        }

        // Each collider's primitive and pose in the body's frame, and the solid volume's centre.
        Vector3 weighted = Vector3.Zero;
        float volume = 0f;
        foreach (var c in rec.colliders)
        {
            var ct = c.transform;
            bool child = ct != t;
            Vector3 relPos = Vector3.Zero;
            Quaternion relRot = Quaternion.Identity;
            Vector3 cs = rec.scale;
            if (child)
            {
                rec.hasChildColliders = true;
                relPos = Vector3.Transform(ct.position - pos, inv);
                relRot = Quaternion.Normalize(inv * ct.rotation);
                cs = ct.lossyScale;
            }
            c.relPos = relPos;
            c.relRot = relRot;
            c.relScale = cs;
            c.Describe(cs, out c.prim);
            c.shapePos = relPos + Vector3.Transform(c.prim.offset, relRot);
            c.shapeRot = relRot * c.prim.rotation;
            if (!c.isTrigger)
            {
                float v = c.prim.Volume;
                weighted += c.shapePos * v;
                volume += v;
            }
        }
        var rb = rec.rb!;
        Vector3 com = rb.comOverride ?? (volume > 0f ? weighted / volume : Vector3.Zero);

        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        float unitMass = 0f;
        foreach (var c in rec.colliders)
        {
            bool child = c.transform != t;
            c.shape = CreateShape(c, c.prim, c.shapePos - com, c.shapeRot, forceTransformed: child);
            jb.AddShape(c.shape, MassInertiaUpdateMode.Preserve);
            if (c.isTrigger) continue;
            c.shape.CalculateMassInertia(out var ci, out _, out float cm);
            inertia = JSymmetricMatrix.Add(in inertia, in ci);
            unitMass += cm;
        }
        var unitCube = JSymmetricMatrix.Identity;
        unitCube = JSymmetricMatrix.Multiply(in unitCube, rb.mass / 6f);
        if (unitMass > 0f) inertia = JSymmetricMatrix.Multiply(in inertia, rb.mass / unitMass);
        if (!(unitMass > 0f) || !(inertia.Determinant() > 0f)) inertia = unitCube;
        jb.SetMassInertia(in inertia, rb.mass, false);

        if (!rec.built || com != rec.com || teleported)
        {
            jb.Position = pos + Vector3.Transform(com, rot);
            jb.Orientation = rot;
            if (teleported) TakesPart(rec);
        }
        rec.com = com;
        rec.built = true;
        if (rec.hasChildColliders != hadChildColliders) ridersDirty = true;
    }

    static RigidBodyShape CreateShape(Collider c, in Primitive p, Vector3 translation, Quaternion rotation, bool forceTransformed)
    {
        bool plain = !forceTransformed && translation.LengthSquared() < 1e-12f && MathF.Abs(rotation.W) > 1f - 1e-7f;
        if (Reusable(c, p, plain, translation, rotation) is { } again) return again;
        if (plain)
        {
            return p.kind switch
            {
                PrimitiveKind.Box => new ColliderBoxShape(c, p.halfExtents * 2f),
                PrimitiveKind.Sphere => new ColliderSphereShape(c, p.radius),
                _ => new ColliderCapsuleShape(c, p.radius, p.halfLength * 2f),
            };
        }
        RigidBodyShape inner = p.kind switch
        {
            PrimitiveKind.Box => new BoxShape(p.halfExtents * 2f),
            PrimitiveKind.Sphere => new SphereShape(p.radius),
            _ => new CapsuleShape(p.radius, p.halfLength * 2f),
        };
        return new ColliderTransformedShape(c, inner, translation, JMatrix.CreateFromQuaternion(Quaternion.Normalize(rotation)));
    }

    internal void ApplyDamping(BodyRecord rec)
    {
        var rb = rec.rb!;
        float dt = EngineContext.CurrentOrNull?.Time.fixedDeltaTime ?? 0.02f;
        rec.jb.Damping = (Loss(rb.drag, dt), Loss(rb.angularDrag, dt));
    }

    // Velocity divided by (1 + drag × Δt) per step: the fraction lost is drag·Δt / (1 + drag·Δt).
    static float Loss(float drag, float dt) => drag * dt / (1f + drag * dt);

    internal void ApplyMotionType(BodyRecord rec)
    {
        var rb = rec.rb!;
        var jb = rec.jb;
        jb.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
        rb.ClearPending();
        if (!rb.isKinematic) MarkMassDirty(rec);
        rec.Wake();
    }

    static readonly Comparison<BodyRecord> ByDepth = static (x, y) => x.depth != y.depth ? x.depth.CompareTo(y.depth) : x.serial.CompareTo(y.serial);

    void Compact()
    {
        if (needsCompaction)
        {
            needsCompaction = false;
            bodies.RemoveAll(static r => r.dead);
        }
        if (orderDirty)
        {
            orderDirty = false;
            movingByDepth.Clear();
            nested = false;
            foreach (var r in bodies)
            {
                if (r.IsStatic || r.dead) continue;
                (r.depth, r.ridesBody) = Ancestry(r.transform);
                nested |= r.ridesBody;
                movingByDepth.Add(r);
            }
            // Parents are written before their children; creation order within a depth.
            movingByDepth.Sort(ByDepth);
            ridersDirty = true;
        }
        if (ridersDirty)
        {
            ridersDirty = false;
            childRiders.Clear();
            foreach (var r in movingByDepth)
                if (r.hasChildColliders) childRiders.Add(r);
        }
    }

    /// <summary>How deep a transform sits, and whether a moving body is among its ancestors.</summary>
    (int depth, bool ridesBody) Ancestry(Transform t)
    {
        int d = 0;
        bool rides = false;
        for (var p = t.parent; p is not null; p = p.parent)
        {
            d++;
            if (!rides && watches.TryGetValue(p, out var w) && w.records.Exists(static o => !o.IsStatic && !o.dead)) rides = true;
        }
        return (d, rides);
    }

    /// <summary>The body takes part in the coming step although Jitter may not count it awake yet.</summary>
    internal void TakesPart(BodyRecord rec)
    {
        int next = stepCount + 1;
        if (rec.stepStamp == next || rec.IsStatic) return;
        rec.stepStamp = next;
        joining.Add(rec);
    }

    /// <summary>The old scene's bodies leave the lists at once: a frozen or menu scene may not step
    /// for a long time, and until then their records would keep the whole old scene reachable.</summary>
    public void SceneUnloaded()
    {
        Sync();
        Compact();
        stepping.Clear();
        joining.RemoveAll(static r => r.dead);
        listening.Clear();
        listeningDirty = true;
        DropUnheardPairs();
    }

    // ---- the step ----

    public void FixedStep(float dt)
    {
        Sync();
        Compact();
        if (dt != dampingDt)
        {
            dampingDt = dt;
            foreach (var r in movingByDepth) ApplyDamping(r);
        }
        // Again only if a child collider moved: the passes are cheap, but not free over many bodies.
        if (PollChildColliders())
        {
            Sync();
            Compact();
        }

        RefreshTreePairs();
        PreStep(dt);
        world.Step(dt, multiThreaded);
        stepCount++;
        PostStep();
        ReportContacts();
        Sync();
    }

    /// <summary>True when a child collider's move left work for <see cref="Sync"/>.</summary>
    bool PollChildColliders()
    {
        bool changed = false;
        var list = childRiders;
        for (int i = 0; i < list.Count; i++)
        {
            var rec = list[i];
            if (!rec.hasChildColliders || rec.dead || rec.shapesDirty) continue;
            var t = rec.transform;
            Vector3 pos = t.position;
            Quaternion inv = Quaternion.Conjugate(t.rotation);
            foreach (var c in rec.colliders)
            {
                var ct = c.transform;
                if (ct == t) continue;
                if (!RidesBody(c, rec)) { pending.Add(c); changed = true; continue; }
                var relPos = Vector3.Transform(ct.position - pos, inv);
                var relRot = inv * ct.rotation;
                var scale = ct.lossyScale;
                if (Vector3.DistanceSquared(relPos, c.relPos) < 1e-10f && MathF.Abs(Quaternion.Dot(relRot, c.relRot)) > 1f - 1e-9f && scale == c.relScale)
                    continue;
                if (c.isTrigger && c.shape is ColliderTransformedShape ts)
                {
                    // A turning rotor or a growing sensor: only its own shape changes. The body's
                    // mass, its other shapes and their contacts stay as they are; rebuilding the
                    // whole body every step would drop its ground contact each time.
                    c.relPos = relPos;
                    c.relRot = relRot;
                    if (scale != c.relScale)
                    {
                        c.relScale = scale;
                        c.Describe(scale, out c.prim);
                        c.shapePos = relPos + Vector3.Transform(c.prim.offset, relRot);
                        c.shapeRot = relRot * c.prim.rotation;
                        var fresh = CreateShape(c, c.prim, c.shapePos - rec.com, c.shapeRot, forceTransformed: true);
                        rec.jb.RemoveShape(ts, MassInertiaUpdateMode.Preserve);
                        rec.jb.AddShape(fresh, MassInertiaUpdateMode.Preserve);
                        c.shape = fresh;
                        continue;
                    }
                    var sp = relPos + Vector3.Transform(c.prim.offset, relRot) - rec.com;
                    ts.Translation = sp;
                    ts.Transformation = JMatrix.CreateFromQuaternion(Quaternion.Normalize(relRot * c.prim.rotation));
                    continue;
                }
                MarkShapesDirty(rec);
                changed = true;
                break;
            }
        }
        return changed;
    }

    static bool RidesBody(Collider c, BodyRecord rec)
    {
        for (var t = c.transform; t is not null; t = t.parent)
        {
            if (t == rec.transform) return true;
            foreach (var comp in t.gameObject.components)
                if (comp is Rigidbody other && other.record is not null) return false;
        }
        return false;
    }

    // Jitter gives a contact the larger friction of its two bodies; a body that asks for less
    // (a character moved by setting its velocity) gets it on every contact it has.
    static void LowerContactFriction(BodyRecord rec)
    {
        float mu = rec.rb!.friction;
        foreach (var arb in rec.jb.Contacts)
        {
            ref var cd = ref arb.Handle.Data;
            if (cd.Friction > mu) cd.Friction = mu;
        }
    }

    void PreStep(float dt)
    {
        float sub = dt / Substeps;
        for (int i = 0; i < pendingBodies.Count; i++)
        {
            var rb = pendingBodies[i];
            rb.pending = false;
            var rec = rb.record;
            if (rec is null || rec.dead) { rb.ClearPending(); continue; }
            ApplyPending(rec, rb, dt);
        }
        pendingBodies.Clear();

        // Who takes part: Jitter's awake bodies, then those woken or moved since the last step.
        int next = stepCount + 1;
        stepping.Clear();
        foreach (var jb in world.RigidBodies.Active)
        {
            if (jb.Tag is not BodyRecord rec || rec.IsStatic || rec.dead || rec.stepStamp == next) continue;
            rec.stepStamp = next;
            stepping.Add(rec);
        }
        foreach (var rec in joining)
            if (!rec.dead) stepping.Add(rec);
        joining.Clear();

        JVector g = gravity * sub;
        for (int i = 0; i < stepping.Count; i++)
        {
            var rec = stepping[i];
            var jb = rec.jb;
            rec.preStepVelocity = jb.Velocity;
            var rb = rec.rb!;
            if (rb.isKinematic) continue;
            if (rb.friction < DefaultFriction) LowerContactFriction(rec);
            ref var d = ref jb.Data;
            JVector dv = rb.useGravity ? g : JVector.Zero;
            if (rec.contLinear != Vector3.Zero || rec.contAngular != Vector3.Zero)
            {
                dv += (JVector)(rec.contLinear * sub);
                d.DeltaAngularVelocity = rec.contAngular * sub;
                rec.contLinear = rec.contAngular = Vector3.Zero;
            }
            else d.DeltaAngularVelocity = JVector.Zero;
            d.DeltaVelocity = dv;
        }
    }

    void ApplyPending(BodyRecord rec, Rigidbody rb, float dt)
    {
        var jb = rec.jb;
        if (rb.isKinematic)
        {
            // Kinematic moves travel through the step, so that what is in the way gets pushed.
            Quaternion cur = jb.Orientation;
            Quaternion target = rb.hasMoveRotation ? rb.moveRotation : cur;
            if (rb.hasMovePosition)
            {
                Vector3 to = rb.movePosition + Vector3.Transform(rec.com, target);
                jb.Velocity = (to - (Vector3)jb.Position) / dt;
                rec.movedKinematic = true;
                TakesPart(rec);
            }
            if (rb.hasMoveRotation)
            {
                var delta = Quaternion.Normalize(target * Quaternion.Conjugate(cur));
                if (delta.W < 0f) delta = Quaternion.Negate(delta);
                float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                var axis = new Vector3(delta.X, delta.Y, delta.Z);
                float len = axis.Length();
                jb.AngularVelocity = len > 1e-7f ? axis / len * (angle / dt) : JVector.Zero;
                rec.movedKinematic = true;
                TakesPart(rec);
            }
            rb.ClearPending();
            return;
        }
        bool wake = false;
        if (rb.hasMoveRotation)
        {
            // Placed, not swept: keeps the contacts it has (a turning robot stays on the ground).
            jb.Data.Orientation = rb.moveRotation;
            wake = true;
        }
        if (rb.hasMovePosition)
        {
            jb.Position = rb.movePosition + Vector3.Transform(rec.com, jb.Orientation);
            wake = true;
        }
        if (rb.instLinear != Vector3.Zero) { jb.Velocity += (JVector)rb.instLinear; wake = true; }
        if (rb.instAngular != Vector3.Zero) { jb.AngularVelocity += (JVector)rb.instAngular; wake = true; }
        if (rb.contLinear != Vector3.Zero || rb.contAngular != Vector3.Zero)
        {
            rec.contLinear += rb.contLinear;
            rec.contAngular += rb.contAngular;
            wake = true;
        }
        if (wake) rec.Wake();
        rb.ClearPending();
    }

    /// <summary>Writes the poses of the bodies that moved back to their transforms.</summary>
    void PostStep()
    {
        Transform.suppressChangeNotify = true;
        try
        {
            int now = stepCount;
            if (nested)
            {
                // Parents first, so that a child's write is not moved again by its parent's. A
                // body that did not move itself (at rest, or kinematic and not moved) rides along
                // with whatever its parents did: the body follows the transform instead.
                foreach (var rec in movingByDepth)
                {
                    if (rec.dead) continue;
                    bool restingKinematic = rec.rb!.isKinematic && !rec.movedKinematic;
                    if (!restingKinematic && (rec.stepStamp == now || rec.jb.IsActive)) WriteBack(rec);
                    else FollowTransform(rec);
                }
                return;
            }
            foreach (var rec in stepping)
                if (!rec.dead) WriteBack(rec);
            foreach (var jb in world.RigidBodies.Active) // woken during the step by a contact
                if (jb.Tag is BodyRecord { IsStatic: false, dead: false } rec && rec.stepStamp != now)
                {
                    rec.stepStamp = now;
                    WriteBack(rec);
                }
        }
        finally { Transform.suppressChangeNotify = false; }
    }

    /// <summary>Puts the body where its transform now is, if a parent's write carried it away.</summary>
    static void FollowTransform(BodyRecord rec)
    {
        var jb = rec.jb;
        var t = rec.transform;
        Quaternion q = t.rotation;
        Vector3 p = t.position + Vector3.Transform(rec.com, q);
        if (Vector3.DistanceSquared(p, jb.Position) < 1e-10f && MathF.Abs(Quaternion.Dot(q, jb.Orientation)) > 1f - 1e-9f) return;
        jb.Position = p;
        jb.Orientation = q;
    }

    static void WriteBack(BodyRecord rec)
    {
        var jb = rec.jb;
        if (rec.movedKinematic)
        {
            rec.movedKinematic = false;
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
        }
        Quaternion q = jb.Orientation;
        Vector3 p = jb.Position;
        if (rec.com != Vector3.Zero) p -= Vector3.Transform(rec.com, q);
        var t = rec.transform;
        t.position = p;
        t.rotation = q;
    }

    public void Dispose()
    {
        foreach (var w in watches.Values) w.transform.changedByUser -= w.handler;
        watches.Clear();
        world.Dispose();
    }
}
