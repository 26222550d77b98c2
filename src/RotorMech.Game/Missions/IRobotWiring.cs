namespace RotorMech.Game.Missions;

/// <summary>
/// The robot appearance controller, as the level controller sees it on its <c>tc</c> object: the
/// retry and next-level buttons have it wire the robot variant in use again before the scene is
/// replaced.
/// </summary>
public interface IRobotWiring
{
    void RobotWork();
}
