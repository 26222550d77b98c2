using System.Runtime.InteropServices;

namespace RotorMech.Engine.Desktop;

/// <summary>
/// Asks, before the window is made, whether one can be made at all. Raylib carries on after its
/// platform layer fails to start and then crashes in its first GL call, so a machine without a
/// display would see a segmentation fault instead of a reason.
/// </summary>
/// <remarks>The probe's connection stays open until it is disposed, after the window has closed:
/// an X server with no other client (Xvfb under xvfb-run) resets when its last client leaves,
/// and the window's own connection, made a moment later, would then be refused.</remarks>
internal sealed partial class DisplayProbe : IDisposable
{
    nint display;

    /// <summary>Why no window can open here, or null when one can (or the platform is not one we probe).</summary>
    public string? Problem { get; }

    DisplayProbe(nint display, string? problem) => (this.display, Problem) = (display, problem);

    public static DisplayProbe Open()
    {
        // Raylib's Linux build reaches the screen through X11 only (Wayland sessions provide it too).
        if (!OperatingSystem.IsLinux()) return new DisplayProbe(0, null);
        string name = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? d : "unset";
        try
        {
            nint handle = XOpenDisplay(0);
            return handle == 0
                ? new DisplayProbe(0, $"no X display could be opened (DISPLAY is {name})")
                : new DisplayProbe(handle, null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new DisplayProbe(0, "the X11 client library (libX11.so.6) is not installed");
        }
    }

    /// <summary>The X screen's size in pixels, or null when not known.</summary>
    public (int Width, int Height)? ScreenSize
    {
        get
        {
            if (display == 0) return null;
            try
            {
                int screen = XDefaultScreen(display);
                int w = XDisplayWidth(display, screen), h = XDisplayHeight(display, screen);
                return w > 0 && h > 0 ? (w, h) : null;
            }
            catch (EntryPointNotFoundException) { return null; }
        }
    }

    public void Dispose()
    {
        if (display == 0) return;
        _ = XCloseDisplay(display);
        display = 0;
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(nint display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(nint display, int screen);
}
