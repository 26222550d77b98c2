using System.Numerics;
using RotorMech.Engine;
using RotorMech.Game.Combat;
using RotorMech.Game.Content;
using static RotorMech.Game.SceneBuilders.GamePlayScene;

namespace RotorMech.Game.SceneBuilders;

/// <summary>
/// Mission 6, Final assault, which takes both forms: into the base by its west gate; the three
/// radar dishes sit in blast rings atop tall masts, hit only from above, and flak bursts wherever
/// something hovers, so they fall to the helicopter form making fast passes; the big robot holds
/// out at the back of the open hangar, behind a blast wall no shot from outside gets past, so the
/// robot goes in on foot. The controller counts any task done, so the order is the instructions'
/// own. Three and a half minutes.
/// </summary>
public static class AssaultMission
{
    public static readonly Vector3 Gate = new(63f, 0f, -4f);
    /// <summary>At the back of the open hangar, out of the door's line behind the blast wall.</summary>
    public static readonly Vector3 BigRobotAt = BaseDistrict.NorthHangar + new Vector3(5f, 0f, 6f);
    public const string BigRobotName = "Base Guardian";
    /// <summary>In the hangar's mouth, the way in on foot.</summary>
    public static readonly Vector3 HangarDoor = BaseDistrict.NorthHangar + new Vector3(-8f, 0f, 0f);
    /// <summary>The radar masts' feet, spread over the base.</summary>
    public static readonly Vector3[] Masts = [new(84f, 0f, 26f), new(90f, 0f, -34f), new(72f, 0f, 8f)];
    public static readonly Vector3[] FlakGuns = [new(96f, 0f, 16f), new(104f, 0f, -26f), new(122f, 0f, 14f)];
    public static string DishName(int i) => "Radar Dish " + (i + 1);

    internal static Plan Plan => new(
        "Mission 6: Final assault.\nThe base's radar dishes sit in blast rings atop tall masts, open only to the sky, and its flak "
        + "shreds anything that hovers: hit them from the helicopter at speed. Its big robot holds out in the north hangar, "
        + "where nothing flies in: go in on foot.",
        [
            new("Break into the base by the west gate", Finish: Gate),
            new("Transform and shoot the 3 radar dishes from above, on the move"),
            new("2 radar dishes left: keep moving, the flak hits what hovers"),
            new("1 radar dish left"),
            new("Land, turn back into the robot and bring down the big robot in the north hangar"),
        ],
        Minutes: 3, Seconds: 30, Timed: true,
        Rewards: [Bracket(40, 100, 600), Bracket(20, 39, 350), Bracket(0, 19, 150)],
        Content: Spawn);

    static void Spawn(Transform level)
    {
        var targets = PlayerHealthScene.Targets();
        var guardian = EnemyPrefabs.BigRobot(BigRobotAt, Mathx.LookRotation(-Vector3.UnitX), targets);
        guardian.name = BigRobotName;
        guardian.transform.SetParent(level, true);
        for (int i = 0; i < Masts.Length; i++) AssaultProps.RadarMast(level, DishName(i), Masts[i]);
        for (int i = 0; i < FlakGuns.Length; i++) AssaultProps.Flak(level, "Flak Gun " + (i + 1), FlakGuns[i]);
    }
}
