/*
 * Kills a child process again and again while it saves, and checks that the save file is whole
 * each time. Parent and child share the host's data directory, and the child announces "saving"
 * before the delay starts. After the last kill, the game's own start must load that save and clear
 * the temporary files.
 */
using System.Diagnostics;
using System.Text.Json;
using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Game.State;

namespace RotorMech.Game.Tests.State;

public sealed class SaveCrashTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_process_killed_at_random_moments_while_saving_always_leaves_a_whole_verified_file()
    {
        string exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "RotorMech.SaveChild.exe" : "RotorMech.SaveChild");
        string save = Path.Combine(host.DataDirectory, Kivo_SaveLoad.FileName);
        // The seed fixes the delays, though not the exact point the child has reached when it
        // dies.
        var rng = new Random(18);
        int lastLevel = 0;
        for (int kill = 0; kill < 30; kill++)
        {
            var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true };
            psi.ArgumentList.Add(host.DataDirectory);
            using (var child = Process.Start(psi)!)
            {
                // Waiting for this line keeps the child's start-up time out of the delay, which is
                // 0 to 39 milliseconds.
                Assert.Equal("saving", child.StandardOutput.ReadLine());
                Thread.Sleep(rng.Next(0, 40));
                child.Kill();
                // The process must be gone before the file is read, or it could still be writing.
                child.WaitForExit();
            }

            byte[] bytes = File.ReadAllBytes(save);
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            // Rebuilds the record from the raw JSON, so its digest is checked apart from the
            // game's own reader, which comes next.
            var found = new SaveData(root.GetProperty("RemoveAds").GetBoolean(), root.GetProperty("Level").GetInt32(),
                root.GetProperty("Coins").GetInt32(), root.GetProperty("robots").EnumerateArray().Select(e => e.GetBoolean()).ToArray());
            Assert.Equal(FileFormatPropertyTests.IndependentDigest(found), root.GetProperty("hashOfSaveData").GetString());
            Assert.Equal("", Kivo_SaveLoad.Accept(bytes, new SaveData()));
            // Holds the level found after the latest kill, which the start below must load.
            lastLevel = found.Level;
        }

        // The next start reads the last whole save and clears what the kills left behind.
        host.LogSink.Clear();
        GameInit.InitializeGame();
        Assert.Equal(lastLevel, SaveData.Instance!.Level);
        Assert.Equal([Kivo_SaveLoad.LoadedMessage + save], host.LogSink.Messages(LogLevel.Info));
        Assert.DoesNotContain(Directory.GetFiles(host.DataDirectory), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }
}
