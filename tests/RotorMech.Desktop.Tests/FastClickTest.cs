/*
 * Starts the real game as a child process and clicks in its window with xdotool, to check that a
 * press and release inside one frame count as one click. The child's two output streams are
 * collected in one queue, and the line the demo logs for a spark burst proves that the button
 * reacted. The window has to be found before the click is sent, and the child is ended before its
 * data folder is deleted.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;

namespace RotorMech.Desktop.Tests;

[Collection(WindowedFactAttribute.Collection)]
public class FastClickTest
{
    static string AppDll => typeof(FastClickTest).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "AppDll").Value!;

    static bool HasXdotool() =>
        OperatingSystem.IsLinux() && (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "xdotool")));

    /// <summary>
    /// The exit code is not looked at: a search that finds nothing shows up as an empty string.
    /// </summary>
    static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(20_000)) p.Kill();
        return output.Trim();
    }

    [WindowedFact]
    public void A_click_whose_press_and_release_come_between_two_frames_presses_the_button_once()
    {
        if (!HasXdotool()) return; // needs xdotool to click like a person (apt-get install xdotool)
        string dir = Path.Combine(Path.GetTempPath(), "rotormech-click-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var lines = new ConcurrentQueue<string>();
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { AppDll, "--scene-test", "--frames", "3600", "--window", "1280x720", "--data-dir", dir }) psi.ArgumentList.Add(a);
        using var app = Process.Start(psi)!;
        // These handlers run on pool threads while the test reads the lines, hence the concurrent
        // queue; a null Data marks the end of the stream.
        app.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        app.ErrorDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        app.BeginOutputReadLine();
        app.BeginErrorReadLine();
        try
        {
            // The search can print several window ids, one per line, and the first is taken. Empty
            // output still splits into one empty string, which the next assertion reports.
            string window = Xdotool("search", "--sync", "--onlyvisible", "--pid", app.Id.ToString(), "--name", "^RotorMech$").Split('\n')[0];
            Assert.False(string.IsNullOrEmpty(window), "no game window appeared:\n" + string.Join('\n', lines));
            Thread.Sleep(1500); // the first frames, and the interface is up
            // xdotool's click sends the press and the release back to back: well inside one frame.
            Xdotool("windowraise", window);
            Xdotool("mousemove", "--window", window, "1150", "650", "click", "1");
            var until = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < until && !lines.Any(l => l.Contains("Demo: a burst of sparks"))) Thread.Sleep(50);
            // Waiting on after the first match gives a second, unwanted press time to reach the
            // log before the lines are counted.
            Thread.Sleep(500);
            Assert.Equal(1, lines.Count(l => l.Contains("Demo: a burst of sparks")));
        }
        finally
        {
            if (!app.HasExited) app.Kill(true);
            app.WaitForExit(10_000);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
