using System.Numerics;
using BenchmarkDotNet.Attributes;
using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Physics;
using RotorMech.Game.Combat;
using RotorMech.Game.Content;

namespace RotorMech.Bench;

/// <summary>
/// Headless frames of heavy fire through the pool, with the game's own projectiles and effects:
/// "Bolts": a battery of blasters keeping 500 tracer bolts in the air (each lives 1 s, 10 leave
/// per frame, each with its muzzle flash, shell and sound); "Missiles": volleys of 50 homing missiles chasing a drone that circles overhead;
/// "Explosions": 100 blasts a second (fireball, smoke, sparks, flash light, debris) over open
/// ground. Reported per frame of 20 ms after the pool has reached its size.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class WeaponBenchmark
{
    const int Frames = 250;
    // 100 s of fire: the volleys' pools and Jitter's body lists reach their peak sizes slowly, and
    // after 15 s (the old warm-up) they were still growing a minute later, which read as the frame's bytes.
    const int WarmupFrames = 5000;

    [Params("Bolts", "Missiles", "Explosions")]
    public string Load { get; set; } = "Bolts";

    HeadlessHost host = null!;
    WeaponLauncher[] guns = [];
    GameObject? drone;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.Console = false;
        host = new HeadlessHost(frameDelta: 0.02f);
        BenchSetup.PooledWeaponsOnGround();

        if (Load == "Bolts")
        {
            // Ten guns pointing up and out, so that the bolts meet nothing during their second of flight.
            guns = new WeaponLauncher[10];
            for (int i = 0; i < guns.Length; i++)
            {
                var go = GameObject.Create("Gun " + i, new Vector3(i * 6f - 27f, 1f, 0f));
                go.transform.rotation = Mathx.LookRotation(new Vector3(0f, 1f, 1f));
                guns[i] = go.AddComponent<WeaponLauncher>(w =>
                {
                    w.Missile = BoltWithLife1s;
                    w.Muzzle = WeaponContent.BlasterMuzzle;
                    w.MuzzleLifeTime = 0.3f;
                    w.Shell = WeaponContent.ShellCase;
                    w.ShellLifeTime = 1f;
                    w.ShellOutForce = 150;
                    w.SoundGun = [WeaponSounds.BlasterZap];
                    w.InfinityAmmo = true;
                    w.FireRate = 0.001f;
                    w.Spread = 2f;
                });
            }
        }
        else if (Load == "Missiles")
        {
            drone = GameObject.Create("Drone", new Vector3(0f, 40f, 60f));
            drone.tag = ProjectileHitRules.EnemyTag;
            guns = new WeaponLauncher[1];
            var go = GameObject.Create("Rack", new Vector3(0f, 1f, 0f));
            go.transform.rotation = Mathx.LookRotation(new Vector3(0f, 0.5f, 1f));
            guns[0] = go.AddComponent<WeaponLauncher>(w =>
            {
                w.Missile = WeaponContent.HomingMissile;
                w.InfinityAmmo = true;
                w.FireRate = 0.001f;
                w.NumBullet = 5;
                w.Spread = 20f;
                w.Seeker = true;
                w.OnActive = true;
                w.TimeToLock = 0f;
                w.DistanceLock = 500f;
                w.AimDirection = 0f;
            });
        }
        for (int i = 0; i < WarmupFrames; i++) Frame();
    }

    /// <summary>The blaster's bolt, but spent after a second so that 500 are in the air.</summary>
    static readonly Prefab BoltWithLife1s = new("Bench bolt", go => WeaponContent.BlasterBoltParts(go, 1));

    void Frame()
    {
        frame++;
        switch (Load)
        {
            case "Bolts":
                foreach (var g in guns) g.Shoot();
                break;
            case "Missiles":
                float a = frame * 0.02f;
                drone!.transform.position = new Vector3(MathF.Sin(a) * 40f, 40f, 60f + MathF.Cos(a) * 40f);
                // A volley of 50 every 2 s: ten frames of five.
                if (frame % 100 < 10) guns[0].Shoot();
                break;
            case "Explosions":
                for (int i = 0; i < 2; i++)
                    WeaponSystem.Spawn(WeaponContent.ExplosionBlast, new Vector3((frame * 7 + i * 31) % 200 - 100f, 1f, (frame * 13 + i * 17) % 200 - 100f), Quaternion.Identity, Damage.EffectLifeTime);
                break;
        }
        host.Step();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void FiveSeconds()
    {
        for (int i = 0; i < Frames; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
