/*
 * Builds the weapons' objects from code: each Prefab field pairs a name with a builder that fills
 * an empty root, and helpers at the end of the class do the repeated work on roots, glowing parts,
 * lights and particle bursts. The templates form a chain: a shot names its impact effect through
 * Damage.Effect, and the explosion in turn names Debris, so one explosive shot draws on three
 * templates. FlashOut and KeepFlatOnGround set themselves up again in OnEnable, because an object
 * taken from a pool carries the state its last use left.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Rendering;
using RotorMech.Game.Combat;

namespace RotorMech.Game.Content;

/// <summary>
/// The templates of the weapons: projectiles, muzzle flashes, shells, impact and explosion effects
/// and debris, built from primitives, particles, trails and lights, each a pool entry. The player's
/// fire is cyan-white and orange, as friendly effects are.
/// </summary>
public static class WeaponContent
{
    public const string ProjectileTag = "Projectile";
    /// <summary>Projectiles pass through each other and through shells and debris.</summary>
    public const int ProjectileLayer = WeaponSystem.ProjectileLayer, DebrisLayer = WeaponSystem.DebrisLayer, BoundaryLayer = WeaponSystem.BoundaryLayer;

    /// <summary>
    /// The builders hand these same instances to the parts they make, and readonly guards only the
    /// reference, so treat them as constants and do not tint one for a single object. Exhaust, for
    /// one, serves the cannon flash, the cannon round, the embers and both missile shapes.
    /// </summary>
    static readonly Material BoltCore = new(new Color(0.85f, 1f, 1f), "Blaster bolt") { emissionColor = new Color(0.6f, 1f, 1f), unlit = true };
    static readonly Material BoltTrail = new(new Color(0.4f, 0.95f, 1f, 0.9f), "Tracer") { renderMode = RenderMode.Additive, unlit = true };
    static readonly Material ShellBrass = new(new Color(0.85f, 0.65f, 0.25f), "Shell brass");
    static readonly Material FlashGlow = new(new Color(1f, 0.85f, 0.5f, 0.9f), "Muzzle flash") { renderMode = RenderMode.Additive, unlit = true, doubleSided = true };
    /// <summary>
    /// No colour is given here: the hue comes from the particle colours that Burst sets, which lets
    /// the impact and the explosion share the material.
    /// </summary>
    internal static readonly Material Sparks = new("Sparks") { renderMode = RenderMode.Additive };
    internal static readonly Material Smoke = new(new Color(0.5f, 0.5f, 0.5f, 0.6f), "Smoke") { renderMode = RenderMode.Transparent };
    static readonly Material Fire = new("Fireball") { renderMode = RenderMode.Additive };
    static readonly Material Scorch = new(new Color(0.08f, 0.07f, 0.06f, 0.75f), "Scorch") { renderMode = RenderMode.Transparent, unlit = true, doubleSided = true };
    static readonly Material MissileBody = new(new Color(0.9f, 0.9f, 0.88f), "Missile body");
    static readonly Material MissileNose = new(new Color(0.88f, 0.33f, 0.17f), "Missile nose");
    static readonly Material Exhaust = new(new Color(1f, 0.7f, 0.3f), "Exhaust") { emissionColor = new Color(1f, 0.55f, 0.15f), unlit = true };
    static readonly Material SmokeTrail = new(new Color(0.55f, 0.55f, 0.55f, 0.8f), "Smoke trail") { renderMode = RenderMode.Transparent, unlit = true };
    static readonly Material Scrap = new(new Color(0.2f, 0.21f, 0.23f), "Scrap");
    static readonly Material RocketBody = new(new Color(0.3f, 0.33f, 0.3f), "Rocket body");
    static readonly Material TracerOrange = new(new Color(1f, 0.7f, 0.25f, 0.9f), "Cannon tracer") { renderMode = RenderMode.Additive, unlit = true };

    /// <summary>
    /// Runs after the field initializers, at the first use of a method or a non-constant field of
    /// this class. Reading a constant such as ProjectileLayer does not set it off, because the
    /// compiler copies the value into the caller.
    /// </summary>
    static WeaponContent()
    {
        LayerMask.SetName(ProjectileLayer, "Projectile");
        LayerMask.SetName(DebrisLayer, "Debris");
        LayerMask.SetName(BoundaryLayer, "Map Limits");
    }

    /// <summary>Projectiles do not collide with one another, nor with shells, debris and the map's
    /// invisible walls; debris chunks pass through each other, so that bursts landing in heaps never
    /// join Jitter's islands (merging and splitting them allocates). Set once per physics world.</summary>
    public static void SetUpLayers()
    {
        // These pairs work only for objects that carry the layers: Projectile puts ProjectileLayer
        // on each shot's root, and the ShellCase and Debris builders set DebrisLayer themselves. A
        // new template that leaves its layer unset escapes the rules.
        Physics.IgnoreLayerCollision(ProjectileLayer, ProjectileLayer);
        Physics.IgnoreLayerCollision(ProjectileLayer, DebrisLayer);
        Physics.IgnoreLayerCollision(ProjectileLayer, BoundaryLayer);
        Physics.IgnoreLayerCollision(DebrisLayer, DebrisLayer);
    }

    // ---- effects ----

    public static readonly Prefab ImpactSparks = new("Impact sparks", go =>
    {
        go.AddComponent<ObjectPool>();
        go.AddComponent<ParticleSystem>(p => Burst(p, 26, new Color(1f, 0.95f, 0.6f), new Color(1f, 0.55f, 0.15f), speed: (3f, 9f), life: (0.15f, 0.45f), size: (0.05f, 0.12f), gravity: 1f, Sparks));
        // The dust needs an object of its own because its colours, speeds and material differ from
        // those of the sparks, and Burst configures a whole ParticleSystem.
        var dust = new GameObject("Dust", go.transform);
        dust.AddComponent<ParticleSystem>(p => Burst(p, 8, new Color(0.55f, 0.52f, 0.48f, 0.7f), new Color(0.45f, 0.43f, 0.4f, 0.5f), speed: (0.4f, 1.5f), life: (0.5f, 1.1f), size: (0.25f, 0.5f), gravity: -0.05f, Smoke, endSize: 2.2f));
        Flash(go.transform, new Color(0.6f, 0.95f, 1f), 2.5f, 5f, 18f);
        // Reading ImpactClank forces its lazy clip, so the cost of synthesis falls here if nothing
        // has read the sound before.
        go.AddComponent<ExplosionObject>(e => e.Sounds = [WeaponSounds.ImpactClank]);
    });

    public static readonly Prefab BlasterMuzzle = new("Blaster muzzle flash", go =>
    {
        go.AddComponent<ObjectPool>();
        Glow(go.transform, BoltCore, new Vector3(0f, 0f, 0.08f), new Vector3(0.2f, 0.2f, 0.2f), kind: PrimitiveType.Sphere);
        Glow(go.transform, FlashGlow, new Vector3(0f, 0f, 0.25f), new Vector3(0.22f, 0.22f, 0.55f), kind: PrimitiveType.Sphere);
        Glow(go.transform, BoltTrail, new Vector3(0f, 0f, 0.06f), new Vector3(0.45f, 0.45f, 0.1f), kind: PrimitiveType.Sphere);
        Flash(go.transform, new Color(0.7f, 1f, 1f), 4f, 7f, 40f);
        // The time has to be in place before FlashOut.OnEnable runs, since the moment of hiding is
        // worked out there once per use. It covers the three glows only; the light beside them
        // fades through FlashLight.
        go.AddComponent<FlashOut>(f => f.seconds = 0.06f);
    });

    public static readonly Prefab CannonMuzzle = new("Cannon muzzle flash", go =>
    {
        go.AddComponent<ObjectPool>();
        Glow(go.transform, FlashGlow, new Vector3(0f, 0f, 0.3f), new Vector3(0.35f, 0.35f, 0.8f), kind: PrimitiveType.Sphere);
        Glow(go.transform, Exhaust, new Vector3(0f, 0f, 0.1f), new Vector3(0.25f, 0.25f, 0.25f), kind: PrimitiveType.Sphere);
        Flash(go.transform, new Color(1f, 0.75f, 0.35f), 3f, 8f, 40f);
        go.AddComponent<FlashOut>(f => f.seconds = 0.05f);
    });

    public static readonly Prefab ShellCase = new("Shell case", go =>
    {
        go.layer = DebrisLayer;
        go.AddComponent<ObjectPool>();
        // The mesh sits on a child so that its uneven scale stays off the root, which carries the
        // body and the bouncing.
        var m = Primitives.Create(PrimitiveType.Cube, "Case", ShellBrass, go.transform);
        m.transform.localScale = new Vector3(0.035f, 0.035f, 0.08f);
        m.GetComponent<MeshRenderer>()!.castShadows = false;
        // No collider: a body that takes the launcher's push, and a ray that finds the road (see
        // BouncingPiece). Heavy enough that the push flings it a few metres, not across the map.
        go.AddComponent<Rigidbody>(r => { r.mass = 1f; r.angularDrag = 0.5f; });
        go.AddComponent<BouncingPiece>();
    });

    public static readonly Prefab ExplosionBlast = new("Explosion", go =>
    {
        go.AddComponent<ObjectPool>();
        // The end colour is given because the one Burst would derive, (1, 0.225, 0.03, 0), is
        // still a bright orange, while the fireball should die to a dark red.
        go.AddComponent<ParticleSystem>(p => Burst(p, 40, new Color(1f, 0.9f, 0.5f), new Color(1f, 0.45f, 0.1f), speed: (2f, 7f), life: (0.3f, 0.8f), size: (0.8f, 1.6f), gravity: -0.2f, Fire, endSize: 2.5f, end: new Color(0.5f, 0.1f, 0f, 0f)));
        var smoke = new GameObject("Smoke", go.transform);
        smoke.AddComponent<ParticleSystem>(p => Burst(p, 24, new Color(0.3f, 0.29f, 0.28f, 0.8f), new Color(0.45f, 0.44f, 0.42f, 0.7f), speed: (1f, 3f), life: (1.4f, 2.6f), size: (1f, 2f), gravity: -0.15f, Smoke, endSize: 3f));
        var sparks = new GameObject("Sparks", go.transform);
        sparks.AddComponent<ParticleSystem>(p => Burst(p, 30, new Color(1f, 0.9f, 0.5f), new Color(1f, 0.6f, 0.2f), speed: (8f, 16f), life: (0.3f, 0.9f), size: (0.06f, 0.14f), gravity: 1.2f, Sparks));
        var scorch = Primitives.Create(PrimitiveType.Quad, "Scorch", Scorch, go.transform);
        // Lays the quad level within the blast as a starting pose. KeepFlatOnGround replaces it
        // with a world pose whenever its ray finds ground, so the mark stays level even if the
        // blast's root is turned.
        scorch.transform.localRotation = Mathx.Euler(90f, 0f, 0f);
        scorch.transform.localScale = new Vector3(3f, 3f, 1f);
        scorch.GetComponent<MeshRenderer>()!.castShadows = false;
        scorch.AddComponent<KeepFlatOnGround>();
        Flash(go.transform, new Color(1f, 0.6f, 0.25f), 6f, 18f, 5f);
        go.AddComponent<ExplosionObject>(e =>
        {
            // Debris is declared below this field and static fields are initialized in the order
            // of the text, so this builder must not run until the class is fully initialized; run
            // any earlier, it would store null here.
            e.Prefab = Debris;
            e.Num = 8;
            e.Scale = 1;
            e.Force = new Vector3(150f, 250f, 150f);
            e.LifeTimeObject = 2.5f;
            e.Sounds = [WeaponSounds.ExplosionBoom];
        });
    });

    public static readonly Prefab Debris = new("Debris", go =>
    {
        go.layer = DebrisLayer;
        go.AddComponent<ObjectPool>();
        var m = Primitives.Create(PrimitiveType.Cube, "Chunk", Scrap, go.transform);
        m.transform.localScale = new Vector3(0.22f, 0.14f, 0.3f);
        m.GetComponent<MeshRenderer>()!.castShadows = false;
        var ember = Primitives.Create(PrimitiveType.Cube, "Ember", Exhaust, go.transform);
        // Half the chunk's height of 0.14 is 0.07, so the ember is centred on the chunk's top
        // face: its lower half is sunk in and the upper 0.02 shows.
        ember.transform.localPosition = new Vector3(0f, 0.07f, 0f);
        ember.transform.localScale = new Vector3(0.1f, 0.04f, 0.12f);
        // Flies like a shell case: no collider, a ray finds what it lands on.
        go.AddComponent<Rigidbody>(r => { r.mass = 0.5f; r.angularDrag = 0.3f; });
        // halfThickness is half the chunk's height, 0.14 / 2 = 0.07. Change the two together, or
        // the drawn chunk and the thickness its bounce works with no longer agree.
        go.AddComponent<BouncingPiece>(b => { b.halfThickness = 0.07f; b.tumble = 8f; b.restitution = 0.3f; b.slide = 0.5f; b.surfaceProbe = 1.2f; });
        go.AddComponent<TrailRenderer>(t => { t.time = 0.3f; t.startWidth = 0.12f; t.endWidth = 0f; t.material = SmokeTrail; t.startColor = new Color(0.35f, 0.33f, 0.3f, 0.6f); t.endColor = new Color(0.5f, 0.5f, 0.5f, 0f); });
    });

    // ---- projectiles ----

    /// <summary>The robot's blaster bolt: fast, with a cyan tracer.</summary>
    public static readonly Prefab BlasterBolt = new("Blaster bolt", go => BlasterBoltParts(go, 2));

    /// <summary>The blaster bolt's parts on <paramref name="go"/>, spent after <paramref name="lifetime"/> seconds.</summary>
    public static void BlasterBoltParts(GameObject go, int lifetime)
    {
        // Comes first as in the other shots: it gives the root the tag, layer, collider and body,
        // and the lines after it add only what sets this shot apart.
        Projectile(go, 0.09f);
        Glow(go.transform, BoltCore, Vector3.Zero, new Vector3(0.1f, 0.1f, 0.9f), kind: PrimitiveType.Cube);
        go.AddComponent<TrailRenderer>(t => { t.time = 0.1f; t.startWidth = 0.16f; t.endWidth = 0.02f; t.material = BoltTrail; t.startColor = new Color(0.75f, 1f, 1f); t.endColor = new Color(0.2f, 0.8f, 1f, 0f); t.minVertexDistance = 0.3f; });
        // The lifetime is the one value callers choose; the BlasterBolt template passes 2.
        go.AddComponent<MoverBullet>(m => { m.Speed = 140f; m.SpeedMax = 180f; m.SpeedMult = 200f; m.Lifetime = lifetime; });
        // Explosive is left unset, unlike on the missile and the rocket, so no blast radius or
        // force is given either.
        go.AddComponent<Damage>(d => { d.Damage = 20; d.Effect = ImpactSparks; });
    }

    /// <summary>The helicopter form's nose-gun round: heavier, orange tracer.</summary>
    public static readonly Prefab CannonRound = new("Cannon round", go =>
    {
        Projectile(go, 0.1f);
        Glow(go.transform, Exhaust, Vector3.Zero, new Vector3(0.1f, 0.1f, 0.8f), kind: PrimitiveType.Cube);
        go.AddComponent<TrailRenderer>(t => { t.time = 0.1f; t.startWidth = 0.16f; t.endWidth = 0.02f; t.material = TracerOrange; t.startColor = new Color(1f, 0.8f, 0.4f); t.endColor = new Color(1f, 0.4f, 0.1f, 0f); t.minVertexDistance = 0.3f; });
        // Speed equals SpeedMax, so the round has no range to speed up through, and SpeedMult is
        // left at its default.
        go.AddComponent<MoverBullet>(m => { m.Speed = 160f; m.SpeedMax = 160f; m.Lifetime = 2; });
        go.AddComponent<Damage>(d => { d.Damage = 15; d.Effect = ImpactSparks; });
    });

    /// <summary>The robot's homing missile: seeks what the rack locked, or what it finds in front.</summary>
    public static readonly Prefab HomingMissile = new("Homing missile", go =>
    {
        Projectile(go, 0.14f);
        MissileLook(go.transform, MissileBody, MissileNose, 0.9f);
        go.AddComponent<TrailRenderer>(t => { t.time = 1.2f; t.startWidth = 0.3f; t.endWidth = 1.2f; t.material = SmokeTrail; t.startColor = new Color(1f, 0.7f, 0.35f, 0.95f); t.endColor = new Color(0.45f, 0.45f, 0.45f, 0f); t.minVertexDistance = 0.4f; });
        // The mover's speed is per physics step: 2000 is 40 m/s, rising to 70 m/s.
        go.AddComponent<MoverMissile>(m => { m.Seeker = true; m.Speed = 2000f; m.SpeedMax = 3500f; m.SpeedMult = 2500f; m.Damping = 4f; m.Noise = new Vector3(1.2f, 1.2f, 1.2f); m.DistanceLock = 120; m.DurationLock = 10; m.LifeTime = 5f; });
        // The damage radius is smaller than the explosion radius, 6 against 10; the rocket keeps a
        // similar proportion with 5 against 8.
        go.AddComponent<Damage>(d => { d.Damage = 60; d.Explosive = true; d.DamageRadius = 6f; d.ExplosionRadius = 10f; d.ExplosionForce = 4000f; d.Effect = ExplosionBlast; });
    });

    /// <summary>The helicopter form's unguided rocket: straight, explosive.</summary>
    public static readonly Prefab Rocket = new("Rocket", go =>
    {
        Projectile(go, 0.12f);
        MissileLook(go.transform, RocketBody, MissileNose, 0.75f);
        // Short: fired from a fast helicopter, a long trail would hang between it and its camera.
        go.AddComponent<TrailRenderer>(t => { t.time = 0.5f; t.startWidth = 0.3f; t.endWidth = 0.7f; t.material = SmokeTrail; t.startColor = new Color(1f, 0.65f, 0.3f, 0.95f); t.endColor = new Color(0.4f, 0.4f, 0.4f, 0f); t.minVertexDistance = 0.4f; });
        // Uses the bullet's mover rather than the missile's, so it has none of the seeker
        // settings, and its speed is not in the missile's per-step unit.
        go.AddComponent<MoverBullet>(m => { m.Speed = 90f; m.SpeedMax = 140f; m.SpeedMult = 120f; m.Lifetime = 4; });
        go.AddComponent<Damage>(d => { d.Damage = 50; d.Explosive = true; d.DamageRadius = 5f; d.ExplosionRadius = 8f; d.ExplosionForce = 3000f; d.Effect = ExplosionBlast; });
    });

    // ---- parts ----

    /// <summary>A projectile's root: tag, layer, a fast gravity-free body with a small sphere, a pool entry.</summary>
    internal static void Projectile(GameObject go, float radius)
    {
        go.tag = ProjectileTag;
        // Without this layer the exclusions made in SetUpLayers would not apply, and shots could
        // strike each other or the map's invisible walls.
        go.layer = ProjectileLayer;
        go.AddComponent<ObjectPool>();
        go.AddComponent<SphereCollider>(s => s.radius = radius);
        go.AddComponent<Rigidbody>(r =>
        {
            r.mass = 0.05f;
            // Keeps the path straight. Under ordinary gravity, a shot that lives two seconds would
            // have dropped about 20 m by the end.
            r.useGravity = false;
            // Drawn between physics poses, so that a shot moves smoothly at any frame rate.
            r.interpolation = RigidbodyInterpolation.Interpolate;
        });
    }

    /// <summary>
    /// Places the parts along z from the length, with the nose towards +z. For the missile's 0.9
    /// the nose is centred at 0.45 + 0.05 = 0.5, the two crossed fins at -0.45 + 0.08 = -0.37 and
    /// the exhaust glow at -0.45 - 0.12 = -0.57. The offsets are fixed, so a shorter body such as
    /// the rocket's 0.75 keeps the same nose and tail.
    /// </summary>
    static void MissileLook(Transform t, Material body, Material nose, float length)
    {
        Glow(t, body, Vector3.Zero, new Vector3(0.12f, 0.12f, length), lit: true);
        Glow(t, nose, new Vector3(0f, 0f, length / 2f + 0.05f), new Vector3(0.1f, 0.1f, 0.12f), lit: true);
        Glow(t, body, new Vector3(0f, 0f, -length / 2f + 0.08f), new Vector3(0.34f, 0.03f, 0.14f), lit: true);
        Glow(t, body, new Vector3(0f, 0f, -length / 2f + 0.08f), new Vector3(0.03f, 0.34f, 0.14f), lit: true);
        Glow(t, Exhaust, new Vector3(0f, 0f, -length / 2f - 0.12f), new Vector3(0.22f, 0.22f, 0.35f), kind: PrimitiveType.Sphere);
    }

    /// <summary>
    /// Each part takes its material's name, so names are not unique: a missile's body and both its
    /// fins are called "Missile body", and a lookup by name cannot tell them apart. The lit flag
    /// decides only whether the part casts a shadow; how it is shaded is up to the material.
    /// </summary>
    internal static GameObject Glow(Transform parent, Material m, Vector3 at, Vector3 scale, bool lit = false, PrimitiveType kind = PrimitiveType.Cube)
    {
        var g = Primitives.Create(kind, m.name, m, parent);
        g.transform.localPosition = at;
        g.transform.localScale = scale;
        g.GetComponent<MeshRenderer>()!.castShadows = lit;
        return g;
    }

    internal static void Flash(Transform parent, Color colour, float intensity, float range, float fadePerSecond)
    {
        // The light has its own child without a MeshRenderer, so FlashOut passes over it and the
        // fade is left to FlashLight.
        var l = new GameObject("Flash light", parent);
        l.AddComponent<Light>(x => { x.type = LightType.Point; x.color = colour; x.intensity = intensity; x.range = range; });
        l.AddComponent<FlashLight>(f => f.LightMult = fadePerSecond);
    }

    /// <summary>
    /// Callers name the arguments from speed to gravity and then pass the material by position. C#
    /// allows that only while the named ones stand in their declared places, so reordering these
    /// parameters breaks the calls.
    /// </summary>
    internal static void Burst(ParticleSystem p, int count, Color a, Color b, (float, float) speed, (float, float) life, (float, float) size, float gravity, Material material, float endSize = 0.2f, Color? end = null)
    {
        p.duration = 3f;
        p.loop = false;
        // With no steady emission and no loop, the burst at time zero is the only source of
        // particles.
        p.emissionRate = 0f;
        // Adds to the list rather than replacing it, so call Burst once per system; a second call
        // would leave two bursts under a cap sized for one.
        p.bursts.Add(new ParticleBurst(0f, count));
        p.shape = ParticleShape.Sphere;
        p.shapeRadius = 0.15f;
        p.startSpeed = new MinMax(speed.Item1, speed.Item2);
        p.startLifetime = new MinMax(life.Item1, life.Item2);
        p.startSize = new MinMax(size.Item1, size.Item2);
        p.startColor = a;
        p.startColor2 = b;
        // Without an end colour, the second start colour keeps its red, halves its green, drops to
        // 30% of its blue and turns transparent: the impact sparks' (1, 0.55, 0.15) ends as (1,
        // 0.275, 0.045, 0).
        p.endColor = end ?? new Color(b.r, b.g * 0.5f, b.b * 0.3f, 0f);
        p.endSize = endSize;
        p.gravityModifier = gravity;
        // Particles already in flight stay where they are in the world when the object that
        // emitted them moves.
        p.simulationSpace = ParticleSpace.World;
        p.maxParticles = count;
        p.material = material;
    }
}

/// <summary>Hides a muzzle flash's glow after a moment; the pool or a timer ends the object.</summary>
public sealed class FlashOut : Behaviour
{
    public float seconds = 0.05f;
    float until;

    protected override void OnEnable()
    {
        // Restarts the count at each use. Enabled at 10.00 with 0.06 seconds, the glow goes at the
        // first Update at or after 10.06, so its real length is rounded up to a frame.
        until = Time.time + seconds;
        // The last use left the renderers off, so a reused flash would stay invisible without
        // this.
        SetShown(true);
    }

    protected override void Update()
    {
        // Repeats each frame until the object is disabled, which is harmless as it only sets the
        // same flag again.
        if (Time.time >= until) SetShown(false);
    }

    void SetShown(bool shown)
    {
        var t = transform;
        // Looks at direct children only, which is where Glow puts its parts; a renderer nested
        // deeper would not be hidden.
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i).GetComponent<MeshRenderer>() is { } r) r.enabled = shown;
    }
}

/// <summary>Lays a scorch mark flat on the ground under a blast in the air, or hides it.</summary>
public sealed class KeepFlatOnGround : Behaviour
{
    /// <summary>
    /// Measures the ground once per enable and does not follow later movement, so the blast must
    /// already be in place when this runs.
    /// </summary>
    protected override void OnEnable()
    {
        var parent = transform.parent;
        if (parent is null) return;
        var r = GetComponent<MeshRenderer>();
        // Starts half a unit above the blast so that one right at the surface still finds it. With
        // a length of 3 the ray reaches 2.5 below the blast's centre; beyond that the mark is
        // hidden.
        if (Physics.Raycast(parent.position + Vector3.UnitY * 0.5f, -Vector3.UnitY, out var hit, 3f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
        {
            // The small lift keeps the mark from flickering against the surface it lies on.
            transform.SetPositionAndRotation(hit.point + Vector3.UnitY * 0.03f, Mathx.Euler(90f, 0f, 0f));
            // An earlier use too high above the ground may have switched the renderer off.
            if (r is not null) r.enabled = true;
        }
        else if (r is not null) r.enabled = false;
    }
}
