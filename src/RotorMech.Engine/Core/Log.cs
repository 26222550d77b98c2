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
                WriteStamp(file);
                file.Write(' ');
                file.Write(Prefix(level));
                file.WriteLine(message);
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

    /// <summary>The time of a line, formatted in place: lines that change every frame must not cost a string each.</summary>
    static void WriteStamp(TextWriter w)
    {
        Span<char> buf = stackalloc char[40];
        var now = DateTime.UtcNow;
        if (now.TryFormat(buf, out int n, "O", System.Globalization.CultureInfo.InvariantCulture)) w.Write(buf[..n]);
        else w.Write(now.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Writes the count of a finished run of repeats. Under <see cref="FileLock"/>.</summary>
    static void FlushRepeats()
    {
        if (repeats == 0 || file is null) return;
        WriteStamp(file);
        file.Write(' ');
        file.Write(Prefix(lastLevel));
        file.WriteLine(repeats == 1 ? "(the line above once more)" : $"(the line above {repeats} more times)");
        repeats = 0;
        lastLine = null;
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
            string tmp = AtomicFile.UniqueTempName(path);
            FileStream? fs = null;
            try
            {
                Directory.CreateDirectory(directory);
                // Created exclusively under a fresh name, then renamed over the old log: a planted
                // link at the log's name is replaced, its target never touched.
                fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.Read | FileShare.Delete);
                File.Move(tmp, path, overwrite: true);
                Attach(fs, path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                fs?.Dispose();
                try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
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
