using System.Collections;
using RotorMech.Engine;
using RotorMech.Engine.Packages.Ads;
using RotorMech.Engine.UI;
using RotorMech.Game.Combat;
using RotorMech.Game.Content;
using RotorMech.Game.Player;
using RotorMech.Game.State;

namespace RotorMech.Game.Ads;

/// <summary>
/// Offers a rewarded video and grants its reward when the SDK reports it watched to the end. In
/// the menus the reward is a run without ads; in the gameplay scene it unlocks the next robot
/// variant, saves it and puts it in use. The panel shows only when a video is ready.
/// </summary>
public sealed class Kivo_OfferWall : Behaviour
{
    public const string InGameplayMessage = "In gameplay video";
    public const string NotAvailableMessage = "Rewarded Video Not Available !";
    /// <summary>Seconds before the availability check.</summary>
    public const float CheckDelay = 2f;

    public bool GamePlay;
    /// <summary>The panel with its watch button; not the object that carries this component.</summary>
    public GameObject? OfferWall;
    public List<GameObject?> robots = new();
    public List<GameObject?> heli = new();
    public AdPlacement SequenceID = AdPlacement.onReward;

    /// <summary>The panel's line that tells how the last try went.</summary>
    public Text? Message;
    /// <summary>Shown over the game once a robot is unlocked; says which one.</summary>
    public GameObject? ResultPanel;
    public Text? ResultText;

    public const string ClosedEarlyMessage = "The video was closed before the end, so nothing was unlocked.";
    public const string FailedMessage = "The video could not be played, so nothing was unlocked. Try again in a moment.";
    public const string NotReadyMessage = "No video is ready right now. Try again in a moment.";

    FullScreenAd? watched;

    protected override void OnEnable()
    {
        AdMediation.RewardedVideoCompleted += RewardedVideoCompleted;
        AdMediation.RewardedVideoFailedToShow += VideoFailed;
    }

    protected override void OnDisable()
    {
        AdMediation.RewardedVideoCompleted -= RewardedVideoCompleted;
        AdMediation.RewardedVideoFailedToShow -= VideoFailed;
    }

    protected override void Start()
    {
        if (GamePlay)
        {
            Log.Info(InGameplayMessage);
            OfferWall?.SetActive(false);
            StartCoroutine(CheckRewardedVideo());
            return;
        }
        OfferWall?.SetActive(false);
        if (OfferWall != null && !GameManager.Instance.SessionAd) StartCoroutine(CheckRewardedVideo());
    }

    /// <summary>The timed availability check.</summary>
    public IEnumerator CheckRewardedVideo()
    {
        // In the gameplay scene the level controller switches this offer on 2 s before it freezes
        // the game behind the result dialog; a wait in game time would end after the freeze and
        // never again, so the offer counts real seconds there.
        if (GamePlay) yield return new WaitForSecondsRealtime(CheckDelay);
        else yield return new WaitForSeconds(CheckDelay);
        // The interstitial that comes with the freeze or the menu's start holds the screen, and no
        // video is available while it shows: the offer waits for it to close.
        while (AdMediation.Instance?.FullScreen is not null) yield return null;
        var sdk = AdMediation.Instance;
        if (sdk is not null && sdk.IsRewardedVideoAvailable(Kivo_AdsManager.Id(SequenceID)))
        {
            SetMessage("");
            OfferWall?.SetActive(true);
            sdk.LoadRewardedVideo();
        }
        else Log.Info(NotAvailableMessage);
    }

    /// <summary>The watch button.</summary>
    public void ShowRewardedVideo()
    {
        var sdk = AdMediation.Instance;
        // The facade says nothing when no video is ready; the player is told here instead.
        if (sdk is not null && !sdk.IsRewardedVideoAvailable(Kivo_AdsManager.Id(SequenceID)))
        {
            SetMessage(NotReadyMessage);
            sdk.LoadRewardedVideo();
        }
        Kivo_AdsManager.ShowRewardedVideo(SequenceID, GamePlay ? "Game Play" : "Menu");
        watched = sdk?.FullScreen is { Kind: FullScreenAdKind.RewardedVideo } ad ? ad : null;
    }

    // The SDK raises no event for a video closed early: notice the video leaving the screen unwatched.
    protected override void Update()
    {
        if (watched is null || !watched.IsClosed) return;
        bool completed = watched.IsCompleted;
        watched = null;
        if (completed) return;
        SetMessage(ClosedEarlyMessage);
        AdMediation.Instance?.LoadRewardedVideo();
    }

    void VideoFailed()
    {
        if (OfferWall == null || !OfferWall.activeInHierarchy) return;
        watched = null;
        SetMessage(FailedMessage);
        AdMediation.Instance?.LoadRewardedVideo();
    }

    /// <summary>Grants the reward of a video watched to the end.</summary>
    public void RewardedVideoCompleted()
    {
        // The next offer needs a video of its own.
        AdMediation.Instance?.LoadRewardedVideo();
        if (!GamePlay)
        {
            GameManager.Instance.SessionAd = true;
            Kivo_AdsManager.HideBanner();
            OfferWall?.SetActive(false);
            Result("Ads are off until you close the game.");
            return;
        }

        var record = SaveData.Instance;
        if (record is null)
        {
            Log.Error("A rewarded video was watched but no progress record is loaded; no robot is unlocked");
            return;
        }
        int next = Array.IndexOf(record.robots, false);
        // Every variant unlocked: the offer stays and nothing is saved.
        if (next < 0 || next >= RobotLineup.Variants.Length) return;
        record.robots[next] = true;
        GameManager.Instance.SetRobotVariant(next);
        OfferWall?.SetActive(false);
        Kivo_SaveLoad.SaveProgress();
        Result(RobotLineup.VariantName(next) + " unlocked!\nIt takes over from your next retry, next mission or return to the map.");
    }

    void Result(string text)
    {
        if (ResultText is not null) ResultText.text = text;
        ResultPanel?.SetActive(true);
    }

    void SetMessage(string text)
    {
        if (Message is not null) Message.text = text;
    }

    /// <summary>A handler scene controls may be bound to: fires helicopter rig of the first unlocked variant.</summary>
    public void FireBehv() => VariantRig.Fire(heli, FirstUnlocked());

    /// <summary>A handler scene controls may be bound to: toggles aiming on the robot rig of the first unlocked variant.</summary>
    public void AddingEvent(PointerEventData? data)
    {
        _ = data;
        VariantRig.ToggleAim(robots, FirstUnlocked());
    }

    static int FirstUnlocked()
    {
        var flags = SaveData.Instance?.robots;
        return flags is null ? -1 : Array.IndexOf(flags, true);
    }
}
