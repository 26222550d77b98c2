using System.Globalization;
using RotorMech.Engine.Services;

namespace RotorMech.Game.Frontend;

/// <summary>
/// What coins buy: upgrades of the robot, each a number of steps kept in the preferences
/// ("upgrade.KEY"), so the save file keeps its five members.
/// </summary>
public static class StoreUpgrades
{
    public const string Armour = "Armour";
    public const string Missiles = "Missiles";
    public const string Sprint = "Sprint";

    /// <summary>Steps an upgrade can reach.</summary>
    public const int MaxSteps = 3;

    /// <summary>Hit points one armour step adds.</summary>
    public const float ArmourPerStep = 25f;
    /// <summary>Missiles one magazine step adds.</summary>
    public const int MissilesPerStep = 2;
    /// <summary>Seconds of sprint one gauge step adds.</summary>
    public const float SprintPerStep = 1f;

    static string Key(string item) => "upgrade." + item;

    public static bool Known(string item) => item is Armour or Missiles or Sprint;

    /// <summary>The steps bought, 0 … <see cref="MaxSteps"/>; a value edited out of range is clamped.</summary>
    public static int Steps(string item) => Known(item) ? Math.Clamp(PlayerPrefs.GetInt(Key(item), 0), 0, MaxSteps) : 0;

    public static bool IsMaxed(string item) => Known(item) && Steps(item) >= MaxSteps;

    public static void Grant(string item, int steps)
    {
        if (!Known(item) || steps <= 0) return;
        PlayerPrefs.SetInt(Key(item), Math.Min(MaxSteps, Steps(item) + steps));
    }

    public static float ArmourBonus => Steps(Armour) * ArmourPerStep;
    public static int MissileBonus => Steps(Missiles) * MissilesPerStep;
    public static float SprintBonus => Steps(Sprint) * SprintPerStep;

    /// <summary>"2/3" for an item's button.</summary>
    public static string Label(string item) => Steps(item).ToString(CultureInfo.InvariantCulture) + "/" + MaxSteps.ToString(CultureInfo.InvariantCulture);
}
