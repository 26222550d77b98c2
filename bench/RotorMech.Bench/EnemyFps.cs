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
using RotorMech.Game.Player;

namespace RotorMech.Bench;

/// <summary>
/// Frames per second at 1280×720 in a real window with 50 enemies on screen fighting (35 gunners
/// in two arcs, 15 drones over them) and their bolts in the air, seen from behind the target they
/// shoot at. Run it under xvfb-run for the software renderer:
///   xvfb-run -a dotnet run -c Release --project bench/RotorMech.Bench -- enemy-fps [--shot FILE]
/// </summary>
internal static class EnemyFps
{
    const int Warmup = 120, Frames = 300;

    public static int Run(string? shot)
    {
        Log.Console = false;
        using var host = new HeadlessHost(rethrow: true, frameDelta: 1f / 60f);
        var ctx = host.Context;
        var screen = ctx.GetService<ScreenState>();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "RotorMech enemy benchmark");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("No window (run under xvfb-run)"); return 1; }
        Raylib.SetTargetFPS(0);
        try
        {
            screen.Width = Raylib.GetScreenWidth();
            screen.Height = Raylib.GetScreenHeight();
            using var renderer = new DesktopRenderer(ctx);
            ctx.AddSystem(renderer);

            var sun = new GameObject("Sun");
            sun.transform.rotation = Mathx.Euler(50f, -30f, 0f);
            sun.AddComponent<Light>(l => l.type = LightType.Directional);
            var system = new GameObject("WeaponSystem");
            system.AddComponent<ObjectPoolManager>();
            system.AddComponent<WeaponSystemManager>();
            WeaponContent.SetUpLayers();
            var ground = Primitives.Create(PrimitiveType.Plane, "Ground", new RotorMech.Engine.Rendering.Material(new RotorMech.Engine.Color(0.35f, 0.5f, 0.3f)));
            ground.transform.localScale = new Vector3(40f, 1f, 40f);
            ground.AddComponent<BoxCollider>(b => { b.size = new Vector3(10f, 0.1f, 10f); b.center = new Vector3(0f, -0.05f, 0f); });

            var robot = GameObject.Create("Robot", Vector3.Zero);
            robot.tag = "Player";
            robot.AddComponent<Rigidbody>(r => { r.isKinematic = true; r.useGravity = false; });
            robot.AddComponent<CapsuleCollider>(c => { c.radius = 0.5f; c.height = 2f; c.center = new Vector3(0f, 1f, 0f); });
            robot.AddComponent<DamageManager>(d => d.HP = int.MaxValue);
            var heli = GameObject.Create("Jet", new Vector3(0f, 50f, 0f));
            heli.tag = "Player";
            heli.AddComponent<GroundDistance>();
            heli.SetActive(false);
            var targets = new EnemyTargets(robot.transform, heli.transform);
            int made = 0;
            for (int i = 0; i < 35; i++, made++)
            {
                float a = (i - 17f) * 2.6f * Mathx.Deg2Rad;
                float r = i % 2 == 0 ? 22f : 30f;
                var at = new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r);
                EnemyPrefabs.GroundRobot(at, Mathx.LookRotation(-at), targets);
            }
            for (int i = 0; i < 15; i++, made++)
            {
                float a = (i - 7f) * 5f * Mathx.Deg2Rad;
                var at = new Vector3(MathF.Sin(a) * 26f, 8f + (i % 3) * 2f, MathF.Cos(a) * 26f);
                EnemyPrefabs.Drone(at, Mathx.LookRotation(-at with { Y = 0f }), targets);
            }
            var cam = new GameObject("Camera") { tag = Camera.MainCameraTag };
            cam.transform.SetPositionAndRotation(new Vector3(0f, 4f, -8f), Mathx.LookRotation(new Vector3(0f, 0.05f, 1f)));
            cam.AddComponent<Camera>(c => { c.farClipPlane = 600f; c.fieldOfView = 60f; });

            void Frame()
            {
                Raylib.BeginDrawing();
                host.Loop.RunFrame(1f / 60f);
                Raylib.EndDrawing();
            }
            for (int i = 0; i < Warmup; i++) Frame();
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
            // The same frames without drawing: what the simulation alone costs of them.
            ctx.RemoveSystem(renderer);
            var sim = new double[Frames];
            for (int i = 0; i < Frames; i++)
            {
                sw.Restart();
                host.Loop.RunFrame(1f / 60f);
                sim[i] = sw.Elapsed.TotalMilliseconds;
            }
            ctx.AddSystem(renderer);
            Array.Sort(sim);
            int bolts = EngineObject.FindObjectsOfType<MoverBullet>().Count;
            if (shot is not null)
            {
                Raylib.BeginDrawing();
                host.Loop.RunFrame(1f / 60f);
                RotorMech.Engine.Desktop.Screenshot.Capture(shot);
                Raylib.EndDrawing();
            }
            Array.Sort(times);
            double median = times[Frames / 2], p95 = times[Frames * 95 / 100];
            Console.WriteLine($"{made} enemies, {bolts} bolts in flight at {screen.Width}x{screen.Height}, renderer: {Rlgl.GetVersion()}");
            Console.WriteLine($"median {median:0.00} ms ({1000.0 / median:0.0} fps), 95th percentile {p95:0.00} ms ({1000.0 / p95:0.0} fps), {perFrame} B/frame");
            Console.WriteLine($"simulation alone: median {sim[Frames / 2]:0.00} ms, 95th percentile {sim[Frames * 95 / 100]:0.00} ms");
            ctx.RemoveSystem(renderer);
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
