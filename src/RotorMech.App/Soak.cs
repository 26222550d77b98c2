using RotorMech.Engine.Hosting;
using RotorMech.Game.Soak;

namespace RotorMech.App;

/// <summary>The soak mode: the whole game under the monkey, then its report and a verdict.</summary>
internal static class Soak
{
    /// <summary>A fresh directory under the system's temporary folder, kept after the run so its log can be read.</summary>
    public static string ThrowawayDataDirectory()
    {
        string dir = Path.Combine(Path.GetTempPath(), "rotormech-monkey-" + Guid.NewGuid().ToString("N")[..12]);
        Console.WriteLine($"monkey: playing in the throwaway data directory {dir} (give --data-dir to choose one)");
        return dir;
    }

    public static int Run(LaunchOptions options, double seconds, int seed)
    {
        var monkey = new Monkey(seed, seconds, new MonkeyDirector());
        // A soak logs hundreds of thousands of lines: the log file keeps them, the console the report.
        RotorMech.Engine.Log.Console = false;
        int code = Program.Run(options with { Driver = monkey, Frames = null });
        var result = monkey.Finish();
        foreach (var line in result.Lines())
        {
            // A game that could not run (another copy holds the data directory) passed nothing.
            if (code != 0 && line == "monkey: passed") continue;
            Console.WriteLine(line);
        }
        if (code != 0)
        {
            Console.WriteLine($"monkey: FAILED: the game ended with exit code {code}");
            return code;
        }
        return result.Passed ? 0 : 1;
    }
}
