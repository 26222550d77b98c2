using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Rendering;
using RotorMech.Game.Content;

namespace RotorMech.Game.SceneBuilders;

/// <summary>
/// The container yard south-east of the start: a grid of stacks in four colours with lanes to
/// walk and a gap in the middle (where a drone once came down), walls of stacks along its edges,
/// a gantry crane straddling the main lane and the yard office.
/// </summary>
public static class YardDistrict
{
    public static readonly Vector3 Centre = new(42f, 0f, -38f);

    public static void Build(Transform parent)
    {
        var root = new GameObject("Container Yard", parent).transform;
        var d = WorldMap.Yard;
        MapKit.Patch(root, "Yard Ground", DistrictPalette.Concrete, d.Centre, d.Max - d.Min);
        int n = 0;
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 4; col++)
            {
                if (row == 1 && col == 2) continue;
                int stack = (row + col) % 3 == 0 ? 2 : 1;
                for (int s = 0; s < stack; s++)
                    MapKit.Container(root, Centre + new Vector3(col * 7f - 14f, s * 2.62f, row * 9f - 9f), 0f, DistrictPalette.Containers[n++ % 4]);
            }
        // Stacks along the south and east edges: a wall of steel two high.
        for (int i = 0; i < 6; i++)
        {
            for (int s = 0; s < 2; s++)
            {
                MapKit.Container(root, new Vector3(d.Min.X + 6f + i * 6.5f, s * 2.62f, d.Min.Y + 2.5f), 90f, DistrictPalette.Containers[(i + s) % 4]);
                if (i < 5) MapKit.Container(root, new Vector3(d.Max.X - 2.5f, s * 2.62f, d.Min.Y + 10f + i * 7f), 0f, DistrictPalette.Containers[(i + s + 2) % 4]);
            }
        }
        // The gantry: two legs either side of the middle lane and a beam across, with a container hanging.
        var g = Centre + new Vector3(-3.5f, 0f, 16f);
        foreach (float x in new[] { -5f, 5f })
        {
            MapKit.Box(root, "Gantry Leg", DistrictPalette.Hazard, g + new Vector3(x, 6f, -2f), new Vector3(0.8f, 12f, 0.8f), solid: true, shadow: true);
            MapKit.Box(root, "Gantry Leg", DistrictPalette.Hazard, g + new Vector3(x, 6f, 2f), new Vector3(0.8f, 12f, 0.8f), solid: true, shadow: true);
        }
        MapKit.Box(root, "Gantry Beam", DistrictPalette.Hazard, g + new Vector3(0f, 12.4f, 0f), new Vector3(11.6f, 1.2f, 4.8f), solid: true, shadow: true);
        MapKit.Container(root, g + new Vector3(0f, 8.6f, 0f), 90f, DistrictPalette.Containers[1]);
        MapKit.Building(root, "Yard Office", new Vector3(d.Min.X + 5f, 0f, d.Max.Y - 5f), new Vector3(7f, 5f, 5f), DistrictPalette.SignWhite, DistrictPalette.Window, DistrictPalette.Roof);
    }
}
