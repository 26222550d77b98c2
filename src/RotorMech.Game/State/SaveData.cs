using RotorMech.Engine.Hosting;

namespace RotorMech.Game.State;

/// <summary>
/// The player's progress: unlocked levels, coins, unlocked robots and the no-ads flag. One record
/// is current for the whole run; every change is followed by <see cref="Kivo_SaveLoad.SaveProgress"/>.
/// The field order is the member order of the save file and of its digest text.
/// </summary>
public sealed class SaveData
{
    public const int RobotCount = 3;

    /// <summary>The record of this run; none until the first scene has started.</summary>
    public static SaveData? Instance;

    static SaveData() => StaticReset.Register(() => Instance = null);

    public bool RemoveAds;
    public int Level;
    public int Coins;
    /// <summary>64 lowercase hex digits, or null while the record has not been stamped.</summary>
    public string? hashOfSaveData;
    /// <summary>Unlocked flags of the three alternative robots, in the order of robot0, robot1, robot2.</summary>
    public bool[] robots;

    /// <summary>A new game: level 1, no coins, no robot unlocked, ads on.</summary>
    public SaveData()
    {
        Level = 1;
        robots = new bool[RobotCount];
        RemoveAds = false;
        Coins = 0;
    }

    /// <summary>Keeps <paramref name="robo"/> itself, not a copy; the digest stays unset.</summary>
    public SaveData(bool ads, int levels, int coins, bool[] robo)
    {
        RemoveAds = ads;
        Level = levels;
        Coins = coins;
        robots = robo;
    }
}
