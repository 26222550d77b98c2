using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Audio;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Rendering;
using RotorMech.Game.Vehicle;

namespace RotorMech.Game.Content;

/// <summary>The transport helicopter as <see cref="TransportHelicopter.Create"/> made it.</summary>
public sealed class TransportHeliRig
{
    public required GameObject Root;
    public required Rigidbody Body;
    public required HeliController Controller;
    public required HeliWeapons Weapons;
    public required HeliPropeller MainRotor;
    public required HeliPropeller TailRotor;
    public required HeliSounds Sounds;
    public required Transform Pivot;
}

/// <summary>
/// A chunky transport helicopter in the player's orange and graphite: a deep cabin with a window
/// band, a long tail boom with a fin, skids, stub wings with a rocket pod under each and a gun under
/// the nose. Four-bladed main rotor and a side tail rotor, each with a blur disc and sparks.
/// Its origin is the middle of the cabin, <see cref="SkidDepth"/> above the soles of the skids.
/// </summary>
public static class TransportHelicopter
{
    /// <summary>How far the origin stands above the ground when the helicopter rests on its skids.</summary>
    public const float SkidDepth = 1.55f;
    public const float Mass = 200f;
    public const float RotorDiameter = 9f;

    static readonly Material Orange = new(new Color(0.878f, 0.333f, 0.169f), "Heli orange");
    static readonly Material Graphite = new(new Color(0.18f, 0.19f, 0.22f), "Heli graphite");
    static readonly Material LightGrey = new(new Color(0.78f, 0.8f, 0.82f), "Heli grey");
    static readonly Material Glass = new(new Color(0.25f, 0.4f, 0.5f), "Heli glass") { emissionColor = new Color(0.05f, 0.12f, 0.16f) };
    static readonly Material BladeMetal = new(new Color(0.12f, 0.12f, 0.14f), "Rotor blade");
    static readonly Material Beacon = new(new Color(1f, 0.2f, 0.15f), "Heli beacon") { emissionColor = new Color(1f, 0.15f, 0.1f), unlit = true };
    static readonly Material Spark = new(new Color(1f, 0.8f, 0.35f), "Rotor sparks") { renderMode = RenderMode.Additive, unlit = true };
    static readonly Material Flash = new(new Color(1f, 0.85f, 0.5f), "Muzzle flash") { renderMode = RenderMode.Additive, unlit = true };

    public static TransportHeliRig Create(Vector3 position, Quaternion rotation, string name = "TransportHeli")
    {
        var root = new GameObject(name);
        root.transform.SetPositionAndRotation(position, rotation);
        var t = root.transform;

        var body = root.AddComponent<Rigidbody>(b =>
        {
            b.mass = Mass;
            b.drag = 0.5f;
            b.angularDrag = 0.05f;
            b.interpolation = RigidbodyInterpolation.Interpolate;
        });
        // Cabin, boom and skids are solid; the rotors have their own volumes.
        Box(root, new Vector3(2.3f, 2.1f, 4.8f), new Vector3(0f, 0.05f, 0.3f));
        Box(root, new Vector3(0.7f, 0.7f, 5.2f), new Vector3(0f, 0.35f, -4.6f));
        Box(root, new Vector3(0.25f, 0.2f, 4.2f), new Vector3(-1.15f, -1.45f, 0.2f));
        Box(root, new Vector3(0.25f, 0.2f, 4.2f), new Vector3(1.15f, -1.45f, 0.2f));

        BuildHull(t);

        var controller = root.AddComponent<HeliController>(c =>
        {
            c.EnableControls = false;
            c.MouseControl = true;
            c.MaxHeight = Tuning.MaxHeight;
            c.MaxSpeed = Tuning.MaxSpeed;
            c.MaxAngle = Tuning.MaxAngle;
            c.MaxEngineForce = Tuning.MaxEngineForce;
            c.Acceleration = Tuning.Acceleration;
            c.RotationSpeed = Tuning.RotationSpeed;
            c.TiltSpeed = Tuning.TiltSpeed;
            c.StabilizationForce = Tuning.StabilizationForce;
        });
        var pivot = new GameObject(HeliController.PivotName, t).transform;

        var main = BuildMainRotor(t);
        var tail = BuildTailRotor(t);

        var engine = new GameObject("EngineSound", t);
        engine.transform.localPosition = new Vector3(0f, 1f, 0f);
        engine.AddComponent<AudioSource>(a =>
        {
            a.clip = HeliAudio.Engine;
            a.loop = true;
            a.playOnAwake = false;
            a.volume = 0f;
            a.spatialBlend = 0.5f;
            a.minDistance = 10f;
            a.priority = 32;
        });
        var sounds = engine.AddComponent<HeliSounds>();

        var weapons = BuildWeapons(t);
        // Rays never meet the helicopter itself: its own guns, the reticle and its chase camera
        // look past it (2 is the layer that default rays skip).
        foreach (var part in root.GetComponentsInChildren<Transform>(true)) part.gameObject.layer = 2;
        return new TransportHeliRig
        {
            Root = root,
            Body = body,
            Controller = controller,
            Weapons = weapons,
            MainRotor = main,
            TailRotor = tail,
            Sounds = sounds,
            Pivot = pivot,
        };
    }

    /// <summary>The configured values of the flight model.</summary>
    public static class Tuning
    {
        public const float MaxHeight = 120f;
        public const float MaxSpeed = 25f;
        public const float MaxAngle = 15f;
        /// <summary>Climbing lifts 0.8 of it: past 0.61 of full it beats gravity on 200 kg.</summary>
        public const float MaxEngineForce = 4000f;
        public const float Acceleration = 120f;
        public const float RotationSpeed = 7f;
        public const float TiltSpeed = 2f;
        public const float StabilizationForce = 3f;
    }

    static void Box(GameObject go, Vector3 size, Vector3 centre) =>
        go.AddComponent<BoxCollider>(b => { b.size = size; b.center = centre; });

    static GameObject Part(Transform parent, PrimitiveType kind, Material m, Vector3 at, Vector3 scale, string name, Quaternion? rotation = null, bool shadow = true)
    {
        var go = Primitives.Create(kind, name, m, parent);
        go.transform.localPosition = at;
        go.transform.localScale = scale;
        if (rotation is { } r) go.transform.localRotation = r;
        go.GetComponent<MeshRenderer>()!.castShadows = shadow;
        return go;
    }

    static readonly Quaternion AlongZ = Mathx.Euler(90f, 0f, 0f);

    static void BuildHull(Transform t)
    {
        var hull = new GameObject("Hull", t).transform;
        // The cabin: a deep box with a rounded nose and a graphite belly.
        Part(hull, PrimitiveType.Cube, Orange, new Vector3(0f, 0.15f, 0.2f), new Vector3(2.3f, 1.9f, 4.4f), "Cabin");
        Part(hull, PrimitiveType.Cube, Graphite, new Vector3(0f, -0.9f, 0.3f), new Vector3(2.2f, 0.3f, 4.6f), "Belly");
        Part(hull, PrimitiveType.Sphere, Orange, new Vector3(0f, 0.05f, 2.45f), new Vector3(2.2f, 1.9f, 1.9f), "Nose");
        Part(hull, PrimitiveType.Sphere, Glass, new Vector3(0f, 0.35f, 2.75f), new Vector3(1.9f, 1.2f, 1.4f), "Canopy");
        // Window band and door frames down each side.
        foreach (float side in new[] { -1f, 1f })
        {
            Part(hull, PrimitiveType.Cube, Glass, new Vector3(side * 1.16f, 0.45f, 0.2f), new Vector3(0.04f, 0.55f, 3.4f), "Windows");
            Part(hull, PrimitiveType.Cube, LightGrey, new Vector3(side * 1.17f, -0.3f, 0.2f), new Vector3(0.04f, 0.18f, 4.2f), "Stripe");
            Part(hull, PrimitiveType.Cube, Graphite, new Vector3(side * 1.17f, 0.05f, -0.6f), new Vector3(0.05f, 1.5f, 0.1f), "Door frame");
            // Skids on struts.
            Part(hull, PrimitiveType.Cube, Graphite, new Vector3(side * 1.15f, -1.45f, 0.2f), new Vector3(0.16f, 0.16f, 4.2f), "Skid");
            Part(hull, PrimitiveType.Cube, Graphite, new Vector3(side * 1.15f, -1.4f, 2.35f), new Vector3(0.16f, 0.16f, 0.4f), "Skid tip", Mathx.Euler(-35f, 0f, 0f));
            foreach (float z in new[] { -0.9f, 1.3f })
                Part(hull, PrimitiveType.Cube, Graphite, new Vector3(side * 1.05f, -1.15f, z), new Vector3(0.12f, 0.6f, 0.12f), "Strut", Mathx.Euler(0f, 0f, side * 15f));
            // Stub wing with its rocket pod.
            Part(hull, PrimitiveType.Cube, Graphite, new Vector3(side * 1.55f, -0.25f, 0.6f), new Vector3(0.9f, 0.12f, 0.9f), "Stub wing");
            Part(hull, PrimitiveType.Cylinder, LightGrey, new Vector3(side * 1.75f, -0.5f, 0.7f), new Vector3(0.4f, 0.8f, 0.4f), "Rocket pod", AlongZ);
            Part(hull, PrimitiveType.Cone, Orange, new Vector3(side * 1.75f, -0.5f, 1.6f), new Vector3(0.4f, 0.25f, 0.4f), "Pod nose", AlongZ);
        }
        // The engine hump and the mast.
        Part(hull, PrimitiveType.Cube, Graphite, new Vector3(0f, 1.25f, -0.3f), new Vector3(1.4f, 0.5f, 2.4f), "Engine");
        Part(hull, PrimitiveType.Cylinder, Graphite, new Vector3(0f, 1.5f, 0.2f), new Vector3(0.25f, 0.2f, 0.25f), "Mast");
        // Tail boom, fin, stabiliser and the beacon on the fin.
        Part(hull, PrimitiveType.Cube, Orange, new Vector3(0f, 0.4f, -4.5f), new Vector3(0.6f, 0.6f, 5f), "Tail boom");
        Part(hull, PrimitiveType.Cube, Orange, new Vector3(0f, 1.2f, -6.8f), new Vector3(0.15f, 1.6f, 1f), "Fin", Mathx.Euler(-20f, 0f, 0f));
        Part(hull, PrimitiveType.Cube, Graphite, new Vector3(0f, 0.45f, -6.2f), new Vector3(2f, 0.08f, 0.6f), "Stabiliser");
        Part(hull, PrimitiveType.Sphere, Beacon, new Vector3(0f, 2.05f, -7.1f), new Vector3(0.18f, 0.18f, 0.18f), "Beacon", shadow: false);
        // The gun under the nose.
        Part(hull, PrimitiveType.Cylinder, Graphite, new Vector3(0f, -0.95f, 2.7f), new Vector3(0.14f, 0.45f, 0.14f), "Gun barrel", AlongZ);
        Part(hull, PrimitiveType.Sphere, Graphite, new Vector3(0f, -0.9f, 2.3f), new Vector3(0.45f, 0.4f, 0.45f), "Gun turret");
    }

    static HeliPropeller BuildMainRotor(Transform t)
    {
        var rotor = new GameObject("MainRotor", t);
        rotor.transform.localPosition = new Vector3(0f, 1.75f, 0.2f);
        // The blades' sweep: a square a little inside the disc, so that a strike means the blades
        // really reach the wall.
        rotor.AddComponent<BoxCollider>(b => { b.size = new Vector3(7.4f, 0.5f, 7.4f); b.isTrigger = true; });
        rotor.AddComponent<BoxCollider>(b => b.size = new Vector3(7f, 0.12f, 7f));
        var blades = new GameObject("Blades", rotor.transform);
        Part(blades.transform, PrimitiveType.Cylinder, Graphite, Vector3.Zero, new Vector3(0.5f, 0.1f, 0.5f), "Hub");
        for (int i = 0; i < 4; i++)
        {
            var arm = new GameObject("Blade", blades.transform);
            arm.transform.localRotation = Mathx.Euler(0f, i * 90f, 0f);
            Part(arm.transform, PrimitiveType.Cube, BladeMetal, new Vector3(0f, 0f, RotorDiameter / 4f), new Vector3(0.32f, 0.05f, RotorDiameter / 2f - 0.2f), "Blade", shadow: true);
        }
        var blur = Blur(rotor.transform, new Vector3(0f, 0.02f, 0f), RotorDiameter, Quaternion.Identity);
        var sparks = Sparks(rotor.transform);
        return rotor.AddComponent<HeliPropeller>(p =>
        {
            p.RotorType = HeliPropeller.Type.MainRotor;
            p.HeliBlades = blades;
            p.HitParticles = sparks;
            p.BladesBlur = blur;
        });
    }

    static HeliPropeller BuildTailRotor(Transform t)
    {
        var rotor = new GameObject("TailRotor", t);
        rotor.transform.localPosition = new Vector3(0.3f, 1.1f, -7.1f);
        // Its forward axis is the spin axis: sideways.
        rotor.transform.localRotation = Mathx.Euler(0f, 90f, 0f);
        rotor.AddComponent<BoxCollider>(b => { b.size = new Vector3(1.6f, 1.6f, 0.4f); b.isTrigger = true; });
        var blades = new GameObject("Blades", rotor.transform);
        for (int i = 0; i < 2; i++)
            Part(blades.transform, PrimitiveType.Cube, BladeMetal, Vector3.Zero, new Vector3(0.15f, 1.7f, 0.04f), "Blade", Mathx.Euler(0f, 0f, i * 90f));
        var blur = Blur(rotor.transform, new Vector3(0f, 0f, 0.03f), 1.8f, AlongZ);
        var sparks = Sparks(rotor.transform);
        return rotor.AddComponent<HeliPropeller>(p =>
        {
            p.RotorType = HeliPropeller.Type.TailRotor;
            p.HeliBlades = blades;
            p.HitParticles = sparks;
            p.BladesBlur = blur;
        });
    }

    /// <summary>The blur of the spinning blades: a ring, clear round the hub where the blades move
    /// slowly, so that the cabin and what lies ahead show through its middle. Each fades on its
    /// own, so each has its own material.</summary>
    static GameObject Blur(Transform rotor, Vector3 at, float diameter, Quaternion rotation)
    {
        var go = new GameObject("BladesBlur", rotor);
        go.transform.localPosition = at;
        go.transform.localRotation = rotation;
        go.transform.localScale = new Vector3(diameter, 1f, diameter);
        var material = new Material(new Color(1f, 1f, 1f, 0f), "Rotor blur") { renderMode = RenderMode.Transparent, doubleSided = true, unlit = true };
        go.AddComponent<MeshRenderer>(r => { r.mesh = BlurRing.Value; r.sharedMaterial = material; r.castShadows = false; });
        return go;
    }

    /// <summary>A flat ring in the xz plane, 1 across, its hole 0.4 across.</summary>
    static readonly Lazy<Mesh> BlurRing = new(() =>
    {
        var b = new MeshBuilder();
        const int n = 32;
        const float outer = 0.5f, inner = 0.2f;
        for (int i = 0; i < n; i++)
        {
            float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
            var o0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var o1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            b.AddTriangle(o0 * inner, o0 * outer, o1 * outer);
            b.AddTriangle(o0 * inner, o1 * outer, o1 * inner);
        }
        return b.ToMesh("Rotor blur ring");
    });

    static GameObject Sparks(Transform rotor)
    {
        var go = new GameObject("HitParticles", rotor);
        go.AddComponent<ParticleSystem>(p =>
        {
            p.playOnAwake = false;
            p.loop = true;
            // Big and many: a strike must read from the chase camera, 16 m back.
            p.emissionRate = 300f;
            p.maxParticles = 400;
            p.shape = ParticleShape.Sphere;
            p.shapeRadius = 0.3f;
            p.startSpeed = new MinMax(4f, 12f);
            p.startLifetime = new MinMax(0.25f, 0.6f);
            p.startSize = new MinMax(0.18f, 0.4f);
            p.startColor = new Color(1f, 0.95f, 0.6f);
            p.startColor2 = new Color(1f, 0.55f, 0.15f);
            p.endColor = new Color(1f, 0.3f, 0f, 0f);
            p.endSize = 0.04f;
            p.gravityModifier = 1f;
            p.simulationSpace = ParticleSpace.World;
            p.material = Spark;
        });
        return go;
    }

    static HeliWeapons BuildWeapons(Transform t)
    {
        var mount = new GameObject("Weapons", t);
        // Aimed a touch below the horizon: from a low hover they reach the ground ahead.
        var down = Mathx.Euler(7f, 0f, 0f);
        var gun = Pivot(mount.transform, "GunMuzzle", new Vector3(0f, -0.95f, 3.2f), down, HeliAudio.Gun, 0.12f);
        var right = Pivot(mount.transform, "RocketPodRight", new Vector3(1.75f, -0.5f, 1.85f), down, HeliAudio.Rocket, 0.25f);
        var left = Pivot(mount.transform, "RocketPodLeft", new Vector3(-1.75f, -0.5f, 1.85f), down, HeliAudio.Rocket, 0.25f);
        return mount.AddComponent<HeliWeapons>(w =>
        {
            w.WeaponsPivot = [gun, right, left];
            w.Bullets = 500;
            w.Rockets = 24;
            w.BulletReloadTime = 0.1f;
            w.RocketReloadTime = 0.6f;
            w.BulletTrail = HeliShots.BulletTracer;
            w.RocketTrail = HeliShots.RocketTracer;
            w.BulletImpact = WeaponContent.ImpactSparks;
            w.RocketBlast = WeaponContent.ExplosionBlast;
        });
    }

    static GameObject Pivot(Transform mount, string name, Vector3 at, Quaternion aim, AudioClip shot, float flashSize)
    {
        var go = new GameObject(name, mount);
        go.transform.localPosition = at;
        go.transform.localRotation = aim;
        go.AddComponent<AudioSource>(a => { a.clip = shot; a.playOnAwake = false; a.spatialBlend = 0.3f; });
        go.AddComponent<ParticleSystem>(p =>
        {
            p.playOnAwake = false;
            p.loop = false;
            p.emissionRate = 0f;
            p.shape = ParticleShape.Sphere;
            p.shapeRadius = 0.01f;
            p.startSpeed = 0f;
            p.startLifetime = 0.07f;
            p.startSize = flashSize * 6f;
            p.endSize = flashSize * 2f;
            p.startColor = new Color(1f, 0.9f, 0.6f);
            p.endColor = new Color(1f, 0.5f, 0.1f, 0f);
            p.simulationSpace = ParticleSpace.Local;
            p.material = Flash;
        });
        return go;
    }
}
