using RotorMech.Engine;
using RotorMech.Engine.Rendering;

namespace RotorMech.Game.Content;

/// <summary>One robot of the line-up: how it looks, how the robot selection rates it, and the
/// numbers its rig is built with in the gameplay scene. The selection's three bars (out of 100)
/// follow the rig: <see cref="Speed"/> its <see cref="StrideSpeed"/> (the animation's pace, and so
/// its walking and running speed), <see cref="Armour"/> its <see cref="DamageTaken"/> (the share of
/// every hit it takes), <see cref="Firepower"/> its missiles and rockets.</summary>
public sealed record RobotStats(
    string Name,
    string Role,
    int Speed, int Armour, int Firepower,
    int LevelRequired, string LockedInfo,
    Color Body, Color Trim,
    float Scale,
    float DamageTaken,
    float StrideSpeed,
    float SprintTime,
    int MissileDamage, int MissileRack,
    int RocketDamage, int RocketPods)
{
    public RobotModel.Paint Paint() => new(
        new Material(Body, Name + " Body"),
        new Material(Trim, Name + " Trim"),
        new Material(new Color(0.2f, 0.21f, 0.24f), Name + " Joint"),
        new Material(new Color(0.35f, 0.9f, 1f), Name + " Visor") { emissionColor = new Color(0.2f, 0.7f, 0.9f) });
}

/// <summary>
/// The default robot and the three variants that the robot pads pick and the in-game rewarded
/// video unlocks (variant 0, 1, 2 in that order). The robot selection shows this table and the
/// gameplay scene builds its rigs from it, so the two never disagree.
/// </summary>
public static class RobotLineup
{
    public static readonly RobotStats Default = new("Vanguard", "an all-rounder",
        60, 60, 50, 1, "",
        new Color(0.85f, 0.32f, 0.18f), new Color(0.86f, 0.86f, 0.88f),
        1f, 1f, 1f, 6f, 60, 4, 50, 8);

    /// <summary>Variants 0, 1 and 2.</summary>
    public static readonly RobotStats[] Variants =
    [
        new("Striker", "a light scout, fast on its feet with thin armour",
            85, 35, 50, 3, "Win missions 1 and 2 to unlock the Striker: the fastest robot on two legs.",
            new Color(0.2f, 0.5f, 0.9f), new Color(0.9f, 0.9f, 0.95f),
            0.9f, 1.4f, 1.3f, 9f, 60, 4, 50, 8),
        new("Titan", "heavy armour, slow but hard to bring down",
            45, 90, 50, 5, "Win missions 1 to 4 to unlock the Titan: heavy armour that shrugs off half of every hit.",
            new Color(0.35f, 0.42f, 0.3f), new Color(0.95f, 0.76f, 0.19f),
            1.15f, 0.55f, 0.8f, 5f, 60, 4, 50, 8),
        new("Hornet", "a missile carrier with twice the warheads and harder hits",
            60, 60, 90, 6, "Win missions 1 to 5 to unlock the Hornet: eight heavy missiles, twelve rockets.",
            new Color(0.55f, 0.12f, 0.14f), new Color(0.15f, 0.16f, 0.18f),
            1f, 1f, 1f, 6f, 110, 8, 80, 12),
    ];

    /// <summary>The robot selection's order: the default first, then the variants.</summary>
    public static IEnumerable<RobotStats> All => [Default, .. Variants];

    public static string VariantName(int variant) =>
        (uint)variant < (uint)Variants.Length ? Variants[variant].Name : Default.Name;
}
