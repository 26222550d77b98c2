/*
 * Throws out shell cases and blast debris, lets the physics run, and checks that each piece ends
 * up at rest, flat on the surface below it. The tests build their ground and obstacles from
 * CombatKit boxes, shoot through Gun and Fire, and hand the pieces to AssertLying. The stepped
 * times matter: a piece needs long enough to settle, but must be checked before its lifetime runs
 * out.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Physics;
using RotorMech.Game.Combat;
using RotorMech.Game.Content;

namespace RotorMech.Game.Tests.Combat;

/// <summary>Spent cases and blast debris: flung out by a push, they bounce and lie on the road.</summary>
public sealed class BouncingPieceTests
{
    /// <summary>
    /// Height of a lying case's centre above the surface it rests on.
    /// </summary>
    const float HalfThickness = 0.0175f;

    static WeaponLauncher Gun(Vector3 at, Vector3 ejectTowards, float lifeTime)
    {
        // The port is an object of its own and not a child of the gun, so a test that moves the
        // gun must move the port as well.
        var port = GameObject.Create("Port", at + Vector3.UnitX * 0.1f).transform;
        port.rotation = Mathx.LookRotation(ejectTowards);
        return CombatKit.Launcher(at, Vector3.UnitZ, w =>
        {
            w.Shell = WeaponContent.ShellCase;
            w.ShellOuter = [port];
            w.ShellOutForce = 150;
            w.ShellLifeTime = lifeTime;
            // Fire loops until enough shots are out, so a gun that ran empty would keep it
            // looping.
            w.InfinityAmmo = true;
            w.FireRate = 0.05f;
        });
    }

    static List<GameObject> Fire(CombatKit kit, WeaponLauncher gun, int shots)
    {
        var cases = new List<GameObject>();
        // ShotsFired is a running total, so shots is the total to reach: 8 on a gun that has fired
        // 4 gives four more. Shoot is called each frame, but the fire rate decides which calls
        // count.
        while (gun.ShotsFired < shots)
        {
            gun.Shoot();
            kit.Host.Step();
        }
        // Gathers the live pieces of the whole scene, including those another gun threw out
        // earlier.
        foreach (var s in EngineObject.FindObjectsOfType<BouncingPiece>()) cases.Add(s.gameObject);
        return cases;
    }

    /// <summary>
    /// The ground height is the top of the surface: on a crate top at 0.5 a case must lie between
    /// 0.5125 and 0.5225.
    /// </summary>
    static void AssertLying(GameObject shell, float groundY, float halfThickness = HalfThickness)
    {
        var b = shell.GetComponent<BouncingPiece>()!;
        Assert.True(b.Resting, $"{shell.name} at {shell.transform.position} still moving");
        Assert.InRange(shell.transform.position.Y, groundY + halfThickness - 0.005f, groundY + halfThickness + 0.005f);
        // The limit of 0.999 allows about 2.6 degrees of tilt.
        Assert.True(Vector3.Dot(shell.transform.up, Vector3.UnitY) > 0.999f, "lies on its side, long axis along the road");
        Assert.Equal(Vector3.Zero, shell.GetComponent<Rigidbody>()!.velocity);
        Assert.True(shell.GetComponent<Rigidbody>()!.IsSleeping(), "a piece at rest costs the physics nothing");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Cases_fly_out_to_the_side_and_lie_on_the_ground_and_a_pooled_case_flies_again(bool withPool)
    {
        using var kit = new CombatKit(withPool);
        // Centred at −0.5 and one unit thick, the box has its top at 0, the ground height used
        // below.
        CombatKit.Box("Ground", new Vector3(0f, -0.5f, 0f), size: new Vector3(60f, 1f, 60f));
        var gun = Gun(new Vector3(0f, 1.2f, 0f), new Vector3(1f, 0.6f, 0f), lifeTime: 2f);
        kit.Host.Step();
        var cases = Fire(kit, gun, 4);
        Assert.Equal(4, cases.Count);
        // Checked at 1.2 seconds, inside the two-second lifetime; the 1.5 seconds stepped later
        // take the cases past it.
        kit.Host.StepSeconds(1.2f);
        foreach (var c in cases)
        {
            AssertLying(c, 0f);
            // Flung out to the right, a metre or two, not dropped at the port nor thrown across the map.
            Assert.InRange(c.transform.position.X, 0.5f, 4f);
        }

        // Spent: the pool takes them back and the next shots reuse them from another spot.
        kit.Host.StepSeconds(1.5f);
        Assert.Empty(EngineObject.FindObjectsOfType<BouncingPiece>());
        gun.transform.position = new Vector3(10f, 1.2f, 10f);
        gun.ShellOuter[0].position = new Vector3(10.1f, 1.2f, 10f);
        var again = Fire(kit, gun, 8);
        // Each case of the second round must be one of the first four objects; without a pool they
        // are new ones, so nothing is asked of them.
        if (withPool) Assert.Subset(cases.ToHashSet(), again.ToHashSet());
        kit.Host.StepSeconds(1.2f);
        foreach (var c in again)
        {
            AssertLying(c, 0f);
            // The earlier range moved along by 10, so a reused case that kept its old place would
            // fail.
            Assert.InRange(c.transform.position.X, 10.5f, 14f);
        }
    }

    [Fact]
    public void A_case_flung_at_a_wall_bounces_back_and_settles_on_a_crate_top()
    {
        using var kit = new CombatKit(withPool: true);
        CombatKit.Box("Ground", new Vector3(0f, -0.5f, 0f), size: new Vector3(60f, 1f, 60f));
        // The wall's near face is at 0.8 − 0.1 = 0.7, the limit the cases are held to below.
        CombatKit.Box("Wall", new Vector3(0.8f, 2f, 0f), size: new Vector3(0.2f, 4f, 4f));
        // Straight down onto a crate under the port: it lands on the crate, not the road below.
        CombatKit.Box("Crate", new Vector3(-1f, 0.25f, 0f), size: new Vector3(1f, 0.5f, 1f));
        var toWall = Gun(new Vector3(0f, 1.2f, 0f), new Vector3(1f, 0.2f, 0f), lifeTime: 5f);
        // Gun sets the port 0.1 further along X, so −1.1 puts it at −1, over the middle of the
        // crate.
        var down = Gun(new Vector3(-1.1f, 1.2f, 0f), new Vector3(0f, -1f, 0f), lifeTime: 5f);
        kit.Host.Step();
        var hitWall = Fire(kit, toWall, 3);
        // Fire returns the wall cases too, as their five seconds are not up, so they are taken out
        // to leave the crate's one.
        var onCrate = Fire(kit, down, 1).Except(hitWall).ToList();
        kit.Host.StepSeconds(1.5f);
        foreach (var c in hitWall)
        {
            AssertLying(c, 0f);
            Assert.True(c.transform.position.X < 0.7f, $"{c.transform.position} went through the wall");
        }
        Assert.Single(onCrate);
        AssertLying(onCrate[0], 0.5f);
    }

    [Fact]
    public void A_blasts_chunks_scattered_into_the_ground_come_up_onto_it_and_lie_there()
    {
        using var kit = new CombatKit(withPool: true);
        CombatKit.Box("Ground", new Vector3(0f, -0.5f, 0f), size: new Vector3(60f, 1f, 60f));
        var blast = new Prefab("Test blast", go => go.AddComponent<ExplosionObject>(e =>
        {
            e.Prefab = WeaponContent.Debris;
            e.Num = 12;
            e.Scale = 1;
            e.Force = new Vector3(150f, 250f, 150f);
            // Longer than the six seconds stepped below, so the chunks are still there to be
            // checked.
            e.LifeTimeObject = 8f;
        }));
        WeaponSystem.Spawn(blast, new Vector3(0f, 0.1f, 0f), Quaternion.Identity, 8f);
        // Gathered before any step, so the check below sees the chunks where the blast put them.
        var chunks = EngineObject.FindObjectsOfType<BouncingPiece>().Select(p => p.gameObject).ToList();
        Assert.Equal(12, chunks.Count);
        // Some start up to a metre under the surface: left there they would fall out of the world.
        Assert.Contains(chunks, c => c.transform.position.Y < 0f);
        kit.Host.StepSeconds(6f);
        foreach (var c in chunks) AssertLying(c, 0f, halfThickness: 0.07f);
    }
}
