using RotorMech.Engine.Hosting;

namespace RotorMech.Engine.Desktop;

/// <summary>Runs the frame loop in a native window.</summary>
public static class DesktopHost
{
    public static int Run(EngineContext ctx, LaunchOptions options)
    {
        Log.Error("The desktop window is not available in this build; running headless");
        return HeadlessRunner.Run(ctx, options);
    }
}
