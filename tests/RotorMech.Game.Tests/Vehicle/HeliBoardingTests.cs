/*
 * Plays a player's way into and out of the helicopter through simulated keys, gamepad buttons and
 * on-screen buttons, then checks which side holds the controls, camera, HUD panel and minimap. The
 * tests share one pattern: place the robot or the craft, give an input, let the host step, then
 * read the state. The host has to step after a teleport or a raw device change, since the prompts
 * and axes asserted here are worked out during its frames. Later tests cover refusals, the wording
 * of prompts for each device, wrongly built helicopters and the mapping of inputs to flight axes.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Input;
using RotorMech.Engine.Packages;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Rendering;
using RotorMech.Engine.UI;
using RotorMech.Game.Player;
using RotorMech.Game.State;
using RotorMech.Game.Vehicle;

namespace RotorMech.Game.Tests.Vehicle;

public sealed class HeliBoardingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each fact and each theory row, so no flight state, held key
    /// or log entry carries over from one case to the next.
    /// </summary>
    readonly HeliScene s = new();

    public void Dispose() => s.Dispose();

    [Fact]
    public void E_beside_the_cabin_boards_and_hands_over_controls_camera_and_hud_then_lands_and_leaves()
    {
        // Fetched while the robot is still active, so that the same object can be compared by
        // reference once the robot is back in control.
        var robotCamera = s.Robot.GetComponent<BasicBehaviour>()!.playerCamera!.gameObject;
        Assert.False(s.Boarding.Prompt!.activeSelf);
        s.Board();

        Assert.False(s.Robot.activeSelf);
        Assert.False(robotCamera.activeSelf);
        Assert.Equal("HeliCamera", Camera.main!.gameObject.name);
        Assert.True(s.C.EnableControls);
        Assert.True(s.C.MouseControl);
        Assert.Equal(1f, s.Boarding.HeliControls!.alpha);
        Assert.Equal(0f, s.Boarding.RobotControls!.alpha);
        Assert.Same(s.Heli.transform, Minimap.Followed);
        Assert.False(GameManager.Instance.Jet);
        Assert.Equal(HeliBoarding.LeavePrompt, s.Boarding.PromptText!.text);

        // Up and away: E is refused while it is high.
        s.Hold(KeyCode.Space, true);
        // RunUntil gives up after 5 seconds and returns false, so a craft that stays down fails
        // here and not in the altitude checks below.
        Assert.True(s.Host.RunUntil(() => s.Position.Y > 10f, 5f), "it never climbed");
        s.Hold(KeyCode.Space, false);
        Assert.False(s.Boarding.Prompt!.activeSelf);
        // The prompt is already hidden at this height, yet E must still be answered: the player
        // stays aboard and gets a hint with the reason.
        s.Tap(KeyCode.E);
        Assert.True(s.Boarding.Aboard);
        Assert.Equal(HeliBoarding.TooHighHint, s.Boarding.HintText!.text);
        Assert.True(s.Boarding.HintPanel!.activeSelf);

        // Down again (Shift), caught above the ground by a climb, then out.
        s.Hold(KeyCode.LeftShift, true);
        Assert.True(s.Host.RunUntil(() => s.Position.Y < 6f, 5f));
        s.Hold(KeyCode.LeftShift, false);
        s.Hold(KeyCode.Space, true);
        // Climb is held only until the fall has slowed to under 0.5 per second. Holding it longer
        // would send the craft up again, and letting go sooner would let it drop hard.
        Assert.True(s.Host.RunUntil(() => s.Body.velocity.Y > -0.5f, 3f));
        s.Hold(KeyCode.Space, false);
        // Both conditions are needed: a hover high up is slow too, and a fast descent also passes
        // below 3.2.
        Assert.True(s.Host.RunUntil(() => s.Body.velocity.Length() < 0.5f && s.Position.Y < 3.2f, 20f), $"never settled: {s.Position} {s.Body.velocity}");
        s.Tap(KeyCode.E);

        Assert.False(s.Boarding.Aboard);
        Assert.True(s.Robot.activeSelf);
        Assert.True(robotCamera.activeSelf);
        Assert.Same(robotCamera, Camera.main!.gameObject);
        Assert.False(s.C.EnableControls);
        // A slot left above zero would stand as a flight command in a helicopter with nobody
        // aboard.
        Assert.All(s.C._input, v => Assert.Equal(0f, v));
        Assert.Equal(0f, s.Boarding.HeliControls.alpha);
        Assert.Equal(1f, s.Boarding.RobotControls.alpha);
        Assert.Same(s.Robot.transform, Minimap.Followed);
        // Only the ground distance counts, so the height between the robot's feet and the
        // helicopter's origin is left out. The robot must stand 2 to 4 units away.
        var beside = s.Robot.transform.position - s.Position;
        Assert.InRange(new Vector2(beside.X, beside.Z).Length(), 2f, 4f);

        // The engine runs down on its own; the robot walks on with WASD as before.
        s.Host.StepSeconds(4f);
        Assert.Equal(0f, s.C.GetEngineForceValue());
        var from = s.Robot.transform.position;
        s.Hold(KeyCode.W, true);
        s.Host.StepSeconds(1f);
        s.Hold(KeyCode.W, false);
        Assert.True(Vector3.Distance(from, s.Robot.transform.position) > 0.8f, "the robot did not walk after leaving");
    }

    [Fact]
    public void Boarding_needs_the_robot_near_and_is_refused_while_a_mission_runs()
    {
        // Far away: no prompt, E does nothing.
        s.Robot.transform.position = s.Position + new Vector3(12f, -1.5f, 0f);
        s.Host.Step(2);
        Assert.False(s.Boarding.Prompt!.activeSelf);
        s.Tap(KeyCode.E);
        Assert.False(s.Boarding.Aboard);

        // Beside the tail boom counts as near: the reach is to the hull, not to its middle.
        s.Robot.transform.position = s.Heli.transform.TransformPoint(-3f, 0f, -6f) with { Y = 0.05f };
        // At (-3, -6) the robot is about 6.7 units from the helicopter's origin, so a short reach
        // measured from the middle would miss it.
        s.Host.Step(2);
        Assert.True(s.Boarding.Prompt.activeSelf);

        // Near, with a mission running: the hint says why, and nothing changes.
        s.Rig.StartLevel(1);
        var p = s.Heli.transform.TransformPoint(-3f, 0f, 0f);
        s.Robot.transform.position = p with { Y = 0.05f };
        s.Host.Step(2);
        // A running mission does not hide the prompt; the refusal comes only when E is pressed.
        Assert.True(s.Boarding.Prompt.activeSelf);
        s.Tap(KeyCode.E);
        Assert.False(s.Boarding.Aboard);
        Assert.True(s.Robot.activeSelf);
        Assert.False(s.C.EnableControls);
        Assert.Equal(HeliBoarding.MissionHint, s.Boarding.HintText!.text);
        Assert.True(s.Boarding.HintPanel!.activeSelf);
        // The extra 0.1 seconds carries the clock past the end of the hint's display time, so the
        // check does not fall on the boundary frame.
        s.Host.StepSeconds(s.Boarding.HintSeconds + 0.1f);
        Assert.False(s.Boarding.HintPanel.activeSelf);
    }

    [Fact]
    public void With_the_gamepad_in_use_the_prompt_and_the_key_hints_name_its_buttons_and_a_key_turns_them_back()
    {
        s.Robot.transform.position = s.Heli.transform.TransformPoint(-3f, 0f, 0f) with { Y = 0.05f };
        s.Host.Step(2);
        Assert.Equal(HeliBoarding.BoardPrompt, s.Boarding.PromptText!.text);
        // Press and release each get their own step, so the game sees a full press and the next
        // call counts as a new one.
        void Pad(GamepadButton b)
        {
            s.Devices.SetGamepad(true, "test pad");
            s.Devices.SetGamepadButton(b, true);
            s.Host.Step();
            s.Devices.SetGamepadButton(b, false);
            s.Host.Step();
        }
        // A button that means nothing on foot switches the prompt to the pad's naming.
        Pad(GamepadButton.DpadDown);
        Assert.Equal("D-pad right  " + HeliBoarding.BoardAction, s.Boarding.PromptText.text);
        Pad(GamepadButton.DpadRight);
        Assert.True(s.Boarding.Aboard);
        s.Host.Step();

        // Single throws unless exactly one hint group sits under the helicopter's controls, so a
        // second group would fail the test here.
        var hints = s.Boarding.HeliControls!.GetComponentsInChildren<Game.Frontend.TouchControlsGroup>(includeInactive: true).Single();
        Assert.True(hints.keyHints!.activeInHierarchy);
        Assert.Equal("L-stick tilt · A climb · X descend · LB / RB turn · RT gun · LT rockets · D-pad right land and get out · Start pause", hints.keyHintText!.text);
        Assert.Equal("D-pad right  " + HeliBoarding.LeaveAction, s.Boarding.PromptText.text);

        // K is in none of the helicopter's key hints, so it changes the naming back to the
        // keyboard without flying or leaving.
        s.Tap(KeyCode.K);
        Assert.Equal("WASD tilt · Space / \u2191 climb · Shift / \u2193 descend · \u2190 / \u2192 turn · Left mouse gun · Right mouse rockets · E land and get out · Esc pause", hints.keyHintText.text);
        Assert.Equal(HeliBoarding.LeavePrompt, s.Boarding.PromptText.text);
    }

    [Fact]
    public void The_gamepad_and_the_on_screen_prompt_board_too()
    {
        var p = s.Heli.transform.TransformPoint(-3f, 0f, 0f);
        s.Robot.transform.position = p with { Y = 0.05f };
        s.Host.Step(2);
        s.Devices.SetGamepad(true, "test pad");
        s.Devices.SetGamepadButton(GamepadButton.DpadRight, true);
        s.Host.Step();
        s.Devices.SetGamepadButton(GamepadButton.DpadRight, false);
        s.Host.Step();
        Assert.True(s.Boarding.Aboard);
        // The HUD's LAND button asks the same question as E: refused while airborne.
        s.Hold(KeyCode.Space, true);
        Assert.True(s.Host.RunUntil(() => s.Position.Y > 8f, 5f));
        s.Hold(KeyCode.Space, false);
        // Single also demands that just one button has this name. Press calls the button directly,
        // with no pointer position involved.
        s.Boarding.HeliControls!.GetComponentsInChildren<Engine.UI.Button>().Single(b => b.name == "LandButton").Press();
        Assert.True(s.Boarding.Aboard);
    }

    [Fact]
    public void A_helicopter_built_wrong_says_so_and_stays_put()
    {
        var heli = new GameObject("Broken heli");
        heli.AddComponent<Rigidbody>();
        // With a maximum of zero, working out the level as force over maximum would give 0 / 0,
        // which is NaN. The check for exactly 0 below rules that out as well.
        var c = heli.AddComponent<HeliController>(h => { h.EnableControls = true; h.MaxEngineForce = 0f; });
        var rotor = new GameObject("Loose rotor");
        rotor.AddComponent<HeliPropeller>();
        var sound = new GameObject("Loose sound", heli.transform);
        sound.AddComponent<HeliSounds>();
        s.Host.Step(3);
        Assert.Equal(0f, c.GetEngineForceValue());
        Assert.False(c.enabled);
        // Only the start of each message is fixed, component and object name, so the explanation
        // after it can be reworded freely.
        foreach (var line in new[] { "HeliController on Broken heli", "HeliPropeller on Loose rotor", "HeliSounds on Loose sound" })
            Assert.Contains(s.Host.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith(line));
    }

    /// <summary>
    /// Each row gives the device kind, the control's name, the axis and its full reading. For
    /// example, "pad", "West", "Move", -1 presses West, expects Move at -1, then expects 0 after
    /// release.
    /// </summary>
    [Theory]
    [InlineData("key", "Space", "Move", 1f)]
    [InlineData("key", "UpArrow", "Move", 1f)]
    [InlineData("key", "LeftShift", "Move", -1f)]
    [InlineData("key", "RightArrow", "Rotate", 1f)]
    [InlineData("key", "LeftArrow", "Rotate", -1f)]
    [InlineData("key", "W", "Vertical", 1f)]
    [InlineData("key", "A", "Horizontal", -1f)]
    [InlineData("pad", "South", "Move", 1f)]
    [InlineData("pad", "West", "Move", -1f)]
    [InlineData("pad", "LeftBumper", "Rotate", -1f)]
    [InlineData("stick", "up", "Vertical", 1f)]
    [InlineData("screen", "ClimbButton", "Move", 1f)]
    [InlineData("screen", "TurnRightButton", "Rotate", 1f)]
    public void Keyboard_gamepad_and_on_screen_controls_all_reach_the_flight_axes(string kind, string what, string axis, float value)
    {
        s.Board();
        var pad = s.Devices;
        // Looked up only for "screen" rows and null for the rest; inactive buttons are included
        // because the touch controls may be hidden.
        var button = kind == "screen" ? s.Boarding.HeliControls!.GetComponentsInChildren<VirtualButton>(true).Single(b => b.name == what) : null;
        void Hold(bool down)
        {
            switch (kind)
            {
                case "key": s.Hold(Enum.Parse<KeyCode>(what), down); break;
                case "pad": pad.SetGamepad(true, "test pad"); pad.SetGamepadButton(Enum.Parse<GamepadButton>(what), down); break;
                case "stick": pad.SetGamepad(true, "test pad"); pad.SetGamepadStick(true, down ? new Vector2(0f, 1f) : Vector2.Zero); break;
                // Any kind not listed above lands here, where button is null unless the kind is
                // "screen", so a mistyped kind fails with a null reference.
                default: if (down) button!.OnPointerDown(new Engine.UI.PointerEventData()); else button!.OnPointerUp(new Engine.UI.PointerEventData()); break;
            }
        }
        Hold(true);
        s.Host.Step(2);
        // Two steps must be enough to reach the full value, to two decimals. After release the
        // axis must read exactly 0, with no remainder.
        Assert.Equal(value, VirtualInput.GetAxis(axis), 2);
        Hold(false);
        s.Host.Step(2);
        Assert.Equal(0f, VirtualInput.GetAxis(axis));
    }
}
