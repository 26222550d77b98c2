/*
 * Checks particle systems, trails and lines by running them in a HeadlessHost and reading their
 * state instead of drawing them. Each test opens a host, configures a component through the
 * AddComponent callback, then moves game time on with Step or StepSeconds. Counts and positions
 * are worked out from rate, lifetime and speed, so settings that would blur the arithmetic are
 * pinned: long lifetimes, zero speed or a point-shaped emitter. Time.timeScale is shared static
 * state, so a test that changes it puts it back before going on.
 */
using System.Numerics;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Rendering;

namespace RotorMech.Engine.Tests.Rendering;

public class ParticleTests
{
    /// <summary>
    /// The fixed seed makes runs repeatable, and it is set before configure so that a test may
    /// override it. Settings go in through the callback because playOnAwake has to be known before
    /// the system would start by itself.
    /// </summary>
    static ParticleSystem Make(Action<ParticleSystem> configure, string name = "Fx")
    {
        var go = new GameObject(name);
        return go.AddComponent<ParticleSystem>(p => { p.randomSeed = 1; configure(p); });
    }

    [Fact]
    public void Emit_adds_particles_playing_or_not_up_to_the_cap_and_they_die_after_their_lifetime()
    {
        using var host = new HeadlessHost();
        var ps = Make(p => { p.playOnAwake = false; p.maxParticles = 50; p.startLifetime = 1f; });
        ps.Emit(30);
        Assert.Equal(30, ps.particleCount);
        // 30 + 30 would be 60; the cap of 50 drops the last ten rather than replacing older
        // particles or refusing the whole call.
        ps.Emit(30);
        Assert.Equal(50, ps.particleCount);
        Assert.False(ps.isPlaying);
        host.StepSeconds(0.5f);
        Assert.Equal(50, ps.particleCount);
        // 0.5 + 0.6 s passes the 1 s lifetime. The system never played, so this also shows that
        // particles age without it playing.
        host.StepSeconds(0.6f);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Rate_and_bursts_emit_per_cycle_and_a_one_shot_system_stops_once_its_particles_are_gone()
    {
        using var host = new HeadlessHost();
        // A lifetime of 100 s means nothing dies during the test, so the particle count equals the
        // number emitted. At 20 a second for 2 s that is 40, with one less allowed for rounding in
        // the summed frame times.
        var rate = Make(p => { p.emissionRate = 20f; p.duration = 10f; p.startLifetime = 100f; });
        var bursts = Make(p => { p.emissionRate = 0f; p.duration = 1f; p.bursts.Add(new ParticleBurst(0f, 5)); p.bursts.Add(new ParticleBurst(0.5f, 2)); p.startLifetime = 100f; });
        // Emission ends at 0.5 s and the last particle dies by about 1 s, well before the 2 s mark
        // where the state is read.
        var once = Make(p => { p.loop = false; p.duration = 0.5f; p.emissionRate = 10f; p.startLifetime = 0.5f; });
        host.StepSeconds(2.0f);
        Assert.InRange(rate.particleCount, 39, 40);
        Assert.Equal(14, bursts.particleCount); // cycles at 0 s and 1 s, each 5 + 2
        Assert.False(once.isEmitting);
        host.StepSeconds(0.1f);
        Assert.Equal(0, once.particleCount);
        Assert.False(once.isPlaying);
        Assert.True(once.isStopped);
    }

    [Fact]
    public void Stopping_lets_particles_play_out_unless_cleared_and_frozen_time_freezes_them()
    {
        using var host = new HeadlessHost();
        var ps = Make(p => { p.emissionRate = 50f; p.startLifetime = 1f; p.startSpeed = 2f; });
        host.StepSeconds(0.5f);
        // About 25 particles by now (50 a second for half a second), and none has reached its 1 s
        // lifetime. The later checks need some alive.
        int n = ps.particleCount;
        Assert.True(n > 10);

        Time.timeScale = 0f;
        // ToArray takes a snapshot, so the comparison is with the state before the frozen second
        // and not with the live particles.
        var before = ps.Particles.ToArray();
        host.StepSeconds(1f);
        Assert.Equal(before, ps.Particles.ToArray());
        Time.timeScale = 1f;

        ps.Stop();
        Assert.False(ps.isEmitting);
        host.Step();
        // With emission ended the count cannot rise above n, and one frame is too short for all of
        // them to expire; a plain Stop must therefore leave some behind.
        Assert.InRange(ps.particleCount, 1, n);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
        ps.Play();
        host.StepSeconds(0.2f);
        Assert.True(ps.particleCount > 0);
    }

    [Fact]
    public void Child_systems_follow_play_and_stop_and_a_pooled_effect_restarts_when_reactivated()
    {
        using var host = new HeadlessHost();
        var parent = Make(p => { p.playOnAwake = false; p.emissionRate = 30f; });
        // playOnAwake is off on the child too, so its isPlaying can only have come from the
        // parent's Play.
        var child = new GameObject("Child", parent.transform).AddComponent<ParticleSystem>(p => { p.playOnAwake = false; p.emissionRate = 30f; });
        parent.Play();
        Assert.True(child.isPlaying);
        parent.Stop(clear: true);
        Assert.False(child.isPlaying);

        var pooled = Make(p => { p.loop = false; p.duration = 0.2f; p.emissionRate = 100f; p.startLifetime = 0.1f; });
        // 0.2 s of emission plus 0.1 s of lifetime is over by 0.3 s, so the effect has ended by
        // itself before it is switched off and on like a pooled object.
        host.StepSeconds(0.5f);
        Assert.True(pooled.isStopped);
        pooled.gameObject.SetActive(false);
        pooled.gameObject.SetActive(true);
        Assert.True(pooled.isEmitting);
    }

    [Fact]
    public void World_space_particles_stay_put_when_the_emitter_moves_and_local_ones_go_with_it()
    {
        using var host = new HeadlessHost();
        var world = Make(p => { p.playOnAwake = false; p.simulationSpace = ParticleSpace.World; p.startSpeed = 0f; p.shape = ParticleShape.Point; });
        var local = Make(p => { p.playOnAwake = false; p.startSpeed = 0f; p.shape = ParticleShape.Point; });
        // Both emit at x = 5 and are then moved to x = -5. Zero speed and the point shape leave
        // each particle exactly where it was born, so exact equality is fair.
        world.transform.position = local.transform.position = new Vector3(5, 0, 0);
        world.Emit(1);
        local.Emit(1);
        world.transform.position = local.transform.position = new Vector3(-5, 0, 0);
        host.Step();
        Assert.Equal(new Vector3(5, 0, 0), world.Particles[0].position);
        Assert.Equal(Vector3.Zero, local.Particles[0].position); // emitter's own space
    }

    [Theory]
    [InlineData(ParticleShape.Sphere)]
    [InlineData(ParticleShape.Hemisphere)]
    [InlineData(ParticleShape.Cone)]
    [InlineData(ParticleShape.Box)]
    [InlineData(ParticleShape.Point)]
    public void Emitter_shapes_place_and_aim_particles_as_described(ParticleShape shape)
    {
        using var host = new HeadlessHost();
        var ps = Make(p => { p.playOnAwake = false; p.shape = shape; p.shapeRadius = 2f; p.shapeAngle = 30f; p.shapeBoxSize = new Vector3(1, 2, 3); });
        // A fixed seed repeats the same 500 samples on each run, so a failure can be reproduced.
        var rng = new Random(3);
        for (int i = 0; i < 500; i++)
        {
            var (pos, dir) = ps.ShapeSample(rng);
            Assert.Equal(1f, dir.Length(), 3);
            switch (shape)
            {
                case ParticleShape.Sphere: Assert.True(pos.Length() <= 2.0001f); break;
                case ParticleShape.Hemisphere: Assert.True(pos.Length() <= 2.0001f && dir.Z >= 0f); break;
                // Cone particles start on a flat disc at z = 0 with the shape radius and aim
                // within shapeAngle of +z; the extra hundredth of a degree absorbs float error.
                case ParticleShape.Cone:
                    Assert.True(MathF.Abs(pos.Z) < 1e-5f && pos.Length() <= 2.0001f);
                    Assert.True(Mathx.Angle(dir, Vector3.UnitZ) <= 30.01f);
                    break;
                // The limits are half of the 1 × 2 × 3 box, as it is centred on the emitter.
                case ParticleShape.Box: Assert.True(MathF.Abs(pos.X) <= 0.5f && MathF.Abs(pos.Y) <= 1f && MathF.Abs(pos.Z) <= 1.5f); break;
                case ParticleShape.Point: Assert.Equal(Vector3.Zero, pos); break;
            }
        }
    }

    [Fact]
    public void Particles_fade_and_shrink_toward_their_end_colour_and_size()
    {
        using var host = new HeadlessHost();
        var ps = Make(p => { p.startColor = Color.red; p.endColor = Color.clear; p.startSize = 2f; p.endSize = 0.5f; });
        // Hand-built particles let Appearance be checked at an exact age, here 0 and half of the
        // lifetime, without stepping a host.
        var young = new Particle { lifetime = 2f, age = 0f, startSize = 2f, startColor = Color.red };
        var half = young with { age = 1f };
        Assert.Equal((Color.red, 2f), ps.Appearance(young));
        var (c, s) = ps.Appearance(half);
        Assert.Equal(0.5f, c.a, 3);
        // endSize is a factor on the particle's own start size, not a size in itself: 2 × 0.75 =
        // 1.5, where blending from 2 to 0.5 directly would give 1.25.
        Assert.Equal(1.5f, s, 3); // 2 × blend(1, 0.5, ½)
    }
}

public class LineAndTrailTests
{
    [Fact]
    public void A_trail_keeps_only_its_time_length_of_path_and_skips_tiny_moves()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Missile");
        var trail = go.AddComponent<TrailRenderer>(t => { t.time = 0.5f; t.minVertexDistance = 0.5f; });
        // The object moves before each step, because the trail samples its position during the
        // step. The last point is therefore at x = 59.
        for (int i = 0; i < 60; i++) { go.transform.position = new Vector3(i, 0, 0); host.Step(); }
        // 60 frames a second, a metre a frame: the last half second is about 30 points.
        Assert.InRange(trail.positionCount, 29, 31);
        Assert.Equal(new Vector3(59, 0, 0), trail.GetPosition(trail.positionCount - 1));
        go.transform.position += new Vector3(0.1f, 0, 0);
        host.Step();
        Assert.Equal(new Vector3(59, 0, 0), trail.GetPosition(trail.positionCount - 1)); // no new point for 10 cm
        host.StepSeconds(1f);
        Assert.Equal(1, trail.positionCount); // standing still, the old path fades away to the object itself
    }

    [Fact]
    public void Setting_a_trail_length_to_minus_itself_clears_it_and_restoring_it_draws_again()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Bullet");
        var trail = go.AddComponent<TrailRenderer>(t => t.time = 1f);
        for (int i = 0; i < 10; i++) { go.transform.position = new Vector3(0, 0, i); host.Step(); }
        Assert.True(trail.positionCount > 5);
        float keep = trail.time;
        // A negative time must empty the trail at once and keep it from recording while the object
        // is moved. Otherwise the jump to x = 100 and back would be drawn as a streak.
        trail.time = -trail.time;
        Assert.Equal(0, trail.positionCount);
        go.transform.position = new Vector3(100, 0, 0); // back in the pool, moved away
        host.Step();
        Assert.Equal(0, trail.positionCount);
        trail.time = keep;
        go.transform.position = new Vector3(0, 0, 0);
        host.Step();
        Assert.Equal(1, trail.positionCount); // no streak from the old spot
    }

    [Fact]
    public void Line_points_out_of_range_are_refused_and_local_points_move_with_the_object()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Laser");
        var line = go.AddComponent<LineRenderer>(l => l.useWorldSpace = false);
        // A new line has room for two points, so indices 0 and 1 are accepted and index 2 is the
        // single logged error. Raising positionCount to 3 afterwards must keep the points already
        // set.
        line.SetPosition(0, Vector3.Zero);
        line.SetPosition(1, Vector3.UnitZ);
        line.SetPosition(2, Vector3.One);
        Assert.Single(host.LogSink.Messages(LogLevel.Error));
        line.positionCount = 3;
        Assert.Equal(Vector3.UnitZ, line.GetPosition(1));
        go.transform.position = new Vector3(10, 0, 0);
        Span<Vector3> world = stackalloc Vector3[3];
        // The caller supplies the buffer and gets back how many points were written. Local (0, 0,
        // 1) with the object at x = 10 becomes (10, 0, 1).
        Assert.Equal(3, line.GetWorldPositions(world));
        Assert.Equal(new Vector3(10, 0, 1), world[1]);
    }
}
