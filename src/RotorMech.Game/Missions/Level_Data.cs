using RotorMech.Engine;

namespace RotorMech.Game.Missions;

/// <summary>
/// One mission, authored with the gameplay scene in the level controller's level table (level n is
/// entry n − 1). Tables are empty rather than missing, so an unfinished level reads as empty.
/// </summary>
public sealed class Level_Data
{
    /// <summary>Root of this level's content: switched on when the level starts, the others destroyed.</summary>
    public GameObject? LevelObject;
    /// <summary>Carried with the level; the player is part of the scene and nothing reads it.</summary>
    public PlayerSpawn PrimaryPlayer = new();
    public bool EnableSecondarySpawns;
    public PlayerSpawn[] SecondaryPlayers = [];
    /// <summary>Objects moved onto their spawn points when the level starts.</summary>
    public ItemSpawner[] Items = [];
    /// <summary>Presented in order; their count is the number of tasks that win the level.</summary>
    public Objectives_Info[] Objectives = [];
    /// <summary>The level runs against a countdown.</summary>
    public bool isTimeBased;
    public int Minutes;
    public int Seconds;
    /// <summary>Rewards are worked out when the level is won.</summary>
    public bool GiveReward;
    public Reward_Data[] RewardLevels = [];

    /// <summary>The time limit, <see cref="Minutes"/> × 60 + <see cref="Seconds"/>; also the base of the
    /// reward percentage in levels without a countdown.</summary>
    public int TimeLimitSeconds => Minutes * 60 + Seconds;
}

public sealed class PlayerSpawn
{
    public int PlayerIndex;
    public Transform? SpawnPoint;
}

/// <summary>An object placed at its spawn point's world position and orientation when the level starts.</summary>
public sealed class ItemSpawner
{
    public GameObject? Item;
    public Transform? SpawnPoint;
}

public sealed class Objectives_Info
{
    /// <summary>Marker shown while this objective is current; a level may do without it.</summary>
    public GameObject? FinishPoint;
    /// <summary>Shown in the instruction label while this objective is current.</summary>
    public string Instruction = "";
}

/// <summary>A reward bracket. Both bounds are percentages (0 to 100, inclusive) of the time limit
/// still left at the win, whatever their names say.</summary>
public sealed class Reward_Data
{
    public int MinTime;
    public int MaxTime;
    public Reward_Info[] RewardInfo = [];
}

public sealed class Reward_Info
{
    public RewardTypes RewardType;
    public int RewardAmount;
}

public enum RewardTypes
{
    Coins = 0,
    Other = 1,
}
