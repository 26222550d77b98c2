/*
 * Runs the application headless on a temporary data directory and checks the log and the save file
 * it leaves there. The directory lasts through both runs of the test, so the second finds the
 * first one's save, and Dispose deletes it.
 */
using RotorMech.App;
using RotorMech.Engine;
using RotorMech.Engine.Hosting;

namespace RotorMech.Game.Tests;

public sealed class AppRunTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "rotormech-app-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Log.Console is static, so the value found here is put back in Dispose; otherwise later tests
    /// would stay silent.
    /// </summary>
    readonly bool console = Log.Console;

    public AppRunTests() => Log.Console = false;

    public void Dispose()
    {
        Log.Console = console;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    string[] RunAndReadLog()
    {
        // The splash is the first scene that reads the progress (the consent before it only asks).
        int rc = Program.Run(new LaunchOptions { Headless = true, Frames = 5, DataDirectory = dir, Scene = "SplashScreen" });
        Assert.Equal(0, rc);
        Assert.Null(EngineContext.CurrentOrNull);
        // Cuts each line after its first space, so the comparison does not depend on the leading
        // field.
        return File.ReadAllLines(Path.Combine(dir, "RotorMech.log")).Select(l => l[(l.IndexOf(' ') + 1)..]).ToArray();
    }

    [Fact]
    public void A_first_run_writes_the_save_file_and_a_second_run_only_loads_it()
    {
        string save = Path.Combine(dir, "SavedGame.json");

        Assert.Equal(["[info] New Game Creation Successful --> " + save], RunAndReadLog());
        string written = File.ReadAllText(save);
        Assert.Contains("\"Level\": 1", written);

        Assert.Equal(["[info] Game Load Successful --> " + save], RunAndReadLog());
        Assert.Equal(written, File.ReadAllText(save));
    }
}
