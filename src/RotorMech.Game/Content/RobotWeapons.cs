/*
 * Assembles a robot's blaster and missile rack as child objects, each with its own launcher and
 * camera aim, and puts the controller, ammo readout, held fire and switching on the robot itself.
 * Arm does this in one pass, with Sights giving both launchers their common settings and Box
 * making the rack's visible pieces. Afterwards RobotWeaponSwitch watches the switch button, moves
 * the controller on and copies the controller's current launcher into the manager's Weapon.
 * Controller and manager therefore each hold a current weapon, and Follow keeps the second in step
 * with the first.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Rendering;
using RotorMech.Game.Combat;
using RotorMech.Game.Player;

namespace RotorMech.Game.Content;

/// <summary>
/// The robot's two weapons under one controller: the arm blaster (fast bolts with tracers, flash and
/// shells) and a shoulder rack of four homing missiles that locks what the crosshair rests on.
/// FIRE fires the current one; "SwitchWeapon" makes the other current.
/// </summary>
public static class RobotWeapons
{
    public const string SwitchButton = "SwitchWeapon";
    public static readonly string[] TargetTags = [ProjectileHitRules.EnemyTag, ProjectileHitRules.TargetTag];

    static readonly Material RackBody = new(new Color(0.18f, 0.19f, 0.22f), "Missile rack");
    static readonly Material RackTrim = new(new Color(0.88f, 0.33f, 0.17f), "Missile rack trim");
    static readonly Material TubeMouth = new(new Color(0.05f, 0.05f, 0.06f), "Tube mouth");

    /// <summary>Arms <paramref name="robot"/>: call while it is built, before its manager wakes.</summary>
    public static WeaponController Arm(GameObject robot, BasicBehaviour manager)
    {
        var controller = robot.AddComponent<WeaponController>(c => { c.TargetTag = TargetTags; c.ShowCrosshair = true; });

        // A model without a WeaponMount is still armed: the blaster then hangs from the robot's
        // own transform.
        var mount = robot.transform.FindDeep("WeaponMount") ?? robot.transform;
        var blaster = new GameObject("Blaster Launcher", mount);
        var shellPort = new GameObject("Shell Port", blaster.transform).transform;
        shellPort.localPosition = new Vector3(0.08f, 0.05f, -0.1f);
        shellPort.localRotation = Mathx.Euler(-40f, 80f, 0f);
        var blasterLauncher = blaster.AddComponent<WeaponLauncher>(w =>
        {
            w.Missile = WeaponContent.BlasterBolt;
            w.Muzzle = WeaponContent.BlasterMuzzle;
            w.MuzzleLifeTime = 0.3f;
            w.Shell = WeaponContent.ShellCase;
            w.ShellOuter = [shellPort];
            w.ShellOutForce = 150;
            w.ShellLifeTime = 3f;
            w.FireRate = 0.08f;
            w.Spread = 0.6f;
            // Setting both together starts the magazine full, at 30 of 30.
            w.Ammo = w.AmmoMax = 30;
            w.ReloadTime = 1.5f;
            w.SoundGun = [WeaponSounds.BlasterZap];
            // Runs last, so a value set above that Sights also sets would be overwritten.
            Sights(w);
        });
        blaster.AddComponent<CameraAim>(a => a.ignoreLayers = IgnoredBySight);
        // The arm's blaster barrel runs down the forearm: a shot pushes it back up.
        if (robot.transform.FindDeep("Blaster") is { } barrel)
            blaster.AddComponent<Recoil>(r => { r.launcher = blasterLauncher; r.barrel = barrel; r.kick = new Vector3(0f, 0.05f, 0f); });

        var torso = robot.transform.FindDeep("Torso") ?? robot.transform;
        var rack = new GameObject("Missile Rack", torso);
        // VariantLooks hangs its second rack at x 0.3 with the same height and depth, so moving
        // this one alone breaks the symmetry.
        rack.transform.localPosition = new Vector3(-0.3f, 0.72f, -0.12f);
        Box(rack.transform, RackBody, Vector3.Zero, new Vector3(0.34f, 0.24f, 0.42f));
        // The rack's top is at 0.12 and this strip spans 0.115 to 0.135: it sinks in slightly and
        // overhangs the sides by 0.005, which keeps the faces from coinciding.
        Box(rack.transform, RackTrim, new Vector3(0f, 0.125f, 0f), new Vector3(0.35f, 0.02f, 0.43f));
        var tubes = new Transform[4];
        for (int i = 0; i < 4; i++)
        {
            var mouth = new GameObject("Tube " + (i + 1), rack.transform).transform;
            // Parity picks the column and i < 2 the upper row, so tubes 1 to 4 run left, right,
            // left, right from the top. The rack's front is at z 0.21, which leaves the 0.02 thick
            // mouth just clear of it.
            mouth.localPosition = new Vector3(i % 2 == 0 ? -0.08f : 0.08f, i < 2 ? 0.05f : -0.05f, 0.23f);
            Box(mouth, TubeMouth, Vector3.Zero, new Vector3(0.1f, 0.08f, 0.02f));
            tubes[i] = mouth;
        }
        var rackLauncher = rack.AddComponent<WeaponLauncher>(w =>
        {
            w.Missile = WeaponContent.HomingMissile;
            w.Muzzle = WeaponContent.CannonMuzzle;
            w.MuzzleLifeTime = 0.3f;
            // The mouths drawn above double as launch points, so moving a tube moves where its
            // missile starts.
            w.MissileOuter = tubes;
            w.Seeker = true;
            w.FireRate = 0.15f;
            w.Spread = 3f;
            // One round for each of the four tubes; change this together with the loop above.
            w.Ammo = w.AmmoMax = 4;
            w.ReloadTime = 3f;
            w.DistanceLock = 150f;
            w.TimeToLock = 1.5f;
            w.SoundGun = [WeaponSounds.MissileWhoosh];
            Sights(w);
        });
        rack.AddComponent<CameraAim>(a => a.ignoreLayers = IgnoredBySight);

        var readout = robot.AddComponent<AmmoReadout>(r => r.controller = controller);
        readout.Name(blasterLauncher, "BLASTER");
        readout.Name(rackLauncher, "MISSILES");
        robot.AddComponent<HoldToFire>(h => h.fire = manager.FireWeapon);
        robot.AddComponent<RobotWeaponSwitch>(s => { s.controller = controller; s.manager = manager; });
        return controller;
    }

    /// <summary>What both weapons share: snapping aim, reload sounds, the aiming pictures, and
    /// never damaging the player's own machines.</summary>
    static void Sights(WeaponLauncher w)
    {
        w.SnapCrosshair = true;
        w.MaxAimRange = 600;
        w.SoundReloading = WeaponSounds.ReloadClick;
        w.SoundReloaded = WeaponSounds.ReloadClack;
        w.CrosshairTexture = WeaponPictures.Crosshair;
        w.TargetLockOnTexture = WeaponPictures.TargetLockOn;
        w.TargetLockedTexture = WeaponPictures.TargetLocked;
        w.IgnoreTag = ["Player"];
    }

    /// <summary>
    /// Both CameraAim components take this one mask, so the two weapons' sights pass through the
    /// same layers.
    /// </summary>
    const int IgnoredBySight = WeaponSystem.PassThroughLayers;

    /// <summary>
    /// Position and size are local to the parent, so parents are left unscaled and the scale goes
    /// on the cube itself; the cube is named after its material.
    /// </summary>
    static void Box(Transform parent, Material m, Vector3 at, Vector3 size)
    {
        var g = Primitives.Create(PrimitiveType.Cube, m.name, m, parent);
        g.transform.localPosition = at;
        g.transform.localScale = size;
        g.GetComponent<MeshRenderer>()!.castShadows = false;
    }
}

/// <summary>The weapon-switch control: the next launcher of the robot's controller becomes current
/// and is what FIRE fires.</summary>
public sealed class RobotWeaponSwitch : Behaviour
{
    public WeaponController? controller;
    public BasicBehaviour? manager;

    protected override void Start()
    {
        WeaponContent.SetUpLayers();
        // Gives the manager its weapon before any switch press.
        Follow();
    }

    protected override void Update()
    {
        // The null test comes first, so without a controller the input is not read. GetButtonDown
        // answers for the press alone, so holding the button doesn't cycle through the weapons.
        if (controller is null || !EngineContext.Current.VirtualInput.GetButtonDown(RobotWeapons.SwitchButton)) return;
        controller.SwitchWeapon();
        Follow();
    }

    void Follow()
    {
        // With no manager, controller or current weapon this does nothing, and the manager keeps
        // the Weapon it had.
        if (manager is not null && controller?.GetCurrentWeapon() is { } current) manager.Weapon = current;
    }
}
