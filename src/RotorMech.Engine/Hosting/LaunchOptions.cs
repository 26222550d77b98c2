namespace RotorMech.Engine.Hosting;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    /// <summary>Stop after this many frames (headless or windowed); null runs until quit.</summary>
    public int? Frames { get; init; }
    /// <summary>Start at this scene instead of the first one.</summary>
    public string? Scene { get; init; }
    /// <summary>A mission the gameplay scene starts at once (the game reads it).</summary>
    public int? Level { get; init; }
    public string DataDirectory { get; init; } = "";
    /// <summary>Ad SDK stand-in mode: fill, none, fail or off.</summary>
    public string Ads { get; init; } = "fill";
    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;
    /// <summary>The size came from the command line (otherwise the last run's window mode is used).</summary>
    public bool WindowSizeGiven { get; init; }
    public bool Fullscreen { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>Show the renderer's demo scene instead of the game.</summary>
    public bool SceneTest { get; init; }
    /// <summary>An input script to play into the run (see <see cref="Input.InputScript"/>).</summary>
    public string? InputScriptPath { get; init; }
    /// <summary>Where to write an input script of the run, with its frame times.</summary>
    public string? RecordInputPath { get; init; }
    /// <summary>Every frame lasts this many seconds of game time, whatever the real clock says.</summary>
    public float? FixedDelta { get; init; }
    /// <summary>Where to write what the mixer plays, as a WAV file.</summary>
    public string? AudioOutPath { get; init; }
    /// <summary>Plays the run in place of the devices (the soak mode); it decides when the run ends.</summary>
    public IFrameDriver? Driver { get; init; }
}

/// <summary>Runs the frame loop without a window at a fixed 60 frames a second of game time (or
/// `--fixed-dt`, or a recording's own frame times). With a script and no `--frames` it runs until
/// the script has played out.</summary>
public static class HeadlessRunner
{
    public static int Run(EngineContext ctx, LaunchOptions options)
    {
        var session = RunSession.Open(ctx, options);
        if (session is null) return 2;
        var loop = new FrameLoop(ctx);
        var app = ctx.GetService<Services.ApplicationState>();
        if (options.Driver is { } driver)
        {
            while (driver.BeforeFrame(ctx))
            {
                loop.RunFrame(session.FrameDelta(1f / 60f));
                driver.AfterFrame(ctx);
            }
            return session.Close() ? 0 : 1;
        }
        int frames = options.Frames ?? (session.PlaysScript ? int.MaxValue : 600);
        for (int i = 0; i < frames && !app.QuitRequested; i++)
        {
            if (session.ScriptOver && options.Frames is null) break;
            loop.RunFrame(session.FrameDelta(1f / 60f));
        }
        _ = session.ScriptOver;
        bool saved = session.Close();
        return ctx.ComponentExceptions.Count == 0 && saved ? 0 : 1;
    }
}
