using RotorMech.Engine;
using RotorMech.Engine.Packages;
using RotorMech.Game.State;

namespace RotorMech.Game.Combat;

/// <summary>
/// The game's own rules for what a projectile strikes, run before the projectile's contact handling:
/// a "Target" is an objective that goes when hit; an "Enemy" with an <see cref="EnemyManager"/> is
/// damaged here as well as by the damage message that follows.
/// </summary>
public static class ProjectileHitRules
{
    public const string TargetTag = "Target";
    public const string EnemyTag = "Enemy";

    public static void Apply(GameObject struck, int damage)
    {
        // Two projectiles landing in one physics step must not count one target twice.
        if (!struck.activeInHierarchy) return;
        if (struck.CompareTag(TargetTag))
        {
            struck.GetComponent<MinimapIcon>()?.Hide();
            struck.SetActive(false);
            GameManager.Instance.TaskComplete();
        }
        if (struck.CompareTag(EnemyTag) && struck.GetComponent<EnemyManager>() is { } enemy)
            enemy.ApplyDamage(damage);
    }
}
