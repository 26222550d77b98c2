/*
 * Turns the command line into one run of the game and the outcome into a process exit code.
 * BuildCommand declares the options and an action that checks their values, packs them into
 * LaunchOptions and passes these to Run, or to Soak.Run for --monkey, which itself comes back
 * through Run with a driver added. Run claims the data directory, creates the engine context,
 * loads the first scene and hands over to the headless or the desktop host. Option values are
 * checked before the data directory is touched, but a scene name can be checked only once the
 * scenes are configured.
 */
using System.CommandLine;
using RotorMech.Engine;
using RotorMech.Engine.Desktop;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Services;
using RotorMech.Game.SceneBuilders;

namespace RotorMech.App;

public static class Program
{
    /// <summary>
    /// Text the parser itself rejects, such as "--frames abc" or an --ads value outside its list,
    /// does not reach the action: the library reports it and returns its own exit code.
    /// </summary>
    public static int Main(string[] args) => BuildCommand().Parse(args).Invoke();

    /// <summary>
    /// The action closes over these option objects and looks values up by them, so each must also
    /// be added to the root command. Nullable types let the action tell an option that was not
    /// given (null) from one given with a default-looking value.
    /// </summary>
    internal static RootCommand BuildCommand()
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window (for tests and tools)." };
        var frames = new Option<int?>("--frames") { Description = "Stop after N frames (headless default 600)." };
        var scene = new Option<string?>("--scene") { Description = "Start at this scene instead of the first one." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Directory for the save file, preferences and log." };
        var ads = new Option<string>("--ads") { Description = "Simulated ads: fill (default), none, fail or off.", DefaultValueFactory = _ => "fill" };
        ads.AcceptOnlyFromAmong("fill", "none", "fail", "off");
        var window = new Option<string?>("--window") { Description = "Window size as WIDTHxHEIGHT (default 1280x720)." };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Borderless full-screen window." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the last frame to PATH (with --frames)." };
        var sceneTest = new Option<bool>("--scene-test") { Description = "Show the renderer's demo scene." };
        var input = new Option<string?>("--input") { Description = "Play an input script (keys, buttons, mouse, gamepad, with times) into the run." };
        var recordInput = new Option<string?>("--record-input") { Description = "Write an input script of this run, with its frame times, to FILE." };
        var audioOut = new Option<string?>("--audio-out") { Description = "Write what the mixer plays to a WAV file (also without a sound device)." };
        var fixedDt = new Option<float?>("--fixed-dt") { Description = "Every frame lasts SECONDS of game time (for example 0.00694 for 144 frames a second)." };
        var monkey = new Option<double?>("--monkey") { Description = "Soak mode: play the whole game with random input for SECONDS, then report what went wrong." };
        var level = new Option<int?>("--level") { Description = "Start mission N (1 to 6) at once in the gameplay scene (implies --scene GamePlay)." };
        var seed = new Option<int>("--seed") { Description = "Seed of the soak mode's random input (default 1).", DefaultValueFactory = _ => 1 };

        var root = new RootCommand("RotorMech: a robot that walks, flies and turns into a helicopter.")
        {
            headless, frames, scene, dataDir, ads, window, fullscreen, screenshot, sceneTest, input, recordInput, fixedDt, audioOut,
        };
        root.Options.Add(level);
        root.Options.Add(monkey);
        root.Options.Add(seed);
        root.SetAction(r =>
        {
            // The default size survives only when --window is absent: TryParseSize overwrites both
            // numbers, even on failure, but a failure returns at once.
            int w = 1280, h = 720;
            var ws = r.GetValue(window);
            if (ws is not null && !TryParseSize(ws, out w, out h))
            {
                Console.Error.WriteLine($"--window expects WIDTHxHEIGHT (for example 1600x900), not '{ws}'");
                return 2;
            }
            var f = r.GetValue(frames);
            // A missing --frames is null and does not match this pattern; 0 is accepted.
            if (f is < 0) { Console.Error.WriteLine("--frames must not be negative"); return 2; }
            string dataProblem = "", shotProblem = "";
            // Random input rebinds keys, spends coins and resets progress: a soak without its own
            // --data-dir plays in a throwaway directory, never in the player's own.
            string? data = r.GetValue(dataDir) is { } dd ? LaunchChecks.FullPath("--data-dir", dd, out dataProblem)
                : r.GetValue(monkey) is not null ? Soak.ThrowawayDataDirectory()
                : AppPaths.DefaultDataDirectory();
            // The string has three states: null is an unusable path with its message in
            // shotProblem, empty means the option was not given, and anything else is the full
            // path. The input, record and audio paths below work the same way, and LaunchOptions
            // gets null in place of the empty text.
            string? shot = r.GetValue(screenshot) is { } ss ? LaunchChecks.FullPath("--screenshot", ss, out shotProblem) : "";
            if (data is null) { Console.Error.WriteLine(dataProblem); return LaunchChecks.BadUsage; }
            if (shot is null) { Console.Error.WriteLine(shotProblem); return LaunchChecks.BadUsage; }
            string inputProblem = "", recordProblem = "";
            string? inputPath = r.GetValue(input) is { } ip ? LaunchChecks.FullPath("--input", ip, out inputProblem) : "";
            string? recordPath = r.GetValue(recordInput) is { } rp ? LaunchChecks.FullPath("--record-input", rp, out recordProblem) : "";
            if (inputPath is null) { Console.Error.WriteLine(inputProblem); return LaunchChecks.BadUsage; }
            if (recordPath is null) { Console.Error.WriteLine(recordProblem); return LaunchChecks.BadUsage; }
            string audioProblem = "";
            string? audioPath = r.GetValue(audioOut) is { } ap ? LaunchChecks.FullPath("--audio-out", ap, out audioProblem) : "";
            if (audioPath is null) { Console.Error.WriteLine(audioProblem); return LaunchChecks.BadUsage; }
            var fdt = r.GetValue(fixedDt);
            // Written as a negated range so that NaN is refused too: it fails both comparisons,
            // whereas a test for "at most 0 or above 0.1" would let it through.
            if (fdt is { } d && !(d is > 0f and <= 0.1f))
            {
                Console.Error.WriteLine($"--fixed-dt wants a frame time in seconds above 0 and at most 0.1, not {d}");
                return LaunchChecks.BadUsage;
            }
            var soak = r.GetValue(monkey);
            // IsFinite is needed besides the sign test, since NaN is not "at most 0" and positive
            // infinity is above 0.
            if (soak is { } secs && (!double.IsFinite(secs) || secs <= 0))
            {
                Console.Error.WriteLine($"--monkey expects a number of seconds above 0, not '{secs}'");
                return LaunchChecks.BadUsage;
            }
            var lvl = r.GetValue(level);
            // The "or" belongs to the pattern, so both bounds are tested only when a level was
            // given.
            if (lvl is { } ln && ln is < 1 or > 6)
            {
                Console.Error.WriteLine($"--level expects a mission number from 1 to 6, not {ln}");
                return LaunchChecks.BadUsage;
            }
            string? startScene = r.GetValue(scene);
            // Naming the gameplay scene together with --level is redundant but allowed; another
            // scene contradicts it. The comparison is case-sensitive.
            if (lvl is not null && startScene is not null && startScene != GameScenes.GamePlay)
            {
                Console.Error.WriteLine($"--level starts a mission in the {GameScenes.GamePlay} scene, not in {startScene}");
                return LaunchChecks.BadUsage;
            }
            // WindowSizeGiven is kept beside the size because an explicit 1280x720 and the default
            // are the same numbers. A level overrides the scene, which the check above has shown
            // to be absent or the same one.
            var options = new LaunchOptions
            {
                Level = lvl,
                Headless = r.GetValue(headless),
                Frames = f,
                Scene = lvl is not null ? GameScenes.GamePlay : startScene,
                DataDirectory = Path.GetFullPath(data),
                Ads = r.GetValue(ads) ?? "fill",
                WindowWidth = w,
                WindowHeight = h,
                WindowSizeGiven = ws is not null,
                Fullscreen = r.GetValue(fullscreen),
                ScreenshotPath = shot.Length > 0 ? shot : null,
                SceneTest = r.GetValue(sceneTest),
                InputScriptPath = inputPath.Length > 0 ? inputPath : null,
                RecordInputPath = recordPath.Length > 0 ? recordPath : null,
                FixedDelta = fdt,
                AudioOutPath = audioPath.Length > 0 ? audioPath : null,
            };
            // A soak replaces Frames with null, so --frames does not limit it; --seed is read only
            // on this path.
            return soak is { } seconds ? Soak.Run(options, seconds, r.GetValue(seed)) : Run(options);
        });
        return root;
    }

    /// <summary>
    /// Accepts "1600x900" and "1600X900"; "1600x900x2" has three parts and fails, and "100x900"
    /// fails on the minimum width although w then already holds 100. Callers must not use w and h
    /// after a false result.
    /// </summary>
    internal static bool TryParseSize(string s, out int w, out int h)
    {
        w = h = 0;
        var parts = s.ToLowerInvariant().Split('x');
        return parts.Length == 2 && int.TryParse(parts[0], out w) && int.TryParse(parts[1], out h)
            && w is >= 320 and <= 16384 && h is >= 200 and <= 16384;
    }

    /// <summary>
    /// Runs the game once and returns its exit code; the command line's action and the soak mode
    /// both come through here.
    /// </summary>
    internal static int Run(LaunchOptions options)
    {
        if (options.Headless && options.ScreenshotPath is not null)
        {
            Console.Error.WriteLine("--screenshot needs a window: a headless run draws nothing to take a picture of (drop --headless, or run under xvfb-run)");
            return LaunchChecks.BadUsage;
        }
        // The directory may not exist yet: for a soak's throwaway directory only the name has been
        // made up so far. An existing one is left as it is, and a file standing at that name ends
        // in the catch below.
        try { Directory.CreateDirectory(options.DataDirectory); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot use the data directory {options.DataDirectory}: {e.Message}");
            return 2;
        }
        // Held until Run returns. Using variables are disposed in reverse order, so the context
        // created below is gone before the lock is released and another copy can take the
        // directory.
        using var dirLock = DataDirectoryLock.TryAcquire(options.DataDirectory, out bool running, out string lockProblem);
        if (dirLock is null)
        {
            // The other copy's log, save and preferences are left alone: nothing is opened here.
            Console.Error.WriteLine(running
                ? $"RotorMech is already running with the data directory {options.DataDirectory}; close it first, or start this one with another --data-dir"
                : $"Cannot lock the data directory {options.DataDirectory}: {lockProblem}");
            // Code 1 means the directory is in use by a running copy, code 2 that it could not be
            // locked at all.
            return running ? 1 : 2;
        }
        // Tried before the engine starts, because the picture is written at the end and an
        // unwritable path would otherwise cost the whole run.
        if (options.ScreenshotPath is { } shotPath && !LaunchChecks.ScreenshotWritable(shotPath, out string shotProblem))
        {
            Console.Error.WriteLine(shotProblem);
            return LaunchChecks.BadUsage;
        }
        using var ctx = new EngineContext(options.DataDirectory);
        // Scene code reaches the engine through EngineContext.Current, so this has to come before
        // a scene is built.
        ctx.MakeCurrent();
        // A run in the same process as an earlier one (tests, tools) starts with fresh game state too.
        StaticReset.RunAll();
        Log.OpenFile(options.DataDirectory);
        try
        {
            GameScenes.Configure(ctx, options);
            string first = options.Scene ?? GameScenes.First;
            if (options.SceneTest)
            {
                // The demo becomes the known scene, so the start name must change with it;
                // --scene-test thus wins over --scene and --level.
                ctx.Scenes.SetBuildList([RotorMech.Engine.Desktop.Demo.DemoScene.Definition]);
                first = RotorMech.Engine.Desktop.Demo.DemoScene.Name;
            }
            // Covers names typed with --scene, which nothing before this point has compared with
            // the scene list.
            if (ctx.Scenes.IndexOf(first) < 0)
            {
                Log.Error($"Unknown scene '{first}'; known scenes: {string.Join(", ", ctx.Scenes.BuildList.Select(s => s.Name))}");
                return 2;
            }
            ctx.Scenes.LoadSceneImmediate(first);
            return options.Headless ? HeadlessRunner.Run(ctx, options) : DesktopHost.Run(ctx, options);
        }
        finally
        {
            Log.CloseFile();
        }
    }
}
