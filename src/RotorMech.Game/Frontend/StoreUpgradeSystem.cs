using RotorMech.Engine;
using RotorMech.Game.Combat;
using RotorMech.Game.Player;

namespace RotorMech.Game.Frontend;

/// <summary>Fits the player's robot with the upgrades bought in the store, in each scene that has
/// one, before its first frame: more hit points, a larger missile magazine, a longer sprint gauge.</summary>
public sealed class StoreUpgradeSystem : IEngineSystem
{
    Scene? fitted;

    public void EndFrame()
    {
        var scene = SceneManager.GetActiveScene();
        if (scene == fitted) return;
        fitted = scene;
        var player = GameObject.FindWithTag("Player");
        if (player is null) return;
        Fit(player);
    }

    public static void Fit(GameObject player)
    {
        if (player.GetComponent<DamageManager>() is { } health) health.HP += (int)StoreUpgrades.ArmourBonus;
        if (player.GetComponent<BasicBehaviour>() is { } manager) manager.SprintTime += StoreUpgrades.SprintBonus;
        foreach (var launcher in player.GetComponentsInChildren<WeaponLauncher>(includeInactive: true))
        {
            if (!launcher.Seeker) continue;
            launcher.AmmoMax += StoreUpgrades.MissileBonus;
            launcher.Ammo = launcher.AmmoMax;
        }
    }
}
