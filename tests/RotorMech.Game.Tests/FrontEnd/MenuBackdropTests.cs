/*
 * Loads each menu scene, moves its OrbitView by hand around the full circle and asks the physics
 * what lies near the camera. A solid collider in the way fails the test with the angle and the
 * collider's name.
 */
using RotorMech.Engine;
using RotorMech.Engine.Physics;
using RotorMech.Game.SceneBuilders;

namespace RotorMech.Game.Tests.FrontEnd;

/// <summary>Behind the menus the camera circles the real map, empty of the missions' content.</summary>
public sealed class MenuBackdropTests
{
    [Theory]
    [InlineData(GameScenes.SplashScreen)]
    [InlineData(GameScenes.MainMenu)]
    [InlineData(GameScenes.LevelSelection)]
    public void The_orbit_shows_the_map_and_never_enters_a_building(string scene)
    {
        using var rig = new FrontEndRig(scene: null);
        rig.Host.LoadScene(scene);
        rig.Host.Step(2);
        Assert.NotNull(GameObject.Find("Map"));

        var orbit = EngineObject.FindObjectOfType<OrbitView>()!;
        Physics.SyncTransforms();
        // Steps of 3° give 120 positions, 0 to 357; triggers within the 2-unit sphere do not count
        // as walls.
        for (int deg = 0; deg < 360; deg += 3)
        {
            orbit.angle = deg;
            orbit.Place();
            var at = orbit.transform.position;
            var inside = Physics.OverlapSphere(at, 2f).Where(c => !c.isTrigger).Select(c => c.name);
            Assert.True(!inside.Any(), $"at {deg}° the camera {at} is inside {string.Join(", ", inside)}");
        }
    }
}
