using RotorMech.Engine;
using RotorMech.Engine.Hosting;

namespace RotorMech.Game.State;

/// <summary>
/// State shared by every scene for the whole run (nothing of it is saved), and the channel through
/// which gameplay code reports tasks, losses and timer pauses to the level controller.
/// </summary>
public sealed class GameManager
{
    public const string GameControllerTag = "GameController";
    /// <summary>The one <see cref="GameStatus"/> value with a meaning: the level is lost.</summary>
    public const string LostStatus = "Loose";
    public const float FullHealth = 200f;

    static GameManager? instance;

    static GameManager() => StaticReset.Register(() => instance = null);

    /// <summary>The game state of this run, created on first use.</summary>
    public static GameManager Instance => instance ??= new GameManager();

    /// <summary>Whether the progress record was created and the save file loaded in this run.</summary>
    public bool Initialized = false;
    /// <summary>Level number chosen in the level selection.</summary>
    public int CurrentLevel = 1;
    /// <summary>Robot chosen in the player selection, from 1.</summary>
    public int CurrentPlayer = 1;
    public float PlayerHealth = FullHealth;
    /// <summary>"Loose" once the running level is lost; anything else means it is still open.</summary>
    public string? GameStatus = null;
    /// <summary>Objective tasks still open in the running level; never below 0.</summary>
    public int Objectives = 0;
    public int SessionStatus = 0;
    /// <summary>Ads are off for the rest of the run (a rewarded video was watched in the menus).</summary>
    public bool SessionAd = false;
    /// <summary>The player is in helicopter form.</summary>
    public bool Jet = false;
    /// <summary>The weapon's crosshair and lock-on markers are hidden.</summary>
    public bool HideUI = false;
    public bool robot0 = false;
    public bool robot1 = false;
    public bool robot2 = false;
    /// <summary>Levels won in this run.</summary>
    public int levelplayed = 0;

    GameManager() { }

    /// <summary>Uses alternative robot <paramref name="variant"/> (0 to 2), or the default robot for
    /// any other value; at most one flag is ever set.</summary>
    public void SetRobotVariant(int variant)
    {
        robot0 = variant == 0;
        robot1 = variant == 1;
        robot2 = variant == 2;
    }

    /// <summary>The alternative robot in use, 0 to 2, or −1 for the default robot.</summary>
    public int RobotVariant => robot0 ? 0 : robot1 ? 1 : robot2 ? 2 : -1;

    /// <summary>One objective task was completed.</summary>
    public void TaskComplete()
    {
        if (Objectives > 0) Objectives--;
        Log.Info(ObjectivesLine(Objectives));
        // The controller decides even when nothing was left open.
        FindLevelController()?.OnLevelCheck(0);
    }

    // Enemies report all fight long: the line for each small count is made once.
    static readonly string?[] objectivesLines = new string?[64];

    static string ObjectivesLine(int n) =>
        (uint)n < (uint)objectivesLines.Length ? objectivesLines[n] ??= "Objectives " + n : "Objectives " + n;

    /// <summary>The running level is lost; <paramref name="reasonIndex"/> picks the reason shown.</summary>
    public void GameLoose(int reasonIndex)
    {
        if (GameStatus == LostStatus)
        {
            Log.Warning("Game loose being called multiple times !");
            return;
        }
        GameStatus = LostStatus;
        FindLevelController()?.OnLevelCheck(reasonIndex);
    }

    public void PauseTimer()
    {
        if (FindLevelController() is { } c) c.TimerPaused = true;
    }

    public void ResumeTimer()
    {
        if (FindLevelController() is { } c) c.TimerPaused = false;
    }

    /// <summary>Kept for the scenes' controls; switches nothing.</summary>
    public void SwitchPlayer(int index, bool active) { }

    /// <summary>Called after a coin purchase; there is no inventory to update.</summary>
    public void UpdateInventory() { }

    /// <summary>The level controller of the current scene, or null outside the gameplay scene.</summary>
    static ILevelController? FindLevelController() =>
        GameObject.FindWithTag(GameControllerTag)?.GetComponent<ILevelController>();
}
