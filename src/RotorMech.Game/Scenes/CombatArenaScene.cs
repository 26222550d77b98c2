using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Rendering;
using RotorMech.Game.Combat;
using RotorMech.Game.Content;

namespace RotorMech.Game.SceneBuilders;

/// <summary>
/// Free-roam fighting: east of the start the arena (three gunners and two drones behind low
/// cover) and south of it the heavy yard (the big robot); over the north-west the sky range (two
/// high drones, a flying robot on patrol and a fighter circling). Everything respawns and is switched off during missions.
/// </summary>
public static class CombatArenaScene
{
    public const string ArenaName = "Combat Arena", HeavyYardName = "Heavy Yard", SkyName = "Arena Sky";
    /// <summary>Where the fighting lies: out in the western fields, away from the helipad.</summary>
    static readonly Vector3 Offset = new(-165f, 0f, 0f);
    public static readonly Vector3 ArenaCentre = new Vector3(80f, 0f, 5f) + Offset;
    /// <summary>The big robot's yard lies beyond its reach of the arena, by the farm.</summary>
    public static readonly Vector3 HeavyYardCentre = new Vector3(45f, 0f, -70f) + Offset;
    /// <summary>The sky range lies north of the arena, so the aircraft do not join the ground fight.</summary>
    public static readonly Vector3 SkyCentre = ArenaCentre + new Vector3(0f, 0f, 95f);
    public const float ArenaSize = 36f;
    /// <summary>Every piece of free-roam fighting, by the name of its root.</summary>
    public static readonly string[] FreeRoamCombat = [ArenaName, HeavyYardName, SkyName, BruteStreetScene.StreetName];

    public static readonly Vector3[] GunnerSpots = [new Vector3(88f, 0f, -3f) + Offset, new Vector3(92f, 0f, 8f) + Offset, new Vector3(86f, 0f, 17f) + Offset];
    public static readonly Vector3[] DroneSpots = [new Vector3(76f, 6f, -6f) + Offset, new Vector3(78f, 7f, 16f) + Offset];
    /// <summary>West of the city's edge, clear of the skyscraper (x −66…−50, z 116…132) that a
    /// helicopter chasing them would otherwise fly into.</summary>
    public static readonly Vector3[] SkyDroneSpots = [SkyCentre + new Vector3(-10f, 24f, -15f), SkyCentre + new Vector3(-5f, 28f, 18f)];
    /// <summary>The flying robot's round, west of the drones' and as clear of the city.</summary>
    public static readonly Vector3 PatrolCentre = SkyCentre + new Vector3(-15f, 14f, -5f);
    public const float PatrolRadius = 20f;
    public static readonly Vector3 FighterStart = SkyCentre + new Vector3(60f, 50f, 0f);

    static readonly Material Floor = new(new Color(0.42f, 0.41f, 0.4f), "Arena floor");
    static readonly Material Stripe = new(new Color(0.85f, 0.23f, 0.23f), "Arena stripe");
    static readonly Material Barrier = new(new Color(0.62f, 0.6f, 0.56f), "Barrier");
    static readonly Material Hazard = new(new Color(0.95f, 0.76f, 0.19f), "Hazard yellow");

    public static void Build()
    {
        var targets = PlayerHealthScene.Targets();
        // Enemies face west, toward where the player comes from.
        var west = Mathx.LookRotation(-Vector3.UnitX);

        var arena = Arena(ArenaName, ArenaCentre, ArenaSize);
        foreach (var at in GunnerSpots) arena.AddSlot(() => EnemyPrefabs.GroundRobot(at, west, targets));
        foreach (var at in DroneSpots) arena.AddSlot(() => EnemyPrefabs.Drone(at, west, targets));

        var yard = Arena(HeavyYardName, HeavyYardCentre, 22f);
        yard.RespawnSeconds = 25f;
        yard.AddSlot(() => EnemyPrefabs.BigRobot(HeavyYardCentre + new Vector3(4f, 0f, 0f), west, targets));

        var sky = new GameObject(SkyName).AddComponent<CombatArena>(a => a.RespawnSeconds = 20f);
        foreach (var at in SkyDroneSpots) sky.AddSlot(() => EnemyPrefabs.Drone(at, west, targets));
        var patrol = new List<Vector3>();
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            patrol.Add(PatrolCentre + new Vector3(MathF.Sin(a) * PatrolRadius, (i % 2) * 3f, MathF.Cos(a) * PatrolRadius));
        }
        sky.AddSlot(() => EnemyPrefabs.FlyingRobot(patrol[0], west, targets, patrol));
        sky.AddSlot(() => EnemyPrefabs.Fighter(FighterStart, Quaternion.Identity, targets, SkyCentre, leash: 75f));
    }

    /// <summary>A square of darker concrete with a red edge, cover blocks and barrels.</summary>
    static CombatArena Arena(string name, Vector3 centre, float size)
    {
        var root = new GameObject(name);
        var content = new GameObject(name + " Props", root.transform);
        Box(content.transform, "Floor", Floor, centre + new Vector3(0f, 0.01f, 0f), new Vector3(size, 0.02f, size), collide: false);
        float h = size / 2f;
        Box(content.transform, "Edge N", Stripe, centre + new Vector3(0f, 0.02f, h), new Vector3(size, 0.03f, 0.6f), collide: false);
        Box(content.transform, "Edge S", Stripe, centre + new Vector3(0f, 0.02f, -h), new Vector3(size, 0.03f, 0.6f), collide: false);
        Box(content.transform, "Edge E", Stripe, centre + new Vector3(h, 0.02f, 0f), new Vector3(0.6f, 0.03f, size), collide: false);
        Box(content.transform, "Edge W", Stripe, centre + new Vector3(-h, 0.02f, 0f), new Vector3(0.6f, 0.03f, size), collide: false);
        // Low cover the player can duck behind, on the approach side.
        for (int i = 0; i < 3; i++)
        {
            var at = centre + new Vector3(-h * 0.35f, 0.6f, (i - 1) * size * 0.3f);
            Box(content.transform, "Cover", Barrier, at, new Vector3(0.8f, 1.2f, 3.2f), collide: true);
            Box(content.transform, "Cover Stripe", Hazard, at + new Vector3(0f, 0.62f, 0f), new Vector3(0.82f, 0.05f, 3.22f), collide: false);
        }
        return root.AddComponent<CombatArena>(a => a.content = content);
    }

    static void Box(Transform parent, string name, Material m, Vector3 at, Vector3 size, bool collide)
    {
        var go = Primitives.Create(PrimitiveType.Cube, name, m, parent);
        go.transform.position = at;
        go.transform.localScale = size;
        go.GetComponent<MeshRenderer>()!.castShadows = collide;
        if (collide) go.AddComponent<BoxCollider>(b => b.size = Vector3.One);
    }
}
