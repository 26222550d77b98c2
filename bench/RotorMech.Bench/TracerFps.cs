using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Rendering;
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

    public static int Run(string? shot) => WindowedFrames.Run("RotorMech tracer benchmark", 0.02f, Warmup, Frames, shot, () =>
    {
        var cam = new GameObject("Camera") { tag = Camera.MainCameraTag };
        cam.transform.SetPositionAndRotation(new Vector3(0f, 6f, -25f), Mathx.LookRotation(new Vector3(0f, 0.35f, 1f)));
        cam.AddComponent<Camera>(c => c.farClipPlane = 600f);
        WindowedFrames.WeaponGround();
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

        return new WindowedLoad(
            () => { foreach (var g in guns) g.Shoot(); },
            () => $"{EngineObject.FindObjectsOfType<MoverBullet>().Count} bolts in flight");
    });
}
