using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Rendering;
using RotorMech.Game.Vehicle;

namespace RotorMech.Game.Content;

/// <summary>
/// What loses a level on the gameplay map: a harbour basin (water the robot must not step into,
/// with a losing zone over it for the helicopter) with its quay, a restricted zone that neither
/// form may enter, and loose crates that right themselves after they tip.
/// </summary>
public static class Hazards
{
    /// <summary>The water of the basin, in the harbour in the map's south-east: centre and size.</summary>
    public static readonly Vector3 BasinCentre = new(104f, 0f, -104f);
    public static readonly Vector2 BasinSize = new(44f, 40f);
    /// <summary>Over the water, from above a robot's head, the helicopter's losing zone.</summary>
    public const float BasinZoneBottom = 2.3f, BasinZoneTop = 8f;
    /// <summary>The restricted zone: a column from the ground to the map's lid.</summary>
    public static readonly Vector3 RestrictedCentre = new(-95f, 0f, -95f);
    public const float RestrictedRadius = 10f;
    public static readonly Vector3 CratesAt = new(27f, 0f, -24f);

    static readonly Material Water = new(new Color(0.12f, 0.38f, 0.62f, 0.92f), "Water") { renderMode = RenderMode.Transparent, emissionColor = new Color(0.02f, 0.08f, 0.14f) };
    static readonly Material Foam = new(new Color(0.75f, 0.88f, 0.95f, 0.5f), "Foam") { renderMode = RenderMode.Transparent, unlit = true };
    static readonly Material Quay = new(new Color(0.55f, 0.54f, 0.5f), "Quay");
    static readonly Material Edge = new(new Color(0.95f, 0.78f, 0.1f), "Quay edge");
    static readonly Material Iron = new(new Color(0.15f, 0.16f, 0.18f), "Bollard");
    static readonly Material Hull = new(new Color(0.85f, 0.85f, 0.8f), "Boat hull");
    static readonly Material Danger = new(new Color(1f, 0.12f, 0.08f, 0.16f), "Restricted air") { renderMode = RenderMode.Transparent, doubleSided = true, unlit = true };
    static readonly Material DangerRing = new(new Color(1f, 0.2f, 0.1f), "Restricted ring") { emissionColor = new Color(0.9f, 0.1f, 0.05f), unlit = true };
    static readonly Material Stripe = new(new Color(0.95f, 0.95f, 0.95f), "Hazard white");
    static readonly Material Crate = new(new Color(0.62f, 0.45f, 0.25f), "Crate");

    public static void Build()
    {
        Basin();
        Restricted();
        Crates();
    }

    static void Basin()
    {
        var root = GameObject.Create("Harbour", BasinCentre);
        var t = root.transform;
        // The water: solid, so that a robot stepping onto it touches it.
        // Its surface a hand above the ground: a robot walking in meets its side, not a seam.
        var water = Part(t, "Water", PrimitiveType.Cube, Water, new Vector3(0f, -0.03f, 0f), new Vector3(BasinSize.X, 0.3f, BasinSize.Y));
        water.tag = LoseTags.Water;
        water.AddComponent<BoxCollider>(b => b.size = Vector3.One);
        for (int i = 0; i < 5; i++)
            Part(t, "Wave", PrimitiveType.Cube, Foam, new Vector3(-12f + i * 6f, 0.13f, -8f + (i % 2) * 9f), new Vector3(4f, 0.01f, 0.25f));

        // The helicopter over the water: too low is into the water.
        var zone = new GameObject("Harbour Zone", t) { tag = LoseTags.GameLose };
        zone.transform.localPosition = new Vector3(0f, (BasinZoneBottom + BasinZoneTop) / 2f, 0f);
        zone.AddComponent<BoxCollider>(b => { b.size = new Vector3(BasinSize.X, BasinZoneTop - BasinZoneBottom, BasinSize.Y); b.isTrigger = true; });

        // The quay on the two landward sides: a raised concrete edge with a yellow line and bollards.
        float hx = BasinSize.X / 2f, hz = BasinSize.Y / 2f;
        Part(t, "Quay West", PrimitiveType.Cube, Quay, new Vector3(-hx - 2f, 0.1f, -2f), new Vector3(4f, 0.2f, BasinSize.Y + 4f));
        Part(t, "Quay North", PrimitiveType.Cube, Quay, new Vector3(0f, 0.1f, hz + 2f), new Vector3(BasinSize.X + 8f, 0.2f, 4f));
        Part(t, "Edge West", PrimitiveType.Cube, Edge, new Vector3(-hx - 0.2f, 0.21f, -2f), new Vector3(0.3f, 0.02f, BasinSize.Y + 4f));
        Part(t, "Edge North", PrimitiveType.Cube, Edge, new Vector3(0f, 0.21f, hz + 0.2f), new Vector3(BasinSize.X + 4f, 0.02f, 0.3f));
        for (int i = 0; i < 5; i++)
        {
            Part(t, "Bollard", PrimitiveType.Cylinder, Iron, new Vector3(-hx - 1f, 0.5f, -hz + 3f + i * 7f), new Vector3(0.35f, 0.3f, 0.35f));
            Part(t, "Bollard", PrimitiveType.Cylinder, Iron, new Vector3(-hx + 3f + i * 7f, 0.5f, hz + 1f), new Vector3(0.35f, 0.3f, 0.35f));
        }
        // Two moored boats, so that the basin reads as a harbour from the air.
        Boat(t, new Vector3(-8f, 0.2f, 9f), 0f);
        Boat(t, new Vector3(6f, 0.2f, -4f), 70f);
    }

    static void Boat(Transform parent, Vector3 at, float heading)
    {
        var boat = new GameObject("Boat", parent).transform;
        boat.localPosition = at;
        boat.localRotation = Mathx.Euler(0f, heading, 0f);
        Part(boat, "Hull", PrimitiveType.Cube, Hull, new Vector3(0f, 0.2f, 0f), new Vector3(2.4f, 0.7f, 6f));
        Part(boat, "Bow", PrimitiveType.Cube, Hull, new Vector3(0f, 0.2f, 3.1f), new Vector3(1.7f, 0.7f, 1.7f), Mathx.Euler(0f, 45f, 0f));
        Part(boat, "Cabin", PrimitiveType.Cube, Edge, new Vector3(0f, 0.9f, -0.8f), new Vector3(1.6f, 0.9f, 2f));
    }

    static void Restricted()
    {
        var root = GameObject.Create("Restricted Zone", RestrictedCentre);
        root.tag = LoseTags.GameLose;
        float h = SceneBuilders.GamePlayScene.CeilingHeight;
        root.AddComponent<CapsuleCollider>(c => { c.radius = RestrictedRadius; c.height = h + 2f * RestrictedRadius; c.center = new Vector3(0f, h / 2f, 0f); c.isTrigger = true; });
        var t = root.transform;
        Part(t, "Column", PrimitiveType.Cylinder, Danger, new Vector3(0f, h / 2f, 0f), new Vector3(RestrictedRadius * 2f, h / 2f, RestrictedRadius * 2f));
        for (int i = 0; i < 6; i++)
            Part(t, "Ring", PrimitiveType.Cylinder, DangerRing, new Vector3(0f, 0.05f + i * 12f, 0f), new Vector3(RestrictedRadius * 2f + 0.3f, 0.05f, RestrictedRadius * 2f + 0.3f));
        // Striped posts round its foot.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            var at = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * (RestrictedRadius + 1.5f);
            for (int s = 0; s < 4; s++)
                Part(t, "Post", PrimitiveType.Cube, s % 2 == 0 ? DangerRing : Stripe, at + new Vector3(0f, 0.25f + s * 0.5f, 0f), new Vector3(0.3f, 0.5f, 0.3f));
        }
    }

    static void Crates()
    {
        var root = GameObject.Create("Crates", CratesAt);
        for (int i = 0; i < 4; i++)
        {
            var crate = Part(root.transform, "Crate", PrimitiveType.Cube, Crate, new Vector3((i % 2) * 1.3f, 0.5f + (i / 2) * 1.02f, (i % 3) * 0.2f), Vector3.One, shadow: true);
            crate.AddComponent<BoxCollider>(b => b.size = Vector3.One);
            crate.AddComponent<Rigidbody>(b => b.mass = 40f);
            crate.AddComponent<FigitReset>();
        }
    }

    static GameObject Part(Transform parent, string name, PrimitiveType type, Material m, Vector3 at, Vector3 size, Quaternion? rotation = null, bool shadow = false)
    {
        var go = Primitives.Create(type, name, m, parent);
        go.transform.localPosition = at;
        go.transform.localScale = size;
        if (rotation is { } r) go.transform.localRotation = r;
        go.GetComponent<MeshRenderer>()!.castShadows = shadow;
        return go;
    }
}
