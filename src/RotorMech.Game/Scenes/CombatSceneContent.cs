/*
 * Builds the weapon system object, with its pool manager and weapon manager, and the free-roam
 * practice range. Build is the one entry: it calls Board for each target spot, Board assembles its
 * visible pieces through Part, and the crates are stacked in place. Boards and crates hang under a
 * content child that is handed to the PracticeRange on the root. The last step puts the map's
 * invisible walls on the boundary layer, so those walls have to exist before Build is called.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Rendering;
using RotorMech.Game.Combat;
using RotorMech.Game.Content;

namespace RotorMech.Game.SceneBuilders;

/// <summary>The gameplay scene's weapon services (the pool every spawn goes through) and the
/// practice range of free roaming: target boards to shoot and crates for blasts to throw about.</summary>
public static class CombatSceneContent
{
    public const string PoolName = "WeaponSystem", RangeName = "Practice Range";
    /// <summary>
    /// These are foot points on the ground; Board raises the target itself above them.
    /// </summary>
    public static readonly Vector3[] TargetSpots = [new(6f, 0f, 36f), new(12f, 0f, 41f), new(18f, 0f, 35f)];
    public static readonly Vector3 CrateSpot = new(11f, 0f, 31f);

    static readonly Material Post = new(new Color(0.35f, 0.3f, 0.25f), "Target post");
    static readonly Material RingRed = new(new Color(0.85f, 0.23f, 0.23f), "Target red");
    static readonly Material RingWhite = new(new Color(0.93f, 0.93f, 0.9f), "Target white");
    static readonly Material RingYellow = new(new Color(0.95f, 0.76f, 0.19f), "Target yellow") { emissionColor = new Color(0.3f, 0.22f, 0.05f) };
    static readonly Material Crate = new(new Color(0.6f, 0.45f, 0.25f), "Crate");

    public static void Build()
    {
        var system = new GameObject(PoolName);
        system.AddComponent<ObjectPoolManager>();
        system.AddComponent<WeaponSystemManager>();

        var range = new GameObject(RangeName);
        var content = new GameObject("Range Content", range.transform);
        for (int i = 0; i < TargetSpots.Length; i++) Board(content.transform, "Practice Target " + (i + 1), TargetSpots[i]);
        // Six crates make two rows of three. Integer division picks the row: i = 4 gives x offset
        // 0 and height 0.5 + 1.02 = 1.52, which leaves 0.02 between the one-metre cubes so the
        // bodies do not start overlapped.
        for (int i = 0; i < 6; i++)
        {
            var at = CrateSpot + new Vector3((i % 3) * 1.3f - 1.3f, 0.5f + (i / 3) * 1.02f, 0f);
            var crate = Primitives.Create(PrimitiveType.Cube, "Range Crate", Crate, content.transform);
            crate.transform.position = at;
            crate.AddComponent<BoxCollider>(b => b.size = Vector3.One);
            crate.AddComponent<Rigidbody>(r => r.mass = 15f);
        }
        range.AddComponent<PracticeRange>(r => r.content = content);

        // GamePlayScene's BuildLimits makes this object; when it is not found, the layer change is
        // skipped without an error.
        if (GameObject.Find("Map Limits") is { } limits)
            foreach (var wall in limits.GetComponentsInChildren<Transform>()) wall.gameObject.layer = WeaponSystem.BoundaryLayer;
    }

    /// <summary>A round board on a post, facing the start, tagged as a target.</summary>
    static void Board(Transform parent, string name, Vector3 foot)
    {
        var board = new GameObject(name, parent) { tag = ProjectileHitRules.TargetTag };
        board.transform.position = foot + new Vector3(0f, 1.8f, 0f);
        // Points from the foot to the world origin, where the player starts, with height dropped
        // so the board stays upright. A foot at the origin would leave no direction to face.
        var toStart = -new Vector3(foot.X, 0f, foot.Z);
        board.transform.rotation = Mathx.LookRotation(toStart);
        board.AddComponent<BoxCollider>(b => b.size = new Vector3(1.6f, 1.6f, 0.2f));
        // Local +z faces the start, so the negative z puts the post behind the rings.
        Part(board.transform, PrimitiveType.Cube, Post, new Vector3(0f, -1.0f, -0.12f), new Vector3(0.12f, 1.7f, 0.12f));
        Part(board.transform, PrimitiveType.Cylinder, RingRed, Vector3.Zero, new Vector3(1.6f, 0.05f, 1.6f), Mathx.Euler(90f, 0f, 0f));
        // Each smaller disc sits 0.03 further forward than the last, so the larger one does not
        // cover it.
        Part(board.transform, PrimitiveType.Cylinder, RingWhite, new Vector3(0f, 0f, 0.03f), new Vector3(1.1f, 0.05f, 1.1f), Mathx.Euler(90f, 0f, 0f));
        Part(board.transform, PrimitiveType.Cylinder, RingRed, new Vector3(0f, 0f, 0.06f), new Vector3(0.65f, 0.05f, 0.65f), Mathx.Euler(90f, 0f, 0f));
        Part(board.transform, PrimitiveType.Cylinder, RingYellow, new Vector3(0f, 0f, 0.09f), new Vector3(0.25f, 0.05f, 0.25f), Mathx.Euler(90f, 0f, 0f));
    }

    /// <summary>
    /// Position, scale and rotation are relative to the parent, so pieces turn with the board.
    /// Without a rotation the piece keeps the one it was created with.
    /// </summary>
    static void Part(Transform parent, PrimitiveType kind, Material m, Vector3 at, Vector3 scale, Quaternion? rotation = null)
    {
        var go = Primitives.Create(kind, m.name, m, parent);
        go.transform.localPosition = at;
        go.transform.localScale = scale;
        if (rotation is { } r) go.transform.localRotation = r;
    }
}
