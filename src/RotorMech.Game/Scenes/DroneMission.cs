using System.Numerics;
using RotorMech.Engine;
using RotorMech.Game.Combat;
using RotorMech.Game.Content;
using static RotorMech.Game.SceneBuilders.GamePlayScene;

namespace RotorMech.Game.SceneBuilders;

/// <summary>
/// Mission 3, Drone swarm: five drones and a flying robot hold the air high over the harbour, a
/// job for the helicopter form and its locking gun and rockets. The swarm hangs far above the quays,
/// and reaches far: a robot hovering up among them to aim takes the fire of all six at once, while
/// a helicopter passing at speed leaves their slow bolts behind. Over the water the air just above
/// the surface loses the mission, so a low pass at a drone ends in the harbour. Two and a half
/// minutes: a pilot who makes every pass count clears the sky in about one and a half.
/// </summary>
public static class DroneMission
{
    /// <summary>The way in: a gate in the air over the harbour's north edge.</summary>
    public static readonly Vector3 Gate = new(96f, 58f, -70f);

    /// <summary>The drones, high over the basin and the quays around it.</summary>
    public static readonly Vector3[] Drones =
    [
        Hazards.BasinCentre + new Vector3(-14f, 52f, 10f),
        Hazards.BasinCentre + new Vector3(12f, 60f, 4f),
        Hazards.BasinCentre + new Vector3(-4f, 48f, -14f),
        Hazards.BasinCentre + new Vector3(18f, 56f, -16f),
        Hazards.BasinCentre + new Vector3(-22f, 64f, -8f),
    ];

    /// <summary>The flying robot's beat: a loop round the basin.</summary>
    public const float PatrolRadius = 24f, PatrolHeight = 58f;

    /// <summary>Farther than a drone's usual reach: the swarm covers the air over the whole harbour.</summary>
    public const float SwarmRange = 90f;

    public const int Enemies = 6;
    public const int ClockSeconds = 150;

    internal static Plan Plan => new(
        "Mission 3: Drone swarm.\nA drone swarm holds the sky over the harbour. Become the helicopter, fly out and shoot all six down. Keep high over the water: a low pass loses the mission.",
        [
            new("Become the helicopter and fly to the harbour", Finish: Gate),
            new("Shoot down the swarm: 6 left"),
            new("5 left"),
            new("4 left"),
            new("3 left"),
            new("2 left"),
            new("Shoot down the last one"),
        ],
        Minutes: ClockSeconds / 60, Seconds: ClockSeconds % 60, Timed: true,
        Rewards: [Bracket(50, 100, 450), Bracket(25, 49, 250), Bracket(0, 24, 120)],
        Content: Spawn);

    static void Spawn(Transform level)
    {
        var targets = PlayerHealthScene.Targets();
        foreach (var at in Drones)
        {
            // Facing the way in.
            var face = Mathx.LookRotation(new Vector3(Gate.X - at.X, 0f, Gate.Z - at.Z));
            var drone = EnemyPrefabs.Drone(at, face, targets);
            drone.GetComponent<AiContorlar>()!.Range = SwarmRange;
            drone.transform.SetParent(level, true);
        }
        var loop = new Vector3[8];
        for (int i = 0; i < loop.Length; i++)
        {
            float a = i * MathF.Tau / loop.Length;
            loop[i] = Hazards.BasinCentre + new Vector3(MathF.Sin(a) * PatrolRadius, PatrolHeight, MathF.Cos(a) * PatrolRadius);
        }
        var flyer = EnemyPrefabs.FlyingRobot(loop[0], Quaternion.Identity, targets, loop);
        flyer.GetComponent<AiContorlar>()!.Range = SwarmRange;
        flyer.transform.SetParent(level, true);
    }
}
