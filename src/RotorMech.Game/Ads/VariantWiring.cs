using RotorMech.Engine;
using RotorMech.Engine.Rendering;
using RotorMech.Engine.UI;
using RotorMech.Game.Combat;
using RotorMech.Game.Content;
using RotorMech.Game.Player;
using RotorMech.Game.Vehicle;

namespace RotorMech.Game.Ads;

/// <summary>Paint on the game's models, which are many parts of one colour each rather than one
/// textured mesh: a paint goes onto the body panels and leaves glass, rotors, joints and lights be.</summary>
internal static class Paint
{
    /// <summary>Body materials are named "… Body" by the models and by the paints.</summary>
    public static bool IsBody(Material? m) => m is not null && m.name.EndsWith(" Body", StringComparison.Ordinal);

    /// <summary>The first skinned mesh under <paramref name="root"/> (itself included, hidden parts
    /// too: the morph waits hidden until a transformation) gets <paramref name="paint"/>, and the
    /// parts that wore its colour follow it.</summary>
    public static void FirstSkinned(GameObject? root, Material paint)
    {
        if (root == null) return;
        var first = root.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true);
        if (first is null) return;
        var was = first.sharedMaterial;
        first.sharedMaterial = paint;
        if (was is null || was == paint) return;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (r.sharedMaterial == was) r.sharedMaterial = paint;
    }

    /// <summary>Every body panel among the mesh renderers under <paramref name="root"/> gets
    /// <paramref name="paint"/>; <paramref name="cache"/> keeps the panels painted.</summary>
    public static void Panels(GameObject? root, List<MeshRenderer> cache, Material paint)
    {
        cache.Clear();
        if (root == null) return;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (!IsBody(r.sharedMaterial)) continue;
            r.sharedMaterial = paint;
            cache.Add(r);
        }
    }
}

/// <summary>The two scene-button handlers that act on one variant's rig.</summary>
internal static class VariantRig
{
    /// <summary>Fires the weapons of helicopter rig <paramref name="i"/>; nothing for −1 or a missing rig.</summary>
    public static void Fire(List<GameObject?> helicopters, int i)
    {
        if (i >= 0 && i < helicopters.Count) helicopters[i]?.GetComponent<WeaponController>()?.LaunchWeapon();
    }

    /// <summary>Toggles aiming on robot rig <paramref name="i"/>; nothing for −1 or a missing rig.</summary>
    public static void ToggleAim(List<GameObject?> robots, int i)
    {
        if (i >= 0 && i < robots.Count) robots[i]?.GetComponent<AimBehaviour>()?.AimToggle();
    }
}

/// <summary>The robot form's HUD controls that act on one robot directly rather than through the
/// virtual buttons, so that the variant shown is the one they drive.</summary>
public sealed class VariantControls
{
    public Button? Fire, Sprint, Sonar, FlyAim;
    public GaugeDisplay? Gauges;
    /// <summary>The scene's own helicopter, which enemies are told of at build.</summary>
    public GameObject? DefaultJet;

    BasicBehaviour? driven;
    FlyBehaviour? drivenFly;

    /// <summary>Starts with the robot the HUD was built for.</summary>
    public void DrivenAtBuild(GameObject robot)
    {
        driven = robot.GetComponent<BasicBehaviour>();
        drivenFly = robot.GetComponent<FlyBehaviour>();
    }

    public void DriveWith(GameObject robot)
    {
        var manager = robot.GetComponent<BasicBehaviour>();
        var fly = robot.GetComponent<FlyBehaviour>();
        if (manager is not null && manager != driven)
        {
            // Only the HUD's own listeners move; others (the tutorial's) stay.
            if (driven is not null)
            {
                Fire?.onClick.RemoveListener(driven.FireWeapon);
                Sprint?.onClick.RemoveListener(driven.RunToggle);
                Sonar?.onClick.RemoveListener(driven.SonarActivate);
            }
            Fire?.onClick.AddListener(manager.FireWeapon);
            Sprint?.onClick.AddListener(manager.RunToggle);
            Sonar?.onClick.AddListener(manager.SonarActivate);
            if (Gauges is not null) Gauges.manager = manager;
            driven = manager;
        }
        if (fly is not null && fly != drivenFly)
        {
            if (drivenFly is not null) FlyAim?.onClick.RemoveListener(drivenFly.AimToggleFly);
            FlyAim?.onClick.AddListener(fly.AimToggleFly);
            drivenFly = fly;
        }
    }
}

/// <summary>Turns what was told of the scene's own robot and helicopter at build (enemies, their
/// gun sights, the transport helicopter's boarding) to the variant's, hidden objects included.</summary>
internal static class PlayerTargets
{
    public static void Retarget(GameObject? oldRobot, GameObject? newRobot, GameObject? oldJet, GameObject? newJet)
    {
        if (oldRobot == null || newRobot == null) return;
        var or = oldRobot.transform;
        var nr = newRobot.transform;
        var oj = oldJet?.transform;
        var nj = newJet?.transform;
        foreach (var go in EngineContext.Current.Scenes.AllObjects())
            foreach (var c in go.GetComponents<Component>())
                switch (c)
                {
                    case RobotControler r:
                        if (r.Player == oldRobot) r.Player = newRobot;
                        if (oj is not null && nj is not null && r.PlayerFigit == oldJet) r.PlayerFigit = newJet;
                        break;
                    case AiContorlar a:
                        if (a.Player == or) a.Player = nr;
                        if (oj is not null && nj is not null && a.PlayerFigit == oj) a.PlayerFigit = nj;
                        break;
                    case FighterPilot f:
                        if (f.Player == or) f.Player = nr;
                        if (oj is not null && nj is not null && f.PlayerFigit == oj) f.PlayerFigit = nj;
                        break;
                    case GunSight g:
                        if (g.Robot == or) g.Robot = nr;
                        if (oj is not null && nj is not null && g.Helicopter == oj) g.Helicopter = nj;
                        break;
                    case HeliBoarding b:
                        if (b.Robot == oldRobot) b.Robot = newRobot;
                        break;
                }
    }
}

/// <summary>The player's hit points on a variant robot: armour scales every hit it takes.</summary>
public sealed class PlayerArmour : DamageManager
{
    /// <summary>1 takes hits as they come; below 1 is heavier armour, above 1 lighter.</summary>
    public float DamageTaken = 1f;

    public override void ApplyDamage(int damage) => base.ApplyDamage(Scaled(damage));

    public override void ApplyDamage(DamagePack pack)
    {
        if (HP <= 0) return;
        LatestHit = pack.Owner;
        base.ApplyDamage(Scaled(HitScanDamage));
    }

    int Scaled(int damage) => damage <= 0 ? damage : Math.Max(1, (int)MathF.Round(damage * DamageTaken));
}
