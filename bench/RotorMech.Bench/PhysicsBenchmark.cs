using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Physics;

namespace RotorMech.Bench;

/// <summary>
/// 500 dynamic 1 m boxes dropped in a 10 × 10 × 5 lattice onto a static ground, stepped through
/// our layer (the headless frame loop, one fixed step per frame) and the same bodies in a bare
/// Jitter2 world with the same settings, so that both run the same trajectory. "Falling" measures
/// the first 150 steps (3 s: the fall, the impacts, the pile settling); "Settled" 100 steps of the
/// pile 12 s later, when most of it sleeps.
/// Each operation is the whole run; divide by <see cref="Steps"/> for a step, and the allocated
/// bytes too. The two worlds part ways (chaotically) once the boxes collide, and two piles settle
/// differently, so the settled baseline is our own layer's settled Jitter world stepped bare: both
/// run from the same state. The run also times Jitter's own step inside our layer and prints what
/// our layer adds per step on the same run.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 10, invocationCount: 1)]
public class PhysicsBenchmark
{
    const int Count = 500;
    const float Dt = 0.02f;

    [Params("Falling", "Settled")]
    public string Phase { get; set; } = "Falling";

    public int Steps => Phase == "Falling" ? 150 : 100;
    int Before => Phase == "Falling" ? 0 : 600;

    HeadlessHost? host;
    World? bare;
    long insideTicks, totalTicks, stepStart, stepsTimed;
    long insideBytes, totalBytes, bytesStart;

    static IEnumerable<(Vector3 pos, Quaternion rot)> Lattice()
    {
        for (int i = 0; i < Count; i++)
        {
            int x = i % 10, z = i / 10 % 10, y = i / 100;
            var rot = Quaternion.Normalize(Quaternion.CreateFromYawPitchRoll(i * 0.37f, i * 0.11f, 0f));
            yield return (new Vector3((x - 4.5f) * 1.6f, 1.5f + y * 1.6f, (z - 4.5f) * 1.6f), rot);
        }
    }

    // ---- bare Jitter2 ----

    HeadlessHost? bareHost;

    [IterationSetup(Target = nameof(BareJitter))]
    public void SetupBare()
    {
        if (Phase == "Falling")
        {
            bare = BuildBare(Before);
            return;
        }
        // The very pile our layer steps below (the build is deterministic), stepped without our layer.
        bareHost = BuildOurs(Before);
        bare = PhysicsWorld.ForCurrent().world;
    }

    /// <summary>The bare world after <paramref name="steps"/> steps (also used to check that both runs agree).</summary>
    public static World BuildBare(int steps)
    {
        var bare = new World { SubstepCount = PhysicsWorld.Substeps, SolveMode = SolveMode.Deterministic };
        var ground = bare.CreateRigidBody();
        ground.Position = new JVector(0, -0.5f, 0);
        ground.AddShape(new BoxShape(60, 1, 60));
        ground.MotionType = MotionType.Static;
        ground.Friction = 0.6f;
        foreach (var (pos, rot) in Lattice())
        {
            var b = bare.CreateRigidBody();
            b.Position = pos;
            b.Orientation = rot;
            b.AddShape(new BoxShape(1f), MassInertiaUpdateMode.Preserve);
            b.SetMassInertia(1f);
            b.Friction = 0.6f;
            b.Damping = (0f, 0.05f * Dt / (1f + 0.05f * Dt)); // what our defaults give
            // Jitter adds gravity from a body's second step on; ours from its first. Give the bare
            // bodies their first step's gravity too, so that both worlds fly the same paths.
            b.Data.DeltaVelocity = new JVector(0f, -9.81f * Dt / PhysicsWorld.Substeps, 0f);
        }
        for (int i = 0; i < steps; i++) bare.Step(Dt, false);
        return bare;
    }

    [Benchmark(Baseline = true)]
    public void BareJitter()
    {
        var w = bare!;
        for (int i = 0; i < Steps; i++) w.Step(Dt, false);
    }

    [IterationCleanup(Target = nameof(BareJitter))]
    public void CleanupBare()
    {
        if (bareHost is not null)
        {
            bareHost.Dispose();
            bareHost = null;
        }
        else bare?.Dispose();
        bare = null;
    }

    // ---- through our layer ----

    [IterationSetup(Target = nameof(OurLayer))]
    public void SetupOurs()
    {
        host = BuildOurs(Before);
        var w = PhysicsWorld.ForCurrent().world;
        w.PreStep += _ => { stepStart = Stopwatch.GetTimestamp(); bytesStart = GC.GetAllocatedBytesForCurrentThread(); };
        w.PostStep += _ =>
        {
            insideTicks += Stopwatch.GetTimestamp() - stepStart;
            insideBytes += GC.GetAllocatedBytesForCurrentThread() - bytesStart;
        };
        w.PostStep += _ => stepsTimed++;
    }

    public static HeadlessHost BuildOurs(int steps)
    {
        Log.Console = false;
        var host = new HeadlessHost(frameDelta: Dt);
        var ground = GameObject.Create("Ground", new Vector3(0, -0.5f, 0));
        ground.AddComponent<BoxCollider>(b => b.size = new Vector3(60, 1, 60));
        int n = 0;
        foreach (var (pos, rot) in Lattice())
        {
            var go = GameObject.Create("Box" + n++, pos);
            go.transform.rotation = rot;
            go.AddComponent<BoxCollider>();
            go.AddComponent<Rigidbody>();
        }
        RotorMech.Engine.Physics.Physics.SyncTransforms(); // build the shapes before the clock runs
        host.Step(steps);
        return host;
    }

    [Benchmark]
    public void OurLayer()
    {
        long t0 = Stopwatch.GetTimestamp(), b0 = GC.GetAllocatedBytesForCurrentThread();
        host!.Step(Steps);
        totalTicks += Stopwatch.GetTimestamp() - t0;
        totalBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
    }

    [IterationCleanup(Target = nameof(OurLayer))]
    public void CleanupOurs() => host?.Dispose();

    [GlobalCleanup(Target = nameof(OurLayer))]
    public void Report()
    {
        if (insideTicks == 0 || stepsTimed <= 0) return;
        double us = 1e6 / Stopwatch.Frequency;
        double inside = insideTicks * us / stepsTimed, outside = (totalTicks - insideTicks) * us / stepsTimed;
        Console.WriteLine($"// {Phase}: per step, Jitter's own step {inside:F1} µs, our layer around it {outside:F1} µs (+{outside / inside:P1}); " +
            $"allocated inside Jitter {insideBytes / (double)stepsTimed:F0} B, by our layer {(totalBytes - insideBytes) / (double)stepsTimed:F0} B");
    }
}
