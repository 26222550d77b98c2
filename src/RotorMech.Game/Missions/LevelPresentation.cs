using RotorMech.Engine;
using RotorMech.Engine.Audio;
using RotorMech.Engine.Services;
using RotorMech.Engine.UI;

namespace RotorMech.Game.Missions;

/// <summary>A reason for losing, shown in the failure dialog when the controller shows reasons.</summary>
public sealed class GameOver
{
    public Picture? Icon;
    public string Reason = "";
}

/// <summary>The level controller's sounds.</summary>
public sealed class SFX_Objects
{
    /// <summary>Background music; all of it is switched off when a level ends.</summary>
    public GameObject[] BGMusicLoops = [];
    /// <summary>Played once on a win.</summary>
    public AudioClip? LevelCompleteSFX;
    /// <summary>Played once on a loss.</summary>
    public AudioClip? LevelFailedSFX;
    /// <summary>Warning sound, on during the last 15 seconds of a timed level.</summary>
    public GameObject? CountDown;
}

/// <summary>The gameplay scene's dialogs and labels, switched and filled by the level controller.</summary>
public sealed class Game_Dialogues
{
    public GameObject? LevelComplete;
    /// <summary>Switched off when a level starts and never shown.</summary>
    public GameObject? FinalComplete;
    public GameObject? LevelFailed;
    /// <summary>Panel of the failure dialog that shows the reason.</summary>
    public GameObject? ReasonObject;
    /// <summary>Image that shows the reason's icon.</summary>
    public Image? GameOverLogo;
    /// <summary>Label that shows the reason's text.</summary>
    public Text? GameOverText;
    public GameObject? GameExit;
    public GameObject? PauseMenu;
    public GameObject? HelpScreen;
    public GameObject? LoadingScreen;
    /// <summary>Countdown panel, shown only in timed levels.</summary>
    public GameObject? Timer;
    public Text? Timer_txt;
    /// <summary>Instruction of the current objective.</summary>
    public Text? InstructionText;
    /// <summary>Label of the level-complete dialog that tells the coins a win earned.</summary>
    public Text? RewardText;
}

/// <summary>The player's object and its on-screen controls, shown, hidden and locked together.</summary>
public sealed class Player_Attributes
{
    public GameObject? PlayerObject;
    public CanvasGroup? PlayerControls;
}
