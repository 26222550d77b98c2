/*
 * Checks the log file's promises: write errors are contained, repeats are folded, warnings reach
 * the disk at once, a link at its name is replaced, and its size is bounded by rolling over. Most
 * tests open the log in a temporary directory, write through the static Log methods and read the
 * file back with FileLines, which drops the time stamps. Since Log is static, a test must close
 * the file and restore changed settings before the next one runs. The last test covers the
 * in-memory sink instead.
 */
using RotorMech.Engine;
using RotorMech.Engine.Hosting;

namespace RotorMech.Game.Tests;

/// <summary>The log file is process-wide; these tests run in the assembly's one-at-a-time collection.</summary>
public sealed class LogFileTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "rotormech-log-" + Guid.NewGuid().ToString("N"));
    readonly bool console = Log.Console;

    public LogFileTests()
    {
        Log.Console = false;
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        // Closed before the directory is deleted, also when a test failed halfway and left the log
        // open.
        Log.CloseFile();
        Log.Console = console;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    string LogPath => Path.Combine(dir, Log.FileName);

    /// <summary>The file's lines without their time stamps; readable while the log is still open.</summary>
    string[] FileLines()
    {
        // The share flags admit the log's own open writer; without them the open could be refused
        // on Windows.
        using var fs = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        // Cuts after the first space, so the stamp must not contain one. A line without a space is
        // kept whole, as -1 + 1 is 0.
        return new StreamReader(fs).ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l[(l.IndexOf(' ') + 1)..]).ToArray();
    }

    [Fact]
    public void A_full_disk_is_reported_once_on_standard_error_and_never_thrown()
    {
        // This Linux device refuses every write with a disk-full error. Where it does not exist,
        // the test passes without checking anything.
        if (!File.Exists("/dev/full")) return;
        var stderr = new StringWriter();
        var old = Console.Error;
        Console.SetError(stderr);
        try
        {
            Log.OpenStream(new FileStream("/dev/full", FileMode.Open, FileAccess.Write), "/dev/full");
            // Enough text to overflow a write buffer, so failures can arise during plain info
            // lines as well as in the warning, error, flush and close below. Together they may
            // produce just one line on standard error.
            for (int i = 0; i < 2000; i++) Log.Info("Level 2 started, objective " + i);
            Log.Warning("a warning is flushed at once");
            Log.Error("and so is an error");
            Log.Flush();
            Log.CloseFile();
        }
        finally { Console.SetError(old); }

        var lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("No space left on device", Assert.Single(lines));
    }

    [Fact]
    public void A_line_repeated_every_frame_is_one_line_and_a_count_in_the_file_but_every_line_in_the_sink()
    {
        using var host = new HeadlessHost();
        Log.OpenFile(dir);
        // The first of the 300 is written as it stands and the other 299 become the count. The
        // sink still receives all 300.
        for (int i = 0; i < 300; i++) Log.Warning("Camera target missing");
        Log.Info("Level 1 started");
        Log.Info("Level 1 started");
        Log.Info("Level 1 won");
        // With the line above this makes four in a row. No different line follows, so closing the
        // file has to write the pending count.
        for (int i = 0; i < 3; i++) Log.Info("Level 1 won");
        Log.CloseFile();

        Assert.Equal(
        [
            "[warn] Camera target missing",
            "[warn] (the line above 299 more times)",
            "[info] Level 1 started",
            "[info] (the line above once more)",
            "[info] Level 1 won",
            "[info] (the line above 3 more times)",
        ], FileLines());
        Assert.Equal(300, host.LogSink.Count("Camera target missing"));
        Assert.Equal(4, host.LogSink.Count("Level 1 won"));
    }

    [Fact]
    public void Warnings_and_errors_are_on_disk_at_once_and_everything_at_close()
    {
        Log.OpenFile(dir);
        Log.Info("quiet line");
        Log.Warning("Save file could not be read");
        // Read while the log is still open: the warning's flush also carries out the info line
        // queued before it.
        Assert.Equal(["[info] quiet line", "[warn] Save file could not be read"], FileLines());

        Log.Info("last words");
        Log.CloseFile();
        Assert.Equal("[info] last words", FileLines()[^1]);
    }

    [Fact]
    public void A_link_planted_at_the_log_name_is_replaced_and_its_target_left_alone()
    {
        string victim = Path.Combine(dir, "victim.txt");
        File.WriteAllText(victim, "precious");
        File.CreateSymbolicLink(LogPath, victim);

        // Opening must put a plain file in the link's place; writing through the link would change
        // victim.txt.
        Log.OpenFile(dir);
        Log.Warning("hello");
        Log.CloseFile();

        Assert.Equal("precious", File.ReadAllText(victim));
        // LinkTarget is null for an ordinary file.
        Assert.Null(new FileInfo(LogPath).LinkTarget);
        Assert.Equal(["[warn] hello"], FileLines());
    }

    [Fact]
    public void A_long_run_rolls_over_to_one_previous_file_and_every_file_keeps_the_runs_start()
    {
        // The limits are static, so they are saved here and restored in the finally block even if
        // writing fails.
        var (max, headBytes) = (Log.MaxFileBytes, Log.HeadBytes);
        Log.MaxFileBytes = 8 * 1024;
        Log.HeadBytes = 300;
        try
        {
            Log.OpenFile(dir);
            Log.Info("RotorMech 1.0 starting");
            Log.Info("Data directory /tmp/x");
            // About 50 KB at the least against a limit of 8 KB, so the log rolls over several
            // times and yet only one previous file may remain.
            for (int i = 0; i < 2000; i++) Log.Info("Enemy " + i + " destroyed");
            Log.Warning("the run's last line");
            Log.CloseFile();
        }
        finally { (Log.MaxFileBytes, Log.HeadBytes) = (max, headBytes); }

        string previousPath = LogPath + ".1";
        Assert.Equal([Log.FileName, Log.FileName + ".1"], Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        // The 512 bytes of slack leave room for a file to end slightly past the limit.
        foreach (var path in new[] { LogPath, previousPath })
            Assert.InRange(new FileInfo(path).Length, 1, 8 * 1024 + 512);
        var current = FileLines();
        // The run's opening lines are repeated at the top of the current file, although they were
        // written many roll-overs ago.
        Assert.Equal(["[info] RotorMech 1.0 starting", "[info] Data directory /tmp/x"], current[..2]);
        Assert.Contains("lines between the run's start and this one are in RotorMech.log.1", current.Single(l => l.Contains("goes on here")));
        Assert.Equal("[warn] the run's last line", current[^1]);
        // What the current file lacks of the middle is in the previous one, up to the line before the roll-over.
        var previous = File.ReadAllLines(previousPath).Select(l => l[(l.IndexOf(' ') + 1)..]).ToArray();
        Assert.Equal("[info] RotorMech 1.0 starting", previous[0]);
        // Finds the first enemy line that the previous file lacks. Splitting "[info] Enemy 57
        // destroyed" at spaces gives 57 at index 2, and the previous file must then end with enemy
        // 56, so no line is lost between the two.
        int firstHere = int.Parse(current.First(l => l.StartsWith("[info] Enemy ") && !previous.Contains(l)).Split(' ')[2]);
        Assert.Equal("[info] Enemy " + (firstHere - 1) + " destroyed", previous[^1]);
    }

    [Fact]
    public void The_memory_log_keeps_the_latest_lines_up_to_its_capacity()
    {
        var sink = new LogSink();
        Assert.Equal(LogSink.DefaultCapacity, new EngineContext(dir).LogSink.Capacity);
        for (int i = 0; i < LogSink.DefaultCapacity + 100; i++) sink.Add(new LogEntry(LogLevel.Info, "line " + i, i));

        var kept = sink.Entries;
        Assert.Equal(LogSink.DefaultCapacity, kept.Count);
        Assert.Equal("line 100", kept[0].Message);
        Assert.Equal($"line {LogSink.DefaultCapacity + 99}", kept[^1].Message);
        Assert.Equal(100, sink.Dropped);

        using var host = new HeadlessHost();
        Assert.True(host.LogSink.Capacity >= 100_000, "a test host keeps a whole scripted mission");
    }
}
