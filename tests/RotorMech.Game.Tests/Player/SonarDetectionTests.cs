/*
 * Checks that a sonar trigger sphere counts tagged units as it grows over them. The test builds a
 * robot with a small child sphere, places units at known distances, steps the headless host frame
 * by frame and reads enemy_count. Positions and scale change between steps, so a change shows in
 * the count after the next step.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Packages;
using RotorMech.Engine.Physics;
using RotorMech.Game.Combat;

namespace RotorMech.Game.Tests.Player;

public sealed class SonarDetectionTests : IDisposable
{
    readonly HeadlessHost host = new(frameDelta: 0.02f);

    public void Dispose() => host.Dispose();

    static GameObject Unit(string name, string tag, Vector3 at, bool withHiddenIcon = false)
    {
        // The tag decides whether the sonar counts a unit, and the icon starts switched off so
        // that a later enabled icon must be the sonar's doing.
        var go = GameObject.Create(name, at);
        go.tag = tag;
        go.AddComponent<BoxCollider>();
        if (withHiddenIcon) go.AddComponent<MinimapIcon>(i => i.enabled = false);
        return go;
    }

    [Fact]
    public void Counts_each_entry_of_an_enemy_or_target_and_shows_it_on_the_minimap()
    {
        var robot = GameObject.Create("Robot", Vector3.Zero);
        robot.AddComponent<Rigidbody>(r => { r.isKinematic = true; r.useGravity = false; });
        var sphere = GameObject.Create("SonarSphere", Vector3.Zero, robot.transform);
        sphere.transform.localScale = new Vector3(0.1f, 0.1f, 0.1f);
        sphere.AddComponent<SphereCollider>(s => { s.radius = 0.5f; s.isTrigger = true; });
        var sonar = sphere.AddComponent<SonarDetection>();

        var drone = Unit("Drone", "Enemy", new Vector3(5f, 0f, 0f), withHiddenIcon: true);
        Unit("Crate", "Target", new Vector3(0f, 0f, -8f));
        Unit("Tree", "Untagged", new Vector3(0f, 0f, 6f));
        Unit("Far enemy", "Enemy", new Vector3(80f, 0f, 0f));
        host.Step();
        Assert.Equal(0, sonar.enemy_count);

        // Grows by one per frame, like a scan.
        for (int i = 0; i < 20; i++)
        {
            // Twenty steps take the scale from 0.1 to 20.1, a radius of about 10: past the crate
            // at 8 and the untagged tree at 6, far short of the enemy at 80.
            sphere.transform.localScale += Vector3.One;
            host.Step();
        }
        Assert.Equal(2, sonar.enemy_count);
        Assert.True(drone.GetComponent<MinimapIcon>()!.enabled);

        // Leaving and coming back counts again.
        drone.transform.position = new Vector3(40f, 0f, 0f);
        host.Step(2);
        drone.transform.position = new Vector3(5f, 0f, 0f);
        host.Step(2);
        Assert.Equal(3, sonar.enemy_count);
    }
}
