/*
 * Runs the whole program headless through Program.Run with scripted input, and checks the exit
 * code, the recording and the log. The first test feeds the recording of one run back as the
 * script of a second run in the same data directory. The second test gives scripts that cannot be
 * parsed or found and expects code 2.
 */
using RotorMech.App;
using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Input;

namespace RotorMech.Game.Tests;

public sealed class InputRunTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "rotormech-input-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Log.Console is process-wide, so its value is kept here and put back in Dispose.
    /// </summary>
    readonly bool console = Log.Console;

    public InputRunTests()
    {
        Log.Console = false;
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        Log.Console = console;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    string LogText() => File.ReadAllText(Path.Combine(dir, "RotorMech.log"));

    [Fact]
    public void A_headless_run_records_its_input_and_a_replay_of_it_runs_exactly_its_frames()
    {
        string script = Path.Combine(dir, "walk.txt"), recording = Path.Combine(dir, "walk.rec");
        // W is released at 0.5 seconds, which is frame 72 at 144 frames a second, well inside the
        // 100 frames, so the release reaches the recording.
        File.WriteAllText(script, "0 key W down\n0.5 key W up\n");
        int rc = Program.Run(new LaunchOptions { Headless = true, Frames = 100, Scene = "GamePlay", DataDirectory = dir, InputScriptPath = script, RecordInputPath = recording, FixedDelta = 1f / 144f });
        Assert.Equal(0, rc);
        var recorded = InputScript.Load(recording);
        Assert.Equal(100, recorded.Events.Count(e => e.Verb == InputVerb.Frame));
        // Exact equality is intended: the frame time must survive being written to the file and
        // read back without losing precision.
        Assert.All(recorded.Events.Where(e => e.Verb == InputVerb.Frame), e => Assert.Equal(1f / 144f, e.X));
        Assert.Contains(recorded.Events, e => e.Verb == InputVerb.Key && e.Code == (int)KeyCode.W && !e.On);

        // Without --frames a replay stops when the recording does.
        Assert.Equal(0, Program.Run(new LaunchOptions { Headless = true, Scene = "GamePlay", DataDirectory = dir, InputScriptPath = recording }));
        Assert.Contains($"Input script {recording} played to its end (100 frames)", LogText());
    }

    [Fact]
    public void A_script_that_cannot_be_read_stops_the_run_before_its_first_frame()
    {
        string script = Path.Combine(dir, "bad.txt");
        File.WriteAllText(script, "0 key W down\n1 key W sideways\n");
        Assert.Equal(2, Program.Run(new LaunchOptions { Headless = true, DataDirectory = dir, InputScriptPath = script }));
        Assert.Contains($"Cannot play the input script: {script}, line 2: key wants a KeyCode name and down or up", LogText());
        Assert.Equal(2, Program.Run(new LaunchOptions { Headless = true, DataDirectory = dir, InputScriptPath = Path.Combine(dir, "missing.txt") }));
    }
}
