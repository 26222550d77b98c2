using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Packages;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Rendering;
using RotorMech.Game.Content;

namespace RotorMech.Game.SceneBuilders;

/// <summary>One district of the map: its name as signs and the minimap show it, its ground and colour.</summary>
public sealed record District(string Name, Vector2 Min, Vector2 Max, Color MapColor)
{
    public Vector3 Centre => new((Min.X + Max.X) / 2f, 0f, (Min.Y + Max.Y) / 2f);
    public bool Contains(Vector3 p) => p.X >= Min.X && p.X <= Max.X && p.Z >= Min.Y && p.Z <= Max.Y;
}

/// <summary>
/// The gameplay map: the sun, the sky and the fog, the ground and the low wall round it, the
/// roads that join the districts, the signs at the crossings, and each district from its own
/// builder. x runs east, z north; the start lies in the middle, the city to the north, the base
/// to the east, the harbour in the south-east beside the container yard, the fields to the west,
/// and open country all round them out to the map's edge.
/// </summary>
public static class WorldMap
{
    /// <summary>Half the ground's width: the map runs from −Half to +Half on x and z.</summary>
    public const float Half = GamePlayScene.GroundSize / 2f;

    /// <summary>How far the grass is drawn: beyond the cameras' reach.</summary>
    const float HorizonSize = 4000f;

    /// <summary>Half the width of the square the districts fill; open country lies beyond it.</summary>
    public const float DistrictsHalf = 150f;

    /// <summary>Where the roads run: the avenue north to south on x = 0, two cross roads.</summary>
    public const float AvenueX = 0f, NorthRoadZ = 48f, SouthRoadZ = -72f, RoadWidth = 8f;

    public static readonly District City = new("City", new(-70f, 54f), new(75f, 146f), new Color(0.62f, 0.56f, 0.5f));
    public static readonly District Base = new("Base", new(58f, -48f), new(146f, 44f), new Color(0.44f, 0.46f, 0.3f));
    public static readonly District Harbour = new("Harbour", new(62f, -146f), new(146f, -78f), new Color(0.2f, 0.5f, 0.55f));
    public static readonly District Yard = new("Container Yard", new(14f, -66f), new(58f, -14f), new Color(0.6f, 0.4f, 0.3f));
    public static readonly District Fields = new("Fields", new(-146f, -146f), new(-40f, 40f), new Color(0.36f, 0.52f, 0.28f));
    public static readonly District Plaza = new("Start", new(-16f, -22f), new(24f, 24f), new Color(0.58f, 0.58f, 0.56f));

    /// <summary>Every district, as the minimap draws them.</summary>
    public static readonly District[] Districts = [City, Base, Harbour, Yard, Fields, Plaza];

    /// <summary>Builds the map; nothing grows within a few metres of <paramref name="keepClear"/>.</summary>
    public static void Build(IReadOnlyList<Vector3> keepClear)
    {
        Sky();
        var root = new GameObject("Map");
        var ground = new GameObject("Ground", root.transform) { tag = MapKit.SceneryTag };
        ground.AddComponent<BoxCollider>(b => { b.size = new Vector3(GamePlayScene.GroundSize, 1f, GamePlayScene.GroundSize); b.center = new Vector3(0f, -0.5f, 0f); });
        Roads(root.transform);
        Boundary(root.transform);
        PlazaDistrict.Build(root.transform);
        CityDistrict.Build(root.transform);
        BaseDistrict.Build(root.transform);
        HarbourDistrict.Build(root.transform);
        YardDistrict.Build(root.transform);
        FieldsDistrict.Build(root.transform, keepClear);
        CountryDistrict.Build(root.transform);
        Signs(root.transform);
        MapAreas(root.transform);
        // The grass last: drawn after the districts' paving and the roads that lie on it, most of
        // it fails the depth test before it is shaded.
        // It runs on far past the walls, into the fog, so that no edge shows against the sky.
        MapKit.Piece(ground.transform, PrimitiveType.Plane, DistrictPalette.Meadow, Vector3.Zero, new Vector3(HorizonSize / 10f, 1f, HorizonSize / 10f));
    }

    /// <summary>A warm sun low enough in the west to throw long shadows; fog that fades the far
    /// districts into the horizon's colour.</summary>
    static void Sky()
    {
        var sun = new GameObject("Sun");
        sun.transform.rotation = Mathx.Euler(48f, -35f, 0f);
        sun.AddComponent<Light>(l => { l.type = LightType.Directional; l.color = new Color(1f, 0.95f, 0.84f); });
        var s = RenderSettings.State;
        s.fog = true;
        s.fogDensity = 0.0045f;
        s.skyTopColor = new Color(0.3f, 0.5f, 0.82f);
        s.skyHorizonColor = new Color(0.74f, 0.8f, 0.86f);
        s.fogColor = s.skyHorizonColor;
        // Under the horizon the sky shows only past the cameras' reach, where the grass has faded into fog.
        s.skyGroundColor = s.skyHorizonColor;
        // Bright enough that faces turned from the sun keep their colour instead of going black.
        s.ambientSkyColor = new Color(0.56f, 0.6f, 0.68f);
        s.ambientGroundColor = new Color(0.42f, 0.4f, 0.34f);
    }

    static void Roads(Transform parent)
    {
        var roads = new GameObject("Roads", parent).transform;
        float end = DistrictsHalf - 2f, far = Half - 2f;
        MapKit.Road(roads, "Avenue", new Vector3(AvenueX, 0f, -end), new Vector3(AvenueX, 0f, end), RoadWidth);
        MapKit.Road(roads, "North Road", new Vector3(-end, 0f, NorthRoadZ), new Vector3(end, 0f, NorthRoadZ), RoadWidth);
        MapKit.Road(roads, "South Road", new Vector3(-end, 0f, SouthRoadZ), new Vector3(end, 0f, SouthRoadZ), RoadWidth);
        // Out in the country they run on unmarked to the map's edge.
        foreach (float s in new[] { -1f, 1f })
        {
            MapKit.Road(roads, "Country Road", new Vector3(AvenueX, 0f, s * end), new Vector3(AvenueX, 0f, s * far), RoadWidth, marks: false);
            MapKit.Road(roads, "Country Road", new Vector3(s * end, 0f, NorthRoadZ), new Vector3(s * far, 0f, NorthRoadZ), RoadWidth, marks: false);
            MapKit.Road(roads, "Country Road", new Vector3(s * end, 0f, SouthRoadZ), new Vector3(s * far, 0f, SouthRoadZ), RoadWidth, marks: false);
        }
        // The base's west gate road, the harbour's quay road and a dirt track into the fields.
        MapKit.Road(roads, "Base Road", new Vector3(AvenueX + RoadWidth / 2f, 0f, -4f), new Vector3(Base.Min.X - 1f, 0f, -4f), 7f);
        MapKit.Road(roads, "Quay Road", new Vector3(72f, 0f, SouthRoadZ - RoadWidth / 2f), new Vector3(72f, 0f, -140f), 7f, marks: false);
        var track = new GameObject("Field Track", roads).transform;
        MapKit.Box(track, "Track", DistrictPalette.Path, new Vector3(FieldsDistrict.TrackX, 0.01f, -10f), new Vector3(4f, 0.02f, 120f));
    }

    /// <summary>The districts and the main roads on the minimap, under its icons.</summary>
    static void MapAreas(Transform parent)
    {
        var map = new GameObject("Minimap Areas", parent).transform;
        void Area(string name, Vector3 centre, Vector2 size, Color c, string? label)
        {
            var go = GameObject.Create(name, centre, map);
            go.AddComponent<MinimapArea>(a => { a.size = size; a.color = new Vector4(c.r, c.g, c.b, 0.6f); a.label = label; });
        }
        foreach (var d in Districts) Area(d.Name, d.Centre, d.Max - d.Min, d.MapColor, d.Name);
        var road = new Color(0.16f, 0.16f, 0.18f);
        Area("Avenue", new Vector3(AvenueX, 0f, 0f), new Vector2(RoadWidth, 2f * Half), road, null);
        Area("North Road", new Vector3(0f, 0f, NorthRoadZ), new Vector2(2f * Half, RoadWidth), road, null);
        Area("South Road", new Vector3(0f, 0f, SouthRoadZ), new Vector2(2f * Half, RoadWidth), road, null);
        Area("Harbour Water", Hazards.BasinCentre, Hazards.BasinSize, new Color(0.15f, 0.45f, 0.75f), null);
    }

    /// <summary>A low wall round the ground's edge, so nobody walks off it.</summary>
    static void Boundary(Transform parent)
    {
        var walls = new GameObject("Boundary", parent).transform;
        float size = GamePlayScene.GroundSize, half = Half - 0.5f;
        MapKit.Box(walls, "Boundary North", DistrictPalette.Concrete, new Vector3(0f, 0.6f, half), new Vector3(size, 1.2f, 1f), solid: true);
        MapKit.Box(walls, "Boundary South", DistrictPalette.Concrete, new Vector3(0f, 0.6f, -half), new Vector3(size, 1.2f, 1f), solid: true);
        MapKit.Box(walls, "Boundary East", DistrictPalette.Concrete, new Vector3(half, 0.6f, 0f), new Vector3(1f, 1.2f, size), solid: true);
        MapKit.Box(walls, "Boundary West", DistrictPalette.Concrete, new Vector3(-half, 0.6f, 0f), new Vector3(1f, 1.2f, size), solid: true);
    }

    /// <summary>Direction signs at the crossings near the start, one per district, in its colour.</summary>
    static void Signs(Transform parent)
    {
        var signs = new GameObject("Signs", parent).transform;
        float kerb = AvenueX + RoadWidth / 2f + 1.5f;
        MapKit.Sign(signs, new Vector3(kerb, 0f, NorthRoadZ - 7f), Vector3.UnitZ, DistrictPalette.CitySign);
        MapKit.Sign(signs, new Vector3(kerb, 0f, NorthRoadZ - 11f), Vector3.UnitX, DistrictPalette.BaseSign);
        MapKit.Sign(signs, new Vector3(-kerb, 0f, NorthRoadZ - 7f), -Vector3.UnitX, DistrictPalette.FieldsSign);
        MapKit.Sign(signs, new Vector3(kerb, 0f, SouthRoadZ + 7f), Vector3.UnitX, DistrictPalette.HarbourSign);
        MapKit.Sign(signs, new Vector3(-kerb, 0f, -24f), -Vector3.UnitZ, DistrictPalette.HarbourSign);
        MapKit.Sign(signs, new Vector3(-kerb, 0f, SouthRoadZ + 7f), -Vector3.UnitX, DistrictPalette.FieldsSign);
    }
}
