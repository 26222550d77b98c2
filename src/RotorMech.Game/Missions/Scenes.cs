namespace RotorMech.Game.Missions;

/// <summary>
/// The scenes a controller can name as its previous or next scene. A scene is always loaded by the
/// member's name (each scene bears exactly that name); the numbers are only the stored form and
/// equal the scenes' positions in the build list.
/// </summary>
public enum Scenes
{
    SplashScreen = 0,
    MainMenu = 1,
    LevelSelection = 2,
    PlayerSelection = 3,
    GamePlay = 4,
}
