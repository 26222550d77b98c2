/*
 * Measures what a scene costs per frame when it is really drawn, and prints the result to the
 * console. Run sets up host, window and renderer, and only then calls the caller's build delegate,
 * so a load is built with all three in place. Its local Frame function is the single path for
 * warm-up and timed frames; the simulation-only pass and the screenshot run after the timing, so
 * neither enters the figures. WeaponGround is a helper for loads that need weapons and something
 * to hit.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RotorMech.Engine;
using RotorMech.Engine.Desktop.Rendering;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Rendering;
using RotorMech.Engine.Services;
using RotorMech.Game.Combat;
using RotorMech.Game.Content;

namespace RotorMech.Bench;

/// <summary>What a windowed frame benchmark plays: work before each frame, and a line naming the load.</summary>
internal sealed record WindowedLoad(Action? BeforeFrame, Func<string> Describe, bool TimeSimulationToo = false, bool DrawInterface = false);

/// <summary>
/// The harness of the windowed frame-rate benchmarks: a 1280×720 window over a headless host with
/// the desktop renderer, a warm-up, timed frames, an optional screenshot and the report lines.
/// </summary>
internal static class WindowedFrames
{
    /// <summary>
    /// Returns 0 after a full report and 1 when no window could be opened. The frames argument must
    /// be at least 1, because the averages divide by it and the percentiles index arrays of that
    /// length. The report reads /proc/loadavg, so it needs Linux.
    /// </summary>
    public static int Run(string title, float frameDelta, int warmup, int frames, string? shot, Func<WindowedLoad> build)
    {
        Log.Console = false;
        using var host = new HeadlessHost(rethrow: true, frameDelta: frameDelta);
        var ctx = host.Context;
        var screen = ctx.GetService<ScreenState>();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, title);
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("No window (run under xvfb-run)"); return 1; }
        // A target of 0 turns off raylib's frame limiter; with a limit, EndDrawing would wait and
        // the times would show the limit instead of the work.
        Raylib.SetTargetFPS(0);
        try
        {
            screen.Width = Raylib.GetScreenWidth();
            screen.Height = Raylib.GetScreenHeight();
            // Declared inside the try so that it is disposed before the finally closes the window,
            // while the graphics context still exists.
            using var renderer = new DesktopRenderer(ctx);
            ctx.AddSystem(renderer);
            var load = build();
            if (load.DrawInterface) renderer.DrawInterface = RotorMech.Engine.Desktop.UI.DesktopUiPainter.Draw;

            long swapTicks = 0;
            void Frame()
            {
                load.BeforeFrame?.Invoke();
                Raylib.BeginDrawing();
                // The renderer is a system of the context, so it draws during RunFrame, which
                // therefore has to sit between BeginDrawing and EndDrawing.
                host.Loop.RunFrame(frameDelta);
                long t = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                swapTicks = Stopwatch.GetTimestamp() - t;
            }
            for (int i = 0; i < warmup; i++) Frame();
            // The description and the result arrays are made before the allocation counter is
            // read, which keeps their bytes out of the per-frame figure.
            string what = load.Describe();
            var times = new double[frames];
            var render = new double[frames];
            var queue = new double[frames];
            var fx = new double[frames];
            var swap = new double[frames];
            var sw = new Stopwatch();
            // Counts this thread's allocations only; what other threads allocate is not in the
            // B/frame figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
            for (int i = 0; i < frames; i++)
            {
                sw.Restart();
                Frame();
                times[i] = sw.Elapsed.TotalMilliseconds;
                // The renderer's figures are durations in Stopwatch ticks; a start of 0 makes
                // GetElapsedTime convert them to time. At 1,000,000,000 ticks a second, 2,500,000
                // ticks become 2.5 ms.
                render[i] = Stopwatch.GetElapsedTime(0, renderer.Stats.RenderTicks).TotalMilliseconds;
                queue[i] = Stopwatch.GetElapsedTime(0, renderer.Stats.QueueTicks).TotalMilliseconds;
                fx[i] = Stopwatch.GetElapsedTime(0, renderer.Stats.EffectsTicks).TotalMilliseconds;
                swap[i] = Stopwatch.GetElapsedTime(0, swapTicks).TotalMilliseconds;
            }
            var stats = renderer.Stats;
            // All our threads (the rasterizer's too): steadier than wall time on a shared machine.
            double cpuPerFrame = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds / frames;
            long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
            double[]? sim = null;
            long simBytes = 0;
            if (load.TimeSimulationToo)
            {
                // The same frames without drawing: what the simulation alone costs of them.
                ctx.RemoveSystem(renderer);
                sim = new double[frames];
                long simBefore = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < frames; i++)
                {
                    sw.Restart();
                    // Only RunFrame is called here, without BeforeFrame, so work a load does there
                    // is not part of these times.
                    host.Loop.RunFrame(frameDelta);
                    sim[i] = sw.Elapsed.TotalMilliseconds;
                }
                simBytes = (GC.GetAllocatedBytesForCurrentThread() - simBefore) / frames;
                // The renderer goes back in because the screenshot frame below needs it.
                ctx.AddSystem(renderer);
                Array.Sort(sim);
            }
            if (shot is not null)
            {
                load.BeforeFrame?.Invoke();
                Raylib.BeginDrawing();
                host.Loop.RunFrame(frameDelta);
                // Captured after the frame is drawn but before EndDrawing swaps the buffers.
                RotorMech.Engine.Desktop.Screenshot.Capture(shot);
                Raylib.EndDrawing();
            }
            Array.Sort(times);
            // Percentiles are read by index from the sorted times: with 300 frames the median is
            // entry 150 and the 95th percentile entry 285.
            double median = times[frames / 2], p95 = times[frames * 95 / 100];
            // Sorts the array in place, each column on its own, so the printed parts may come from
            // different frames and need not add up to the total.
            string Split(double[] a) { Array.Sort(a); return $"{a[frames / 2]:0.00}/{a[frames * 95 / 100]:0.00}"; }
            Console.WriteLine($"{what} at {screen.Width}x{screen.Height}, renderer: {Rlgl.GetVersion()}, load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
            Console.WriteLine($"median {median:0.00} ms ({1000.0 / median:0.0} fps), 95th percentile {p95:0.00} ms ({1000.0 / p95:0.0} fps), {perFrame} B/frame, CPU {cpuPerFrame:0.00} ms/frame");
            Console.WriteLine($"of it, median/95th ms: render pass {Split(render)} (queue {Split(queue)}, effects {Split(fx)}), swap {Split(swap)}");
            Console.WriteLine($"last frame: {stats.Renderers} renderers, {stats.Visible} visible, {stats.Batches} solid batches, {stats.Blended} blended, {stats.BlobShadows} blob shadows, {stats.MaterialChanges} material changes, {stats.DrawCalls} draw calls, {stats.Triangles} solid triangles");
            foreach (var line in renderer.DescribeBatches().Take(8)) Console.WriteLine("  " + line);
            if (sim is not null)
                Console.WriteLine($"simulation alone: median {sim[frames / 2]:0.00} ms, 95th percentile {sim[frames * 95 / 100]:0.00} ms, {simBytes} B/frame");
            ctx.RemoveSystem(renderer);
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>A pooled weapon system and a flat ground for the fights to land on.</summary>
    public static void WeaponGround()
    {
        BenchSetup.PooledWeapons();
        var ground = Primitives.Create(PrimitiveType.Plane, "Ground", new RotorMech.Engine.Rendering.Material(new RotorMech.Engine.Color(0.35f, 0.5f, 0.3f)));
        ground.transform.localScale = new Vector3(40f, 1f, 40f);
        // The box is 0.1 thick and centred at -0.05, so its top face lies at 0, level with the
        // object's origin.
        ground.AddComponent<BoxCollider>(b => { b.size = new Vector3(10f, 0.1f, 10f); b.center = new Vector3(0f, -0.05f, 0f); });
    }
}
