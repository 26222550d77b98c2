using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace RotorMech.Engine.Services;

/// <summary>What a guarded read found at a path.</summary>
public enum ReadOutcome
{
    Read,
    Missing,
    /// <summary>A regular file over the size cap: readable, but not one of ours.</summary>
    TooLarge,
    /// <summary>A directory, FIFO, device or socket: never opened for a blocking read.</summary>
    NotRegular,
    /// <summary>Permission denied or an I/O error: the content may be perfectly good.</summary>
    Unreadable,
}

/// <summary>
/// Whole-file writes that a crash cannot tear: write a temporary file beside the target, created
/// exclusively under a unique name (never through a planted link, never shared with another
/// writer), fsync it, rename it over the real name, fsync the directory. Readers see the old file
/// or the new one.
/// </summary>
public static partial class AtomicFile
{
    /// <summary>Temporary files are NAME.&lt;unique&gt;.tmp; older builds wrote NAME.tmp.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>. Returns false (and logs) when
    /// the write failed, leaving any previous file intact.</summary>
    public static bool WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full) ?? ".";
        string tmp = UniqueTempName(full);
        bool created = false;
        try
        {
            Directory.CreateDirectory(dir);
            // CreateNew is O_CREAT|O_EXCL: it fails on anything already there, a symbolic link included.
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                created = true;
                FileFaults.ThrowOnWrite(full);
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(tmp, full, overwrite: true);
            created = false;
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
            if (created) TryDelete(tmp);
        }
    }

    public static bool WriteAllText(string path, string text) => WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));

    /// <summary>NAME.&lt;process&gt;-&lt;random&gt;.tmp in the target's directory.</summary>
    public static string UniqueTempName(string fullPath) =>
        $"{fullPath}.{Environment.ProcessId}-{Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(6))}{TempSuffix}";

    /// <summary>Removes temporary files left by writes that were cut short.</summary>
    public static void CleanLeftover(string path)
    {
        string full = Path.GetFullPath(path);
        TryDelete(full + TempSuffix);
        string? dir = Path.GetDirectoryName(full);
        if (dir is null || !Directory.Exists(dir)) return;
        try
        {
            foreach (var f in Directory.EnumerateFiles(dir, Path.GetFileName(full) + ".*" + TempSuffix)) TryDelete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static void TryDelete(string path)
    {
        // File.Delete on a link removes the link, never its target.
        try { if (File.Exists(path) || new FileInfo(path).LinkTarget is not null) File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Reads at most <paramref name="maxBytes"/>; null when the file is larger, missing,
    /// not a regular file or unreadable.</summary>
    public static byte[]? ReadAllBytesCapped(string path, long maxBytes, out string? problem)
    {
        var outcome = TryReadCapped(path, maxBytes, out var bytes, out var why);
        problem = outcome == ReadOutcome.Read ? null : why;
        return bytes;
    }

    /// <summary>Reads a whole regular file of at most <paramref name="maxBytes"/>. Whatever is at
    /// the path is opened without blocking (a FIFO would otherwise hang the game) and checked to
    /// be a regular file before a byte is read; a link is followed to what it names.</summary>
    public static ReadOutcome TryReadCapped(string path, long maxBytes, out byte[]? bytes, out string problem)
    {
        bytes = null;
        problem = "";
        SafeFileHandle? handle = null;
        try
        {
            if (FileFaults.ReadFault(Path.GetFullPath(path)) is { } injected) { problem = injected; return ReadOutcome.Unreadable; }
            var opened = OpenForRead(path, out handle, out problem);
            if (opened != ReadOutcome.Read) return opened;
            long length = RandomAccess.GetLength(handle!);
            if (length > maxBytes) { problem = $"larger than {maxBytes} bytes"; return ReadOutcome.TooLarge; }
            var buf = new byte[length];
            int done = 0;
            while (done < buf.Length)
            {
                int n = RandomAccess.Read(handle!, buf.AsSpan(done), done);
                if (n <= 0) break;
                done += n;
            }
            // A file that shrank while read is what it is now; one that grew is read to its old length.
            bytes = done == buf.Length ? buf : buf[..done];
            return ReadOutcome.Read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = e.Message;
            return ReadOutcome.Unreadable;
        }
        finally
        {
            handle?.Dispose();
        }
    }

    /// <summary>What is at <paramref name="path"/> (following a link); Missing for nothing or a dangling link.</summary>
    public static ReadOutcome Inspect(string path, out string problem)
    {
        var outcome = OpenForRead(path, out var handle, out problem);
        handle?.Dispose();
        return outcome;
    }

    static ReadOutcome OpenForRead(string path, out SafeFileHandle? handle, out string problem)
    {
        handle = null;
        problem = "";
        if (Directory.Exists(path)) { problem = "it is a directory"; return ReadOutcome.NotRegular; }
        if (!File.Exists(path)) return ReadOutcome.Missing;
        if (Posix.Available)
        {
            int fd = Posix.open(path, Posix.O_RDONLY | Posix.O_NONBLOCK | Posix.O_CLOEXEC);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno == Posix.ENOENT) return ReadOutcome.Missing;
                problem = Marshal.GetPInvokeErrorMessage(errno);
                return ReadOutcome.Unreadable;
            }
            handle = new SafeFileHandle(fd, ownsHandle: true);
            int kind = Posix.FileType(fd);
            if (kind != Posix.S_IFREG)
            {
                handle.Dispose();
                handle = null;
                problem = kind switch
                {
                    Posix.S_IFDIR => "it is a directory",
                    Posix.S_IFIFO => "it is a named pipe",
                    Posix.S_IFCHR or Posix.S_IFBLK => "it is a device",
                    Posix.S_IFSOCK => "it is a socket",
                    _ => "it is not a regular file",
                };
                return ReadOutcome.NotRegular;
            }
            return ReadOutcome.Read;
        }
        try
        {
            handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return ReadOutcome.Read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return ReadOutcome.Unreadable;
        }
    }

    /// <summary>Moves whatever is at <paramref name="path"/> (file, link, directory, pipe) to
    /// <paramref name="target"/>, never replacing anything there. False, with the reason, if it cannot.</summary>
    public static bool MoveAside(string path, string target, out string problem)
    {
        problem = "";
        try
        {
            if (File.Exists(target) || Directory.Exists(target) || new FileInfo(target).LinkTarget is not null)
            {
                problem = $"{target} already exists";
                return false;
            }
            FileFaults.ThrowOnMove(Path.GetFullPath(path));
            // A directory is moved as a directory; anything else (a link is moved as the link) by rename.
            if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget is null) Directory.Move(path, target);
            else File.Move(path, target, overwrite: false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>Moves a rejected file aside as NAME+suffix, keeping up to <paramref name="keep"/>
    /// rejected files under NAME+suffix, NAME+suffix.1, … (the oldest dropped). A kept file is never
    /// overwritten. Returns the name it was kept under, or null (and why) when it could not be moved.</summary>
    public static string? KeepRejected(string path, string suffix, int keep, out string problem)
    {
        string Slot(int i) => i == 0 ? path + suffix : $"{path}{suffix}.{i}";
        problem = "";
        // Make room at the front: drop the oldest, shift the rest one number up.
        string last = Slot(keep - 1);
        if (File.Exists(last) || Directory.Exists(last))
        {
            try
            {
                if (Directory.Exists(last) && new DirectoryInfo(last).LinkTarget is null) Directory.Delete(last, true);
                else File.Delete(last);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        for (int i = keep - 2; i >= 0; i--)
        {
            if (File.Exists(Slot(i)) || Directory.Exists(Slot(i)) || new FileInfo(Slot(i)).LinkTarget is not null)
                MoveAside(Slot(i), Slot(i + 1), out _);
        }
        // Normally the front slot is free now; if a shift failed take any free slot.
        for (int i = 0; i < keep; i++)
        {
            if (MoveAside(path, Slot(i), out problem)) return Slot(i);
            if (!File.Exists(path) && !Directory.Exists(path)) return null;
        }
        return null;
    }

    static volatile bool directorySyncAvailable = true;

    static void SyncDirectory(string dir)
    {
        if (OperatingSystem.IsWindows() || !directorySyncAvailable) return; // NTFS orders the rename itself
        try
        {
            int fd = Posix.open(dir, Posix.O_RDONLY | Posix.O_CLOEXEC);
            if (fd < 0) return;
            try { Posix.fsync(fd); } finally { Posix.close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // The rename is done; syncing its directory is the last belt and braces, not worth a crash.
            directorySyncAvailable = false;
            Log.Warning($"Directory sync unavailable on this system ({e.GetType().Name}); saves rely on the file sync alone");
        }
    }
}

/// <summary>The few libc calls the file code needs, with the constants of the systems we run on.</summary>
internal static partial class Posix
{
    public const int O_RDONLY = 0;
    public const int ENOENT = 2;
    public const int S_IFMT = 0xF000, S_IFIFO = 0x1000, S_IFCHR = 0x2000, S_IFDIR = 0x4000, S_IFBLK = 0x6000,
        S_IFREG = 0x8000, S_IFLNK = 0xA000, S_IFSOCK = 0xC000;

    public static readonly int O_NONBLOCK = OperatingSystem.IsMacOS() ? 0x4 : 0x800;
    public static readonly int O_CLOEXEC = OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000;

    /// <summary>Where st_mode sits in struct stat; -1 where we do not know the layout.</summary>
    static readonly int ModeOffset =
        OperatingSystem.IsMacOS() ? 4
        : !OperatingSystem.IsLinux() ? -1
        : RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => 24,
            Architecture.Arm64 or Architecture.RiscV64 or Architecture.LoongArch64 => 16,
            _ => -1,
        };

    static volatile bool broken;

    /// <summary>False on Windows and on systems whose stat layout we do not know.</summary>
    public static bool Available => !broken && ModeOffset >= 0;

    /// <summary>The S_IF* type of an open descriptor; 0 when it cannot be told.</summary>
    public static unsafe int FileType(int fd)
    {
        try
        {
            byte* st = stackalloc byte[512];
            if (fstat(fd, st) != 0) return 0;
            int mode = OperatingSystem.IsMacOS() ? *(ushort*)(st + ModeOffset) : *(int*)(st + ModeOffset);
            return mode & S_IFMT;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            broken = true;
            return 0;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    public static partial int open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fstat", SetLastError = true)]
    private static unsafe partial int fstat(int fd, byte* buf);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    public static partial int fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    public static partial int close(int fd);
}

/// <summary>Faults a test can inject into the file code for the current flow of execution only
/// (permission denied or a failing disk cannot be produced for real when tests run as root).</summary>
internal static class FileFaults
{
    static readonly AsyncLocal<Func<string, string?>?> read = new();
    static readonly AsyncLocal<Func<string, string?>?> write = new();
    static readonly AsyncLocal<Func<string, string?>?> move = new();

    /// <summary>Given a full path, a message to fail the operation with, or null to let it run.</summary>
    public static Func<string, string?>? Read { get => read.Value; set => read.Value = value; }
    public static Func<string, string?>? Write { get => write.Value; set => write.Value = value; }
    public static Func<string, string?>? Move { get => move.Value; set => move.Value = value; }

    public static string? ReadFault(string fullPath) => read.Value?.Invoke(fullPath);

    public static void ThrowOnWrite(string fullPath)
    {
        if (write.Value?.Invoke(fullPath) is { } m) throw new IOException(m);
    }

    public static void ThrowOnMove(string fullPath)
    {
        if (move.Value?.Invoke(fullPath) is { } m) throw new IOException(m);
    }
}
