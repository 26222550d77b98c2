/*
 * Plays missions in the gameplay scene by moving the robot into triggers, pressing dialog buttons
 * and stepping the host, then checks the UI, the game manager and the save. Each test builds and
 * disposes its own GamePlayRig. A mission runs from marker to offer, to acceptance, to the
 * controller's next frame, then through its objectives to a delayed result dialog and a freeze.
 * Time.timeScale is the thread through these stages: 0 while an offer or a finished result holds
 * the game, 1 during play.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Audio;
using RotorMech.Engine.Packages;
using RotorMech.Engine.Packages.Ads;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Services;
using RotorMech.Engine.UI;
using RotorMech.Game.Content;
using RotorMech.Game.Missions;
using RotorMech.Game.SceneBuilders;
using RotorMech.Game.State;
using static RotorMech.Game.Tests.Missions.GamePlayRig;

namespace RotorMech.Game.Tests.Missions;

/// <summary>Whole missions played in the gameplay scene: walking into markers, pads and beacons.</summary>
public sealed class MissionFlowTests
{
    /// <summary>
    /// Single throws when no marker, or more than one, carries the number, so a badly built scene
    /// stops the test here.
    /// </summary>
    static LvlStrtScrpt Marker(int level) => EngineObject.FindObjectsOfType<LvlStrtScrpt>().Single(m => m.LvlNmb == level);

    /// <summary>
    /// Relies on the panel's child order: the statement is the first Text found under child 0.
    /// </summary>
    static string Statement(LvlStrtScrpt m) => m.LvlTskPnl!.transform.GetChild(0).gameObject.GetComponentInChildren<Text>()!.text;

    [Fact]
    public void A_beacon_run_played_from_its_marker_to_the_win_dialog()
    {
        using var rig = new GamePlayRig(beaconRun: true);
        var marker = Marker(1);
        var offer = marker.LvlTskPnl!;
        var group = marker.spenpnts!;
        // Gathered before the offer is accepted, so the kept references can still be asked about
        // isShown once the group is inactive.
        var icons = Enumerable.Range(0, group.transform.childCount).Select(i => group.transform.GetChild(i).gameObject.GetComponent<MinimapIcon>()!).ToArray();

        Assert.True(rig.WalkInto(marker.transform.position, () => offer.activeSelf));
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(1, rig.C.StrtLvlInt);
        Assert.Equal(BeaconRunStatement, Statement(marker));
        // Five more frames show that the freeze lasts, and is not undone by the frame after the
        // offer opens.
        rig.Host.Step(5);
        Assert.Equal(0f, Time.timeScale);

        ButtonIn(offer, "Accept").Press();
        // Accepted, but the level starts at the controller's next frame, not inside the button.
        Assert.Equal((true, 0), (rig.C.StrtLvlBool, rig.C.currentLevel));
        Assert.False(offer.activeSelf);
        Assert.False(group.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.All(icons, i => Assert.False(i.isShown));
        rig.Host.Step();
        Assert.Equal((false, 1), (rig.C.StrtLvlBool, rig.C.currentLevel));

        var level = rig.C.Levels[0];
        // Objectives counts down what is left. With two posts, k = 0 waits for 2 - 0 - 1 = 1 and k
        // = 1 waits for 0, so each post must count exactly once and in order.
        var posts = level.Objectives.Select(o => o.FinishPoint!).ToArray();
        string[] seen = [];
        foreach (var (post, k) in posts.Select((p, k) => (p, k)))
        {
            Assert.True(post.activeSelf);
            // Read before walking in, because counting a post moves the instruction on to the next
            // one.
            seen = [.. seen, rig.D.InstructionText!.text];
            Assert.True(rig.WalkInto(post.transform.position, () => Gm.Objectives == posts.Length - k - 1), $"post {k + 1} never counted");
            Assert.False(post.activeSelf);
        }
        Assert.Equal(["Run to the first beacon", "Now the second beacon"], seen);

        // The win: the music stops for the completion sound; the unlock saved at once, the coins
        // with the dialog after the win delay; the freeze and the ad two seconds later.
        var music = rig.C.SFX_Elements.BGMusicLoops[0];
        Assert.False(music.activeSelf);
        Assert.False(music.GetComponent<AudioSource>()!.isPlaying);
        Assert.Equal(1, rig.Host.Context.GetService<AudioSystem>().ActiveVoiceCount);
        // Read from disk rather than from SaveData, so the check covers the write itself: level 2
        // is stored while the coins still stand at 0.
        var saved = File.ReadAllText(Kivo_SaveLoad.GetSavePath());
        Assert.Contains("\"Level\": 2", saved);
        Assert.Contains("\"Coins\": 0", saved);
        float won = rig.Host.Time;
        Assert.True(rig.Host.RunUntil(() => rig.D.LevelComplete!.activeSelf, 5f));
        Assert.InRange(rig.Host.Time - won, rig.C.GameWinDelay - 0.1f, rig.C.GameWinDelay + 0.1f);
        Assert.Equal("+300 coins", rig.D.RewardText!.text);
        Assert.True(rig.Host.RunUntil(() => Time.timeScale == 0f, 5f));
        // Measured from the same moment as the dialog, so the freeze is due at GameWinDelay + 2 s,
        // with 0.1 s of slack either way.
        Assert.InRange(rig.Host.Time - won, rig.C.GameWinDelay + 1.9f, rig.C.GameWinDelay + 2.1f);
        Assert.Equal(FullScreenAdKind.Interstitial, rig.Sdk.FullScreen?.Kind);
        Assert.Contains("\"Coins\": 300", File.ReadAllText(Kivo_SaveLoad.GetSavePath()));
        Assert.Equal((2, 300, 1), (SaveData.Instance!.Level, SaveData.Instance.Coins, Gm.levelplayed));
    }

    [Fact]
    public void Declining_resumes_play_and_walking_in_again_offers_again()
    {
        using var rig = new GamePlayRig();
        var marker = Marker(4);
        var offer = marker.LvlTskPnl!;
        Assert.True(rig.WalkInto(marker.transform.position, () => offer.activeSelf));

        rig.Press(ButtonIn(offer, "Decline"));
        Assert.False(offer.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        // Walking in had set this to the marker's number. Clearing it means the 4 expected further
        // down can only come from the second offer.
        rig.C.StrtLvlInt = 0;
        // An accepted level starts on the next frame, so ten frames without one show that
        // declining started nothing.
        rig.Host.Step(10);
        Assert.Equal(0, rig.C.currentLevel);

        rig.BackOff(5f);
        Assert.True(rig.WalkInto(marker.transform.position, () => offer.activeSelf));
        Assert.Equal(4, rig.C.StrtLvlInt);
        // Accepting hides this group, as the beacon run shows; an offer that is merely open must
        // leave it active.
        Assert.True(marker.spenpnts!.activeSelf);
    }

    [Fact]
    public void The_helicopter_form_takes_no_missions()
    {
        using var rig = new GamePlayRig();
        var marker = Marker(1);
        // Only the name changes and the robot keeps its body, so the test pins the rule that the
        // marker goes by the object's name.
        GamePlayRig.Player.name = LvlStrtScrpt.HelicopterName;

        // WalkInto returns false when its condition never comes true, which is the expected
        // outcome here.
        Assert.False(rig.WalkInto(marker.transform.position, () => marker.LvlTskPnl!.activeSelf));
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, rig.C.StrtLvlInt);
    }

    [Fact]
    public void A_timed_mission_left_alone_is_lost_when_its_clock_reads_zero()
    {
        // Coarse 0.1 s frames keep the wait short: running the clock down takes roughly 900
        // frames.
        using var rig = new GamePlayRig(frameDelta: 0.1f, beaconRun: true);
        var marker = Marker(1);
        Assert.True(rig.WalkInto(marker.transform.position, () => marker.LvlTskPnl!.activeSelf));
        rig.Press(ButtonIn(marker.LvlTskPnl!, "Accept"));
        var d = rig.D;
        Assert.True(d.Timer!.activeSelf);
        Assert.Equal("01:29", d.Timer_txt!.text);

        // From 01:29 to 00:15 is 74 s, inside the 80 s limit. The remaining 15 s fit the 20 s
        // limit of the next wait.
        Assert.True(rig.Host.RunUntil(() => d.Timer_txt.text == "00:15", 80f));
        Assert.Equal(Color.red, d.Timer_txt.color);
        Assert.True(rig.C.SFX_Elements.CountDown!.GetComponent<AudioSource>()!.isPlaying);
        Assert.True(rig.Host.RunUntil(() => Gm.GameStatus == GameManager.LostStatus, 20f));
        Assert.Equal("00:00", d.Timer_txt.text);
        Assert.False(rig.C.SFX_Elements.CountDown.activeSelf);

        Assert.True(rig.Host.RunUntil(() => d.LevelFailed!.activeSelf, 5f));
        Assert.True(d.ReasonObject!.activeSelf);
        Assert.Equal("Destroyed, crashed, sunk or out of time. Try again!", d.GameOverText!.text);
        // The level stays at 1 because a loss unlocks nothing.
        Assert.Equal(1, SaveData.Instance!.Level);
    }

    [Fact]
    public void A_loss_after_the_last_objective_runs_the_win_steps_once_then_shows_the_failure_dialog()
    {
        using var rig = new GamePlayRig(beaconRun: true);
        rig.StartLevel(1);
        // The beacon run has two objectives, so these two reports use them up and the second one
        // sets the win going.
        Gm.TaskComplete();
        Gm.TaskComplete();

        // Shot down while the win's dialog is on its way.
        Gm.GameLoose(0);
        Assert.Contains("Level 1 was lost before its result showed; the failure dialog follows", rig.Host.LogSink.Messages(LogLevel.Info));
        // Waits for the freeze and not for a particular dialog, so the checks after it can tell
        // which of the two came up.
        Assert.True(rig.Host.RunUntil(() => Time.timeScale == 0f, 6f));

        Assert.True(rig.D.LevelFailed!.activeSelf);
        Assert.False(rig.D.LevelComplete!.activeSelf);
        // A completed win raises this to 1, so 0 shows that the overtaken win was not counted.
        Assert.Equal(0, Gm.levelplayed);

        // Once a dialog is up, later reports change nothing.
        Gm.TaskComplete();
        Assert.Contains("Level 1 is already decided; the report changes nothing", rig.Host.LogSink.Messages(LogLevel.Info));
        Assert.False(rig.D.LevelComplete.activeSelf);
    }

    [Fact]
    public void The_third_win_of_a_run_offers_a_new_robot_and_the_fourth_does_not()
    {
        using var rig = new GamePlayRig();
        for (int win = 1; win <= 4; win++)
        {
            rig.StartLevel(win);
            rig.Win();
            // Expected false, false, true, false over the four wins. The last one also requires
            // the wall to be hidden again after the third.
            Assert.Equal(win == 3, rig.C.offerwall!.activeSelf);
            // The fourth win ends the loop, so there is no further level to move on to.
            if (win < 4) rig.Press(ButtonIn(rig.D.LevelComplete!, "Next"));
            rig.Host.Step(2);
        }
        Assert.Equal(4, Gm.levelplayed);
    }

    /// <summary>
    /// Pads 1 to 3 choose a paint and reset the model to -1. Pads 4 to 6 choose model pad - 4 and
    /// reset the paint to 0, so pad 5 gives model 1.
    /// </summary>
    [Theory]
    [InlineData(1, -1, 1)]
    [InlineData(2, -1, 2)]
    [InlineData(3, -1, 3)]
    [InlineData(4, 0, 0)]
    [InlineData(5, 1, 0)]
    [InlineData(6, 2, 0)]
    public void A_robot_pad_picks_the_paint_or_the_model_and_shows_its_message(int pad, int variant, int paint)
    {
        using var rig = new GamePlayRig();
        // Starts with a model already chosen, so the paint pads have to clear it to reach -1; pad
        // 1 does so from model 2, the others from model 0.
        Gm.SetRobotVariant(pad == 1 ? 2 : 0);
        // The type is written in full because plain Player would mean the RotorMech.Game.Player
        // namespace here.
        var panel = EngineObject.FindObjectsOfType<RotorMech.Game.Missions.Player>().Single(p => p.tag == "Player" + pad).popup!;

        Assert.True(rig.WalkInto(GamePlayScene.PadPosition(pad), () => panel.activeSelf));

        Assert.Equal(variant, Gm.RobotVariant);
        Assert.Equal(paint, PlayerPrefs.GetInt("player"));
        Assert.Equal(0f, Time.timeScale);
        Assert.Contains(pad <= 3 ? "paint chosen" : RobotLineup.Variants[pad - 4].Name + " chosen", panel.GetComponentsInChildren<Text>().Single(t => t.name == "Message").text);
        rig.Press(ButtonIn(panel, "Ok"));
        Assert.False(panel.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Something_other_than_the_player_crossing_a_pad_changes_nothing()
    {
        using var rig = new GamePlayRig();
        // Pad 5 would select model 1 for the player, so a model still at -1 shows that the crate
        // was ignored.
        var crate = GameObject.Create("Crate", GamePlayScene.PadPosition(5) + new Vector3(0f, 3f, 0f));
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>();
        rig.Host.StepSeconds(1.5f);

        // Proves the crate really came down to the pad; without this, the unchanged values below
        // would show nothing.
        Assert.True(crate.transform.position.Y < 1f, "the crate should have fallen onto the pad");
        Assert.Equal(-1, Gm.RobotVariant);
        Assert.Equal(1f, Time.timeScale);
    }
}
