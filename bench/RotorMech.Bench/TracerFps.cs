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

/// <summary>
/// Frames per second at 1280×720 in a real window with 500 blaster bolts and their tracers in the
/// air (ten guns, each firing one bolt a frame that lives for 50 frames), through the pool, with
/// the muzzle flashes and shells. Run it under xvfb-run for the software renderer:
///   xvfb-run -a dotnet run -c Release --project bench/RotorMech.Bench -- tracer-fps [--shot FILE]
/// </summary>
internal static class TracerFps
{
    // Long enough a warm-up that the pools, the shells' bodies and Jitter's sets have their size:
    // after 120 frames they were still growing, and that growth read as the renderer's cost.
    const int Warmup = 600, Frames = 300;

    public static int Run(string? shot)
    {
        Log.Console = false;
        using var host = new HeadlessHost(rethrow: true, frameDelta: 0.02f);
        var ctx = host.Context;
        var screen = ctx.GetService<ScreenState>();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "RotorMech tracer benchmark");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("No window (run under xvfb-run)"); return 1; }
        Raylib.SetTargetFPS(0);
        try
        {
            screen.Width = Raylib.GetScreenWidth();
            screen.Height = Raylib.GetScreenHeight();
            using var renderer = new DesktopRenderer(ctx);
            ctx.AddSystem(renderer);

            var cam = new GameObject("Camera") { tag = Camera.MainCameraTag };
            cam.transform.SetPositionAndRotation(new Vector3(0f, 6f, -25f), Mathx.LookRotation(new Vector3(0f, 0.35f, 1f)));
            cam.AddComponent<Camera>(c => c.farClipPlane = 600f);
            var system = new GameObject("WeaponSystem");
            system.AddComponent<ObjectPoolManager>();
            system.AddComponent<WeaponSystemManager>();
            WeaponContent.SetUpLayers();
            var ground = Primitives.Create(PrimitiveType.Plane, "Ground", new RotorMech.Engine.Rendering.Material(new RotorMech.Engine.Color(0.35f, 0.5f, 0.3f)));
            ground.transform.localScale = new Vector3(40f, 1f, 40f);
            ground.AddComponent<BoxCollider>(b => { b.size = new Vector3(10f, 0.1f, 10f); b.center = new Vector3(0f, -0.05f, 0f); });
            var bolt = new Prefab("Bench bolt", go => WeaponContent.BlasterBoltParts(go, 1));
            var guns = new WeaponLauncher[10];
            for (int i = 0; i < guns.Length; i++)
            {
                var go = GameObject.Create("Gun " + i, new Vector3(i * 3f - 13.5f, 1f, 0f));
                go.transform.rotation = Mathx.LookRotation(new Vector3((i - 4.5f) * 0.05f, 0.4f, 1f));
                guns[i] = go.AddComponent<WeaponLauncher>(w =>
                {
                    w.Missile = bolt;
                    w.Muzzle = WeaponContent.BlasterMuzzle;
                    w.MuzzleLifeTime = 0.3f;
                    w.Shell = WeaponContent.ShellCase;
                    w.ShellLifeTime = 1f;
                    w.ShellOutForce = 150;
                    w.InfinityAmmo = true;
                    w.FireRate = 0.001f;
                    w.Spread = 3f;
                });
            }

            void Frame()
            {
                foreach (var g in guns) g.Shoot();
                Raylib.BeginDrawing();
                host.Loop.RunFrame(0.02f);
                Raylib.EndDrawing();
            }
            for (int i = 0; i < Warmup; i++) Frame();
            int alive = EngineObject.FindObjectsOfType<MoverBullet>().Count;
            var times = new double[Frames];
            var sw = new Stopwatch();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Frames; i++)
            {
                sw.Restart();
                Frame();
                times[i] = sw.Elapsed.TotalMilliseconds;
            }
            long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / Frames;
            if (shot is not null)
            {
                foreach (var g in guns) g.Shoot();
                Raylib.BeginDrawing();
                host.Loop.RunFrame(0.02f);
                RotorMech.Engine.Desktop.Screenshot.Capture(shot);
                Raylib.EndDrawing();
            }
            Array.Sort(times);
            double median = times[Frames / 2], p95 = times[Frames * 95 / 100];
            Console.WriteLine($"{alive} bolts in flight at {screen.Width}x{screen.Height}, renderer: {Rlgl.GetVersion()}");
            Console.WriteLine($"median {median:0.00} ms ({1000.0 / median:0.0} fps), 95th percentile {p95:0.00} ms ({1000.0 / p95:0.0} fps), {perFrame} B/frame");
            ctx.RemoveSystem(renderer);
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
