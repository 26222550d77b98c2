using System.Numerics;
using RotorMech.Engine;
using RotorMech.Game.Content;
using static RotorMech.Game.SceneBuilders.GamePlayScene;

namespace RotorMech.Game.SceneBuilders;

/// <summary>
/// Mission 3, Drone swarm: four drones hover over the harbour basin. Shoot them down from the north
/// quay, or from the air, minding the water: a robot that steps in is lost, and so is a helicopter
/// that dips into the air just over it. Two minutes: the harbour is a short flight from the start
/// (too long a run on foot), and the drones take the same shooting either way.
/// </summary>
public static class DroneMission
{
    /// <summary>On the north quay between the two cranes, a few steps from the water.</summary>
    public static readonly Vector3 Quay = Hazards.BasinCentre + new Vector3(0f, 0f, Hazards.BasinSize.Y / 2f + 5f);
    public static readonly Vector3[] Drones =
    [
        Hazards.BasinCentre + new Vector3(-8f, 7f, 4f),
        Hazards.BasinCentre + new Vector3(8f, 8f, 0f),
        Hazards.BasinCentre + new Vector3(0f, 7f, -10f),
        Hazards.BasinCentre + new Vector3(14f, 6f, 8f),
    ];

    internal static Plan Plan => new(
        "Mission 3: Drone swarm.\nDrones have come over the harbour. Shoot down all four from the quay or the air, and keep out of the water.",
        [
            new("Get to the harbour's north quay", Finish: Quay),
            new("Shoot down the drones over the water: 4 left"),
            new("3 drones left"),
            new("2 drones left"),
            new("Shoot down the last drone"),
        ],
        Minutes: 2, Timed: true,
        Rewards: [Bracket(50, 100, 450), Bracket(25, 49, 250), Bracket(0, 24, 120)],
        Content: Spawn);

    static void Spawn(Transform level)
    {
        var targets = PlayerHealthScene.Targets();
        foreach (var at in Drones)
        {
            var face = Mathx.LookRotation(new Vector3(Quay.X - at.X, 0f, Quay.Z - at.Z));
            EnemyPrefabs.Drone(at, face, targets).transform.SetParent(level, true);
        }
    }
}
