using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Rendering;

namespace RotorMech.Game.Content;

/// <summary>
/// The map's building pieces, made of the engine's primitives: buildings with window rows and
/// roof edges, roads with kerbs and lane marks, lamp posts, trees, rocks, ramps, fences, cranes
/// and signs. Solid pieces carry a box collider and the "Scene" tag, so that the robot bumps into
/// them, the cameras pull in before them and a helicopter that flies into them crashes.
/// </summary>
public static class MapKit
{
    public const string SceneryTag = "Scene";

    /// <summary>A box centred on <paramref name="centre"/>; a solid one stops bodies and rays.</summary>
    public static GameObject Box(Transform parent, string name, Material m, Vector3 centre, Vector3 size, bool solid = false, bool shadow = false, Quaternion? rotation = null)
    {
        var go = Primitives.Create(PrimitiveType.Cube, name, m, parent);
        go.transform.position = centre;
        if (rotation is { } r) go.transform.rotation = r;
        go.transform.localScale = size;
        Quiet(go, shadow);
        if (solid)
        {
            go.AddComponent<BoxCollider>(b => b.size = Vector3.One);
            go.tag = SceneryTag;
        }
        return go;
    }

    /// <summary>Map pieces cast the sun's shadow on the high setting and drop no blob on the low one.</summary>
    static void Quiet(GameObject go, bool shadow)
    {
        var r = go.GetComponent<MeshRenderer>()!;
        r.castShadows = shadow;
        r.blobShadow = false;
    }

    /// <summary>An invisible solid box, for pieces whose look is not a box (tanks, rocks).</summary>
    public static GameObject Solid(Transform parent, string name, Vector3 centre, Vector3 size, float yaw = 0f)
    {
        var go = new GameObject(name, parent) { tag = SceneryTag };
        go.transform.SetPositionAndRotation(centre, Mathx.Euler(0f, yaw, 0f));
        go.AddComponent<BoxCollider>(b => b.size = size);
        return go;
    }

    /// <summary>A primitive for looks only, placed in world space.</summary>
    public static GameObject Piece(Transform parent, PrimitiveType kind, Material m, Vector3 centre, Vector3 scale, Quaternion? rotation = null, bool shadow = false)
    {
        var go = Primitives.Create(kind, m.name, m, parent);
        go.transform.position = centre;
        if (rotation is { } r) go.transform.rotation = r;
        go.transform.localScale = scale;
        Quiet(go, shadow);
        return go;
    }

    /// <summary>A flat patch of ground of its own colour, drawn over the grass (no collider: the
    /// map's ground is one body).</summary>
    public static void Patch(Transform parent, string name, Material m, Vector3 centre, Vector2 size, float lift = 0.006f) =>
        Box(parent, name, m, centre with { Y = lift }, new Vector3(size.X, 0.01f, size.Y));

    /// <summary>
    /// A building standing on <paramref name="foot"/>: its solid body (named <paramref name="name"/>,
    /// so that it can be found), a band of windows round every floor, a roof edge and, on taller
    /// ones, a roof prop. One band per floor wraps all four faces, so a tower costs a few boxes.
    /// </summary>
    public static GameObject Building(Transform parent, string name, Vector3 foot, Vector3 size, Material wall, Material window, Material roof, int seed = 0)
    {
        var root = new GameObject(name + " Block", parent);
        // The body is one solid box (what bumps, blocks and is found by name); what is seen of it
        // is a stack of wall and window slabs that never overlap, so a facade shades once.
        var body = Solid(root.transform, name, foot + new Vector3(0f, size.Y / 2f, 0f), size);
        body.transform.localScale = size;
        body.GetComponent<BoxCollider>()!.size = Vector3.One;
        const float course = 1.1f, glass = 1.3f, between = 1.9f;
        float y = 0f;
        void Slab(Material m, float h, float inset, string part)
        {
            Box(root.transform, part, m, foot + new Vector3(0f, y + h / 2f, 0f), new Vector3(size.X - inset, h, size.Z - inset), shadow: true);
            y += h;
        }
        // A ground course, then a row of windows and a band of wall per floor, the top band to the roof.
        float first = MathF.Min(course, size.Y);
        Slab(wall, first, 0f, "Wall");
        while (y + glass + 0.8f <= size.Y)
        {
            Slab(window, glass, 0.12f, "Windows");
            Slab(wall, y + glass + between + 0.8f <= size.Y ? between : size.Y - y, 0f, "Wall");
        }
        if (size.Y - y > 0.01f) Slab(wall, size.Y - y, 0f, "Wall");
        Box(root.transform, "Roof Edge", roof, foot + new Vector3(0f, size.Y + 0.2f, 0f), new Vector3(size.X + 0.5f, 0.4f, size.Z + 0.5f));
        if (size.Y > 10f)
        {
            var top = foot + new Vector3(0f, size.Y, 0f);
            switch (seed % 3)
            {
                case 0:
                    Piece(root.transform, PrimitiveType.Cylinder, DistrictPalette.Steel, top + new Vector3(size.X * 0.25f, 3f, size.Z * 0.2f), new Vector3(0.2f, 3f, 0.2f));
                    Piece(root.transform, PrimitiveType.Sphere, DistrictPalette.RedLight, top + new Vector3(size.X * 0.25f, 6.1f, size.Z * 0.2f), new Vector3(0.4f, 0.4f, 0.4f));
                    break;
                case 1:
                    Piece(root.transform, PrimitiveType.Cylinder, DistrictPalette.Tank, top + new Vector3(-size.X * 0.2f, 1.2f, 0f), new Vector3(2.4f, 1.2f, 2.4f), shadow: true);
                    break;
                default:
                    Box(root.transform, "Roof Plant", roof, top + new Vector3(0f, 1f, -size.Z * 0.15f), new Vector3(size.X * 0.4f, 2f, size.Z * 0.3f), shadow: true);
                    break;
            }
        }
        return root;
    }

    /// <summary>A straight road from <paramref name="a"/> to <paramref name="b"/> (along x or z),
    /// with lane marks down the middle and a kerb on each side.</summary>
    public static void Road(Transform parent, string name, Vector3 a, Vector3 b, float width = 8f, bool marks = true)
    {
        var d = b - a;
        float length = d.Length();
        var dir = d / length;
        var mid = (a + b) / 2f;
        var rot = Mathx.LookRotation(dir);
        var root = new GameObject(name, parent);
        Box(root.transform, "Asphalt", DistrictPalette.Asphalt, mid with { Y = 0.012f }, new Vector3(width, 0.02f, length), rotation: rot);
        var side = Vector3.Transform(Vector3.UnitX, rot);
        foreach (float s in new[] { -1f, 1f })
            Box(root.transform, "Kerb", DistrictPalette.Kerb, mid + side * s * (width / 2f + 0.2f) + new Vector3(0f, 0.06f, 0f), new Vector3(0.4f, 0.12f, length), rotation: rot);
        if (!marks) return;
        for (float t = 4f; t < length - 2f; t += 9f)
            Box(root.transform, "Lane Mark", DistrictPalette.LaneMark, a + dir * t + new Vector3(0f, 0.026f, 0f), new Vector3(0.25f, 0.01f, 3.5f), rotation: rot);
    }

    /// <summary>A street lamp: a post, an arm and a warm lamp head.</summary>
    public static void Lamp(Transform parent, Vector3 foot, Vector3 toward)
    {
        var post = Box(parent, "Lamp Post", DistrictPalette.Steel, foot + new Vector3(0f, 2.6f, 0f), new Vector3(0.22f, 5.2f, 0.22f), solid: true);
        _ = post;
        var arm = Vector3.Normalize(toward with { Y = 0f });
        Box(parent, "Lamp Arm", DistrictPalette.Steel, foot + new Vector3(0f, 5.1f, 0f) + arm * 0.7f, new Vector3(0.12f, 0.12f, 1.4f), rotation: Mathx.LookRotation(arm));
        Box(parent, "Lamp Head", DistrictPalette.LampGlow, foot + new Vector3(0f, 4.95f, 0f) + arm * 1.3f, new Vector3(0.5f, 0.15f, 0.5f));
    }

    /// <summary>A round tree: a trunk that stops the robot, a crown of one or two balls.</summary>
    public static void Tree(Transform parent, Vector3 foot, float scale, int kind)
    {
        Box(parent, "Tree Trunk", DistrictPalette.Bark, foot + new Vector3(0f, 1.2f * scale, 0f), new Vector3(0.45f, 2.4f, 0.45f) * scale, solid: true, shadow: true);
        var leaf = kind % 2 == 0 ? DistrictPalette.Leaf : DistrictPalette.LeafDark;
        if (kind % 3 == 2)
            Piece(parent, PrimitiveType.Cone, leaf, foot + new Vector3(0f, 4.2f * scale, 0f), new Vector3(3f, 4.4f, 3f) * scale, shadow: true);
        else
        {
            Piece(parent, PrimitiveType.Sphere, leaf, foot + new Vector3(0f, 3.6f * scale, 0f), new Vector3(3.4f, 3f, 3.4f) * scale, shadow: true);
            Piece(parent, PrimitiveType.Sphere, leaf, foot + new Vector3(0.6f, 4.7f * scale, 0.3f), new Vector3(2.2f, 2f, 2.2f) * scale, shadow: true);
        }
    }

    /// <summary>A grey boulder, tipped a little, solid.</summary>
    public static void Rock(Transform parent, Vector3 foot, Vector3 size, float yaw)
    {
        var rot = Mathx.Euler(8f, yaw, 6f);
        Piece(parent, PrimitiveType.Sphere, DistrictPalette.Rock, foot + new Vector3(0f, size.Y * 0.35f, 0f), size, rot, shadow: true);
        Solid(parent, "Rock", foot + new Vector3(0f, size.Y * 0.3f, 0f), size * 0.7f, yaw);
    }

    /// <summary>A gentle hump across the fields: a slope up along <paramref name="yaw"/> to
    /// <paramref name="height"/>, a flat top, and a slope down, each a solid slab the robot walks on.
    /// Turf on top, a bank of <paramref name="bank"/> at the sides: in shade a grass-coloured side
    /// read almost black against the sunlit meadow.</summary>
    public static void Ramp(Transform parent, Vector3 foot, float yaw, float length, float width, float height, Material turf, Material bank)
    {
        var dir = Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0f, yaw, 0f));
        Slope(parent, foot, yaw, length, width, height, turf, bank, up: true);
        var crest = foot + dir * (length + 4f);
        Banked(parent, "Ramp Top", crest + new Vector3(0f, height / 2f, 0f), new Vector3(width, height, 8f), Mathx.Euler(0f, yaw, 0f), turf, bank);
        Slope(parent, crest + dir * 4f, yaw, length, width, height, turf, bank, up: false);
    }

    static void Slope(Transform parent, Vector3 from, float yaw, float length, float width, float height, Material turf, Material bank, bool up)
    {
        const float thick = 1f;
        float slope = MathF.Atan2(height, length) * Mathx.Rad2Deg;
        var dir = Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0f, yaw, 0f));
        var rot = Mathx.Euler(up ? -slope : slope, yaw, 0f);
        // The slab's top face runs from one end to the other; its middle sits half a thickness under it.
        var down = Vector3.Transform(-Vector3.UnitY, rot);
        var centre = from + dir * (length / 2f) + new Vector3(0f, height / 2f, 0f) + down * (thick / 2f);
        Banked(parent, "Ramp", centre, new Vector3(width, thick, MathF.Sqrt(length * length + height * height) + 0.6f), rot, turf, bank);
    }

    /// <summary>One solid slab of a ramp: a thin skin of <paramref name="turf"/> over a body of
    /// <paramref name="bank"/>, the skin's top flush with the collider's.</summary>
    static void Banked(Transform parent, string name, Vector3 centre, Vector3 size, Quaternion rot, Material turf, Material bank)
    {
        const float skin = 0.12f;
        var go = new GameObject(name, parent) { tag = SceneryTag };
        go.transform.SetPositionAndRotation(centre, rot);
        go.AddComponent<BoxCollider>(b => b.size = size);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        Piece(go.transform, PrimitiveType.Cube, bank, centre - up * (skin / 2f), new Vector3(size.X, size.Y - skin, size.Z), rot, shadow: true);
        Piece(go.transform, PrimitiveType.Cube, turf, centre + up * ((size.Y - skin) / 2f), new Vector3(size.X, skin, size.Z), rot, shadow: true);
    }

    /// <summary>A chain-link fence from <paramref name="a"/> to <paramref name="b"/>: posts, two rails,
    /// a see-through mesh and one solid body.</summary>
    public static void Fence(Transform parent, Vector3 a, Vector3 b, float height = 2.4f)
    {
        var d = b - a;
        float length = d.Length();
        if (length < 0.5f) return;
        var dir = d / length;
        var rot = Mathx.LookRotation(dir);
        var mid = (a + b) / 2f;
        var body = Box(parent, "Fence", DistrictPalette.FenceMesh, mid + new Vector3(0f, height / 2f, 0f), new Vector3(0.06f, height, length), solid: true, rotation: rot);
        _ = body;
        Box(parent, "Fence Rail", DistrictPalette.Steel, mid + new Vector3(0f, height, 0f), new Vector3(0.1f, 0.1f, length), rotation: rot);
        Box(parent, "Fence Rail", DistrictPalette.Hazard, mid + new Vector3(0f, 0.2f, 0f), new Vector3(0.12f, 0.25f, length), rotation: rot);
        for (float t = 0f; t <= length + 0.01f; t += 4f)
            Box(parent, "Fence Post", DistrictPalette.Steel, a + dir * t + new Vector3(0f, height / 2f + 0.1f, 0f), new Vector3(0.14f, height + 0.2f, 0.14f));
    }

    /// <summary>A harbour crane: a lattice tower on legs, a long jib over the water, a counterweight
    /// and a hook; rusty, with a red light on top.</summary>
    public static void Crane(Transform parent, Vector3 foot, float yaw, float height = 24f)
    {
        var root = new GameObject("Crane", parent);
        var rot = Mathx.Euler(0f, yaw, 0f);
        Vector3 At(float x, float y, float z) => foot + Vector3.Transform(new Vector3(x, y, z), rot);
        foreach (var (x, z) in new[] { (-2f, -2f), (2f, -2f), (-2f, 2f), (2f, 2f) })
            Box(root.transform, "Crane Leg", DistrictPalette.Rust, At(x, 3f, z), new Vector3(0.6f, 6f, 0.6f), solid: true, shadow: true, rotation: rot);
        Box(root.transform, "Crane Tower", DistrictPalette.Rust, At(0f, 6f + (height - 6f) / 2f, 0f), new Vector3(1.6f, height - 6f, 1.6f), solid: true, shadow: true, rotation: rot);
        Box(root.transform, "Crane Cab", DistrictPalette.Cab, At(0f, height - 1f, 1.6f), new Vector3(2.2f, 2f, 2.2f), solid: true, rotation: rot);
        Box(root.transform, "Crane Jib", DistrictPalette.Rust, At(0f, height + 0.8f, 9f), new Vector3(1f, 1f, 26f), solid: true, shadow: true, rotation: rot);
        Box(root.transform, "Counterweight", DistrictPalette.Concrete, At(0f, height + 0.3f, -5f), new Vector3(2.4f, 1.8f, 2.4f), solid: true, rotation: rot);
        Box(root.transform, "Crane Cable", DistrictPalette.Steel, At(0f, height - 4f, 19f), new Vector3(0.08f, 9f, 0.08f), rotation: rot);
        Box(root.transform, "Crane Hook", DistrictPalette.Hazard, At(0f, height - 9f, 19f), new Vector3(0.7f, 0.7f, 0.7f), rotation: rot);
        Piece(root.transform, PrimitiveType.Sphere, DistrictPalette.RedLight, At(0f, height + 1.6f, 21f), new Vector3(0.5f, 0.5f, 0.5f));
    }

    /// <summary>A shipping container, 2.4 × 2.6 × 6 m, solid.</summary>
    public static void Container(Transform parent, Vector3 foot, float yaw, Material m)
    {
        var rot = Mathx.Euler(0f, yaw, 0f);
        Box(parent, "Container", m, foot + new Vector3(0f, 1.3f, 0f), new Vector3(2.4f, 2.6f, 6f), solid: true, shadow: true, rotation: rot);
        // Ribs along the sides so it reads as a container rather than a box.
        Box(parent, "Container Ribs", DistrictPalette.Shade(m), foot + new Vector3(0f, 1.3f, 0f), new Vector3(2.5f, 2.2f, 5.2f), rotation: rot);
    }

    /// <summary>A direction sign: a post with a coloured board, an arrow on it pointing along
    /// <paramref name="toward"/>, and a stripe of the district's colour.</summary>
    public static void Sign(Transform parent, Vector3 foot, Vector3 toward, Material board)
    {
        var dir = Vector3.Normalize(toward with { Y = 0f });
        var face = Mathx.LookRotation(new Vector3(-dir.Z, 0f, dir.X));
        var side = dir;
        Box(parent, "Sign Post", DistrictPalette.Steel, foot + new Vector3(0f, 1.5f, 0f), new Vector3(0.15f, 3f, 0.15f), solid: true);
        Box(parent, "Sign Board", board, foot + new Vector3(0f, 3.1f, 0f), new Vector3(2.6f, 1f, 0.1f), rotation: face, shadow: true);
        // An arrow on both faces: a bar and a head.
        foreach (float s in new[] { -1f, 1f })
        {
            var n = Vector3.Transform(Vector3.UnitZ, face) * s * 0.07f;
            Box(parent, "Sign Arrow", DistrictPalette.SignWhite, foot + new Vector3(0f, 3.1f, 0f) + n - side * 0.25f, new Vector3(1.2f, 0.18f, 0.02f), rotation: face);
            Box(parent, "Sign Arrow", DistrictPalette.SignWhite, foot + new Vector3(0f, 3.1f, 0f) + n + side * 0.45f, new Vector3(0.45f, 0.45f, 0.02f), rotation: face * Mathx.Euler(0f, 0f, 45f));
        }
    }
}
