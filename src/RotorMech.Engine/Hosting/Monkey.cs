using System.Diagnostics;
using System.Numerics;
using RotorMech.Engine.Input;
using RotorMech.Engine.Services;

namespace RotorMech.Engine.Hosting;

/// <summary>Drives a run frame by frame in place of the player's devices (the soak mode); either
/// host calls it around each frame.</summary>
public interface IFrameDriver
{
    /// <summary>Feeds this frame's input; false ends the run.</summary>
    bool BeforeFrame(EngineContext ctx);
    void AfterFrame(EngineContext ctx);
}

/// <summary>Game-aware moves for the monkey: what random keys alone would take hours to reach
/// (a mission marker, a mission won or lost, another scene).</summary>
public interface IMonkeyDirector
{
    /// <summary>Called now and then between frames; may press through <paramref name="input"/>.</summary>
    void Act(EngineContext ctx, Random rng, Monkey monkey);

    /// <summary>Everything the director can reach has been played once (each mission started):
    /// the caches and pools it fills are full, and memory measured from here on is comparable.</summary>
    bool SeenEverything => true;
}

/// <summary>
/// Soak mode: plays the game with random input from a seeded source for a number of seconds of
/// real time, headless or windowed, and keeps count of what a long run must never show:
/// exceptions, non-finite or far-off positions, and memory that keeps growing.
/// </summary>
public sealed class Monkey : IFrameDriver
{
    /// <summary>Farther than any map of the game reaches; a body out here has fallen out of the world.</summary>
    public const float MapBound = 5000f;
    /// <summary>Memory is measured after this share of the run has passed (caches, pools and JIT
    /// settle) and every scene and mission has been played once; if that takes longer, from
    /// <see cref="LatestWarmupShare"/> on at the latest, so that there is something to compare.</summary>
    public const double WarmupShare = 0.2, LatestWarmupShare = 0.5;

    static readonly KeyCode[] Keys =
    [
        KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.W, KeyCode.W, KeyCode.Space, KeyCode.LeftShift,
        KeyCode.F, KeyCode.Q, KeyCode.V, KeyCode.Tab, KeyCode.E, KeyCode.T, KeyCode.R, KeyCode.LeftControl,
        KeyCode.UpArrow, KeyCode.LeftArrow, KeyCode.Escape, KeyCode.Return, KeyCode.LeftAlt,
    ];

    readonly Random rng;
    readonly IMonkeyDirector? director;
    readonly double seconds;
    readonly Stopwatch clock = new();
    /// <summary>Keys down, with the frames left until they are let go.</summary>
    readonly List<(KeyCode key, int left)> held = new();
    readonly int[] mouseHeldFrames = new int[3];
    readonly Dictionary<string, long> scenes = new(StringComparer.Ordinal);
    readonly List<string> problems = new();
    int nextDirectorFrame;
    bool warmedUp;
    long heapAtWarmup, rssAtWarmup;
    /// <summary>Memory after warm-up, about every tenth of the run: a leak climbs, a cache levels
    /// off. What is alive depends on the scene, so every sample is taken at the same moment: the
    /// first frame after a fresh load of the scene the first sample was taken in.</summary>
    readonly List<(double at, long heap, long rss)> samples = new();
    double nextSample;
    string? sampleScene;
    Scene? lastScene;
    int framesInScene;
    int exceptionsSeen;

    public Monkey(int seed, double seconds, IMonkeyDirector? director = null)
    {
        rng = new Random(seed);
        Seed = seed;
        this.seconds = seconds;
        this.director = director;
    }

    public int Seed { get; }
    public long Frames { get; private set; }
    public double GameSeconds { get; private set; }
    public int Exceptions { get; private set; }
    public int NonFinitePositions { get; private set; }
    public int OutOfMapPositions { get; private set; }
    public IReadOnlyCollection<string> ScenesVisited => scenes.Keys;
    /// <summary>How many content caches were filled before the run began.</summary>
    public int ContentBuiltUpFront { get; private set; }

    /// <summary>Builds what the game otherwise builds on first use and keeps for the run (the
    /// synthesized sounds, painted pictures and meshes held in static lazy fields): a crash sound
    /// first heard at minute eight would otherwise add its half megabyte to the heap then and read
    /// as growth. Only the soak does this; the game itself keeps building them when needed.</summary>
    static int FillContentCaches()
    {
        int filled = 0;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.GetName().Name?.StartsWith("RotorMech", StringComparison.Ordinal) != true) continue;
            Type?[] types;
            try { types = asm.GetTypes(); }
            catch (System.Reflection.ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                if (t is null || t.ContainsGenericParameters) continue;
                const System.Reflection.BindingFlags Statics = System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public
                    | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
                foreach (var f in t.GetFields(Statics))
                {
                    var ft = f.FieldType;
                    if (IsLazy(ft)) filled += Force(f.GetValue(null));
                    else if (ft.IsArray && IsLazy(ft.GetElementType()!) && f.GetValue(null) is Array all)
                        foreach (var one in all) filled += Force(one);
                }
            }
        }
        return filled;

        static bool IsLazy(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Lazy<>);
        static int Force(object? lazy)
        {
            if (lazy is null) return 0;
            _ = lazy.GetType().GetProperty(nameof(Lazy<object>.Value))!.GetValue(lazy);
            return 1;
        }
    }

    /// <summary>When memory began to be measured; NaN before.</summary>
    public double WarmupSeconds { get; private set; } = double.NaN;

    bool SeenEverything(EngineContext ctx)
    {
        foreach (var s in ctx.Scenes.BuildList)
            if (!scenes.ContainsKey(s.Name)) return false;
        return director?.SeenEverything ?? true;
    }
    /// <summary>The first few things worth a look, for the report.</summary>
    public IReadOnlyList<string> Problems => problems;
    /// <summary>Presses scheduled by the director: keys let go after so many frames.</summary>
    public void Hold(KeyCode key, int frames)
    {
        held.RemoveAll(h => h.key == key);
        held.Add((key, Math.Max(1, frames)));
    }

    /// <summary>A click at a screen point (pixels, origin bottom left): pressed now, let go next frame.</summary>
    public void ClickAt(EngineContext ctx, Vector2 screenPoint)
    {
        ctx.Input.SetMousePosition(screenPoint);
        ctx.Input.SetMouseButton(0, true);
        mouseHeldFrames[0] = 1;
    }

    public bool BeforeFrame(EngineContext ctx)
    {
        if (!clock.IsRunning)
        {
            ContentBuiltUpFront = FillContentCaches();
            clock.Start();
            ctx.RethrowComponentExceptions = false;
        }
        // A monkey pressing "Rate" or a promoted game must not open a browser page a second.
        var urls = ctx.GetService<ApplicationState>();
        if (urls.UrlOpener is not RecordingUrlOpener) urls.UrlOpener = new RecordingUrlOpener();
        if (clock.Elapsed.TotalSeconds >= seconds) return false;
        var app = ctx.GetService<ApplicationState>();
        if (app.QuitRequested)
        {
            // A monkey that finds the Quit button starts over instead of ending the soak.
            app.QuitRequested = false;
            if (ctx.Scenes.BuildList.Count > 0) ctx.Scenes.LoadScene(ctx.Scenes.BuildList[0].Name);
        }
        SampleMemory(ctx, clock.Elapsed.TotalSeconds);
        RandomInput(ctx);
        if (director is not null && Frames >= nextDirectorFrame)
        {
            nextDirectorFrame = (int)Frames + rng.Next(20, 150);
            director.Act(ctx, rng, this);
        }
        return true;
    }

    void SampleMemory(EngineContext ctx, double now)
    {
        var scene = ctx.Scenes.ActiveScene;
        if (scene != lastScene) { lastScene = scene; framesInScene = 0; }
        else framesInScene++;
        // The second frame of a load: its objects have started, the old scene is gone.
        if (framesInScene != 1 || now < seconds * WarmupShare) return;
        if (!warmedUp)
        {
            if (now < seconds * LatestWarmupShare && !SeenEverything(ctx)) return;
            WarmupSeconds = now;
            warmedUp = true;
            sampleScene = scene.name;
            (heapAtWarmup, rssAtWarmup) = Measure();
            samples.Add((now, heapAtWarmup, rssAtWarmup));
            nextSample = now + seconds / 10;
        }
        else if (scene.name == sampleScene && now >= nextSample)
        {
            var (h, r) = Measure();
            samples.Add((now, h, r));
            nextSample = now + seconds / 10;
        }
    }

    void RandomInput(EngineContext ctx)
    {
        var input = ctx.Input;
        for (int i = held.Count - 1; i >= 0; i--)
        {
            var (key, left) = held[i];
            if (left <= 1)
            {
                held.RemoveAt(i);
                // Another entry may still hold the same key.
                if (!held.Exists(h => h.key == key)) input.SetKey(key, false);
            }
            else
            {
                held[i] = (key, left - 1);
                input.SetKey(key, true);
            }
        }

        // A new key now and then, held from a tap to a few seconds.
        if (rng.NextDouble() < 0.05)
        {
            var key = Keys[rng.Next(Keys.Length)];
            Hold(key, rng.NextDouble() < 0.3 ? 1 : rng.Next(5, 240));
            input.SetKey(key, true);
        }

        for (int b = 0; b < 3; b++)
        {
            if (mouseHeldFrames[b] > 0 && --mouseHeldFrames[b] == 0) input.SetMouseButton(b, false);
        }
        if (rng.NextDouble() < 0.01)
        {
            int b = rng.Next(3);
            var screen = ctx.GetService<ScreenState>();
            input.SetMousePosition(new Vector2(rng.NextSingle() * screen.Width, rng.NextSingle() * screen.Height));
            input.SetMouseButton(b, true);
            mouseHeldFrames[b] = rng.Next(1, 90);
        }
        if (rng.NextDouble() < 0.3) input.AddMouseMotion(new Vector2(rng.NextSingle() * 40f - 20f, rng.NextSingle() * 20f - 10f));

        // Now and then a gamepad comes and goes, with a stick pushed somewhere.
        if (rng.NextDouble() < 0.002) input.SetGamepad(!input.GamepadConnected, "monkey pad");
        if (input.GamepadConnected && rng.NextDouble() < 0.05)
        {
            input.SetGamepadStick(rng.NextDouble() < 0.5, new Vector2(rng.NextSingle() * 2f - 1f, rng.NextSingle() * 2f - 1f));
            input.SetGamepadButton((GamepadButton)rng.Next(14), rng.NextDouble() < 0.5);
        }
    }

    public void AfterFrame(EngineContext ctx)
    {
        Frames++;
        GameSeconds += ctx.Time.deltaTime;
        if (ctx.Scenes.ActiveScene is { } s)
        {
            scenes.TryGetValue(s.name, out long n);
            scenes[s.name] = n + 1;
        }
        for (int i = exceptionsSeen; i < ctx.ComponentExceptions.Count; i++)
        {
            Exceptions++;
            Note($"exception in frame {Frames}: {ctx.ComponentExceptions[i].GetType().Name}: {ctx.ComponentExceptions[i].Message}");
        }
        exceptionsSeen = ctx.ComponentExceptions.Count;
        // The exceptions are counted; keep the list from growing over a long run.
        if (exceptionsSeen > 1000) { ctx.ComponentExceptions.Clear(); exceptionsSeen = 0; }
        if (Frames % 30 == 0) CheckPositions(ctx);
    }

    /// <summary>An engine fault outside any component (the frame loop itself threw).</summary>
    public void Report(Exception e)
    {
        Exceptions++;
        Note($"frame {Frames} threw {e.GetType().Name}: {e.Message}");
    }

    void CheckPositions(EngineContext ctx)
    {
        foreach (var go in ctx.Scenes.AllObjects())
        {
            var p = go.transform.position;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            {
                NonFinitePositions++;
                Note($"non-finite position of \"{go.name}\" in frame {Frames}");
            }
            else if (MathF.Abs(p.X) > MapBound || MathF.Abs(p.Z) > MapBound || MathF.Abs(p.Y) > MapBound)
            {
                OutOfMapPositions++;
                Note($"\"{go.name}\" out of the map at {p} in frame {Frames}");
            }
        }
    }

    void Note(string what)
    {
        if (problems.Count < 20) problems.Add(what);
    }

    /// <summary>Live managed bytes after full, blocking, compacting collections (the large-object
    /// heap too), so that what is measured is what is reachable, not what the collector has not
    /// got round to yet.</summary>
    static (long heap, long rss) Measure()
    {
        for (int i = 0; i < 2; i++)
        {
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        using var me = Process.GetCurrentProcess();
        return (GC.GetTotalMemory(false), me.WorkingSet64);
    }

    static long Median(IEnumerable<long> values)
    {
        var a = values.Order().ToArray();
        return a.Length == 0 ? 0 : a[a.Length / 2];
    }

    /// <summary>The end of the run: figures for the report, and whether it passed.</summary>
    public MonkeyResult Finish()
    {
        // Compare like with like (samples in the same scene), and the median of the first three with
        // that of the last three: one sample caught beside a passing spike decides nothing, a leak
        // raises every later one.
        long heap0 = heapAtWarmup, rss0 = rssAtWarmup, heap, rss;
        if (samples.Count > 1)
        {
            int k = Math.Min(3, samples.Count / 2);
            heap0 = Median(samples.Take(k).Select(x => x.heap));
            rss0 = Median(samples.Take(k).Select(x => x.rss));
            heap = Median(samples.TakeLast(k).Select(x => x.heap));
            rss = Median(samples.TakeLast(k).Select(x => x.rss));
        }
        else (heap, rss) = Measure();
        double run = clock.Elapsed.TotalSeconds;
        double heapGrowth = warmedUp && heap0 > 0 ? (heap - heap0) / (double)heap0 : 0;
        double rssGrowth = warmedUp && rss0 > 0 ? (rss - rss0) / (double)rss0 : 0;
        return new MonkeyResult(Seed, run, WarmupSeconds, Frames, GameSeconds, scenes.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => $"{k.Key} ({k.Value} frames)").ToArray(), Exceptions,
            NonFinitePositions, OutOfMapPositions, heap0, heap, heapGrowth, rss0, rss, rssGrowth, problems.ToArray(),
            [.. samples.Select(x => $"{x.at:F0} s: heap {x.heap / 1048576.0:F1} MB, RSS {x.rss / 1048576.0:F1} MB")]);
    }
}

/// <summary>What a soak run saw.</summary>
public sealed record MonkeyResult(
    int Seed, double Seconds, double WarmupSeconds, long Frames, double GameSeconds, string[] Scenes, int Exceptions,
    int NonFinitePositions, int OutOfMapPositions, long HeapAtWarmup, long HeapAtEnd, double HeapGrowth,
    long RssAtWarmup, long RssAtEnd, double RssGrowth, string[] Problems, string[] MemorySamples)
{
    /// <summary>Growth is judged on runs this long or longer; shorter ones only report it.</summary>
    public const double GrowthJudgedFromSeconds = 600;
    public const double GrowthLimit = 0.05;

    public bool GrowthTooLarge => Seconds >= GrowthJudgedFromSeconds && (HeapGrowth > GrowthLimit || RssGrowth > GrowthLimit);
    public bool Passed => Exceptions == 0 && NonFinitePositions == 0 && !GrowthTooLarge;

    public IEnumerable<string> Lines()
    {
        static string Mb(long b) => (b / (1024.0 * 1024.0)).ToString("F1", System.Globalization.CultureInfo.InvariantCulture) + " MB";
        static string Pct(double g) => (g * 100).ToString("+0.0;-0.0;+0.0", System.Globalization.CultureInfo.InvariantCulture) + " %";
        yield return $"monkey: seed {Seed}, {Seconds:F0} s, {Frames} frames, {GameSeconds:F0} s of game time";
        yield return $"monkey: scenes visited: {string.Join(", ", Scenes)}";
        yield return $"monkey: exceptions logged: {Exceptions}; non-finite positions: {NonFinitePositions}; out of the map: {OutOfMapPositions}";
        string warm = double.IsNaN(WarmupSeconds) ? "" : $" ({WarmupSeconds:F0} s)";
        yield return $"monkey: managed heap {Mb(HeapAtWarmup)} after warm-up{warm}, {Mb(HeapAtEnd)} at the end ({Pct(HeapGrowth)}, medians of the first and last samples); " +
            $"RSS {Mb(RssAtWarmup)} → {Mb(RssAtEnd)} ({Pct(RssGrowth)})" +
            (Seconds >= GrowthJudgedFromSeconds ? $"; limit {GrowthLimit:P0}" : "; growth is judged on runs of 10 minutes or more");
        if (MemorySamples.Length > 0) yield return "monkey: memory " + string.Join("; ", MemorySamples);
        foreach (var p in Problems) yield return "monkey: " + p;
        yield return Passed ? "monkey: passed" : "monkey: FAILED";
    }
}
