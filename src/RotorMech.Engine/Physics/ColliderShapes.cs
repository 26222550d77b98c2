using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace RotorMech.Engine.Physics;

/// <summary>A Jitter shape that knows the collider it stands for, so that contacts, filters and
/// queries get from a proxy to our collider without a lookup.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
    /// <summary>The collider is destroyed and this shape is out of every body: drop the link back.</summary>
    void Forget();
}

// A collider sitting at its body's centre of mass uses the bare primitive; anything offset or
// turned is wrapped in a transformed shape. The primitives keep Jitter's fast paths.

internal sealed class ColliderBoxShape(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; private set; } = owner;
    public void Forget() => Owner = null!;
}

internal sealed class ColliderSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; private set; } = owner;
    public void Forget() => Owner = null!;
}

internal sealed class ColliderCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; private set; } = owner;
    public void Forget() => Owner = null!;
}

internal sealed class ColliderTransformedShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider Owner { get; private set; } = owner;
    public void Forget() => Owner = null!;
}
