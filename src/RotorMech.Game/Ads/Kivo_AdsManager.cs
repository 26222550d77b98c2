using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Packages.Ads;
using RotorMech.Game.State;

namespace RotorMech.Game.Ads;

/// <summary>
/// The game's way to the ad SDK. It applies the two ad switches (the saved no-ads flag and the
/// ad-free run), writes the ads log lines, and remembers the one banner it put on screen.
/// Rewarded videos are the player's own choice and ignore both switches.
/// </summary>
public static class Kivo_AdsManager
{
    public const string MissingInstance = "Mediad Instance Not Found !";
    public const string ShowAdCalled = "Show Ad Called ----------> Sequence ID : ";
    public const string ShowBannerCalled = "Show Banner Called ----------> Sequence ID : ";
    public const string HideBannerCalled = "Hide Banner Called ---------->";

    /// <summary>The banner shown last, shared by every scene; none at the start of a run.</summary>
    static BannerView? bannerView;

    static Kivo_AdsManager() => StaticReset.Register(() => bannerView = null);

    internal static BannerView? CurrentBanner => bannerView;

    /// <param name="SceneName">The caller's label for the log of a real mediation dashboard; not used here.</param>
    public static void ShowInterstitial(AdPlacement sequenceID, string SceneName)
    {
        var sdk = Sdk();
        if (sdk is null || AdsSwitchedOff) return;
        Log.Info(ShowAdCalled + sequenceID);
        var placement = Id(sequenceID);
        if (sdk.IsInterstitialAvailable(placement)) sdk.ShowInterstitial(placement);
    }

    /// <summary>Shows a new banner with the placement's own size and position. The banner it
    /// replaces is forgotten, not hidden: callers hide first.</summary>
    public static void ShowBanner(AdPlacement sequenceID, string SceneName)
    {
        var sdk = Sdk();
        if (sdk is null || AdsSwitchedOff) return;
        Log.Info(ShowBannerCalled + sequenceID);
        bannerView = new BannerView();
        sdk.ShowBanner(bannerView, Id(sequenceID));
    }

    /// <summary>Takes the remembered banner down. The switches do not apply: hiding always works.</summary>
    public static void HideBanner()
    {
        var sdk = Sdk();
        if (sdk is null) return;
        Log.Info(HideBannerCalled);
        if (bannerView is null) return;
        sdk.HideBanner(bannerView);
        bannerView = null;
    }

    /// <summary>Plays a rewarded video if one is ready. What it earns is up to the subscribers of
    /// the SDK's completion event.</summary>
    public static void ShowRewardedVideo(AdPlacement sequenceID, string SceneName)
    {
        var sdk = Sdk();
        if (sdk is null) return;
        Log.Info(ShowAdCalled + sequenceID);
        var placement = Id(sequenceID);
        if (sdk.IsRewardedVideoAvailable(placement)) sdk.ShowRewardedVideo(placement);
    }

    /// <summary>Hides the banner and turns on the SDK's own hide-ads setting. The game's switches
    /// do not depend on it.</summary>
    public static void RemoveAdvertisements()
    {
        var sdk = Sdk();
        if (sdk is null) return;
        HideBanner();
        sdk.HideAds = true;
    }

    /// <summary>The SDK instance, or the warning when the run has none.</summary>
    static AdMediationSdk? Sdk()
    {
        var sdk = AdMediation.Instance;
        if (sdk is null) Log.Warning(MissingInstance);
        return sdk;
    }

    // Before any scene has loaded the progress there is no record; a new game's record has ads on.
    static bool AdsSwitchedOff => GameManager.Instance.SessionAd || (SaveData.Instance?.RemoveAds ?? false);

    internal static AdPlacementId Id(AdPlacement p) => new((int)p, p.ToString());
}
