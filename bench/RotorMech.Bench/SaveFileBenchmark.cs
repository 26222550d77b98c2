using BenchmarkDotNet.Attributes;
using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Game.State;

namespace RotorMech.Bench;

/// <summary>Saving and loading the progress file, and the digest alone (the part without disk I/O).
/// A save replaces the file atomically, so it includes two fsyncs.</summary>
[MemoryDiagnoser]
public class SaveFileBenchmark
{
    HeadlessHost host = null!;
    int loads;

    [GlobalSetup]
    public void Setup()
    {
        Log.Console = false;
        host = new HeadlessHost();
        GameInit.InitializeGame();
        var r = SaveData.Instance!;
        r.Level = 6;
        r.Coins = 48_250;
        r.robots[0] = true;
        Kivo_SaveLoad.SaveProgress();
    }

    [Benchmark]
    public void SaveProgress() => Kivo_SaveLoad.SaveProgress();

    [Benchmark]
    public void LoadProgress()
    {
        Kivo_SaveLoad.LoadProgress();
        // Each load logs a line; keep the test sink from growing without bound.
        if (++loads % 1024 == 0) host.LogSink.Clear();
    }

    [Benchmark]
    public string Digest() => Kivo_SaveLoad.DigestOf(SaveData.Instance!);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
