using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Packages.Ads;
using RotorMech.Engine.UI;
using RotorMech.Game.Missions;
using RotorMech.Game.SceneBuilders;
using RotorMech.Game.State;

namespace RotorMech.Game.Tests.Missions;

/// <summary>The gameplay scene as the app runs it, with the ad SDK ready, after its first frames.</summary>
sealed class GamePlayRig : IDisposable
{
    public HeadlessHost Host { get; }
    public AdMediationSdk Sdk { get; }

    public GamePlayRig(float frameDelta = 0.05f)
    {
        Host = new HeadlessHost(frameDelta: frameDelta);
        GameScenes.Configure(Host.Context, new LaunchOptions { Ads = "fill" });
        Sdk = AdMediation.Instance!;
        Sdk.LoadDelay = 0f;
        Sdk.Initialize(userConsent: true);
        Sdk.LoadInterstitial();
        Host.LoadScene(GameScenes.GamePlay);
        Host.Step(2);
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
