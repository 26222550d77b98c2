/*
 * Drives the ad SDK through a headless host whose clock moves only when a test steps it, so load
 * delays, countdowns and video lengths can be checked to the frame. AdMediation is the static
 * side, with Install and the events, while the SDK object it returns loads, shows and hides ads.
 * The usual path is install, initialise, load, step past the delay, show, then step once more so
 * that the queued events are raised. EventLog records those events as text, and Ready brings an
 * SDK to the point where ads can be shown.
 */
using System.Numerics;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Packages.Ads;

namespace RotorMech.Engine.Tests.Ads;

public class AdMediationTests
{
    /// <summary>
    /// Menu keeps its default settings throughout; Store is the placement that tests reconfigure.
    /// </summary>
    static readonly AdPlacementId Menu = new(1, "MainMenu");
    static readonly AdPlacementId Store = new(7, "StoreScene");

    /// <summary>Everything the run's events said, in order.</summary>
    sealed class EventLog
    {
        public readonly List<string> Seen = new();

        /// <summary>
        /// Subscribes to the static events, so it works whether it is created before or after the
        /// SDK is installed, but it must exist before the frame that raises the events.
        /// </summary>
        public EventLog()
        {
            AdMediation.InterstitialShown += p => Seen.Add("interstitial shown " + p.Name);
            AdMediation.InterstitialFailedToShow += p => Seen.Add("interstitial failed " + p.Name);
            AdMediation.RewardedVideoShown += () => Seen.Add("rewarded shown");
            AdMediation.RewardedVideoFailedToShow += () => Seen.Add("rewarded failed");
            AdMediation.RewardedVideoCompleted += () => Seen.Add("rewarded completed");
        }
    }

    /// <summary>An initialised SDK with an interstitial and a rewarded video ready.</summary>
    internal static AdMediationSdk Ready(HeadlessHost host, AdFillMode mode = AdFillMode.Fill)
    {
        // The extra 0.1 s steps past the end of the load delay, so rounding in the summed frame
        // times cannot leave a load unfinished. With NoFill the same steps end with no ad
        // available.
        var sdk = AdMediation.Install(host.Context, mode);
        sdk.Initialize(userConsent: true);
        sdk.LoadInterstitial();
        sdk.LoadRewardedVideo();
        host.StepSeconds(sdk.LoadDelay + 0.1f);
        return sdk;
    }

    [Fact]
    public void Loads_fill_after_the_delay_on_unscaled_time_and_a_show_uses_the_ad_up()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var sdk = AdMediation.Install(host.Context, AdFillMode.Fill);
        Assert.Same(sdk, AdMediation.Instance);
        var events = new EventLog();

        sdk.LoadInterstitial(); // before initialisation: remembered, not started
        host.StepSeconds(2f);
        Assert.False(sdk.IsInterstitialAvailable(Menu));

        Time.timeScale = 0f; // a frozen game still gets its ads
        sdk.Initialize(userConsent: true);
        // The delay counts from Initialize, not from the earlier load call: after 0.8 s there is
        // no ad yet, after 1.1 s there is. The 2 s stepped before initialisation count for
        // nothing.
        host.StepSeconds(0.8f);
        Assert.False(sdk.IsInterstitialAvailable(Menu));
        host.StepSeconds(0.3f);
        Assert.True(sdk.IsInterstitialAvailable(Menu));
        Assert.False(sdk.IsRewardedVideoAvailable(Menu)); // never requested

        // Switching a placement off hides the loaded ad from that placement alone; the same ad is
        // shown through Menu just below.
        sdk.ConfigurePlacement(Store, new AdPlacementSettings { Enabled = false });
        Assert.False(sdk.IsInterstitialAvailable(Store));

        sdk.ShowInterstitial(Menu);
        Assert.Empty(events.Seen); // raised between frames, not from inside the call
        Assert.NotNull(sdk.FullScreen);
        Assert.False(sdk.IsInterstitialAvailable(Menu));
        host.Step();
        Assert.Equal(["interstitial shown MainMenu"], events.Seen);

        sdk.FullScreen!.Close(); // refused: the countdown runs
        host.StepSeconds(3f);
        Assert.True(sdk.FullScreen.Close());
        Assert.Null(sdk.FullScreen);
        Assert.False(sdk.IsInterstitialAvailable(Menu)); // used up until the next load
        // With no ad left the call does not throw; the failure arrives as an event on the next
        // step.
        sdk.ShowInterstitial(Menu);
        host.Step();
        Assert.Equal("interstitial failed MainMenu", events.Seen[^1]);
    }

    /// <summary>
    /// FailToShow differs from NoFill in that it reports ads as available and fails only when asked
    /// to show one, so callers cannot rely on the availability check alone.
    /// </summary>
    [Theory]
    [InlineData(AdFillMode.Fill, true, "interstitial shown MainMenu", "rewarded shown", 1)]
    [InlineData(AdFillMode.NoFill, false, "interstitial failed MainMenu", "rewarded failed", 0)]
    [InlineData(AdFillMode.FailToShow, true, "interstitial failed MainMenu", "rewarded failed", 0)]
    public void Each_mode_fills_and_shows_as_it_says(AdFillMode mode, bool available, string interstitialEvent, string rewardedEvent, int banners)
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var events = new EventLog();
        var sdk = Ready(host, mode);
        Assert.Equal(available, sdk.IsInterstitialAvailable(Menu));
        Assert.Equal(available, sdk.IsRewardedVideoAvailable(Menu));

        sdk.ShowBanner(new BannerView(), Menu);
        Assert.Equal(banners, sdk.Banners.Count);

        sdk.ShowInterstitial(Menu);
        host.Step();
        Assert.Equal([interstitialEvent], events.Seen);
        // In Fill mode the interstitial holds the full screen until its 3 s countdown ends.
        // Closing it here means the last assertion speaks of the video alone; in the other modes
        // there is nothing to close.
        if (sdk.FullScreen is { } shown) { host.StepSeconds(3f); Assert.True(shown.Close()); }

        sdk.ShowRewardedVideo(Menu);
        host.Step();
        Assert.Equal([interstitialEvent, rewardedEvent], events.Seen);
        Assert.Equal(mode == AdFillMode.Fill, sdk.FullScreen is not null);
    }

    [Fact]
    public void Interstitial_close_button_waits_three_unscaled_seconds()
    {
        using var host = new HeadlessHost(frameDelta: 1f / 60f);
        var sdk = Ready(host);
        // Set after Ready, so from here scaled time stands still and any progress of the countdown
        // must come from unscaled time.
        Time.timeScale = 0f;
        sdk.ShowInterstitial(Menu);
        var ad = sdk.FullScreen!;
        Assert.Equal(FullScreenAdKind.Interstitial, ad.Kind);

        // 179 frames at 60 a second are about 2.98 s, one frame short of the limit.
        host.Step(179);
        Assert.False(ad.CanClose);
        Assert.True(ad.CloseCountdown > 0f);
        Assert.False(ad.Close());
        host.Step(1); // 180 frames: 3 s
        Assert.True(ad.CanClose);
        Assert.Equal(0f, ad.CloseCountdown);
        Assert.True(ad.Close());
        Assert.True(ad.IsClosed);
        // Close reports whether this call closed the ad, so a second call returns false.
        Assert.False(ad.Close());
    }

    [Fact]
    public void A_rewarded_video_counts_only_when_watched_to_the_end()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var events = new EventLog();
        var sdk = Ready(host);

        sdk.ShowRewardedVideo(Menu);
        var early = sdk.FullScreen!;
        Assert.True(early.CanClose); // the player may give up at any time
        host.StepSeconds(2.5f);
        // Half the video after 2.5 s means a length of 5 s, which the 4.9 s and 0.1 s steps
        // further down rely on.
        Assert.Equal(0.5f, early.Progress, 2);
        Assert.True(early.Close());
        // Steps beyond the moment the video would have ended, to show that closing it early
        // cancels the reward rather than delaying it.
        host.StepSeconds(5f);
        Assert.Equal(["rewarded shown"], events.Seen);
        Assert.False(early.IsCompleted);

        // The first showing used the video up although it was not watched to the end, so another
        // must be loaded.
        sdk.LoadRewardedVideo();
        host.StepSeconds(sdk.LoadDelay + 0.1f);
        sdk.ShowRewardedVideo(Menu);
        var watched = sdk.FullScreen!;
        host.StepSeconds(4.9f);
        Assert.DoesNotContain("rewarded completed", events.Seen);
        host.StepSeconds(0.1f);
        Assert.True(watched.IsCompleted);
        Assert.Equal(1f, watched.Progress);
        host.StepSeconds(10f); // left on screen: still one reward
        Assert.True(watched.Close());
        host.Step();
        // Two showings, one reward: the abandoned video adds no completed event, and the 10 s the
        // second one stayed open add no further one.
        Assert.Equal(["rewarded shown", "rewarded shown", "rewarded completed"], events.Seen);
    }

    [Fact]
    public void Banners_are_kept_per_view_and_the_hide_ads_switch_spares_rewarded_videos()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var sdk = Ready(host);
        var first = new BannerView();
        var second = new BannerView();

        sdk.ShowBanner(first, Menu);
        sdk.ShowBanner(second, Store);
        sdk.ShowBanner(second, Menu); // same view again: moved, not doubled
        // Banners keep the order in which their views were first shown; showing a view again at
        // another placement does not move it in the list.
        Assert.Equal([first, second], sdk.Banners.Select(b => b.View));
        Assert.Equal((new Vector2(320, 50), BannerPosition.BottomCenter), (sdk.Banners[0].Size, sdk.Banners[0].Position));

        // Hiding a view twice, or one that was never shown, changes nothing and does not throw.
        sdk.HideBanner(first);
        sdk.HideBanner(first);
        sdk.HideBanner(new BannerView());
        Assert.Equal([second], sdk.Banners.Select(b => b.View));

        sdk.ConfigurePlacement(Store, new AdPlacementSettings { BannerSize = new(728, 90), BannerPosition = BannerPosition.TopCenter });
        sdk.ShowBanner(first, Store);
        // The view hidden above counts as new when shown again and goes to the end of the list,
        // hence the index from the end.
        Assert.Equal((new Vector2(728, 90), BannerPosition.TopCenter), (sdk.Banners[^1].Size, sdk.Banners[^1].Position));
        // A size given to the view itself wins over the 728 by 90 configured for the placement.
        sdk.ShowBanner(new BannerView(size: new Vector2(100, 20)), Store);
        Assert.Equal(new Vector2(100, 20), sdk.Banners[^1].Size);

        // The switch clears the banners on display, turns new ones away and makes the loaded
        // interstitial unavailable, but leaves the loaded rewarded video usable.
        sdk.HideAds = true;
        Assert.Empty(sdk.Banners);
        sdk.ShowBanner(first, Menu);
        Assert.Empty(sdk.Banners);
        Assert.False(sdk.IsInterstitialAvailable(Menu));
        Assert.True(sdk.IsRewardedVideoAvailable(Menu));
    }

    [Fact]
    public void Handlers_come_and_go_freely_and_one_that_throws_does_not_silence_the_rest()
    {
        // Without rethrow the host records a handler's exception instead of failing the step,
        // which the assertions at the end depend on.
        using var host = new HeadlessHost(frameDelta: 0.1f, rethrow: false);
        var heard = new List<string>();
        // Declared before it is assigned because the lambda refers to itself in order to
        // unsubscribe while the event is being raised.
        Action? leaver = null;
        leaver = () => { heard.Add("leaver"); AdMediation.RewardedVideoShown -= leaver; };
        AdMediation.RewardedVideoShown += () => throw new InvalidOperationException("broken handler");
        AdMediation.RewardedVideoShown += leaver;
        AdMediation.RewardedVideoShown += () => heard.Add("steady");

        var sdk = Ready(host);
        sdk.ShowRewardedVideo(Menu);
        host.Step();
        sdk.FullScreen!.Close();
        sdk.LoadRewardedVideo();
        host.StepSeconds(sdk.LoadDelay + 0.1f);
        sdk.ShowRewardedVideo(Menu);
        host.Step();

        // The first showing reaches both handlers, the second only the steady one. The broken
        // handler stays subscribed and throws each time, giving two recorded exceptions.
        Assert.Equal(["leaver", "steady", "steady"], heard);
        Assert.Equal(2, host.Context.ComponentExceptions.Count);
        Assert.Contains(host.LogSink.Messages(LogLevel.Error), m => m.Contains("broken handler"));
    }

    [Fact]
    public void Mode_words_pick_the_sdk_and_off_leaves_none()
    {
        using var host = new HeadlessHost();
        Assert.Null(AdMediation.Instance);
        Assert.Equal(AdFillMode.NoFill, AdMediation.Install(host.Context, "none")!.Mode);
        Assert.Equal(AdFillMode.FailToShow, AdMediation.Install(host.Context, "fail")!.Mode);
        // Off returns null and also clears the SDK that the line before installed, as the Instance
        // check shows.
        Assert.Null(AdMediation.Install(host.Context, "off"));
        Assert.Null(AdMediation.Instance);
        AdMediation.RewardedVideoCompleted += () => { }; // joining works without an SDK
        host.Step();

        // An unknown word falls back to fill and logs a warning naming the known words, so a
        // typing error does not turn ads off.
        Assert.Equal(AdFillMode.Fill, AdMediation.Install(host.Context, "loud")!.Mode);
        Assert.True(host.LogSink.Contains(LogLevel.Warning, "Ads: unknown mode 'loud', using fill (known: fill, none, fail, off)"));
        Assert.Equal(AdFillMode.Fill, AdMediation.Install(host.Context, "fill")!.Mode);
        Assert.NotNull(AdMediation.Instance);
    }
}
