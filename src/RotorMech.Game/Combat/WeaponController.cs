using RotorMech.Engine;
using RotorMech.Engine.Rendering;

namespace RotorMech.Game.Combat;

/// <summary>The launchers of one rig; one of them is current and is the one that aims, locks,
/// reloads, draws and fires through <see cref="LaunchWeapon()"/>.</summary>
public class WeaponController : Behaviour
{
    public string[] TargetTag = [ProjectileHitRules.EnemyTag];
    public WeaponLauncher[] WeaponLists = [];
    public int CurrentWeapon;
    public bool ShowCrosshair = true;

    protected override void Awake()
    {
        WeaponLists = GetComponentsInChildren<WeaponLauncher>(includeInactive: true);
        foreach (var w in WeaponLists) w.TargetTag = TargetTag;
    }

    protected override void Start()
    {
        foreach (var w in WeaponLists)
        {
            if (w is null || !w) continue;
            w.TargetTag = TargetTag;
            w.ShowCrosshair = ShowCrosshair;
        }
    }

    protected override void Update()
    {
        foreach (var w in WeaponLists) if (w) w.OnActive = false;
        if (GetCurrentWeapon() is { } current) current.OnActive = true;
    }

    /// <summary>Makes launcher <paramref name="index"/> current and fires it when it exists.</summary>
    public void LaunchWeapon(int index)
    {
        CurrentWeapon = index;
        GetCurrentWeapon()?.Shoot();
    }

    public void LaunchWeapon() => GetCurrentWeapon()?.Shoot();

    /// <summary>The next launcher becomes current, after the last the first; only it shows.</summary>
    public void SwitchWeapon()
    {
        CurrentWeapon += 1;
        if (CurrentWeapon >= WeaponLists.Length) CurrentWeapon = 0;
        HideWeapon();
    }

    /// <summary>Shows the current launcher's renderers and hides every other launcher's.</summary>
    public void HideWeapon()
    {
        for (int i = 0; i < WeaponLists.Length; i++)
        {
            var w = WeaponLists[i];
            if (w is null || !w) continue;
            foreach (var r in w.GetComponentsInChildren<Renderer>(includeInactive: true)) r.enabled = i == CurrentWeapon;
        }
    }

    /// <summary>The current launcher; null when <see cref="CurrentWeapon"/> is out of range or its entry is gone.</summary>
    public WeaponLauncher? GetCurrentWeapon()
    {
        if (CurrentWeapon < 0 || CurrentWeapon >= WeaponLists.Length) return null;
        var w = WeaponLists[CurrentWeapon];
        return w ? w : null;
    }
}
