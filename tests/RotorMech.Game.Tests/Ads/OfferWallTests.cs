/*
 * Plays through the offer to watch a rewarded video, both in the game, where it unlocks robot
 * variants, and in the menu, where it turns off banners and interstitials for the run. The in-game
 * tests win levels until the offer is due, close the interstitial that precedes it, watch the
 * video and check memory, save file and panels. WinUntilOffered and Watch carry out these steps in
 * that order, and the win count lives in the test so that it runs on across offers.
 */
using System.Text.Json;
using RotorMech.Engine;
using RotorMech.Engine.Input;
using RotorMech.Engine.Packages.Ads;
using RotorMech.Engine.UI;
using RotorMech.Game.Ads;
using RotorMech.Game.Combat;
using RotorMech.Game.Content;
using RotorMech.Game.Player;
using RotorMech.Game.SceneBuilders;
using RotorMech.Game.State;
using RotorMech.Game.Tests.FrontEnd;
using RotorMech.Game.Tests.Missions;

namespace RotorMech.Game.Tests.Ads;

public class OfferWallTests
{
    static Kivo_OfferWall GameplayOffer(GamePlayRig rig) => rig.C.offerwall!.GetComponent<Kivo_OfferWall>()!;

    /// <summary>
    /// Reads the unlocks from the save file and not from SaveData, so it proves that they were
    /// written to disk.
    /// </summary>
    static bool[] SavedRobots()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Kivo_SaveLoad.GetSavePath()));
        return doc.RootElement.GetProperty("robots").EnumerateArray().Select(e => e.GetBoolean()).ToArray();
    }

    /// <summary>Wins levels until the in-game offer shows its panel over the frozen game.</summary>
    static Kivo_OfferWall WinUntilOffered(GamePlayRig rig, ref int wins)
    {
        while (true)
        {
            // Cycles through levels 1 to 6: after 5 wins it is level 6, after 6 wins level 1
            // again.
            rig.StartLevel(wins % 6 + 1);
            rig.Win();
            wins++;
            var offer = GameplayOffer(rig);
            // The offer's root object becomes active as soon as the offer is due; its inner panel
            // follows later.
            if (rig.C.offerwall!.activeSelf)
            {
                // The interstitial of the freeze comes first; the offer waits for it to be closed.
                Assert.True(rig.Host.RunUntil(() => rig.Sdk.FullScreen is null or { CanClose: true }, 5f));
                // The inner panel must still be hidden while the interstitial is open, even once
                // that can be closed.
                Assert.False(offer.OfferWall!.activeInHierarchy);
                rig.Sdk.FullScreen?.Close();
                Assert.True(rig.Host.RunUntil(() => offer.OfferWall!.activeInHierarchy, 4f), "the offer never showed over the frozen game: " + string.Join(" / ", rig.Host.LogSink.Messages(LogLevel.Info).TakeLast(8)));
                // Scaled time stands still here, yet the panel has appeared, so the offer's delay
                // cannot depend on scaled time.
                Assert.Equal(0f, Time.timeScale);
                return offer;
            }
            // No offer after this win: go on to the next level and let two frames pass for the
            // change.
            rig.Press(GamePlayRig.ButtonIn(rig.D.LevelComplete!, "Next"));
            rig.Host.Step(2);
        }
    }

    /// <summary>
    /// Accepts the offer and closes the video after the given seconds. A time past the video's
    /// length earns the reward, a shorter one does not. The offer must be on show when this is
    /// called.
    /// </summary>
    static void Watch(GamePlayRig rig, Kivo_OfferWall offer, float seconds, bool keyboard = false)
    {
        if (keyboard)
        {
            // Enter answers the topmost dialog, the offer over the result, from the frame after it shows.
            rig.Host.Step();
            EngineContext.Current.Input.TapKey(KeyCode.Return);
            rig.Host.Step();
        }
        else rig.Press(GamePlayRig.ButtonIn(offer.OfferWall!, "Watch"));
        var video = rig.Sdk.FullScreen;
        Assert.Equal(FullScreenAdKind.RewardedVideo, video?.Kind);
        rig.Host.StepSeconds(seconds);
        Assert.True(video!.Close());
        rig.Host.Step(2);
    }

    [Fact]
    public void Wins_three_six_and_nine_unlock_the_variants_in_turn_with_a_clear_result()
    {
        using var rig = new GamePlayRig();
        rig.Sdk.LoadRewardedVideo();
        int wins = 0;
        // Offers come at every third win: variant 0 after 3 wins, 1 after 6 and 2 after 9.
        for (int variant = 0; variant < 3; variant++)
        {
            var offer = WinUntilOffered(rig, ref wins);
            Assert.Equal(3 * (variant + 1), wins);
            Watch(rig, offer, rig.Sdk.RewardedVideoDuration + 0.2f, keyboard: variant == 0);

            Assert.Equal(variant, GamePlayRig.Gm.RobotVariant);
            // Unlocks add up: for variant 1 the file must hold true, true, false.
            Assert.Equal(Enumerable.Range(0, 3).Select(i => i <= variant), SavedRobots());
            Assert.False(offer.OfferWall!.activeSelf);
            Assert.True(offer.ResultPanel!.activeInHierarchy);
            Assert.StartsWith(RobotLineup.Variants[variant].Name + " unlocked!", offer.ResultText!.text);
            if (variant == 0)
            {
                EngineContext.Current.Input.TapKey(KeyCode.Return);
                rig.Host.Step();
            }
            else rig.Press(GamePlayRig.ButtonIn(offer.ResultPanel, "Ok"));
            // Confirming the result closes the whole offer, and the level-complete panel below
            // takes presses again.
            Assert.False(rig.C.offerwall!.activeSelf);
            rig.Press(GamePlayRig.ButtonIn(rig.D.LevelComplete!, "Next"));
            rig.Host.Step(2);
        }
        Assert.Contains(Kivo_OfferWall.InGameplayMessage, rig.Host.LogSink.Messages(LogLevel.Info));
    }

    [Fact]
    public void With_every_variant_unlocked_a_watched_video_changes_nothing_and_a_gap_is_filled_first()
    {
        using var rig = new GamePlayRig();
        var offer = GameplayOffer(rig);
        // Variant 1 is unlocked but 0 is not. The reward goes to the first locked variant, so it
        // fills index 0 and selects it.
        SaveData.Instance!.robots = [false, true, false];
        offer.RewardedVideoCompleted();
        Assert.Equal([true, true, false], SaveData.Instance.robots);
        Assert.Equal(0, GamePlayRig.Gm.RobotVariant);

        // The scene handlers act on the first unlocked variant: 0 of 0 and 2.
        SaveData.Instance.robots = [true, false, true];
        offer.heli[0]!.SetActive(true);
        rig.Host.Step();
        var gun = offer.heli[0]!.GetComponent<WeaponController>()!.GetCurrentWeapon()!;
        int before0 = gun.ShotsFired;
        // Must fire the weapon of helicopter 0 exactly once, which the counter read before the
        // call shows.
        offer.FireBehv();
        Assert.Equal(before0 + 1, gun.ShotsFired);
        var aim = offer.robots[0]!.GetComponent<AimBehaviour>()!;
        offer.AddingEvent(null);
        Assert.True(aim.aim);

        SaveData.Instance.robots = [true, true, true];
        // Selects a variant in the middle, so that a reward which wrongly picked the first or the
        // last one would be noticed.
        GamePlayRig.Gm.SetRobotVariant(1);
        string before = File.ReadAllText(Kivo_SaveLoad.GetSavePath());
        offer.RewardedVideoCompleted();
        Assert.Equal(1, GamePlayRig.Gm.RobotVariant);
        // Comparing the file's full text shows that nothing new was saved.
        Assert.Equal(before, File.ReadAllText(Kivo_SaveLoad.GetSavePath()));
    }

    [Theory]
    [InlineData("closed early")]
    [InlineData("fails to show")]
    [InlineData("not ready")]
    public void A_video_that_is_not_watched_to_the_end_grants_nothing_and_says_so(string how)
    {
        using var rig = new GamePlayRig();
        rig.Sdk.LoadRewardedVideo();
        int wins = 0;
        var offer = WinUntilOffered(rig, ref wins);
        string expected;
        switch (how)
        {
            case "closed early":
                // Two seconds are enough for the video to be closable, as Watch asserts, but not
                // enough to earn the reward.
                Watch(rig, offer, 2f);
                expected = Kivo_OfferWall.ClosedEarlyMessage;
                break;
            case "fails to show":
                // The video loaded earlier is still ready, so the offer tries to play it and the
                // failure comes from the show itself.
                rig.Sdk.Mode = AdFillMode.FailToShow;
                rig.Press(GamePlayRig.ButtonIn(offer.OfferWall!, "Watch"));
                rig.Host.Step(2);
                expected = Kivo_OfferWall.FailedMessage;
                break;
            default:
                // No new video can load from here on, and the next two lines use up the one that
                // was ready, so the press finds none.
                rig.Sdk.Mode = AdFillMode.NoFill;
                rig.Sdk.ShowRewardedVideo(Kivo_AdsManager.Id(AdPlacement.Default));
                rig.Sdk.FullScreen!.Close();
                rig.Press(GamePlayRig.ButtonIn(offer.OfferWall!, "Watch"));
                expected = Kivo_OfferWall.NotReadyMessage;
                break;
        }
        Assert.Equal(expected, offer.Message!.text);
        // The offer stays open with its message, no result panel appears, and the variant stays at
        // -1, which means none is selected.
        Assert.True(offer.OfferWall!.activeInHierarchy);
        Assert.False(offer.ResultPanel!.activeSelf);
        Assert.Equal([false, false, false], SaveData.Instance!.robots);
        Assert.Equal(-1, GamePlayRig.Gm.RobotVariant);
    }

    [Fact]
    public void The_menu_offer_gives_a_run_without_banners_or_interstitials_and_is_not_offered_again()
    {
        // Starts without a scene, so that the ads can be loaded before the menu asks for them.
        using var rig = new FrontEndRig(scene: null, ads: "fill");
        var sdk = rig.Sdk!;
        sdk.Initialize(userConsent: true);
        sdk.LoadRewardedVideo();
        sdk.LoadInterstitial();
        rig.Host.LoadScene(GameScenes.MainMenu);
        rig.Host.Step();
        var offer = FrontEndRig.Find<Kivo_OfferWall>();
        Assert.False(offer.GamePlay);
        // The menu's own interstitial comes first here too, and the offer shows after it is
        // closed.
        Assert.True(rig.Host.RunUntil(() => sdk.FullScreen is { CanClose: true }, 5f));
        sdk.FullScreen!.Close();
        Assert.True(rig.Host.RunUntil(() => offer.OfferWall!.activeInHierarchy, 3f));
        Assert.NotEmpty(sdk.Banners);

        rig.Press(FrontEndRig.ButtonNamed("Watch", offer.OfferWall));
        rig.Host.StepSeconds(sdk.RewardedVideoDuration + 0.2f);
        Assert.True(sdk.FullScreen!.Close());
        rig.Host.Step();

        Assert.True(GameManager.Instance.SessionAd);
        // The reward also takes down the banner that was already up, besides stopping later ones.
        Assert.Empty(sdk.Banners);
        Assert.False(offer.OfferWall!.activeSelf);
        // Both calls go through the facade, which now has to stop them because the session switch
        // is on.
        Kivo_AdsManager.ShowBanner(AdPlacement.MainMenu, "Main Menu");
        Kivo_AdsManager.ShowInterstitial(AdPlacement.MainMenu, "Main Menu");
        Assert.Empty(sdk.Banners);
        Assert.Null(sdk.FullScreen);

        // Back in the menu later in the run: no offer, while rewarded videos still play.
        rig.Host.LoadScene(GameScenes.MainMenu);
        // As long as the first offer was given to appear, so a second one would have shown by now.
        rig.Host.StepSeconds(3f);
        Assert.False(FrontEndRig.Find<Kivo_OfferWall>().OfferWall!.activeSelf);
        Assert.True(sdk.IsRewardedVideoAvailable(Kivo_AdsManager.Id(AdPlacement.onReward)));
    }
}
