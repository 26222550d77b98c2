using RotorMech.Engine;
using RotorMech.Engine.Services;

namespace RotorMech.Game.Missions;

// Widgets (image, text label, control group) are held as the objects that carry them until the
// engine's interface widgets are in place; the level controller reaches the widget through them.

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
    public GameObject? LevelCompleteSFX;
    /// <summary>Played once on a loss.</summary>
    public GameObject? LevelFailedSFX;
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
    public GameObject? GameOverLogo;
    /// <summary>Label that shows the reason's text.</summary>
    public GameObject? GameOverText;
    public GameObject? GameExit;
    public GameObject? PauseMenu;
    public GameObject? HelpScreen;
    public GameObject? LoadingScreen;
    /// <summary>Countdown panel, shown only in timed levels.</summary>
    public GameObject? Timer;
    public GameObject? Timer_txt;
    public GameObject? InstructionText;
}

/// <summary>The player's object and its on-screen controls, shown, hidden and locked together.</summary>
public sealed class Player_Attributes
{
    public GameObject? PlayerObject;
    public GameObject? PlayerControls;
}
