using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Rendering;
using RotorMech.Game.Content;

namespace RotorMech.Game.SceneBuilders;

/// <summary>The start: a paved square where the robot stands up, the mission markers ahead, the
/// robot pads behind, a wall beside it to walk along, and a beacon mast that is seen from every
/// district, so that the way back is always clear.</summary>
public static class PlazaDistrict
{
    public static void Build(Transform parent)
    {
        var root = new GameObject("Plaza", parent).transform;
        var d = WorldMap.Plaza;
        MapKit.Patch(root, "Plaza Paving", DistrictPalette.CityPaving, d.Centre, d.Max - d.Min);
        MapKit.Box(root, "Start Wall", DistrictPalette.WarmConcrete, new Vector3(CityBlocks.StartWallX, 2f, 0f), new Vector3(0.5f, 4f, 12f), solid: true, shadow: true);
        // The mast: a tall striped column with a light on top, off the square's corner.
        var foot = new Vector3(-13f, 0f, 20f);
        MapKit.Box(root, "Mast Base", DistrictPalette.Concrete, foot + new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 3f), solid: true, shadow: true);
        for (int i = 0; i < 8; i++)
            MapKit.Box(root, "Mast", i % 2 == 0 ? DistrictPalette.SignWhite : DistrictPalette.RedLight, foot + new Vector3(0f, 1f + i * 5f + 2.5f, 0f), new Vector3(0.9f, 5f, 0.9f), solid: true, shadow: true);
        MapKit.Piece(root, PrimitiveType.Sphere, DistrictPalette.LampGlow, foot + new Vector3(0f, 42f, 0f), new Vector3(1.6f, 1.6f, 1.6f));
        // Planters along the square's back edge, behind the pads.
        foreach (float x in new[] { -13f, -8f, 8f, 13f, 18f })
        {
            var at = new Vector3(x, 0f, -20f);
            MapKit.Box(root, "Planter", DistrictPalette.Kerb, at + new Vector3(0f, 0.35f, 0f), new Vector3(1.6f, 0.7f, 1.6f), solid: true);
            MapKit.Piece(root, PrimitiveType.Sphere, DistrictPalette.Leaf, at + new Vector3(0f, 1.2f, 0f), new Vector3(1.5f, 1.2f, 1.5f));
        }
    }
}
