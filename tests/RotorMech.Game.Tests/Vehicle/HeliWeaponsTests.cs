/*
 * Checks the helicopter's gun and rockets by firing them from a hover and watching what they hit
 * and what they use up. The constructor boards the robot and lifts the helicopter to 40 m, so each
 * test starts with the weapon keys in force. Target hangs weightless boxes in a pivot's line of
 * fire, Fire pulls a trigger for one frame, and FramesUntilPushed times the impact. Pivot 0 is the
 * gun, and pivots 1 and 2 are the rocket pods.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Audio;
using RotorMech.Engine.Input;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Rendering;

namespace RotorMech.Game.Tests.Vehicle;

public sealed class HeliWeaponsTests : IDisposable
{
    const float Dt = HeliScene.Dt;
    readonly HeliScene s = new();

    public HeliWeaponsTests()
    {
        s.Board();
        // High above the pad, level and still, hands off.
        s.Heli.transform.position = s.Position with { Y = 40f };
        // Keeps only the heading, so that pitch and roll left from standing on the pad do not tilt
        // the line of fire.
        s.Heli.transform.rotation = Mathx.Euler(0f, s.Euler.Y, 0f);
        s.Body.velocity = Vector3.Zero;
        s.C.CurEngineForce = 0.9f * s.C.MaxEngineForce;
        VirtualInput.SetAxis("Move", 0.5f);
        s.Host.Step();
    }

    public void Dispose() => s.Dispose();

    Transform Pivot(int i) => s.Weapons.WeaponsPivot[i].transform;

    /// <summary>A floating box of mass 2 whose near face is <paramref name="distance"/> along the ray of pivot <paramref name="i"/>.</summary>
    Rigidbody Target(int i, float distance, Vector3 offset = default)
    {
        // The box is 1 m deep, so its centre goes half a metre past the wanted distance: 50 m puts
        // the centre at 50.5 m. Taking the pivot's rotation turns the near face square to the
        // shot. Without gravity the box stays at rest until something pushes it, which the
        // velocity checks rely on.
        var p = Pivot(i);
        var go = GameObject.Create("Target", p.position + p.forward * (distance + 0.5f) + offset);
        go.transform.rotation = p.rotation;
        go.AddComponent<BoxCollider>(b => b.size = Vector3.One);
        return go.AddComponent<Rigidbody>(b => { b.mass = 2f; b.useGravity = false; });
    }

    /// <summary>Pulls a fire button for one frame.</summary>
    void Fire(KeyCode key)
    {
        // The key must be down during the step for the shot to go off; the release is seen only in
        // the caller's next step.
        s.Hold(key, true);
        s.Host.Step();
        s.Hold(key, false);
    }

    /// <summary>Frames until the body starts to move, at most <paramref name="limit"/>.</summary>
    int FramesUntilPushed(Rigidbody body, int limit)
    {
        // Counts from 1, starting with the frame after the shot. A miss gives -1, which falls
        // below the expected range and so fails the caller's check.
        for (int n = 1; n <= limit; n++)
        {
            s.Host.Step();
            if (body.velocity.Length() > 0.01f) return n;
        }
        return -1;
    }

    [Theory]
    // 50 m: 0.6 s for a bullet, 0.9 s for a rocket; the push lands in the physics step after.
    [InlineData(KeyCode.LeftControl, 0, 0.012f, 300f)]
    [InlineData(KeyCode.RightControl, 2, 0.018f, 600f)]
    public void A_shot_pushes_what_it_hits_after_its_flight_time(KeyCode key, int pivot, float perMetre, float force)
    {
        var target = Target(pivot, 50f);
        s.Host.Step();
        Fire(key);
        int frames = FramesUntilPushed(target, 80);
        // Flight time in frames: 50 × 0.012 / 0.02 = 30 for a bullet and 50 × 0.018 / 0.02 = 45
        // for a rocket. Two frames of slack cover the physics step and rounding.
        float expected = 50f * perMetre / Dt;
        Assert.InRange(frames, expected, expected + 2f);
        // Along the helicopter's facing (a rocket adds the blast from its own impact point).
        var push = target.velocity;
        Assert.True(Vector3.Dot(Vector3.Normalize(push), s.Heli.transform.forward) > 0.6f);
        // Force over one step divided by the mass of 2: 300 × 0.02 / 2 = 3 m/s. Only the gun is
        // checked, because the blast adds to a rocket's push.
        if (pivot == 0) Assert.Equal(force * Dt / 2f, push.Length(), 1);
    }

    [Fact]
    public void A_rocket_pushes_every_body_within_ten_metres_of_the_impact_and_none_beyond()
    {
        // The first rocket leaves pivot 2, so the targets are laid out along that pivot's ray. The
        // far box is 13 m aside, and its half width of 0.5 m still leaves it outside the ten
        // metres.
        var hit = Target(2, 30f);
        var p = Pivot(2);
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, p.forward));
        var near = Target(2, 30f, side * 6f);
        var far = Target(2, 30f, side * 13f);
        s.Host.Step();
        Fire(KeyCode.RightControl);
        // The rocket needs 30 × 0.018 = 0.54 s to arrive.
        s.Host.StepSeconds(0.8f);
        Assert.True(hit.velocity.Length() > near.velocity.Length(), "the hit body gets the direct push as well");
        Assert.True(near.velocity.Length() > 0.1f);
        // Away from the impact and upward.
        Assert.True(Vector3.Dot(near.velocity, side) > 0f && near.velocity.Y > 0f);
        Assert.Equal(Vector3.Zero, far.velocity);
    }

    [Fact]
    public void Rockets_come_from_alternate_pods_starting_with_the_left()
    {
        s.Weapons.RocketReloadTime = 0.2f;
        var flashes = new List<int>();
        for (int shot = 0; shot < 4; shot++)
        {
            Fire(KeyCode.RightControl);
            // Only pod 1 is looked at, and no particles there counts as pod 2. The 0.3 s wait
            // outlasts the 0.2 s reload and must also let the flash die, or the next shot would be
            // put down to pod 1 again.
            flashes.Add(s.Weapons.WeaponsPivot[1].GetComponent<ParticleSystem>()!.particleCount > 0 ? 1 : 2);
            s.Host.StepSeconds(0.3f);
        }
        Assert.Equal([2, 1, 2, 1], flashes);
        Assert.Equal(20, s.Weapons.Rockets);
    }

    [Fact]
    public void Holding_the_trigger_fires_at_the_reload_rate_until_the_ammunition_is_gone()
    {
        s.Weapons.Bullets = 100;
        s.Weapons.BulletReloadTime = 0.1f;
        s.Hold(KeyCode.LeftControl, true);
        s.Host.StepSeconds(1f);
        int fired = 100 - s.Weapons.Bullets;
        // One second at 0.1 s a shot is ten bullets, give or take one at the ends.
        Assert.InRange(fired, 9, 11);

        // The trigger is still held, so the last two bullets go within the second and the count
        // must stop at 0 rather than run below it. It stays held through the silent check too.
        s.Weapons.Bullets = 2;
        s.Host.StepSeconds(1f);
        Assert.Equal(0, s.Weapons.Bullets);
        // Empty: no sound, no flash.
        s.Host.StepSeconds(0.5f);
        var gun = s.Weapons.WeaponsPivot[0];
        Assert.False(gun.GetComponent<AudioSource>()!.isPlaying);
        Assert.Equal(0, gun.GetComponent<ParticleSystem>()!.particleCount);
        s.Hold(KeyCode.LeftControl, false);
    }

    [Fact]
    public void With_the_controls_off_nothing_fires_but_the_reload_clocks_run()
    {
        s.C.EnableControls = false;
        int bullets = s.Weapons.Bullets, rockets = s.Weapons.Rockets;
        s.Weapons._curBulletReload = 0.5f;
        s.Hold(KeyCode.LeftControl, true);
        s.Hold(KeyCode.RightControl, true);
        s.Host.StepSeconds(0.3f);
        Assert.Equal((bullets, rockets), (s.Weapons.Bullets, s.Weapons.Rockets));
        // 0.5 s less the 0.3 s stepped leaves 0.2 s, with one frame of tolerance either way.
        Assert.InRange(s.Weapons._curBulletReload, 0.18f, 0.22f);
    }

    [Fact]
    public void A_gun_click_on_the_mouse_fires_too()
    {
        int bullets = s.Weapons.Bullets;
        Input.captureCursor = true;
        s.Devices.SetMouseButton(0, true);
        s.Host.Step();
        s.Devices.SetMouseButton(0, false);
        s.Host.Step();
        Assert.Equal(bullets - 1, s.Weapons.Bullets);
    }
}
