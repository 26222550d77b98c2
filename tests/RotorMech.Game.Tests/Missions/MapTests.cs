using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Physics;
using RotorMech.Game.Content;
using RotorMech.Game.SceneBuilders;
using RotorMech.Engine.Input;
using RotorMech.Game.Player;
using RotorMech.Game.State;
using RotorMech.Game.Vehicle;

namespace RotorMech.Game.Tests.Missions;

/// <summary>The map as a player meets it: every place a mission sends the player to is reachable
/// ground, and what the other builders put down lies in the district it belongs to.</summary>
public sealed class MapTests
{
    /// <summary>Solid scenery (not triggers, not the ground) within a robot's reach of a spot.</summary>
    static string[] Blocking(Vector3 spot) =>
        Physics.OverlapSphere(spot + new Vector3(0f, 1.2f, 0f), 1.2f, queryTriggerInteraction: QueryTriggerInteraction.Ignore)
            .Where(c => c.gameObject.name != "Ground" && c.attachedRigidbody is null)
            .Select(c => c.gameObject.name).ToArray();

    /// <summary>What walls in a spot at the robot camera's height, within a few of its follow
    /// distances: solid scenery met by more than a quarter of the rays round it. In a gap or a corner
    /// like that the view squeezes against the walls as the player turns.</summary>
    static string? Walled(Vector3 spot)
    {
        const float reach = 8f;
        const int rays = 16;
        var eye = spot + new Vector3(0f, 2.2f, 0f);
        var walls = new List<string>();
        for (int i = 0; i < rays; i++)
        {
            float a = i * MathF.Tau / rays;
            if (Physics.Raycast(eye, new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)), out var hit, reach, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
                && hit.collider.attachedRigidbody is null)
                walls.Add(hit.collider.gameObject.name);
        }
        return walls.Count > rays / 4 ? string.Join(", ", walls.Distinct()) : null;
    }

    [Fact]
    public void Every_beacon_marker_and_pad_stands_on_open_ground_with_room_for_the_camera()
    {
        using var rig = new GamePlayRig();
        var spots = new List<(string, Vector3)>
        {
            ("the beacon run's first beacon", GamePlayRig.FirstBeacon),
            ("the beacon run's second beacon", GamePlayRig.SecondBeacon),
        };
        foreach (var level in rig.C.Levels)
        {
            level.LevelObject!.SetActive(true);
            foreach (var t in level.LevelObject.GetComponentsInChildren<Transform>())
                if (t.name.StartsWith("Finish") || t.name.StartsWith("Search spot")) spots.Add(($"{level.LevelObject.name} {t.name}", t.position));
        }
        for (int n = 1; n <= 6; n++)
        {
            spots.Add(($"marker {n}", GamePlayScene.MarkerPosition(n)));
            spots.Add(($"pad {n}", GamePlayScene.PadPosition(n)));
        }
        spots.Add(("the start", GamePlayScene.PlayerStart));
        rig.Host.Step();

        var blocked = spots.Select(s => (s.Item1, hits: Blocking(s.Item2))).Where(s => s.hits.Length > 0)
            .Select(s => $"{s.Item1} is inside {string.Join(", ", s.hits)}").ToArray();
        Assert.Empty(blocked);
        var crowded = spots.Select(s => (s.Item1, walls: Walled(s.Item2))).Where(s => s.walls is not null)
            .Select(s => $"{s.Item1} is walled in by {s.walls}").ToArray();
        Assert.Empty(crowded);
    }

    [Fact]
    public void The_features_of_the_other_builders_lie_in_their_districts()
    {
        Assert.True(WorldMap.Base.Contains(HelipadScene.PadCentre));
        Assert.True(WorldMap.Base.Contains(HelipadScene.TargetsCentre));
        Assert.True(WorldMap.Harbour.Contains(Hazards.BasinCentre));
        Assert.True(WorldMap.Yard.Contains(YardDistrict.Centre));
        Assert.True(WorldMap.Fields.Contains(CombatArenaScene.ArenaCentre));
        Assert.True(WorldMap.Fields.Contains(CombatArenaScene.HeavyYardCentre));
        Assert.True(WorldMap.Fields.Contains(BallCourtScene.CourtCentre));
        Assert.True(WorldMap.Fields.Contains(Hazards.RestrictedCentre));
        Assert.All(BruteStreetScene.Path, p => Assert.True(WorldMap.City.Contains(p), $"{p} is out of the city"));
        Assert.All(CombatSceneContent.TargetSpots, p => Assert.True(WorldMap.Plaza.Contains(p) || Vector3.Distance(p, Vector3.Zero) < 45f));
    }

    [Fact]
    public void Flown_north_from_the_start_at_full_throttle_the_helicopter_form_has_ten_seconds_before_the_edge_turns_it()
    {
        using var rig = new GamePlayRig(frameDelta: 0.02f);
        var input = rig.Host.Context.Input;
        input.TapKey(KeyCode.T);
        rig.Host.StepSeconds(Transformation.ToJetTime + 0.3f);
        var edge = EngineObject.FindObjectOfType<AirspaceEdge>()!;
        float start = rig.Host.Time;
        input.SetKey(KeyCode.E, true);
        try { rig.Host.RunUntil(() => edge.warning!.activeSelf || GameManager.Instance.GameStatus is not null, 20f); }
        finally { input.SetKey(KeyCode.E, false); }
        Assert.Null(GameManager.Instance.GameStatus);
        Assert.True(rig.Host.Time - start >= 10f, $"turned back after {rig.Host.Time - start:F1} s at {edge.transform.position}");
    }
}
