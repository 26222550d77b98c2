/*
 * Runs the game as a child process that has no usable X display and checks that it ends with exit
 * code 1 and names the cause, both in its output and in its log file. The two cases differ in the
 * DISPLAY value the child gets: none at all, or a display number where no server is expected to
 * listen.
 */
using System.Diagnostics;
using System.Reflection;

namespace RotorMech.Desktop.Tests;

public class NoDisplayTest
{
    static string AppDll => typeof(NoDisplayTest).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "AppDll").Value!;

    /// <summary>Raylib does not stop when its platform layer fails: without the host's own check the
    /// run dies in its first GL call (a segmentation fault) instead of saying why.</summary>
    [Theory]
    [InlineData(null, "DISPLAY is unset")]
    [InlineData(":8731", "DISPLAY is :8731")]
    public async Task Without_a_display_the_windowed_run_says_so_and_exits_with_an_error(string? display, string reason)
    {
        if (!OperatingSystem.IsLinux()) return; // only the Linux build looks for an X display
        string dir = Path.Combine(Path.GetTempPath(), "rotormech-nodisplay-" + Guid.NewGuid().ToString("N"));
        try
        {
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // The folder is only named here, not created, so reading RotorMech.log from it below
            // also shows that the run made it.
            foreach (var a in new[] { AppDll, "--frames", "5", "--data-dir", dir }) psi.ArgumentList.Add(a);
            // Changes the child's copy of the environment alone. With this variable left in, a
            // Wayland session could still offer the child a display.
            psi.Environment.Remove("WAYLAND_DISPLAY");
            if (display is null) psi.Environment.Remove("DISPLAY");
            else psi.Environment["DISPLAY"] = display;
            using var p = Process.Start(psi)!;
            // Both reads start before the wait, so the child cannot block on a full pipe while the
            // test waits for it to exit.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1));
            try { await p.WaitForExitAsync(timeout.Token); }
            catch (OperationCanceledException) { p.Kill(true); Assert.Fail("The run did not end in a minute"); }
            string output = await stdout + await stderr;

            Assert.True(p.ExitCode == 1, $"exit code {p.ExitCode}:\n{output}");
            Assert.Contains($"[error] Could not open a window: no X display could be opened ({reason})", output);
            Assert.Contains("Could not open a window", File.ReadAllText(Path.Combine(dir, "RotorMech.log")));
        }
        finally
        {
            // A folder the run never created raises DirectoryNotFoundException, which is an
            // IOException, so the clean-up does not hide the real failure.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
