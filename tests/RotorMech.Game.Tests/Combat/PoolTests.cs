/*
 * Tests object pooling and the effects that rely on it, on a CombatKit whose host is stepped by
 * hand. A pooled entry goes through a cycle: Instantiate hands it out, its lifetime or OnDestroyed
 * puts it to rest, and a later Instantiate of the same template hands it out again with its state
 * reset. The pool tests check that cycle through object identity, the size of usedObject and the
 * bytes allocated. The effect tests check what shots, bursts and flashes leave behind, with
 * spawning partly through the pool.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Rendering;
using RotorMech.Game.Combat;

namespace RotorMech.Game.Tests.Combat;

public sealed class PoolTests : IDisposable
{
    readonly CombatKit kit = new(withPool: true);
    /// <summary>
    /// The kit is built with withPool: true, which is what allows the null-forgiving operator here.
    /// </summary>
    ObjectPoolManager Pool => kit.Pool!;

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// Each part has something a reuse must reset: a scale other than 1, a body with velocity and a
    /// trail with points. Gravity is off so that only the test's own changes move it.
    /// </summary>
    static readonly Prefab Spark = new("Spark", go =>
    {
        go.transform.localScale = new Vector3(2f, 2f, 2f);
        go.AddComponent<ObjectPool>();
        go.AddComponent<SphereCollider>();
        go.AddComponent<Rigidbody>(r => r.useGravity = false);
        go.AddComponent<TrailRenderer>(t => t.time = 0.5f);
    });

    [Fact]
    public void Entries_are_reused_per_template_once_they_rest_with_pose_velocity_and_trail_reset()
    {
        kit.Host.Step();
        var a = Pool.Instantiate(Spark, new Vector3(1f, 0f, 0f), Quaternion.Identity, 0.5f);
        // The first entry is still in use, so the pool has to make a second one.
        var b = Pool.Instantiate(Spark, new Vector3(2f, 0f, 0f), Quaternion.Identity, 0.5f);
        Assert.NotSame(a, b);
        Assert.Equal(2, Pool.usedObject.Count);

        // Spoils the scale and velocity so that the checks after reuse can only pass if the pool
        // resets them.
        a.transform.localScale = new Vector3(5f, 5f, 5f);
        a.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, 3f, 0f);
        kit.Host.StepSeconds(0.6f);
        Assert.False(a.activeSelf);
        Assert.False(a.GetComponent<ObjectPool>()!.Active);

        var at = new Vector3(9f, 1f, 0f);
        var c = Pool.Instantiate(Spark, at, Mathx.Euler(0f, 90f, 0f), 0.5f);
        Assert.Same(a, c);
        Assert.Equal(at, c.transform.position);
        Assert.Equal(new Vector3(2f, 2f, 2f), c.transform.localScale);
        Assert.Equal(Vector3.Zero, c.GetComponent<Rigidbody>()!.velocity);
        Assert.Equal(0.5f, c.GetComponent<TrailRenderer>()!.time);
        // An empty trail keeps the reused entry from drawing a streak from its old place to the
        // new one.
        Assert.Equal(0, c.GetComponent<TrailRenderer>()!.positionCount);
        Assert.Equal(2, Pool.usedObject.Count);

        // Another template never takes it.
        var other = new Prefab("Other", go => go.AddComponent<ObjectPool>());
        kit.Host.StepSeconds(0.6f);
        // The 0.6 s has put the entry to rest again, so it is free, and only the differing
        // template keeps it from being returned.
        Assert.NotSame(a, Pool.Instantiate(other, Vector3.Zero, Quaternion.Identity, 0f));
    }

    /// <summary>
    /// Spawns from FixedUpdate, so that the entry's life starts during a physics step, while other
    /// tests spawn between frames.
    /// </summary>
    sealed class SpawnsInPhysicsStep : Behaviour
    {
        public Prefab? What;
        public GameObject? Made;

        protected override void FixedUpdate()
        {
            // "is null" compares the bare reference and skips the engine's own == operator, so it
            // spawns once and does not repeat if the piece is later destroyed.
            if (Made is null && What is not null) Made = WeaponSystem.Spawn(What, Vector3.Zero, Quaternion.Identity, 2.5f);
        }
    }

    [Fact]
    public void A_piece_spawned_in_a_physics_step_hours_into_a_session_rests_after_its_lifetime()
    {
        // Frames and physics steps of different lengths: summed into single-precision clocks
        // that far into a run, the two clocks drift apart by seconds a minute.
        kit.Host.FrameDelta = 1f / 60f;
        var clock = kit.Host.Context.Time;
        // Floats near 100,000 lie 1/128 s apart, so adding 1/60 s to one each frame would really
        // add 2/128 = 0.0156 s and lose about 6 percent, or nearly 4 s a minute. The 30 s that
        // follow would show such a drift.
        clock.time = clock.fixedTime = 100_000f;
        kit.Host.StepSeconds(30f);
        Assert.InRange(clock.fixedTime - clock.time, -0.05f, 0.05f);

        var spawner = new GameObject("Spawner").AddComponent<SpawnsInPhysicsStep>(s => s.What = Spark);
        // The next 0.1 s holds at least one physics step, which makes the piece. The 3 s after
        // that outlast its lifetime of 2.5 s.
        kit.Host.StepSeconds(0.1f);
        var piece = Assert.IsType<GameObject>(spawner.Made).GetComponent<ObjectPool>()!;
        Assert.True(piece.Active);
        kit.Host.StepSeconds(3f);
        Assert.False(piece.Active);
    }

    [Fact]
    public void The_short_form_keeps_an_entrys_lifetime_and_untracked_copies_last_as_long_as_asked()
    {
        var lasting = new Prefab("Lasting", go => go.AddComponent<ObjectPool>(p => p.LifeTime = 1f));
        kit.Host.Step();
        // The lifetime passed here replaces the template's 1 s on the entry itself.
        var first = Pool.Instantiate(lasting, Vector3.Zero, Quaternion.Identity, 0.3f);
        Assert.Equal(0.3f, first.GetComponent<ObjectPool>()!.LifeTime);
        kit.Host.StepSeconds(0.4f);
        Assert.False(first.activeSelf);
        var again = Pool.Instantiate(lasting, Vector3.Zero, Quaternion.Identity);
        Assert.Same(first, again);
        // The form without a lifetime leaves the entry's last value, 0.3, and does not go back to
        // the template's 1.
        Assert.Equal(0.3f, again.GetComponent<ObjectPool>()!.LifeTime);

        // No ObjectPool component, so its copies are not tracked: usedObject still holds just the
        // one lasting entry.
        var plain = new Prefab("Plain", _ => { });
        var timed = Pool.Instantiate(plain, new Vector3(3f, 0f, 0f), Mathx.Euler(0f, 90f, 0f), 2f);
        var kept = Pool.Instantiate(plain, Vector3.Zero, Quaternion.Identity);
        Assert.Single(Pool.usedObject);
        Assert.Equal(90f, timed.transform.eulerAngles.Y, 2);
        kit.Host.StepSeconds(1.9f);
        // The engine's != operator also tells whether an object has been destroyed, so this reads
        // as still alive at 1.9 s; the same test flips after 2.1 s.
        Assert.True(timed != null);
        kit.Host.StepSeconds(0.2f);
        Assert.True(timed == null);
        Assert.True(kept != null);
    }

    /// <summary>
    /// Reports each OnEnable, which lets a test count how often entries really wake.
    /// </summary>
    sealed class Woken : Behaviour
    {
        public Action? woke;
        protected override void OnEnable() => woke?.Invoke();
    }

    [Fact]
    public void A_busy_template_grows_by_a_quarter_of_spares_that_sleep_until_handed_out()
    {
        int woken = 0;
        var counted = new Prefab("Counted", go =>
        {
            go.AddComponent<ObjectPool>();
            go.AddComponent<SphereCollider>();
            go.AddComponent<Rigidbody>(r => r.useGravity = false);
            go.AddComponent<Woken>(w => w.woke = () => woken++);
        });
        kit.Host.Step();
        var made = new List<GameObject>();
        // A lifetime of 0 sets no expiry: all 35 are still active after the step below.
        for (int i = 0; i < 35; i++) made.Add(Pool.Instantiate(counted, new Vector3(i, 5f, 0f), Quaternion.Identity, 0f));
        // 32 made one at a time, then 8 spares at once; 3 of them handed out, 5 asleep.
        Assert.Equal(40, Pool.usedObject.Count);
        // The five sleeping spares have not run OnEnable, and the search on the next line does not
        // find them either.
        Assert.Equal(35, woken);
        Assert.Equal(35, EngineObject.FindObjectsOfType<Woken>().Count);
        kit.Host.Step();
        for (int i = 0; i < made.Count; i++)
        {
            Assert.True(made[i].activeInHierarchy);
            // A spare must come out as a root object, just like an entry made directly.
            Assert.Null(made[i].transform.parent);
            Assert.Equal(new Vector3(i, 5f, 0f), made[i].transform.position);
        }
        // Rested and handed out again, a spare behaves as any entry.
        foreach (var go in made) go.GetComponent<ObjectPool>()!.OnDestroyed();
        // All 40 entries are at rest, so 40 requests need no growth, and each one wakes its entry
        // once: 35 + 40 = 75.
        for (int i = 0; i < 40; i++) Pool.Instantiate(counted, Vector3.Zero, Quaternion.Identity, 0f);
        Assert.Equal(40, Pool.usedObject.Count);
        Assert.Equal(75, woken);
    }

    [Fact]
    public void A_spares_first_hand_out_makes_nothing_and_it_plays_as_any_entry()
    {
        // Sparks, dust, a flash and a clank: what a bolt leaves where it hits, as built for the game.
        var sparks = Content.WeaponContent.ImpactSparks;
        kit.Host.Step();
        // 32 made one at a time, 8 spares with the 32nd, 7 of those handed out: one spare never used.
        var made = new List<GameObject>();
        for (int i = 0; i < 39; i++) made.Add(Pool.Instantiate(sparks, new Vector3(i, 1f, 0f), Quaternion.Identity, 0.5f));
        Assert.Equal(40, Pool.usedObject.Count);
        kit.Host.StepSeconds(1.5f);
        Assert.All(made, go => Assert.False(go.activeSelf));
        // Takes up the 39 rested entries again, so the only one left for the next call is the
        // spare that has never been used.
        for (int i = 0; i < 39; i++) Pool.Instantiate(sparks, new Vector3(i, 1f, 0f), Quaternion.Identity, 0.5f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var spare = Pool.Instantiate(sparks, new Vector3(0f, 1f, 5f), Quaternion.Identity, 0.5f);
        kit.Host.Step();
        // Read before any assertion, because allocations made by the assertions would count as
        // well. The step is included, so the spare's first frame must also allocate nothing.
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.DoesNotContain(spare, made);
        Assert.Equal(40, Pool.usedObject.Count);
        Assert.Equal(0, spent);
        var ps = spare.GetComponent<ParticleSystem>()!;
        Assert.True(ps.particleCount > 0);
        // 39 entries reused and one spare, each with a sound playing, give the 40 voices.
        Assert.True(kit.Host.Context.GetService<Engine.Audio.AudioSystem>().ActiveVoiceCount >= 40);
    }

    [Fact]
    public void A_reused_shot_passes_through_its_new_firer_only()
    {
        var a = CombatKit.Box("Firer A", new Vector3(-3f, 0f, 0f));
        var b = CombatKit.Box("Firer B", new Vector3(3f, 0f, 0f));
        var bullet = CombatKit.Bullet(speed: 1f);
        // Both guns share one bullet template, so the second can be handed the first one's shot,
        // and each names its own box as Owner.
        var gunA = CombatKit.Launcher(new Vector3(-3f, 2f, 0f), Vector3.UnitZ, w => { w.Missile = bullet; w.Owner = a; w.InfinityAmmo = true; });
        var gunB = CombatKit.Launcher(new Vector3(3f, 2f, 0f), Vector3.UnitZ, w => { w.Missile = bullet; w.Owner = b; w.InfinityAmmo = true; });
        kit.Host.Step();

        FireOnce(gunA);
        var shot = GameObject.FindGameObjectsWithTag("Projectile").Single();
        var own = shot.GetComponent<Collider>()!;
        Assert.True(Physics.GetIgnoreCollision(own, a.GetComponent<Collider>()!));
        // Long enough for the shot to go to rest, so that gun B gets the same object.
        kit.Host.StepSeconds(3.5f);

        FireOnce(gunB);
        Assert.Same(shot, GameObject.FindGameObjectsWithTag("Projectile").Single(p => p.activeInHierarchy));
        Assert.True(Physics.GetIgnoreCollision(own, b.GetComponent<Collider>()!));
        // The ignore pair with the first firer must be undone on reuse, or the shot would fly
        // through A when B fires at it.
        Assert.False(Physics.GetIgnoreCollision(own, a.GetComponent<Collider>()!));

        // Needs a gun that has not fired yet. A launcher refuses its first shots until its
        // interval has passed, so it tries again each frame, up to 100 times, and stops at the
        // first success.
        void FireOnce(WeaponLauncher gun)
        {
            for (int i = 0; i < 100 && gun.ShotsFired == 0; i++) { gun.Shoot(); kit.Host.Step(); }
            Assert.Equal(1, gun.ShotsFired);
        }
    }

    [Fact]
    public void Reusing_entries_allocates_nothing()
    {
        kit.Host.Step();
        var objs = new GameObject[20];
        for (int i = 0; i < objs.Length; i++) objs[i] = Pool.Instantiate(Spark, Vector3.Zero, Quaternion.Identity, 0f);
        // OnDestroyed puts an entry to rest at once, without waiting for a lifetime.
        foreach (var o in objs) o.GetComponent<ObjectPool>()!.OnDestroyed();
        kit.Host.Step();
        // Warm once, then measure full rounds of spawning and resting, the world stepping between.
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < objs.Length; i++) Pool.Instantiate(Spark, new Vector3(i * 3f, 0f, 0f), Quaternion.Identity, 0f);
            foreach (var o in objs) o.GetComponent<ObjectPool>()!.OnDestroyed();
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            // Round 0 may allocate for work done only the first time; rounds 1 and 2 must not.
            if (round > 0) Assert.Equal(0, spent);
            kit.Host.Step();
        }
        // 20 entries stay below the 32 at which spares are added, so the count is exact.
        Assert.Equal(20, Pool.usedObject.Count);
    }
}

/// <summary>
/// Runs effects built from small templates made in each test. Each test owns its kit through a
/// using declaration, as whether there is a pool differs between them.
/// </summary>
public sealed class EffectTests
{
    [Theory, InlineData(false), InlineData(true)]
    public void A_hit_scan_shot_damages_what_its_ray_meets_for_forty_and_marks_the_far_end_of_a_miss(bool withPool)
    {
        using var kit = new CombatKit(withPool);
        var impact = CombatKit.Marker("Shot impact", pooled: withPool);
        var firer = new GameObject("Gunship");
        var unit = CombatKit.Box("Walker", new Vector3(0f, 0f, 20f), hp: 100);
        var shot = new Prefab("Hit-scan", go => go.AddComponent<RayShoot>(r => { r.Explosion = impact; r.Range = 100; r.Damage = 5; }));
        kit.Host.Step();

        var hit = EngineObject.Instantiate(shot, Vector3.Zero, Quaternion.Identity);
        // The owner is set after Instantiate and still reaches LatestHit, because the shot casts
        // its ray on the following step and not at creation.
        hit.GetComponent<RayShoot>()!.Owner = firer;
        kit.Host.Step();
        Assert.Equal(60, unit.GetComponent<DamageManager>()!.HP);
        Assert.Same(firer, unit.GetComponent<DamageManager>()!.LatestHit);
        Assert.Equal(19.5f, GameObject.Find("Shot impact")!.transform.position.Z, 2);

        // Ten units to the side, the ray along Z passes the walker and ends at its Range of 100,
        // where the marker must appear.
        var miss = EngineObject.Instantiate(shot, new Vector3(10f, 0f, 0f), Quaternion.Identity);
        kit.Host.Step();
        Assert.Equal(60, unit.GetComponent<DamageManager>()!.HP);
        Assert.Equal(new Vector3(10f, 0f, 100f), miss.GetComponent<RayShoot>()!.AimPoint);
        // Looks for name and position together, since the marker of the first hit carries the same
        // name.
        Assert.Contains(EngineObject.FindObjectsOfType<Transform>(), t => t.name == "Shot impact" && t.position == new Vector3(10f, 0f, 100f));
    }

    [Fact]
    public void A_debris_burst_without_pieces_only_sounds_and_a_reused_flash_starts_bright()
    {
        using var kit = new CombatKit(withPool: true);
        var piece = new Prefab("Piece", go => go.AddComponent<ObjectPool>());
        var empty = new Prefab("Empty burst", go => go.AddComponent<ExplosionObject>(e => { e.Prefab = piece; e.Num = 0; }));
        var burst = new Prefab("Burst", go => go.AddComponent<ExplosionObject>(e => { e.Prefab = piece; e.Num = 5; e.Scale = 3; e.LifeTimeObject = 1f; }));
        kit.Host.Step();
        EngineObject.Instantiate(empty, Vector3.Zero, Quaternion.Identity);
        // No step comes between: the burst does its work during Instantiate, and with Num at 0 it
        // takes nothing from the pool.
        Assert.Empty(kit.Pool!.usedObject);
        EngineObject.Instantiate(burst, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(5, kit.Pool.usedObject.Count);
        Assert.All(kit.Pool.usedObject, e =>
        {
            Assert.Equal(new Vector3(3f, 3f, 3f), e.transform.localScale);
            var p = e.transform.position;
            // The scatter is not symmetric: pieces may start up to 1.9 above the burst but at most
            // 1 below it.
            Assert.InRange(p.X, -1f, 0.9f);
            Assert.InRange(p.Y, -1f, 1.9f);
        });

        var flash = new Prefab("Flash", go =>
        {
            go.AddComponent<ObjectPool>();
            go.AddComponent<Light>(l => l.intensity = 3f);
            go.AddComponent<FlashLight>(f => f.LightMult = 2f);
        });
        var f = kit.Pool.Instantiate(flash, Vector3.Zero, Quaternion.Identity, 0.5f);
        kit.Host.StepSeconds(0.4f);
        // The light fades by LightMult per second: 3 - 2 × 0.4 = 2.2, give or take a frame.
        Assert.InRange(f.GetComponent<Light>()!.intensity, 2.1f, 2.3f);
        kit.Host.StepSeconds(0.2f);
        Assert.Same(f, kit.Pool.Instantiate(flash, Vector3.Zero, Quaternion.Identity, 0.5f));
        // Without a reset on reuse, the flash would start at the dimmed level it had reached when
        // it went to rest.
        Assert.Equal(3f, f.GetComponent<Light>()!.intensity);
    }
}
