using System.Numerics;

namespace RotorMech.Engine.Physics;

/// <summary>One point where two colliders touch.</summary>
public readonly struct ContactPoint
{
    /// <summary>World position, midway between the two surfaces.</summary>
    public Vector3 point { get; }
    /// <summary>Unit direction in which this side is pushed: from the other collider toward this one.</summary>
    public Vector3 normal { get; }
    /// <summary>Distance between the surfaces along the normal; negative while they overlap.</summary>
    public float separation { get; }
    public Collider thisCollider { get; }
    public Collider otherCollider { get; }

    internal ContactPoint(Vector3 point, Vector3 normal, float separation, Collider self, Collider other)
    {
        this.point = point;
        this.normal = normal;
        this.separation = separation;
        thisCollider = self;
        otherCollider = other;
    }

    public override string ToString() => $"Contact({point}, n {normal}, sep {separation})";
}

/// <summary>
/// A contact between two colliders, as told to one side: the other collider, its object and the
/// contact points of this physics step. The engine reuses it for the pair's stay and exit calls,
/// so keep what you need from it rather than the object itself. An exit carries no contacts.
/// </summary>
public sealed partial class Collision
{
    internal readonly ContactPoint[] points = new ContactPoint[4];
    internal int count;

    public Collider collider { get; internal set; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    /// <summary>The other side's rigid body; null when it is static.</summary>
    public Rigidbody? rigidbody { get; internal set; }
    /// <summary>Velocity of the other side relative to this one, taken before the step that made the contact.</summary>
    public Vector3 relativeVelocity { get; internal set; }

    public int contactCount => count;

    /// <summary>The contact points (up to four); empty on exit.</summary>
    public ReadOnlySpan<ContactPoint> contacts => new(points, 0, count);

    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)count ? points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Copies the contact points into <paramref name="into"/>; returns how many.</summary>
    public int GetContacts(ContactPoint[] into)
    {
        int n = Math.Min(count, into.Length);
        Array.Copy(points, into, n);
        return n;
    }
}
