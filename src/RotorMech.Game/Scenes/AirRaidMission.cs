using System.Numerics;
using RotorMech.Engine;
using RotorMech.Game.Content;
using static RotorMech.Game.SceneBuilders.GamePlayScene;

namespace RotorMech.Game.SceneBuilders;

/// <summary>
/// Mission 5, Air raid: a fighter hunts over the base while the player flies its course of three
/// gates in the air, on the robot's jets or in the helicopter form, low enough to use the buildings
/// for cover but not so low as to hit them. One minute: a straight, fast line through the gates
/// wins, a wandering one runs out of time.
/// </summary>
public static class AirRaidMission
{
    public static readonly Vector3[] Gates = [new(70f, 22f, 24f), new(120f, 28f, 2f), new(96f, 24f, -36f)];
    public static readonly Vector3 FighterStart = new(60f, 45f, 60f);

    internal static Plan Plan => new(
        "Mission 5: Air raid.\nA fighter is raiding the base. Fly the three gates over it before the clock runs out, and stay in one piece.",
        [
            new("Fly through the gate over the base's west side", Finish: Gates[0]),
            new("Next gate: over the helipad", Finish: Gates[1]),
            new("Last gate: over the heavy hangars", Finish: Gates[2]),
        ],
        Minutes: 1, Timed: true,
        Rewards: [Bracket(50, 100, 500), Bracket(25, 49, 300), Bracket(0, 24, 150)],
        Content: Spawn);

    static void Spawn(Transform level)
    {
        var targets = PlayerHealthScene.Targets();
        var home = WorldMap.Base.Centre;
        EnemyPrefabs.Fighter(FighterStart, Mathx.LookRotation(home - FighterStart), targets, home, leash: 110f).transform.SetParent(level, true);
    }
}
