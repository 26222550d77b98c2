/*
 * Provides the objects, tolerance checks and callback recorder the physics tests share. Kit
 * creates ground, boxes and balls once a host has been opened, so tests open the host first; a
 * Probe added to an object logs its callbacks as text such as "CollisionEnter:Ground", which tests
 * compare, filter and count.
 */
using System.Numerics;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Physics;

namespace RotorMech.Engine.Tests.Physics;

/// <summary>Small scene pieces for the physics tests: one fixed step per frame.</summary>
static class Kit
{
    /// <summary>
    /// Tests turn this into times by hand: Step(40) is 0.8 s. Changing it shifts the step counts
    /// and tolerances they rely on.
    /// </summary>
    public const float Dt = 0.02f;

    public static HeadlessHost Host() => new(frameDelta: Dt);

    public static GameObject Ground(float size = 40f, string name = "Ground")
    {
        // Centred half its 1 m thickness below zero, so the top surface lies at y 0 and a unit box
        // rests at 0.5.
        var g = GameObject.Create(name, new Vector3(0f, -0.5f, 0f));
        g.AddComponent<BoxCollider>(b => b.size = new Vector3(size, 1f, size));
        return g;
    }

    /// <summary>
    /// With body false it gets a collider but no Rigidbody, so it stays where it is put and mass is
    /// ignored.
    /// </summary>
    public static GameObject Box(string name, Vector3 position, Vector3? size = null, float mass = 1f, bool body = true, bool trigger = false)
    {
        var g = GameObject.Create(name, position);
        g.AddComponent<BoxCollider>(b => { b.size = size ?? Vector3.One; b.isTrigger = trigger; });
        if (body) g.AddComponent<Rigidbody>(r => r.mass = mass);
        return g;
    }

    public static GameObject Ball(string name, Vector3 position, float radius = 0.5f, bool body = true, bool trigger = false)
    {
        var g = GameObject.Create(name, position);
        g.AddComponent<SphereCollider>(s => { s.radius = radius; s.isTrigger = trigger; });
        if (body) g.AddComponent<Rigidbody>();
        return g;
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual} (±{tolerance})");
    }

    public static void Near(float expected, float actual, float tolerance = 1e-3f)
    {
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual} (±{tolerance})");
    }
}

/// <summary>Writes down every trigger and contact callback its object receives.</summary>
sealed class Probe : Behaviour
{
    public readonly List<string> events = new();
    public readonly List<ContactPoint> lastContacts = new();
    /// <summary>
    /// Set on Enter and left alone by Stay, so it keeps the speed of the impact.
    /// </summary>
    public Vector3 lastRelativeVelocity;
    public Action<string, Collider>? onEvent;

    void Note(string what, Collider other)
    {
        // Logged before the handler runs, so a handler that destroys the object cannot lose the
        // entry.
        events.Add($"{what}:{other.gameObject.name}");
        onEvent?.Invoke(what, other);
    }

    public int Count(string what) => events.Count(e => e.StartsWith(what + ":"));

    protected internal override void OnTriggerEnter(Collider other) => Note("TriggerEnter", other);
    protected internal override void OnTriggerStay(Collider other) => Note("TriggerStay", other);
    protected internal override void OnTriggerExit(Collider other) => Note("TriggerExit", other);

    protected internal override void OnCollisionEnter(Collision c)
    {
        lastContacts.Clear();
        // Copied out, replacing the earlier points, so the list can be read after the callback has
        // returned.
        lastContacts.AddRange(c.contacts.ToArray());
        lastRelativeVelocity = c.relativeVelocity;
        Note("CollisionEnter", c.collider);
    }

    protected internal override void OnCollisionStay(Collision c)
    {
        lastContacts.Clear();
        lastContacts.AddRange(c.contacts.ToArray());
        Note("CollisionStay", c.collider);
    }

    protected internal override void OnCollisionExit(Collision c) => Note("CollisionExit", c.collider);
}
