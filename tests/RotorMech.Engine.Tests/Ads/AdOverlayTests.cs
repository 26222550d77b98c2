/*
 * Checks what the ad SDK puts on screen: a full-screen panel for interstitials and rewarded
 * videos, and banner strips. Each test starts a headless host, gets a ready SDK from it, shows an
 * ad and steps the host before reading the overlay. Simulated mouse clicks go in through the
 * host's input, so which canvas catches a click is tested along with the countdown and reward
 * rules.
 */
using System.Numerics;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Packages.Ads;
using RotorMech.Engine.Services;
using RotorMech.Engine.UI;

namespace RotorMech.Engine.Tests.Ads;

public class AdOverlayTests
{
    static readonly AdPlacementId Menu = new(1, "MainMenu");

    static AdMediationSdk Ready(HeadlessHost host) => AdMediationTests.Ready(host);

    static void Click(HeadlessHost host, Vector2 at)
    {
        // Press and release need a frame each; with both set before one step, the UI would see no
        // change of the button.
        host.Context.Input.SetMousePosition(at);
        host.Context.Input.SetMouseButton(0, true);
        host.Step();
        host.Context.Input.SetMouseButton(0, false);
        host.Step();
    }

    static Vector2 CentreOf(Component c) => c.GetComponent<RectTransform>()!.screenRect.center;

    [Fact]
    public void An_interstitial_covers_the_game_and_closes_only_after_its_countdown()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        host.SetBuildList([new SceneDefinition("A", _ => { }), new SceneDefinition("B", _ => { })]);
        host.LoadScene("A");
        var sdk = Ready(host);
        Assert.Null(sdk.Overlay); // nothing shown yet, nothing built

        var game = UiFactory.CreateCanvas("Game");
        var play = UiFactory.CreateButton(game.transform, "Play", "Play", UiFactory.Center, new Vector2(400, 200), Vector2.Zero);
        int plays = 0;
        play.onClick.AddListener(() => plays++);

        Time.timeScale = 0f; // the game freezes for its ads; the countdown runs on regardless
        sdk.ShowInterstitial(Menu);
        host.Step();
        var overlay = sdk.Overlay!;
        Assert.True(overlay.Panel.gameObject.activeInHierarchy);
        Assert.False(overlay.ProgressBar.gameObject.activeInHierarchy);
        Assert.False(overlay.CloseButton.interactable);
        Assert.Equal("Close in 3", overlay.CloseLabel.text);

        Click(host, CentreOf(play)); // the panel catches it
        Click(host, CentreOf(overlay.CloseButton)); // too early
        Assert.Equal(0, plays);
        Assert.NotNull(sdk.FullScreen);

        host.LoadScene("B"); // ads outlive scenes
        // One step, two clicks of two steps each and these 2.7 s give at least 3.2 s, just past
        // the 3 the label started from.
        host.StepSeconds(2.7f);
        Assert.Equal("Close", overlay.CloseLabel.text);
        Click(host, CentreOf(overlay.CloseButton));
        Assert.Null(sdk.FullScreen);
        Assert.False(overlay.Panel.gameObject.activeInHierarchy);
        Assert.Same(overlay, sdk.Overlay);
    }

    [Fact]
    public void A_rewarded_video_shows_its_progress_and_an_early_close_earns_nothing()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        int rewards = 0;
        AdMediation.RewardedVideoCompleted += () => rewards++;
        var sdk = Ready(host);

        sdk.ShowRewardedVideo(Menu);
        // The bar is half full after 2.5 s, so the video runs 5 s; the 2.5 s left are shown
        // rounded up to 3.
        host.StepSeconds(2.5f);
        var overlay = sdk.Overlay!;
        Assert.Equal(0.5f, overlay.ProgressFill.fillAmount, 2);
        Assert.Equal("Reward in 3 s", overlay.ProgressLabel.text);
        Assert.True(overlay.CloseButton.interactable);
        Click(host, CentreOf(overlay.CloseButton));
        Assert.Null(sdk.FullScreen);
        // Waits a full video length, so a closed video that went on running would be caught paying
        // its reward.
        host.StepSeconds(5f);
        Assert.Equal(0, rewards);

        sdk.LoadRewardedVideo();
        // Showing the first video used it up, so another is loaded, with one frame beyond the
        // delay.
        host.StepSeconds(sdk.LoadDelay + 0.1f);
        sdk.ShowRewardedVideo(Menu);
        host.StepSeconds(5.1f);
        Assert.Equal(1f, overlay.ProgressFill.fillAmount);
        Assert.Equal("Reward earned", overlay.ProgressLabel.text);
        Click(host, CentreOf(overlay.CloseButton));
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void Banners_are_strips_at_the_bottom_centre_scaled_with_the_window()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var sdk = Ready(host);
        var first = new BannerView();
        var second = new BannerView();
        sdk.ShowBanner(first, Menu);
        sdk.ShowBanner(second, Menu);
        host.Step();
        var overlay = sdk.Overlay!;
        Assert.False(overlay.Panel.gameObject.activeInHierarchy);
        // On a window 1280 wide, a 320 strip is centred at (1280 - 320) / 2 = 480.
        Assert.Equal(new Rect(480, 0, 320, 50), overlay.BannerObject(first)!.screenRect);
        Assert.NotNull(overlay.BannerObject(second));

        host.Context.GetService<ScreenState>().Width = 2560;
        host.Context.GetService<ScreenState>().Height = 1440;
        // Twice the window gives twice the strip, at (2560 - 640) / 2 = 960. No step comes
        // between, so the rectangle must follow the new size when it is read.
        Assert.Equal(new Rect(960, 0, 640, 100), overlay.BannerObject(first)!.screenRect);

        sdk.HideBanner(first);
        host.Step();
        Assert.Null(overlay.BannerObject(first));
        Assert.NotNull(overlay.BannerObject(second));
        Assert.Single(overlay.BannerLayer.transform.Children, c => c.gameObject.activeInHierarchy);
    }
}
