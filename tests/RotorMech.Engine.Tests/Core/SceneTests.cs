using RotorMech.Engine.Hosting;

namespace RotorMech.Engine.Tests.Core;

public class SceneTests
{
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
        SceneManager.LoadScene(7);
        host.Step();
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        Assert.Equal(2, host.LogSink.Messages(LogLevel.Error).Count());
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
            Assert.True(seen.Count < 20);
        }
        Assert.Equal(1f, seen[^1]);
        Assert.True(seen.Count >= 3);
        Assert.All(seen.Take(seen.Count - 1), p => Assert.InRange(p, 0f, 0.9f));
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.Equal("Play", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Held_async_load_waits_at_point_nine()
    {
        using var host = Make();
        var op = SceneManager.LoadSceneAsync(1)!;
        op.allowSceneActivation = false;
        host.Step(10);
        Assert.Equal(0.9f, op.progress);
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        op.allowSceneActivation = true;
        host.Step();
        Assert.True(op.isDone);
        Assert.Equal("Play", SceneManager.GetActiveScene().name);
    }
}
