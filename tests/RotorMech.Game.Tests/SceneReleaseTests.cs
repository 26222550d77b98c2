using System.Runtime.CompilerServices;
using RotorMech.App;
using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Game.SceneBuilders;
using RotorMech.Game.Soak;

namespace RotorMech.Game.Tests;

/// <summary>A scene swap frees the old scene: nothing the engine, the game's shared state or the
/// soak monkey keeps points into it. Otherwise every swap carries the last scene's few megabytes
/// along, and memory measured after a swap depends on what was played before it.</summary>
public sealed class SceneReleaseTests
{
    /// <summary>Weak references to every object of the scene now active; only they leave this method.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static (string scene, List<(WeakReference obj, string name)> objects) Capture(EngineContext ctx)
    {
        var scene = ctx.Scenes.ActiveScene;
        return (scene.name, scene.objects.Select(o => (new WeakReference(o), o.name)).ToList());
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void After_a_fight_under_the_monkey_the_next_scene_holds_nothing_of_the_gameplay(int seed)
    {
        using var host = new HeadlessHost(rethrow: false);
        GameScenes.Configure(host.Context, new LaunchOptions { Ads = "none" });
        host.LoadScene(GameScenes.GamePlay);
        // Random play with the soak's own director: fights, missiles, blasts, crashes, buttons
        // clicked, missions started and ended; whenever it leaves, back to the gameplay.
        var monkey = new Monkey(seed, seconds: 600, new MonkeyDirector());
        var scenes = host.Context.Scenes;
        for (int i = 0; i < 3000 || scenes.ActiveScene.name != GameScenes.GamePlay || scenes.HasPendingLoad; i++)
        {
            Assert.True(monkey.BeforeFrame(host.Context));
            if (scenes.ActiveScene.name != GameScenes.GamePlay && !scenes.HasPendingLoad) scenes.LoadScene(GameScenes.GamePlay);
            host.Loop.RunFrame(1f / 60f);
            monkey.AfterFrame(host.Context);
        }
        Assert.True(monkey.Exceptions == 0, string.Join("\n", monkey.Problems));

        var (played, objects) = Capture(host.Context);
        string next = GameScenes.SplashScreen;
        scenes.LoadScene(next);
        // The moment the soak measures memory at: the new scene's second frame.
        host.Step(2);
        Assert.Equal(next, scenes.ActiveScene.name);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var kept = objects.Where(o => o.obj.IsAlive).Select(o => o.name).Distinct().Take(20).ToArray();
        Assert.True(kept.Length == 0, $"{played} → {next}: still reachable: {string.Join(", ", kept)}");
    }
}
