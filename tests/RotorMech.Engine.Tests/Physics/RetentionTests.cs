using System.Numerics;
using System.Runtime.CompilerServices;
using RotorMech.Engine.Physics;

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
    /// <summary>A crate at rest on a ground, drawn interpolated and heard touching it, in a scene
    /// of its own; only weak references to that scene's objects leave this method.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static List<WeakReference> PlayYard(RotorMech.Engine.Hosting.HeadlessHost host)
    {
        host.SetBuildList([
            new SceneDefinition("Yard", _ =>
            {
                Kit.Ground();
                var crate = Kit.Box("Crate", new Vector3(0f, 0.6f, 0f));
                crate.GetComponent<Rigidbody>()!.interpolation = RigidbodyInterpolation.Interpolate;
                crate.AddComponent<Probe>();
            }),
            new SceneDefinition("Menu", _ => new GameObject("Title")),
        ]);
        host.LoadScene("Yard");
        // Still settling when the scene goes: its shapes moved in the last step.
        host.Step(20);
        Assert.Contains("CollisionEnter:Ground", EngineObject.FindObjectOfType<Probe>()!.events);
        return host.Context.Scenes.ActiveScene.objects.Select(o => new WeakReference(o)).ToList();
    }

    [Fact]
    public void A_scene_swap_frees_the_old_scenes_bodies_even_when_the_next_scene_never_steps()
    {
        using var host = Kit.Host();
        var yard = PlayYard(host);
        // A menu frozen at time scale 0 runs no physics step to tidy up in.
        Time.timeScale = 0f;
        host.Context.Scenes.LoadScene("Menu");
        host.Step(2);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.DoesNotContain(yard, w => w.IsAlive);
    }
}
