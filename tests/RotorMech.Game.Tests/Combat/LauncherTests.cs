/*
 * Tests WeaponLauncher and WeaponController on a bare CombatKit, with no vehicle or key input.
 * Each test builds launchers by an initialiser, steps the kit's host to let time and the
 * components' own updates run, then calls Shoot, Unlock or the controller's methods and reads the
 * public state back. Time moves only through the host, so the waits in seconds are exact to within
 * a frame or two. Most set-ups need a step or a short wait before the first call.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Physics;
using RotorMech.Game.Combat;
using RotorMech.Game.State;

namespace RotorMech.Game.Tests.Combat;

public sealed class LauncherTests : IDisposable
{
    readonly CombatKit kit = new();
    public void Dispose() => kit.Dispose();

    [Fact]
    public void Held_fire_is_paced_at_twice_the_fire_rate_and_muzzles_alternate()
    {
        var left = GameObject.Create("L", new Vector3(-1f, 0f, 0f)).transform;
        var right = GameObject.Create("R", new Vector3(1f, 0f, 0f)).transform;
        // The bullets crawl at speed 1 along Z, so each one keeps the X of the muzzle it left, -1
        // or 1, for the check at the end.
        var gun = CombatKit.Launcher(Vector3.Zero, Vector3.UnitZ, w =>
        {
            w.Missile = CombatKit.Bullet(speed: 1f);
            w.FireRate = 0.1f;
            w.InfinityAmmo = true;
            w.MissileOuter = [left, right];
        });
        kit.Host.Step();
        var times = new List<float>();
        var xs = new List<float>();
        for (int i = 0; i < 50; i++)
        {
            // Shoot is called on each frame and may refuse, so only a rise in ShotsFired marks a
            // real shot and its time.
            int before = gun.ShotsFired;
            gun.Shoot();
            if (gun.ShotsFired > before) times.Add(Time.time);
            kit.Host.Step();
        }
        Assert.True(times.Count >= 4);
        // With FireRate 0.1 the gap must be at least 0.2 s; the 1e-4 allows for rounding in the
        // clock.
        for (int i = 1; i < times.Count; i++) Assert.True(times[i] - times[i - 1] >= 0.2f - 1e-4f, $"shots {times[i - 1]} and {times[i]}");
        foreach (var b in GameObject.FindGameObjectsWithTag("Projectile")) xs.Add(b.GetComponent<MoverBullet>()!.transform.position.X);
        Assert.Contains(xs, x => x < 0f);
        Assert.Contains(xs, x => x > 0f);
    }

    [Fact]
    public void Several_bullets_per_shot_spread_within_a_hundredth_of_spread_per_axis()
    {
        var gun = CombatKit.Launcher(Vector3.Zero, Vector3.UnitZ, w => { w.Missile = CombatKit.Bullet(speed: 1f); w.NumBullet = 3; w.Spread = 1f; });
        kit.Host.StepSeconds(0.2f);
        gun.Shoot();
        var bullets = GameObject.FindGameObjectsWithTag("Projectile");
        Assert.Equal(3, bullets.Length);
        // Three distinct directions show that each bullet draws its own spread instead of sharing
        // one per shot.
        Assert.Equal(3, bullets.Select(b => b.transform.forward).Distinct().Count());
        foreach (var b in bullets)
        {
            var f = b.transform.forward;
            // The direction before normalising is forward + d with |d| ≤ 0.01 per axis.
            var raw = f / f.Z;
            // Dividing by Z undoes the normalising but keeps the spread on Z itself: at worst 0.01
            // / (1 - 0.01) = 0.0101, hence a bound slightly above 0.01.
            Assert.InRange(raw.X, -0.0102f, 0.0102f);
            Assert.InRange(raw.Y, -0.0102f, 0.0102f);
            Assert.Same(gun.gameObject, b.GetComponent<Damage>()!.Owner);
        }
    }

    [Fact]
    public void An_empty_magazine_reloads_while_current_and_fires_again()
    {
        var gun = CombatKit.Launcher(Vector3.Zero, Vector3.UnitZ, w => { w.Missile = CombatKit.Bullet(speed: 1f); w.Ammo = 0; w.AmmoMax = 3; w.ReloadTime = 1f; });
        kit.Host.Step();
        gun.Shoot();
        Assert.Equal(0, gun.ShotsFired);
        // Twice the reload time passes with OnActive unset, and nothing reloads: an empty launcher
        // waits until it is the current one.
        kit.Host.StepSeconds(2f);
        Assert.False(gun.Reloading);
        Assert.Equal(0, gun.Ammo);

        gun.OnActive = true;
        kit.Host.Step();
        Assert.True(gun.Reloading);
        float started = gun.reloadTimeTemp;
        Assert.True(kit.Host.RunUntil(() => !gun.Reloading, 2f));
        // The end of the reload is noticed on a frame, so it may come up to two frames late but
        // never before the full second.
        Assert.InRange(Time.time - started, 1f, 1f + 2 * CombatKit.Dt);
        Assert.Equal(3, gun.Ammo);

        // 0.3 s between calls is long enough for each shot to go off, and shorter than the 1 s
        // reload, so the reload begun by the third shot is still running at the check.
        for (int i = 0; i < 3; i++) { gun.Shoot(); kit.Host.StepSeconds(0.3f); }
        Assert.Equal(3, gun.ShotsFired);
        Assert.True(gun.Reloading, "the last shot starts the next reload");
    }

    [Fact]
    public void A_seeker_locks_after_its_wait_within_range_and_in_front_and_loses_the_lock_outside()
    {
        var gun = CombatKit.Launcher(Vector3.Zero, Vector3.UnitZ, w => { w.Seeker = true; w.OnActive = true; w.DistanceLock = 50f; w.TimeToLock = 2f; });
        var drone = CombatKit.Box("Drone", new Vector3(0f, 0f, 30f), "Enemy");
        // Nearer than the drone but behind the gun, so a lock chosen by distance alone would take
        // this box and fail the test.
        CombatKit.Box("Behind", new Vector3(0f, 0f, -10f), "Enemy");
        kit.Host.Step();
        // Unlock starts the lock wait afresh, which makes the time measured from here comparable
        // with TimeToLock.
        gun.Unlock();
        float unlocked = Time.time;
        Assert.True(kit.Host.RunUntil(() => gun.target != null, 3f));
        Assert.InRange(Time.time - unlocked, 2f, 2f + 2 * CombatKit.Dt);
        Assert.Same(drone, gun.target);

        // Out of range: the lock goes, and coming back waits again.
        drone.transform.position = new Vector3(0f, 0f, 60f);
        kit.Host.Step();
        Assert.Null(gun.target);
        drone.transform.position = new Vector3(0f, 0f, 30f);
        // One second is only half of TimeToLock. The 1.5 s allowed next brings the total to 2.5 s,
        // enough for the full wait of 2 s to end.
        kit.Host.StepSeconds(1f);
        Assert.Null(gun.target);
        Assert.True(kit.Host.RunUntil(() => gun.target != null, 1.5f));

        // Turning away to a dot product of 0.8 or less unlocks it.
        gun.transform.rotation = Mathx.LookRotation(new Vector3(0.75f, 0f, 1f));
        // The direction (0.75, 0, 1) is 1.25 long, so its dot product with the drone's bearing
        // along Z is 1 / 1.25 = 0.8, right on the limit.
        kit.Host.Step();
        Assert.Null(gun.target);
    }

    [Fact]
    public void Overlays_show_the_locked_target_alone_with_its_label_or_every_candidate_and_hide_with_the_interface()
    {
        kit.Camera.transform.position = new Vector3(0f, 1f, -3f);
        var gun = CombatKit.Launcher(Vector3.Zero, Vector3.UnitZ, w => { w.Seeker = true; w.OnActive = true; w.ShowCrosshair = true; w.DistanceLock = 100f; w.TimeToLock = 0f; });
        CombatKit.Box("Drone", new Vector3(0f, 0f, 57.8f), "Enemy");
        CombatKit.Box("Walker", new Vector3(3f, 0f, 40f), "Enemy");
        // Beyond the DistanceLock of 100, so it must appear neither as a lock nor among the
        // candidates.
        CombatKit.Box("Far", new Vector3(0f, 0f, 150f), "Enemy");
        kit.Host.Step();
        gun.Unlock();
        // A count in the past ends the wait at once, so the next step locks.
        gun.timetolockcount = -10f;
        kit.Host.Step();
        Assert.Single(gun.Markers);
        Assert.True(gun.Markers[0].Locked);
        // The walker is the nearer of the two: its distance from the gun is √(3² + 40²) ≈ 40.1,
        // shown as 40, against 57.8 for the drone.
        Assert.Equal("Walker 40m.", gun.LockLabel.ToString());
        Assert.True(gun.CrosshairShown);

        gun.Unlock();
        // A count far in the future holds the lock off, which leaves both candidates in range
        // marked and unlocked.
        gun.timetolockcount = Time.time + 100f;
        kit.Host.Step();
        Assert.Equal(["Drone", "Walker"], gun.Markers.Select(m => m.Target.name).Order());
        Assert.All(gun.Markers, m => Assert.False(m.Locked));

        GameManager.Instance.HideUI = true;
        kit.Host.Step();
        Assert.Empty(gun.Markers);
        Assert.False(gun.CrosshairShown);
        // The interface comes back before time is stopped, so the hidden crosshair below is due to
        // the zero time scale alone.
        GameManager.Instance.HideUI = false;
        Time.timeScale = 0f;
        kit.Host.Step();
        Assert.False(gun.CrosshairShown);
        Time.timeScale = 1f;
    }

    [Fact]
    public void Snapping_aim_takes_what_the_ray_hits_but_passes_over_its_own_projectiles()
    {
        var gun = CombatKit.Launcher(Vector3.Zero, Vector3.UnitZ, w => { w.Missile = CombatKit.Bullet(speed: 0.01f); w.OnActive = true; w.SnapCrosshair = true; w.MaxAimRange = 100; });
        var wall = CombatKit.Box("Wall", new Vector3(0f, 0f, 20f), size: new Vector3(4f, 4f, 1f));
        // The first shot waits one fire interval from the start.
        kit.Host.StepSeconds(0.2f);
        Assert.Same(wall, gun.AimObject);
        // The wall is 1 deep and centred on 20, so the ray meets its near face at 19.5.
        Assert.Equal(19.5f, gun.AimPoint.Z, 2);
        // A bullet hanging in the line of sight does not take the aim.
        gun.Shoot();
        var bullet = GameObject.FindWithTag("Projectile")!;
        bullet.transform.position = new Vector3(0f, 0f, 10f);
        kit.Host.Step(2);
        Assert.Same(wall, gun.AimObject);

        gun.SnapCrosshair = false;
        kit.Host.Step(2);
        Assert.Null(gun.AimObject);
        // Without snapping nothing is picked, and the aim point lies at MaxAimRange straight
        // ahead, past the wall.
        Assert.Equal(100f, gun.AimPoint.Z, 2);
    }

    [Fact]
    public void A_controller_fires_only_its_current_launcher_and_shows_only_its_renderers()
    {
        var rig = new GameObject("Rig");
        var a = new GameObject("A", rig.transform).AddComponent<WeaponLauncher>(w => w.Missile = CombatKit.Bullet(speed: 1f));
        var b = new GameObject("B", rig.transform).AddComponent<WeaponLauncher>(w => w.Missile = CombatKit.Bullet(speed: 1f));
        // A visible child of B alone: its renderer's enabled flag tells whether the controller
        // shows B.
        var look = RotorMech.Engine.Rendering.Primitives.Create(RotorMech.Engine.Rendering.PrimitiveType.Cube, "Look", null, b.transform);
        var c = rig.AddComponent<WeaponController>(x => x.TargetTag = ["Enemy", "Target"]);
        kit.Host.StepSeconds(0.2f);
        Assert.Equal([a, b], c.WeaponLists);
        Assert.True(a.OnActive);
        Assert.False(b.OnActive);
        Assert.Equal(["Enemy", "Target"], b.TargetTag);
        // B has its crosshair switched on although it is not current; OnActive is what sets the
        // current launcher apart.
        Assert.True(b.ShowCrosshair);

        c.SwitchWeapon();
        Assert.True(look.GetComponent<RotorMech.Engine.Rendering.MeshRenderer>()!.enabled);
        c.LaunchWeapon();
        Assert.Equal((0, 1), (a.ShotsFired, b.ShotsFired));
        // With two launchers, a second switch wraps round to A, and B's renderer goes off again.
        c.SwitchWeapon();
        Assert.False(look.GetComponent<RotorMech.Engine.Rendering.MeshRenderer>()!.enabled);
        // B has just fired, so it needs this pause before it can take the next shot.
        kit.Host.StepSeconds(0.5f);
        c.LaunchWeapon(1);
        Assert.Equal((0, 2), (a.ShotsFired, b.ShotsFired));
        // An index past the end of the list is kept as the current one: GetCurrentWeapon then
        // gives null, and a plain LaunchWeapon fires nothing instead of throwing.
        c.LaunchWeapon(5);
        Assert.Null(c.GetCurrentWeapon());
        c.LaunchWeapon();
        Assert.Equal((0, 2), (a.ShotsFired, b.ShotsFired));
    }
}
