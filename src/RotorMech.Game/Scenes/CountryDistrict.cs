using System.Numerics;
using RotorMech.Engine;
using RotorMech.Game.Content;

namespace RotorMech.Game.SceneBuilders;

/// <summary>
/// The open country round the districts, out to the map's edge: meadow with copses, lone trees,
/// rocks, a few humps and darker fields, fading into the fog. It is there to be flown over, so
/// it stays sparse: a helicopter crosses it in seconds, a robot on foot rarely comes out here.
/// </summary>
public static class CountryDistrict
{
    public static void Build(Transform parent)
    {
        var root = new GameObject("Country", parent).transform;
        const float inner = WorldMap.DistrictsHalf + 8f, outer = WorldMap.Half - 12f;
        var rng = new Random(29);
        float Across() => -outer + (float)rng.NextDouble() * 2f * outer;
        bool OutThere(Vector3 p) => MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) > inner;
        bool OffRoad(Vector3 p, float margin) =>
            MathF.Abs(p.X - WorldMap.AvenueX) > margin && MathF.Abs(p.Z - WorldMap.NorthRoadZ) > margin && MathF.Abs(p.Z - WorldMap.SouthRoadZ) > margin;

        for (int tries = 0, fields = 0; tries < 200 && fields < 10; tries++)
        {
            var p = new Vector3(Across(), 0f, Across());
            if (!OutThere(p) || !OffRoad(p, 34f)) continue;
            MapKit.Patch(root, "Field", fields % 2 == 0 ? DistrictPalette.Turf : DistrictPalette.Path, p, new Vector2(40f + 20f * (float)rng.NextDouble(), 30f + 20f * (float)rng.NextDouble()));
            fields++;
        }
        var placed = new List<Vector3>();
        // Copses: a few trees close together, seen from far off as one dark clump.
        for (int tries = 0, copses = 0, trees = 0; tries < 400 && copses < 20; tries++)
        {
            var c = new Vector3(Across(), 0f, Across());
            if (!OutThere(c) || !OffRoad(c, 12f) || placed.Exists(q => Vector3.Distance(q, c) < 40f)) continue;
            placed.Add(c);
            copses++;
            for (int i = 0; i < 4; i++)
            {
                var at = c + new Vector3(-6f + 12f * (float)rng.NextDouble(), 0f, -6f + 12f * (float)rng.NextDouble());
                if (OffRoad(at, 8f)) MapKit.Tree(root, at, 0.9f + 0.6f * (float)rng.NextDouble(), trees++);
            }
        }
        for (int tries = 0, rocks = 0; tries < 200 && rocks < 10; tries++)
        {
            var p = new Vector3(Across(), 0f, Across());
            if (!OutThere(p) || !OffRoad(p, 8f) || placed.Exists(q => Vector3.Distance(q, p) < 12f)) continue;
            placed.Add(p);
            float s = 1.5f + 2f * (float)rng.NextDouble();
            MapKit.Rock(root, p, new Vector3(s * 1.3f, s, s), 360f * (float)rng.NextDouble());
            rocks++;
        }
        foreach (var (x, z, yaw) in new[] { (-220f, 190f, 30f), (230f, -200f, 120f), (210f, 230f, 75f), (-240f, -230f, 160f) })
            MapKit.Ramp(root, new Vector3(x, 0f, z), yaw, 16f, 14f, 3f, DistrictPalette.Turf, DistrictPalette.Bank);
    }
}
