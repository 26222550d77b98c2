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
}
