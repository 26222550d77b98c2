using BenchmarkDotNet.Attributes;
using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Input;
using RotorMech.Engine.Packages.Ads;
using RotorMech.Game.SceneBuilders;

namespace RotorMech.Bench;

/// <summary>One headless frame of the gameplay scene as the app builds it: the robot walking to
/// and fro under its behaviours, animator, physics body and orbit camera, among the scenery,
/// markers, pads and HUD. Compare with <see cref="FrameBenchmark"/>, the engine core's budget.</summary>
[MemoryDiagnoser]
public class GamePlayBenchmark
{
    HeadlessHost host = null!;

    /// <summary>"fill" puts the banner up, so that the ads overlay's frame work counts too.</summary>
    [Params("off", "fill")]
    public string Ads = "off";

    /// <summary>"timed" runs mission 1 against its countdown, "street" mission 4 (the brute walking
    /// its street among the guards and cars), "assault" mission 6 (the big robot and the targets);
    /// the clocks are stretched so that they never run out.</summary>
    [Params("roam", "timed", "street", "assault")]
    public string Mission = "roam";

    /// <summary>"standing": the robot stays put, so the orbit camera can keep its last wall check.</summary>
    [Params("pacing", "standing")]
    public string Robot = "pacing";

    /// <summary>Turns the stick round every few seconds, so the robot paces a short stretch.</summary>
    sealed class Pacer : Behaviour
    {
        float t;
        protected override void Update()
        {
            t += Time.deltaTime;
            VirtualInput.SetAxis("Vertical", (int)(t / 4f) % 2 == 0 ? -1f : 1f);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.Console = false;
        host = new HeadlessHost(rethrow: true);
        GameScenes.Configure(host.Context, new LaunchOptions { Ads = Ads });
        if (Ads == "fill" && AdMediation.Instance is { } sdk)
        {
            // As the splash leaves it: started, so that the scene's banner goes up.
            sdk.LoadDelay = 0f;
            sdk.Initialize(userConsent: true);
        }
        host.LoadScene(GameScenes.GamePlay);
        if (Robot == "pacing") new GameObject("Pacer").AddComponent<Pacer>();
        host.Step(120);
        if (Mission != "roam")
        {
            int n = Mission switch { "street" => 4, "assault" => 6, _ => 1 };
            var c = GameObject.FindWithTag("GameController")!.GetComponent<RotorMech.Game.Missions.Kivo_GameController>()!;
            c.Levels[n - 1].isTimeBased = true;
            c.Levels[n - 1].Minutes = 99;
            c.StrtLvlInt = n;
            c.StrtLvlBool = true;
            host.Step(120);
            if (c.currentLevel != n || !c.isTimerEnabled) throw new InvalidOperationException($"mission {n} did not start");
        }
        if (Ads == "fill" && AdMediation.Instance?.Banners.Count is not > 0) throw new InvalidOperationException("no banner is up");
    }

    [Benchmark]
    public void Frame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
