using RotorMech.Engine.Services;

namespace RotorMech.App;

/// <summary>Checks of the command line and of the places it names, made before the first frame so
/// that a mistake costs a clear message and exit code 2, never a stack trace or a wasted run.</summary>
internal static class LaunchChecks
{
    public const int BadUsage = 2;

    /// <summary>A full path for a path option, or null (and the message) when it cannot be one.</summary>
    public static string? FullPath(string option, string value, out string message)
    {
        message = "";
        if (string.IsNullOrWhiteSpace(value))
        {
            message = $"{option} expects a path, not an empty text";
            return null;
        }
        if (value.Contains('\0'))
        {
            message = $"{option} expects a path; '{value.Replace("\0", "\\0")}' contains a NUL character";
            return null;
        }
        try { return Path.GetFullPath(value); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
        {
            message = $"{option} '{value}' is not a usable path: {e.Message}";
            return null;
        }
    }

    /// <summary>Whether a PNG can be written at <paramref name="path"/>: its folder exists or can be
    /// made, a file can be created there, and nothing but a file stands at the name.</summary>
    public static bool ScreenshotWritable(string path, out string message)
    {
        message = "";
        if (Directory.Exists(path))
        {
            message = $"--screenshot {path} is a directory; give the path of a PNG file";
            return false;
        }
        string dir = Path.GetDirectoryName(path) ?? ".";
        string probe = AtomicFile.UniqueTempName(path);
        try
        {
            Directory.CreateDirectory(dir);
            // The real write creates a temporary file beside the target and renames it; try exactly that.
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None)) { }
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            message = $"--screenshot {path} cannot be written: {e.Message}";
            return false;
        }
    }
}
