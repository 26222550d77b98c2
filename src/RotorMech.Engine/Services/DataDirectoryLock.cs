using System.Runtime.InteropServices;

namespace RotorMech.Engine.Services;

/// <summary>
/// One running game per data directory: an exclusive lock on "RotorMech.lock" held for the whole
/// run. The operating system drops the lock with the process, so a copy that was killed never
/// blocks the next start; the file itself stays and means nothing on its own.
/// </summary>
public sealed partial class DataDirectoryLock : IDisposable
{
    public const string FileName = "RotorMech.lock";

    readonly FileStream stream;

    DataDirectoryLock(FileStream stream) { this.stream = stream; }

    /// <summary>The lock, or null with the reason (<paramref name="heldElsewhere"/> when another
    /// running copy holds it).</summary>
    public static DataDirectoryLock? TryAcquire(string directory, out bool heldElsewhere, out string problem)
    {
        heldElsewhere = false;
        problem = "";
        string path = Path.Combine(directory, FileName);
        try
        {
            // A link planted at the lock's name would have us create or lock a file elsewhere.
            if (new FileInfo(path).LinkTarget is not null) File.Delete(path);
            // FileShare.None takes an exclusive advisory lock on Unix too; flock below makes sure of it
            // even where the runtime's own locking is switched off.
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            if (!OperatingSystem.IsWindows() && flock((int)fs.SafeFileHandle.DangerousGetHandle(), LOCK_EX | LOCK_NB) != 0)
            {
                fs.Dispose();
                heldElsewhere = true;
                problem = "another copy of the game holds it";
                return null;
            }
            return new DataDirectoryLock(fs);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            heldElsewhere = true;
            problem = "another copy of the game holds it";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "locking is not available here: " + e.Message;
            return null;
        }
    }

    // EWOULDBLOCK from the runtime's flock, or Windows' sharing violation (0x20) / lock violation (0x21).
    static bool IsSharingViolation(IOException e) => (e.HResult & 0xFFFF) is 0x20 or 0x21 or 11 || e.HResult == 11;

    public void Dispose() => stream.Dispose();

    const int LOCK_EX = 2, LOCK_NB = 4;

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int flock(int fd, int operation);
}
