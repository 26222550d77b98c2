/*
 * Plays the start of the game from the consent question through the splash screen to the main
 * menu, and checks what is stored, which addresses are opened and when ads are requested. A
 * FrontEndRig stands for one run of the game, so disposing one and building another on the same
 * directory acts as a restart. Tests move time by stepping the rig's host or running it until a
 * scene or condition appears. Tests about ads start at the splash with ads set to "fill" and read
 * the ad on screen through rig.Sdk.
 */
using RotorMech.Engine;
using RotorMech.Engine.Packages.Ads;
using RotorMech.Engine.Services;
using RotorMech.Game.Ads;
using RotorMech.Game.Frontend;
using RotorMech.Game.SceneBuilders;
using RotorMech.Game.State;

namespace RotorMech.Game.Tests.FrontEnd;

public sealed class StartUpTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the fresh GUID keeps stored preferences from
    /// leaking between tests.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "rotormech-start-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so tests that never create the directory
        // also get through this.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Looked up again at every use, because the consent test replaces the rig, and the script with
    /// it, between its blocks.
    /// </summary>
    static GameObject Dialog => FrontEndRig.Find<ConsentScript>().dialog!;

    [Fact]
    public void Consent_is_asked_at_each_start_until_the_player_agrees()
    {
        using (var first = new FrontEndRig(dataDirectory: dir))
        {
            Assert.Equal(GameScenes.Consent, first.SceneName);
            Assert.True(Dialog.activeSelf);
            first.Press(FrontEndRig.ButtonNamed("No"));
            Assert.True(first.RunUntilScene(GameScenes.SplashScreen, 1f));
            // Declining stores no key at all, not a 0, and the next start asks again.
            Assert.False(PlayerPrefs.HasKey(ConsentScript.ConsentKey));
        }
        using (var second = new FrontEndRig(dataDirectory: dir))
        {
            Assert.True(Dialog.activeSelf);
            second.Press(FrontEndRig.ButtonNamed("Yes"));
            Assert.True(second.RunUntilScene(GameScenes.SplashScreen, 1f));
            Assert.Equal(1, PlayerPrefs.GetInt(ConsentKey));
        }
        using (var third = new FrontEndRig(dataDirectory: dir))
        {
            // Straight on to the splash in the first frame, with no question asked.
            Assert.Equal(GameScenes.SplashScreen, third.SceneName);
        }
    }

    const string ConsentKey = ConsentScript.ConsentKey;

    [Fact]
    public void The_policy_buttons_open_their_web_pages_and_nothing_else()
    {
        using var rig = new FrontEndRig();
        // The cast fails the test at once if the rig was wired with an opener that does not
        // record.
        var opener = (RecordingUrlOpener)rig.Host.Context.GetService<ApplicationState>().UrlOpener;
        rig.Press(FrontEndRig.ButtonNamed("PrivacyPolicy"));
        rig.Press(FrontEndRig.ButtonNamed("Terms"));
        var consent = FrontEndRig.Find<ConsentScript>();
        // The third opening is called directly with a file: link, and the final list must still
        // hold just the two button addresses.
        consent.PrivacyPolicyLink = "file:///etc/passwd";
        consent.openPrivacyPolicy();
        Assert.Equal([ConsentScene.PrivacyPolicyAddress, ConsentScene.TermsAddress], opener.Opened);
    }

    [Fact]
    public void The_splash_starts_the_ads_loads_the_progress_and_opens_the_menu_after_its_wait()
    {
        using var rig = new FrontEndRig(GameScenes.SplashScreen, ads: "fill");
        var splash = FrontEndRig.Find<Kivo_SplashScreen>();
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
        Assert.True(GameManager.Instance.Initialized);
        Assert.True(File.Exists(Kivo_SaveLoad.GetSavePath()));
        Assert.True(rig.Sdk!.IsInitialized);
        Assert.True(rig.Sdk.UserConsent);

        // The clock is read once the splash is already up. The expected wait is 1.5 times WaitTime
        // with a little slack for frame length: a WaitTime of 2 would accept 2.9 to 3.15 seconds.
        float started = rig.Host.Time;
        Assert.True(rig.RunUntilScene(GameScenes.MainMenu, 5f));
        Assert.InRange(rig.Host.Time - started, 1.5f * splash.WaitTime - 0.1f, 1.5f * splash.WaitTime + 0.15f);
        // The menu's interstitial was ready: the splash had asked for it.
        rig.Host.Step();
        Assert.NotNull(rig.Sdk.FullScreen);
    }

    [Fact]
    public void After_the_splash_each_ad_shown_is_followed_by_a_request_for_the_next()
    {
        using var rig = new FrontEndRig(GameScenes.SplashScreen, ads: "fill");
        Assert.True(rig.RunUntilScene(GameScenes.MainMenu, 5f));
        rig.Host.Step();
        var sdk = rig.Sdk!;
        // A round closes the open interstitial and then shows another, which the next round, or
        // the lines after the loop, must find open. That succeeds only if showing the previous ad
        // led to a new request.
        for (int round = 0; round < 2; round++)
        {
            Assert.NotNull(sdk.FullScreen);
            Assert.True(rig.Host.RunUntil(() => sdk.FullScreen!.CanClose, 5f));
            Assert.True(sdk.FullScreen!.Close());
            rig.Host.Step(2);
            Assert.Null(sdk.FullScreen);
            Kivo_AdsManager.ShowInterstitial(AdPlacement.MainMenu, "test");
        }
        Assert.True(rig.Host.RunUntil(() => sdk.FullScreen!.CanClose, 5f));
        Assert.True(sdk.FullScreen!.Close());
        rig.Host.Step(2);
        for (int round = 0; round < 2; round++)
        {
            // Availability is awaited before showing, since a requested video may need some frames
            // to load. The second round depends on the request that follows the first video.
            Assert.True(rig.Host.RunUntil(() => sdk.IsRewardedVideoAvailable(new AdPlacementId(15, "onReward")), 2f));
            Kivo_AdsManager.ShowRewardedVideo(AdPlacement.onReward, "test");
            Assert.NotNull(sdk.FullScreen);
            Assert.True(rig.Host.RunUntil(() => sdk.FullScreen!.CanClose, 10f));
            Assert.True(sdk.FullScreen!.Close());
            rig.Host.Step(2);
        }
    }
    [Fact]
    public void Coming_back_to_the_splash_keeps_one_set_of_ad_handlers()
    {
        using var rig = new FrontEndRig(GameScenes.SplashScreen, ads: "fill");
        // With the rig's own start this makes four visits. Handlers added on each visit without
        // removal would leave four entries in an invocation list, where one is expected.
        for (int visit = 0; visit < 3; visit++)
        {
            rig.Host.Context.Scenes.LoadScene(GameScenes.SplashScreen);
            rig.Host.Step(2);
        }
        var hub = rig.Host.Context.GetService<AdEventHub>();
        Delegate?[] events = [hub.InterstitialShown, hub.InterstitialFailedToShow, hub.RewardedVideoShown, hub.RewardedVideoFailedToShow];
        Assert.All(events, e => Assert.Single(e!.GetInvocationList()));
    }
}
