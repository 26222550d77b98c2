/*
 * Assembles each enemy in code, from an empty tagged object to a complete fighter. A factory takes
 * its root from Root, has EnemyModels build the body under it, then hangs weapons, trails and
 * sights on the transforms the model hands back, so the model comes before whatever is mounted on
 * it. The shared helpers at the end supply bodies, launchers, icons, sounds and feedback. Both
 * player forms travel in EnemyTargets to the controllers and sights. Where a kind has a health
 * bar, one Image is made first and then given to both its DamageManager and its OverheadBar.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Animation;
using RotorMech.Engine.Audio;
using RotorMech.Engine.Packages;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Rendering;
using RotorMech.Engine.UI;
using RotorMech.Game.Combat;
using RotorMech.Game.Vehicle;

namespace RotorMech.Game.Content;

/// <summary>The player's two forms as the enemies are told of them; either may be absent.</summary>
public readonly record struct EnemyTargets(Transform? Robot, Transform? Helicopter);

/// <summary>
/// Every kind of enemy, ready to fight: body, animator, collider, hit points, weapon, controller,
/// minimap icon, health bar where the kind has one, and the hit and death feedback. The ground
/// kinds stand on kinematic bodies (they turn but never get pushed about); drones and flying robots
/// hover on them; the fighter is flown by its flight system.
/// </summary>
public static class EnemyPrefabs
{
    /// <summary>
    /// An alias of the projectile rules' tag, so the tag put on enemies in Root and the one their
    /// launchers ignore cannot drift apart from the one used for hits.
    /// </summary>
    public const string EnemyTag = ProjectileHitRules.EnemyTag;
    public const float GroundRobotRange = 45f, BigRobotRange = 50f, DroneRange = 50f, FlyingRobotRange = 55f;
    /// <summary>
    /// GroundRobotHP is also the yardstick for bar widths in Feedback: changing it rescales the
    /// bars of the big robot and the brute too.
    /// </summary>
    public const int GroundRobotHP = 100, BigRobotHP = 400, DroneHP = 60, FlyingRobotHP = 80, FighterHP = 100, BruteHP = 300;
    /// <summary>Guns look this far above the robot's feet: at its chest.</summary>
    public const float AimHeight = 1.1f;
    static readonly Vector4 IconRed = new(0.95f, 0.2f, 0.2f, 1f);

    static readonly Material BoltCore = new(new Color(1f, 0.55f, 0.35f), "Enemy bolt") { emissionColor = new Color(1f, 0.35f, 0.15f), unlit = true };
    /// <summary>
    /// Used by the trails of both the bolt and the rocket, which differ in their start and end
    /// colours; a change here shows on both.
    /// </summary>
    static readonly Material BoltTrail = new(new Color(1f, 0.3f, 0.15f, 0.9f), "Enemy tracer") { renderMode = RenderMode.Additive, unlit = true };
    static readonly Material JetTrail = new(new Color(1f, 0.6f, 0.3f, 0.8f), "Enemy jet trail") { renderMode = RenderMode.Additive, unlit = true };

    /// <summary>The enemies' bolt: red-orange, slow enough to dodge at a distance.</summary>
    public static readonly Prefab EnemyBolt = new("Enemy bolt", go =>
    {
        WeaponContent.Projectile(go, 0.12f);
        WeaponContent.Glow(go.transform, BoltCore, Vector3.Zero, new Vector3(0.12f, 0.12f, 0.5f));
        go.AddComponent<TrailRenderer>(t => { t.time = 0.12f; t.startWidth = 0.14f; t.endWidth = 0.02f; t.material = BoltTrail; t.startColor = new Color(1f, 0.5f, 0.2f); t.endColor = new Color(1f, 0.2f, 0.1f, 0f); t.minVertexDistance = 0.3f; });
        // Speed equals SpeedMax, so the bolt has no room to gain pace. 45 over a lifetime of 3
        // gives a reach of 135, well beyond the longest enemy range of 55.
        go.AddComponent<MoverBullet>(m => { m.Speed = 45f; m.SpeedMax = 45f; m.Lifetime = 3; });
        go.AddComponent<Damage>(d => { d.Damage = 4; d.Effect = WeaponContent.ImpactSparks; });
        go.AddComponent<NearViewTrail>();
    });

    /// <summary>The big robot's rocket: straight, a small blast.</summary>
    public static readonly Prefab EnemyRocket = new("Enemy rocket", go =>
    {
        WeaponContent.Projectile(go, 0.14f);
        WeaponContent.Glow(go.transform, EnemyModels.Dark, Vector3.Zero, new Vector3(0.16f, 0.16f, 0.7f), lit: true);
        WeaponContent.Glow(go.transform, EnemyModels.Accent, new Vector3(0f, 0f, 0.38f), new Vector3(0.13f, 0.13f, 0.12f), lit: true);
        go.AddComponent<TrailRenderer>(t => { t.time = 0.5f; t.startWidth = 0.2f; t.endWidth = 0.5f; t.material = BoltTrail; t.startColor = new Color(1f, 0.6f, 0.3f, 0.8f); t.endColor = new Color(0.5f, 0.5f, 0.5f, 0f); t.minVertexDistance = 0.25f; });
        // Starts at 30 with a ceiling of 40. Even at the starting speed a lifetime of 4 gives 120,
        // more than twice BigRobotRange.
        go.AddComponent<MoverBullet>(m => { m.Speed = 30f; m.SpeedMax = 40f; m.SpeedMult = 20f; m.Lifetime = 4; });
        // The push is set wider than the harm: a force radius of 5 around a damage radius of 3.
        go.AddComponent<Damage>(d => { d.Damage = 12; d.Explosive = true; d.DamageRadius = 3f; d.ExplosionRadius = 5f; d.ExplosionForce = 1500f; d.Effect = WeaponContent.ExplosionBlast; });
    });

    // ===================================================================== ground robots

    public static GameObject GroundRobot(Vector3 at, Quaternion facing, EnemyTargets targets, string name = "Enemy Robot")
    {
        var go = Root(name, at, facing);
        // The muzzle is a transform inside the finished model; the launcher and the sight below
        // both go on it.
        EnemyModels.GroundRobot(go.transform, out var muzzle);
        GroundBody(go, 0.4f, 1.9f);
        Animated(go, EnemyAnimators.GroundRobot());
        // Made before the DamageManager because the same Image must reach both it and Feedback:
        // one gets it as its slider, the other places it over the head.
        var bar = Bar(go);
        go.AddComponent<DamageManager>(d => { d.HP = GroundRobotHP; d.EnemySlider = bar; });
        Launcher(muzzle, go, EnemyBolt, fireRate: 0.9f, spread: 3.5f);
        Sight(muzzle, targets);
        // This controller takes game objects, where AiContorlar takes transforms. Player is the
        // robot form and PlayerFigit the helicopter form; an absent form is passed on as null.
        go.AddComponent<RobotControler>(c => { c.Range = GroundRobotRange; c.PlayerFigit = targets.Helicopter?.gameObject; c.Player = targets.Robot?.gameObject; });
        Icon(go, MinimapIconShape.Square, 11f);
        Feedback(go, 1f, 2.3f, bar, GroundRobotHP);
        return go;
    }

    /// <summary>Twice the gunner, four rocket pods fired together.</summary>
    public static GameObject BigRobot(Vector3 at, Quaternion facing, EnemyTargets targets)
    {
        var go = Root("Big Robot", at, facing);
        EnemyModels.BigRobot(go.transform, out var pods);
        // Twice the gunner's height, 3.8 against 1.9. The bar height given to Feedback below, 4.4,
        // has to stay above this capsule.
        GroundBody(go, 0.85f, 3.8f);
        Animated(go, EnemyAnimators.GroundRobot());
        var bar = Bar(go);
        go.AddComponent<DamageManager>(d => { d.HP = BigRobotHP; d.EnemySlider = bar; });
        var launchers = new WeaponLauncher[4];
        // The model must supply at least four pods. Each gets its own launcher and its own sight,
        // so each is aimed from its own position.
        for (int i = 0; i < 4; i++)
        {
            launchers[i] = Launcher(pods[i], go, EnemyRocket, fireRate: 1.6f, spread: 2f);
            Sight(pods[i], targets);
        }
        go.AddComponent<RobotControler>(c =>
        {
            c.Range = BigRobotRange;
            c.BigRobot = true;
            // Launchers 1 to 3 are wired by hand; the one on pod 0 is not assigned here, just as
            // the gunner's single launcher is not.
            c.weapon2 = launchers[1];
            c.weapon3 = launchers[2];
            c.weapon4 = launchers[3];
            c.PlayerFigit = targets.Helicopter?.gameObject;
            c.Player = targets.Robot?.gameObject;
        });
        Icon(go, MinimapIconShape.Square, 16f);
        Feedback(go, 2f, 4.4f, bar, BigRobotHP);
        return go;
    }

    // ===================================================================== drones and flying robots

    public static GameObject Drone(Vector3 at, Quaternion facing, EnemyTargets targets)
    {
        var go = Root("Enemy Drone", at, facing);
        EnemyModels.Drone(go.transform, out var gun);
        // HoverBody adds no collider, unlike GroundBody, so each hovering kind adds a shape of its
        // own.
        HoverBody(go);
        go.AddComponent<SphereCollider>(s => s.radius = 0.9f);
        Animated(go, EnemyAnimators.Drone());
        // No EnemySlider is set, because this kind has no bar; Dron marks the kind for the damage
        // code instead.
        go.AddComponent<DamageManager>(d => { d.HP = DroneHP; d.Dron = true; });
        Launcher(gun, go, EnemyBolt, fireRate: 0.2f, spread: 3f);
        Sight(gun, targets);
        go.AddComponent<AiContorlar>(c => { c.Range = DroneRange; c.Player = targets.Robot; c.PlayerFigit = targets.Helicopter; });
        Hum(go, EnemySounds.DroneWhine, 0.5f);
        Icon(go, MinimapIconShape.Diamond, 11f);
        // With a null bar, Feedback adds no OverheadBar, so the height of 0 and the default hit
        // points have no effect.
        Feedback(go, 0.8f, 0f, null);
        return go;
    }

    /// <summary>A flying robot that patrols <paramref name="path"/> (looping) and shoots from both hands.</summary>
    public static GameObject FlyingRobot(Vector3 at, Quaternion facing, EnemyTargets targets, IReadOnlyList<Vector3> path)
    {
        var go = Root("Flying Robot", at, facing);
        EnemyModels.FlyingRobot(go.transform, out var hands, out var jets);
        HoverBody(go);
        go.AddComponent<CapsuleCollider>(c => { c.radius = 0.35f; c.height = 1.9f; c.center = new Vector3(0f, 0.95f, 0f); });
        Animated(go, EnemyAnimators.FlyingRobot());
        go.AddComponent<DamageManager>(d => { d.HP = FlyingRobotHP; d.RobotFly = true; });
        // A chest-high point of its own carries the launcher and the sight, so one aim serves both
        // hands; the hands themselves are passed as MissileOuter.
        var aim = new GameObject("Aim", go.transform);
        aim.transform.localPosition = new Vector3(0f, 1.5f, 0.3f);
        var launcher = Launcher(aim.transform, go, EnemyBolt, fireRate: 0.3f, spread: 2.5f);
        launcher.MissileOuter = hands;
        Sight(aim.transform, targets);
        foreach (var j in jets) Trail(j, 0.5f, 0.18f);
        // The spread copies the points into a new collection, so later changes to the caller's
        // list do not alter the patrol. A null path throws here.
        go.AddComponent<PathFollower>(p => { p.waypoints = [.. path]; p.speed = 5f; p.loop = true; p.turnSpeed = 90f; });
        go.AddComponent<AiContorlar>(c => { c.Range = FlyingRobotRange; c.Player = targets.Robot; c.PlayerFigit = targets.Helicopter; });
        // The fighter's clip, played 1.6 times as fast and much quieter, stands in for smaller
        // jets; the one-second loop then repeats every 0.625 seconds.
        Hum(go, EnemySounds.FighterRoar, 0.25f, pitch: 1.6f);
        Icon(go, MinimapIconShape.Triangle, 11f);
        Feedback(go, 1f, 0f, null);
        return go;
    }

    // ===================================================================== fighter

    /// <summary>A fighter on its autopilot, chasing the player's current form within
    /// <paramref name="leash"/> metres of <paramref name="home"/> and circling home otherwise.</summary>
    public static GameObject Fighter(Vector3 at, Quaternion facing, EnemyTargets targets, Vector3 home, float leash = 260f)
    {
        var go = Root("Enemy Fighter", at, facing);
        EnemyModels.Fighter(go.transform, out var guns, out var engines);
        // Not kinematic, unlike the other kinds: this body moves by its velocity. Gravity and drag
        // are off, so neither pulls it down nor slows it between the flight system's corrections,
        // while the angular drag damps leftover spin.
        go.AddComponent<Rigidbody>(b =>
        {
            b.mass = 3000f;
            b.useGravity = false;
            b.drag = 0f;
            b.angularDrag = 5f;
            b.interpolation = RigidbodyInterpolation.Interpolate;
        });
        go.AddComponent<BoxCollider>(b => b.size = new Vector3(3.2f, 1.2f, 6.5f));
        Animated(go, EnemyAnimators.Fighter());
        // Hit points live on the flight system here; the fighter gets no DamageManager and no bar.
        // The component is kept in a local because the pilot below needs it.
        var flight = go.AddComponent<FlightSystem>(f =>
        {
            f.HP = FighterHP;
            f.Fighters = true;
            f.AutoPilot = true;
            f.FollowTarget = true;
            f.Speed = 18f;
            f.SpeedMax = 28f;
            f.SpeedTakeoff = 10f;
            f.RotationSpeed = 7f;
            f.DampingTarget = 4f;
        });
        var launchers = new WeaponLauncher[guns.Length];
        // One launcher per gun, however many the model has. No Sight is added, so the guns are not
        // turned towards the player separately from the airframe.
        for (int i = 0; i < guns.Length; i++) launchers[i] = Launcher(guns[i], go, EnemyBolt, fireRate: 0.18f, spread: 1.5f);
        foreach (var e in engines) Trail(e, 0.8f, 0.35f);
        // Comes after the flight system and the launchers because it holds both. AirLeash is three
        // times the leash: the default 260 gives 780.
        go.AddComponent<FighterPilot>(p => { p.Flight = flight; p.Guns = launchers; p.Player = targets.Robot; p.PlayerFigit = targets.Helicopter; p.Home = home; p.Leash = leash; p.AirLeash = 3f * leash; });
        Hum(go, EnemySounds.FighterRoar, 0.7f);
        // The icon turns with the aircraft, so the triangle shows its heading on the minimap; the
        // other kinds leave this off.
        Icon(go, MinimapIconShape.Triangle, 14f, rotate: true);
        // Added directly rather than through Feedback, which would add nothing more for a kind
        // without a bar.
        go.AddComponent<EnemyFeedback>(f => f.WreckSize = 2.2f);
        return go;
    }

    // ===================================================================== the brute

    /// <summary>The brute walks <paramref name="path"/> for ever and smashes the parked cars on it.</summary>
    /// <remarks>Its controller reports the fall only once it knows both forms, and on foot the
    /// helicopter form is switched off where no search finds it: hence the targets.</remarks>
    public static GameObject Brute(Vector3 at, Quaternion facing, IReadOnlyList<Vector3> path, EnemyTargets targets)
    {
        var go = Root("Brute", at, facing);
        EnemyModels.Brute(go.transform);
        // The solid capsule is what stands in the street; the trigger sphere below is a second
        // collider and blocks nothing. That sphere spans 0.6 to 3.8 ahead of the root, so it
        // begins inside the capsule's radius of 0.9 and leaves no gap in front.
        GroundBody(go, 0.9f, 3.2f);
        // Its reach: what comes within this sphere in front of it gets smashed.
        go.AddComponent<SphereCollider>(s => { s.isTrigger = true; s.radius = 1.6f; s.center = new Vector3(0f, 1f, 2.2f); });
        Animated(go, EnemyAnimators.Brute());
        var bar = Bar(go);
        go.AddComponent<DamageManager>(d => { d.HP = BruteHP; d.EnemySlider = bar; });
        // The route is copied, as for the flying robot, and loops from the last point back to the
        // first.
        go.AddComponent<PathFollower>(p => { p.waypoints = [.. path]; p.speed = 1.6f; p.loop = true; p.turnSpeed = 60f; });
        go.AddComponent<HulkAttack>(h => h.DummyCar = StreetCars.Wreck);
        go.AddComponent<BruteGait>();
        // No weapon and no reach for a shot: the controller only retires it when it falls.
        go.AddComponent<RobotControler>(c => { c.Range = 0f; c.HideOnMap = false; c.Player = targets.Robot?.gameObject; c.PlayerFigit = targets.Helicopter?.gameObject; });
        Icon(go, MinimapIconShape.Dot, 18f);
        // 300 hit points give a bar about 111 wide, between the gunner's 64 and the big robot's
        // 128.
        Feedback(go, 1.6f, 3.6f, bar, BruteHP);
        return go;
    }

    // ===================================================================== parts

    static GameObject Root(string name, Vector3 at, Quaternion facing)
    {
        var go = new GameObject(name) { tag = EnemyTag };
        // Placed before other components are added, so they find the object already at its final
        // position and facing.
        go.transform.SetPositionAndRotation(at, facing);
        return go;
    }

    /// <summary>A kinematic body with a standing capsule: turned by its controller, never pushed.</summary>
    static void GroundBody(GameObject go, float radius, float height)
    {
        go.AddComponent<Rigidbody>(b => { b.isKinematic = true; b.useGravity = false; b.mass = 400f; b.interpolation = RigidbodyInterpolation.Interpolate; });
        // The centre sits at half the height, which puts the capsule's foot at the root's origin:
        // a height of 1.9 gives a centre at 0.95. Callers can therefore pass a point on the ground
        // as the position.
        go.AddComponent<CapsuleCollider>(c => { c.radius = radius; c.height = height; c.center = new Vector3(0f, height / 2f, 0f); });
    }

    static void HoverBody(GameObject go) =>
        go.AddComponent<Rigidbody>(b => { b.isKinematic = true; b.useGravity = false; b.mass = 60f; b.interpolation = RigidbodyInterpolation.Interpolate; });

    static void Animated(GameObject go, AnimatorController controller)
    {
        go.AddComponent<Animator>(a => a.runtimeAnimatorController = controller);
        // A positional source without a clip, silent until something plays through it. Hum adds a
        // second source, so the loop's volume and pitch do not affect these sounds.
        go.AddComponent<AudioSource>(a => { a.playOnAwake = false; a.spatialBlend = 1f; a.minDistance = 4f; a.maxDistance = 120f; });
    }

    /// <summary>
    /// Puts the launcher on the gun's own object while Owner stays the root, and returns it so that
    /// callers can wire it to a controller. It seeks the player's tag and ignores the enemies' own;
    /// ammunition is endless and the player's HUD and crosshair stay off.
    /// </summary>
    static WeaponLauncher Launcher(Transform at, GameObject owner, Prefab missile, float fireRate, float spread) =>
        at.gameObject.AddComponent<WeaponLauncher>(w =>
        {
            w.Owner = owner;
            w.Missile = missile;
            w.Muzzle = WeaponContent.CannonMuzzle;
            w.MuzzleLifeTime = 0.2f;
            w.FireRate = fireRate;
            w.Spread = spread;
            w.InfinityAmmo = true;
            w.ShowHUD = false;
            w.ShowCrosshair = false;
            w.TargetTag = [EnemyTargeting.PlayerTag];
            w.IgnoreTag = [EnemyTag];
            w.SoundGun = [EnemySounds.Shot];
        });

    /// <summary>
    /// Goes on the same object as the launcher, so that aiming and firing share one transform. Both
    /// forms are passed, since the player may be in either, and either may be null.
    /// </summary>
    static void Sight(Transform gun, EnemyTargets targets) =>
        gun.gameObject.AddComponent<GunSight>(g => { g.Robot = targets.Robot; g.Helicopter = targets.Helicopter; g.AimHeight = AimHeight; });

    /// <summary>
    /// The Image sits on a child of the enemy and starts full. It gets its size and height later,
    /// from the OverheadBar in Feedback.
    /// </summary>
    static Image Bar(GameObject go)
    {
        var holder = new GameObject("Health Bar", go.transform);
        return holder.AddComponent<Image>(i => { i.type = ImageType.Filled; i.fillMethod = FillMethod.Horizontal; i.fillAmount = 1f; });
    }

    /// <summary>The hit and death feedback, and the bar over its head: longer for more hit points,
    /// so that a big robot's bar reads as more to shoot through than a gunner's.</summary>
    static void Feedback(GameObject go, float size, float barHeight, Image? bar, int hitPoints = GroundRobotHP)
    {
        go.AddComponent<EnemyFeedback>(f => f.WreckSize = size);
        // The width grows with the square root, so four times the hit points give twice the bar:
        // 400 gives 128 where 100 gives 64. The cast keeps the ratio fractional; integer division
        // would turn 150 / 100 into 1.
        float width = 64f * MathF.Sqrt(hitPoints / (float)GroundRobotHP);
        if (bar is not null) go.AddComponent<OverheadBar>(o => { o.Bar = bar; o.Height = barHeight; o.Size = new Vector2(width, 8f); });
    }

    static void Icon(GameObject go, MinimapIconShape shape, float size, bool rotate = false) =>
        go.AddComponent<MinimapIcon>(i => { i.color = IconRed; i.shape = shape; i.size = size; i.rotateWithObject = rotate; });

    static void Hum(GameObject go, AudioClip clip, float volume, float pitch = 1f) =>
        go.AddComponent<AudioSource>(a => { a.clip = clip; a.loop = true; a.playOnAwake = true; a.volume = volume; a.pitch = pitch; a.spatialBlend = 1f; a.minDistance = 5f; a.maxDistance = 150f; });

    /// <summary>
    /// Tapers to nothing and fades to zero alpha, so the trail has no visible cut at its end.
    /// </summary>
    static void Trail(Transform at, float time, float width) =>
        at.gameObject.AddComponent<TrailRenderer>(t => { t.time = time; t.startWidth = width; t.endWidth = 0f; t.material = JetTrail; t.startColor = new Color(1f, 0.7f, 0.35f, 0.9f); t.endColor = new Color(1f, 0.3f, 0.1f, 0f); t.minVertexDistance = 0.3f; });
}
