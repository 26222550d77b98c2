using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace RotorMech.Engine.Physics;

internal enum PrimitiveKind { Box, Sphere, Capsule }

/// <summary>A collider's geometry in its own object's frame, with the object's scale applied.</summary>
internal struct Primitive
{
    public PrimitiveKind kind;
    public Vector3 halfExtents;     // box
    public float radius;            // sphere, capsule
    public float halfLength;        // capsule: half the straight part along its axis
    public Vector3 offset;          // centre, scaled
    public Quaternion rotation;     // turns local y onto a capsule's axis

    public readonly float Volume => kind switch
    {
        PrimitiveKind.Box => 8f * halfExtents.X * halfExtents.Y * halfExtents.Z,
        PrimitiveKind.Sphere => 4f / 3f * MathF.PI * radius * radius * radius,
        _ => MathF.PI * radius * radius * (2f * halfLength) + 4f / 3f * MathF.PI * radius * radius * radius,
    };
}

/// <summary>
/// Base of the collider shapes. A collider with an enabled, active rigid body among its object or
/// its parents moves with that body; otherwise it is static. Triggers report overlaps and never push.
/// </summary>
public abstract partial class Collider : Behaviour
{
    bool trigger;

    // Set while the collider is in the world (enabled on an active object).
    internal PhysicsWorld? world;
    internal bool registered;
    internal int regId;                 // new for every entry into the world: pairs key on it
    internal BodyRecord? owner;         // the body that carries its shape
    internal RigidBodyShape? shape;
    internal RigidBodyShape? spare;     // the last shape, kept for a rebuild of the same geometry
    internal BodyRecord? parkedStatic;  // its static body while it is out of the world
    internal List<Collider>? ignoredWith;
    // Pose relative to the carrying body, for colliders on child objects.
    internal Vector3 relPos;
    internal Quaternion relRot = Quaternion.Identity;
    internal Vector3 relScale = Vector3.One;
    // Scratch of the last build.
    internal Primitive prim;
    internal Vector3 shapePos;
    internal Quaternion shapeRot = Quaternion.Identity;

    /// <summary>A trigger reports enter, stay and exit to both sides and is passed through.</summary>
    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger == value) return;
            trigger = value;
            if (registered) world!.Reattach(this, freshPairs: true);
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (registered)
            {
                world!.Sync();
                if (owner is not null) return owner.rb;
            }
            return FindRigidbody();
        }
    }

    /// <summary>The body this collider should ride now: the nearest rigid body in the world up its parents.</summary>
    internal BodyRecord? FindBodyRecord()
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            foreach (var c in t.gameObject.components)
                if (c is Rigidbody rb && rb.record is not null) return rb.record;
        }
        return null;
    }

    internal Rigidbody? FindRigidbody()
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            foreach (var c in t.gameObject.components)
                if (c is Rigidbody rb && !rb.destroyed && rb.gameObject.activeInHierarchy) return rb;
        }
        return null;
    }

    /// <summary>The world-space box around the collider as it stands now (also while disabled).</summary>
    public Bounds bounds
    {
        get
        {
            var t = transform;
            Describe(t.lossyScale, out var p);
            var rot = t.rotation * p.rotation;
            var c = t.position + Vector3.Transform(p.offset, t.rotation);
            Vector3 e;
            switch (p.kind)
            {
                case PrimitiveKind.Box:
                    var m = Matrix4x4.CreateFromQuaternion(rot);
                    e = new Vector3(
                        MathF.Abs(m.M11) * p.halfExtents.X + MathF.Abs(m.M21) * p.halfExtents.Y + MathF.Abs(m.M31) * p.halfExtents.Z,
                        MathF.Abs(m.M12) * p.halfExtents.X + MathF.Abs(m.M22) * p.halfExtents.Y + MathF.Abs(m.M32) * p.halfExtents.Z,
                        MathF.Abs(m.M13) * p.halfExtents.X + MathF.Abs(m.M23) * p.halfExtents.Y + MathF.Abs(m.M33) * p.halfExtents.Z);
                    break;
                case PrimitiveKind.Sphere:
                    e = new Vector3(p.radius);
                    break;
                default:
                    var axis = Vector3.Abs(Vector3.Transform(Vector3.UnitY, rot)) * p.halfLength;
                    e = axis + new Vector3(p.radius);
                    break;
            }
            return new Bounds { center = c, extents = e };
        }
    }

    /// <summary>The point of <see cref="bounds"/> nearest to <paramref name="position"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position) => bounds.ClosestPoint(position);

    /// <summary>Casts a ray against this collider alone. False while it is not in the world.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!registered) return false;
        world!.Sync();
        if (shape is null || ray.direction == Vector3.Zero || !(maxDistance > 0f)) return false;
        JVector o = ray.origin, d = ray.direction;
        if (!shape.RayCast(in o, in d, out var n, out float lambda) || lambda <= 0f || lambda > maxDistance) return false;
        hit = new RaycastHit(this, ray.GetPoint(lambda), n, lambda);
        return true;
    }

    internal abstract void Describe(Vector3 lossyScale, out Primitive p);

    /// <summary>Size, centre or shape changed: the carrying body rebuilds its shapes.</summary>
    protected void GeometryChanged()
    {
        if (registered) world!.MarkShapesDirty(this);
    }

    // Registration follows the behaviour's enabled state on an active object.
    protected sealed override void OnEnable() => PhysicsWorld.ForCurrent().Register(this);
    protected sealed override void OnDisable() => world?.Unregister(this);

    internal override void RunDestroy()
    {
        base.RunDestroy();
        if (parkedStatic is { } parked)
        {
            parkedStatic = null;
            world?.DiscardParked(parked);
        }
        // Jitter empties the slots of removed shapes in its tree one a step, and none while no
        // scene steps: a shape that still named this collider would keep its whole object tree
        // (a left scene's robot, say) alive until then.
        Forget(shape);
        Forget(spare);
    }

    static void Forget(Jitter2.Collision.Shapes.RigidBodyShape? s)
    {
        if (s is IColliderShape cs && s.RigidBody is null) cs.Forget();
    }

    internal static float Positive(float v, float fallback)
    {
        v = MathF.Abs(v);
        return float.IsFinite(v) && v > 1e-4f ? v : fallback;
    }

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    internal static void Check(ref float field, float value, string what, Collider c)
    {
        if (!float.IsFinite(value) || value < 0f)
        {
            Log.Warning($"{c.gameObject.name}: collider {what} {value} refused, keeping {field}");
            return;
        }
        field = value;
    }

    internal static void Check(ref Vector3 field, Vector3 value, string what, Collider c)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
        {
            Log.Warning($"{c.gameObject.name}: collider {what} {value} refused, keeping {field}");
            return;
        }
        field = value;
    }
}

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, both in the object's local frame.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 centerValue;
    Vector3 sizeValue = Vector3.One;

    public Vector3 center { get => centerValue; set { Check(ref centerValue, value, "center", this); GeometryChanged(); } }

    public Vector3 size
    {
        get => sizeValue;
        set { Check(ref sizeValue, Vector3.Abs(value), "size", this); GeometryChanged(); }
    }

    internal override void Describe(Vector3 s, out Primitive p)
    {
        p = default;
        p.kind = PrimitiveKind.Box;
        p.halfExtents = new Vector3(
            Positive(sizeValue.X * s.X, 1e-4f), Positive(sizeValue.Y * s.Y, 1e-4f), Positive(sizeValue.Z * s.Z, 1e-4f)) * 0.5f;
        p.offset = centerValue * s;
        p.rotation = Quaternion.Identity;
    }
}

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/>; the largest scale axis scales it.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 centerValue;
    float radiusValue = 0.5f;

    public Vector3 center { get => centerValue; set { Check(ref centerValue, value, "center", this); GeometryChanged(); } }
    public float radius { get => radiusValue; set { Check(ref radiusValue, value, "radius", this); GeometryChanged(); } }

    internal override void Describe(Vector3 s, out Primitive p)
    {
        p = default;
        p.kind = PrimitiveKind.Sphere;
        p.radius = Positive(radiusValue * MathF.Max(MaxAbs(s.X, s.Y), MathF.Abs(s.Z)), 1e-4f);
        p.offset = centerValue * s;
        p.rotation = Quaternion.Identity;
    }
}

/// <summary>
/// A capsule of total <see cref="height"/> (caps included) and <see cref="radius"/> around
/// <see cref="center"/>, along local y unless <see cref="direction"/> says x (0) or z (2).
/// A height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 centerValue;
    float radiusValue = 0.5f;
    float heightValue = 2f;
    int directionValue = 1;

    public Vector3 center { get => centerValue; set { Check(ref centerValue, value, "center", this); GeometryChanged(); } }
    public float radius { get => radiusValue; set { Check(ref radiusValue, value, "radius", this); GeometryChanged(); } }
    public float height { get => heightValue; set { Check(ref heightValue, value, "height", this); GeometryChanged(); } }

    public int direction
    {
        get => directionValue;
        set
        {
            if (value is < 0 or > 2) { Log.Warning($"{gameObject.name}: capsule direction {value} refused (0 x, 1 y, 2 z)"); return; }
            directionValue = value;
            GeometryChanged();
        }
    }

    internal override void Describe(Vector3 s, out Primitive p)
    {
        p = default;
        p.kind = PrimitiveKind.Capsule;
        float axisScale, radiusScale;
        switch (directionValue)
        {
            case 0: axisScale = MathF.Abs(s.X); radiusScale = MaxAbs(s.Y, s.Z); p.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f); break;
            case 2: axisScale = MathF.Abs(s.Z); radiusScale = MaxAbs(s.X, s.Y); p.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f); break;
            default: axisScale = MathF.Abs(s.Y); radiusScale = MaxAbs(s.X, s.Z); p.rotation = Quaternion.Identity; break;
        }
        p.radius = Positive(radiusValue * radiusScale, 1e-4f);
        float h = heightValue * axisScale;
        p.halfLength = MathF.Max(0f, h * 0.5f - p.radius);
        p.offset = centerValue * s;
    }
}
