using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Packages.Ads;
using RotorMech.Engine.UI;
using RotorMech.Game.Missions;
using RotorMech.Game.SceneBuilders;
using RotorMech.Game.State;

namespace RotorMech.Game.Tests.Missions;

/// <summary>
/// A level controller on its own: plain objects for the dialogs, labels that can be read, the
/// levels a test authors (built once the host is up), and an ad SDK with an interstitial ready.
/// The controller has started (its first frame ran) when the rig is returned.
/// </summary>
sealed class ControllerRig : IDisposable
{
    public HeadlessHost Host { get; }
    public Kivo_GameController C { get; }
    public Game_Dialogues D => C.Game_Elements;
    public AdMediationSdk Sdk { get; }
    public GameObject CountDown { get; }
    public GameObject Offer { get; }
    public GameObject Music { get; }

    public ControllerRig(Func<Level_Data[]> levels, Action<Kivo_GameController>? configure = null, float frameDelta = 0.1f)
    {
        Host = new HeadlessHost(frameDelta: frameDelta);
        GameScenes.Configure(Host.Context, new LaunchOptions { Ads = "fill" });
        Sdk = AdMediation.Instance!;
        Sdk.Initialize(userConsent: true);
        Sdk.LoadInterstitial();
        Sdk.LoadDelay = 0f;

        new GameObject(Kivo_GameController.SfxControllerName);
        CountDown = Off("CountDown");
        Offer = Off("OfferWall");
        Music = new GameObject("Music");
        var d = new Game_Dialogues
        {
            LevelComplete = Off("LevelComplete"),
            FinalComplete = new GameObject("FinalComplete"),
            LevelFailed = Off("LevelFailed"),
            ReasonObject = Off("Reason"),
            GameOverLogo = new GameObject("ReasonIcon").AddComponent<Image>(),
            GameOverText = new GameObject("ReasonText").AddComponent<Text>(),
            GameExit = new GameObject("GameExit"),
            PauseMenu = new GameObject("PauseMenu"),
            HelpScreen = new GameObject("HelpScreen"),
            LoadingScreen = new GameObject("LoadingScreen"),
            Timer = Off("Timer"),
            Timer_txt = new GameObject("Timer_txt").AddComponent<Text>(t => t.color = Color.white),
            InstructionText = new GameObject("Instruction").AddComponent<Text>(),
            RewardText = new GameObject("RewardText").AddComponent<Text>(),
        };
        var table = levels();
        var go = new GameObject("Kivo_GameController") { tag = GameManager.GameControllerTag };
        C = go.AddComponent<Kivo_GameController>(c =>
        {
            c.Levels = table;
            c.Game_Elements = d;
            c.Timer_image = new GameObject("Timer_image").AddComponent<Image>();
            c.SFX_Elements = new SFX_Objects { CountDown = CountDown, BGMusicLoops = [Music] };
            c.offerwall = Offer;
            c.GameWinDelay = 1f;
            c.GameLooseDelay = 1.5f;
            configure?.Invoke(c);
        });
        Host.Step(2);
    }

    static GameObject Off(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    public static GameManager Gm => GameManager.Instance;

    /// <summary>What the mission marker's accept does, then the frame in which the level starts.</summary>
    public void StartLevel(int number)
    {
        C.StrtLvlInt = number;
        C.StrtLvlBool = true;
        Host.Step();
    }

    /// <summary>Steps until the countdown label reads <paramref name="text"/>.</summary>
    public void RunClockTo(string text) =>
        Assert.True(Host.RunUntil(() => D.Timer_txt!.text == text, maxSeconds: 400f), $"the countdown never read {text}; it reads {D.Timer_txt!.text}");

    public string Instruction => D.InstructionText!.text;

    public void Dispose() => Host.Dispose();

    /// <summary>A level with one objective per instruction, each with a finish point unless the
    /// instruction starts with "-".</summary>
    public static Level_Data Level(params string[] instructions)
    {
        var root = new GameObject("LevelRoot");
        root.SetActive(false);
        return new Level_Data
        {
            LevelObject = root,
            Objectives = instructions.Select((text, i) => new Objectives_Info
            {
                Instruction = text.TrimStart('-'),
                FinishPoint = text.StartsWith('-') ? null : new GameObject($"Finish {i + 1}", root.transform),
            }).ToArray(),
        };
    }
}
