using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace RotorMech.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons over the next step: Δv = F / m × Δt.</summary>
    Force,
    /// <summary>A continuous acceleration over the next step, whatever the mass: Δv = a × Δt.</summary>
    Acceleration,
    /// <summary>An instantaneous impulse: Δv = J / m.</summary>
    Impulse,
    /// <summary>An instantaneous velocity change, whatever the mass: Δv = v.</summary>
    VelocityChange,
}

/// <summary>Motion a body is not allowed, about or along the world axes.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2, FreezePositionY = 4, FreezePositionZ = 8,
    FreezeRotationX = 16, FreezeRotationY = 32, FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum CollisionDetectionMode
{
    Discrete,
    /// <summary>Swept contacts, so that fast bodies do not pass through thin walls.</summary>
    Continuous,
}

/// <summary>
/// Puts its object under physics. The colliders of the object and of its children (down to any
/// child with a rigid body of its own) move with it; its centre of mass is theirs unless set.
/// The body's pose and the transform follow each other: the step writes the transform, and
/// setting the transform moves the body (a teleport that keeps the velocity). Forces, impulses
/// and moves take effect in the next physics step.
/// </summary>
public sealed class Rigidbody : Component
{
    float massValue = 1f;
    float dragValue;
    float angularDragValue = 0.05f;
    bool gravityValue = true;
    bool kinematicValue;
    RigidbodyConstraints constraintsValue;
    CollisionDetectionMode detectionValue;
    internal Vector3? comOverride;

    internal PhysicsWorld? world;
    internal BodyRecord? record;
    internal BodyRecord? parkedRecord;      // kept while the object is inactive

    // Changes waiting for the next step. Continuous parts spread over the step's substeps.
    internal bool pending;
    internal Vector3 contLinear, instLinear, contAngular, instAngular;
    internal bool hasMovePosition, hasMoveRotation;
    internal Vector3 movePosition;
    internal Quaternion moveRotation = Quaternion.Identity;

    // Velocities while the object is out of the world, applied when it comes back.
    Vector3 storedVelocity, storedAngularVelocity;

    // ---- lifecycle ----

    internal override void AfterAdded()
    {
        if (gameObject.activeInHierarchy) Enter();
    }

    internal override void OnObjectActivated() => Enter();
    internal override void OnObjectDeactivated() => Leave();

    void Enter()
    {
        if (record is not null || destroyed) return;
        foreach (var c in gameObject.components)
            if (c is Rigidbody other && other != this && other.record is not null)
            {
                Log.Error($"{gameObject.name} already has a rigid body; the second one is ignored");
                return;
            }
        var w = PhysicsWorld.ForCurrent();
        if (parkedRecord is { } parked)
        {
            if (w.Unpark(this, parked)) return;
            parkedRecord = null;
        }
        w.Add(this);
    }

    // An inactive object's body is parked: it comes back at the transform's pose of that moment,
    // at rest unless a velocity was set while it was away.
    void Leave()
    {
        if (record is null) return;
        world!.Park(this);
        storedVelocity = Vector3.Zero;
        storedAngularVelocity = Vector3.Zero;
    }

    internal override void RunDestroy()
    {
        if (parkedRecord is not { } parked) return;
        parkedRecord = null;
        world?.DiscardParked(parked);
    }

    internal void TakeStoredVelocities(out Vector3 v, out Vector3 w)
    {
        v = storedVelocity;
        w = storedAngularVelocity;
        storedVelocity = storedAngularVelocity = Vector3.Zero;
    }

    RigidBody? Body
    {
        get
        {
            if (record is null) return null;
            world!.Sync();
            return record?.jb;
        }
    }

    // ---- settings ----

    /// <summary>Kilograms; the inertia follows the colliders' shapes scaled to this mass.</summary>
    public float mass
    {
        get => massValue;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) { Log.Warning($"{gameObject.name}: mass {value} refused, keeping {massValue}"); return; }
            massValue = value;
            if (record is not null) world!.MarkMassDirty(record);
        }
    }

    /// <summary>Linear drag: each step the velocity is divided by 1 + drag × Δt.</summary>
    public float drag
    {
        get => dragValue;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { Log.Warning($"{gameObject.name}: drag {value} refused, keeping {dragValue}"); return; }
            dragValue = value;
            if (record is not null) world!.ApplyDamping(record);
        }
    }

    /// <summary>Angular drag: each step the angular velocity is divided by 1 + angularDrag × Δt.</summary>
    public float angularDrag
    {
        get => angularDragValue;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { Log.Warning($"{gameObject.name}: angular drag {value} refused, keeping {angularDragValue}"); return; }
            angularDragValue = value;
            if (record is not null) world!.ApplyDamping(record);
        }
    }

    /// <summary>Friction of the body's surfaces, 0 or more: 0 slides freely. A character moved by
    /// setting its velocity wants 0, or every step's contact with the ground slows it.</summary>
    public float friction
    {
        get => frictionValue;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { Log.Warning($"{gameObject.name}: friction {value} refused, keeping {frictionValue}"); return; }
            frictionValue = value;
            if (record is not null) record.jb.Friction = value;
        }
    }
    float frictionValue = PhysicsWorld.DefaultFriction;

    /// <summary>Whether the world's gravity pulls this body, from the next step on.</summary>
    public bool useGravity
    {
        get => gravityValue;
        set
        {
            if (gravityValue == value) return;
            gravityValue = value;
            record?.Wake(); // a body asleep in mid-air must fall
        }
    }

    /// <summary>A kinematic body is moved only by <see cref="MovePosition"/>, <see cref="MoveRotation"/>
    /// and its transform; it pushes dynamic bodies and nothing pushes it.</summary>
    public bool isKinematic
    {
        get => kinematicValue;
        set
        {
            if (kinematicValue == value) return;
            kinematicValue = value;
            if (record is not null) world!.ApplyMotionType(record);
        }
    }

    public RigidbodyConstraints constraints
    {
        get => constraintsValue;
        set
        {
            constraintsValue = value;
            if (record is not null) record.jb.AllowedMotion = ToMotionAxes(value);
        }
    }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    public CollisionDetectionMode collisionDetectionMode
    {
        get => detectionValue;
        set
        {
            detectionValue = value;
            if (record is not null) record.jb.EnableCcd = value != CollisionDetectionMode.Discrete;
        }
    }

    /// <summary>Interpolate for bodies the player watches move (the robot, vehicles, enemies,
    /// projectiles): drawn and followed by cameras between the last two physics poses, so that they
    /// move on every frame at any frame rate. Game logic keeps reading the real pose.</summary>
    public RigidbodyInterpolation interpolation
    {
        get => drawnPose is null ? RigidbodyInterpolation.None : RigidbodyInterpolation.Interpolate;
        set
        {
            if (value == interpolation) return;
            var system = BodyInterpolation.ForCurrent();
            if (value == RigidbodyInterpolation.Interpolate)
            {
                drawnPose = new DrawnPose(this);
                transform.drawnPose = drawnPose;
                system.Add(drawnPose);
            }
            else
            {
                system.Remove(drawnPose!);
                if (transform.drawnPose == drawnPose) transform.drawnPose = null;
                drawnPose = null;
            }
        }
    }
    DrawnPose? drawnPose;

    // ---- state ----

    /// <summary>World-space velocity in units per second. Setting it on a dynamic body wakes it;
    /// a kinematic body ignores it (move it with <see cref="MovePosition"/>).</summary>
    public Vector3 velocity
    {
        get { var b = Body; return b is null ? storedVelocity : (Vector3)b.Velocity; }
        set
        {
            if (!Finite(value, "velocity")) return;
            var b = Body;
            if (b is null) { storedVelocity = value; return; }
            if (kinematicValue) return;
            b.Velocity = value;
            if (value != Vector3.Zero) record!.Wake();
        }
    }

    /// <summary>World-space angular velocity in radians per second.</summary>
    public Vector3 angularVelocity
    {
        get { var b = Body; return b is null ? storedAngularVelocity : (Vector3)b.AngularVelocity; }
        set
        {
            if (!Finite(value, "angular velocity")) return;
            var b = Body;
            if (b is null) { storedAngularVelocity = value; return; }
            if (kinematicValue) return;
            b.AngularVelocity = value;
            if (value != Vector3.Zero) record!.Wake();
        }
    }

    /// <summary>The transform's world position; setting it teleports the body.</summary>
    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    /// <summary>The transform's world rotation; setting it teleports the body.</summary>
    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    /// <summary>Centre of mass in the object's frame (unscaled, relative to its position).
    /// Computed from the solid colliders unless set; <see cref="ResetCenterOfMass"/> goes back.</summary>
    public Vector3 centerOfMass
    {
        get
        {
            if (Body is not null) return record!.com;
            return comOverride ?? Vector3.Zero;
        }
        set
        {
            if (!Finite(value, "centre of mass")) return;
            comOverride = value;
            if (record is not null) world!.MarkMassDirty(record);
        }
    }

    public void ResetCenterOfMass()
    {
        comOverride = null;
        if (record is not null) world!.MarkMassDirty(record);
    }

    public Vector3 worldCenterOfMass
    {
        get
        {
            var b = Body;
            return b is null ? transform.TransformPoint(comOverride ?? Vector3.Zero) : (Vector3)b.Position;
        }
    }

    /// <summary>Velocity of the body's material at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        var b = Body;
        if (b is null) return storedVelocity;
        return (Vector3)b.Velocity + Vector3.Cross(b.AngularVelocity, worldPoint - (Vector3)b.Position);
    }

    public bool IsSleeping() => Body is { } b && !b.IsActive;
    public void WakeUp() { if (Body is not null) record!.Wake(); }
    public void Sleep() => Body?.SetActivationState(false);

    // ---- forces ----

    /// <summary>Adds a world-space force (see <see cref="ForceMode"/>), applied in the next step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (record is null || kinematicValue || !Finite(force, "force")) return;
        switch (mode)
        {
            case ForceMode.Force: contLinear += force / massValue; break;
            case ForceMode.Acceleration: contLinear += force; break;
            case ForceMode.Impulse: instLinear += force / massValue; break;
            default: instLinear += force; break;
        }
        world!.QueuePending(this);
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a force given in the body's own frame.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, BodyRotation()), mode);

    public void AddRelativeForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddRelativeForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a world-space torque (newton metres for Force and Impulse, else rad/s² or rad/s).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (record is null || kinematicValue || !Finite(torque, "torque")) return;
        var b = Body;
        if (b is null) return;
        switch (mode)
        {
            case ForceMode.Force: contAngular += InverseInertiaTimes(b, torque); break;
            case ForceMode.Acceleration: contAngular += torque; break;
            case ForceMode.Impulse: instAngular += InverseInertiaTimes(b, torque); break;
            default: instAngular += torque; break;
        }
        world!.QueuePending(this);
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    /// <summary>Adds a torque given in the body's own frame.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, BodyRotation()), mode);

    /// <summary>A world-space force at a world point: it pushes and, off the centre of mass, turns.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (record is null || kinematicValue || !Finite(force, "force") || !Finite(position, "force position")) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - worldCenterOfMass, force), mode);
    }

    /// <summary>
    /// A push away from an explosion at <paramref name="explosionPosition"/>. With p the point of the
    /// body's colliders' bounds nearest the centre (its centre of mass when it has no collider) and
    /// d = |p − centre|: nothing happens when <paramref name="explosionRadius"/> &gt; 0 and d &gt; radius;
    /// otherwise the magnitude is <paramref name="explosionForce"/> × (1 − d / radius) (the full force
    /// for a radius of 0), along the direction from (centre − up × <paramref name="upwardsModifier"/>)
    /// to the centre of mass (straight up if they coincide), applied at the centre of mass in
    /// <paramref name="mode"/>. A positive modifier lowers the apparent centre, so things fly upward.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (record is null || kinematicValue) return;
        if (!float.IsFinite(explosionForce) || !float.IsFinite(explosionRadius) || !float.IsFinite(upwardsModifier) || !Finite(explosionPosition, "explosion position"))
            return;
        var com = worldCenterOfMass;
        var p = world!.NearestPointOfBody(record, explosionPosition, com);
        float d = Vector3.Distance(p, explosionPosition);
        float scale = 1f;
        if (explosionRadius > 0f)
        {
            if (d > explosionRadius) return;
            scale = 1f - d / explosionRadius;
        }
        var dir = com - (explosionPosition - Vector3.UnitY * upwardsModifier);
        float len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vector3.UnitY;
        AddForce(dir * (explosionForce * scale), mode);
    }

    /// <summary>Moves the body to <paramref name="position"/> in the next step. A kinematic body
    /// travels there, pushing what is in the way; a dynamic one is placed there.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!Finite(position, "move position")) return;
        if (record is null) { transform.position = position; return; }
        movePosition = position;
        hasMovePosition = true;
        world!.QueuePending(this);
    }

    /// <summary>Turns the body to <paramref name="rotation"/> in the next step; a kinematic body
    /// sweeps there, a dynamic one is set there and keeps its angular velocity.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!float.IsFinite(rotation.X) || !float.IsFinite(rotation.Y) || !float.IsFinite(rotation.Z) || !float.IsFinite(rotation.W) || rotation.LengthSquared() < 1e-12f)
        {
            Log.Warning($"{gameObject.name}: non-finite move rotation ignored");
            return;
        }
        rotation = Quaternion.Normalize(rotation);
        if (record is null) { transform.rotation = rotation; return; }
        moveRotation = rotation;
        hasMoveRotation = true;
        world!.QueuePending(this);
    }

    internal void ClearPending()
    {
        contLinear = instLinear = contAngular = instAngular = Vector3.Zero;
        hasMovePosition = hasMoveRotation = false;
    }

    Quaternion BodyRotation()
    {
        var b = Body;
        return b is null ? transform.rotation : (Quaternion)b.Orientation;
    }

    static Vector3 InverseInertiaTimes(RigidBody b, Vector3 v)
    {
        JVector jv = v;
        return JVector.Transform(in jv, in b.Data.InverseInertiaWorld);
    }

    bool Finite(Vector3 v, string what)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)) return true;
        // A NaN would poison the whole simulation; keep the body as it is.
        Log.Warning($"{gameObject.name}: non-finite {what} ignored");
        return false;
    }
}
