using RotorMech.Engine.Services;

namespace RotorMech.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, long Frame);

/// <summary>
/// The game's log: fixed texts at three levels, written to the console, to the log file in the
/// data directory, and to the current host's memory sink that tests read.
/// The file is buffered and flushed on warnings, errors, at most a second after an info line,
/// and at exit; a run of identical lines is written once, then one line with the count. Logging
/// never brings the game down: a file that fails is reported once on standard error and dropped.
/// The file is capped: past <see cref="MaxFileBytes"/> it moves to <c>RotorMech.log.1</c> and a
/// fresh one starts with a copy of the run's first lines, so a long run keeps its start and its end.
/// </summary>
public static class Log
{
    public const string FileName = "RotorMech.log";
    /// <summary>Info lines reach the disk at most this long after they were logged.</summary>
    const long InfoFlushTicks = TimeSpan.TicksPerSecond;

    static readonly object FileLock = new();
    static StreamWriter? file;
    static string? filePath;
    static string? lastLine;
    static LogLevel lastLevel;
    static int repeats;
    static long lastFlush;
    static bool exitHooked;
    /// <summary>Bytes in the current file; the run's first lines, kept for the file after a roll-over.</summary>
    static long fileBytes;
    static System.Text.StringBuilder? head;
    static bool rollable;

    /// <summary>Size at which the file rolls over to the one previous file.</summary>
    internal static long MaxFileBytes { get; set; } = 4L << 20;
    /// <summary>How much of the run's start every file after a roll-over begins with.</summary>
    internal static int HeadBytes { get; set; } = 64 << 10;

    /// <summary>Echo to standard output (off in tests to keep their output readable).</summary>
    public static bool Console { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warn] ",
        LogLevel.Error => "[error] ",
        _ => "[info] ",
    };

    public static void Write(LogLevel level, string message)
    {
        var ctx = EngineContext.CurrentOrNull;
        long frame = ctx?.Time.frameCount ?? 0;
        ctx?.LogSink.Add(new LogEntry(level, message, frame));
        if (Console)
        {
            try
            {
                if (level == LogLevel.Error) System.Console.Error.WriteLine(Prefix(level) + message);
                else System.Console.WriteLine(Prefix(level) + message);
            }
            catch (IOException) { }
        }
        lock (FileLock)
        {
            if (file is null) return;
            try
            {
                if (lastLine is not null && level == lastLevel && string.Equals(message, lastLine, StringComparison.Ordinal))
                {
                    // The same line every frame would fill the disk with copies; count them instead.
                    repeats++;
                    return;
                }
                FlushRepeats();
                WriteLine(level, message);
                lastLine = message;
                lastLevel = level;
                long now = Environment.TickCount64 * TimeSpan.TicksPerMillisecond;
                if (level != LogLevel.Info || now - lastFlush >= InfoFlushTicks)
                {
                    file.Flush();
                    lastFlush = now;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
            {
                DropFile(e);
            }
        }
    }

    /// <summary>Writes the count of a finished run of repeats. Under <see cref="FileLock"/>.</summary>
    static void FlushRepeats()
    {
        if (repeats == 0 || file is null) return;
        int n = repeats;
        repeats = 0;
        lastLine = null;
        WriteLine(lastLevel, n == 1 ? "(the line above once more)" : $"(the line above {n} more times)");
    }

    /// <summary>One stamped line into the file, rolling it over first when it is full. Under <see cref="FileLock"/>.</summary>
    static void WriteLine(LogLevel level, string message)
    {
        if (rollable && fileBytes >= MaxFileBytes) RollOver();
        Stamped(level, message, intoHead: true);
    }

    /// <summary>Writes one line with its time stamp and counts its bytes; the stamp is formatted in
    /// place, as lines that change every frame must not cost a string each.</summary>
    static void Stamped(LogLevel level, string message, bool intoHead)
    {
        var f = file!;
        Span<char> stamp = stackalloc char[40];
        // A UTC round-trip stamp is 28 characters; it always fits.
        DateTime.UtcNow.TryFormat(stamp, out int n, "O", System.Globalization.CultureInfo.InvariantCulture);
        string prefix = Prefix(level);
        f.Write(stamp[..n]);
        f.Write(' ');
        f.Write(prefix);
        f.WriteLine(message);
        fileBytes += n + 2 + prefix.Length + System.Text.Encoding.UTF8.GetByteCount(message);
        if (!intoHead || head is null) return;
        head.Append(stamp[..n]).Append(' ').Append(prefix).Append(message).Append('\n');
        if (head.Length < HeadBytes) return;
        // The head is the unbroken start of the run, nothing picked from later.
        startText = head.ToString();
        head = null;
    }

    /// <summary>The run's first lines, once they filled <see cref="HeadBytes"/> or the file first rolled over.</summary>
    static string startText = "";

    /// <summary>The full file becomes the previous one (an older previous one goes); the new file
    /// begins with the run's first lines. A roll-over that fails drops the file as any failure does.</summary>
    static void RollOver()
    {
        string path = filePath!;
        string start = head?.ToString() ?? startText;
        file!.Flush();
        file.Dispose();
        file = null;
        string previous = path + ".1";
        // A rename: whatever sits at the previous file's name (a planted link too) is replaced.
        File.Move(path, previous, overwrite: true);
        Attach(CreateFresh(path), path);
        rollable = true;
        // Every later file begins with the same start: the head is sealed at the first roll-over.
        head = null;
        startText = start;
        file!.Write(start);
        fileBytes = System.Text.Encoding.UTF8.GetByteCount(start);
        Stamped(LogLevel.Info, $"(the log goes on here; the lines between the run's start and this one are in {Path.GetFileName(previous)})", intoHead: false);
        file.Flush();
    }

    /// <summary>A new file at <paramref name="path"/>, made exclusively under a fresh name and renamed
    /// over whatever is there: a planted link at the log's name is replaced, its target never touched.</summary>
    static FileStream CreateFresh(string path)
    {
        string tmp = AtomicFile.UniqueTempName(path);
        FileStream? fs = null;
        try
        {
            fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.Read | FileShare.Delete);
            File.Move(tmp, path, overwrite: true);
            return fs;
        }
        catch
        {
            fs?.Dispose();
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Starts a fresh log file in <paramref name="directory"/> (one per run). A link or
    /// anything else planted at the log's name is replaced, never written through.</summary>
    public static void OpenFile(string directory, string fileName = FileName)
    {
        lock (FileLock)
        {
            string path = Path.GetFullPath(Path.Combine(directory, fileName));
            if (file is not null && filePath == path) return;
            CloseLocked();
            try
            {
                Directory.CreateDirectory(directory);
                Attach(CreateFresh(path), path);
                rollable = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReportOnStderr($"Cannot open the log file {path}: {e.Message}; the game runs without one");
            }
            HookExit();
        }
    }

    /// <summary>Logs to <paramref name="stream"/> instead of a file in the data directory (tests).</summary>
    internal static void OpenStream(Stream stream, string name)
    {
        lock (FileLock)
        {
            CloseLocked();
            Attach(stream, name);
        }
    }

    static void Attach(Stream stream, string name)
    {
        file = new StreamWriter(stream, new System.Text.UTF8Encoding(false), 16 * 1024);
        filePath = name;
        fileBytes = 0;
        rollable = false;
        head = new System.Text.StringBuilder();
        startText = "";
        lastLine = null;
        repeats = 0;
        lastFlush = Environment.TickCount64 * TimeSpan.TicksPerMillisecond;
    }

    static void HookExit()
    {
        if (exitHooked) return;
        exitHooked = true;
        // A run that leaves without reaching CloseFile (an unhandled exception) still keeps its last lines.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => CloseFile();
    }

    /// <summary>Writes what is buffered to the disk.</summary>
    public static void Flush()
    {
        lock (FileLock)
        {
            if (file is null) return;
            try
            {
                FlushRepeats();
                file.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
            {
                DropFile(e);
            }
        }
    }

    public static void CloseFile()
    {
        lock (FileLock) CloseLocked();
    }

    static void CloseLocked()
    {
        if (file is null) return;
        try
        {
            FlushRepeats();
            file.Flush();
            file.Dispose();
            file = null;
            filePath = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            DropFile(e);
        }
    }

    /// <summary>Gives up on the file after it failed (a full disk): one line on standard error, and
    /// the buffered text is discarded so that closing does not fail a second time.</summary>
    static void DropFile(Exception e)
    {
        string? path = filePath;
        var f = file;
        file = null;
        filePath = null;
        repeats = 0;
        lastLine = null;
        if (f is not null)
        {
            try { f.BaseStream.Dispose(); } catch (Exception) { /* the stream is already failing */ }
            try { f.Dispose(); } catch (Exception) { /* buffered text that cannot be written is lost either way */ }
        }
        ReportOnStderr($"Log file {path} failed ({e.Message}); logging to it stops, the game goes on");
    }

    static void ReportOnStderr(string text)
    {
        try { System.Console.Error.WriteLine("[warn] " + text); }
        catch (IOException) { }
    }
}

/// <summary>The most recent lines logged while a host ran, in order; tests read it. A ring: past
/// <see cref="Capacity"/> the oldest lines go, so a long session never grows it without end.</summary>
public sealed class LogSink
{
    /// <summary>Enough for a long session's diagnosis on the desktop.</summary>
    public const int DefaultCapacity = 4096;

    readonly object gate = new();
    LogEntry[] ring = new LogEntry[64];
    int start, count;
    int capacity = DefaultCapacity;

    /// <summary>Lines kept; lowering it drops the oldest ones beyond it.</summary>
    public int Capacity
    {
        get => capacity;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            lock (gate)
            {
                var kept = Snapshot();
                capacity = value;
                int n = Math.Min(kept.Length, value);
                ring = new LogEntry[Math.Max(Math.Min(value, 64), n)];
                Array.Copy(kept, kept.Length - n, ring, 0, n);
                start = 0;
                count = n;
            }
        }
    }

    /// <summary>Lines dropped because the ring was full.</summary>
    public long Dropped { get; private set; }

    public void Add(LogEntry e)
    {
        lock (gate)
        {
            if (count == ring.Length && ring.Length < capacity)
            {
                var bigger = new LogEntry[Math.Min(capacity, ring.Length * 2)];
                for (int i = 0; i < count; i++) bigger[i] = ring[(start + i) % ring.Length];
                ring = bigger;
                start = 0;
            }
            if (count < ring.Length)
            {
                ring[(start + count) % ring.Length] = e;
                count++;
            }
            else
            {
                ring[start] = e;
                start = (start + 1) % ring.Length;
                Dropped++;
            }
        }
    }

    LogEntry[] Snapshot()
    {
        var a = new LogEntry[count];
        for (int i = 0; i < count; i++) a[i] = ring[(start + i) % ring.Length];
        return a;
    }

    public IReadOnlyList<LogEntry> Entries { get { lock (gate) return Snapshot(); } }
    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);
    public bool Contains(string message) => Entries.Any(e => e.Message == message);
    public bool Contains(LogLevel level, string message) => Entries.Any(e => e.Level == level && e.Message == message);
    public int Count(string message) => Entries.Count(e => e.Message == message);

    public void Clear()
    {
        lock (gate)
        {
            start = 0;
            count = 0;
            Array.Clear(ring);
        }
    }
}
