using System.Numerics;
using RotorMech.Engine;
using RotorMech.Game.Content;
using static RotorMech.Game.SceneBuilders.GamePlayScene;

namespace RotorMech.Game.SceneBuilders;

/// <summary>
/// Mission 2, Clear the yard: three gun robots hold the container yard, hidden from the map until
/// the sonar finds them; the player walks in by the north gate and fights them on foot among the
/// stacks. Two minutes; a clearance inside the first minute pays best.
/// </summary>
public static class YardMission
{
    /// <summary>Where the walk ends and the fight begins: on the grass before the yard's north edge.</summary>
    public static readonly Vector3 Gate = new(24f, 0f, -9f);

    /// <summary>The gunners: in the gap of the middle row, in the east lane, in the south lane.</summary>
    public static readonly Vector3[] Gunners = [YardDistrict.Centre, new(52.2f, 0f, -30f), new(45.5f, 0f, -56f)];

    internal static Plan Plan => new(
        "Mission 2: Clear the yard.\nGun robots have taken the container yard. Scan for them with the sonar and destroy all three.",
        [
            new("Go to the container yard", Finish: Gate),
            new("Scan with the sonar and destroy the robots: 3 left"),
            new("2 robots left"),
            new("Destroy the last robot"),
        ],
        Minutes: 2, Timed: true,
        Rewards: [Bracket(50, 100, 400), Bracket(25, 49, 250), Bracket(0, 24, 120)],
        Content: Spawn);

    static void Spawn(Transform level)
    {
        var targets = PlayerHealthScene.Targets();
        for (int i = 0; i < Gunners.Length; i++)
        {
            // Facing the way in: the gate, to the north-west.
            var face = Mathx.LookRotation(new Vector3(Gate.X - Gunners[i].X, 0f, Gate.Z - Gunners[i].Z));
            EnemyPrefabs.GroundRobot(Gunners[i], face, targets, "Yard Robot " + (i + 1)).transform.SetParent(level, true);
        }
    }
}
