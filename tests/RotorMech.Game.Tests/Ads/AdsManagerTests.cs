/*
 * Checks the static facade Kivo_AdsManager against a headless ad SDK. A call passes the player's
 * ad switches, writes a log line and reaches the SDK, so the tests compare log lines with the
 * SDK's banners and full-screen ad. The facade remembers one banner view in static state, which is
 * why the order of show and hide calls matters. Run prepares most tests: it configures a host,
 * replaces the save data and waits until the ads are loaded.
 */
using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Packages.Ads;
using RotorMech.Game.Ads;
using RotorMech.Game.SceneBuilders;
using RotorMech.Game.State;

namespace RotorMech.Game.Tests.Ads;

public class AdsManagerTests
{
    /// <summary>A run set up as the command line would, with an interstitial and a rewarded video ready.</summary>
    static (HeadlessHost host, AdMediationSdk sdk) Run(string ads = "fill")
    {
        var host = new HeadlessHost(frameDelta: 0.1f);
        // Configure decides from the launch option whether there is an SDK at all, so it has to
        // run before AdMediation.Instance is read.
        GameScenes.Configure(host.Context, new LaunchOptions { Ads = ads });
        SaveData.Instance = new SaveData();
        var sdk = AdMediation.Instance!;
        sdk.Initialize(userConsent: true);
        sdk.LoadInterstitial();
        sdk.LoadRewardedVideo();
        // Loading takes LoadDelay seconds of game time; the extra 0.1 is one more frame, so that
        // both ads are ready when the test begins.
        host.StepSeconds(sdk.LoadDelay + 0.1f);
        return (host, sdk);
    }

    /// <summary>
    /// The texts logged so far at one level, in order. Lines add up over a test until the sink is
    /// cleared.
    /// </summary>
    static string[] Lines(HeadlessHost host, LogLevel level) => host.LogSink.Messages(level).ToArray();

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, false)]
    public void The_two_switches_stop_interstitials_and_banners_but_never_rewarded_videos(bool removeAds, bool sessionAd, bool adsShown)
    {
        var (host, sdk) = Run();
        using var _ = host;
        SaveData.Instance!.RemoveAds = removeAds;
        GameManager.Instance.SessionAd = sessionAd;

        Kivo_AdsManager.ShowBanner(AdPlacement.MainMenu, "Main Menu");
        Kivo_AdsManager.ShowInterstitial(AdPlacement.MainMenu, "Main Menu");
        Assert.Equal(adsShown ? 1 : 0, sdk.Banners.Count);
        Assert.Equal(adsShown ? FullScreenAdKind.Interstitial : (FullScreenAdKind?)null, sdk.FullScreen?.Kind);
        string[] expected = adsShown
            ? ["Show Banner Called ----------> Sequence ID : MainMenu", "Show Ad Called ----------> Sequence ID : MainMenu"]
            : [];
        // A call stopped by a switch leaves no log line either, so the expected list is empty and
        // not just shorter.
        Assert.Equal(expected, Lines(host, LogLevel.Info));

        // The interstitial has to be closed first, because the rewarded video needs the
        // full-screen slot. Three seconds let it reach the point where Close succeeds.
        if (sdk.FullScreen is { } interstitial) { host.StepSeconds(3f); Assert.True(interstitial.Close()); }
        // Drops the lines from above, so that the comparison below sees the rewarded video's line
        // alone.
        host.LogSink.Clear();
        Kivo_AdsManager.ShowRewardedVideo(AdPlacement.onReward, "Main Menu");
        Assert.Equal(["Show Ad Called ----------> Sequence ID : onReward"], Lines(host, LogLevel.Info));
        Assert.Equal(FullScreenAdKind.RewardedVideo, sdk.FullScreen?.Kind);
        Assert.Empty(Lines(host, LogLevel.Warning));
    }

    [Fact]
    public void Hiding_first_keeps_one_banner_and_two_shows_without_a_hide_strand_the_first()
    {
        var (host, sdk) = Run();
        using var _ = host;

        Kivo_AdsManager.HideBanner(); // none stored: the line, nothing else
        Assert.Equal(["Hide Banner Called ---------->"], Lines(host, LogLevel.Info));
        Assert.Null(Kivo_AdsManager.CurrentBanner);

        foreach (var p in new[] { AdPlacement.MainMenu, AdPlacement.SelectionScene })
        {
            // In the second round this takes down the MainMenu banner before SelectionScene is
            // shown, which leaves a single banner.
            Kivo_AdsManager.HideBanner();
            Kivo_AdsManager.ShowBanner(p, "menu");
        }
        var only = Assert.Single(sdk.Banners);
        Assert.Equal(new AdPlacementId(2, "SelectionScene"), only.Placement);
        Assert.Same(Kivo_AdsManager.CurrentBanner, only.View);

        // Shown without a hide: the facade now remembers the Gameplay view and has lost the
        // SelectionScene one, while the SDK still shows both.
        Kivo_AdsManager.ShowBanner(AdPlacement.Gameplay, "Game Play - Level : 3");
        Assert.Equal(2, sdk.Banners.Count);
        // The first hide removes the Gameplay banner; the second finds nothing stored and leaves
        // the stranded one alone.
        Kivo_AdsManager.HideBanner();
        Kivo_AdsManager.HideBanner();
        Assert.Same(only.View, Assert.Single(sdk.Banners).View); // out of the facade's reach for good

        // The switches never stand in the way of taking a banner down.
        sdk.HideBanner(only.View);
        Kivo_AdsManager.ShowBanner(AdPlacement.MainMenu, "menu");
        // The switch goes on while a banner is up. Hiding must still work, or the banner would
        // stay for the rest of the run.
        GameManager.Instance.SessionAd = true;
        Kivo_AdsManager.HideBanner();
        Assert.Empty(sdk.Banners);
        Assert.Null(Kivo_AdsManager.CurrentBanner);
    }

    [Fact]
    public void Without_an_sdk_every_operation_warns_once_and_the_game_goes_on()
    {
        using var host = new HeadlessHost();
        GameScenes.Configure(host.Context, new LaunchOptions { Ads = "off" });
        SaveData.Instance = new SaveData();

        Kivo_AdsManager.ShowInterstitial(AdPlacement.MainMenu, "Main Menu");
        Kivo_AdsManager.ShowBanner(AdPlacement.MainMenu, "Main Menu");
        Kivo_AdsManager.HideBanner();
        Kivo_AdsManager.ShowRewardedVideo(AdPlacement.onReward, "Main Menu");
        Kivo_AdsManager.RemoveAdvertisements();
        // Lets a few frames pass, so that a late or repeated warning would break the exact count
        // below.
        host.Step(3);

        // Five calls, five equal warnings, and no call line at the info level.
        Assert.Equal(Enumerable.Repeat("Mediad Instance Not Found !", 5), Lines(host, LogLevel.Warning));
        Assert.Empty(Lines(host, LogLevel.Info));
        Assert.Null(Kivo_AdsManager.CurrentBanner);
    }

    [Fact]
    public void Call_lines_name_the_member_and_nothing_ready_shows_nothing()
    {
        // With "none" the SDK exists but gets no ads, unlike "off", where there is no SDK to call.
        var (host, sdk) = Run("none");
        using var _ = host;
        SaveData.Instance = null; // no scene has loaded the progress yet: a new game's switches apply

        Kivo_AdsManager.ShowInterstitial(AdPlacement.Default, "Game Play - Level : 1");
        Kivo_AdsManager.ShowBanner(AdPlacement.Default, "Game Play - Level : 1");
        Kivo_AdsManager.ShowRewardedVideo(AdPlacement.LoadingScene2, "x");
        host.Step();
        // The call line is written whether or not an ad appears, and a missing ad is no reason for
        // a warning.
        Assert.Equal(["Show Ad Called ----------> Sequence ID : Default", "Show Banner Called ----------> Sequence ID : Default",
                      "Show Ad Called ----------> Sequence ID : LoadingScene2"], Lines(host, LogLevel.Info));
        Assert.Null(sdk.FullScreen);
        Assert.Empty(sdk.Banners); // no fill
        Assert.Empty(Lines(host, LogLevel.Warning));
    }

    [Fact]
    public void Remove_advertisements_hides_the_banner_and_sets_only_the_sdk_switch()
    {
        var (host, sdk) = Run();
        using var _ = host;
        Kivo_AdsManager.ShowBanner(AdPlacement.MainMenu, "Main Menu");
        Kivo_AdsManager.RemoveAdvertisements();
        Assert.Empty(sdk.Banners);
        // HideAds belongs to the SDK. The session switch and the saved one must both stay false,
        // and a rewarded video still plays afterwards.
        Assert.True(sdk.HideAds);
        Assert.False(GameManager.Instance.SessionAd);
        Assert.False(SaveData.Instance!.RemoveAds);
        Kivo_AdsManager.ShowRewardedVideo(AdPlacement.onReward, "Main Menu");
        Assert.Equal(FullScreenAdKind.RewardedVideo, sdk.FullScreen?.Kind);
    }

    [Fact]
    public void Placements_keep_the_names_and_numbers_the_sdk_knows()
    {
        string[] names = ["MainMenu", "SelectionScene", "FinalScene", "OnSuccess", "OnFailure", "OnPause", "StoreScene", "Gameplay",
                          "MidScene1", "MidScene2", "MidScene3", "AppExit", "LoadingScene1", "LoadingScene2", "onReward"];
        // The first 15 names are numbered from 1 in list order, so onReward is 15, and Default
        // stands apart at 27. Enum.GetValues sorts by number, so the sequences can be compared
        // directly.
        var expected = names.Select((n, i) => (n, i + 1)).Append(("Default", 27));
        Assert.Equal(expected, Enum.GetValues<AdPlacement>().Select(p => (p.ToString(), (int)p)));
    }

    [Fact]
    public void A_new_run_starts_without_a_banner()
    {
        var (host, _) = Run();
        // Disposing the host does not clear the facade's static banner; creating the next host
        // does, as the asserts around it show.
        using (host) Kivo_AdsManager.ShowBanner(AdPlacement.MainMenu, "Main Menu");
        Assert.NotNull(Kivo_AdsManager.CurrentBanner);
        using var next = new HeadlessHost();
        Assert.Null(Kivo_AdsManager.CurrentBanner);
    }
}
