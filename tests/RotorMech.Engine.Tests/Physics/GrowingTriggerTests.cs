/*
 * Slides a box over the ground while a trigger sphere parented to it grows on every step, and
 * checks that the resizing sensor disturbs neither the body's speed and mass nor its ground
 * contact. Slider builds the rig and is called once the host exists; the test then lets it settle,
 * sets the speed and clears the probe before counting events.
 */
using System.Numerics;
using RotorMech.Engine.Physics;

namespace RotorMech.Engine.Tests.Physics;

public class GrowingTriggerTests
{
    /// <summary>A box sliding over the ground without friction, with a sensor sphere as its child.</summary>
    static (Rigidbody body, Transform sensor, Probe probe) Slider()
    {
        Kit.Ground(400f);
        var box = Kit.Box("Slider", new Vector3(0f, 0.5f, 0f), mass: 50f);
        var body = box.GetComponent<Rigidbody>()!;
        // With friction the 3 m/s would fade and hide any disturbance from the sensor.
        body.friction = 0f;
        body.constraints = RigidbodyConstraints.FreezeRotation;
        var sensor = new GameObject("Sensor", box.transform);
        sensor.transform.localScale = new Vector3(0.1f, 0.1f, 0.1f);
        sensor.AddComponent<SphereCollider>(s => { s.radius = 0.5f; s.isTrigger = true; });
        var probe = box.AddComponent<Probe>();
        return (body, sensor.transform, probe);
    }

    [Fact]
    public void A_growing_child_trigger_leaves_the_bodys_motion_and_ground_contact_alone_and_still_senses()
    {
        using var host = Kit.Host();
        var (body, sensor, probe) = Slider();
        Kit.Box("Post", new Vector3(20f, 0.5f, 0f), body: false, trigger: true);
        host.Step(20);
        body.velocity = new Vector3(3f, 0f, 0f);
        host.Step();
        probe.events.Clear();
        for (int i = 0; i < 50; i++)
        {
            // The world radius grows by 0.5 m a step, from 0.05 to about 25 m, so it passes the
            // post's near face at 19.5 m.
            sensor.localScale += Vector3.One;
            host.Step();
        }
        Kit.Near(3f, body.velocity.X, 0.01f);
        Kit.Near(0f, body.velocity.Y, 0.01f);
        // The ground contact was not dropped and made again each step.
        Assert.Equal(0, probe.Count("CollisionEnter") + probe.Count("CollisionExit"));
        Assert.True(probe.Count("TriggerEnter") >= 1, "the grown sensor reaches the post");
        Assert.Equal(50f, body.mass);
    }
}
