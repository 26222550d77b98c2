using RotorMech.Engine.Desktop;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Services;

namespace RotorMech.Desktop.Tests;

public class WindowModeTests
{
    [Theory]
    // remembered (w, h, full), command line (size given?, w, h, --fullscreen) → expected
    [InlineData(0, 0, 0, false, 1280, 720, false, 1280, 720, false)]        // first run: the default window
    [InlineData(1600, 900, 1, false, 1280, 720, false, 1600, 900, true)]    // last run's mode comes back
    [InlineData(1600, 900, 1, true, 1024, 768, false, 1024, 768, false)]    // --window asks for a window
    [InlineData(1600, 900, 0, false, 1280, 720, true, 1600, 900, true)]     // --fullscreen wins
    [InlineData(99999, 5, 0, false, 1280, 720, false, 1280, 720, false)]    // a damaged size is not used
    public void The_command_line_wins_then_the_last_runs_mode_then_the_default(
        int rw, int rh, int rfull, bool sizeGiven, int w, int h, bool full, int ew, int eh, bool efull)
    {
        string dir = Path.Combine(Path.GetTempPath(), "rotormech-mode-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var host = new HeadlessHost(dir);
            var prefs = new PrefsStore(dir);
            if (rw != 0) new WindowMode(rw, rh, rfull == 1).Save(prefs);
            var o = new LaunchOptions { WindowSizeGiven = sizeGiven, WindowWidth = w, WindowHeight = h, Fullscreen = full };
            Assert.Equal(new WindowMode(ew, eh, efull), WindowMode.Resolve(o, new PrefsStore(dir)));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    // remembered, asked for on the command line (0: nothing), screen → expected
    [InlineData(0, 0, 16384, 16384, 1920, 1080, 1920, 1080)]
    [InlineData(16000, 9000, 0, 0, 1920, 1080, 1920, 1080)]
    [InlineData(0, 0, 2560, 600, 1920, 1080, 1920, 600)]
    [InlineData(0, 0, 1600, 900, 1920, 1080, 1600, 900)]
    [InlineData(0, 0, 16384, 16384, 0, 0, 16384, 16384)]       // screen unknown: as asked
    public void A_window_never_exceeds_the_screen_nor_is_remembered_larger(int rw, int rh, int w, int h, int sw, int sh, int ew, int eh)
    {
        string dir = Path.Combine(Path.GetTempPath(), "rotormech-mode-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var host = new HeadlessHost(dir);
            var prefs = new PrefsStore(dir);
            if (rw != 0) new WindowMode(rw, rh, false).Save(prefs);
            var o = new LaunchOptions { WindowSizeGiven = w != 0, WindowWidth = w, WindowHeight = h };
            var mode = WindowMode.Resolve(o, prefs, (sw, sh));
            Assert.Equal(new WindowMode(ew, eh, false), mode);

            // What the next run finds is what fits.
            new WindowMode(20000, 20000, false).FitTo((sw, sh)).Save(prefs);
            if (sw > 0) Assert.Equal(new WindowMode(sw, sh, false), WindowMode.Resolve(new LaunchOptions(), new PrefsStore(dir)));
        }
        finally { Directory.Delete(dir, true); }
    }
}
