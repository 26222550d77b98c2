/*
 * Drops, stacks, launches and relayers simple bodies, and checks both where they settle and which
 * collision callbacks arrive. A test opens a host, builds pieces with Kit, attaches a Probe where
 * it watches events, steps the world, then reads the event list and the transforms. A contact is
 * expected to run Enter, then Stay while awake, then Exit. Step counts have to cover the fall
 * times at 0.02 s per step, so shortening one can leave a body still in the air.
 */
using System.Numerics;
using RotorMech.Engine.Physics;

namespace RotorMech.Engine.Tests.Physics;

using Physics = RotorMech.Engine.Physics.Physics;

public class CollisionTests
{
    [Fact]
    public void A_box_resting_on_the_ground_touches_it_at_its_four_bottom_corners()
    {
        using var host = Kit.Host();
        var ground = Kit.Ground();
        var box = Kit.Box("Crate", new Vector3(0, 2, 0), mass: 5f);
        var onBox = box.AddComponent<Probe>();
        var onGround = ground.AddComponent<Probe>();
        // 40 steps are 0.8 s. The fall from 1.5 m takes about 0.55 s, so the box has landed and
        // rested for several steps when the probes are read.
        host.Step(40);

        Assert.Equal(1, onBox.Count("CollisionEnter"));
        Assert.Equal(1, onGround.Count("CollisionEnter"));
        Assert.Equal("CollisionEnter:Ground", onBox.events[0]);
        Assert.Equal("CollisionEnter:Crate", onGround.events[0]);
        // With one Enter at the front and nothing but Stay after it, the contact did not flicker
        // on landing.
        Assert.All(onBox.events.Skip(1), e => Assert.Equal("CollisionStay:Ground", e));
        // Dropped from 1.5 m: it meets the ground at about √(2 g h) = 5.4 m/s.
        Assert.InRange(onBox.lastRelativeVelocity.Y, 4.5f, 6f);
        Kit.Near(-onBox.lastRelativeVelocity, onGround.lastRelativeVelocity);

        Assert.Equal(4, onBox.lastContacts.Count);
        // Rounding to 0.1 m and sorting makes the comparison independent of small solver offsets
        // and of the order the contacts are reported in.
        var corners = onBox.lastContacts.Select(c => (MathF.Round(c.point.X, 1), MathF.Round(c.point.Z, 1))).OrderBy(p => p).ToArray();
        Assert.Equal([(-0.5f, -0.5f), (-0.5f, 0.5f), (0.5f, -0.5f), (0.5f, 0.5f)], corners);
        foreach (var c in onBox.lastContacts)
        {
            Kit.Near(0f, c.point.Y, 0.02f);
            Kit.Near(Vector3.UnitY, c.normal, 1e-3f);  // the box is pushed up
            Assert.InRange(c.separation, -0.03f, 0.001f);
            Assert.Same(box.GetComponent<Collider>(), c.thisCollider);
            Assert.Same(ground.GetComponent<Collider>(), c.otherCollider);
        }
        Assert.All(onGround.lastContacts, c => Kit.Near(-Vector3.UnitY, c.normal, 1e-3f)); // the ground, down

        // Lifted off, it leaves the ground once.
        box.transform.position = new Vector3(0, 3, 0);
        // Two steps are enough to report the Exit and too few to fall back 2.5 m and touch again.
        host.Step(2);
        Assert.Equal(1, onBox.Count("CollisionExit"));
        Assert.Equal(1, onGround.Count("CollisionExit"));
        Assert.Equal("CollisionExit:Ground", onBox.events[^1]);
    }

    [Theory]
    [InlineData("box", 0.75f)]              // 1.5 m tall
    [InlineData("sphere", 0.4f)]            // radius 0.4
    [InlineData("capsule", 1f)]             // 2 m tall, standing (frozen upright)
    [InlineData("lying capsule", 0.3f)]     // along z, radius 0.3
    [InlineData("scaled sphere", 0.8f)]     // radius 0.4 on an object scaled 2×
    public void Each_shape_comes_to_rest_on_the_ground_at_its_own_height(string kind, float height)
    {
        using var host = Kit.Host();
        Kit.Ground();
        var go = GameObject.Create(kind, new Vector3(0, 3, 0));
        switch (kind)
        {
            case "box": go.AddComponent<BoxCollider>(b => b.size = new Vector3(1, 1.5f, 1)); break;
            case "sphere": go.AddComponent<SphereCollider>(c => c.radius = 0.4f); break;
            case "capsule": go.AddComponent<CapsuleCollider>(c => { c.radius = 0.5f; c.height = 2f; }); break;
            case "lying capsule": go.AddComponent<CapsuleCollider>(c => { c.radius = 0.3f; c.height = 2f; c.direction = 2; }); break;
            default: go.transform.localScale = new Vector3(2, 2, 2); go.AddComponent<SphereCollider>(c => c.radius = 0.4f); break;
        }
        var rb = go.AddComponent<Rigidbody>();
        // Without this the standing capsule could tip over, and the expected heights hold for the
        // given pose.
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        host.Step(80);
        // The height is that of the object's centre, so it equals half the extent along y: 0.4 × 2
        // = 0.8 for the scaled sphere.
        Kit.Near(height, go.transform.position.Y, 0.02f);
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Kit.Near(2f * height, hit.point.Y, 0.03f); // its top
    }

    [Fact]
    public void Resting_contacts_go_quiet_while_asleep_and_never_end_by_themselves()
    {
        using var host = Kit.Host();
        Kit.Ground();
        var box = Kit.Box("Crate", new Vector3(0, 0.5f, 0));
        var probe = box.AddComponent<Probe>();
        // 4 s, long enough to fall asleep; the Stay count is taken after that so the next 20 steps
        // can show silence.
        host.Step(200);
        Assert.True(box.GetComponent<Rigidbody>()!.IsSleeping());
        int stays = probe.Count("CollisionStay");
        host.Step(20);
        Assert.Equal(stays, probe.Count("CollisionStay"));
        Assert.Equal(0, probe.Count("CollisionExit"));
        Assert.Equal(1, probe.Count("CollisionEnter"));
    }

    [Fact]
    public void A_projectile_that_destroys_itself_on_impact_still_reaches_its_target()
    {
        using var host = Kit.Host();
        // No Rigidbody, so the target stands still. The shell has 2.4 m to cover between the
        // surfaces and moves 0.4 m a step, hitting after about six of the 30 steps.
        var target = Kit.Box("Target", new Vector3(0, 1, 0), body: false);
        var onTarget = target.AddComponent<Probe>();
        var shell = Kit.Ball("Shell", new Vector3(0, 1, -3), radius: 0.1f);
        var rb = shell.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        rb.velocity = new Vector3(0, 0, 20);
        var onShell = shell.AddComponent<Probe>();
        // Destroying the shell inside its own callback is the hard case: the target must still get
        // its Enter, whichever side is notified first, and then an Exit for an object that is
        // going away.
        onShell.onEvent = (what, _) => { if (what == "CollisionEnter") EngineObject.Destroy(shell); };
        host.Step(30);
        Assert.Equal(["CollisionEnter:Shell", "CollisionExit:Shell"], onTarget.events);
        Assert.Equal(["CollisionEnter:Target"], onShell.events);
        Assert.False(shell);
        Assert.Equal(1, PhysicsWorld.ForCurrent().BodyCount); // only the target remains
    }

    [Fact]
    public void Ignored_pairs_pass_through_each_other_even_when_already_touching()
    {
        using var host = Kit.Host();
        Kit.Ground();
        var lower = Kit.Box("Lower", new Vector3(0, 0.5f, 0), body: false);
        var upper = Kit.Box("Upper", new Vector3(0, 1.5f, 0));
        var probe = upper.AddComponent<Probe>();
        host.Step(30);
        Kit.Near(1.5f, upper.transform.position.Y, 0.03f); // resting on the lower box
        Assert.Equal(["CollisionEnter:Lower"], probe.events.Where(e => !e.StartsWith("CollisionStay")));

        // The pair is in contact right now, so the rule has to end a live contact, and the upper
        // box must start falling even if it has come to rest.
        Physics.IgnoreCollision(upper.GetComponent<Collider>()!, lower.GetComponent<Collider>()!);
        host.Step(60);
        Kit.Near(0.5f, upper.transform.position.Y, 0.03f); // fell through onto the ground
        Assert.Equal(["CollisionEnter:Lower", "CollisionExit:Lower", "CollisionEnter:Ground"], probe.events.Where(e => !e.StartsWith("CollisionStay")));

        // Layers can be kept apart the same way.
        var third = Kit.Box("Third", new Vector3(0, 3, 0));
        third.layer = 9;
        upper.layer = lower.layer = 10;
        Physics.IgnoreLayerCollision(9, 10);
        // Asked with the layers swapped: the rule holds for the pair, not for an order.
        Assert.True(Physics.GetIgnoreLayerCollision(10, 9));
        host.Step(80);
        Kit.Near(0.5f, third.transform.position.Y, 0.03f);
    }

    [Fact]
    public void Moving_an_object_to_a_layer_kept_apart_ends_its_contacts_at_once_and_moving_it_back_restores_them()
    {
        using var host = Kit.Host();
        Kit.Ground();
        var crate = Kit.Box("Crate", new Vector3(0, 0.5f, 0));
        var probe = crate.AddComponent<Probe>();
        Physics.IgnoreLayerCollision(0, 9);
        host.Step(60); // resting on the ground, asleep soon after
        crate.layer = 9; // a ghost now: the ground no longer holds it
        host.Step(20);
        // 0.4 s of free fall is about 0.8 m, taking the centre from 0.5 to roughly -0.3, where the
        // crate still overlaps the ground slab.
        Assert.True(crate.transform.position.Y < 0f, $"{crate.transform.position}");
        Assert.Equal(["CollisionEnter:Ground", "CollisionExit:Ground"], probe.events.Where(e => !e.StartsWith("CollisionStay")));

        crate.layer = 0; // solid again, half sunk: pushed back out
        host.Step(60);
        Kit.Near(0.5f, crate.transform.position.Y, 0.05f);
        Assert.Equal(2, probe.Count("CollisionEnter"));
    }

    [Fact]
    public void Layers_allowed_to_meet_again_while_overlapping_push_apart()
    {
        using var host = Kit.Host();
        Kit.Ground();
        Physics.IgnoreLayerCollision(0, 9);
        // Weightless and still, half sunk in the ground it may not meet: nothing moves it until the rule changes.
        var crate = Kit.Box("Crate", new Vector3(0, 0.3f, 0));
        crate.layer = 9;
        crate.GetComponent<Rigidbody>()!.useGravity = false;
        var probe = crate.AddComponent<Probe>();
        host.Step(10);
        Kit.Near(0.3f, crate.transform.position.Y, 0.001f);

        Physics.IgnoreLayerCollision(0, 9, false);
        host.Step(60);
        // 0.5 is the exact resting height; the bound allows a little remaining overlap. Gravity is
        // off, so the push out of the ground is the sole cause of the rise.
        Assert.True(crate.transform.position.Y > 0.45f, $"{crate.transform.position}");
        Assert.Equal(1, probe.Count("CollisionEnter"));
    }
}
