using System.Collections;
using RotorMech.Engine;
using RotorMech.Engine.Audio;
using RotorMech.Engine.Packages.Ads;
using RotorMech.Engine.Services;
using RotorMech.Game.Ads;
using RotorMech.Game.Missions;
using RotorMech.Game.State;

namespace RotorMech.Game.Frontend;

/// <summary>
/// The title screen: fixes the run's settings, loads the progress, starts the ad SDK and has it
/// prepare the first ads, then moves on after 1.5 × <see cref="WaitTime"/>.
/// </summary>
public sealed class Kivo_SplashScreen : Behaviour
{
    public Scenes NextScene = Scenes.MainMenu;
    public float WaitTime = 2f;

    /// <summary>Each ad shown, or failing to show, asks for the next one, for the rest of the run:
    /// the subscriptions outlive the splash on purpose and use nothing of it. One set per run:
    /// each return to the splash adding another would pile up handlers without end (thousands in
    /// a long session), every ad then asking for that many loads.</summary>
    protected override void OnEnable()
    {
        AdMediation.InterstitialShown -= NextInterstitial;
        AdMediation.InterstitialShown += NextInterstitial;
        AdMediation.InterstitialFailedToShow -= NextInterstitial;
        AdMediation.InterstitialFailedToShow += NextInterstitial;
        AdMediation.RewardedVideoShown -= NextRewardedVideo;
        AdMediation.RewardedVideoShown += NextRewardedVideo;
        AdMediation.RewardedVideoFailedToShow -= NextRewardedVideo;
        AdMediation.RewardedVideoFailedToShow += NextRewardedVideo;
    }

    static readonly Action<AdPlacementId> NextInterstitial = _ => Sdk()?.LoadInterstitial();
    static readonly Action NextRewardedVideo = () => Sdk()?.LoadRewardedVideo();

    protected override void Start()
    {
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        Time.timeScale = 1f;
        AudioListener.pause = false;
        if (!GameManager.Instance.Initialized) InitializeGame();
        Sdk()?.Initialize(userConsent: true);
        StartCoroutine(StartGame());
    }

    public void InitializeGame() => GameInit.InitializeGame();

    public IEnumerator StartGame()
    {
        yield return new WaitForSeconds(0.5f * WaitTime);
        var sdk = Sdk();
        sdk?.LoadInterstitial();
        sdk?.LoadRewardedVideo();
        yield return new WaitForSeconds(WaitTime);
        SceneManager.LoadScene(NextScene.ToString());
    }

    /// <summary>A run without an ad SDK says so and goes on without ads.</summary>
    static AdMediationSdk? Sdk()
    {
        var sdk = AdMediation.Instance;
        if (sdk is null) Log.Warning(Kivo_AdsManager.MissingInstance);
        return sdk;
    }
}
