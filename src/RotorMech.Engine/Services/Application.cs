using System.Diagnostics;

namespace RotorMech.Engine.Services;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Headless }

/// <summary>Opens web addresses with the system's handler. Tests swap in a recorder.</summary>
public interface IUrlOpener
{
    void Open(Uri uri);
}

/// <summary>Hands the address to xdg-open / open / the shell handler as one argument, never via a shell.</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public void Open(Uri uri)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        // Never waited on: a slow browser must not stall the frame loop.
        try { Process.Start(psi)?.Dispose(); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open {uri.AbsoluteUri}: {e.Message}");
        }
    }
}

/// <summary>Keeps the addresses instead of opening them (headless runs and tests): the latest
/// <see cref="Kept"/>, so that a long headless run does not grow it without end.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public const int Kept = 256;

    public List<string> Opened { get; } = new();

    public void Open(Uri uri)
    {
        if (Opened.Count == Kept) Opened.RemoveAt(0);
        Opened.Add(uri.AbsoluteUri);
    }
}

/// <summary>Application state of one host: quit requests, the address opener, screen settings.</summary>
public sealed class ApplicationState
{
    public bool QuitRequested { get; internal set; }
    public IUrlOpener UrlOpener { get; set; } = new RecordingUrlOpener();
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Headless;
    public int SleepTimeout { get; set; } = -2; // system setting
    public bool IsFocused { get; set; } = true;
}

public static class Application
{
    static ApplicationState S => EngineContext.Current.GetService<ApplicationState>();

    /// <summary>The data directory (save file, preferences, log).</summary>
    public static string persistentDataPath => EngineContext.Current.DataDirectory;

    public static RuntimePlatform platform => S.Platform;

    /// <summary>The desktop has no device back key; Escape stands in for it everywhere.</summary>
    public static bool hasBackKey => true;

    public static bool isFocused => S.IsFocused;

    public static void Quit()
    {
        Log.Info("Application.Quit");
        S.QuitRequested = true;
    }

    /// <summary>Opens an absolute http or https address with a host; anything else is refused and logged.</summary>
    public static bool OpenURL(string? url)
    {
        if (!TryParseWebAddress(url, out var uri))
        {
            Log.Warning($"Refused to open the address \"{url}\": only http and https addresses are opened");
            return false;
        }
        S.UrlOpener.Open(uri);
        return true;
    }

    public static bool TryParseWebAddress(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }
}

public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

public static class Screen
{
    public static int sleepTimeout
    {
        get => EngineContext.Current.GetService<ApplicationState>().SleepTimeout;
        set => EngineContext.Current.GetService<ApplicationState>().SleepTimeout = value;
    }

    /// <summary>Window size in pixels (the reference 1280×720 headless).</summary>
    public static int width => EngineContext.Current.GetService<ScreenState>().Width;
    public static int height => EngineContext.Current.GetService<ScreenState>().Height;
}

public sealed class ScreenState
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    /// <summary>Borderless full screen wanted; the desktop host follows it within a frame.</summary>
    public bool FullScreen { get; set; }
    /// <summary>Frames per second at most; 0 follows the monitor's refresh rate, −1 sets no cap.</summary>
    public int TargetFrameRate { get; set; }
    /// <summary>Wait for the monitor's refresh before showing a frame.</summary>
    public bool VSync { get; set; } = true;
}

/// <summary>Where the app keeps its files: $XDG_DATA_HOME/RotorMech, else ~/.local/share/RotorMech.</summary>
public static class AppPaths
{
    public const string AppFolder = "RotorMech";

    public static string DefaultDataDirectory()
    {
        string? baseDir = null;
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) baseDir = xdg;
        }
        // DoNotVerify: a missing ~/.local/share would otherwise give "" and a save in the current directory.
        baseDir ??= Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseDir))
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), ".local", "share");
        return Path.Combine(baseDir, AppFolder);
    }
}
