using System.Numerics;
using RotorMech.Engine;
using RotorMech.Game.State;

namespace RotorMech.Game.Combat;

/// <summary>Points a part of an enemy (a gun, a head) at the player's current form, tilting up and
/// down as well, which the enemy's own facing does not.</summary>
public class lookatEnemy : Behaviour
{
    public GameObject? Target;
    public GameObject? TargetFigit;
    public Transform? Self;
    /// <summary>How far above the target's origin (its feet, for the robot) to look; 0 looks at the origin.</summary>
    public float AimHeight;

    readonly List<GameObject> scratch = new();

    protected override void Start()
    {
        Target = null;
        TargetFigit = null;
        Self = transform;
    }

    protected override void Update()
    {
        bool jet = GameManager.Instance.Jet;
        var self = Self ?? transform;
        if ((Target is null || !Target) && !jet)
        {
            var robot = EnemyTargeting.FindRobot(scratch);
            if (robot is null) return;
            Target = robot;
            Look(self, robot, AimHeight);
            Log.Info("Name " + robot.name);
        }
        else if ((TargetFigit is null || !TargetFigit) && jet)
        {
            if (EnemyTargeting.FindHelicopter() is not { } heli) return;
            TargetFigit = heli;
            Look(self, heli, AimHeight);
            Log.Info("Name " + heli.name);
        }
        else if (Target is not null && Target && TargetFigit is not null && TargetFigit)
        {
            Look(self, jet ? TargetFigit : Target, AimHeight);
        }
    }

    internal static void Look(Transform self, GameObject at, float above = 0f)
    {
        var d = at.transform.position + new Vector3(0f, above, 0f) - self.position;
        if (d.LengthSquared() < 1e-8f) return;
        // Straight up or down the world's up cannot serve as up; any other will.
        var up = MathF.Abs(Vector3.Normalize(d).Y) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
        self.rotation = Mathx.LookRotation(d, up);
    }
}

/// <summary>Turns its object toward an enemy every frame.</summary>
public class AutoAim : Behaviour
{
    protected override void Update()
    {
        if (GameObject.FindWithTag(ProjectileHitRules.EnemyTag) is { } enemy) lookatEnemy.Look(transform, enemy);
    }
}

/// <summary>A fire control bound to a HUD button: one shot of its launcher per press.</summary>
public class AttackFigit : Behaviour
{
    public WeaponLauncher? Weapon;

    public void Attack() => Weapon?.Shoot();
}

/// <summary>Keeps an enemy's gun on the player's current form, after the animation has posed the
/// arm it sits on, so that shots fired before the next pose leave along the line to the target.
/// Unlike <see cref="lookatEnemy"/> it is told both forms by the scene and needs no lookups.</summary>
public class GunSight : Behaviour
{
    public Transform? Robot;
    public Transform? Helicopter;
    /// <summary>How far above the target's origin to aim.</summary>
    public float AimHeight;

    protected override void LateUpdate()
    {
        var target = EnemyTargeting.Current(Robot, Helicopter);
        if (target is null || !target) return;
        lookatEnemy.Look(transform, target.gameObject, AimHeight);
    }
}
