/*
 * Checks what survives when an object is switched off and on again. The tests deactivate an
 * object, in most cases change its pose, velocity or settings, reactivate or destroy it, then
 * compare motion, contact events, ray hits and body counts. Two counts matter:
 * PhysicsWorld.BodyCount leaves a parked body out, while the RigidBodies list of the inner world
 * still holds it until the object is destroyed.
 */
using System.Numerics;
using RotorMech.Engine.Physics;

namespace RotorMech.Engine.Tests.Physics;

using Physics = RotorMech.Engine.Physics.Physics;

/// <summary>An inactive object's body is parked (kept, out of the simulation) and comes back the
/// way a pool reuses a projectile: placed, launched, activated.</summary>
public class ParkingTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reused_body_starts_where_it_was_placed_with_the_velocity_given_it(bool placedWhileInactive)
    {
        using var host = Kit.Host();
        var shot = Kit.Ball("Shot", new Vector3(0, 10, 0), radius: 0.2f);
        var rb = shot.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        rb.velocity = new Vector3(0, 0, 30);
        host.Step(10);
        var jitterBody = rb.record!.jb;
        shot.SetActive(false);
        host.Step(3);

        var place = new Vector3(20, 5, -3);
        var turn = Mathx.Euler(0, 90, 0);
        var launch = new Vector3(-40, 0, 0);
        void Place()
        {
            shot.transform.SetPositionAndRotation(place, turn);
            rb.velocity = launch;
        }
        // A pool may set pose and velocity before or after activation; both orders must end in the
        // same state.
        if (placedWhileInactive) Place();
        shot.SetActive(true);
        if (!placedWhileInactive) Place();
        Assert.Same(jitterBody, rb.record!.jb);       // the same Jitter body, not a rebuilt one
        Kit.Near(launch, rb.velocity);
        host.Step();
        // One step of 0.02 s takes x from 20 to 20 - 40 × 0.02 = 19.2. Any leftover of the old 30
        // m/s along z would show here.
        Kit.Near(place + launch * Kit.Dt, shot.transform.position, 1e-3f);
        Assert.True(Mathx.Angle(turn, shot.transform.rotation) < 0.01f);
        Assert.True(Physics.Raycast(shot.transform.position + Vector3.UnitY * 5f, -Vector3.UnitY, out var hit));
        Assert.Same(rb, hit.rigidbody);
    }

    [Fact]
    public void A_body_put_to_sleep_then_parked_takes_its_launch_whenever_it_comes_back()
    {
        // Around a second parked, Jitter's own rest timer runs out: a wake-up in that very step was lost.
        for (int parked = 44; parked <= 58; parked++)
        {
            // A new host for each duration, so no rest timer carries over from the previous round.
            using var host = Kit.Host();
            var piece = new GameObject("Piece");
            piece.transform.position = new Vector3(0, 5, 0);
            var rb = piece.AddComponent<Rigidbody>();
            host.Step(5);
            // Laid down and put to sleep, as a spent case on the road; then back to the pool.
            rb.velocity = Vector3.Zero;
            piece.transform.position = new Vector3(1, 0.1f, 0);
            rb.Sleep();
            host.Step(10);
            // What the pool does on return: back to its rest pose, still.
            piece.transform.position = new Vector3(0, 5, 0);
            rb.velocity = Vector3.Zero;
            piece.SetActive(false);
            host.Step(parked);
            piece.transform.position = new Vector3(3, 5, 0);
            piece.SetActive(true);
            // The force must wake the body; a lost wake-up would leave the velocity at zero, below
            // the 1 m/s asked for.
            rb.AddForce(new Vector3(150, 0, 0));
            host.Step(2);
            Assert.True(rb.velocity.X > 1f, $"parked {parked} steps: velocity {rb.velocity}, asleep {rb.IsSleeping()}");
        }
    }

    [Fact]
    public void A_parked_body_meets_nothing_and_ends_its_contacts_and_back_again_it_rests_as_before()
    {
        using var host = Kit.Host();
        var ground = Kit.Ground();
        var groundProbe = ground.AddComponent<Probe>();
        var crate = Kit.Box("Crate", new Vector3(0, 0.5f, 0));
        host.Step(20);
        Assert.Single(groundProbe.events, "CollisionEnter:Crate");

        crate.SetActive(false);
        var world = PhysicsWorld.ForCurrent();
        Assert.Equal(1, world.BodyCount);
        var ball = Kit.Ball("Ball", new Vector3(0, 3, 0), radius: 0.3f);
        host.Step(60);
        Assert.Single(groundProbe.events, "CollisionExit:Crate");
        // The ball's resting height on the ground is 0.3. On the crate, whose top is at 1, it
        // would have stopped at 1.3.
        Assert.True(ball.transform.position.Y < 0.35f, $"the ball stopped on the parked crate at {ball.transform.position}");
        // z 0.45 lies inside the crate's half width of 0.5 but outside the ball's radius of 0.3,
        // so the ball cannot hide the crate from this ray.
        Assert.False(Physics.Raycast(new Vector3(0, 3, 0.45f), -Vector3.UnitY, out var h) && h.gameObject == crate);

        ball.transform.position = new Vector3(5, 0.3f, 0);
        crate.SetActive(true);
        host.Step(20);
        Assert.Equal(2, groundProbe.events.Count(e => e == "CollisionEnter:Crate"));
        Kit.Near(0.5f, crate.transform.position.Y, 0.02f);
    }

    [Fact]
    public void Switches_changed_while_parked_apply_when_it_comes_back()
    {
        using var host = Kit.Host();
        var crate = Kit.Box("Crate", new Vector3(0, 10, 0));
        var rb = crate.GetComponent<Rigidbody>()!;
        host.Step(5);
        crate.SetActive(false);
        // Read after the short fall of the first five steps, as the height the crate must keep.
        float y = crate.transform.position.Y;
        rb.isKinematic = true;
        rb.mass = 5f;
        crate.GetComponent<BoxCollider>()!.size = new Vector3(1, 4, 1);
        crate.SetActive(true);
        host.Step(20);
        Kit.Near(y, crate.transform.position.Y, 1e-4f); // kinematic: gravity does not take it
        Assert.True(Physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out var hit));
        Kit.Near(20f - (y + 2f), hit.distance, 1e-3f);   // the new 4 m height
        // Mass is read from the inner body once it is dynamic again, so the value set while parked
        // must have survived the kinematic phase.
        rb.isKinematic = false;
        Kit.Near(5f, rb.record!.jb.Mass, 1e-4f);
    }

    [Fact]
    public void A_body_destroyed_while_parked_leaves_the_simulation_for_good()
    {
        using var host = Kit.Host();
        var crate = Kit.Box("Crate", new Vector3(0, 10, 0));
        host.Step();
        var world = PhysicsWorld.ForCurrent();
        int before = world.world.RigidBodies.Count;
        crate.SetActive(false);
        Assert.Equal(before, world.world.RigidBodies.Count); // parked, kept
        EngineObject.Destroy(crate);
        // The count is read after a further step; the body must go without its object being
        // activated first.
        host.Step();
        Assert.Equal(before - 1, world.world.RigidBodies.Count);
    }

    [Fact]
    public void A_static_collider_keeps_its_body_while_away_and_returns_where_its_object_now_is()
    {
        using var host = Kit.Host();
        var pad = Kit.Box("Pad", new Vector3(0, 0, 0), size: new Vector3(2, 2, 2), body: false, trigger: true);
        var padProbe = pad.AddComponent<Probe>();
        var ball = Kit.Ball("Ball", new Vector3(8, 0, 0));
        ball.GetComponent<Rigidbody>()!.useGravity = false;
        host.Step();
        var collider = pad.GetComponent<BoxCollider>()!;
        // A collider without a Rigidbody has a body too, reached through owner; it is kept here to
        // compare by reference after the return.
        var body = collider.owner!.jb;
        var world = PhysicsWorld.ForCurrent();
        int bodies = world.world.RigidBodies.Count;

        pad.SetActive(false);
        // Moved onto the ball while away, so the first event on the probe must be the ball
        // entering.
        pad.transform.position = new Vector3(8, 0, 0);
        host.Step();
        Assert.Equal(bodies, world.world.RigidBodies.Count);
        pad.SetActive(true);
        host.Step();
        Assert.Same(body, collider.owner!.jb);
        Assert.Equal(["TriggerEnter:Ball"], padProbe.events.Take(1));
        // z 0.8 is within the pad's half size of 1 but past the ball's radius of 0.5, so the ray
        // reaches the pad. Collide makes the trigger count as a hit.
        Assert.True(Physics.Raycast(new Vector3(8, 5, 0.8f), -Vector3.UnitY, out var hit, 10f, queryTriggerInteraction: QueryTriggerInteraction.Collide) && hit.gameObject == pad);
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f));

        pad.SetActive(false);
        EngineObject.Destroy(pad);
        host.Step();
        Assert.Equal(bodies - 1, world.world.RigidBodies.Count);
    }
}
