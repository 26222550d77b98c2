/*
 * Runs a weapon along two paths that share the ammunition, the locked target, the muzzle spin and
 * the missile tag. While OnActive is set, FixedUpdate casts the aim ray into AimPoint and
 * AimObject, and Update then picks a lock, drops one that no longer holds and reloads an empty
 * magazine. Shoot is called from outside, by WeaponController or RobotControler, and does not look
 * at OnActive: it checks ammunition and time, spawns effects and projectiles, and has Arm hand
 * each projectile its owner, tags and target. A launcher that is not current can therefore fire,
 * but its magazine is not refilled.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Audio;
using RotorMech.Engine.Input;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Rendering;
using RotorMech.Engine.Services;

namespace RotorMech.Game.Combat;

/// <summary>
/// A weapon: aims along its forward direction (or through the screen), keeps a magazine that
/// reloads by itself, fires projectiles from a template with spread, shells, muzzle flash and
/// sound, and, as a seeker, locks a target in front that its missiles then home on. Only the
/// rig's current launcher (<see cref="OnActive"/>) aims, locks, reloads and draws.
/// </summary>
public partial class WeaponLauncher : WeaponBase
{
    /// <summary>
    /// WeaponController rewrites this every frame for the launchers in its list, so a value set
    /// elsewhere on one of those does not last.
    /// </summary>
    public bool OnActive;
    public bool OnScreenAiming;
    /// <summary>Muzzle points; shots cycle through them.</summary>
    public Transform[] MissileOuter = [];
    public Prefab? Missile;
    public float FireRate = 0.1f;
    /// <summary>
    /// Largest random offset per axis, in hundredths of the forward vector's length: 1 gives up to
    /// 0.01, about 0.6° to a side.
    /// </summary>
    public float Spread = 1f;
    public float ForceShoot = 8000f;
    public Vector3 ShakeForce = new(0f, 1f, 0f);
    public int NumBullet = 1;
    public int Ammo = 10;
    public int AmmoMax = 10;
    public bool InfinityAmmo;
    public float ReloadTime = 1f;
    public bool ShowHUD = true;
    public int MaxAimRange = 10000;
    public bool ShowCrosshair;
    /// <summary>
    /// While false, AimObject stays null, so a seeker falls back to the nearest tagged object in
    /// its cone.
    /// </summary>
    public bool SnapCrosshair;
    public Picture? Icon;
    public Picture? CrosshairTexture;
    public Picture? TargetLockOnTexture;
    public Picture? TargetLockedTexture;
    public float DistanceLock = 200f;
    public float TimeToLock = 2f;
    /// <summary>Minimum dot product between forward and the direction to a target (0.8 ≈ 37°).</summary>
    public float AimDirection = 0.8f;
    public bool Seeker;
    public Prefab? Shell;
    public float ShellLifeTime = 4f;
    public Transform[] ShellOuter = [];
    public int ShellOutForce = 300;
    public Prefab? Muzzle;
    public float MuzzleLifeTime = 2f;
    public AudioClip[] SoundGun = [];
    public AudioClip? SoundReloading;
    public AudioClip? SoundReloaded;
    /// <summary>
    /// The moment of the last Unlock, in game time, not a running count.
    /// </summary>
    public float timetolockcount;
    /// <summary>
    /// Holds the last shot's time plus FireRate once Shoot has finished.
    /// </summary>
    public float nextFireTime;
    /// <summary>
    /// This launcher's own lock; the inherited Target is the field Arm fills on the projectile.
    /// </summary>
    public GameObject? target;
    public Vector3 torqueTemp;
    public float reloadTimeTemp;
    public AudioSource? audioSource;
    public bool Reloading;
    /// <summary>Fraction of the reload still to go, 1 → 0.</summary>
    public float ReloadingProcess;
    public Prefab? CrosshairObject;
    public GameObject? crosshair;
    public Vector3 AimPoint;
    public GameObject? AimObject;
    public Camera? CurrentCamera;
    public Vector3 crosshairPos;
    public int currentOuter;

    /// <summary>Shots that left this launcher, for the HUD and tests.</summary>
    public int ShotsFired { get; private set; }

    /// <summary>
    /// Tag of the last projectile spawned, which keeps the aim from snapping to the launcher's own
    /// shots; null until the first one.
    /// </summary>
    string? missileTag;
    Collider[]? ownerColliders;

    protected override void Start()
    {
        if (Owner is null || !Owner) Owner = transform.root.gameObject;
        if (audioSource is null || !audioSource)
            audioSource = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>(a => a.playOnAwake = false);
        if (CrosshairObject is not null)
            crosshair = Instantiate(CrosshairObject, transform.position, Quaternion.Identity);
    }

    /// <summary>The screen point aimed through: the centre while the mouse looks around, else the pointer.</summary>
    static Vector3 ScreenAimPoint(Camera cam) =>
        Input.cursorCaptured ? new Vector3(cam.pixelWidth / 2f, cam.pixelHeight / 2f, 0f) : Input.mousePosition;

    /// <summary>Whether <see cref="AimPoint"/> was found since the launcher became current.</summary>
    bool aimed;

    protected override void FixedUpdate()
    {
        // Forgetting the aim here stops OnGUI from drawing a crosshair at an old AimPoint when the
        // launcher becomes current again.
        if (!OnActive) { aimed = false; return; }
        Vector3 origin, dir;
        if (!OnScreenAiming)
        {
            origin = transform.position;
            dir = transform.forward;
        }
        else
        {
            if (CurrentCamera is null || !CurrentCamera) return;
            var ray = CurrentCamera.ScreenPointToRay(ScreenAimPoint(CurrentCamera));
            origin = ray.origin;
            dir = ray.direction;
        }
        // Trigger volumes (the sonar sphere, mission zones), shots in flight, debris and the map's
        // invisible walls are not something to aim at.
        bool hit = Physics.Raycast(origin, dir, out var info, MaxAimRange, ~WeaponSystem.PassThroughLayers, QueryTriggerInteraction.Ignore);
        // Three outcomes: with no hit or no snapping the aim goes to the far end of the ray; a hit
        // on anything but a missile of this launcher's kind becomes the aim; a hit on such a
        // missile, or a launcher without a Missile, leaves the previous aim standing.
        if (!hit || !SnapCrosshair)
        {
            AimPoint = origin + dir * MaxAimRange;
            AimObject = null;
        }
        else if (Missile is not null && !info.gameObject.CompareTag(missileTag ?? ""))
        {
            AimPoint = info.point;
            AimObject = info.gameObject;
        }
        aimed = true;
    }

    protected override void Update()
    {
        // Done before the OnActive test, so a launcher that has just become current already has a
        // camera for its screen ray.
        if (CurrentCamera is null || !CurrentCamera) CurrentCamera = Camera.main ?? Camera.current;
        if (Camera.current is { } rendering && rendering && rendering != CurrentCamera) CurrentCamera = rendering;
        if (!OnActive) return;
        float now = Time.time;
        float dt = Time.deltaTime;

        if (TorqueObject is not null && TorqueObject)
        {
            TorqueObject.transform.Rotate(torqueTemp * dt);
            // The spin fades by the fraction dt each frame, so at 60 frames a second a little over
            // a third is left after one second.
            torqueTemp = Mathx.Lerp(torqueTemp, Vector3.Zero, dt);
        }

        if (Seeker) Acquire(now);

        // Must follow Acquire, whose AimObject branch checks distance but not direction: a target
        // aimed at through the screen but outside the forward cone is dropped here in the same
        // frame, and the lock wait starts again.
        if (target != null && (!target!.activeInHierarchy || !InLockCone(target!))) Unlock();

        if (!Reloading && Ammo < 1)
        {
            Unlock();
            Reloading = true;
            reloadTimeTemp = now;
            PlayOnce(SoundReloading);
        }
        if (Reloading)
        {
            // With ReloadTime 2 and a start at 10 s, 10.5 s gives 0.75. The start is a clock time,
            // so a reload goes on counting while another launcher is current and ends at the first
            // Update after the switch back. The test for zero avoids a division by zero.
            ReloadingProcess = ReloadTime > 0f ? (ReloadTime + reloadTimeTemp - now) / ReloadTime : 0f;
            if (now >= reloadTimeTemp + ReloadTime)
            {
                Reloading = false;
                PlayOnce(SoundReloaded);
                Ammo = AmmoMax;
            }
        }
    }

    /// <summary>
    /// An Unlock at 10 s with TimeToLock 2 allows a lock after 12 s. It then stays ready until the
    /// next Unlock, so the target can change to a nearer object without a new wait.
    /// </summary>
    bool LockReady(float now) => now > timetolockcount + TimeToLock;

    void Acquire(float now)
    {
        var pos = transform.position;
        var fwd = transform.forward;
        foreach (var tag in TargetTag)
        {
            if (GameObject.FindGameObjectsWithTag(tag, found) == 0) continue;
            var all = found;
            // An aimed-at object with this tag takes precedence over the nearest one, and the
            // search for this tag is skipped even when the object is too far or the wait is not
            // over.
            if (AimObject != null && AimObject!.CompareTag(tag))
            {
                if (Vector3.Distance(AimObject.transform.position, pos) < DistanceLock && LockReady(now)) target = AimObject;
                continue;
            }
            // Starts afresh for each tag, so a candidate under a later tag replaces one chosen
            // under an earlier tag, even a nearer one.
            float nearest = int.MaxValue;
            foreach (var go in all)
            {
                var d = go.transform.position - pos;
                float dist = d.Length();
                if (dist <= 1e-5f) continue;
                if (Vector3.Dot(d / dist, fwd) >= AimDirection && dist < DistanceLock && dist < nearest)
                {
                    nearest = dist;
                    if (LockReady(now)) target = go;
                }
            }
        }
        found.Clear();
    }

    /// <summary>Within <see cref="DistanceLock"/> and in front (dot product above <see cref="AimDirection"/>).</summary>
    bool InLockCone(GameObject go)
    {
        var d = go.transform.position - transform.position;
        float dist = d.Length();
        if (dist > DistanceLock) return false;
        return dist > 1e-5f && Vector3.Dot(d / dist, transform.forward) > AimDirection;
    }

    /// <summary>Drops the locked target; a new lock waits <see cref="TimeToLock"/> from now.</summary>
    public void Unlock()
    {
        timetolockcount = Time.time;
        target = null;
    }

    /// <summary>Fires once if there is ammunition and the fire interval has passed.</summary>
    public void Shoot()
    {
        // Set to 1 before each shot, so the decrement below leaves 0 and the next call is not
        // refused for lack of ammunition.
        if (InfinityAmmo) Ammo = 1;
        else if (Ammo < 1) return;
        float now = Time.time;
        // A shot at 10 s with FireRate 0.1 leaves nextFireTime at 10.1, so the next passes after
        // 10.2. The strict comparison refuses a second call at the same instant even with FireRate
        // 0, which RobotControler relies on.
        if (!(now > nextFireTime + FireRate)) return;
        torqueTemp = TorqueSpeedAxis;
        nextFireTime = now;
        Ammo -= 1;

        var muzzlePos = transform.position;
        var muzzleRot = transform.rotation;
        if (MissileOuter.Length > 0)
        {
            // One muzzle serves the whole call, so all NumBullet projectiles leave from the same
            // point. Math.Min keeps the index valid if the array has become shorter since the last
            // shot.
            var outer = MissileOuter[Math.Min(currentOuter, MissileOuter.Length - 1)];
            muzzlePos = outer.position;
            muzzleRot = outer.rotation;
            currentOuter = currentOuter + 1 >= MissileOuter.Length ? 0 : currentOuter + 1;
        }

        if (Muzzle is not null) WeaponSystem.Spawn(Muzzle, muzzlePos, muzzleRot, MuzzleLifeTime);

        if (Missile is not null)
        {
            var fwd = transform.forward;
            for (int i = 0; i < NumBullet; i++)
            {
                // The direction comes from the launcher's forward, not from the muzzle's rotation
                // or AimPoint.
                var dir = fwd + new Vector3(Rng.Range(-Spread, Spread), Rng.Range(-Spread, Spread), Rng.Range(-Spread, Spread)) / 100f;
                var rot = Mathx.LookRotation(dir);
                var bullet = WeaponSystem.Spawn(Missile, muzzlePos, rot);
                missileTag = bullet.tag;
                Arm(bullet, dir);
            }
        }

        if (Shell is not null)
        {
            // The index follows the muzzle cycle and is clamped: with four muzzles and one shell
            // port, index 3 becomes 0.
            var at = ShellOuter.Length > 0 ? ShellOuter[Math.Min(currentOuter, ShellOuter.Length - 1)] : transform;
            var shell = WeaponSystem.Spawn(Shell, at.position, Rng.rotation, ShellLifeTime);
            if (shell.GetComponent<Rigidbody>() is { } sb) sb.AddForce(at.forward * ShellOutForce);
        }

        if (SoundGun.Length > 0 && audioSource is not null && audioSource && audioSource.isActiveAndEnabled)
            audioSource.PlayOneShot(SoundGun[Rng.Range(0, SoundGun.Length)]);

        nextFireTime += FireRate;
        ShotsFired++;
    }

    void Arm(GameObject bullet, Vector3 dir)
    {
        // Written at every shot, because a pooled projectile may still carry another firer's
        // values. The tag arrays are shared, not copied, so changing an element also affects
        // projectiles in flight. Collisions with the firer are switched off here, so a projectile
        // without a DamageBase does not get that.
        if (bullet.GetComponent<DamageBase>() is { } dmg)
        {
            dmg.Owner = Owner;
            dmg.TargetTag = TargetTag;
            dmg.IgnoreTag = IgnoreTag;
            var own = bullet.GetComponent<Collider>();
            if (own is not null)
            {
                if (GetComponent<Collider>() is { } mine) Physics.IgnoreCollision(own, mine);
                DamageBase.IgnoreOwner(own, Owner, OwnerColliders());
            }
        }
        if (bullet.GetComponent<WeaponBase>() is { } mover)
        {
            mover.Owner = Owner;
            mover.Target = target;
            mover.TargetTag = TargetTag;
            mover.IgnoreTag = IgnoreTag;
        }
        if (RigidbodyProjectile && bullet.GetComponent<Rigidbody>() is { } body)
        {
            // The owner's velocity goes in before the push, so a shot from a moving firer carries
            // its motion along.
            if (Owner is not null && Owner && Owner.GetComponent<Rigidbody>() is { } ob) body.velocity = ob.velocity;
            body.AddForce(dir * ForceShoot);
        }
    }

    /// <summary>The colliders under the firer's root, looked up once (again only if one went away).</summary>
    Collider[]? OwnerColliders()
    {
        if (Owner is null || !Owner) return null;
        if (ownerColliders is not null)
        {
            bool stale = false;
            // A destroyed collider is what triggers a new lookup; one added under the root later
            // is not noticed by itself.
            foreach (var c in ownerColliders) if (!c) { stale = true; break; }
            if (!stale) return ownerColliders;
        }
        // Inactive colliders are included because switching one on later does not rebuild the
        // list.
        return ownerColliders = Owner.transform.root.gameObject.GetComponentsInChildren<Collider>(includeInactive: true);
    }

    void PlayOnce(AudioClip? clip)
    {
        if (clip is not null && audioSource is not null && audioSource && audioSource.isActiveAndEnabled) audioSource.PlayOneShot(clip);
    }
}
