/*
 * Starts the app through its command line, through Program.Run and as a real child process, to
 * check option errors and the lock on the data directory. A bad option must end with code 2 and a
 * directory in use with code 1, both with a message on standard error and before a save file is
 * written. The tests share a temporary directory per instance, and console logging is switched off
 * for their duration.
 */
using System.Diagnostics;
using RotorMech.App;
using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Services;

namespace RotorMech.Game.Tests;

/// <summary>The command line and the data directory as the app sees them at start.</summary>
public sealed class LaunchTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "rotormech-launch-" + Guid.NewGuid().ToString("N"));
    readonly bool console = Log.Console;

    public LaunchTests()
    {
        Log.Console = false;
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        Log.Console = console;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Console.Error is process-wide, so the old writer is put back even when the run throws.
    /// </summary>
    static (int Code, string Err) WithStderr(Func<int> run)
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        // Tuple elements are evaluated left to right, so the text is read after the run has
        // finished writing it.
        try { return (run(), err.ToString()); }
        finally { Console.SetError(old); }
    }

    static (int Code, string Err) Invoke(params string[] args) => WithStderr(() => Program.BuildCommand().Parse(args).Invoke());

    [Theory]
    [InlineData("an empty data directory", "--data-dir|", "--data-dir expects a path")]
    [InlineData("an empty screenshot path", "--screenshot|", "--screenshot expects a path")]
    [InlineData("a screenshot of a headless run", "--headless|--screenshot|DIR/x.png", "--screenshot needs a window")]
    [InlineData("a screenshot that cannot be written", "--screenshot|/proc/rotormech/x.png", "cannot be written")]
    [InlineData("a screenshot at a directory", "--screenshot|DIR", "is a directory")]
    [InlineData("a mission out of range", "--level|7", "--level expects a mission number from 1 to 6")]
    [InlineData("a mission in a menu", "--scene|MainMenu|--level|2", "starts a mission in the GamePlay scene")]
    public void A_bad_option_gets_a_clear_message_and_code_2_before_any_frame(string kind, string args, string message)
    {
        // An attribute can hold only constants, so arguments are joined with a bar and DIR stands
        // for the temporary directory. "--data-dir|" splits into the option and an empty value.
        string[] given = args.Replace("DIR", dir).Split('|');
        // Cases without their own --data-dir get the temporary one, which keeps them away from a
        // real player's files.
        var (code, err) = Invoke(given.Contains("--data-dir") ? given : ["--data-dir", dir, .. given]);

        Assert.True(code == 2, kind);
        Assert.Contains(message, err);
        // Stack trace lines begin with this text, so a raw exception dump fails the case.
        Assert.DoesNotContain("   at ", err);
        Assert.False(File.Exists(Path.Combine(dir, "SavedGame.json")), "no frame ran");
    }

    [Fact]
    public void A_second_copy_on_the_same_data_directory_says_so_and_leaves_the_first_ones_files_alone()
    {
        // The test itself plays the first copy and holds the lock until the method ends.
        using var held = DataDirectoryLock.TryAcquire(dir, out _, out _);
        Assert.NotNull(held);
        File.WriteAllText(Path.Combine(dir, Log.FileName), "the first copy's log");

        var (code, err) = WithStderr(() => Program.Run(new LaunchOptions { Headless = true, Frames = 5, DataDirectory = dir }));

        Assert.Equal(1, code);
        Assert.Contains("already running with the data directory " + dir, err);
        // An unchanged log shows that the second copy did not open it before finding the directory
        // taken.
        Assert.Equal("the first copy's log", File.ReadAllText(Path.Combine(dir, Log.FileName)));
        Assert.False(File.Exists(Path.Combine(dir, "SavedGame.json")));
    }

    [Fact]
    public void A_lock_left_by_a_killed_copy_does_not_block_the_next_start()
    {
        string exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "RotorMech.exe" : "RotorMech");
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true };
        // The frame count is large enough that the child is still running when it is killed.
        foreach (var a in new[] { "--headless", "--frames", "100000000", "--data-dir", dir }) psi.ArgumentList.Add(a);
        using (var child = Process.Start(psi)!)
        {
            // Both redirected streams must be drained, or a full pipe would block the child.
            child.OutputDataReceived += (_, _) => { };
            child.BeginOutputReadLine();
            child.BeginErrorReadLine();
            // Its log is opened just after it took the lock.
            var until = DateTime.UtcNow.AddSeconds(20);
            while (!File.Exists(Path.Combine(dir, Log.FileName)) && !child.HasExited && DateTime.UtcNow < until) Thread.Sleep(20);
            Assert.False(child.HasExited, "the first copy keeps running");
            // The probe must get no lock and be told that the reason is another holder.
            using (var probe = DataDirectoryLock.TryAcquire(dir, out bool held, out _))
            {
                Assert.Null(probe);
                Assert.True(held);
            }
            child.Kill();
            // Kill does not wait for the process to end, and the system frees its lock only when
            // it does.
            child.WaitForExit();
        }
        // The lock file is still there, so the successful run below shows that the file's mere
        // presence does not block a start.
        Assert.True(File.Exists(Path.Combine(dir, DataDirectoryLock.FileName)));

        Assert.Equal(0, Program.Run(new LaunchOptions { Headless = true, Frames = 5, DataDirectory = dir }));
    }
}
