using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Rendering;
using RotorMech.Game.Content;

namespace RotorMech.Game.SceneBuilders;

/// <summary>
/// Open fields to the west and south: meadows in two greens, a brown track, round and pointed
/// trees, grey rocks, a few gentle humps to run over, and a farm with a red barn and a silo. The
/// ball court and the restricted zone lie out here; nothing grows on them or on the roads.
/// </summary>
public static class FieldsDistrict
{
    public static readonly Vector3 Silo = new(-140f, 0f, -40f);

    /// <summary>Where nothing may stand: roads, tracks, courts, zones and the mission beacons of the
    /// open ground, with room to walk round them.</summary>
    static bool Kept(Vector3 p)
    {
        // The fields are the west and the south; the middle belongs to the start and the districts.
        if (p.X > -20f && p.Z > -80f) return true;
        if (MathF.Abs(p.X - WorldMap.AvenueX) < 10f) return true;
        if (MathF.Abs(p.Z - WorldMap.SouthRoadZ) < 9f || MathF.Abs(p.Z - WorldMap.NorthRoadZ) < 9f) return true;
        if (MathF.Abs(p.X - TrackX) < 5f && p.Z > -70f && p.Z < 50f) return true;
        foreach (var (c, size) in new[] { (CombatArenaScene.ArenaCentre, CombatArenaScene.ArenaSize), (CombatArenaScene.HeavyYardCentre, 22f) })
            if (MathF.Abs(p.X - c.X) < size / 2f + 6f && MathF.Abs(p.Z - c.Z) < size / 2f + 6f) return true;
        var court = BallCourtScene.CourtCentre;
        if (MathF.Abs(p.X - court.X) < BallCourtScene.CourtSize / 2f + 5f && MathF.Abs(p.Z - court.Z) < BallCourtScene.CourtSize / 2f + 5f) return true;
        if (Vector2.Distance(new(p.X, p.Z), new(Hazards.RestrictedCentre.X, Hazards.RestrictedCentre.Z)) < Hazards.RestrictedRadius + 6f) return true;
        foreach (var w in BallCourtScene.WarningSpots) if (Vector3.Distance(p, w) < 5f) return true;
        if (Vector3.Distance(p, Silo) < 24f) return true;
        foreach (var d in new[] { WorldMap.City, WorldMap.Base, WorldMap.Harbour, WorldMap.Yard, WorldMap.Plaza })
            if (p.X > d.Min.X - 6f && p.X < d.Max.X + 6f && p.Z > d.Min.Y - 6f && p.Z < d.Max.Y + 6f) return true;
        foreach (var h in Humps) if (Vector3.Distance(p, h.Foot + Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0f, h.Yaw, 0f)) * (h.Length + 4f)) < h.Length + 10f) return true;
        return false;
    }

    /// <summary>The dirt track that runs north to south through the fields, west of the arena.</summary>
    public const float TrackX = -112f;

    sealed record Hump(Vector3 Foot, float Yaw, float Length, float Height);

    static readonly Hump[] Humps =
    [
        new(new Vector3(-135f, 0f, 60f), 0f, 12f, 2f),
        new(new Vector3(-110f, 0f, 95f), 90f, 14f, 2.5f),
        new(new Vector3(-60f, 0f, -115f), 0f, 10f, 1.8f),
    ];

    public static void Build(Transform parent, IReadOnlyList<Vector3>? clear = null)
    {
        var root = new GameObject("Fields", parent).transform;
        // Two greens: a darker meadow in patches over the grass.
        MapKit.Patch(root, "Turf", DistrictPalette.Turf, new Vector3(-110f, 0f, 10f), new Vector2(50f, 60f));
        MapKit.Patch(root, "Turf", DistrictPalette.Turf, new Vector3(-70f, 0f, -115f), new Vector2(60f, 40f));
        MapKit.Patch(root, "Turf", DistrictPalette.Turf, new Vector3(20f, 0f, -120f), new Vector2(50f, 36f));
        foreach (var h in Humps) MapKit.Ramp(root, h.Foot, h.Yaw, h.Length, 10f, h.Height, DistrictPalette.Turf, DistrictPalette.Bank);

        var rng = new Random(17);
        var placed = new List<Vector3>();
        bool Free(Vector3 p)
        {
            if (Kept(p)) return false;
            if (clear is not null) foreach (var c in clear) if (Vector3.Distance(p, c) < 7f) return false;
            foreach (var q in placed) if (Vector3.Distance(p, q) < 7f) return false;
            return true;
        }
        for (int tries = 0, trees = 0; tries < 900 && trees < 110; tries++)
        {
            var p = new Vector3(-145f + (float)rng.NextDouble() * 210f, 0f, -145f + (float)rng.NextDouble() * 290f);
            if (!Free(p)) continue;
            placed.Add(p);
            MapKit.Tree(root, p, 0.85f + (float)rng.NextDouble() * 0.5f, trees++);
        }
        for (int tries = 0, rocks = 0; tries < 300 && rocks < 22; tries++)
        {
            var p = new Vector3(-145f + (float)rng.NextDouble() * 210f, 0f, -145f + (float)rng.NextDouble() * 290f);
            if (!Free(p)) continue;
            placed.Add(p);
            float s = 1.2f + (float)rng.NextDouble() * 1.8f;
            MapKit.Rock(root, p, new Vector3(s * 1.3f, s, s), (float)rng.NextDouble() * 360f);
            rocks++;
        }
        Farm(root);
    }

    static void Farm(Transform parent)
    {
        MapKit.Building(parent, "Barn", Silo + new Vector3(12f, 0f, 4f), new Vector3(10f, 6f, 14f), DistrictPalette.Barn, DistrictPalette.WindowWarm, DistrictPalette.SignWhite);
        MapKit.Piece(parent, PrimitiveType.Cylinder, DistrictPalette.Concrete, Silo + new Vector3(0f, 7f, 0f), new Vector3(5f, 7f, 5f), shadow: true);
        MapKit.Piece(parent, PrimitiveType.Sphere, DistrictPalette.Steel, Silo + new Vector3(0f, 14f, 0f), new Vector3(5f, 3f, 5f), shadow: true);
        MapKit.Solid(parent, "Silo", Silo + new Vector3(0f, 7.5f, 0f), new Vector3(4.4f, 15f, 4.4f));
        // A paddock fence beside the barn.
        var c = Silo + new Vector3(12f, 0f, -16f);
        MapKit.Fence(parent, c + new Vector3(-8f, 0f, -6f), c + new Vector3(8f, 0f, -6f), 1.2f);
        MapKit.Fence(parent, c + new Vector3(8f, 0f, -6f), c + new Vector3(8f, 0f, 6f), 1.2f);
        MapKit.Fence(parent, c + new Vector3(-8f, 0f, -6f), c + new Vector3(-8f, 0f, 6f), 1.2f);
    }
}
