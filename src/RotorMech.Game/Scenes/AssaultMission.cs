using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Rendering;
using RotorMech.Game.Combat;
using RotorMech.Game.Content;
using static RotorMech.Game.SceneBuilders.GamePlayScene;

namespace RotorMech.Game.SceneBuilders;

/// <summary>
/// Mission 6, Final assault: into the base by its west gate, shoot down the three radar targets on
/// the control tower and the hangar roofs (from the ground or the air), then the big robot that
/// guards the hangars. The controller counts any task done, so the order is the instructions' own.
/// Two and a half minutes.
/// </summary>
public static class AssaultMission
{
    public static readonly Vector3 Gate = new(63f, 0f, -4f);
    public static readonly Vector3 BigRobotAt = new(116f, 0f, -21f);
    public const string BigRobotName = "Base Guardian";
    /// <summary>The radar targets: on a mast over the control tower's roof and at the west edge of
    /// the two hangars' roofs, high enough to be shot from the ground across the base.</summary>
    public static readonly Vector3[] Targets =
    [
        BaseDistrict.ControlTower + new Vector3(0f, 21f, 0f),
        new(129.5f, 11.5f, -8f),
        new(129.5f, 11.5f, -33f),
    ];
    /// <summary>How far each target's mast reaches down to the roof under it.</summary>
    static readonly float[] Masts = [3.6f, 1.5f, 1.5f];

    static readonly Material Dish = new(new Color(0.85f, 0.23f, 0.23f), "Radar target") { emissionColor = new Color(0.4f, 0.05f, 0.05f) };
    static readonly Material DishRim = new(new Color(0.93f, 0.93f, 0.9f), "Radar target rim");

    internal static Plan Plan => new(
        "Mission 6: Final assault.\nBreak into the base, knock out its three radar targets and bring down the big robot that guards it.",
        [
            new("Break into the base by the west gate", Finish: Gate),
            new("Shoot the radar targets on the tower and the hangars: 3 left"),
            new("2 radar targets left"),
            new("1 radar target left"),
            new("Bring down the big robot by the hangars"),
        ],
        Minutes: 2, Seconds: 30, Timed: true,
        Rewards: [Bracket(50, 100, 600), Bracket(25, 49, 350), Bracket(0, 24, 150)],
        Content: Spawn);

    static void Spawn(Transform level)
    {
        var targets = PlayerHealthScene.Targets();
        var west = Mathx.LookRotation(-Vector3.UnitX);
        var guardian = EnemyPrefabs.BigRobot(BigRobotAt, west, targets);
        guardian.name = BigRobotName;
        guardian.transform.SetParent(level, true);
        for (int i = 0; i < Targets.Length; i++) Target(level, "Radar Target " + (i + 1), Targets[i], Masts[i]);
    }

    /// <summary>A red disc on a mast facing the gate, tagged as a target: one hit takes it out.</summary>
    static void Target(Transform parent, string name, Vector3 at, float mastLength)
    {
        var board = new GameObject(name, parent) { tag = ProjectileHitRules.TargetTag };
        board.transform.SetPositionAndRotation(at, Mathx.LookRotation(new Vector3(Gate.X - at.X, 0f, Gate.Z - at.Z)));
        board.AddComponent<BoxCollider>(b => b.size = new Vector3(2f, 2f, 0.3f));
        board.AddComponent<Engine.Packages.MinimapIcon>(i => { i.color = new Vector4(0.95f, 0.3f, 0.25f, 1f); i.shape = Engine.Packages.MinimapIconShape.Diamond; i.size = 12f; });
        foreach (var (m, d, z) in new[] { (DishRim, 2f, 0f), (Dish, 1.6f, 0.04f) })
        {
            var disc = Primitives.Create(PrimitiveType.Cylinder, m.name, m, board.transform);
            disc.transform.localPosition = new Vector3(0f, 0f, z);
            disc.transform.localRotation = Mathx.Euler(90f, 0f, 0f);
            disc.transform.localScale = new Vector3(d, 0.05f, d);
        }
        var mast = Primitives.Create(PrimitiveType.Cube, "Target mast", DistrictPalette.Steel, board.transform);
        mast.transform.localPosition = new Vector3(0f, -mastLength / 2f, -0.2f);
        mast.transform.localScale = new Vector3(0.15f, mastLength, 0.15f);
    }
}
