using System.Diagnostics;
using System.Reflection;
using System.Text.Json;
using Raylib_cs;

namespace RotorMech.Desktop.Tests;

public class WindowSmokeTest
{
    static string AppDll => typeof(WindowSmokeTest).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "AppDll").Value!;

    [WindowedFact]
    public void The_demo_scene_renders_in_a_window_and_the_screenshot_shows_sky_ground_and_interface()
    {
        string dir = Path.Combine(Path.GetTempPath(), "rotormech-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string shot = Path.Combine(dir, "shot.png");
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { AppDll, "--scene-test", "--frames", "30", "--screenshot", shot, "--data-dir", dir }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(120_000)) { p.Kill(true); Assert.Fail("The windowed run did not finish in two minutes"); }
            string output = stdout.Result + stderr.Result;
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}:\n{output}");
            Assert.DoesNotContain("[error]", output);
            Assert.Contains("[info] Screenshot written to " + shot, output);

            var img = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal((1280, 720), (img.Width, img.Height));
                var colours = new HashSet<(byte, byte, byte)>();
                for (int y = 5; y < img.Height; y += 23)
                    for (int x = 5; x < img.Width; x += 31)
                    {
                        var c = Raylib.GetImageColor(img, x, y);
                        colours.Add((c.R, c.G, c.B));
                    }
                Assert.True(colours.Count > 40, $"only {colours.Count} colours: the picture is (nearly) blank");
                // Sky above, ground below: the two ends of the picture differ clearly.
                var sky = Raylib.GetImageColor(img, 640, 8);
                var ground = Raylib.GetImageColor(img, 640, 700);
                Assert.True(sky.B > sky.G && ground.G > ground.B, $"sky {sky.R},{sky.G},{sky.B}; ground {ground.R},{ground.G},{ground.B}");
            }
            finally { Raylib.UnloadImage(img); }

            // The window mode is remembered for the next run.
            using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
            Assert.Equal(1280, prefs.RootElement.GetProperty("ints").GetProperty("window.width").GetInt32());
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
