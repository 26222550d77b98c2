/*
 * Runs the soak, in which a seeded monkey plays the game, and judges it by exit code and printed
 * report. Three tests go through the real entry points with Console.Out captured, so output and
 * environment are put back in finally blocks before anything is asserted. The last test drives a
 * Monkey by hand, calling BeforeFrame, RunFrame and AfterFrame in turn until BeforeFrame returns
 * false, and then Finish for the result. Each test instance has its own temporary directory, which
 * Dispose removes.
 */
using RotorMech.App;
using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Services;

namespace RotorMech.Game.Tests;

public sealed class SoakTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "rotormech-soak-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Log.Console is shared by the whole process, so its value is taken before the test and put
    /// back in Dispose.
    /// </summary>
    readonly bool console = Log.Console;

    public void Dispose()
    {
        Log.Console = console;
        // DirectoryNotFoundException is an IOException, so a test that never created the directory
        // passes through here as well.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_short_soak_plays_from_the_first_scene_into_the_gameplay_and_reports()
    {
        var output = new StringWriter();
        var old = Console.Out;
        Console.SetOut(output);
        int code;
        try { code = RotorMech.App.Soak.Run(new LaunchOptions { Headless = true, DataDirectory = dir }, seconds: 1.5, seed: 1); }
        finally { Console.SetOut(old); }

        string report = output.ToString();
        Assert.True(code == 0, report);
        Assert.Contains("monkey: seed 1,", report);
        Assert.Contains("GamePlay (", report);
        Assert.Contains("monkey: exceptions logged: 0; non-finite positions: 0", report);
        Assert.EndsWith("monkey: passed", report.TrimEnd());
    }

    [Fact]
    public void A_soak_without_a_data_directory_plays_in_a_throwaway_one_and_leaves_the_players_own_alone()
    {
        string home = Path.Combine(dir, "home");
        string? oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // Points the player's data home into the test's own directory, so that a soak using it by
        // mistake would create a RotorMech folder there and touch no real progress.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", home);
        var output = new StringWriter();
        var old = Console.Out;
        Console.SetOut(output);
        int code;
        try { code = RotorMech.App.Program.BuildCommand().Parse(["--headless", "--monkey", "1", "--seed", "2"]).Invoke(); }
        finally
        {
            Console.SetOut(old);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
        }

        string report = output.ToString();
        Assert.True(code == 0, report);
        Assert.False(Directory.Exists(Path.Combine(home, "RotorMech")), "the player's data directory was used");
        var line = report.Split('\n').Single(l => l.StartsWith("monkey: playing in the throwaway data directory ", StringComparison.Ordinal));
        // The path is what follows the fixed prefix, up to the first space of that line.
        string used = line["monkey: playing in the throwaway data directory ".Length..].Split(' ')[0];
        Assert.True(File.Exists(Path.Combine(used, "SavedGame.json")), report);
        // The throwaway directory outlives the run, which lets the test look for the save in it;
        // the test then has to delete it.
        Directory.Delete(used, true);
    }

    sealed class Faulty : Behaviour
    {
        int frames;
        protected override void Update()
        {
            // Throws in the tenth Update alone; the counter moves on, so later frames run
            // normally.
            if (++frames == 10) throw new InvalidOperationException("broken on purpose");
        }
    }

    [Fact]
    public void A_soak_that_cannot_start_because_another_copy_runs_fails_and_never_says_passed()
    {
        Directory.CreateDirectory(dir);
        // Holding the lock for the whole test makes the soak meet a directory already in use. The
        // using keeps it until after the assertions.
        using var held = DataDirectoryLock.TryAcquire(dir, out _, out _);
        Assert.NotNull(held);
        var output = new StringWriter();
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        Console.SetOut(output);
        Console.SetError(TextWriter.Null);
        int code;
        try { code = RotorMech.App.Soak.Run(new LaunchOptions { Headless = true, DataDirectory = dir }, seconds: 1, seed: 1); }
        finally { Console.SetOut(oldOut); Console.SetError(oldErr); }

        string report = output.ToString();
        Assert.Equal(1, code);
        Assert.DoesNotContain("monkey: passed", report);
        Assert.EndsWith("monkey: FAILED: the game ended with exit code 1", report.TrimEnd());
    }

    [Fact]
    public void An_exception_fails_the_soak_and_the_quit_button_only_starts_it_over()
    {
        // With rethrow off, the fault does not escape RunFrame and the loop below can go on; the
        // monkey counts it instead.
        using var host = new HeadlessHost(rethrow: false);
        host.SetBuildList([new SceneDefinition("Only", _ => new GameObject("Faulty").AddComponent<Faulty>())]);
        host.LoadScene("Only");
        var monkey = new Monkey(seed: 7, seconds: 0.3);
        int frames = 0;
        while (monkey.BeforeFrame(host.Context))
        {
            // Quit comes at frame 20, after the fault in the tenth Update, so a final count above
            // 20 shows that play went on after both.
            if (++frames == 20) RotorMech.Engine.Services.Application.Quit();
            host.Loop.RunFrame(1f / 60f);
            monkey.AfterFrame(host.Context);
        }

        var result = monkey.Finish();
        Assert.False(result.Passed);
        Assert.True(result.Exceptions >= 1);
        Assert.Contains(result.Problems, p => p.Contains("broken on purpose"));
        Assert.True(result.Frames > 20, "a quit request does not end the soak");
        Assert.Contains("monkey: FAILED", result.Lines());
    }
}
