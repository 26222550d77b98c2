using BenchmarkDotNet.Attributes;
using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Input;
using RotorMech.Game.SceneBuilders;
using RotorMech.Game.Vehicle;

namespace RotorMech.Bench;

/// <summary>One headless frame of the gameplay scene with the robot aboard the transport
/// helicopter, circling over the base with the stick forward: flight model, rotors, engine sound,
/// chase camera and HUD at work. Compare with <see cref="GamePlayBenchmark"/>, the robot on foot.</summary>
[MemoryDiagnoser]
public class TransportHeliBenchmark
{
    HeadlessHost host = null!;

    /// <summary>Forward and turning, the collective at rest: it circles and holds its height.</summary>
    sealed class Circler : Behaviour
    {
        protected override void Update()
        {
            VirtualInput.SetAxis("Vertical", 0.5f);
            VirtualInput.SetAxis(HeliBindings.Rotate, 1f);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.Console = false;
        host = new HeadlessHost(rethrow: true);
        GameScenes.Configure(host.Context, new LaunchOptions { Ads = "off" });
        host.LoadScene(GameScenes.GamePlay);
        host.Step(30);
        var heli = GameObject.Find(HelipadScene.HeliName)!;
        var robot = GameObject.FindWithTag("Player")!;
        robot.transform.position = heli.transform.TransformPoint(-3f, 0f, 0f) with { Y = 0.05f };
        host.Step(2);
        var boarding = heli.GetComponent<HeliBoarding>()!;
        boarding.Interact();
        if (!boarding.Aboard) throw new InvalidOperationException("the robot did not board");
        VirtualInput.SetAxis(HeliBindings.Move, 1f);
        host.StepSeconds(3f);
        VirtualInput.SetAxis(HeliBindings.Move, 0f);
        new GameObject("Circler").AddComponent<Circler>();
        host.Step(300);
    }

    [Benchmark]
    public void Frame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
