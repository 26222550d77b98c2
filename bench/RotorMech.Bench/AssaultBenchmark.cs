using System.Numerics;
using BenchmarkDotNet.Attributes;
using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Input;
using RotorMech.Engine.Rendering;
using RotorMech.Game.Combat;
using RotorMech.Game.Missions;
using RotorMech.Game.Player;
using RotorMech.Game.SceneBuilders;

namespace RotorMech.Bench;

/// <summary>
/// Headless frames of the busiest mission (6, the assault) in the thick of its fight: inside the
/// base's north hangar, the robot holds the aim on the base's big robot and fires its blaster with the mouse, as a
/// player would; the big robot answers with its four rocket pods, whose blasts land round the robot.
/// Neither can fall (both have hit points beyond any fight) and the clock is stretched, so the fight
/// goes on for ever: every hit, flash, bolt, shell, rocket, blast, debris and reload is in the frame.
/// Reported per frame once the pools have reached their size (see <see cref="WarmFrames"/>).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class AssaultBenchmark
{
    const int Frames = 300;
    /// <summary>Warm-up: 90 s of game time in the fight, after the mission has started.</summary>
    public const int WarmFrames = 5400;
    /// <summary>Where the robot stands: inside the north hangar past its blast wall, where the
    /// scripted run fights the big robot, in its sight and its range.</summary>
    public static readonly Vector3 Stand = BaseDistrict.NorthHangar + new Vector3(-5f, 0f, 6f);
    const int Unbreakable = 1_000_000_000;

    HeadlessHost host = null!;

    /// <summary>Holds the aim on the big robot's chest with the mouse, fire held while on target.</summary>
    sealed class Gunner : Behaviour
    {
        public Transform? Foe;
        const float DegreesPerPixel = 160f / 600f;

        protected override void Update()
        {
            var input = EngineContext.Current.Input;
            input.SetKey(KeyCode.Mouse1, true);
            if (Foe is null || Camera.main is not { } cam) return;
            var eye = cam.transform;
            var to = Vector3.Normalize(Foe.position + new Vector3(0f, 2.5f, 0f) - eye.position);
            var fwd = eye.forward;
            float yaw = Mathx.DeltaAngle(MathF.Atan2(fwd.X, fwd.Z) * Mathx.Rad2Deg, MathF.Atan2(to.X, to.Z) * Mathx.Rad2Deg);
            float pitch = (MathF.Asin(Math.Clamp(to.Y, -1f, 1f)) - MathF.Asin(Math.Clamp(fwd.Y, -1f, 1f))) * Mathx.Rad2Deg;
            input.AddMouseMotion(new Vector2(yaw, pitch) * 0.5f / DegreesPerPixel);
            input.SetKey(KeyCode.Mouse0, Mathx.Angle(fwd, to) < 1.5f);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.Console = false;
        host = Start();
        for (int i = 0; i < WarmFrames; i++) host.Step();
    }

    /// <summary>The gameplay scene with mission 6 running and the fight set up; not yet stepped into it.</summary>
    public static HeadlessHost Start()
    {
        var host = new HeadlessHost(rethrow: true);
        GameScenes.Configure(host.Context, new LaunchOptions { Ads = "none" });
        host.LoadScene(GameScenes.GamePlay);
        host.Step(60);
        var c = GameObject.FindWithTag("GameController")!.GetComponent<Kivo_GameController>()!;
        c.Levels[5].isTimeBased = true;
        c.Levels[5].Minutes = 99;
        c.StrtLvlInt = 6;
        c.StrtLvlBool = true;
        host.Step(10);
        if (c.currentLevel != 6) throw new InvalidOperationException("mission 6 did not start");

        var guardian = GameObject.Find(AssaultMission.BigRobotName) ?? throw new InvalidOperationException("no big robot");
        guardian.GetComponent<DamageManager>()!.HP = Unbreakable;
        var robot = EngineObject.FindObjectOfType<BasicBehaviour>()!.gameObject;
        robot.GetComponent<DamageManager>()!.HP = Unbreakable;
        var dir = Vector3.Normalize((guardian.transform.position - Stand) with { Y = 0f });
        robot.transform.SetPositionAndRotation(Stand, Mathx.LookRotation(dir));
        if (EngineObject.FindObjectOfType<ThirdPersonOrbitCam>() is { } orbit)
            orbit.tempAngleH = orbit.angleH = Mathx.ToEuler(Mathx.LookRotation(dir)).Y;
        new GameObject("Gunner").AddComponent<Gunner>(g => g.Foe = guardian.transform);
        return host;
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Fight()
    {
        for (int i = 0; i < Frames; i++) host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
