/*
 * Runs the demo scene as a child process for 30 frames, has it save a screenshot, and then checks
 * the picture pixel by pixel. A tiny badge image is put in the app's content folder before the
 * start, so the demo has a known picture to draw and the probes know which colour belongs where.
 * The exit code and log are checked first, since the screenshot means little after a failed run.
 * The saved preferences come last, and the clean-up removes both the data folder and the badge.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text.Json;
using Raylib_cs;

namespace RotorMech.Desktop.Tests;

[Collection(WindowedFactAttribute.Collection)]
public class WindowSmokeTest
{
    static string AppDll => typeof(WindowSmokeTest).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "AppDll").Value!;

    // 3×2 RGBA: red, green, blue over white, clear, half-transparent yellow.
    static readonly byte[] BadgePng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAMAAAACCAYAAACddGYaAAAAB3RJTUUH6gwYCA4TP3g93QAAABhJREFUCNcFwQEBAAAAgiCeN91AJFGqoOyi9gx0EQG88AAAAABJRU5ErkJggg==");

    [WindowedFact]
    public void The_demo_scene_renders_in_a_window_and_the_screenshot_shows_sky_ground_and_interface()
    {
        string dir = Path.Combine(Path.GetTempPath(), "rotormech-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The demo shows the content folder's badge when there is one.
        string badgeDir = Path.Combine(Path.GetDirectoryName(AppDll)!, "Content", "Demo");
        // This folder lies beside the app, not in the temporary folder, so the badge needs its own
        // clean-up in the finally block.
        Directory.CreateDirectory(badgeDir);
        File.WriteAllBytes(Path.Combine(badgeDir, "Badge.png"), BadgePng);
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
            // Reading both streams in the background keeps the child from stalling on a full pipe
            // during the wait below.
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
                // No --window is passed and the data folder starts empty, so this is the default
                // window size. The fixed pixel positions below depend on it.
                Assert.Equal((1280, 720), (img.Width, img.Height));
                var colours = new HashSet<(byte, byte, byte)>();
                // Samples 32 rows of 42 points, 1344 pixels in all. A plain fill would give one
                // colour; the set has to hold more than 40.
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

                // Drawn from OnGUI: the file's picture centred at (640, 110) of the reference canvas
                // (y up), 96×64, its top row at the top; each of its pixels a 32-pixel block.
                (int x, int y, string what, Func<Raylib_cs.Color, bool> ok)[] probes =
                [
                    (608, 594, "red", c => c.R > 200 && c.G < 60 && c.B < 60),
                    (640, 594, "green", c => c.G > 200 && c.R < 60 && c.B < 60),
                    (672, 594, "blue", c => c.B > 200 && c.R < 60 && c.G < 60),
                    (608, 626, "white", c => c.R > 200 && c.G > 200 && c.B > 200),
                    // The interface image showing the same picture, its bottom edge centred at (480, 110).
                    (448, 562, "red in the image", c => c.R > 200 && c.G < 60 && c.B < 60),
                    (512, 562, "blue in the image", c => c.B > 200 && c.R < 60 && c.G < 60),
                    (448, 594, "white in the image", c => c.R > 200 && c.G > 200 && c.B > 200),
                    // The turning sight painted in code, centred at (760, 110): its ring is 24 pixels out.
                    (784, 610, "yellow ring", c => c.R > 200 && c.G > 150 && c.B < 100),
                ];
                // Each badge probe is the centre of a 32-pixel block. Canvas height 110 is row 720
                // - 110 = 610, so the OnGUI picture covers x 592 to 688 and rows 578 to 642, and
                // its first block is centred at (608, 594). The interface image stands on row 610
                // instead, covering rows 546 to 610, so its top blocks are centred on row 562. The
                // clear and half-transparent pixels are not probed, as the scene shows through
                // them.
                foreach (var (x, y, what, ok) in probes)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    Assert.True(ok(c), $"expected {what} at ({x}, {y}), saw {c.R},{c.G},{c.B}");
                }
            }
            finally { Raylib.UnloadImage(img); }

            // The window mode is remembered for the next run.
            using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
            // The run was given no size, so this value shows that the mode actually used is saved.
            Assert.Equal(1280, prefs.RootElement.GetProperty("ints").GetProperty("window.width").GetInt32());
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
            File.Delete(Path.Combine(badgeDir, "Badge.png"));
            // A non-recursive delete fails with an IOException when the folder holds other files,
            // which leaves other demo content in place.
            try { Directory.Delete(badgeDir); } catch (IOException) { }
        }
    }
}
