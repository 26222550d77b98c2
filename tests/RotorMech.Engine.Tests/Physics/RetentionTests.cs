using System.Numerics;
using System.Runtime.CompilerServices;

namespace RotorMech.Engine.Tests.Physics;

public class RetentionTests
{
    /// <summary>Builds a box that lands on a ground and is heard touching it, then destroys both;
    /// only weak references leave this method.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static (WeakReference box, WeakReference ground) TouchAndDestroy(RotorMech.Engine.Hosting.HeadlessHost host)
    {
        var ground = Kit.Ground();
        var box = Kit.Box("Crate", new Vector3(0f, 0.6f, 0f));
        var probe = box.AddComponent<Probe>();
        host.Step(20);
        Assert.Contains("CollisionEnter:Ground", probe.events);
        EngineObject.Destroy(box);
        EngineObject.Destroy(ground);
        host.Step(3);
        return (new WeakReference(box), new WeakReference(ground));
    }

    [Fact]
    public void Objects_that_touched_are_freed_once_destroyed()
    {
        using var host = Kit.Host();
        var (box, ground) = TouchAndDestroy(host);
        // The world keeps running, its recycled contact records kept for the next pair.
        host.Step(20);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(box.IsAlive, "the destroyed crate is still reachable");
        Assert.False(ground.IsAlive, "the destroyed ground is still reachable");
    }
}
