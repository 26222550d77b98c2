using System.Numerics;
using BenchmarkDotNet.Attributes;
using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Physics;
using RotorMech.Game.Combat;
using RotorMech.Game.Content;
using RotorMech.Game.Player;

namespace RotorMech.Bench;

/// <summary>
/// Headless frames of a big fight: 200 enemies (150 gunners on the ground, 50 drones above them)
/// in rings round the player's robot, each with its animator, launcher, gun sight and controller,
/// all in range and firing, their bolts through the pool. The robot soaks the hits (it cannot
/// die here). Reported per frame of 20 ms once the pool has reached its size.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class EnemyBenchmark
{
    const int Frames = 250;
    public const int Gunners = 150, Drones = 50;

    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Console = false;
        host = new HeadlessHost(frameDelta: 0.02f);
        Build();
        for (int i = 0; i < 3 * Frames; i++) host.Step();
    }

    /// <summary>The fight, in the current engine context; returns the robot.</summary>
    public static GameObject Build()
    {
        var system = new GameObject("WeaponSystem");
        system.AddComponent<ObjectPoolManager>();
        system.AddComponent<WeaponSystemManager>();
        WeaponContent.SetUpLayers();
        var ground = GameObject.Create("Ground", new Vector3(0f, -0.5f, 0f));
        ground.AddComponent<BoxCollider>(b => b.size = new Vector3(600f, 1f, 600f));

        var robot = GameObject.Create("Robot", Vector3.Zero);
        robot.tag = "Player";
        robot.AddComponent<Rigidbody>(r => { r.isKinematic = true; r.useGravity = false; });
        robot.AddComponent<CapsuleCollider>(c => { c.radius = 0.5f; c.height = 2f; c.center = new Vector3(0f, 1f, 0f); });
        robot.AddComponent<DamageManager>(d => d.HP = int.MaxValue);
        var heli = GameObject.Create("Jet", new Vector3(0f, 50f, 0f));
        heli.tag = "Player";
        heli.AddComponent<GroundDistance>();
        heli.SetActive(false);
        var targets = new EnemyTargets(robot.transform, heli.transform);

        for (int i = 0; i < Gunners; i++)
        {
            int ring = i / 50;
            float a = (i % 50) * MathF.Tau / 50f + ring * 0.03f;
            float r = 16f + ring * 8f;
            var at = new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r);
            EnemyPrefabs.GroundRobot(at, Mathx.LookRotation(-at), targets);
        }
        for (int i = 0; i < Drones; i++)
        {
            float a = i * MathF.Tau / Drones;
            var at = new Vector3(MathF.Sin(a) * 30f, 12f, MathF.Cos(a) * 30f);
            EnemyPrefabs.Drone(at, Mathx.LookRotation(-at with { Y = 0f }), targets);
        }
        return robot;
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void FiveSeconds()
    {
        for (int i = 0; i < Frames; i++) host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
