using RotorMech.Engine.Hosting;
using RotorMech.Game.Soak;

namespace RotorMech.App;

/// <summary>The soak mode: the whole game under the monkey, then its report and a verdict.</summary>
internal static class Soak
{
    public static int Run(LaunchOptions options, double seconds, int seed)
    {
        var monkey = new Monkey(seed, seconds, new MonkeyDirector());
        // A soak logs hundreds of thousands of lines: the log file keeps them, the console the report.
        RotorMech.Engine.Log.Console = false;
        int code = Program.Run(options with { Driver = monkey, Frames = null });
        var result = monkey.Finish();
        foreach (var line in result.Lines()) Console.WriteLine(line);
        if (code != 0) return code;
        return result.Passed ? 0 : 1;
    }
}
