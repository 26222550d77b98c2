/*
 * Builds cars out of primitives in two states, parked and wrecked. Car and the Wreck prefab's
 * callback both call Model, where a single crushed value shapes the body, cabin, roof and wheels,
 * and Model makes its pieces through Part. Colliders are added apart from the visible pieces, on
 * the root object, and share CarSize's width and length, so a wreck covers the same ground as the
 * car it replaces.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Rendering;
using RotorMech.Game.Combat;

namespace RotorMech.Game.Content;

/// <summary>Parked cars a brute may smash ("DamageCar"), and the crumpled, tipped, smoking wreck
/// that replaces one.</summary>
public static class StreetCars
{
    /// <summary>
    /// Car picks by index, so reordering these repaints existing cars.
    /// </summary>
    static readonly Material[] Paints =
    [
        new(new Color(0.75f, 0.15f, 0.12f), "Car red"),
        new(new Color(0.15f, 0.35f, 0.7f), "Car blue"),
        new(new Color(0.9f, 0.85f, 0.75f), "Car cream"),
        new(new Color(0.2f, 0.55f, 0.3f), "Car green"),
    ];
    static readonly Material Glass = new(new Color(0.35f, 0.5f, 0.6f), "Car glass");
    static readonly Material Tyre = new(new Color(0.08f, 0.08f, 0.08f), "Tyre");
    static readonly Material Burnt = new(new Color(0.16f, 0.14f, 0.13f), "Burnt car");
    static readonly Material Rust = new(new Color(0.4f, 0.22f, 0.12f), "Scorched paint");
    static readonly Material Smoke = new(new Color(0.2f, 0.2f, 0.2f, 0.7f), "Car smoke") { renderMode = RenderMode.Transparent, unlit = true };

    /// <summary>
    /// X and Z also size the visible body and the wreck's collider; Y sets just the parked
    /// collider, 0.1 above the cabin's top at 1.4.
    /// </summary>
    public static readonly Vector3 CarSize = new(1.9f, 1.5f, 4.2f);

    /// <summary>A parked car facing along <paramref name="facing"/>, paint picked by <paramref name="paint"/>.</summary>
    public static GameObject Car(Vector3 at, Quaternion facing, int paint)
    {
        var go = new GameObject("Parked Car") { tag = HulkAttack.DamageCarTag };
        go.transform.SetPositionAndRotation(at, facing);
        // Raised by half its height, so the box stands on the origin and the position passed in is
        // a point on the ground.
        go.AddComponent<BoxCollider>(b => { b.size = CarSize; b.center = new Vector3(0f, CarSize.Y / 2f, 0f); });
        // The remainder of a negative number is negative in C#, hence the second step: -1 gives
        // -1, then 3, then 3 (green), while 5 gives 1 (blue).
        var body = Paints[((paint % Paints.Length) + Paints.Length) % Paints.Length];
        Model(go.transform, body, Glass, crushed: 0f);
        return go;
    }

    /// <summary>The wreck: flattened, tipped on one side, smoking.</summary>
    public static readonly Prefab Wreck = new("Car Wreck", go =>
    {
        // The tilt sits on a child, so the model leans while the root's collider and the smoke
        // stay level.
        var tilt = new GameObject("Tipped", go.transform);
        tilt.transform.localRotation = Mathx.Euler(6f, 20f, 18f);
        // Scorched paint goes on the body and roof, and the burnt material stands in for the
        // cabin's glass.
        Model(tilt.transform, Rust, Burnt, crushed: 0.55f);
        go.AddComponent<BoxCollider>(b => { b.size = new Vector3(CarSize.X, 0.8f, CarSize.Z); b.center = new Vector3(0f, 0.4f, 0f); });
        var smoke = new GameObject("Smoke", go.transform);
        smoke.transform.localPosition = new Vector3(0f, 0.8f, 1.2f);
        smoke.AddComponent<ParticleSystem>(p =>
        {
            p.loop = true;
            p.emissionRate = 10f;
            p.shape = ParticleShape.Sphere;
            p.shapeRadius = 0.4f;
            p.startSpeed = new MinMax(0.8f, 1.8f);
            p.startLifetime = new MinMax(2f, 3.5f);
            p.startSize = new MinMax(0.5f, 1f);
            p.endSize = 2.6f;
            p.startColor = new Color(0.15f, 0.14f, 0.13f, 0.8f);
            p.startColor2 = new Color(0.35f, 0.34f, 0.33f, 0.6f);
            p.endColor = new Color(0.5f, 0.5f, 0.5f, 0f);
            // Negative gravity makes the smoke drift upwards.
            p.gravityModifier = -0.08f;
            p.simulationSpace = ParticleSpace.World;
            // At 10 puffs a second living up to 3.5 seconds, about 35 exist at once, so this cap
            // isn't reached.
            p.maxParticles = 60;
            p.material = Smoke;
        });
    });

    /// <summary>Body, cabin, windows and wheels; <paramref name="crushed"/> (0 … 1) flattens the cabin and dents the body.</summary>
    static void Model(Transform parent, Material paint, Material glass, float crushed)
    {
        float cabin = 0.55f * (1f - crushed);
        // Uncrushed, the body spans 0.25 to 0.85; at 0.55 it is 0.468 high and its top drops to
        // about 0.70.
        Part(parent, "Body", PrimitiveType.Cube, new Vector3(0f, 0.55f - crushed * 0.15f, 0f), new Vector3(CarSize.X, 0.6f * (1f - crushed * 0.4f), CarSize.Z), paint, shadow: true);
        // Leaves out a cabin squeezed to a sliver, from a crush of about 0.91 up; the wreck's 0.55
        // still leaves one 0.2475 high.
        if (cabin > 0.05f)
            Part(parent, "Cabin", PrimitiveType.Cube, new Vector3(0f, 0.85f + cabin / 2f - crushed * 0.2f, -0.2f), new Vector3(CarSize.X * 0.86f, cabin, 2.1f), glass);
        if (crushed > 0f)
        {
            // The roof pushed down onto the body, bent across.
            var roof = Part(parent, "Roof", PrimitiveType.Cube, new Vector3(0f, 0.78f, -0.2f), new Vector3(CarSize.X * 0.9f, 0.08f, 2.2f), paint);
            roof.transform.localRotation = Mathx.Euler(8f, 0f, -7f);
        }
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -0.85f : 0.85f, z = i < 2 ? 1.35f : -1.35f;
            var wheel = Part(parent, "Wheel", PrimitiveType.Cylinder, new Vector3(x, 0.32f, z), new Vector3(0.62f, 0.12f, 0.62f), Tyre);
            // The 90 degrees lay the cylinder on its side as a wheel. Crushing adds a different
            // lean by index: at 0.55 about 0, 6, 12 and 18 degrees, so a wreck's wheels splay
            // unevenly.
            wheel.transform.localRotation = Mathx.Euler(0f, 0f, 90f + crushed * (i * 11f));
        }
    }

    /// <summary>
    /// Shadows are off by default and Model turns them on for the body alone, giving one caster per
    /// car.
    /// </summary>
    static GameObject Part(Transform parent, string name, PrimitiveType type, Vector3 at, Vector3 size, Material m, bool shadow = false)
    {
        var go = Primitives.Create(type, name, m, parent);
        go.transform.localPosition = at;
        go.transform.localScale = size;
        go.GetComponent<MeshRenderer>()!.castShadows = shadow;
        return go;
    }
}
