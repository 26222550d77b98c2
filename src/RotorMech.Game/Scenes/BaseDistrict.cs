using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Rendering;
using RotorMech.Game.Content;

namespace RotorMech.Game.SceneBuilders;

/// <summary>
/// The military base east of the start, in olive, sand and hazard stripes: a fence with a west
/// gate (the road from the start) and a north gate, two hangars with arched roofs (the north one
/// open, with a hall a robot walks into), a control
/// tower, barracks, fuel tanks and watchtowers. The helipad (<see cref="HelipadScene"/>), the
/// combat arena and the heavy yard (<see cref="CombatArenaScene"/>) stand inside it.
/// </summary>
public static class BaseDistrict
{
    public static readonly Vector3 ControlTower = new(104f, 0f, 34f);
    /// <summary>The foot of the hangar with its door open, the north one.</summary>
    public static readonly Vector3 NorthHangar = new(134f, 0f, -8f);
    /// <summary>How far the open hangar's door reaches either side of its middle, and how high.</summary>
    public const float HangarDoorHalf = 3.5f, HangarDoorHeight = 5f;

    public static void Build(Transform parent)
    {
        var root = new GameObject("Base", parent).transform;
        var d = WorldMap.Base;
        MapKit.Patch(root, "Base Ground", DistrictPalette.Sand, d.Centre, d.Max - d.Min);
        MapKit.Patch(root, "Apron", DistrictPalette.Concrete, new Vector3(126f, 0f, 22f), new Vector2(24f, 24f), lift: 0.009f);

        // The fence: west side with the gate on the base road, north side with a gate onto the north road, south side.
        float w = d.Min.X, n = d.Max.Y, s = d.Min.Y, e = d.Max.X;
        MapKit.Fence(root, new Vector3(w, 0f, s), new Vector3(w, 0f, -9f));
        MapKit.Fence(root, new Vector3(w, 0f, 1f), new Vector3(w, 0f, n));
        MapKit.Fence(root, new Vector3(w, 0f, n), new Vector3(98f, 0f, n));
        MapKit.Fence(root, new Vector3(112f, 0f, n), new Vector3(e, 0f, n));
        MapKit.Fence(root, new Vector3(w, 0f, s), new Vector3(e, 0f, s));
        foreach (var z in new[] { -9f, 1f }) GatePost(root, new Vector3(w, 0f, z));
        foreach (var x in new[] { 98f, 112f }) GatePost(root, new Vector3(x, 0f, n));

        OpenHangar(root, NorthHangar);
        Hangar(root, new Vector3(134f, 0f, -33f));
        // The control tower: a shaft, a glass cab and a red light, the base's landmark.
        MapKit.Box(root, "Control Tower", DistrictPalette.Olive, ControlTower + new Vector3(0f, 7f, 0f), new Vector3(4f, 14f, 4f), solid: true, shadow: true);
        MapKit.Box(root, "Tower Cab", DistrictPalette.Window, ControlTower + new Vector3(0f, 15.5f, 0f), new Vector3(6f, 3f, 6f), solid: true, shadow: true);
        MapKit.Box(root, "Tower Roof", DistrictPalette.OliveDark, ControlTower + new Vector3(0f, 17.2f, 0f), new Vector3(6.6f, 0.4f, 6.6f));
        MapKit.Piece(root, PrimitiveType.Sphere, DistrictPalette.RedLight, ControlTower + new Vector3(0f, 18f, 0f), new Vector3(0.7f, 0.7f, 0.7f));
        MapKit.Building(root, "Barracks", new Vector3(118f, 0f, -42f), new Vector3(10f, 4.5f, 6f), DistrictPalette.Olive, DistrictPalette.WindowWarm, DistrictPalette.OliveDark);
        for (int i = 0; i < 2; i++)
        {
            var at = new Vector3(140f, 0f, 33f + i * 6f);
            MapKit.Piece(root, PrimitiveType.Cylinder, DistrictPalette.SignWhite, at + new Vector3(0f, 2f, 0f), new Vector3(4f, 2f, 4f), shadow: true);
            MapKit.Solid(root, "Fuel Tank", at + new Vector3(0f, 2f, 0f), new Vector3(3.4f, 4f, 3.4f));
        }
        foreach (var at in new[] { new Vector3(w + 3f, 0f, s + 3f), new Vector3(w + 3f, 0f, n - 3f), new Vector3(e - 3f, 0f, s + 3f) })
            Watchtower(root, at);
        // Sandbags either side of the west gate.
        foreach (var z in new[] { -12f, 4f })
            MapKit.Box(root, "Sandbags", DistrictPalette.Sand, new Vector3(w + 2f, 0.5f, z), new Vector3(1.2f, 1f, 3f), solid: true, shadow: true);
    }

    /// <summary>A hangar: walls, an arched roof, a dark door with a hazard-striped lintel.</summary>
    static void Hangar(Transform parent, Vector3 foot)
    {
        var size = new Vector3(16f, 6f, 20f);
        MapKit.Box(parent, "Hangar", DistrictPalette.Olive, foot + new Vector3(0f, size.Y / 2f, 0f), size, solid: true, shadow: true);
        // A cylinder on its side along the hangar's length: only its upper half shows above the walls.
        MapKit.Piece(parent, PrimitiveType.Cylinder, DistrictPalette.OliveDark, foot + new Vector3(0f, size.Y, 0f), new Vector3(size.X, size.Z / 2f, 8f), Mathx.Euler(90f, 0f, 0f), shadow: true);
        MapKit.Box(parent, "Hangar Roof", DistrictPalette.OliveDark, foot + new Vector3(0f, size.Y + 2f, 0f), new Vector3(size.X * 0.7f, 4f, size.Z), solid: true);
        MapKit.Box(parent, "Hangar Door", DistrictPalette.HazardBlack, foot + new Vector3(-size.X / 2f - 0.05f, 2.6f, 0f), new Vector3(0.1f, 5.2f, size.Z * 0.7f));
        for (int i = 0; i < 7; i++)
            MapKit.Box(parent, "Hazard Stripe", i % 2 == 0 ? DistrictPalette.Hazard : DistrictPalette.HazardBlack,
                foot + new Vector3(-size.X / 2f - 0.08f, 5.5f, -size.Z * 0.35f + (i + 0.5f) * size.Z * 0.1f), new Vector3(0.1f, 0.6f, size.Z * 0.1f));
    }

    /// <summary>A hangar with its door open: walls, a roof on them and an empty hall a robot walks
    /// into. A blast wall stands a few metres inside the door, so that nothing outside sees or
    /// shoots into the back of the hall.</summary>
    static void OpenHangar(Transform parent, Vector3 foot)
    {
        var size = new Vector3(16f, 6f, 20f);
        const float wall = 0.5f;
        float hx = size.X / 2f, hz = size.Z / 2f, h = size.Y;
        var root = new GameObject("Open Hangar", parent).transform;
        void Wall(Vector3 centre, Vector3 extent) => MapKit.Box(root, "Hangar Wall", DistrictPalette.Olive, foot + centre, extent, solid: true, shadow: true);
        Wall(new Vector3(hx - wall / 2f, h / 2f, 0f), new Vector3(wall, h, size.Z));
        Wall(new Vector3(0f, h / 2f, hz - wall / 2f), new Vector3(size.X, h, wall));
        Wall(new Vector3(0f, h / 2f, -hz + wall / 2f), new Vector3(size.X, h, wall));
        float side = hz - HangarDoorHalf;
        foreach (var s in new[] { -1f, 1f })
            Wall(new Vector3(-hx + wall / 2f, h / 2f, s * (HangarDoorHalf + side / 2f)), new Vector3(wall, h, side));
        Wall(new Vector3(-hx + wall / 2f, (h + HangarDoorHeight) / 2f, 0f), new Vector3(wall, h - HangarDoorHeight, 2f * HangarDoorHalf));
        MapKit.Box(root, "Hangar Ceiling", DistrictPalette.OliveDark, foot + new Vector3(0f, h + 0.2f, 0f), new Vector3(size.X, 0.4f, size.Z), solid: true);
        MapKit.Piece(root, PrimitiveType.Cylinder, DistrictPalette.OliveDark, foot + new Vector3(0f, h, 0f), new Vector3(size.X, size.Z / 2f, 8f), Mathx.Euler(90f, 0f, 0f), shadow: true);
        MapKit.Box(root, "Hangar Roof", DistrictPalette.OliveDark, foot + new Vector3(0f, h + 2f, 0f), new Vector3(size.X * 0.7f, 4f, size.Z), solid: true);
        // A dark floor inside, so the open door reads as a way in from across the base.
        MapKit.Box(root, "Hangar Floor", DistrictPalette.HazardBlack, foot + new Vector3(0f, 0.015f, 0f), new Vector3(size.X - 2f * wall, 0.02f, size.Z - 2f * wall));
        for (int i = 0; i < 7; i++)
            MapKit.Box(root, "Hazard Stripe", i % 2 == 0 ? DistrictPalette.Hazard : DistrictPalette.HazardBlack,
                foot + new Vector3(-hx - 0.03f, HangarDoorHeight + 0.4f, -HangarDoorHalf + (i + 0.5f) * (2f * HangarDoorHalf / 7f)), new Vector3(0.1f, 0.6f, 2f * HangarDoorHalf / 7f));
        MapKit.Box(root, "Blast Wall", DistrictPalette.Hazard, foot + new Vector3(-hx + 3.5f, 2.25f, 0f), new Vector3(0.6f, 4.5f, 2f * HangarDoorHalf + 2f), solid: true, shadow: true);
        foreach (var at in new[] { new Vector3(5.5f, 0.8f, -6f), new Vector3(2f, 0.8f, -8f) })
            MapKit.Box(root, "Crate", DistrictPalette.Path, foot + at, new Vector3(1.6f, 1.6f, 1.6f), solid: true, shadow: true);
    }

    static void GatePost(Transform parent, Vector3 foot)
    {
        MapKit.Box(parent, "Gate Post", DistrictPalette.Hazard, foot + new Vector3(0f, 1.6f, 0f), new Vector3(0.6f, 3.2f, 0.6f), solid: true, shadow: true);
        MapKit.Box(parent, "Gate Band", DistrictPalette.HazardBlack, foot + new Vector3(0f, 2.2f, 0f), new Vector3(0.62f, 0.4f, 0.62f));
    }

    static void Watchtower(Transform parent, Vector3 foot)
    {
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            MapKit.Box(parent, "Watchtower Leg", DistrictPalette.OliveDark, foot + new Vector3(x, 3f, z), new Vector3(0.25f, 6f, 0.25f), solid: true);
        MapKit.Box(parent, "Watchtower", DistrictPalette.Olive, foot + new Vector3(0f, 7f, 0f), new Vector3(3f, 2f, 3f), solid: true, shadow: true);
        MapKit.Box(parent, "Watchtower Roof", DistrictPalette.OliveDark, foot + new Vector3(0f, 8.3f, 0f), new Vector3(3.6f, 0.3f, 3.6f));
    }
}
