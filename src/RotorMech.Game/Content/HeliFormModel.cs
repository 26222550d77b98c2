/*
 * Assembles the helicopter form as a tree of unscaled pivots carrying scaled primitive meshes, and
 * animates two parts of it. HeliFormModel.Build creates the pivots under one root and returns
 * their transforms in a HeliFormParts, so a caller can move a section without searching the tree
 * by name. HeliFormPrefab.Create passes the two rotor pivots to RotorSpin, which rewrites their
 * rotation in LateUpdate from the flight's speed, or from a preset level when no active flight is
 * there. Blink works alone on the beacon that Build fits it to.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Rendering;
using RotorMech.Game.Vehicle;

namespace RotorMech.Game.Content;

/// <summary>The parts of a helicopter-form model that the morph and the rotor spin move.</summary>
public sealed class HeliFormParts
{
    public required Transform Root;
    public required Transform Fuselage;
    public required Transform Cockpit;
    /// <summary>
    /// Parent of TailRotor, so moving or folding the boom carries the rotor with it.
    /// </summary>
    public required Transform TailBoom;
    public required Transform Skids;
    public required Transform Wings;
    public required Transform Mast;
    public required Transform MainRotor;
    /// <summary>
    /// Hinges under MainRotor. RotorSpin writes the parent's rotation, so a blade can be folded on
    /// its hinge while the rotor turns.
    /// </summary>
    public required Transform[] Blades;
    public required Transform TailRotor;
    public required Transform Lights;
}

/// <summary>
/// The robot's helicopter form, built from primitives in the robot's own paint: a fuselage with a
/// cockpit canopy, a tail boom with fin and tail rotor, skids, stub wings with the gun and rocket
/// pod mounts, a four-bladed main rotor, and navigation lights. Its origin is the fuselage's
/// centre; it faces +z.
/// </summary>
public static class HeliFormModel
{
    public const float RotorRadius = 3.4f;
    /// <summary>How far the skids reach below the origin.</summary>
    public const float SkidDepth = 1.25f;
    public const int BladeCount = 4;

    /// <summary>
    /// These static materials are shared between models: a change to one at run time shows on other
    /// helicopters too.
    /// </summary>
    static readonly Material Glass = new(new Color(0.35f, 0.8f, 0.95f, 0.55f), "Heli Canopy") { renderMode = RenderMode.Transparent, emissionColor = new Color(0.05f, 0.2f, 0.3f) };
    static readonly Material Red = new(new Color(1f, 0.1f, 0.08f), "Nav Red") { emissionColor = new Color(1f, 0.1f, 0.05f), unlit = true };
    static readonly Material Green = new(new Color(0.1f, 1f, 0.3f), "Nav Green") { emissionColor = new Color(0.1f, 1f, 0.3f), unlit = true };
    static readonly Material White = new(new Color(1f, 1f, 0.95f), "Nav White") { emissionColor = Color.white, unlit = true };

    /// <summary>Builds the model under <paramref name="parent"/>; its root is named "Model".</summary>
    public static HeliFormParts Build(Transform parent, RobotModel.Paint? paint = null)
    {
        var p = paint ?? RobotModel.DefaultPaint();
        var root = new GameObject("Model", parent).transform;

        var fuselage = Group(root, "Fuselage", Vector3.Zero);
        // The quarter turn lays the capsule's long axis along z. This is the one part that asks
        // for a shadow; the others take Part's default of none.
        Part(fuselage, "Cabin", PrimitiveType.Capsule, new Vector3(0f, 0f, 0.2f), new Vector3(1.7f, 1.75f, 1.6f), p.Body, Mathx.Euler(90f, 0f, 0f), shadow: true);
        Part(fuselage, "Belly", PrimitiveType.Cube, new Vector3(0f, -0.55f, 0.1f), new Vector3(1.3f, 0.35f, 2.6f), p.Joint);
        Part(fuselage, "Engine Cowl", PrimitiveType.Cube, new Vector3(0f, 0.72f, -0.5f), new Vector3(1.0f, 0.45f, 1.6f), p.Trim);
        Part(fuselage, "Exhaust", PrimitiveType.Cylinder, new Vector3(0f, 0.75f, -1.35f), new Vector3(0.35f, 0.2f, 0.35f), p.Joint, Mathx.Euler(90f, 0f, 0f));
        Part(fuselage, "Nose Stripe", PrimitiveType.Cube, new Vector3(0f, -0.1f, 1.55f), new Vector3(1.2f, 0.12f, 0.5f), p.Trim);

        var cockpit = Group(root, "Cockpit", new Vector3(0f, 0.2f, 1.15f));
        Part(cockpit, "Canopy", PrimitiveType.Sphere, Vector3.Zero, new Vector3(1.35f, 1.05f, 1.5f), Glass);
        Part(cockpit, "Visor Band", PrimitiveType.Cube, new Vector3(0f, 0.05f, 0.45f), new Vector3(0.9f, 0.08f, 0.3f), p.Visor);

        // The pivot is the boom's front end: a cylinder scaled 1.7 is 3.4 long, and centred at z
        // −1.7 it runs from 0 to −3.4. Rotating the group therefore swings the tail from the
        // fuselage, not about its middle.
        var tail = Group(root, "TailBoom", new Vector3(0f, 0.25f, -1.4f));
        Part(tail, "Boom", PrimitiveType.Cylinder, new Vector3(0f, 0f, -1.7f), new Vector3(0.42f, 1.7f, 0.42f), p.Body, Mathx.Euler(90f, 0f, 0f));
        Part(tail, "Boom Band", PrimitiveType.Cylinder, new Vector3(0f, 0f, -2.6f), new Vector3(0.46f, 0.12f, 0.46f), p.Trim, Mathx.Euler(90f, 0f, 0f));
        Part(tail, "Fin", PrimitiveType.Cube, new Vector3(0f, 0.6f, -3.3f), new Vector3(0.1f, 1.2f, 0.7f), p.Body, Mathx.Euler(-15f, 0f, 0f));
        Part(tail, "Stabiliser", PrimitiveType.Cube, new Vector3(0f, 0.05f, -3.0f), new Vector3(1.4f, 0.08f, 0.45f), p.Trim);
        var tailRotor = Group(tail, "TailRotor", new Vector3(0.16f, 0.75f, -3.45f));
        Part(tailRotor, "Tail Hub", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.16f, 0.06f, 0.16f), p.Joint, Mathx.Euler(0f, 0f, 90f));
        // Two crossed boxes, one long in y and one in z, give four blades in the plane across the
        // x axle.
        Part(tailRotor, "Tail Blade A", PrimitiveType.Cube, new Vector3(0.05f, 0f, 0f), new Vector3(0.04f, 1.3f, 0.14f), p.Joint);
        Part(tailRotor, "Tail Blade B", PrimitiveType.Cube, new Vector3(0.05f, 0f, 0f), new Vector3(0.04f, 0.14f, 1.3f), p.Joint);

        var skids = Group(root, "Skids", Vector3.Zero);
        foreach (float x in new[] { -0.8f, 0.8f })
        {
            // HeliFormPrefab also derives its skid collider from SkidDepth (centre −1.15, bottom
            // −1.3), so mesh and collider move together. The struts' height of −0.95 is fixed and
            // does not follow.
            Part(skids, "Skid", PrimitiveType.Cylinder, new Vector3(x, -SkidDepth, 0.15f), new Vector3(0.12f, 1.45f, 0.12f), p.Joint, Mathx.Euler(90f, 0f, 0f));
            // The tilt changes sign with the side, so the struts splay outward: centred at x 0.64,
            // a strut's foot comes to about 0.74, close to the skid at 0.8.
            Part(skids, "Strut", PrimitiveType.Cube, new Vector3(x * 0.8f, -0.95f, 0.8f), new Vector3(0.08f, 0.6f, 0.08f), p.Joint, Mathx.Euler(0f, 0f, x > 0 ? 20f : -20f));
            Part(skids, "Strut", PrimitiveType.Cube, new Vector3(x * 0.8f, -0.95f, -0.5f), new Vector3(0.08f, 0.6f, 0.08f), p.Joint, Mathx.Euler(0f, 0f, x > 0 ? 20f : -20f));
        }

        // Stub wings carry the weapon mounts: the gun under the nose, a rocket pod under each tip.
        var wings = Group(root, "Wings", new Vector3(0f, -0.25f, 0.1f));
        Part(wings, "Stub Wing", PrimitiveType.Cube, Vector3.Zero, new Vector3(2.9f, 0.1f, 0.6f), p.Trim);
        foreach (var (side, x) in new[] { ("L", -1f), ("R", 1f) })
        {
            var pod = new GameObject("RocketPod" + side, wings).transform;
            pod.localPosition = new Vector3(1.3f * x, -0.22f, 0.1f);
            Part(pod, "Pod", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.3f, 0.45f, 0.3f), p.Joint, Mathx.Euler(90f, 0f, 0f));
            Part(pod, "Pod Tip", PrimitiveType.Sphere, new Vector3(0f, 0f, 0.45f), new Vector3(0.3f, 0.3f, 0.2f), p.Body);
        }
        // Hung from the root, not the wings: moving Wings takes the rocket pods along but leaves
        // the gun in place.
        var gun = new GameObject("GunMount", root).transform;
        gun.localPosition = new Vector3(0f, -0.85f, 1.5f);
        Part(gun, "Turret", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.35f, 0.3f, 0.35f), p.Joint);
        Part(gun, "Barrel", PrimitiveType.Cylinder, new Vector3(0f, 0f, 0.35f), new Vector3(0.08f, 0.3f, 0.08f), p.Joint, Mathx.Euler(90f, 0f, 0f));

        var mast = Group(root, "Mast", new Vector3(0f, 0.95f, -0.1f));
        Part(mast, "Shaft", PrimitiveType.Cylinder, new Vector3(0f, 0.15f, 0f), new Vector3(0.16f, 0.18f, 0.16f), p.Joint);
        // Mast and rotor offsets add up to y 1.3, z −0.1 from the origin, which is where
        // HeliFormPrefab centres the rotor disc's collider. Moving either pivot means moving that
        // box as well.
        var rotor = Group(mast, "MainRotor", new Vector3(0f, 0.35f, 0f));
        Part(rotor, "Hub", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.45f, 0.08f, 0.45f), p.Trim);
        var blades = new Transform[BladeCount];
        for (int i = 0; i < BladeCount; i++)
        {
            // A blade hinges at the hub; its length runs along the hinge's +z.
            var hinge = Group(rotor, "Blade " + (i + 1), Vector3.Zero);
            hinge.localRotation = Mathx.Euler(0f, i * 360f / BladeCount, 0f);
            // Centred at 3.4 / 2 + 0.1 = 1.8, the blade spans 0.1 to 3.5 from the hub's centre, so
            // the tips sweep slightly more than RotorRadius.
            Part(hinge, "Blade", PrimitiveType.Cube, new Vector3(0f, 0.02f, RotorRadius / 2f + 0.1f), new Vector3(0.32f, 0.04f, RotorRadius), i == 0 ? p.Trim : p.Joint);
            blades[i] = hinge;
        }

        // Placed from the root to sit just past the wing tips (1.5 against 1.45) and the boom's
        // end. They do not follow when Wings or TailBoom moves.
        var lights = Group(root, "NavLights", Vector3.Zero);
        Part(lights, "Nav Left", PrimitiveType.Sphere, new Vector3(-1.5f, -0.25f, 0.1f), new Vector3(0.14f, 0.14f, 0.14f), Red);
        Part(lights, "Nav Right", PrimitiveType.Sphere, new Vector3(1.5f, -0.25f, 0.1f), new Vector3(0.14f, 0.14f, 0.14f), Green);
        Part(lights, "Nav Tail", PrimitiveType.Sphere, new Vector3(0f, 0.3f, -4.9f), new Vector3(0.14f, 0.14f, 0.14f), White);
        var beacon = Part(lights, "Beacon", PrimitiveType.Sphere, new Vector3(0f, -0.75f, -0.6f), new Vector3(0.18f, 0.12f, 0.18f), Red);
        // Must sit on the beacon itself, because Blink looks for the renderer on its own object.
        beacon.AddComponent<Blink>(b => b.period = 1.1f);

        return new HeliFormParts
        {
            Root = root, Fuselage = fuselage, Cockpit = cockpit, TailBoom = tail, Skids = skids, Wings = wings,
            Mast = mast, MainRotor = rotor, Blades = blades, TailRotor = tailRotor, Lights = lights,
        };
    }

    /// <summary>
    /// Pivots keep unit scale, so their children are neither stretched nor sheared when a pivot
    /// turns.
    /// </summary>
    static Transform Group(Transform parent, string name, Vector3 at)
    {
        var t = new GameObject(name, parent).transform;
        t.localPosition = at;
        return t;
    }

    /// <summary>
    /// Scale goes on the mesh object itself, so parts should stay leaves: a child would inherit the
    /// stretch. A null rotation leaves the one the primitive was created with.
    /// </summary>
    static GameObject Part(Transform parent, string name, PrimitiveType type, Vector3 at, Vector3 size, Material material, Quaternion? rotation = null, bool shadow = false)
    {
        var go = Primitives.Create(type, name, material, parent);
        go.GetComponent<MeshRenderer>()!.castShadows = shadow;
        go.transform.localPosition = at;
        go.transform.localScale = size;
        if (rotation is { } r) go.transform.localRotation = r;
        return go;
    }
}

/// <summary>Spins a main rotor about its mast and a tail rotor about its axle, faster the harder the
/// engine works (a fraction 0 to 1 from the flight, or set from outside while the rotor unfolds).</summary>
public sealed class RotorSpin : Behaviour
{
    public Transform? main;
    public Transform? tail;
    public FlightSystem? flight;
    /// <summary>The rotor's sound, which rises in pitch with the engine.</summary>
    public Engine.Audio.AudioSource? sound;
    /// <summary>Engine level when there is no flight to read it from.</summary>
    public float level;
    /// <summary>
    /// Ends of the interpolation in LateUpdate, which scales the result down further while the
    /// engine is below a third.
    /// </summary>
    public const float IdleDegreesPerSecond = 700f, FullDegreesPerSecond = 1500f;

    /// <summary>
    /// The tail needs its own angle: 2.2 times the wrapped main angle would jump by 72° at each
    /// wrap, as 2.2 × 360 = 792.
    /// </summary>
    float mainAngle, tailAngle;

    protected override void LateUpdate()
    {
        float engine = level;
        // A missing or disabled flight leaves level in force. With the prefab's speeds of 12 and
        // 24, flying at 24 m/s gives 24 / 36 = 0.67; the floor of 1 prevents division by zero.
        if (flight != null && flight.isActiveAndEnabled)
            engine = Mathx.Clamp01(flight.VelocitySpeed / MathF.Max(1f, flight.Speed + flight.SpeedMax));
        // Set before the early return, so a stopped engine still brings the pitch down to 0.75.
        if (sound != null) sound.pitch = 0.75f + 0.5f * engine;
        if (engine <= 0f) return;
        // The last factor eases the rotor in from rest: at 0.1 the rate is 780 × 0.3 = 234° a
        // second, and from a third upward the interpolated rate applies in full.
        float rate = Mathx.Lerp(IdleDegreesPerSecond, FullDegreesPerSecond, engine) * MathF.Min(1f, engine * 3f);
        float dt = Time.deltaTime;
        // Wrapping keeps the angle small, so float precision does not fade over a long flight.
        mainAngle = (mainAngle + rate * dt) % 360f;
        tailAngle = (tailAngle + rate * 2.2f * dt) % 360f;
        // Replaces the whole local rotation, so any other turn given to these pivots is lost while
        // the engine runs.
        if (main != null) main.localRotation = Mathx.Euler(0f, mainAngle, 0f);
        if (tail != null) tail.localRotation = Mathx.Euler(tailAngle, 0f, 0f);
    }
}

/// <summary>Switches its renderer on and off: an anti-collision beacon.</summary>
public sealed class Blink : Behaviour
{
    public float period = 1f;
    MeshRenderer? r;

    protected override void Update()
    {
        r ??= GetComponent<MeshRenderer>();
        // Lit for the first fifth of each period: at 1.1 s, 0.22 s on and 0.88 s off. The shared
        // clock keeps beacons of equal period in step, and a period of zero leaves the light off,
        // since the remainder is NaN.
        if (r != null) r.enabled = Time.time % period < period * 0.2f;
    }
}
