using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Audio;
using RotorMech.Engine.Input;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Rendering;

namespace RotorMech.Game.Tests.Vehicle;

public sealed class HeliRotorTests : IDisposable
{
    const float Dt = HeliScene.Dt;
    readonly HeliScene s = new();

    public HeliRotorTests()
    {
        s.Board();
        s.Heli.transform.position = s.Position with { Y = 40f };
        s.Heli.transform.rotation = Mathx.Euler(0f, s.Euler.Y, 0f);
        s.Body.velocity = Vector3.Zero;
        VirtualInput.SetAxis("Move", 0.5f);
    }

    public void Dispose() => s.Dispose();

    float Max => s.C.MaxEngineForce;
    Vector3 RotorPoint(float x, float y, float z) => s.Main.transform.TransformPoint(x, y, z);
    ParticleSystem Sparks => s.Main.HitParticles!.GetComponent<ParticleSystem>()!;

    void Engine(float level)
    {
        s.C.CurEngineForce = level * Max;
        s.Host.Step();
    }

    [Fact]
    public void A_wall_in_the_rotor_at_full_engine_throws_sparks_yaws_and_brakes_to_three_quarters()
    {
        Engine(1f);
        // A static wall whose face reaches just inside the blades' sweep on the right.
        var wall = GameObject.Create("Wall", RotorPoint(3.6f + 0.5f, 0f, 0f));
        wall.transform.rotation = s.Main.transform.rotation;
        wall.AddComponent<BoxCollider>(b => b.size = new Vector3(1f, 6f, 12f));
        s.Host.Step(2);
        Assert.True(s.Main._hit);
        Assert.Equal(10f, s.Main._hitForce);
        Assert.True(Sparks.isEmitting);

        var engine = new List<float>();
        for (int i = 0; i < 40; i++) { s.Host.Step(); engine.Add(s.C.CurEngineForce); }
        // 0.6 of full per second while above three quarters, then no more.
        Assert.Equal(engine[0] - 0.6f * Max * Dt - 0.6f * Dt, engine[1], 1);
        Assert.InRange(engine[^1], 0.75f * Max - 0.6f * Max * Dt, 0.75f * Max);
        // The spin heads for −(engine level × 10), held back by the flight model's own damping.
        Assert.True(s.Body.angularVelocity.Y < -0.5f, $"yaw {s.Body.angularVelocity.Y}");

        // Clear of the wall: the strike ends at once, its yaw fades within 10 / 6 s.
        wall.SetActive(false);
        s.Host.Step(2);
        Assert.False(s.Main._hit);
        Assert.False(Sparks.isEmitting);
        s.Host.StepSeconds(10f / 6f + 0.1f);
        Assert.True(s.Main._hitForce <= 0f);
    }

    [Theory]
    // At 0.4 a light crate is shoved sideways and up by 40 each, strikes with its own mass, and
    // the sparks are started and stopped in the same step; a heavy one is shoved alike but leaves
    // the strike strength as it was.
    [InlineData(0.4f, 2f, 2f)]
    [InlineData(0.4f, 50f, 0f)]
    // At 0.3 or below nothing happens.
    [InlineData(0.3f, 2f, 0f)]
    public void Bodies_in_the_rotor_are_shoved_by_the_engine_level(float level, float mass, float strike)
    {
        Engine(level);
        // A flat box inside the trigger, above the blades' solid disc.
        var crate = GameObject.Create("Crate", RotorPoint(2.5f, 0.16f, 0f));
        crate.transform.rotation = s.Main.transform.rotation;
        crate.AddComponent<BoxCollider>(b => b.size = new Vector3(1f, 0.16f, 1f));
        var body = crate.AddComponent<Rigidbody>(b => { b.mass = mass; b.useGravity = false; });
        s.Host.Step(2);
        var before = body.velocity;
        s.Host.Step();
        var push = body.velocity - before;
        float each = level > 0.3f ? level * 100f * Dt / mass : 0f;
        Assert.Equal(-s.Main.transform.right * each + Vector3.UnitY * each, push, new Vector3Tolerance(0.01f));
        Assert.Equal(strike, s.Main._hitForce, 1);
        Assert.False(Sparks.isEmitting);
    }

    [Theory]
    [InlineData(0f, -0.2f, 0f, 0.1f)]
    [InlineData(0.5f, 0.3f, 0.5f, 0.6f)]
    [InlineData(1f, 0.8f, 1f, 1.1f)]
    public void Blur_disc_spin_and_engine_sound_follow_the_engine_level(float level, float opacity, float volume, float pitch)
    {
        var blades = s.Main.HeliBlades!.transform;
        var before = blades.localRotation;
        Engine(level);
        s.C.CurEngineForce = level * Max;
        s.Host.Step();
        float turned = Mathx.Angle(before, blades.localRotation);
        Assert.Equal(level * 600f * Dt * 2f, turned, 1);
        Assert.Equal(opacity, s.Main.BladesBlur!.GetComponent<Renderer>()!.material.color.a, 2);
        Assert.Equal(opacity, s.Tail.BladesBlur!.GetComponent<Renderer>()!.material.color.a, 2);
        var engine = s.Sounds.GetComponent<AudioSource>()!;
        Assert.Equal(volume, engine.volume, 2);
        Assert.Equal(pitch, engine.pitch, 2);
        Assert.Equal(level > 0f, engine.isPlaying);
    }

    [Fact]
    public void The_mixed_engine_sound_grows_louder_and_higher_with_the_engine()
    {
        var engine = s.Sounds.GetComponent<AudioSource>()!;
        // Only the engine speaks: the music and the rest are stopped.
        foreach (var a in EngineObject.FindObjectsOfType<AudioSource>()) if (a != engine) a.Stop();
        (float rms, float crossings) Listen(float level)
        {
            Engine(level);
            var mixer = s.Host.Context.GetService<AudioSystem>();
            var buffer = new float[2 * 22050];
            mixer.Mix(buffer, 22050, 44100);
            double sum = 0;
            int crossed = 0;
            for (int i = 2; i < buffer.Length; i += 2)
            {
                sum += buffer[i] * buffer[i];
                if (buffer[i] >= 0f != buffer[i - 2] >= 0f) crossed++;
            }
            return ((float)Math.Sqrt(sum / (buffer.Length / 2)), crossed);
        }
        var half = Listen(0.5f);
        var full = Listen(1f);
        Assert.True(half.rms > 0.005f, $"the engine is silent at half: {half.rms}");
        // Volume follows the level (0.5 → 1), the rate of the sound its pitch (0.6 → 1.1).
        Assert.InRange(full.rms / half.rms, 1.6f, 2.4f);
        Assert.InRange(full.crossings / half.crossings, 1.5f, 2.2f);
    }
}

/// <summary>Compares vectors component by component within a tolerance.</summary>
sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;
    public int GetHashCode(Vector3 v) => 0;
}
