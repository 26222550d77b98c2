using System.Numerics;
using BenchmarkDotNet.Attributes;
using RotorMech.Engine;
using RotorMech.Engine.Hosting;

namespace RotorMech.Bench;

/// <summary>One headless frame over 1,000 objects in a three-level hierarchy, each with a
/// behaviour that turns its transform in Update and reads its world pose in LateUpdate.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    HeadlessHost host = null!;

    sealed class Spinner : Behaviour
    {
        public float speed;
        public Vector3 seen;
        protected override void Update() => transform.Rotate(0f, speed * Time.deltaTime, 0f);
        protected override void LateUpdate() => seen = transform.position;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.Console = false;
        host = new HeadlessHost(rethrow: true);
        int n = 0;
        for (int r = 0; r < 100; r++)
        {
            var root = Make(null, r, ref n);
            for (int c = 0; c < 3; c++)
            {
                var child = Make(root.transform, c, ref n);
                for (int g = 0; g < 2; g++) Make(child.transform, g, ref n);
            }
        }
        host.Step(10); // past the first frames: starts done, lists compacted
    }

    static GameObject Make(Transform? parent, int i, ref int n)
    {
        var go = new GameObject("o" + n++, parent);
        go.transform.localPosition = new Vector3(i, 0, 1);
        go.AddComponent<Spinner>(s => s.speed = 10f + i);
        return go;
    }

    [Benchmark]
    public void Frame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
