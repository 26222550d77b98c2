using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Rendering;
using RotorMech.Game.Content;

namespace RotorMech.Game.SceneBuilders;

/// <summary>
/// The harbour in the south-east: stone quays round the basin (the water and its losing zone are
/// <see cref="Hazards"/>'), three rusty cranes leaning over it, stacks of containers in four
/// colours, a shed on the south quay and a lighthouse on the far corner, seen from the start.
/// </summary>
public static class HarbourDistrict
{
    public static readonly Vector3 Lighthouse = new(140f, 0f, -140f);

    public static void Build(Transform parent)
    {
        var root = new GameObject("Harbour Quays", parent).transform;
        var d = WorldMap.Harbour;
        MapKit.Patch(root, "Quay Stone", DistrictPalette.QuayStone, d.Centre, d.Max - d.Min);

        var b = Hazards.BasinCentre;
        float hx = Hazards.BasinSize.X / 2f, hz = Hazards.BasinSize.Y / 2f;
        MapKit.Crane(root, new Vector3(b.X - 10f, 0f, b.Z + hz + 3.5f), 180f);
        MapKit.Crane(root, new Vector3(b.X + 10f, 0f, b.Z + hz + 3.5f), 180f, height: 28f);
        MapKit.Crane(root, new Vector3(b.X - hx - 3.5f, 0f, b.Z - 8f), 90f);

        // Stacks east of the basin, two to three high, in rows with lanes between.
        int n = 0;
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 3; col++)
            {
                var foot = new Vector3(b.X + hx + 5f + col * 4f, 0f, b.Z - 15f + row * 9f);
                int high = 1 + (row * 3 + col) % 3;
                for (int k = 0; k < high; k++)
                    MapKit.Container(root, foot + new Vector3(0f, k * 2.62f, 0f), 0f, DistrictPalette.Containers[n++ % 4]);
            }
        // South quay: a long shed, bollards along the edge.
        MapKit.Building(root, "Harbour Shed", new Vector3(b.X, 0f, b.Z - hz - 10f), new Vector3(30f, 8f, 10f), DistrictPalette.Rust, DistrictPalette.WindowWarm, DistrictPalette.Roof);
        for (int i = 0; i < 8; i++)
            MapKit.Piece(root, PrimitiveType.Cylinder, DistrictPalette.HazardBlack, new Vector3(b.X - hx + 3f + i * 5.5f, 0.4f, b.Z - hz - 1.2f), new Vector3(0.4f, 0.4f, 0.4f));

        // The lighthouse: white and red rings on a stone foot, a lamp on top.
        MapKit.Box(root, "Lighthouse Foot", DistrictPalette.QuayStone, Lighthouse + new Vector3(0f, 1f, 0f), new Vector3(6f, 2f, 6f), solid: true, shadow: true);
        for (int i = 0; i < 6; i++)
            MapKit.Piece(root, PrimitiveType.Cylinder, i % 2 == 0 ? DistrictPalette.SignWhite : DistrictPalette.RedLight, Lighthouse + new Vector3(0f, 2f + i * 3.5f + 1.75f, 0f), new Vector3(3.6f - i * 0.25f, 1.75f, 3.6f - i * 0.25f), shadow: true);
        MapKit.Solid(root, "Lighthouse", Lighthouse + new Vector3(0f, 12.5f, 0f), new Vector3(3f, 21f, 3f));
        MapKit.Piece(root, PrimitiveType.Sphere, DistrictPalette.LampGlow, Lighthouse + new Vector3(0f, 24.5f, 0f), new Vector3(2f, 2f, 2f));
    }
}
