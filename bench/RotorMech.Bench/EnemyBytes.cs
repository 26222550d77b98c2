namespace RotorMech.Bench;

/// <summary>
/// The exact bytes the main thread allocates in the 200-enemy fight once warmed up, frame by frame
/// over many frames: BenchmarkDotNet rounds a rare allocation away, or shows one that falls in a
/// measured iteration as a byte a frame. Run it in Release:
///   dotnet run -c Release --project bench/RotorMech.Bench -- enemy-bytes [fight|deaths] [frames]
/// </summary>
internal static class EnemyBytes
{
    public static int Run(string mode, int frames)
    {
        if (mode is not ("fight" or "deaths") || frames < 1)
        {
            Console.Error.WriteLine("enemy-bytes: the mode is fight or deaths, and frames at least 1");
            return 2;
        }
        var bench = new EnemyBenchmark { Mode = mode };
        bench.Setup();
        long total = 0, most = 0;
        int allocating = 0;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            bench.Frame();
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            total += spent;
            if (spent > 0) allocating++;
            most = Math.Max(most, spent);
        }
        bench.Cleanup();
        Console.WriteLine($"{mode}: {total} B over {frames} frames ({(double)total / frames:F3} B a frame); {allocating} frames allocated, the most {most} B");
        return 0;
    }
}
