using BenchmarkDotNet.Attributes;
using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Rendering;

namespace RotorMech.Bench;

/// <summary>The renderer's per-frame work that needs no GPU: culling and batching the 2,000
/// primitives of the frame-rate scene, and a headless frame that also runs their effects.
/// Both should allocate nothing once warm.</summary>
[MemoryDiagnoser]
public class RenderQueueBenchmark
{
    HeadlessHost host = null!;
    Camera cam = null!;
    RenderQueue queue = null!;
    RenderSettingsState settings = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Console = false;
        host = new HeadlessHost(rethrow: true);
        cam = RenderScene.Build();
        var fx = new GameObject("Sparks").AddComponent<ParticleSystem>(p => { p.emissionRate = 500f; p.startLifetime = 1f; });
        fx.gameObject.AddComponent<TrailRenderer>();
        queue = new RenderQueue();
        settings = host.Context.GetService<RenderSettingsState>();
        host.Step(120);
        queue.Build(cam, RenderWorld.Current, settings);
    }

    [Benchmark]
    public int BuildQueue()
    {
        queue.Build(cam, RenderWorld.Current, settings);
        return queue.VisibleCount;
    }

    [Benchmark]
    public void HeadlessFrame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
