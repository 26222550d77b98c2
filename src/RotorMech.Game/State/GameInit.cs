using RotorMech.Engine;
using RotorMech.Engine.Audio;

namespace RotorMech.Game.State;

/// <summary>What every scene controller does when its scene starts. The save file is read exactly
/// once per run, in whichever scene starts first.</summary>
public static class GameInit
{
    /// <summary>Game time and sound run, and the progress is loaded if this run has not loaded it yet.</summary>
    public static void OnSceneStart()
    {
        Time.timeScale = 1f;
        // A scene left from the pause dialog must not stay silent.
        AudioListener.pause = false;
        if (!GameManager.Instance.Initialized) InitializeGame();
    }

    /// <summary>The first-load step: a new-game record, filled from the save file and verified.</summary>
    public static void InitializeGame()
    {
        SaveData.Instance = new SaveData();
        Kivo_SaveLoad.LoadProgress();
        GameManager.Instance.Initialized = true;
    }
}
