using BenchmarkDotNet.Attributes;
using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Input;
using RotorMech.Game.SceneBuilders;

namespace RotorMech.Bench;

/// <summary>One headless frame of the gameplay scene as the app builds it, the robot walking on
/// the stick: the game's components, physics, animation, interface and ads overlay together.
/// The allocation column is the one to watch: a frame should allocate nothing.</summary>
[MemoryDiagnoser]
public class GamePlayFrameBenchmark
{
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Console = false;
        host = new HeadlessHost(frameDelta: 1f / 60f, rethrow: true);
        GameScenes.Configure(host.Context, new LaunchOptions { Ads = "fill" });
        host.LoadScene(GameScenes.GamePlay);
        host.Step(60);
        VirtualInput.SetAxis("Vertical", 1f);
        host.Step(30);
    }

    [Benchmark]
    public void Frame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
