using System.Diagnostics;
using Raylib_cs;
using RotorMech.Engine.Audio;
using RotorMech.Engine.Desktop.Audio;
using RotorMech.Engine.Desktop.Input;
using RotorMech.Engine.Desktop.Rendering;
using RotorMech.Engine.Desktop.UI;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Services;

namespace RotorMech.Engine.Desktop;

/// <summary>
/// Runs the frame loop in a native window: real time into the frame loop, the 3D world and the
/// interface drawn each frame, screenshots on F12 or at the end of a bounded run, borderless
/// full screen on F11, and the game held while the window is in the background.
/// </summary>
public static class DesktopHost
{
    public const string Title = "RotorMech";
    /// <summary>Frames a run with --screenshot but no --frames lasts.</summary>
    public const int DefaultScreenshotFrames = 120;

    public static int Run(EngineContext ctx, LaunchOptions options)
    {
        ctx.MakeCurrent();
        var app = ctx.GetService<ApplicationState>();
        app.Platform = OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
            : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;
        app.UrlOpener = new SystemUrlOpener();
        var prefs = ctx.GetService<PrefsStore>();

        using var probe = DisplayProbe.Open();
        if (probe.Problem is { } why)
        {
            Log.Error($"Could not open a window: {why} (try xvfb-run, or --headless)");
            return 1;
        }
        var mode = WindowMode.Resolve(options, prefs, probe.ScreenSize);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(mode.Width, mode.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("Could not open a window (no display? try xvfb-run, or --headless)");
            return 1;
        }
        DesktopRenderer? renderer = null;
        var audio = ctx.GetService<AudioSystem>();
        try
        {
            // Escape is the game's back key, never a way out.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(320, 200);
            if (mode.Fullscreen) Raylib.ToggleBorderlessWindowed();
            // The monitor the window landed on may be smaller than the whole screen.
            int monitor = Raylib.GetCurrentMonitor();
            var fitted = mode.FitTo((Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor)));
            if (fitted != mode && !mode.Fullscreen) Raylib.SetWindowSize(fitted.Width, fitted.Height);
            mode = fitted;
            ctx.GetService<ScreenState>().FullScreen = mode.Fullscreen;

            audio.Backend = RaylibAudioBackend.Create();
            renderer = new DesktopRenderer(ctx) { DrawInterface = DesktopUiPainter.Draw };
            ctx.AddSystem(renderer);
            return Loop(ctx, options, app, audio, ref mode, prefs);
        }
        finally
        {
            if (renderer is not null) { ctx.RemoveSystem(renderer); renderer.Dispose(); }
            DesktopUiPainter.Unload();
            RaylibInputBackend.Shutdown();
            audio.Backend = new SilentAudioBackend();
            Raylib.CloseWindow();
        }
    }

    static int Loop(EngineContext ctx, LaunchOptions options, ApplicationState app, AudioSystem audio, ref WindowMode mode, PrefsStore prefs)
    {
        var session = RunSession.Open(ctx, options);
        if (session is null) return 2;
        try { return Frames(ctx, options, app, audio, ref mode, prefs, session); }
        finally { session.Close(); }
    }

    static int Frames(EngineContext ctx, LaunchOptions options, ApplicationState app, AudioSystem audio, ref WindowMode mode, PrefsStore prefs, RunSession session)
    {
        var loop = new FrameLoop(ctx);
        var screen = ctx.GetService<ScreenState>();
        int? limit = options.Frames ?? (options.ScreenshotPath is not null ? DefaultScreenshotFrames : null);
        var clock = Stopwatch.StartNew();
        double last = 0;
        bool focused = Raylib.IsWindowFocused(), heldInBackground = false;
        bool screenshotTaken = false, screenshotFailed = false;
        int frames = 0;
        int appliedFps = int.MinValue;
        bool appliedVSync = true;

        // A driver decides itself when the run ends (a soak monkey that finds Quit starts over).
        while (!Raylib.WindowShouldClose() && (!app.QuitRequested || options.Driver is not null))
        {
            if (limit is { } l && frames >= l) break;
            double now = clock.Elapsed.TotalSeconds;
            float dt = frames == 0 ? 1f / 60f : (float)(now - last);
            last = now;
            // A replay runs on the recording's clock and plays its own focus; --fixed-dt on a fixed one.
            bool scripted = session.PlaysScript;
            _ = session.ScriptOver; // logs the end of the script once
            dt = session.FrameDelta(dt);

            // Focus: only a real loss holds the game (a window that never had focus, as under a
            // bare X server, keeps running). The input backend frees the cursor.
            bool f = Raylib.IsWindowFocused();
            if (f != focused)
            {
                focused = f;
                heldInBackground = !f;
                (audio.Backend as RaylibAudioBackend)?.SetPaused(heldInBackground);
            }

            if (Raylib.IsKeyPressed(KeyboardKey.F11) || (Raylib.IsKeyPressed(KeyboardKey.Enter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))))
            {
                mode = mode.Toggle();
                screen.FullScreen = mode.Fullscreen;
            }
            // The settings screen asks through the screen state; it takes effect here, at once.
            if (screen.FullScreen != mode.Fullscreen) mode = mode.Toggle();
            if (screen.TargetFrameRate != appliedFps)
            {
                appliedFps = screen.TargetFrameRate;
                int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
                Raylib.SetTargetFPS(appliedFps switch { < 0 => 0, 0 => hz is >= 30 and <= 360 ? hz : 60, _ => appliedFps });
            }
            if (screen.VSync != appliedVSync)
            {
                appliedVSync = screen.VSync;
                if (appliedVSync) Raylib.SetWindowState(ConfigFlags.VSyncHint); else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
            bool shotNow = Raylib.IsKeyPressed(KeyboardKey.F12);

            if (!mode.Fullscreen && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
                mode = mode with { Width = Raylib.GetScreenWidth(), Height = Raylib.GetScreenHeight() };
            screen.Width = Raylib.GetScreenWidth();
            screen.Height = Raylib.GetScreenHeight();

            Raylib.BeginDrawing();
            RaylibInputBackend.Poll(ctx, readDevices: options.Driver is null);
            if (options.Driver is { } drive && !drive.BeforeFrame(ctx))
            {
                Raylib.EndDrawing();
                break;
            }
            loop.RunFrame(heldInBackground && !scripted ? 0f : dt);
            frames++;
            options.Driver?.AfterFrame(ctx);
            if (shotNow) Screenshot.Capture(Screenshot.NextPath(ctx.DataDirectory));
            if (options.ScreenshotPath is { } path && limit is { } lim && frames >= lim)
            {
                screenshotTaken = true;
                screenshotFailed = !Screenshot.Capture(path);
            }
            Raylib.EndDrawing();
        }
        mode.FitTo((Raylib.GetMonitorWidth(Raylib.GetCurrentMonitor()), Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor()))).Save(prefs);
        if (options.ScreenshotPath is { } wanted && !screenshotTaken)
        {
            // Closed early, or zero frames asked for: say so rather than exit as if it worked.
            Log.Error($"No screenshot written to {wanted}: the run ended after {frames} frames, before its last frame");
            return 1;
        }
        if (screenshotFailed) return 1;
        return ctx.ComponentExceptions.Count == 0 ? 0 : 1;
    }
}

/// <summary>Windowed at a size, or borderless full screen; remembered between runs in the preferences.</summary>
internal readonly record struct WindowMode(int Width, int Height, bool Fullscreen)
{
    public const string FullscreenKey = "window.fullscreen";
    public const string WidthKey = "window.width";
    public const string HeightKey = "window.height";

    /// <summary>The command line wins; otherwise the last run's mode; otherwise 1280×720 in a window;
    /// never larger than <paramref name="screen"/> (when known): a window far beyond the monitor
    /// makes every frame crawl.</summary>
    public static WindowMode Resolve(LaunchOptions o, PrefsStore prefs, (int Width, int Height)? screen = null)
    {
        int w = prefs.GetInt(WidthKey, 1280), h = prefs.GetInt(HeightKey, 720);
        if (w is < 320 or > 16384 || h is < 200 or > 16384) { w = 1280; h = 720; }
        bool full = prefs.GetInt(FullscreenKey, 0) == 1;
        if (o.WindowSizeGiven) { w = o.WindowWidth; h = o.WindowHeight; full = false; }
        if (o.Fullscreen) full = true;
        var mode = new WindowMode(w, h, full);
        return screen is { } s ? mode.FitTo(s, o.WindowSizeGiven) : mode;
    }

    /// <summary>This mode with its window size clamped to <paramref name="screen"/>; an unknown
    /// (zero) screen size changes nothing.</summary>
    public WindowMode FitTo((int Width, int Height) screen, bool say = false)
    {
        if (screen.Width <= 0 || screen.Height <= 0 || (Width <= screen.Width && Height <= screen.Height)) return this;
        var fitted = this with { Width = Math.Clamp(Width, 320, Math.Max(320, screen.Width)), Height = Math.Clamp(Height, 200, Math.Max(200, screen.Height)) };
        if (say) Log.Warning($"A {Width}x{Height} window does not fit the {screen.Width}x{screen.Height} screen; using {fitted.Width}x{fitted.Height}");
        return fitted;
    }

    public WindowMode Toggle()
    {
        Raylib.ToggleBorderlessWindowed();
        return this with { Fullscreen = !Fullscreen };
    }

    public void Save(PrefsStore prefs)
    {
        if (prefs.GetInt(FullscreenKey, -1) == (Fullscreen ? 1 : 0) && prefs.GetInt(WidthKey) == Width && prefs.GetInt(HeightKey) == Height) return;
        prefs.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
        prefs.SetInt(WidthKey, Width);
        prefs.SetInt(HeightKey, Height);
    }
}
