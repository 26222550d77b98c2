using System.Globalization;
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Animation;
using RotorMech.Engine.Packages;
using RotorMech.Engine.Physics;
using RotorMech.Game.Player;
using RotorMech.Game.State;

namespace RotorMech.Game.Combat;

/// <summary>What the enemy controllers share: which form of the player to fight, turning to face
/// it, the lookups of the two forms, and retiring an enemy whose death animation has begun.</summary>
public static class EnemyTargeting
{
    public const string PlayerTag = "Player";
    public const string DeathState = "Death";
    public const string FireName = "Fire";
    /// <summary>Fraction of the turn toward the target per second: at 60 frames a second or fewer it is immediate.</summary>
    public const float TurnRate = 60f;

    /// <summary>The helicopter while the player flies it, the robot otherwise.</summary>
    public static T? Current<T>(T? robot, T? helicopter) where T : class => GameManager.Instance.Jet ? helicopter : robot;

    /// <summary>Turns <paramref name="self"/> about the vertical toward <paramref name="target"/>.
    /// Straight above or below there is no heading to turn to, and it keeps its own.</summary>
    public static void Face(Transform self, Vector3 target)
    {
        var d = target - self.position;
        var flat = new Vector3(d.X, 0f, d.Z);
        if (flat.LengthSquared() < 1e-8f) return;
        var wanted = Mathx.LookRotation(flat, Vector3.UnitY);
        self.rotation = Mathx.Slerp(self.rotation, wanted, TurnRate * Time.deltaTime);
    }

    public static bool InDeathState(Animator? ani) => ani is not null && ani.GetCurrentAnimatorStateInfo(0).IsName(DeathState);

    /// <summary>The player's robot: an active object tagged "Player" that is not the helicopter (which
    /// carries the tag too), so that an enemy made while the player flies still finds the robot later.</summary>
    public static GameObject? FindRobot(List<GameObject> scratch)
    {
        GameObject.FindGameObjectsWithTag(PlayerTag, scratch);
        GameObject? found = null;
        foreach (var go in scratch)
            if (go.GetComponent<GroundDistance>() is null) { found = go; break; }
        scratch.Clear();
        return found;
    }

    /// <summary>The player's helicopter: the active object with the altitude warning.</summary>
    public static GameObject? FindHelicopter() => EngineObject.FindObjectOfType<GroundDistance>()?.gameObject;

    /// <summary>The end of an enemy robot once its animator is in "Death": no collider, no icon, one objective.</summary>
    public static void Retire(GameObject enemy, bool untag)
    {
        if (enemy.GetComponent<CapsuleCollider>() is { } capsule) capsule.enabled = false;
        if (untag) enemy.tag = "Untagged";
        enemy.GetComponent<MinimapIcon>()?.Remove();
    }

    public static string Text(Vector3 v) =>
        "(" + v.X.ToString("F2", CultureInfo.InvariantCulture) + ", " + v.Y.ToString("F2", CultureInfo.InvariantCulture) + ", " + v.Z.ToString("F2", CultureInfo.InvariantCulture) + ")";
}
