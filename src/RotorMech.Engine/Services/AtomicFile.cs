using System.Runtime.InteropServices;
using System.Text;

namespace RotorMech.Engine.Services;

/// <summary>
/// Whole-file writes that a crash cannot tear: write NAME.tmp beside the file, fsync it, rename
/// it over the real name, fsync the directory. Readers see the old file or the new one.
/// </summary>
public static partial class AtomicFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>. Returns false (and logs) when
    /// the write failed, leaving any previous file intact.</summary>
    public static bool WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full) ?? ".";
        string tmp = full + TempSuffix;
        try
        {
            Directory.CreateDirectory(dir);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(tmp, full, overwrite: true);
            SyncDirectory(dir);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write {full}: {e.Message}");
            return false;
        }
        finally
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    public static bool WriteAllText(string path, string text) => WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));

    /// <summary>Removes a temporary file left by a write that was cut short.</summary>
    public static void CleanLeftover(string path)
    {
        string tmp = Path.GetFullPath(path) + TempSuffix;
        try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Reads at most <paramref name="maxBytes"/>; null when the file is larger or unreadable.</summary>
    public static byte[]? ReadAllBytesCapped(string path, long maxBytes, out string? problem)
    {
        problem = null;
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (fs.Length > maxBytes) { problem = $"larger than {maxBytes} bytes"; return null; }
            var buf = new byte[fs.Length];
            fs.ReadExactly(buf);
            return buf;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    static volatile bool directorySyncAvailable = true;

    static void SyncDirectory(string dir)
    {
        if (OperatingSystem.IsWindows() || !directorySyncAvailable) return; // NTFS orders the rename itself
        try
        {
            int fd = open(dir, 0 /* O_RDONLY */);
            if (fd < 0) return;
            try { fsync(fd); } finally { close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // The rename is done; syncing its directory is the last belt and braces, not worth a crash.
            directorySyncAvailable = false;
            Log.Warning($"Directory sync unavailable on this system ({e.GetType().Name}); saves rely on the file sync alone");
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int close(int fd);
}
