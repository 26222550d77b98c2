using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Input;
using RotorMech.Engine.Packages.Ads;
using RotorMech.Engine.UI;
using RotorMech.Game.Content;
using RotorMech.Game.Missions;
using RotorMech.Game.Player;
using RotorMech.Game.SceneBuilders;
using RotorMech.Game.State;

namespace RotorMech.Game.Tests.Missions;

/// <summary>The gameplay scene as the app runs it, with the ad SDK ready, after its first frames.</summary>
sealed class GamePlayRig : IDisposable
{
    public HeadlessHost Host { get; }
    public AdMediationSdk Sdk { get; }

    /// <summary>With <paramref name="beaconRun"/>, level 1 is <see cref="BeaconRun"/> instead of the training.</summary>
    public GamePlayRig(float frameDelta = 0.05f, bool beaconRun = false)
    {
        Host = new HeadlessHost(frameDelta: frameDelta);
        GameScenes.Configure(Host.Context, new LaunchOptions { Ads = "fill" });
        Sdk = AdMediation.Instance!;
        Sdk.LoadDelay = 0f;
        Sdk.Initialize(userConsent: true);
        Sdk.LoadInterstitial();
        Host.LoadScene(GameScenes.GamePlay);
        Host.Step(2);
        if (beaconRun) UseBeaconRun();
    }

    public const string BeaconRunStatement = "Beacon run.\nReach two beacons before the clock runs out. The faster, the more coins.";
    /// <summary>Both on the north road, in the open: between the city's blocks the camera squeezed.</summary>
    public static readonly Vector3 FirstBeacon = new(-28f, 0f, 48f), SecondBeacon = new(40f, 0f, 48f);

    /// <summary>A small timed level for the tests of the clock, the results and the flow: two
    /// beacons on open ground, a minute and a half, three reward brackets.</summary>
    static readonly GamePlayScene.Plan BeaconRun = new(BeaconRunStatement,
        [new("Run to the first beacon", Finish: FirstBeacon), new("Now the second beacon", Finish: SecondBeacon)],
        Minutes: 1, Seconds: 30, Timed: true,
        Rewards: [GamePlayScene.Bracket(60, 100, 300), GamePlayScene.Bracket(30, 59, 150), GamePlayScene.Bracket(0, 29, 50)]);

    /// <summary>Puts the beacon run in level 1's place, its marker offering it.</summary>
    public void UseBeaconRun()
    {
        EngineObject.Destroy(C.Levels[0].LevelObject);
        C.Levels[0] = GamePlayScene.BuildLevel(BeaconRun, 1);
        EngineObject.FindObjectsOfType<LvlStrtScrpt>().Single(m => m.LvlNmb == 1).msnText = BeaconRunStatement;
        Host.Step();
    }

    /// <summary>The controller of the scene now running.</summary>
    public Kivo_GameController C => GameObject.FindWithTag(GameManager.GameControllerTag)!.GetComponent<Kivo_GameController>()!;
    public Game_Dialogues D => C.Game_Elements;
    public string SceneName => SceneManager.GetActiveScene().name;
    public static GameManager Gm => GameManager.Instance;

    /// <summary>A button under <paramref name="dialog"/> by its name.</summary>
    public static Button ButtonIn(GameObject dialog, string name) =>
        dialog.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.name == name);

    /// <summary>Presses a button as a click would, then runs the frame that follows.</summary>
    public void Press(Button b)
    {
        Assert.True(b.isActiveAndEnabled && b.IsInteractable(), $"{b.name} cannot be pressed now");
        b.Press();
        Host.Step();
    }

    public static GameObject Player => GameObject.FindWithTag("Player")!;

    /// <summary>Stands the player a few metres short of <paramref name="target"/>, facing it, and
    /// walks it forward on the stick until <paramref name="until"/> holds (at most a few seconds).</summary>
    public bool WalkInto(Vector3 target, Func<bool> until, float runUp = 5f)
    {
        StandBefore(target, runUp);
        VirtualInput.SetAxis("Vertical", 1f);
        try { return Host.RunUntil(until, 3f + runUp / RobotAnimator.WalkMetresPerSecond); }
        finally { VirtualInput.SetAxis("Vertical", 0f); }
    }

    /// <summary>Stands the player <paramref name="runUp"/> metres short of <paramref name="target"/>,
    /// facing it, with the camera looking the same way (so that forward walks there).</summary>
    public static void StandBefore(Vector3 target, float runUp = 5f)
    {
        var p = Player.transform;
        var from = p.position;
        var dir = new Vector3(target.X - from.X, 0f, target.Z - from.Z);
        dir = dir.LengthSquared() > 1e-4f ? Vector3.Normalize(dir) : Vector3.UnitZ;
        p.SetPositionAndRotation(new Vector3(target.X, 0f, target.Z) - dir * runUp, Mathx.LookRotation(dir));
        LookAlong(dir);
    }

    /// <summary>The robot walks where its camera looks: turn the camera to look along <paramref name="dir"/>.</summary>
    static void LookAlong(Vector3 dir)
    {
        var orbit = EngineObject.FindObjectOfType<ThirdPersonOrbitCam>();
        if (orbit is null) return;
        orbit.tempAngleH = orbit.angleH = Mathx.ToEuler(Mathx.LookRotation(dir)).Y;
    }

    /// <summary>Walks back the way the player faces until it has gone <paramref name="metres"/>.</summary>
    public void BackOff(float metres)
    {
        var start = Player.transform.position;
        VirtualInput.SetAxis("Vertical", -1f);
        try { Assert.True(Host.RunUntil(() => Vector3.Distance(start, Player.transform.position) >= metres, 3f + metres / RobotAnimator.WalkMetresPerSecond)); }
        finally { VirtualInput.SetAxis("Vertical", 0f); }
    }

    /// <summary>Starts a level as an accepted offer does, without walking to its marker.</summary>
    public void StartLevel(int number)
    {
        C.StrtLvlInt = number;
        C.StrtLvlBool = true;
        Host.Step();
        Assert.Equal(number, C.currentLevel);
    }

    /// <summary>Completes every objective of the running level and waits for its dialog.</summary>
    public void Win()
    {
        while (Gm.Objectives > 0) Gm.TaskComplete();
        Assert.True(Host.RunUntil(() => Time.timeScale == 0f, 10f), "the win never froze the game");
        Assert.True(D.LevelComplete!.activeSelf);
    }

    public void Dispose() => Host.Dispose();
}
