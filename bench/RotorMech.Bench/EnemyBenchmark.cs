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

    /// <summary>"deaths": the enemies stand in an arena's slots, one is shot dead every
    /// <see cref="Reaper.Every"/> seconds and the arena sends its replacement after its usual
    /// 12 s, so wrecks, smoke and new enemies are part of the steady state.</summary>
    [Params("fight", "deaths")]
    public string Mode = "fight";

    /// <summary>Kills the standing enemies in turn through the damage message, as a hit would.</summary>
    public sealed class Reaper : Behaviour
    {
        public const float Every = 0.5f;
        public CombatArena? Arena;
        // The arena revives the same enemies: listed once, the standing ones picked from them.
        readonly List<GameObject> all = new(256), standing = new(256);
        float next;
        int turn;

        protected override void Start()
        {
            if (Arena is not null) all.AddRange(Arena.Enemies);
        }

        protected override void Update()
        {
            if (Arena is null || Time.time < next) return;
            next = Time.time + Every;
            standing.Clear();
            foreach (var e in all)
                if (e && e.activeInHierarchy && e.GetComponent<DamageManager>() is { HP: > 0 }) standing.Add(e);
            if (standing.Count == 0) return;
            // A stride across the slots, so that gunners and drones die mixed, not kind by kind.
            turn += 37;
            DamageMessages.ApplyDamage(standing[turn % standing.Count], 1000);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.Console = false;
        host = new HeadlessHost(frameDelta: 0.02f);
        // As a long session's log is: its ring full at the desktop's size, so lines no longer grow it.
        host.LogSink.Capacity = LogSink.DefaultCapacity;
        for (int i = 0; i < LogSink.DefaultCapacity; i++) host.LogSink.Add(default);
        Build(Mode == "deaths");
        // Long enough for every pool to reach its size: the enemies' bolts and impacts, and with
        // deaths the wrecks and smoke of more than one death of every slot and its revival.
        for (int i = 0; i < WarmFrames; i++) host.Step();
    }

    /// <summary>Warm-up: 120 s of game time (with deaths, 240 of them).</summary>
    public const int WarmFrames = 6000;

    /// <summary>The fight, in the current engine context; returns the robot. With
    /// <paramref name="deaths"/> the enemies stand in an arena's slots and a reaper kills them in turn.</summary>
    public static GameObject Build(bool deaths = false)
    {
        BenchSetup.PooledWeaponsOnGround();

        var (robot, targets) = Quarry();
        CombatArena? arena = null;
        if (deaths)
        {
            var holder = new GameObject("Arena");
            arena = holder.AddComponent<CombatArena>();
            holder.AddComponent<Reaper>(r => r.Arena = arena);
        }
        void Place(Func<GameObject> make)
        {
            if (arena is not null) arena.AddSlot(make);
            else make();
        }

        for (int i = 0; i < Gunners; i++)
        {
            int ring = i / 50;
            float a = (i % 50) * MathF.Tau / 50f + ring * 0.03f;
            float r = 16f + ring * 8f;
            var at = new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r);
            Place(() => EnemyPrefabs.GroundRobot(at, Mathx.LookRotation(-at), targets));
        }
        for (int i = 0; i < Drones; i++)
        {
            float a = i * MathF.Tau / Drones;
            var at = new Vector3(MathF.Sin(a) * 30f, 12f, MathF.Cos(a) * 30f);
            Place(() => EnemyPrefabs.Drone(at, Mathx.LookRotation(-at with { Y = 0f }), targets));
        }
        return robot;
    }

    /// <summary>The enemies' quarry: an unkillable robot on foot at the middle, its helicopter form
    /// hidden 50 m overhead.</summary>
    internal static (GameObject Robot, EnemyTargets Targets) Quarry()
    {
        var robot = GameObject.Create("Robot", Vector3.Zero);
        robot.tag = "Player";
        robot.AddComponent<Rigidbody>(r => { r.isKinematic = true; r.useGravity = false; });
        robot.AddComponent<CapsuleCollider>(c => { c.radius = 0.5f; c.height = 2f; c.center = new Vector3(0f, 1f, 0f); });
        robot.AddComponent<DamageManager>(d => d.HP = int.MaxValue);
        var heli = GameObject.Create("Jet", new Vector3(0f, 50f, 0f));
        heli.tag = "Player";
        heli.AddComponent<GroundDistance>();
        heli.SetActive(false);
        return (robot, new EnemyTargets(robot.transform, heli.transform));
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void FiveSeconds()
    {
        for (int i = 0; i < Frames; i++) host.Step();
    }

    /// <summary>One frame of the fight, for counting outside BenchmarkDotNet.</summary>
    public void Frame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
