using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Rendering;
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

    public static int Run(string? shot) => WindowedFrames.Run("RotorMech enemy benchmark", 1f / 60f, Warmup, Frames, shot, () =>
    {
        var sun = new GameObject("Sun");
        sun.transform.rotation = Mathx.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>(l => l.type = LightType.Directional);
        WindowedFrames.WeaponGround();

        var (_, targets) = EnemyBenchmark.Quarry();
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

        return new WindowedLoad(null,
            () => $"{made} enemies, {EngineObject.FindObjectsOfType<MoverBullet>().Count} bolts in flight",
            TimeSimulationToo: true);
    });
}
