/*
 * Tests scene changes through SceneManager: when the swap happens, what survives it, and how
 * asynchronous loads report, wait and get cancelled. A test gives a HeadlessHost its build list
 * and starts Menu with host.LoadScene, which acts at once. Later requests go through SceneManager
 * and take effect only as the host steps frames, so the tests look at the state both before and
 * after a Step.
 */
using System.Collections;
using RotorMech.Engine.Hosting;

namespace RotorMech.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// The place in the list is the build index, so Menu is 0 and Play is 1. The caller disposes
    /// the host.
    /// </summary>
    static HeadlessHost Make()
    {
        var host = new HeadlessHost();
        host.SetBuildList([
            new SceneDefinition("Menu", _ => new GameObject("MenuThing")),
            new SceneDefinition("Play", _ => new GameObject("PlayThing")),
        ]);
        host.LoadScene("Menu");
        return host;
    }

    [Fact]
    public void LoadScene_swaps_at_the_end_of_the_frame()
    {
        using var host = Make();
        var keeper = new GameObject("Keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        SceneManager.LoadScene("Play");
        // The request is only noted: until the frame ends, the old scene and its objects must stay
        // usable by code that is still running.
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("MenuThing"));
        host.Step();
        Assert.Equal("Play", SceneManager.GetActiveScene().name);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.Null(GameObject.Find("MenuThing"));
        Assert.NotNull(GameObject.Find("PlayThing"));
        Assert.Same(keeper, GameObject.Find("Keeper"));
        SceneManager.LoadScene(0);
        host.Step();
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Unknown_scene_logs_an_error_and_keeps_the_current_one()
    {
        using var host = Make();
        SceneManager.LoadScene("Nowhere");
        // Indices 0 and 1 exist, so 7 is refused like the unknown name, with one error for each of
        // the two.
        SceneManager.LoadScene(7);
        host.Step();
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        Assert.Equal(2, host.LogSink.Messages(LogLevel.Error).Count());
        // The asynchronous form has no operation to hand back for an unknown scene, so callers
        // must expect null.
        Assert.Null(SceneManager.LoadSceneAsync("Nowhere"));
    }

    [Fact]
    public void Async_load_reports_rising_progress_up_to_point_nine_then_one_when_it_takes_over()
    {
        using var host = Make();
        var op = SceneManager.LoadSceneAsync("Play")!;
        var seen = new List<float>();
        while (!op.isDone)
        {
            Assert.Equal("Menu", SceneManager.GetActiveScene().name);
            host.Step();
            seen.Add(op.progress);
            // Stops the test if the load never finishes; without it the loop would run for ever.
            Assert.True(seen.Count < 20);
        }
        Assert.Equal(1f, seen[^1]);
        Assert.True(seen.Count >= 3);
        // The last reading is left out: it is taken after the step in which the scene took over,
        // when progress jumps to 1.
        Assert.All(seen.Take(seen.Count - 1), p => Assert.InRange(p, 0f, 0.9f));
        // Equal to its own sorted copy means it never falls; repeated values are allowed.
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.Equal("Play", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Held_async_load_waits_at_point_nine()
    {
        using var host = Make();
        var op = SceneManager.LoadSceneAsync(1)!;
        // Must be set before the load gets to the end, so it comes before the first step.
        op.allowSceneActivation = false;
        host.Step(10);
        Assert.Equal(0.9f, op.progress);
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        op.allowSceneActivation = true;
        // The load is already waiting at 0.9, so a single frame is enough to swap.
        host.Step();
        Assert.True(op.isDone);
        Assert.Equal("Play", SceneManager.GetActiveScene().name);
    }

    sealed class Waiter : Behaviour
    {
        public readonly List<string> marks = new();
        public int repeats;
        public void Repeat() => repeats++;

        /// <summary>
        /// Waits on the operation as a coroutine would in a game, and notes how it ended, for
        /// example "second done at 1". If cancelling did not release waiters, the mark would never
        /// appear.
        /// </summary>
        public IEnumerator WaitFor(AsyncOperation op, string name)
        {
            yield return op;
            marks.Add($"{name} done{(op.isCancelled ? " cancelled" : "")} at {op.progress}");
        }
    }

    [Fact]
    public void A_second_load_replaces_the_first_which_ends_cancelled_and_lets_its_waiters_go()
    {
        using var host = new HeadlessHost();
        host.SetBuildList([
            new SceneDefinition("Menu", _ => new GameObject("MenuThing")),
            new SceneDefinition("Play", _ => new GameObject("PlayThing")),
            new SceneDefinition("Shop", _ => new GameObject("ShopThing")),
        ]);
        host.LoadScene("Menu");
        // Kept across loads, so that its coroutines and repeating calls are not ended by the scene
        // swap itself.
        var keeper = new GameObject("Keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        var w = keeper.AddComponent<Waiter>();
        w.InvokeRepeating(w.Repeat, 0f, 0.1f);

        var first = SceneManager.LoadSceneAsync("Play")!;
        var completions = new List<AsyncOperation>();
        first.completed += completions.Add;
        w.StartCoroutine(w.WaitFor(first, "first"));
        host.Step();
        float reached = first.progress;
        // The first load must be caught midway, or there would be nothing left to cancel.
        Assert.InRange(reached, 0.01f, 0.89f);

        // The retry pressed while the game is frozen behind a dialog: the load still runs.
        Time.timeScale = 0f;
        var second = SceneManager.LoadSceneAsync("Shop")!;
        w.StartCoroutine(w.WaitFor(second, "second"));
        // No frame has run since the second request, so the cancelling happens inside that call. A
        // cancelled load counts as done, and its progress stays where it was.
        Assert.True(first.isDone && first.isCancelled);
        Assert.Equal(reached, first.progress);
        // The completed event comes exactly once, carrying the operation itself.
        Assert.Equal([first], completions);
        Assert.True(host.RunUntil(() => second.isDone, 1f));
        // One more frame, so that the waiters have had their turn before the marks are read.
        host.Step();
        Assert.Equal("Shop", SceneManager.GetActiveScene().name);
        Assert.Null(GameObject.Find("PlayThing"));
        Assert.False(second.isCancelled);
        Assert.Equal([$"first done cancelled at {reached}", "second done at 1"], w.marks);

        // A plain load replaces a pending asynchronous one too; the keeper's calls went on throughout.
        Time.timeScale = 1f;
        var third = SceneManager.LoadSceneAsync("Play")!;
        SceneManager.LoadScene("Menu");
        host.Step();
        Assert.True(third.isCancelled);
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        int before = w.repeats;
        host.StepSeconds(0.5f);
        // 0.5 s at one call per 0.1 s is 5, with one either way for where the frames fall.
        Assert.InRange(w.repeats - before, 4, 6);
    }

    /// <summary>
    /// Makes new objects from its own teardown callbacks, the moment when a scene being unloaded
    /// could miss them. The original has depth 0 and leaves Smoke0 and Debris0 with depth 1; those
    /// leave Smoke1 and Debris1 with depth 2, which leave nothing.
    /// </summary>
    sealed class Spawner : Behaviour
    {
        public static int debrisUpdates;
        public int depth;
        protected override void OnDisable() => Spawn("Smoke");
        protected override void OnDestroy() => Spawn("Debris");

        void Spawn(string what)
        {
            // Ends the chain; without it, teardown would go on making objects that need tearing
            // down.
            if (depth >= 2) return;
            var go = new GameObject($"{what}{depth}");
            go.AddComponent<Spawner>(s => s.depth = depth + 1);
            go.AddComponent<Counter>();
        }
    }

    /// <summary>
    /// Counts frames lived by leftovers. The total is static because the objects holding the
    /// counters can't be reached from the test.
    /// </summary>
    sealed class Counter : Behaviour
    {
        protected override void Update() => Spawner.debrisUpdates++;
    }

    [Fact]
    public void Objects_made_while_a_scene_unloads_leave_with_it()
    {
        using var host = new HeadlessHost();
        host.SetBuildList([
            new SceneDefinition("Menu", _ => new GameObject("Enemy").AddComponent<Spawner>()),
            new SceneDefinition("Play", _ => new GameObject("PlayThing")),
        ]);
        host.LoadScene("Menu");
        host.Step();
        SceneManager.LoadScene("Play");
        host.Step();
        // Reset after the swap, so only updates from survivors count.
        Spawner.debrisUpdates = 0;
        host.Step(3);
        Assert.Equal(0, Spawner.debrisUpdates);
        Assert.Null(GameObject.Find("Debris0"));
        Assert.Null(GameObject.Find("Smoke1"));
        Assert.Equal(["PlayThing"], SceneManager.GetActiveScene().GetRootGameObjects().Select(g => g.name));
        // Looks beyond the active scene's roots, to catch an object left elsewhere.
        Assert.DoesNotContain(host.Context.Scenes.AllObjects(), g => g.name != "PlayThing");
    }
}
