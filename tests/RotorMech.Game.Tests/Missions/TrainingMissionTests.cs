/*
 * Plays the nine training steps in order with simulated stick, mouse, gamepad and key input, then
 * checks the win, the save and the log. MissionPlayer supplies the rig and accepts the mission,
 * GameTutorial exposes the current step and its texts, and each input is sent only after its step
 * has shown. A second class checks that the level selection and the markers agree on mission
 * names.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Input;
using RotorMech.Engine.UI;
using RotorMech.Game.Frontend;
using RotorMech.Game.SceneBuilders;
using RotorMech.Game.State;

namespace RotorMech.Game.Tests.Missions;

/// <summary>Mission 1, the training, played from its marker with the stick, the mouse and the keys.</summary>
public sealed class TrainingMissionTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the player and its scene are not
    /// shared; Dispose releases held keys and the rig.
    /// </summary>
    readonly MissionPlayer p = new();

    public void Dispose() => p.Dispose();

    [Fact]
    public void Each_step_is_done_with_the_control_it_names_and_the_last_wins_the_mission()
    {
        var rig = p.Rig;
        int coinsBefore = SaveData.Instance!.Coins;
        p.TakeMission(1);
        Assert.False(rig.D.Timer!.activeSelf);
        Assert.Equal(TutorialMission.Objective, rig.D.InstructionText!.text);
        var t = EngineObject.FindObjectOfType<GameTutorial>()!;

        // Waits for nextMsg as well as the step number, so the next input is not sent before the
        // step is ready for it.
        void Expect(int step, float seconds = 6f) =>
            Assert.True(rig.Host.RunUntil(() => t.x == step && t.nextMsg, seconds), $"step {step} never showed (at {t.x})");
        // Two frames down and two frames up make each tap a separate press, even when the same key
        // is tapped twice in a row.
        void Tap(KeyCode k) { p.Devices.SetKey(k, true); rig.Host.Step(2); p.Devices.SetKey(k, false); rig.Host.Step(2); }

        Expect(1);
        Assert.Equal("Training 1/9 · Walk: WASD or the left stick", t.Instruction[0].GetComponent<Text>()!.text);
        Assert.True(t.MsgPanel!.activeInHierarchy);
        // The on-screen stick walks; a moment's nudge is not yet a walk.
        VirtualInput.SetAxis("Vertical", 1f);
        // Half the required time must leave step 1 in place. The stick stays pushed, so the wait
        // for step 2 supplies the rest.
        rig.Host.StepSeconds(TutorialControls.MoveSeconds / 2f);
        Assert.Equal(1, t.x);
        Expect(2);
        VirtualInput.SetAxis("Vertical", 0f);
        // At MissionPlayer's 160/600 degrees per pixel, 40 pixels turn the view about 10.7 degrees
        // a frame. The loop stops once step 2 is done, or after 20 frames.
        for (int i = 0; i < 20 && t.x == 2; i++) { p.Devices.AddMouseMotion(new Vector2(40f, 0f)); rig.Host.Step(); }
        Expect(3);
        Assert.Equal("Training 3/9 · Sprint: press Shift", t.Instruction[2].GetComponent<Text>()!.text);
        // Picked up, the gamepad turns the steps to its buttons; the next key turns them back.
        p.Devices.SetGamepad(true, "pad");
        p.Devices.SetGamepadButton(GamepadButton.DpadDown, true);
        // The button is held across a frame so that the press is seen before it is released.
        rig.Host.Step();
        p.Devices.SetGamepadButton(GamepadButton.DpadDown, false);
        rig.Host.Step();
        Assert.Equal("Training 3/9 · Sprint: press the left stick in", t.Instruction[2].GetComponent<Text>()!.text);
        // Step 5 is checked while step 3 is current, so later steps must be reworded too and not
        // just the one on show.
        Assert.Equal("Training 5/9 · Aim: press LT", t.Instruction[4].GetComponent<Text>()!.text);
        rig.Host.StepSeconds(2f); // the sprint gauge refills past its threshold
        Tap(KeyCode.LeftShift);
        Assert.Equal("Training 3/9 · Sprint: press Shift", t.Instruction[2].GetComponent<Text>()!.text);
        // The single Shift tap does two jobs: it turns the wording back to keys and completes the
        // sprint step.
        Expect(4);
        Tap(KeyCode.LeftShift);
        p.Devices.SetKey(KeyCode.W, true);
        rig.Host.StepSeconds(0.5f);
        Tap(KeyCode.Space);
        Expect(5);
        p.Devices.SetKey(KeyCode.W, false);
        rig.Host.StepSeconds(1f);
        Tap(KeyCode.Mouse1);
        Expect(6);
        Tap(KeyCode.LeftControl);
        Expect(7);
        Tap(KeyCode.Mouse1);
        Tap(KeyCode.Q);
        Expect(8, 8f);
        Tap(KeyCode.F);
        Expect(9);
        // One objective is left at the last step, so the T tap that follows is what wins the
        // mission.
        Assert.Equal(1, GameManager.Instance.Objectives);
        Tap(KeyCode.T);

        Assert.Equal("", p.WaitForWin());
        Assert.False(t.MsgPanel.activeInHierarchy);
        Assert.Equal(2, SaveData.Instance!.Level);
        // The training unlocks mission 2 but pays nothing, so the coins must equal the count taken
        // before it began.
        Assert.Equal(coinsBefore, SaveData.Instance.Coins);
        var log = rig.Host.LogSink.Messages(LogLevel.Info);
        Assert.Contains("Level Activated ", log);
        Assert.Contains("Objectives 0", log);
        Assert.Contains("Level Played 1", log);
    }
}

public class MissionNameTests
{
    [Fact]
    public void The_level_selection_names_each_mission_as_its_marker_offers_it()
    {
        using var rig = new GamePlayRig();
        var markers = EngineObject.FindObjectsOfType<RotorMech.Game.Missions.LvlStrtScrpt>().OrderBy(m => m.LvlNmb).ToArray();
        // Equal counts come first because the names are looked up by mission number: marker 1
        // reads entry 0.
        Assert.Equal(LevelSelectionScene.MissionNames.Length, markers.Length);
        // The added full stop requires the name to end a sentence in the offer, so a longer name
        // that merely begins the same way does not match.
        Assert.All(markers, m => Assert.Contains(LevelSelectionScene.MissionNames[m.LvlNmb - 1] + ".", m.msnText));
    }
}
