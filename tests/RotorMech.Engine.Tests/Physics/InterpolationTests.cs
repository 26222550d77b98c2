/*
 * Checks that an interpolated body is drawn between its physics poses while game logic keeps
 * reading the simulated pose. Glider builds a weightless ball with a child model and a DrawProbe
 * that samples the model's position in OnGUI; the tests step frames shorter than the 0.02 s
 * physics step and compare that sample with positions read after the frame. The same transform
 * gives different answers during drawing and outside it, so the moment of reading matters.
 */
using System.Numerics;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Physics;

namespace RotorMech.Engine.Tests.Physics;

public class InterpolationTests
{
    /// <summary>Notes where a transform is while the frame is drawn (the interface pass sees the picture).</summary>
    sealed class DrawProbe : Behaviour
    {
        public Transform? watched;
        public Vector3 seen;
        protected internal override void OnGUI() => seen = watched!.position;
    }

    /// <summary>
    /// Owns its host and disposes it, so a test needs one using for the whole scene. The host is
    /// created first in the constructor, ahead of the objects that live in it.
    /// </summary>
    sealed class Glider : IDisposable
    {
        public readonly HeadlessHost host;
        public readonly Rigidbody body;
        public readonly Transform model;
        public readonly DrawProbe probe;

        public Glider(float fps, bool interpolate, Vector3 velocity)
        {
            host = new HeadlessHost(frameDelta: 1f / fps);
            var go = Kit.Ball("Glider", new Vector3(0f, 5f, 0f));
            body = go.GetComponent<Rigidbody>()!;
            body.useGravity = false;
            body.interpolation = interpolate ? RigidbodyInterpolation.Interpolate : RigidbodyInterpolation.None;
            body.velocity = velocity;
            // The drawn part of a unit hangs under its body.
            model = new GameObject("Model", go.transform).transform;
            model.localPosition = new Vector3(0f, 1f, 0f);
            probe = new GameObject("Probe").AddComponent<DrawProbe>(p => p.watched = model);
        }

        public void Dispose() => host.Dispose();
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(75f)]
    [InlineData(144f)]
    [InlineData(240f)]
    public void An_interpolated_body_is_drawn_a_little_further_on_every_frame_while_logic_reads_the_physics_pose(float fps)
    {
        var v = new Vector3(5f, 0f, 0f);
        using var g = new Glider(fps, interpolate: true, v);
        // Lets a few physics steps pass first, so there are poses to draw between before the first
        // difference is taken.
        g.host.StepSeconds(0.1f);
        var last = g.probe.seen;
        for (int i = 0; i < 60; i++)
        {
            g.host.Step();
            // At 240 fps a frame should advance 5 / 240 = 0.021 m. Drawn without interpolation,
            // the body would stand still on most frames and jump 0.1 m on the others, far outside
            // the 1 % allowed.
            float step = g.probe.seen.X - last.X;
            Assert.True(MathF.Abs(step - v.X / fps) < 0.01f * v.X / fps, $"frame {i}: drawn step {step} m, wanted {v.X / fps}");
            last = g.probe.seen;
            // What the picture shows is what cameras are told; logic sees the physics pose, which
            // is never behind the picture.
            Kit.Near(g.model.drawnPosition, g.probe.seen, 1e-5f);
            Assert.True(g.model.position.X >= g.probe.seen.X - 1e-5f);
            Kit.Near(g.body.worldCenterOfMass + Vector3.UnitY, g.model.position, 1e-5f);
        }
    }

    [Fact]
    public void A_body_riding_under_another_interpolated_body_is_drawn_between_its_own_poses()
    {
        using var g = new Glider(144f, interpolate: true, new Vector3(5f, 0f, 0f));
        var rider = Kit.Ball("Rider", new Vector3(0f, 8f, 0f));
        rider.transform.SetParent(g.body.transform);
        var rb = rider.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        rb.interpolation = RigidbodyInterpolation.Interpolate;
        // Moves along z while the parent moves along x, so the z step of 3 / 144 m comes from the
        // rider's own motion alone.
        rb.velocity = new Vector3(0f, 0f, 3f);
        g.probe.watched = rider.transform;
        g.host.StepSeconds(0.1f);
        var last = g.probe.seen;
        for (int i = 0; i < 30; i++)
        {
            g.host.Step();
            Assert.Equal(3f / 144f, g.probe.seen.Z - last.Z, 4);
            last = g.probe.seen;
        }
    }

    [Fact]
    public void Drawing_between_the_steps_leaves_the_simulation_exactly_as_it_is_without()
    {
        static List<(Vector3, Quaternion)> Run(bool interpolate)
        {
            using var g = new Glider(144f, interpolate, new Vector3(3f, 1f, -2f));
            g.body.angularVelocity = new Vector3(0.5f, 2f, 0f);
            var trace = new List<(Vector3, Quaternion)>();
            for (int i = 0; i < 100; i++)
            {
                g.host.Step();
                trace.Add((g.model.position, g.model.rotation));
            }
            return trace;
        }
        // Separate hosts run the same 100 frames, and the poses are compared for exact equality:
        // any feedback from drawing into the simulation would show.
        var plain = Run(false);
        var smooth = Run(true);
        for (int i = 0; i < plain.Count; i++)
            Assert.True(plain[i] == smooth[i], $"frame {i}: {plain[i]} vs {smooth[i]}");
    }

    sealed class TeleportInFixedUpdate : Behaviour
    {
        public Vector3? to;
        protected override void FixedUpdate()
        {
            // Clearing the target after use makes the jump happen in one step, and lets the test
            // see from outside whether that step has run.
            if (to is { } p) transform.position = p;
            to = null;
        }
    }

    [Fact]
    public void A_teleport_shows_at_once_and_the_next_frames_move_on_from_there()
    {
        var v = new Vector3(5f, 0f, 0f);
        using var g = new Glider(144f, interpolate: true, v);
        g.host.Step(10);

        // Set between frames (by Update code, a respawn): drawn there in the same frame.
        var far = new Vector3(100f, 5f, 0f);
        g.body.position = far;
        g.host.Step();
        Assert.True(Vector3.Distance(g.probe.seen, far + Vector3.UnitY) < v.X / 50f + 1e-4f, $"drawn at {g.probe.seen}");
        var last = g.probe.seen;
        for (int i = 0; i < 10; i++)
        {
            g.host.Step();
            float step = g.probe.seen.X - last.X;
            Assert.True(step >= 0f && step < 2f * v.X / 144f, $"frame {i} after the teleport: step {step}");
            last = g.probe.seen;
        }

        // Set inside a physics step's FixedUpdate: never drawn on the way from the old place.
        var mover = g.body.gameObject.AddComponent<TeleportInFixedUpdate>();
        g.host.Step();
        var back = new Vector3(-50f, 5f, 0f);
        mover.to = back;
        // At 144 frames and 50 physics steps a second, eight frames contain at least two steps, so
        // the jump does take place within the loop.
        for (int i = 0; i < 8; i++)
        {
            g.host.Step();
            // Until the step has run the old place near 100 is right; after it, anything short of
            // -40 would be a point on the way to -50.
            Assert.True(g.probe.seen.X < -40f || mover.to is not null, $"frame {i}: drawn at {g.probe.seen}");
        }
    }
}
