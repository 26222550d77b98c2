using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Rendering;

namespace RotorMech.Game.Content;

/// <summary>
/// The gameplay ground's buildings: a wall beside the start, blocks between the roads, lamp posts
/// and a low boundary wall. Each has a box collider, so the robot bumps into it and the cameras
/// pull in rather than look through it. The layout keeps clear of the mission markers, pads,
/// beacons, search spots and roads.
/// </summary>
public static class CityBlocks
{
    /// <summary>The wall beside the start: along z at this x.</summary>
    public const float StartWallX = -6f;

    public static GameObject Build(float groundSize)
    {
        var root = new GameObject("City");
        var concrete = new Material(new Color(0.7f, 0.69f, 0.66f), "Concrete");
        var brick = new Material(new Color(0.6f, 0.42f, 0.36f), "Brick");
        var glass = new Material(new Color(0.42f, 0.55f, 0.64f), "Glass Tower");
        var steel = new Material(new Color(0.5f, 0.52f, 0.55f), "Steel");

        // A wall beside the start, to walk along.
        Block(root.transform, "Start Wall", new Vector3(StartWallX, 0f, 0f), new Vector3(0.5f, 4f, 12f), concrete);

        Block(root.transform, "Office", new Vector3(30f, 0f, 20f), new Vector3(10f, 12f, 10f), glass);
        Block(root.transform, "Warehouse", new Vector3(-35f, 0f, 15f), new Vector3(12f, 9f, 14f), brick);
        Block(root.transform, "Tower", new Vector3(35f, 0f, 62f), new Vector3(12f, 22f, 12f), glass);
        Block(root.transform, "Depot", new Vector3(-35f, 0f, 72f), new Vector3(10f, 16f, 10f), concrete);
        Block(root.transform, "Garage", new Vector3(-40f, 0f, -25f), new Vector3(14f, 8f, 10f), brick);
        Block(root.transform, "Shed", new Vector3(15f, 0f, -50f), new Vector3(10f, 7f, 10f), concrete);

        // A low wall round the ground's edge, so nobody walks off it.
        float half = groundSize / 2f - 0.5f;
        Block(root.transform, "Boundary North", new Vector3(0f, 0f, half), new Vector3(groundSize, 1.2f, 1f), concrete);
        Block(root.transform, "Boundary South", new Vector3(0f, 0f, -half), new Vector3(groundSize, 1.2f, 1f), concrete);
        Block(root.transform, "Boundary East", new Vector3(half, 0f, 0f), new Vector3(1f, 1.2f, groundSize), concrete);
        Block(root.transform, "Boundary West", new Vector3(-half, 0f, 0f), new Vector3(1f, 1.2f, groundSize), concrete);

        // Lamp posts along the north road, clear of its crossing and of the beacons.
        foreach (float z in new[] { 26f, 34f, 62f, 70f, 90f, 98f })
            foreach (float x in new[] { -6.5f, 6.5f })
                Block(root.transform, "Lamp Post", new Vector3(x, 0f, z), new Vector3(0.25f, 5f, 0.25f), steel);
        return root;
    }

    /// <summary>A box standing on the ground at <paramref name="foot"/>, drawn and solid.</summary>
    static GameObject Block(Transform parent, string name, Vector3 foot, Vector3 size, Material material)
    {
        var go = Primitives.Create(PrimitiveType.Cube, name, material, parent);
        go.transform.position = foot + new Vector3(0f, size.Y / 2f, 0f);
        go.transform.localScale = size;
        go.AddComponent<BoxCollider>(b => b.size = Vector3.One);
        // Scenery a helicopter crashes into.
        go.tag = "Scene";
        return go;
    }
}
