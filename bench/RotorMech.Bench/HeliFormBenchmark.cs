using BenchmarkDotNet.Attributes;
using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Input;
using RotorMech.Game.Player;
using RotorMech.Game.SceneBuilders;
using RotorMech.Game.State;

namespace RotorMech.Bench;

/// <summary>One headless frame of the gameplay scene with the robot turned into its helicopter
/// form, circling under the pilot with the rotor spinning, the chase camera gliding after it and
/// the throttle strip read. Compare with <see cref="GamePlayBenchmark"/>, the robot on foot.</summary>
[MemoryDiagnoser]
public class HeliFormBenchmark
{
    HeadlessHost host = null!;

    /// <summary>Holds the stick a little to the right, so that the helicopter circles over the map.</summary>
    sealed class Circler : Behaviour
    {
        protected override void Update() => VirtualInput.SetAxis("Horizontal", 0.4f);
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.Console = false;
        host = new HeadlessHost(rethrow: true);
        // The desktop's log ring, not the test host's long one: an enemy in range of the helicopter
        // logs a line a frame, and a ring still growing would be counted as the frame's cost.
        host.Context.LogSink.Capacity = LogSink.DefaultCapacity;
        GameScenes.Configure(host.Context, new LaunchOptions { Ads = "off" });
        host.LoadScene(GameScenes.GamePlay);
        host.Step(30);
        GameObject.Find(HeliFormScene.TransformationName)!.GetComponent<Transformation>()!.TransfomationButton();
        host.StepSeconds(Transformation.ToJetTime + 0.5f);
        if (!GameManager.Instance.Jet) throw new InvalidOperationException("the robot did not transform");
        new GameObject("Circler").AddComponent<Circler>();
        host.Step(300);
    }

    [Benchmark]
    public void Frame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
