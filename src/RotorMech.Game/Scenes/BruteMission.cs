using System.Numerics;
using RotorMech.Engine;
using RotorMech.Game.Content;
using static RotorMech.Game.SceneBuilders.GamePlayScene;

namespace RotorMech.Game.SceneBuilders;

/// <summary>
/// Mission 4, Stop the brute: a brute walks the city street smashing the parked cars, two gun
/// robots guard it from the strip between the lanes. Up the avenue to the street, the guards, then
/// the brute, on foot; two and a half minutes.
/// </summary>
public static class BruteMission
{
    /// <summary>Where the avenue meets the brute's street: the run ends, the fight begins.</summary>
    public static readonly Vector3 Corner = new(0f, 0f, 78f);
    public static readonly Vector3[] Guards = [new(-10f, 0f, 95f), new(22f, 0f, 95f)];
    /// <summary>The mission's own cars on the brute's loop (the free-roam ones are away during missions).</summary>
    public static readonly Vector3[] Cars = [new(-18f, 0f, 102f), new(34f, 0f, 102f), new(44f, 0f, 88f), new(-14f, 0f, 88f)];
    public const string BruteName = "Street Brute";

    internal static Plan Plan => new(
        "Mission 4: Stop the brute.\nA brute is smashing the cars in the city street. Take out its two guards, then bring it down.",
        [
            new("Run up the avenue to the city street", Finish: Corner),
            new("Destroy the brute's guards: 2 left"),
            new("1 guard left"),
            new("Stop the brute"),
        ],
        Minutes: 2, Seconds: 30, Timed: true,
        Rewards: [Bracket(50, 100, 500), Bracket(25, 49, 300), Bracket(0, 24, 150)],
        Content: Spawn);

    static void Spawn(Transform level)
    {
        var targets = PlayerHealthScene.Targets();
        var along = Mathx.LookRotation(Vector3.UnitX);
        for (int i = 0; i < Cars.Length; i++)
            StreetCars.Car(Cars[i], along, i + 1).transform.SetParent(level, true);
        for (int i = 0; i < Guards.Length; i++)
        {
            var face = Mathx.LookRotation(new Vector3(Corner.X - Guards[i].X, 0f, Corner.Z - Guards[i].Z));
            EnemyPrefabs.GroundRobot(Guards[i], face, targets, "Brute Guard " + (i + 1)).transform.SetParent(level, true);
        }
        var brute = EnemyPrefabs.Brute(BruteStreetScene.Path[0], along, BruteStreetScene.Path, targets);
        brute.name = BruteName;
        brute.transform.SetParent(level, true);
    }
}
