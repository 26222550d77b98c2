/*
 * Exercises rigid bodies by building small scenes in a headless host, advancing it a fixed number
 * of steps and comparing the outcome with values worked out by hand. The host comes first in a
 * test, because the calls that create objects or fetch the physics world take no host argument and
 * rely on the current one. Changes made through a body or transform are mostly read back after a
 * step; where a test reads them without stepping, the immediate effect is what it checks. Raycasts
 * confirm that the collision shape has moved along with the transform.
 */
using System.Numerics;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Physics;

namespace RotorMech.Engine.Tests.Physics;

using Physics = RotorMech.Engine.Physics.Physics;

/// <summary>
/// The expected numbers rest on a step of 0.02 s (Kit.Dt), so 50 steps make one second, and on
/// Kit.Box giving a cube of 1 m unless a size is passed.
/// </summary>
public class RigidbodyTests
{
    /// <summary>
    /// Gravity and angular drag are switched off so that a velocity read after a step comes only
    /// from what the test applied. The default height of 10 m matters to tests that add
    /// gravity-free neighbours or cast rays at it.
    /// </summary>
    static Rigidbody Floating(string name = "Body", float mass = 2f, Vector3? at = null)
    {
        var go = Kit.Box(name, at ?? new Vector3(0, 10, 0), mass: mass);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        rb.angularDrag = 0f;
        return rb;
    }

    // A 1 m box of 2 kg: I = m (a² + b²) / 12 = 1/3 about every axis.
    [Theory]
    [InlineData(ForceMode.Force, 0.1f, 0.06f)]            // F/m·Δt, τ/I·Δt
    [InlineData(ForceMode.Acceleration, 0.2f, 0.02f)]     // a·Δt, α·Δt
    [InlineData(ForceMode.Impulse, 5f, 3f)]               // J/m, L/I
    [InlineData(ForceMode.VelocityChange, 10f, 1f)]
    public void Each_force_mode_changes_the_velocity_in_the_next_step_by_its_rule(ForceMode mode, float dv, float dw)
    {
        using var host = Kit.Host();
        var rb = Floating();
        // Force and torque are given in the same mode before a single step, so both rules are
        // checked together. With Force, 10 N on 2 kg for 0.02 s gives 0.1 m/s, and 1 N·m on an
        // inertia of 1/3 gives 0.06 rad/s.
        rb.AddForce(new Vector3(10, 0, 0), mode);
        rb.AddTorque(new Vector3(0, 1, 0), mode);
        host.Step();
        Kit.Near(new Vector3(dv, 0, 0), rb.velocity, dv * 1e-3f);
        Kit.Near(new Vector3(0, dw, 0), rb.angularVelocity, dw * 2e-3f);
        // An instant change moves the body the whole step; a continuous one builds up through
        // the step's two substeps, so the body covers ¾ of that.
        bool instant = mode is ForceMode.Impulse or ForceMode.VelocityChange;
        // The ¾ is the mean of the two substeps: the first half runs at dv/2 and the second at dv,
        // so (0.5 + 1) / 2 = 0.75. For Force that is 0.1 × 0.02 × 0.75 = 0.0015 m.
        Kit.Near(dv * Kit.Dt * (instant ? 1f : 0.75f), rb.position.X, dv * 1e-4f);
        host.Step(); // nothing is carried over into the following step
        Kit.Near(new Vector3(dv, 0, 0), rb.velocity, dv * 1e-3f);
    }

    [Fact]
    public void Relative_forces_and_forces_off_centre_follow_the_body()
    {
        using var host = Kit.Host();
        var rb = Floating();
        rb.rotation = Mathx.Euler(0, 90, 0);         // its forward now points along world +x
        rb.AddRelativeForce(Vector3.UnitZ * 2f, ForceMode.VelocityChange);
        rb.AddRelativeTorque(Vector3.UnitX, ForceMode.VelocityChange); // its right is world −z
        host.Step();
        Kit.Near(new Vector3(2, 0, 0), rb.velocity);
        Kit.Near(new Vector3(0, 0, -1), rb.angularVelocity);

        var spun = Floating("Spun", at: new Vector3(5, 10, 0));
        // The push acts half a metre to the side of the centre, so one impulse yields both
        // motions: 1 N·s on 2 kg gives 0.5 m/s along z, and the lever arm gives an angular impulse
        // of −0.5 about y, which over 1/3 is −1.5 rad/s.
        spun.AddForceAtPosition(new Vector3(0, 0, 1), spun.position + Vector3.UnitX * 0.5f, ForceMode.Impulse);
        host.Step();
        Kit.Near(new Vector3(0, 0, 0.5f), spun.velocity);
        Kit.Near(new Vector3(0, -1.5f, 0), spun.angularVelocity, 3e-3f); // (0.5 x̂ × ẑ) / I
        // At the centre the lever arm is zero, so the spin adds nothing and the point velocity
        // must equal the linear one.
        Kit.Near(new Vector3(0, 0, 0.5f), spun.GetPointVelocity(spun.position), 1e-3f);
    }

    [Fact]
    public void Gravity_acts_from_the_first_step_and_its_switch_takes_effect_at_once()
    {
        using var host = Kit.Host();
        var go = new GameObject("NoCollider");
        go.transform.position = new Vector3(0, 50, 0);
        // No collider is added on purpose: a body without any shape must still fall. Ten steps
        // give −9.81 × 0.2 = −1.962 m/s.
        var rb = go.AddComponent<Rigidbody>();
        host.Step(10);
        Kit.Near(-9.81f * 10 * Kit.Dt, rb.velocity.Y, 1e-4f);
        rb.useGravity = false;
        host.Step();
        // Switching gravity off stops further acceleration but leaves the speed already gained, so
        // the expected value is the same as before this step.
        Kit.Near(-9.81f * 10 * Kit.Dt, rb.velocity.Y, 1e-4f);
        rb.useGravity = true;
        Physics.gravity = new Vector3(0, -1f, 0);
        host.Step();
        Kit.Near(-9.81f * 10 * Kit.Dt - Kit.Dt, rb.velocity.Y, 1e-4f);
        Kit.Near(new Vector3(0, -1f, 0), Physics.gravity, 0f);
    }

    /// <summary>
    /// Falloff is 1 − d / radius, with d taken to the nearest face of the box: a centre at 6 m has
    /// d = 5.5, so 0.45 of 100 remains. The upward modifier turns the direction as if the blast lay
    /// 4 m lower, giving a 45° push, yet the strength stays at 65 because the falloff still uses
    /// the real centre. A radius of 0 turns the falloff off.
    /// </summary>
    public static TheoryData<string, Vector3, float, float, Vector3> Blasts => new()
    {
        // name, body centre, radius, upward modifier, expected velocity change (force 100 as impulse, 1 kg)
        { "beside, falling off with distance", new(4, 0, 0), 10f, 0f, new(65, 0, 0) },          // nearest face at 3.5: 1 − 0.35
        { "behind pushes the other way", new(0, 0, -6), 10f, 0f, new(0, 0, -45) },
        { "upward modifier lifts", new(4, 0, 0), 10f, 4f, new Vector3(1, 1, 0) / MathF.Sqrt(2f) * 65f },
        { "beyond the radius", new(12, 0, 0), 10f, 0f, Vector3.Zero },
        { "no radius: full force anywhere", new(0, 50, 0), 0f, 0f, new(0, 100, 0) },
    };

    [Theory]
    [MemberData(nameof(Blasts))]
    public void An_explosion_pushes_away_from_its_centre_and_weakens_linearly_to_its_radius(string name, Vector3 at, float radius, float up, Vector3 expected)
    {
        using var host = Kit.Host();
        // At 1 kg an impulse equals the velocity change, so the table can list velocities
        // directly.
        var rb = Floating(mass: 1f, at: at);
        rb.AddExplosionForce(100f, Vector3.Zero, radius, up, ForceMode.Impulse);
        host.Step();
        Assert.True(Vector3.Distance(expected, rb.velocity) < 0.05f, $"{name}: {rb.velocity}");
    }

    /// <summary>Drives a kinematic body at a steady speed with MovePosition.</summary>
    sealed class Pusher : Behaviour
    {
        protected override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            // The target is computed from the position actually reached, 0.04 m further in each
            // fixed step, so the speed stays at 2 m/s only if the body arrives at its target every
            // time.
            rb.MovePosition(rb.position + new Vector3(2f * Time.fixedDeltaTime, 0, 0));
        }
    }

    [Fact]
    public void A_kinematic_body_pushes_dynamic_ones_and_is_not_pushed_back()
    {
        using var host = Kit.Host();
        Kit.Ground();
        var crate = Kit.Box("Crate", new Vector3(0, 0.5f, 0), mass: 50f);
        var dozer = Kit.Box("Dozer", new Vector3(-3, 0.5f, 0), size: new Vector3(1, 1, 2));
        dozer.GetComponent<Rigidbody>()!.isKinematic = true;
        dozer.AddComponent<Pusher>();
        host.Step(100); // 2 s at 2 m/s
        Kit.Near(new Vector3(1, 0.5f, 0), dozer.transform.position, 1e-3f);
        // The blade's front face ends at x = 1.5 and the crate is half a metre deep to its centre,
        // so touching means 2.0. The range allows a slight overlap below that and a small lead
        // above it. Contact begins about halfway through, after a 2 m gap has closed.
        Assert.InRange(crate.transform.position.X, 1.9f, 2.3f); // kept ahead of the blade
        Kit.Near(0.5f, crate.transform.position.Y, 0.05f);
    }

    [Fact]
    public void Setting_velocity_moves_a_sleeping_body_at_once()
    {
        using var host = Kit.Host();
        Kit.Ground();
        var rb = Kit.Box("Walker", new Vector3(0, 0.5f, 0)).GetComponent<Rigidbody>()!;
        // With rotation frozen the box slides upright, so the distance covered depends on the
        // velocity alone and not on tipping.
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        host.Step(120);
        // A guard for the rest of the test: if the body were still awake here, the loop below
        // would say nothing about waking it.
        Assert.True(rb.IsSleeping());
        float x0 = rb.position.X;
        for (int i = 0; i < 10; i++)
        {
            // Only the horizontal part is replaced. Passing the current y back keeps what gravity
            // and the ground contact did to the vertical speed.
            rb.velocity = new Vector3(2f, rb.velocity.Y, 0); // what root motion does every step
            host.Step();
        }
        Kit.Near(x0 + 10 * 2f * Kit.Dt, rb.position.X, 0.03f); // less a little friction within each step
        Kit.Near(0.5f, rb.position.Y, 0.03f);
        Assert.False(rb.IsSleeping());
    }

    [Fact]
    public void Body_and_transform_follow_each_other()
    {
        using var host = Kit.Host();
        var rb = Floating(mass: 1f);
        rb.velocity = new Vector3(1, 0, 0);
        host.Step();
        Kit.Near(new Vector3(0.02f, 10, 0), rb.transform.position);
        // The pose is written to the transform and not to the body, so the next step has to take
        // it over before moving: from x = 0 at 1 m/s the body ends at 0.02, not at 0.04.
        rb.transform.position = new Vector3(0, 20, 0);            // a teleport keeps the velocity
        rb.transform.rotation = Mathx.Euler(0, 45, 0);
        host.Step();
        Kit.Near(new Vector3(0.02f, 20, 0), rb.transform.position);
        Kit.Near(new Vector3(1, 0, 0), rb.velocity);
        Assert.True(Mathx.Angle(Mathx.Euler(0, 45, 0), rb.rotation) < 0.01f);
        Assert.True(Physics.Raycast(new Vector3(0, 30, 0), -Vector3.UnitY, out var hit));
        Assert.Same(rb, hit.rigidbody);

        // Switched off it leaves the world; back on it returns where it was, at rest.
        var world = PhysicsWorld.ForCurrent();
        // The world is checked without a step in between, so leaving it must take effect within
        // this call, for the body count and for raycasts alike.
        rb.gameObject.SetActive(false);
        Assert.Equal(0, world.BodyCount);
        Assert.False(Physics.Raycast(new Vector3(0, 30, 0), -Vector3.UnitY));
        // Steps taken while the body is out of the world. Had it kept moving at 1 m/s, it would
        // come back 0.1 m further along x and fail the position check below.
        host.Step(5);
        rb.gameObject.SetActive(true);
        Assert.Equal(1, world.BodyCount);
        Assert.Equal(Vector3.Zero, rb.velocity);
        Kit.Near(new Vector3(0.02f, 20, 0), rb.position);
        Assert.True(Physics.Raycast(new Vector3(0, 30, 0), -Vector3.UnitY));
    }

    /// <summary>
    /// The cases differ in which property triggers the rebuild. The last one ends with the value it
    /// started from, so it covers a switch there and back within one frame.
    /// </summary>
    public static TheoryData<string, Action<Rigidbody>> Rebuilds => new()
    {
        // name, a change that makes the body rebuild its shapes in the same frame as the teleport
        { "mass set first", rb => rb.mass = 3f },
        { "rescaled", rb => rb.transform.localScale = new Vector3(2, 2, 2) },
        { "collider resized", rb => rb.GetComponent<BoxCollider>()!.size = new Vector3(2, 1, 1) },
        { "made dynamic again", rb => { rb.isKinematic = true; rb.isKinematic = false; } },
    };

    [Theory]
    [MemberData(nameof(Rebuilds))]
    public void A_teleport_made_with_a_change_of_shape_or_mass_still_lands(string name, Action<Rigidbody> change)
    {
        using var host = Kit.Host();
        var rb = Floating(mass: 1f);
        // This step puts the body in the world at its old pose, which a rebuild could wrongly
        // bring back over the teleport that follows.
        host.Step();
        change(rb);
        rb.transform.position = new Vector3(5, 5, 5);
        rb.transform.rotation = Mathx.Euler(0, 90, 0);
        host.Step();
        Assert.True(Vector3.Distance(new Vector3(5, 5, 5), rb.transform.position) < 1e-3f, $"{name}: {rb.transform.position}");
        Assert.True(Mathx.Angle(Mathx.Euler(0, 90, 0), rb.rotation) < 0.01f, $"{name}: {rb.rotation}");
        // The ray starts 10 m above the new place, so it finds the body only if the shape was
        // moved there too; the transform check alone would not show that.
        Assert.True(Physics.Raycast(new Vector3(5, 15, 5), -Vector3.UnitY, out var hit), name);
        Assert.Same(rb, hit.rigidbody);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kinematic_child_body_rides_with_its_falling_parent(bool parentedLater)
    {
        using var host = Kit.Host();
        var parent = Kit.Box("Heli", new Vector3(0, 10, 0));
        var hook = GameObject.Create("Hook", new Vector3(3, 10, 0));
        if (!parentedLater) hook.transform.SetParent(parent.transform);
        hook.AddComponent<SphereCollider>();
        hook.AddComponent<Rigidbody>(r => r.isKinematic = true);
        host.Step(5);
        if (parentedLater) hook.transform.SetParent(parent.transform);
        // Measured here and not written as a constant, because in the late case the parent has
        // already fallen for five steps while the hook stayed put.
        var offset = hook.transform.position - parent.transform.position;
        host.Step(50);
        Assert.True(parent.transform.position.Y < 6f);
        Kit.Near(parent.transform.position + offset, hook.transform.position, 1e-3f);
        // The hook's body went along, not only its transform.
        Assert.True(Physics.Raycast(hook.transform.position + Vector3.UnitY * 3f, -Vector3.UnitY, out var hit, 3f));
        Assert.Same(hook, hit.gameObject);
        // The ray starts 3 m above the hook's centre and meets the sphere's surface half a metre
        // before it, hence 2.5.
        Kit.Near(2.5f, hit.distance, 1e-3f);
    }

    [Fact]
    public void A_body_parented_under_a_moving_body_keeps_its_own_place()
    {
        using var host = Kit.Host();
        var carrier = Kit.Box("Carrier", new Vector3(0, 10, 0)).GetComponent<Rigidbody>()!;
        var crate = Kit.Box("Crate", new Vector3(3, 10, 0)).GetComponent<Rigidbody>()!;
        carrier.useGravity = crate.useGravity = false;
        host.Step(5);
        // Parenting happens once both bodies are in the world and before the carrier gets its
        // speed, so movement the crate inherited through the hierarchy would show up as a shift
        // along z. The carrier itself covers 5 × 0.4 s = 2 m.
        crate.transform.SetParent(carrier.transform);
        carrier.velocity = new Vector3(0, 0, 5);
        host.Step(20);
        // Each body moves by its own velocity; the carrier's write-back does not drag the crate.
        Kit.Near(new Vector3(0, 10, 2), carrier.position, 1e-3f);
        Kit.Near(new Vector3(3, 10, 0), crate.position, 1e-3f);
        Assert.True(Physics.Raycast(new Vector3(3, 13, 0), -Vector3.UnitY, out var hit));
        Assert.Same(crate, hit.rigidbody);
        Kit.Near(2.5f, hit.distance, 1e-3f);
    }

    [Fact]
    public void MoveRotation_turns_a_standing_body_without_lifting_it_off_the_ground()
    {
        using var host = Kit.Host();
        Kit.Ground();
        var rb = Kit.Box("Robot", new Vector3(0, 1, 0), size: new Vector3(1, 2, 1)).GetComponent<Rigidbody>()!;
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        var probe = rb.gameObject.AddComponent<Probe>();
        // Lets the robot settle first, so that its single CollisionEnter comes from standing on
        // the ground and not from the turning.
        host.Step(20);
        var target = Mathx.Euler(0, 90, 0);
        for (int i = 0; i < 30; i++)
        {
            // Each pass closes a fifth of the remaining angle (10 × 0.02), so 30 passes would
            // leave about 0.1° of the 90; the 5° limit below is generous.
            rb.MoveRotation(Mathx.Slerp(rb.rotation, target, 10f * Kit.Dt));
            host.Step();
        }
        Assert.True(Mathx.Angle(target, rb.rotation) < 5f, $"{rb.rotation.ToString()}");
        Kit.Near(1f, rb.position.Y, 0.03f);
        Assert.Equal(1, probe.Count("CollisionEnter"));
        // An exit here would mean the turn had broken the ground contact, even if the height
        // looked right at the end.
        Assert.Equal(0, probe.Count("CollisionExit"));
    }

    [Fact]
    public void Drag_divides_the_velocity_each_step()
    {
        using var host = Kit.Host();
        var rb = Floating();
        rb.drag = 1f;
        rb.angularDrag = 2f;
        rb.velocity = new Vector3(10, 0, 0);
        rb.angularVelocity = new Vector3(0, 10, 0);
        host.Step();
        Kit.Near(10f / (1f + Kit.Dt), rb.velocity.X, 1e-3f);
        // The divisor is 1 + drag × step, here 1.04, giving 9.615. The tolerance is tight enough
        // to tell this from dividing by 1.02 in both substeps, which gives 9.612.
        Kit.Near(10f / (1f + 2f * Kit.Dt), rb.angularVelocity.Y, 1e-3f);
    }

    [Theory]
    [InlineData(0.6f, 0.6f)]   // the default: a sliding box loses μ·g·Δt each step
    [InlineData(0f, 0f)]       // a body that asks for none slides on a ground that has the default
    [InlineData(0.2f, 0.2f)]
    public void A_body_slides_with_the_lower_of_its_own_and_the_ground_s_friction(float friction, float expected)
    {
        using var host = Kit.Host();
        Kit.Ground();
        var box = Kit.Box("Sled", new Vector3(0f, 0.5f, 0f));
        var rb = box.GetComponent<Rigidbody>()!;
        rb.friction = friction;
        host.Step(10);
        rb.velocity = new Vector3(5f, 0f, 0f);
        host.Step(10);
        // With friction 0.6 the sled loses 0.6 × 9.81 × 0.2 s ≈ 1.18 m/s and ends near 3.82. The
        // ten steps before the push let it rest on the ground, so friction acts from the start.
        Kit.Near(5f - expected * 9.81f * Kit.Dt * 10f, rb.velocity.X, 0.05f);
        rb.friction = -1f;
        // A negative friction is refused and the previous value stays, rather than being clamped
        // to zero; the first and third cases tell the two apart.
        Assert.Equal(friction, rb.friction);
    }

    [Fact]
    public void Colliders_of_children_ride_the_body_and_set_its_centre_of_mass()
    {
        using var host = Kit.Host();
        Kit.Ground();
        var root = Kit.Box("Cart", new Vector3(0, 0.5f, 0));
        var rb = root.GetComponent<Rigidbody>()!;
        var child = GameObject.Create("Trailer", new Vector3(2, 0, 0), root.transform);
        child.AddComponent<BoxCollider>();
        // Two equal cubes at x = 0 and x = 2 balance at x = 1. It is read before any step, so
        // adding the child's collider must show up on the next read.
        Kit.Near(new Vector3(1, 0, 0), rb.centerOfMass);
        Kit.Near(new Vector3(1, 0.5f, 0), rb.worldCenterOfMass);
        host.Step(50);
        Kit.Near(new Vector3(0, 0.5f, 0), root.transform.position, 0.03f); // level: no tipping over the missing support
        Kit.Near(new Vector3(2, 0.5f, 0), child.transform.position, 0.03f);
        Assert.True(Mathx.Angle(Quaternion.Identity, root.transform.rotation) < 1f);

        // A rigid body added later takes the colliders along; removed, they stay where they stand.
        var post = Kit.Box("Post", new Vector3(5, 3, 0), body: false);
        host.Step(5);
        Kit.Near(3f, post.transform.position.Y, 0f);
        var postBody = post.AddComponent<Rigidbody>();
        // The post has 2.5 m to fall, about 0.7 s, so 1.2 s leaves time to land and settle.
        host.Step(60);
        Kit.Near(0.5f, post.transform.position.Y, 0.03f);
        EngineObject.Destroy(postBody);
        host.Step();
        Assert.Null(post.GetComponent<Collider>()!.attachedRigidbody);
        Assert.True(Physics.Raycast(new Vector3(5, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(post, hit.gameObject);
    }

    [Fact]
    public void Kinematic_switch_and_bad_values()
    {
        using var host = Kit.Host();
        var rb = Kit.Box("Body", new Vector3(0, 10, 0)).GetComponent<Rigidbody>()!;
        host.Step(5);
        rb.isKinematic = true;
        float y = rb.position.Y;
        // Neither this nor the force below may move the body, which is why the position checks use
        // a tolerance of zero.
        rb.velocity = new Vector3(5, 0, 0);        // ignored while kinematic
        rb.AddForce(Vector3.UnitX * 100f, ForceMode.VelocityChange);
        host.Step(5);
        Kit.Near(y, rb.position.Y, 0f);
        Kit.Near(0f, rb.position.X, 0f);
        rb.isKinematic = false;
        host.Step();
        Assert.True(rb.velocity.Y < 0f);

        rb.mass = 0f;
        rb.AddForce(new Vector3(float.NaN, 0, 0));
        rb.velocity = new Vector3(float.PositiveInfinity, 0, 0);
        host.Step();
        Assert.Equal(1f, rb.mass);
        Assert.True(float.IsFinite(rb.position.X));
        // One warning for each of the three refused values: zero mass, a NaN force and an infinite
        // velocity.
        Assert.Equal(3, host.LogSink.Messages(LogLevel.Warning).Count(m => m.StartsWith("Body:")));
    }

    /// <summary>
    /// Runs a tumbling pile in a host of its own and returns the final positions. The random draws
    /// must keep their number and order, since the seed reproduces the same scene only then.
    /// </summary>
    static Vector3[] Pile(int seed, bool multiThreaded)
    {
        using var host = Kit.Host();
        PhysicsWorld.ForCurrent().multiThreaded = multiThreaded;
        Kit.Ground();
        var rng = new Random(seed);
        var boxes = new List<Transform>();
        for (int i = 0; i < 40; i++)
        {
            var pos = new Vector3((float)rng.NextDouble() * 3f, 1f + i * 0.8f, (float)rng.NextDouble() * 3f);
            var box = Kit.Box("b" + i, pos);
            box.transform.rotation = Mathx.Euler((float)rng.NextDouble() * 90f, (float)rng.NextDouble() * 90f, 0f);
            boxes.Add(box.transform);
        }
        host.Step(150);
        // The array is filled before the host is disposed on return; a lazy query would read the
        // transforms afterwards.
        return boxes.Select(t => t.position).ToArray();
    }

    [Fact]
    public void The_same_scene_runs_the_same_way_twice_on_one_thread_or_many()
    {
        var first = Pile(7, false);
        // Compared exactly, without tolerance: in a pile with many contacts, a tiny difference in
        // one step would grow into different resting places.
        Assert.Equal(first, Pile(7, false));
        Assert.Equal(first, Pile(7, true));
    }
}
