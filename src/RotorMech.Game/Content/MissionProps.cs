using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Rendering;

namespace RotorMech.Game.Content;

/// <summary>
/// The looks of the mission props and of the test ground, built from the engine's primitives:
/// low-poly, sharing a few materials so that they draw in batches.
/// </summary>
public static class MissionProps
{
    static readonly Material Grass = new(MissionPalette.Ground, "Grass");
    static readonly Material Asphalt = new(MissionPalette.Road, "Asphalt");
    static readonly Material Concrete = new(MissionPalette.Concrete, "Concrete");
    static readonly Material ContainerRed = new(MissionPalette.Container, "Container");
    static readonly Material ContainerBlue = new(MissionPalette.ContainerAlt, "Container blue");
    static readonly Material Wreck = new(MissionPalette.Wreck, "Wreck");
    static readonly Material Paint = new(Color.white, "Road paint") { unlit = true };
    static readonly Material MarkerSolid = new(Dim(MissionPalette.Marker, 0.6f), "Marker") { emissionColor = Dim(MissionPalette.Marker, 0.6f) };
    static readonly Material MarkerGlow = new(MissionPalette.Marker with { a = 0.28f }, "Marker glow") { renderMode = RenderMode.Transparent, doubleSided = true, unlit = true };
    static readonly Material BeaconSolid = new(Dim(MissionPalette.Beacon, 0.5f), "Beacon") { emissionColor = Dim(MissionPalette.Beacon, 0.7f) };
    static readonly Material BeaconGlow = new(MissionPalette.Beacon with { a = 0.3f }, "Beacon glow") { renderMode = RenderMode.Transparent, doubleSided = true, unlit = true };
    static readonly Material StandInBody = new(MissionPalette.StandIn, "Stand-in");
    static readonly Material Visor = new(new Color(0.1f, 0.15f, 0.2f), "Visor") { emissionColor = new Color(0.1f, 0.4f, 0.6f) };

    /// <summary>The colour darkened (or brightened) by <paramref name="k"/>, fully opaque.</summary>
    static Color Dim(Color c, float k) => new(c.r * k, c.g * k, c.b * k, 1f);

    /// <summary>A part: a primitive under <paramref name="parent"/>, placed in its frame, casting no
    /// shadow unless asked.</summary>
    static GameObject Part(Transform parent, PrimitiveType kind, Material material, Vector3 position, Vector3 scale, string? name = null, bool shadow = false, Quaternion? rotation = null, bool solid = false)
    {
        var go = Primitives.Create(kind, name ?? kind.ToString(), material, parent);
        // Solid parts stop the robot and the camera's view, like the scenery they are.
        if (solid) go.AddComponent<BoxCollider>(b => b.size = Vector3.One);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        if (rotation is { } r) go.transform.localRotation = r;
        go.GetComponent<MeshRenderer>()!.castShadows = shadow;
        return go;
    }

    /// <summary>A disc <paramref name="diameter"/> across and <paramref name="height"/> tall standing on the parent's origin.</summary>
    static GameObject Disc(Transform parent, Material m, float diameter, float height, float y = 0f, string? name = null) =>
        Part(parent, PrimitiveType.Cylinder, m, new Vector3(0f, y + height / 2f, 0f), new Vector3(diameter, height / 2f, diameter), name);

    /// <summary>Grass, two crossing roads, and a few blocks at the edges to give the ground a scale.</summary>
    public static void Ground(Transform parent, float size)
    {
        Part(parent, PrimitiveType.Plane, Grass, Vector3.Zero, new Vector3(size / 10f, 1f, size / 10f), "Grass");
        Part(parent, PrimitiveType.Cube, Asphalt, new Vector3(0f, 0.01f, 20f), new Vector3(8f, 0.02f, size), "Road north");
        Part(parent, PrimitiveType.Cube, Asphalt, new Vector3(0f, 0.01f, 48f), new Vector3(size, 0.02f, 8f), "Road east");
        for (float z = -size / 2f + 4f; z < size / 2f; z += 8f)
            Part(parent, PrimitiveType.Cube, Paint, new Vector3(0f, 0.025f, z), new Vector3(0.3f, 0.01f, 3f), "Lane mark");
        var rng = new Random(11);
        float edge = size / 2f - 12f;
        for (int i = 0; i < 18; i++)
        {
            float along = -edge + i * (2f * edge / 17f);
            float h = 4f + (float)rng.NextDouble() * 12f;
            var side = (i % 3) switch { 0 => new Vector3(along, 0f, edge + 6f), 1 => new Vector3(edge + 6f, 0f, along), _ => new Vector3(-edge - 6f, 0f, along) };
            Part(parent, PrimitiveType.Cube, i % 2 == 0 ? Concrete : ContainerBlue, side + new Vector3(0f, h / 2f, 0f), new Vector3(8f, h, 8f), "Block", shadow: true, solid: true);
        }
    }

    /// <summary>A mission marker: a glowing yellow column over a base disc, with a crown on top.</summary>
    public static void Marker(Transform marker)
    {
        Disc(marker, MarkerSolid, 3f, 0.12f, name: "Base");
        Disc(marker, MarkerGlow, 2.2f, 3.2f, name: "Column");
        Part(marker, PrimitiveType.Cone, MarkerSolid, new Vector3(0f, 3.9f, 0f), new Vector3(0.9f, 0.9f, 0.9f), "Crown", rotation: Mathx.Euler(180f, 0f, 0f));
    }

    /// <summary>A finish point: a tall blue light column, seen from across the map.</summary>
    public static void Beacon(Transform finish)
    {
        Disc(finish, BeaconSolid, 3.4f, 0.15f, name: "Base");
        Disc(finish, BeaconGlow, 2.2f, 14f, name: "Column");
    }

    /// <summary>A gate in the air: a glowing ring of blocks round the point to fly through, and a faint
    /// column down to the ground under it, so that it is found from afar.</summary>
    public static void AirGate(Transform gate, float radius)
    {
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12f;
            Part(gate, PrimitiveType.Cube, BeaconSolid, new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0f), new Vector3(0.8f, 0.8f, 0.8f), "Gate", rotation: Mathx.Euler(0f, 0f, a * Mathx.Rad2Deg));
        }
        float h = gate.position.Y;
        Part(gate, PrimitiveType.Cylinder, BeaconGlow, new Vector3(0f, -h / 2f - radius / 2f, 0f), new Vector3(0.8f, (h - radius) / 2f, 0.8f), "Column");
    }

    /// <summary>A robot pad: a flat coloured plate; model pads carry a small figure of the robot.</summary>
    public static void Pad(Transform pad, Color color, bool model)
    {
        var plate = new Material(color, "Pad") { emissionColor = Dim(color, 0.25f) };
        Disc(pad, Concrete, 3.6f, 0.08f, name: "Rim");
        Disc(pad, plate, 3f, 0.14f, name: "Plate");
        if (model) Part(pad, PrimitiveType.Capsule, plate, new Vector3(0f, 0.64f, 0f), new Vector3(0.5f, 0.5f, 0.5f), "Figure", shadow: true);
    }

    /// <summary>Stacks of shipping containers around <paramref name="centre"/>.</summary>
    public static void ContainerYard(Transform parent, Vector3 centre)
    {
        var yard = GameObject.Create("Container yard", centre, parent).transform;
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 4; col++)
            {
                if (row == 1 && col == 2) continue; // the gap where the drone came down
                int stack = (row + col) % 3 == 0 ? 2 : 1;
                for (int s = 0; s < stack; s++)
                    Part(yard, PrimitiveType.Cube, (row + col + s) % 2 == 0 ? ContainerRed : ContainerBlue,
                        new Vector3(col * 7f - 14f, 1.3f + s * 2.6f, row * 9f - 9f), new Vector3(2.4f, 2.6f, 6f), "Container", shadow: true, solid: true);
            }
    }

    /// <summary>A landing pad of concrete with its letter painted on.</summary>
    public static void Helipad(Transform parent, Vector3 at)
    {
        var pad = GameObject.Create("Helipad", at, parent).transform;
        Disc(pad, Concrete, 10f, 0.1f, name: "Deck");
        Part(pad, PrimitiveType.Cube, Paint, new Vector3(-1.2f, 0.12f, 0f), new Vector3(0.5f, 0.02f, 4f), "H");
        Part(pad, PrimitiveType.Cube, Paint, new Vector3(1.2f, 0.12f, 0f), new Vector3(0.5f, 0.02f, 4f), "H");
        Part(pad, PrimitiveType.Cube, Paint, new Vector3(0f, 0.12f, 0f), new Vector3(2.4f, 0.02f, 0.5f), "H");
    }

    /// <summary>A crashed scout drone: a dented body, a snapped arm, a rotor in the dirt.</summary>
    public static void DroneWreck(Transform spot)
    {
        Part(spot, PrimitiveType.Sphere, Wreck, new Vector3(0f, 0.35f, 0f), new Vector3(1.4f, 0.7f, 1.1f), "Body", shadow: true);
        Part(spot, PrimitiveType.Cube, Wreck, new Vector3(0.9f, 0.2f, 0.3f), new Vector3(1.6f, 0.15f, 0.2f), "Arm", rotation: Mathx.Euler(0f, 30f, 12f));
        Part(spot, PrimitiveType.Cylinder, Wreck, new Vector3(-1.3f, 0.05f, -0.6f), new Vector3(1.2f, 0.02f, 1.2f), "Rotor");
    }

    /// <summary>The stand-in player: a capsule with a visor that shows where it faces.</summary>
    public static void StandIn(Transform player)
    {
        Part(player, PrimitiveType.Capsule, StandInBody, new Vector3(0f, 0.9f, 0f), new Vector3(0.9f, 0.9f, 0.9f), "Body", shadow: true);
        Part(player, PrimitiveType.Cube, Visor, new Vector3(0f, 1.45f, 0.36f), new Vector3(0.6f, 0.2f, 0.2f), "Visor");
    }
}
