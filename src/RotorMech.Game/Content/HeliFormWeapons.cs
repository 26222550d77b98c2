using System.Numerics;
using RotorMech.Engine;
using RotorMech.Game.Combat;

namespace RotorMech.Game.Content;

/// <summary>
/// The helicopter form's weapons under one controller: the nose gun on "GunMount" (fast rounds
/// with orange tracers, flash, shells) and unguided rockets from "RocketPodL" and "RocketPodR" in
/// turn. GUN (the same FIRE control as the robot's) fires the gun, ROCKETS ("Fire2") the rockets.
/// </summary>
public static class HeliFormWeapons
{
    /// <summary>Arms the helicopter <paramref name="jet"/>: call while it is built.</summary>
    public static WeaponController Arm(GameObject jet)
    {
        var root = jet.transform;
        var mount = root.FindDeep("GunMount") ?? root;
        var gun = new GameObject("Nose Gun", mount);
        var muzzle = Point(gun.transform, "Gun Muzzle", new Vector3(0f, 0f, 0.7f), Quaternion.Identity);
        var port = Point(gun.transform, "Gun Shell Port", new Vector3(0.15f, -0.05f, 0.1f), Mathx.Euler(30f, 90f, 0f));
        var gunLauncher = gun.AddComponent<WeaponLauncher>(w =>
        {
            w.Missile = WeaponContent.CannonRound;
            w.MissileOuter = [muzzle];
            w.Muzzle = WeaponContent.CannonMuzzle;
            w.MuzzleLifeTime = 0.3f;
            w.Shell = WeaponContent.ShellCase;
            w.ShellOuter = [port];
            w.ShellOutForce = 200;
            w.ShellLifeTime = 2f;
            w.FireRate = 0.05f;
            w.Spread = 0.8f;
            w.Ammo = w.AmmoMax = 80;
            w.ReloadTime = 2f;
            w.SoundGun = [WeaponSounds.CannonShot];
            Sights(w);
        });
        gun.AddComponent<NoseAim>(a => { a.aircraft = root; a.ignoreLayers = WeaponSystem.PassThroughLayers; a.shotSpeed = GunShotSpeed; });
        if (mount.Find("Barrel") is { } barrel)
            gun.AddComponent<Recoil>(r => { r.launcher = gunLauncher; r.barrel = barrel; r.kick = new Vector3(0f, 0f, -0.12f); r.settle = 0.06f; });

        // Inside the model, so that the crash stays the helicopter's last child.
        var pods = new GameObject("Rocket Pods", root.FindDeep("Wings") ?? mount);
        var tips = new Transform[2];
        for (int i = 0; i < 2; i++)
        {
            var pod = root.FindDeep(i == 0 ? "RocketPodL" : "RocketPodR");
            tips[i] = Point(pod ?? root, "Rocket Tube", new Vector3(0f, 0f, 0.6f), Quaternion.Identity);
        }
        var rocketLauncher = pods.AddComponent<WeaponLauncher>(w =>
        {
            w.Missile = WeaponContent.Rocket;
            w.MissileOuter = tips;
            w.Muzzle = WeaponContent.CannonMuzzle;
            w.MuzzleLifeTime = 0.3f;
            w.FireRate = 0.12f;
            w.Spread = 1.5f;
            w.Ammo = w.AmmoMax = 8;
            w.ReloadTime = 4f;
            w.SoundGun = [WeaponSounds.MissileWhoosh];
            Sights(w);
        });
        pods.AddComponent<NoseAim>(a => { a.aircraft = root; a.ignoreLayers = WeaponSystem.PassThroughLayers; a.shotSpeed = RocketShotSpeed; });

        var controller = jet.AddComponent<WeaponController>(c => { c.TargetTag = RobotWeapons.TargetTags; c.ShowCrosshair = true; });
        jet.AddComponent<HeliFormTrigger>(t => { t.controller = controller; t.gun = gunLauncher; t.rockets = rocketLauncher; });
        var readout = jet.AddComponent<AmmoReadout>(r => r.controller = controller);
        readout.Name(gunLauncher, "GUN");
        readout.Name(rocketLauncher, "ROCKETS");
        return controller;
    }

    /// <summary>Speeds of the rounds and rockets, m/s, for leading a locked target.</summary>
    const float GunShotSpeed = 160f, RocketShotSpeed = 120f;

    /// <summary>Both weapons lock what the nose points at, quickly, so the aim can be drawn onto it.</summary>
    static void Sights(WeaponLauncher w)
    {
        w.Seeker = true;
        w.DistanceLock = 300f;
        w.TimeToLock = 0.5f;
        w.AimDirection = 0.97f;
        w.TargetLockOnTexture = WeaponPictures.TargetLockOn;
        w.TargetLockedTexture = WeaponPictures.TargetLocked;
        w.SnapCrosshair = true;
        w.MaxAimRange = 800;
        w.SoundReloading = WeaponSounds.ReloadClick;
        w.SoundReloaded = WeaponSounds.ReloadClack;
        w.CrosshairTexture = WeaponPictures.Crosshair;
        w.IgnoreTag = ["Player"];
    }

    static Transform Point(Transform parent, string name, Vector3 at, Quaternion rotation)
    {
        var t = new GameObject(name, parent).transform;
        t.localPosition = at;
        t.localRotation = rotation;
        return t;
    }
}

/// <summary>The helicopter form's two fire controls: held, "Fire" launches the gun and "Fire2" the
/// rockets through the controller, each making its launcher the current one.</summary>
public sealed class HeliFormTrigger : Behaviour
{
    public const string GunButton = "Fire", RocketButton = "Fire2";
    public WeaponController? controller;
    public WeaponLauncher? gun;
    public WeaponLauncher? rockets;

    protected override void Start() => WeaponContent.SetUpLayers();

    protected override void Update()
    {
        if (controller is null) return;
        var input = EngineContext.Current.VirtualInput;
        if (input.GetButton(GunButton)) Launch(gun);
        else if (input.GetButton(RocketButton)) Launch(rockets);
    }

    void Launch(WeaponLauncher? launcher)
    {
        int index = launcher is null ? -1 : Array.IndexOf(controller!.WeaponLists, launcher);
        if (index >= 0) controller!.LaunchWeapon(index);
    }
}
