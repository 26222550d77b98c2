using System.Collections.Concurrent;

namespace RotorMech.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, long Frame);

/// <summary>
/// The game's log: fixed texts at three levels, written to the console, to the log file in the
/// data directory, and to the current host's memory sink that tests read.
/// </summary>
public static class Log
{
    static readonly object FileLock = new();
    static StreamWriter? file;
    static string? filePath;

    /// <summary>Echo to standard output (off in tests to keep their output readable).</summary>
    public static bool Console { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var ctx = EngineContext.CurrentOrNull;
        long frame = ctx?.Time.frameCount ?? 0;
        ctx?.LogSink.Add(new LogEntry(level, message, frame));
        string line = level switch
        {
            LogLevel.Warning => "[warn] " + message,
            LogLevel.Error => "[error] " + message,
            _ => "[info] " + message,
        };
        if (Console)
        {
            if (level == LogLevel.Error) System.Console.Error.WriteLine(line);
            else System.Console.WriteLine(line);
        }
        lock (FileLock)
        {
            if (file is null) return;
            try
            {
                file.WriteLine($"{DateTime.UtcNow:O} {line}");
                file.Flush();
            }
            catch (IOException)
            {
                // A full disk must not take the game down with it; the console still has the line.
            }
        }
    }

    /// <summary>Appends to the log file in <paramref name="directory"/> (one per run, replaced at start).</summary>
    public static void OpenFile(string directory, string fileName = "RotorMech.log")
    {
        lock (FileLock)
        {
            string path = Path.Combine(directory, fileName);
            if (file is not null && filePath == path) return;
            file?.Dispose();
            try
            {
                Directory.CreateDirectory(directory);
                file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read));
                filePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                filePath = null;
                System.Console.Error.WriteLine($"[warn] Cannot open the log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (FileLock)
        {
            file?.Dispose();
            file = null;
            filePath = null;
        }
    }
}

/// <summary>What was logged while a host ran; tests read it.</summary>
public sealed class LogSink
{
    readonly ConcurrentQueue<LogEntry> entries = new();

    public void Add(LogEntry e) => entries.Enqueue(e);
    public IReadOnlyList<LogEntry> Entries => entries.ToArray();
    public IEnumerable<string> Messages(LogLevel level) => entries.Where(e => e.Level == level).Select(e => e.Message);
    public bool Contains(string message) => entries.Any(e => e.Message == message);
    public bool Contains(LogLevel level, string message) => entries.Any(e => e.Level == level && e.Message == message);
    public int Count(string message) => entries.Count(e => e.Message == message);
    public void Clear() => entries.Clear();
}
