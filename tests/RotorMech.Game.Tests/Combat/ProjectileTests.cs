/*
 * Launches bullets, grenades, missiles and a damage chain in a headless scene and checks what they
 * strike, push, follow and leave behind. The tests open a CombatKit, place boxes through its
 * static helpers, and step its host before reading HP, velocity or position, since nothing moves
 * between steps. Where a launcher is used, it first gets 0.2 s or a step to come up, and its shot
 * is then fetched by the "Projectile" tag. Two tests run both with and without a pool, because a
 * spent shot is switched off for reuse in one case and destroyed in the other.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Rendering;
using RotorMech.Game.Combat;
using RotorMech.Game.State;

namespace RotorMech.Game.Tests.Combat;

public sealed class ProjectileTests
{
    static GameManager Gm => GameManager.Instance;

    [Theory, InlineData(false), InlineData(true)]
    public void A_bullet_damages_what_it_strikes_once_shows_its_impact_there_and_ends(bool withPool)
    {
        using var kit = new CombatKit(withPool);
        var impact = CombatKit.Marker();
        var bullet = CombatKit.Bullet(damage: 25, effect: impact);
        var gun = CombatKit.Launcher(new Vector3(0f, 1f, 0f), Vector3.UnitZ, w => { w.Missile = bullet; w.Spread = 0f; });
        var box = CombatKit.Box("Box", new Vector3(0f, 1f, 15f), hp: 100);
        kit.Host.StepSeconds(0.2f);
        gun.Shoot();
        var shot = GameObject.FindWithTag("Projectile")!;
        Assert.True(kit.Host.RunUntil(() => box.GetComponent<DamageManager>()!.HP < 100, 1f));
        // The extra steps give a bullet that outlived its hit the chance to strike again; one hit
        // of 25 has to leave exactly 75.
        kit.Host.Step(3);
        Assert.Equal(75, box.GetComponent<DamageManager>()!.HP);
        var effect = GameObject.Find("Impact")!;
        // The box is centred at z = 15 and shot from z = 0, so the effect belongs a little short
        // of the centre, on the side facing the gun.
        Assert.InRange(effect.transform.position.Z, 14.2f, 14.6f);
        // A pooled shot still exists and is only inactive. Without a pool the C# reference is
        // still held, but the engine's == reports a destroyed object as null, which is why this is
        // not Assert.Null.
        if (withPool) Assert.False(shot.activeSelf || shot.GetComponent<ObjectPool>()!.Active);
        else Assert.True(shot == null);
        kit.Host.StepSeconds(0.2f);
        gun.Shoot();
        // With a pool the next shot is the same bullet again, from the muzzle, at its configured speed.
        var next = GameObject.FindWithTag("Projectile")!;
        Assert.Equal(withPool, next == shot);
        // Read before any step, while the shot is still where the launcher put it.
        Assert.Equal(new Vector3(0f, 1f, 0f), next.transform.position);
        kit.Host.Step();
        Assert.Equal(80f, next.GetComponent<Rigidbody>()!.velocity.Z, 1);
        kit.Host.Step(40);
        // The second shot has to deal its damage afresh, also when it is the same object reused:
        // 75 - 25 = 50.
        Assert.Equal(50, box.GetComponent<DamageManager>()!.HP);
        // The effect ends after its three seconds either way.
        kit.Host.StepSeconds(3.2f);
        Assert.Null(GameObject.Find("Impact"));
    }

    [Fact]
    public void Striking_its_own_tag_does_nothing_and_a_target_is_an_objective()
    {
        using var kit = new CombatKit();
        // Starts above zero so that the single hit on the board further down shows as 3 - 1 = 2.
        Gm.Objectives = 3;
        var gun = CombatKit.Launcher(new Vector3(0f, 1f, 0f), Vector3.UnitZ, w => { w.Missile = CombatKit.Bullet(); w.InfinityAmmo = true; });
        var twin = CombatKit.Box("Twin", new Vector3(0f, 1f, 8f), "Projectile", hp: 100);
        kit.Host.StepSeconds(0.2f);
        gun.Shoot();
        kit.Host.StepSeconds(0.3f);
        Assert.Equal(100, twin.GetComponent<DamageManager>()!.HP);
        Assert.NotNull(GameObject.FindWithTag("Projectile"));

        // The twin stands at z = 8, between the muzzle and the board at z = 12, so it leaves the
        // line of fire first.
        twin.SetActive(false);
        var target = CombatKit.Box("Board", new Vector3(0f, 1f, 12f), "Target");
        gun.Shoot();
        Assert.True(kit.Host.RunUntil(() => !target.activeSelf, 1f));
        Assert.Equal(2, Gm.Objectives);
    }

    /// <summary>
    /// Builds a grenade without collider or body, so contact cannot set it off and the fuse in
    /// TimeActive has to. The two radii differ on purpose of the test: HP is lost within 5 m, while
    /// bodies are pushed out to 10 m.
    /// </summary>
    static Prefab Grenade(int damage, float fuse, string[] ignore) => new("Grenade", go =>
    {
        go.AddComponent<Damage>(d =>
        {
            d.Damage = damage; d.Explosive = true; d.HitedActive = false; d.TimeActive = fuse;
            d.DamageRadius = 5f; d.ExplosionRadius = 10f; d.ExplosionForce = 500f; d.IgnoreTag = ignore;
        });
    });

    [Fact]
    public void A_blast_pushes_every_body_in_its_radius_and_damages_all_in_range_but_its_firer_and_ignored_tags()
    {
        using var kit = new CombatKit();
        var firer = CombatKit.Box("Firer", new Vector3(2f, 0f, 0f), hp: 100, mass: 10f);
        var near = CombatKit.Box("Near", new Vector3(-3f, 0f, 0f), hp: 100, mass: 10f);
        var friend = CombatKit.Box("Friend", new Vector3(0f, 0f, 3f), "Player", hp: 100, mass: 10f);
        var pushedOnly = CombatKit.Box("Pushed only", new Vector3(0f, 0f, -8f), hp: 100, mass: 10f);
        var outside = CombatKit.Box("Outside", new Vector3(14f, 0f, 0f), hp: 100, mass: 10f);
        var grenade = EngineObject.Instantiate(Grenade(30, 0.1f, ["Player"]), Vector3.Zero, Quaternion.Identity);
        // Has to be set before the 0.1 s fuse runs out, or the firer would count as any other box
        // in range.
        grenade.GetComponent<Damage>()!.Owner = firer;
        kit.Host.StepSeconds(0.3f);

        Assert.True(grenade == null);
        int Hp(GameObject g) => g.GetComponent<DamageManager>()!.HP;
        // With 30 damage and a 5 m damage radius, only Near at 3 m drops, to 70. Firer at 2 m is
        // the owner, Friend at 3 m has the ignored tag, Pushed only at 8 m is past the damage
        // radius, and Outside at 14 m is past both.
        Assert.Equal([100, 70, 100, 100, 100], new[] { firer, near, friend, pushedOnly, outside }.Select(Hp));
        float Speed(GameObject g) => g.GetComponent<Rigidbody>()!.velocity.Length();
        foreach (var g in new[] { firer, near, friend, pushedOnly }) Assert.True(Speed(g) > 0.1f, g.name + " is pushed");
        // Near sits at x = -3 with the blast at the origin, so a push away from it has a negative
        // X.
        Assert.True(near.GetComponent<Rigidbody>()!.velocity.X < 0f, "away from the blast");
        Assert.Equal(0f, Speed(outside));
    }

    /// <summary>
    /// The flag gives a pool to the missile and to its blast marker alike, and has to match the
    /// CombatKit the test opened.
    /// </summary>
    static Prefab Missile(bool pooled) => new("Test missile", go =>
    {
        go.tag = "Projectile";
        if (pooled) go.AddComponent<ObjectPool>();
        go.AddComponent<SphereCollider>(s => s.radius = 0.2f);
        go.AddComponent<Rigidbody>(r => { r.mass = 0.1f; r.useGravity = false; });
        // Per physics step: 1500 is 30 m/s.
        go.AddComponent<MoverMissile>(m => { m.Speed = m.SpeedMax = 1500f; m.Noise = Vector3.Zero; m.Damping = 8f; m.LifeTime = 3f; m.Seeker = true; m.DurationLock = 2; });
        go.AddComponent<Damage>(d => { d.Damage = 50; d.Explosive = true; d.DamageRadius = 3f; d.ExplosionRadius = 4f; d.Effect = CombatKit.Marker("Blast", pooled); });
    });

    [Theory, InlineData(false), InlineData(true)]
    public void A_homing_missile_turns_to_meet_a_moving_target_and_a_miss_goes_off_on_its_fuse(bool withPool)
    {
        using var kit = new CombatKit(withPool);
        var gun = CombatKit.Launcher(Vector3.Zero, Vector3.UnitZ, w => { w.Missile = Missile(withPool); w.Seeker = true; w.OnActive = true; w.TimeToLock = 0f; w.DistanceLock = 100f; w.InfinityAmmo = true; });
        var drone = CombatKit.Box("Drone", new Vector3(4f, 0f, 40f), "Enemy", hp: 100, mass: 5f);
        // With TimeToLock at 0 this short wait is enough for the launcher to lock, which has to
        // happen before the shot because the missile takes over the launcher's target.
        kit.Host.StepSeconds(0.2f);
        Assert.Same(drone, gun.target);
        gun.Shoot();
        var missile = GameObject.FindWithTag("Projectile")!;
        Assert.Same(drone, missile.GetComponent<MoverMissile>()!.Target);
        // The drone crosses to the right at 4 m/s; the missile leads it round.
        var body = drone.GetComponent<Rigidbody>()!;
        float turned = 0f;
        Assert.True(kit.Host.RunUntil(() =>
        {
            // Written again at each poll, so the drone keeps a level 4 m/s whatever the physics
            // did to it in between.
            body.velocity = new Vector3(4f, 0f, 0f);
            // Forward starts along +z, so its X grows as the missile swings right; the 0.2 asked
            // for below is a turn of roughly 12 degrees. The check on activity leaves out a
            // missile that is already spent.
            if (missile.activeInHierarchy) turned = MathF.Max(turned, missile.transform.forward.X);
            return drone.GetComponent<DamageManager>()!.HP < 100;
        }, 2.5f), "the missile never met the drone");
        Assert.True(turned > 0.2f, "it turned toward the drone");

        // Fired at nothing in front, it goes off half a second before its life ends.
        drone.transform.position = new Vector3(0f, 0f, -40f);
        // The lock from the first shot has to go, or the second missile would start with the drone
        // as its target.
        gun.Unlock();
        kit.Host.StepSeconds(0.3f);
        float fired = Time.time;
        gun.Shoot();
        // The pool hands out the spent missile again, so the old reference is the second shot;
        // without a pool a new object has to be looked up.
        var second = withPool ? missile : GameObject.FindWithTag("Projectile")!;
        Assert.True(second.activeInHierarchy);
        Assert.True(kit.Host.RunUntil(() => second == null || !second.activeInHierarchy, 4f));
        // A LifeTime of 3 s less the half second gives 2.5 s; the margins leave room for whole
        // frames.
        Assert.InRange(Time.time - fired, 2.5f - 0.03f, 2.5f + 0.05f);
        Assert.NotNull(GameObject.Find("Blast"));
    }

    [Fact]
    public void The_same_volley_flies_the_same_way_twice()
    {
        // Flies one volley in a kit of its own, disposed on return, so the second call starts from
        // a new scene and not from what the first left behind.
        static Vector3[] Volley()
        {
            using var kit = new CombatKit(withPool: true);
            var gun = CombatKit.Launcher(Vector3.Zero, Vector3.UnitZ, w => { w.Missile = Missile(true); w.NumBullet = 4; w.Spread = 5f; w.InfinityAmmo = true; });
            kit.Host.StepSeconds(0.2f);
            gun.Shoot();
            var missiles = EngineObject.FindObjectsOfType<MoverMissile>();
            // The prefab has no noise, so it is switched on here, after the shot and before the
            // first step of flight.
            foreach (var m in missiles) m.Noise = new Vector3(3f, 3f, 3f);
            kit.Host.StepSeconds(1f);
            return missiles.Select(m => m.transform.position).ToArray();
        }
        var first = Volley();
        // Four different end points show that spread and noise took effect; otherwise two equal
        // volleys would prove nothing.
        Assert.Equal(4, first.Distinct().Count());
        Assert.Equal(first, Volley());
    }

    [Fact]
    public void A_missile_drops_a_target_that_passes_behind_it_or_leaves_the_map()
    {
        using var kit = new CombatKit();
        var drone = CombatKit.Box("Drone", new Vector3(0f, 0f, 30f), "Enemy");
        var m = EngineObject.Instantiate(Missile(false), Vector3.Zero, Quaternion.Identity).GetComponent<MoverMissile>()!;
        // With seeking off the missile has only the target assigned by hand, so once dropped it is
        // not picked up again before the check.
        m.Seeker = false;
        m.Target = drone;
        kit.Host.Step();
        drone.transform.position = new Vector3(0f, 0f, -30f);
        kit.Host.Step();
        Assert.Null(m.Target);

        // One taken off the map is dropped as well, by the missile and by the launcher's lock.
        drone.transform.position = new Vector3(0f, 0f, 30f);
        var gun = CombatKit.Launcher(Vector3.Zero, Vector3.UnitZ, w => { w.Seeker = true; w.OnActive = true; w.TimeToLock = 0f; });
        m.Target = drone;
        kit.Host.Step();
        Assert.Same(drone, gun.target);
        drone.SetActive(false);
        kit.Host.Step();
        Assert.Null(m.Target);
        Assert.Null(gun.target);
    }

    [Fact]
    public void A_chain_links_each_object_nearer_than_all_before_it_up_to_one_more_than_its_count()
    {
        using var kit = new CombatKit();
        var link = CombatKit.Marker("Link", pooled: false);
        foreach (var z in new[] { 50f, 30f, 40f }) CombatKit.Box("Enemy at " + z, new Vector3(0f, 0f, z), "Enemy");
        CombatKit.Box("Behind", new Vector3(0f, 0f, -5f), "Enemy");
        var chain = EngineObject.Instantiate(new Prefab("Chain", go => go.AddComponent<ChainDamage>(c => c.ChainObject = link)), Vector3.Zero, Quaternion.Identity).GetComponent<ChainDamage>()!;
        kit.Host.Step();
        // Taken in order of creation, 50 links, 30 is nearer and links, and 40 is farther than 30
        // and is passed over. The enemy behind the chain is nearest of all but adds no link, which
        // leaves 2.
        Assert.Equal(2, chain.LinksSpawned);
        var toward = EngineObject.FindObjectsOfType<Transform>().Where(t => t.name == "Link").Select(t => MathF.Round(Vector3.Transform(Vector3.UnitZ, t.rotation).Z, 2)).ToArray();
        Assert.Equal(2, toward.Length);

        foreach (var t in EngineObject.FindObjectsOfType<Transform>().Where(t => t.name.StartsWith("Enemy") || t.name == "Behind")) EngineObject.Destroy(t.gameObject);
        // Destroyed objects leave at the end of a frame, so this step clears the old enemies
        // before the row is built.
        kit.Host.Step();
        for (int i = 0; i < 9; i++) CombatKit.Box("Row " + i, new Vector3(0f, 0f, 90f - i * 10f), "Enemy");
        // Switching the chain off and on makes it link again, now against the new row.
        chain.gameObject.SetActive(false);
        chain.gameObject.SetActive(true);
        // The row runs from z = 90 down to z = 10, each nearer than the one before, so all nine
        // qualify and only the cap stops the chain at 6.
        Assert.Equal(6, chain.LinksSpawned);
    }
}
