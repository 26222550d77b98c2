using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Rendering;
using RotorMech.Game.Content;

namespace RotorMech.Game.SceneBuilders;

/// <summary>
/// The city north of the start: two rows of buildings of several heights in brick, warm concrete,
/// sandstone and blue glass, with window rows and roof edges, either side of the street the brute
/// walks; lamp posts and parked cars along the avenue; a skyscraper that is seen from the whole map.
/// The skyscraper, the tallest building, is the one the transport helicopter's scripted flight circles.
/// </summary>
public static class CityDistrict
{
    sealed record Plot(string Name, float X, float Z, float W, float H, float D, int Look);

    /// <summary>South of the brute's street, then north of it; clear of the avenue, the loop and
    /// the mission beacons in the streets.</summary>
    static readonly Plot[] Plots =
    [
        new("Brick Flats", -60f, 68f, 14f, 16f, 18f, 0),
        new("Offices", -42f, 66f, 12f, 12f, 14f, 1),
        new("Glass House", -24f, 70f, 12f, 20f, 12f, 2),
        new("Corner Shop", -12.5f, 72f, 6f, 7f, 6f, 3),
        new("Print Works", 14f, 66f, 10f, 14f, 10f, 0),
        new("Tower", 35f, 62f, 12f, 22f, 12f, 2),
        new("Hotel", 55f, 66f, 10f, 12f, 12f, 3),
        new("Skyscraper", -58f, 124f, 16f, 56f, 16f, 2),
        new("City Hall", -36f, 120f, 12f, 30f, 12f, 1),
        new("North Glass", -16f, 128f, 14f, 24f, 14f, 2),
        new("Red Court", 16f, 122f, 12f, 18f, 14f, 0),
        new("Old Exchange", 36f, 128f, 16f, 22f, 14f, 3),
        new("Warehouse Row", 58f, 122f, 12f, 14f, 12f, 0),
        new("Terrace", -60f, 141f, 14f, 9f, 8f, 0),
        new("Studio", 16f, 141f, 12f, 10f, 8f, 3),
    ];

    public static void Build(Transform parent)
    {
        var root = new GameObject("City", parent).transform;
        var d = WorldMap.City;
        MapKit.Patch(root, "City Paving", DistrictPalette.CityPaving, d.Centre, d.Max - d.Min);
        for (int i = 0; i < Plots.Length; i++)
        {
            var p = Plots[i];
            var (wall, window) = p.Look switch
            {
                0 => (DistrictPalette.Brick, DistrictPalette.WindowWarm),
                1 => (DistrictPalette.WarmConcrete, DistrictPalette.Window),
                2 => (DistrictPalette.BlueGlass, DistrictPalette.Window),
                _ => (DistrictPalette.Sandstone, DistrictPalette.WindowWarm),
            };
            MapKit.Building(root, p.Name, new Vector3(p.X, 0f, p.Z), new Vector3(p.W, p.H, p.D), wall, window, DistrictPalette.Roof, i);
        }

        // The avenue through the city: lamps either side, cars parked at the kerb, a gap at each crossing.
        float curb = WorldMap.AvenueX + WorldMap.RoadWidth / 2f;
        int car = 0;
        for (float z = 58f; z < 144f; z += 12f)
        {
            // Clear of the street the brute walks, lamps and cars both.
            if (MathF.Abs(z - 88f) < 8f || MathF.Abs(z - 102f) < 8f || MathF.Abs(z + 6f - 88f) < 5f || MathF.Abs(z + 6f - 102f) < 5f) continue;
            MapKit.Lamp(root, new Vector3(-curb - 3.4f, 0f, z), Vector3.UnitX);
            MapKit.Lamp(root, new Vector3(curb + 3.4f, 0f, z + 6f), -Vector3.UnitX);
            if (car++ % 2 == 0) ParkedCar(root, new Vector3(curb + 1.3f, 0f, z + 1f), 0f, car);
            else ParkedCar(root, new Vector3(-curb - 1.3f, 0f, z + 4f), 180f, car);
        }
        // Along the north road, on the city's side.
        for (float x = -64f; x < 72f; x += 16f)
        {
            if (MathF.Abs(x) < 10f) continue;
            MapKit.Lamp(root, new Vector3(x, 0f, WorldMap.NorthRoadZ + WorldMap.RoadWidth / 2f + 2.5f), -Vector3.UnitZ);
        }
        foreach (var (x, z, yaw) in new[] { (-40f, 54.5f, 90f), (-24f, 54.5f, 90f), (24f, 54.5f, 270f), (64f, 80f, 0f), (68f, 92f, 0f), (-66f, 86f, 180f) })
            ParkedCar(root, new Vector3(x, 0f, z), yaw, car++);
    }

    static readonly Material[] CarPaints =
    [
        new(new Color(0.75f, 0.15f, 0.12f), "Parked red"),
        new(new Color(0.15f, 0.35f, 0.7f), "Parked blue"),
        new(new Color(0.9f, 0.85f, 0.75f), "Parked cream"),
        new(new Color(0.2f, 0.22f, 0.25f), "Parked black"),
    ];

    /// <summary>A car parked for good: a body, a cabin and four wheels; solid, smashed by no one.</summary>
    static void ParkedCar(Transform parent, Vector3 at, float yaw, int paint)
    {
        var rot = Mathx.Euler(0f, yaw, 0f);
        Vector3 P(float x, float y, float z) => at + Vector3.Transform(new Vector3(x, y, z), rot);
        var m = CarPaints[paint % CarPaints.Length];
        MapKit.Box(parent, "Car", m, P(0f, 0.65f, 0f), new Vector3(1.9f, 0.8f, 4.2f), solid: true, shadow: true, rotation: rot);
        MapKit.Box(parent, "Car Cabin", DistrictPalette.Window, P(0f, 1.3f, -0.2f), new Vector3(1.7f, 0.6f, 2.2f), rotation: rot);
        foreach (var (x, z) in new[] { (-0.9f, 1.3f), (0.9f, 1.3f), (-0.9f, -1.3f), (0.9f, -1.3f) })
            MapKit.Box(parent, "Wheel", DistrictPalette.HazardBlack, P(x, 0.35f, z), new Vector3(0.3f, 0.7f, 0.7f), rotation: rot);
    }
}
