/*
 * Checks which trigger events reach which objects as bodies enter, rest in, leave or vanish from
 * trigger volumes. Scenes are built in a headless host, and Probe components record what their
 * object hears as text such as "TriggerEnter:Box", naming the other side. After a number of steps
 * of 0.02 s the tests compare these records, often as complete lists so that a surplus or
 * misplaced event fails too. Small behaviours move or turn objects from FixedUpdate, and a probe's
 * onEvent hook lets a test change the scene in the middle of a callback.
 */
using System.Numerics;
using RotorMech.Engine.Physics;

namespace RotorMech.Engine.Tests.Physics;

using Physics = RotorMech.Engine.Physics.Physics;

public class TriggerTests
{
    /// <summary>Moves a kinematic body along +x at a steady speed.</summary>
    sealed class Slider : Behaviour
    {
        public float speed = 5f;
        protected override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            // At the default speed this is 0.1 m per step, the same pace as the dynamic case, so
            // the three movers can share one expected count.
            rb.MovePosition(rb.position + Vector3.UnitX * speed * Time.fixedDeltaTime);
        }
    }

    /// <summary>
    /// MovingTrigger swaps the roles: the travelling box is the trigger and the zone is solid. It
    /// is driven as a kinematic body, like the second case.
    /// </summary>
    public enum Mover { Dynamic, Kinematic, MovingTrigger }

    [Theory]
    [InlineData(Mover.Dynamic)]
    [InlineData(Mover.Kinematic)]
    [InlineData(Mover.MovingTrigger)]
    public void A_body_passing_through_a_volume_enters_once_stays_while_inside_and_exits_once(Mover mover)
    {
        using var host = Kit.Host();
        // A 2 m static volume around x = 0; a 1 m box crossing it at 5 m/s from x = −4 overlaps it
        // while its centre is within 1.5 m of 0: 3 m of travel, 0.6 s, about 30 steps.
        bool movingIsTrigger = mover == Mover.MovingTrigger;
        // Exactly one of the pair is a trigger in each case, which is enough for both to hear
        // trigger events and for neither to hear a collision.
        var zone = Kit.Box("Zone", new Vector3(0, 1, 0), size: new Vector3(2, 2, 2), body: false, trigger: !movingIsTrigger);
        var box = Kit.Box("Box", new Vector3(-4, 1, 0), trigger: movingIsTrigger);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        if (mover == Mover.Dynamic) rb.velocity = new Vector3(5, 0, 0);
        else { rb.isKinematic = true; box.AddComponent<Slider>(); }
        var inZone = zone.AddComponent<Probe>();
        var inBox = box.AddComponent<Probe>();

        host.Step(100); // 2 s: through and well out
        foreach (var probe in new[] { inZone, inBox })
        {
            Assert.Equal(1, probe.Count("TriggerEnter"));
            Assert.Equal(1, probe.Count("TriggerExit"));
            // Of about 30 overlapping steps one may count as the enter rather than a stay, and
            // rounding at the edges can shift the total, hence a range.
            Assert.InRange(probe.Count("TriggerStay"), 27, 31);
            Assert.Equal(0, probe.Count("CollisionEnter"));
            Assert.StartsWith("TriggerEnter", probe.events[0]);
            Assert.StartsWith("TriggerExit", probe.events[^1]);
        }
        Assert.Equal("TriggerEnter:Box", inZone.events[0]);
        Assert.Equal("TriggerEnter:Zone", inBox.events[0]);
        // From −4 at 5 m/s for 2 s the box ends at 6; any push or braking by the zone would leave
        // it short.
        Kit.Near(6f, box.transform.position.X, 0.05f); // a trigger never slows what passes
    }

    [Fact]
    public void A_resting_body_that_falls_asleep_inside_a_volume_never_leaves_it()
    {
        using var host = Kit.Host();
        Kit.Ground();
        var zone = Kit.Box("Zone", new Vector3(0, 1, 0), size: new Vector3(4, 2, 4), body: false, trigger: true);
        // The crate starts inside the zone and drops 0.1 m to the ground, so the only enter comes
        // at the start and no border is crossed later.
        var box = Kit.Box("Crate", new Vector3(0, 0.6f, 0));
        var probe = zone.AddComponent<Probe>();
        host.Step(150); // 3 s: settles and sleeps after about one second at rest
        Assert.True(box.GetComponent<Rigidbody>()!.IsSleeping());
        // Stays are filtered out because their number is not the point. What is left must be the
        // one enter: an exit caused by falling asleep would appear in this list.
        Assert.Equal(["TriggerEnter:Crate"], probe.events.Where(e => !e.StartsWith("TriggerStay")));
        // Waking it with a push does not re-enter either.
        box.GetComponent<Rigidbody>()!.AddForce(new Vector3(0, 0, 50f));
        host.Step(5);
        Assert.Equal(1, probe.Count("TriggerEnter"));
        Assert.Equal(0, probe.Count("TriggerExit"));
    }

    [Fact]
    public void A_trigger_on_a_child_tells_its_own_object_and_the_rigid_bodys_object()
    {
        using var host = Kit.Host();
        var robot = Kit.Box("Robot", new Vector3(-3, 1, 0));
        robot.GetComponent<Rigidbody>()!.useGravity = false;
        var sonar = GameObject.Create("Sonar", Vector3.Zero, robot.transform);
        sonar.AddComponent<SphereCollider>(s => { s.radius = 1.5f; s.isTrigger = true; });
        var enemy = Kit.Box("Enemy", new Vector3(0, 1, 0), body: false);
        var onRobot = robot.AddComponent<Probe>();
        var onSonar = sonar.AddComponent<Probe>();
        var onEnemy = enemy.AddComponent<Probe>();

        host.Step();
        // The sonar reaches from x = −3 to −1.5 while the enemy's near face is at −0.5, so nothing
        // may be heard yet.
        Assert.Empty(onSonar.events);
        // From here the sonar reaches x = 0, past the face at −0.5, while the robot's own box ends
        // at −1.
        robot.GetComponent<Rigidbody>()!.position = new Vector3(-1.5f, 1, 0); // sonar now reaches the enemy, the robot's box does not
        host.Step();
        Assert.Equal(["TriggerEnter:Enemy"], onSonar.events);
        Assert.Equal(["TriggerEnter:Enemy"], onRobot.events);
        // The enemy is told of the object that holds the trigger collider, not of the body's
        // object, and only once although two objects on the other side are notified.
        Assert.Equal(["TriggerEnter:Sonar"], onEnemy.events);
        Assert.Same(robot.GetComponent<Rigidbody>(), sonar.GetComponent<SphereCollider>()!.attachedRigidbody);
    }

    [Fact]
    public void Volumes_that_cannot_move_stay_silent_and_ignored_pairs_too()
    {
        using var host = Kit.Host();
        Kit.Ground();
        // The pad spans y = −0.3 to 0.7, so it overlaps both the ground and the ball. Neither the
        // pad nor the ground has a body, and that pair must raise nothing.
        var pad = Kit.Box("Pad", new Vector3(0, 0.2f, 0), size: new Vector3(2, 1, 2), body: false, trigger: true); // sunk into static ground
        var padProbe = pad.AddComponent<Probe>();
        var ball = Kit.Ball("Ball", new Vector3(0, 0.5f, 0));
        Physics.IgnoreCollision(ball.GetComponent<Collider>()!, pad.GetComponent<Collider>()!);
        host.Step(10);
        Assert.Empty(padProbe.events);
        // The arguments are in the opposite order to the call above: the rule belongs to the pair,
        // whichever collider is named first.
        Assert.True(Physics.GetIgnoreCollision(pad.GetComponent<Collider>()!, ball.GetComponent<Collider>()!));

        // The rule ends when the ball leaves the world: back again, it is noticed.
        ball.SetActive(false);
        ball.SetActive(true);
        Assert.False(Physics.GetIgnoreCollision(pad.GetComponent<Collider>()!, ball.GetComponent<Collider>()!));
        host.Step();
        Assert.Equal(["TriggerEnter:Ball"], padProbe.events);
    }

    [Fact]
    public void An_object_switched_off_or_destroyed_inside_a_callback_ends_its_pairs_cleanly()
    {
        using var host = Kit.Host();
        var zone = Kit.Box("Zone", Vector3.Zero, size: new Vector3(3, 3, 3), body: false, trigger: true);
        var zoneProbe = zone.AddComponent<Probe>();
        var pickup = Kit.Ball("Pickup", Vector3.Zero);
        pickup.GetComponent<Rigidbody>()!.useGravity = false;
        var pickupProbe = pickup.AddComponent<Probe>();
        var mine = Kit.Ball("Mine", new Vector3(0.5f, 0, 0));
        mine.GetComponent<Rigidbody>()!.useGravity = false;
        // The two balls overlap, being half a metre apart. Without this rule they would collide
        // and add events of their own to the lists checked below.
        Physics.IgnoreCollision(pickup.GetComponent<Collider>()!, mine.GetComponent<Collider>()!);
        var mineProbe = mine.AddComponent<Probe>();
        // The pickup switches itself off when it enters, the mine destroys itself.
        pickupProbe.onEvent = (what, _) => { if (what == "TriggerEnter") pickup.SetActive(false); };
        mineProbe.onEvent = (what, _) => { if (what == "TriggerEnter") EngineObject.Destroy(mine); };

        host.Step();
        Assert.Equal(["TriggerEnter:Zone"], pickupProbe.events);
        Assert.Equal(["TriggerEnter:Zone"], mineProbe.events);
        // The zone must hear both arrivals, even though each visitor reacts to its own enter by
        // leaving the world.
        Assert.Equal(2, zoneProbe.Count("TriggerEnter"));
        host.Step(3);
        // The zone hears them leave once; the departed hear nothing more.
        Assert.Equal(["TriggerEnter:Pickup", "TriggerEnter:Mine", "TriggerExit:Pickup", "TriggerExit:Mine"], zoneProbe.events);
        Assert.Single(pickupProbe.events);

        // The hook must go before the pickup returns, or it would switch itself off again at its
        // next enter.
        pickupProbe.onEvent = null;
        pickup.SetActive(true);
        host.Step();
        // Coming back counts as a new arrival: the earlier pair has ended, so a second enter is
        // due on both sides.
        Assert.Equal(["TriggerEnter:Zone", "TriggerEnter:Zone"], pickupProbe.events);
        Assert.Equal(3, zoneProbe.Count("TriggerEnter"));
    }

    /// <summary>Spins its object about its own up axis, like a rotor hub.</summary>
    sealed class Spin : Behaviour
    {
        /// <summary>
        /// That is 12° per step, so 30 steps make a full turn.
        /// </summary>
        protected override void FixedUpdate() => transform.Rotate(0f, 600f * Time.fixedDeltaTime, 0f);
    }

    [Fact]
    public void A_trigger_on_a_turning_child_sweeps_with_it_and_leaves_the_body_as_it_was()
    {
        using var host = Kit.Host();
        var heli = Kit.Box("Heli", new Vector3(0, 5, 0), mass: 40f);
        var rb = heli.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        var hub = GameObject.Create("Hub", Vector3.Zero, heli.transform);
        hub.AddComponent<Spin>();
        var blade = GameObject.Create("Blade", new Vector3(2, 0, 0), hub.transform); // local positions
        blade.AddComponent<BoxCollider>(b => { b.size = new Vector3(2, 0.1f, 0.2f); b.isTrigger = true; });
        var onBlade = blade.AddComponent<Probe>();
        // The post stands 2.5 m from the hub's axis and the blade covers 1 to 3 m, so the blade
        // passes through it once per turn, while the helicopter's own box stays well clear.
        Kit.Box("Post", new Vector3(0, 5, 2.5f), size: new Vector3(0.5f, 3, 0.5f), body: false);
        host.Step();
        // Read after the hub has made its first turn of 12°, then compared exactly after two more
        // rounds: the moving trigger must not count towards the body's mass or inertia.
        var inertia = rb.record!.jb.InverseInertia;

        host.Step(60); // 1.2 s at 600°/s: two turns, past the post twice
        Assert.Equal(2, onBlade.Count("TriggerEnter"));
        Assert.Equal(2, onBlade.Count("TriggerExit"));
        Assert.Equal(40f, rb.record!.jb.Mass);
        Assert.Equal(inertia, rb.record!.jb.InverseInertia);
        Kit.Near(new Vector3(0, 5, 0), heli.transform.position, 1e-4f); // a trigger pushes nothing
    }
}
