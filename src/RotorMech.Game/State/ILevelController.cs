namespace RotorMech.Game.State;

/// <summary>
/// What the game state needs of the gameplay scene's level controller, which sits on the object
/// tagged "GameController". Gameplay code never holds the controller: it reports through
/// <see cref="GameManager"/>, which looks the controller up at every report.
/// </summary>
public interface ILevelController
{
    /// <summary>Re-evaluate the level after the objective count or the loss state changed.</summary>
    void OnLevelCheck(int reasonIndex);

    /// <summary>While true the countdown of a timed level does not run.</summary>
    bool TimerPaused { get; set; }
}
