/*
 * Sends a first argument that names a windowed or byte-count runner to that runner and returns its
 * exit code; any other command line goes to BenchmarkDotNet's switcher and returns 0.
 */
using BenchmarkDotNet.Running;

namespace RotorMech.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // The frame-rate comparison needs a window on the main thread, outside BenchmarkDotNet.
        if (args is ["tracer-fps", ..]) return TracerFps.Run(args.Length > 2 && args[1] == "--shot" ? args[2] : null);
        if (args is ["enemy-fps", ..]) return EnemyFps.Run(args.Length > 2 && args[1] == "--shot" ? args[2] : null);
        if (args is ["assault-fps", ..]) return AssaultFps.Run(args.Length > 2 && args[1] == "--shot" ? args[2] : null, args.Contains("--high"));
        if (args is ["render-fps", ..]) return RenderFps.Run(args.Length > 2 && args[1] == "--shots" ? args[2] : null);
        // The count is 30,000 when left out and -1 when it does not parse: "enemy-bytes fight abc"
        // passes -1.
        if (args is ["enemy-bytes", ..])
            return EnemyBytes.Run(args.Length > 1 ? args[1] : "fight", args.Length <= 2 ? 30_000 : int.TryParse(args[2], out int n) ? n : -1);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
