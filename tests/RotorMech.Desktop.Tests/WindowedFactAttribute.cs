namespace RotorMech.Desktop.Tests;

/// <summary>A test that opens a real window: skipped, with the reason, where there is no display.</summary>
public sealed class WindowedFactAttribute : FactAttribute
{
    /// <summary>Windowed tests run one at a time: a second window could cover the first one's clicks.</summary>
    public const string Collection = "Windows";

    public WindowedFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "No display: run the tests under xvfb-run -a (as .ci/run does) to include the windowed smoke test";
    }
}
