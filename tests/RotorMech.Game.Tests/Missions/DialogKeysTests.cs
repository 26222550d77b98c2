/*
 * Drives the pause menu, mission offers, ads and results of the gameplay scene through simulated
 * key and gamepad presses. Each test builds its own GamePlayRig, brings up a dialog by walking,
 * winning or pressing pause, then sends presses with Tap or Pad and checks which dialogs are
 * active, the time scale, the current level or the scene. An interstitial lies over the pause menu
 * and the win result, so it has to be closed before the dialog beneath can be answered.
 */
using RotorMech.Engine;
using RotorMech.Engine.Input;
using RotorMech.Engine.Packages.Ads;
using RotorMech.Game.Missions;
using RotorMech.Game.SceneBuilders;
using static RotorMech.Game.Tests.Missions.GamePlayRig;

namespace RotorMech.Game.Tests.Missions;

/// <summary>The gameplay dialogs answered from the keyboard and the gamepad, with no pointer at all.</summary>
public sealed class DialogKeysTests
{
    /// <summary>
    /// Looked up on every use, so it follows the context that is current once a test has built its
    /// rig.
    /// </summary>
    static InputState Keys => EngineContext.Current.Input;

    static void Tap(GamePlayRig rig, KeyCode key, int frames = 1)
    {
        Keys.TapKey(key);
        rig.Host.Step(frames);
    }

    static void Pad(GamePlayRig rig, GamepadButton button)
    {
        // Press and release each get a frame of their own, so the next Pad call on the same button
        // counts as a new press.
        Keys.SetGamepadButton(button, true);
        rig.Host.Step();
        Keys.SetGamepadButton(button, false);
        rig.Host.Step();
    }

    /// <summary>Closes the interstitial on screen with Escape, once it may be closed.</summary>
    static void CloseAd(GamePlayRig rig)
    {
        Assert.True(rig.Sdk.FullScreen is { Kind: FullScreenAdKind.Interstitial });
        // Too early: the ad stays, and the dialog beneath is not touched either.
        Tap(rig, KeyCode.Escape);
        Assert.NotNull(rig.Sdk.FullScreen);
        // The wait is bounded by the SDK's own close delay plus a second, so an ad that never
        // becomes closable fails here instead of hanging.
        Assert.True(rig.Host.RunUntil(() => rig.Sdk.FullScreen!.CanClose, rig.Sdk.InterstitialCloseDelay + 1f));
        Tap(rig, KeyCode.Escape, frames: 2);
        Assert.Null(rig.Sdk.FullScreen);
    }

    [Fact]
    public void Escape_pauses_and_backs_out_of_help_the_exit_question_and_the_pause_menu()
    {
        using var rig = new GamePlayRig();
        var d = rig.D;

        Tap(rig, KeyCode.Escape);
        Assert.True(d.PauseMenu!.activeSelf);
        // Game time stands still from here, yet the ad's close delay must still run out for
        // CloseAd to succeed.
        Assert.Equal(0f, Time.timeScale);
        CloseAd(rig);

        rig.Press(ButtonIn(d.PauseMenu, "Help"));
        Tap(rig, KeyCode.Escape);
        Assert.False(d.HelpScreen!.activeSelf);
        Assert.True(d.PauseMenu.activeSelf);

        rig.Press(ButtonIn(d.PauseMenu, "Quit"));
        Tap(rig, KeyCode.Escape, frames: 2);
        Assert.False(d.GameExit!.activeSelf);
        // Escape turned the exit question down: had it confirmed, the scene would no longer be the
        // gameplay one.
        Assert.Equal(GameScenes.GamePlay, rig.SceneName);

        // The press that closed a dialog does not also close the one beneath: that needs its own.
        Assert.True(d.PauseMenu.activeSelf);
        Tap(rig, KeyCode.Return);
        Assert.False(d.PauseMenu.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_gamepad_takes_a_mission_offer_with_A_turns_one_down_with_B_and_pauses_with_Start()
    {
        using var rig = new GamePlayRig();
        Keys.SetGamepad(true, "test pad");
        var marker = EngineObject.FindObjectsOfType<LvlStrtScrpt>().Single(m => m.LvlNmb == 2);
        var offer = marker.LvlTskPnl!;

        Assert.True(rig.WalkInto(marker.transform.position, () => offer.activeSelf));
        Pad(rig, GamepadButton.East);
        Assert.False(offer.activeSelf);
        // Declining must both set time running again and leave the current level at 0, meaning
        // that no mission was started.
        Assert.Equal((1f, 0), (Time.timeScale, rig.C.currentLevel));

        // The second offer has to come from a fresh approach, so the start number is cleared and
        // the player walked five metres back before going in again.
        rig.C.StrtLvlInt = 0;
        rig.BackOff(5f);
        Assert.True(rig.WalkInto(marker.transform.position, () => offer.activeSelf));
        Pad(rig, GamepadButton.South);
        Assert.Equal(2, rig.C.currentLevel);

        // Start pauses and resumes; the pause's ad goes first, with B.
        rig.Host.Step();
        Pad(rig, GamepadButton.Start);
        Assert.True(rig.D.PauseMenu!.activeSelf);
        Assert.NotNull(rig.Sdk.FullScreen);
        Assert.True(rig.Host.RunUntil(() => rig.Sdk.FullScreen!.CanClose, rig.Sdk.InterstitialCloseDelay + 1f));
        Pad(rig, GamepadButton.East);
        rig.Host.Step();
        Pad(rig, GamepadButton.Start);
        Assert.False(rig.D.PauseMenu.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Neither_a_key_already_pressed_when_an_offer_appears_nor_Alt_Enter_answers_it()
    {
        using var rig = new GamePlayRig();
        var marker = EngineObject.FindObjectsOfType<LvlStrtScrpt>().Single(m => m.LvlNmb == 4);
        var offer = marker.LvlTskPnl!;

        // Enter tapped before every frame of the walk, the one that opens the offer too.
        var walk = rig.WalkInto(marker.transform.position, () =>
        {
            // Checked before tapping, so no new Enter is sent once the offer is seen; the only
            // press it could have met is the one made before the frame that opened it.
            if (offer.activeSelf) return true;
            Keys.TapKey(KeyCode.Return);
            return false;
        });
        Assert.True(walk);
        rig.Host.Step();
        Assert.True(offer.activeSelf);
        Assert.Equal(0, rig.C.currentLevel);

        // Alt+Enter is the full-screen switch, not an answer.
        Keys.SetKey(KeyCode.LeftAlt, true);
        Tap(rig, KeyCode.Return, frames: 2);
        Keys.SetKey(KeyCode.LeftAlt, false);
        Assert.True(offer.activeSelf);

        // The same key without Alt accepts the offer, which shows that the refusals above were not
        // due to Enter being ignored altogether.
        Tap(rig, KeyCode.Return, frames: 2);
        Assert.Equal(4, rig.C.currentLevel);
    }

    [Fact]
    public void After_a_win_the_keys_close_the_ad_only_when_it_allows_then_answer_the_result()
    {
        using var rig = new GamePlayRig();
        rig.StartLevel(1);
        rig.Win();
        CloseAd(rig);
        Assert.True(rig.D.LevelComplete!.activeSelf);
        Assert.Equal(GameScenes.GamePlay, rig.SceneName);

        // On the result, Escape leads to the main menu; the extra frames give the scene change
        // time to happen.
        Tap(rig, KeyCode.Escape, frames: 3);
        Assert.Equal(GameScenes.MainMenu, rig.SceneName);
    }
}
