using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Physics;
using RotorMech.Game.Content;

namespace RotorMech.Game.Tests.Vehicle;

/// <summary>The helicopter form's chase camera keeps out of solid scenery, as the robot's does.</summary>
public sealed class FlightViewTests : IDisposable
{
    readonly JetScene s = new();

    public void Dispose() => s.Dispose();

    /// <summary>Where the block stands behind the aircraft: the chase spot inside it, or the block
    /// between the aircraft and that spot.</summary>
    [Theory]
    [InlineData(-20f, 30f)]
    [InlineData(-7f, 2f)]
    public void Behind_a_building_the_chase_camera_comes_in_short_of_it_and_back_out_when_clear(float blockBehind, float depth)
    {
        s.ToJet();
        var body = s.JetBody;
        body.isKinematic = true;
        var at = new Vector3(-60f, 60f, -100f);
        s.Jet.transform.SetPositionAndRotation(at, Quaternion.Identity);
        s.Host.StepSeconds(3f);
        var view = s.View.transform;
        Assert.True(at.Z - view.position.Z > 6f, $"the chase camera settles well behind, at {view.position}");

        // A block as wide as a building, its near face 5 m behind the aircraft.
        var block = new GameObject("Block") { tag = MapKit.SceneryTag };
        block.transform.position = at + new Vector3(0f, 0f, blockBehind);
        block.AddComponent<BoxCollider>(b => b.size = new Vector3(30f, 30f, depth));
        float face = at.Z + blockBehind + depth / 2f;
        Assert.True(face < at.Z - 4f);
        for (int i = 0; i < 60; i++)
        {
            s.Host.Step();
            Assert.True(view.position.Z > face, $"frame {i}: the camera at {view.position} is behind the block's face at z {face}");
        }

        EngineObject.Destroy(block);
        s.Host.StepSeconds(2f);
        Assert.True(at.Z - view.position.Z > 6f, $"the camera goes back behind, at {view.position}");
    }
}
