namespace RotorMech.Engine.Hosting;

/// <summary>
/// Runs the game without a window: a fixed real delta per frame, scripted input, and any
/// exception from a component fails the caller. One per test.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly List<(float at, Action action)> script = new();
    bool ownsDataDirectory;

    public EngineContext Context { get; }
    public FrameLoop Loop { get; }
    public float FrameDelta { get; set; }

    /// <summary>Lines a test host keeps: far more than a whole scripted mission logs, so a test
    /// never reads a log that lost its start.</summary>
    public const int TestLogCapacity = 1 << 18;

    /// <param name="dataDirectory">Where the game writes its files; a fresh temporary directory when null.</param>
    public HeadlessHost(string? dataDirectory = null, float frameDelta = 1f / 60f, bool rethrow = true, string? contentDirectory = null)
    {
        if (dataDirectory is null)
        {
            dataDirectory = Path.Combine(Path.GetTempPath(), "rotormech-test-" + Guid.NewGuid().ToString("N"));
            ownsDataDirectory = true;
        }
        Directory.CreateDirectory(dataDirectory);
        Context = new EngineContext(dataDirectory, contentDirectory) { RethrowComponentExceptions = rethrow };
        Context.LogSink.Capacity = TestLogCapacity;
        Context.MakeCurrent();
        StaticReset.RunAll();
        Loop = new FrameLoop(Context);
        FrameDelta = frameDelta;
    }

    public LogSink LogSink => Context.LogSink;
    public string DataDirectory => Context.DataDirectory;
    public float Time => Context.Time.unscaledTime;

    public void SetBuildList(IEnumerable<SceneDefinition> scenes) => Context.Scenes.SetBuildList(scenes);
    public void LoadScene(string name) => Context.Scenes.LoadSceneImmediate(name);

    /// <summary>Runs <paramref name="action"/> before the first frame at or after <paramref name="at"/> real seconds.</summary>
    public void At(float at, Action action)
    {
        script.Add((at, action));
        script.Sort((a, b) => a.at.CompareTo(b.at));
    }

    public void Step(int frames = 1)
    {
        Context.MakeCurrent();
        for (int i = 0; i < frames; i++)
        {
            RunScript();
            // A recording being replayed runs on its own frame times; then the host's again.
            float dt = Input.InputScriptPlayer.Of(Context)?.NextFrameDelta(FrameDelta) ?? FrameDelta;
            Loop.RunFrame(dt);
        }
    }

    /// <summary>Plays an input script (see <see cref="Input.InputScript"/>) through the devices'
    /// path, its times counted from the next frame: for example
    /// <c>host.PlayInput("0 key W down\n2 key W up"); host.StepSeconds(3);</c></summary>
    public Input.InputScriptPlayer PlayInput(string script) => PlayInput(Input.InputScript.Parse(script, "test input script"));

    public Input.InputScriptPlayer PlayInput(Input.InputScript script) => Input.InputScriptPlayer.Start(Context, script);

    /// <summary>Records what the devices do from the next frame on (see <see cref="Input.InputRecorder"/>).</summary>
    public Input.InputRecorder RecordInput() => Input.InputRecorder.Start(Context);

    /// <summary>Steps frames for <paramref name="seconds"/> of real (unscaled) time.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = Math.Max(1, (int)MathF.Round(seconds / FrameDelta));
        Step(frames);
    }

    /// <summary>Steps until <paramref name="condition"/> holds, at most <paramref name="maxSeconds"/> of real time.
    /// Returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        float end = Time + maxSeconds;
        while (!condition())
        {
            if (Time >= end) return false;
            Step();
        }
        return true;
    }

    void RunScript()
    {
        float now = Time;
        while (script.Count > 0 && script[0].at <= now + 1e-5f)
        {
            var a = script[0].action;
            script.RemoveAt(0);
            a();
        }
    }

    public void Dispose()
    {
        Context.MakeCurrent();
        foreach (var go in Context.Scenes.AllObjects().Where(o => o.transform.parent is null).ToArray())
            go.MarkDestroyed();
        Context.Scenes.ProcessDestroys();
        Context.Dispose();
        EngineContext.ClearCurrent();
        if (ownsDataDirectory)
        {
            try { Directory.Delete(Context.DataDirectory, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
