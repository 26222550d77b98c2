/*
 * Plays the robot and its helicopter form through the keyboard, gamepad and mouse, and checks what
 * reaches the game. Tests set device state directly or hand the host a timed script, then step
 * frames until the effect shows in VirtualInput, the game manager's Jet flag or the aircraft's
 * motion. JetScene supplies the scene and the waiting. Jet changes at the press, while the
 * helicopter object becomes active only after the morph, so the tests wait for the two separately.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Input;
using RotorMech.Game.Content;
using RotorMech.Game.Player;

namespace RotorMech.Game.Tests.Vehicle;

/// <summary>The helicopter form played with a gamepad and the keys through input scripts, as a device would.</summary>
public sealed class JetControlsTests : IDisposable
{
    readonly JetScene s = new();

    public void Dispose() => s.Dispose();

    [Fact]
    public void A_fire_or_transform_key_or_button_rebound_in_the_settings_holds_in_both_forms()
    {
        // Looks an action up by its name; Single throws if the name is missing or used twice.
        Frontend.KeyBindingStore.Action Named(string name) => Frontend.KeyBindingStore.Actions.Single(a => a.Name == name);
        Frontend.KeyBindingStore.SetKey(Named("Transform"), KeyCode.G);
        Frontend.KeyBindingStore.SetKey(Named("Fire"), KeyCode.K);
        Frontend.KeyBindingStore.SetPad(Named("Fire"), GamepadButton.RightStick);

        // One frame is enough for the new key to appear on the transform button's label.
        s.Host.Step();
        Assert.Equal("G", s.T.Changebutton!.transform.Find("Key")!.GetComponent<Engine.UI.Text>()!.text);

        s.Robot.Tap(KeyCode.G);
        s.Robot.Until(() => s.Jet.activeSelf, Transformation.ToJetTime + 0.1f, "the helicopter");
        s.Robot.Hold(KeyCode.K, true);
        s.Host.Step();
        Assert.True(VirtualInput.GetButton("Fire"), "K fires the helicopter's gun");
        s.Robot.Hold(KeyCode.K, false);
        s.Host.Step();
        // K is already up and a frame has passed, so the Fire seen next can come only from the
        // pad. The pad is connected before its button is pressed.
        s.Devices.SetGamepad(true, "Pad");
        s.Devices.SetGamepadButton(GamepadButton.RightStick, true);
        s.Host.Step();
        Assert.True(VirtualInput.GetButton("Fire"), "the right stick press fires the helicopter's gun");
        s.Devices.SetGamepadButton(GamepadButton.RightStick, false);
        s.Host.Step();

        s.Robot.Tap(KeyCode.G);
        Assert.False(JetScene.Gm.Jet, "G makes the helicopter a robot again");
        s.Robot.Tap(KeyCode.T);
        Assert.False(JetScene.Gm.Jet, "T is no longer the transformation key");
    }

    [Fact]
    public void The_field_of_view_set_in_the_settings_widens_the_helicopter_forms_view_too()
    {
        Frontend.GameSettings.FieldOfView = 80;
        s.ToJet();
        var cam = s.T.JetCamera!.GetComponent<Engine.Rendering.Camera>()!;
        // The helicopter's camera adds a fixed extra to the player's setting, so the expected
        // value is built from both and not from 80 alone.
        Assert.Equal(80f + Game.Vehicle.FlightView.WiderThanRobot, cam.fieldOfView);
        // Changed while it flies, from the pause menu's settings.
        Frontend.GameSettings.FieldOfView = 70;
        s.Host.Step(2);
        Assert.Equal(70f + Game.Vehicle.FlightView.WiderThanRobot, cam.fieldOfView);
    }

    [Fact]
    public void A_transformation_asked_for_with_the_stick_held_is_refused_and_says_so_for_a_moment()
    {
        var notice = s.T.StickNotice!;
        // W pushes the vertical axis off centre, and the step lets that arrive before T is
        // pressed.
        s.Robot.Hold(KeyCode.W, true);
        s.Host.Step();
        s.Robot.Tap(KeyCode.T);
        Assert.False(JetScene.Gm.Jet);
        Assert.True(notice.activeSelf, "the notice shows");
        s.Robot.Hold(KeyCode.W, false);
        // Waits 0.2 s beyond the notice's own time. With W up the stick is centred again, so the
        // transformation that follows is accepted and must not bring the notice back.
        s.Host.StepSeconds(Transformation.StickNoticeTime + 0.2f);
        Assert.False(notice.activeSelf, "the notice goes");
        s.ToJet();
        Assert.False(notice.activeSelf);
    }

    [Fact]
    public void A_gamepad_transforms_with_the_left_bumper_steers_with_the_left_stick_and_throttles_with_the_d_pad()
    {
        float t0 = s.Host.Time;
        // Times are seconds from this call, which t0 marks as well. The stick stays centred around
        // both bumper presses, since a transformation is refused while steering: it moves only at
        // 2.6 s, after the morph, and is back by 4.6 s, long before the press at 8.0 s. The two
        // trigger pulls do not overlap, so each can be checked with the other weapon silent.
        var player = s.Host.PlayInput("""
            0    gamepad on Pad
            0.1  pad LeftBumper down
            0.2  pad LeftBumper up
            2.6  axis LeftX 1
            4.6  axis LeftX 0
            4.7  pad DpadUp down
            4.8  axis RightTrigger 1
            5.0  axis RightTrigger 0
            5.2  axis LeftTrigger 1
            5.4  axis LeftTrigger 0
            6.0  pad DpadUp up
            8.0  pad LeftBumper down
            8.1  pad LeftBumper up
            """);
        s.Robot.Until(() => JetScene.Gm.Jet, 0.5f, "the bumper's transformation");
        s.Robot.Until(() => s.Jet.activeSelf, 2.2f, "the helicopter");
        // Taken as soon as the helicopter shows, as the starting point for the turn. It is
        // compared at 4.7 s, just after the stick's two seconds to the right.
        float heading = Mathx.ToEuler(s.Jet.transform.rotation).Y;
        s.Robot.Until(() => s.Host.Time - t0 >= 4.7f, 5f, "the turn");
        Assert.True(Mathx.DeltaAngle(heading, Mathx.ToEuler(s.Jet.transform.rotation).Y) > 20f, "the stick turns it right");
        // The triggers fire: the right one the weapon in use, the left one the second.
        s.Robot.Until(() => VirtualInput.GetButton("Fire"), 1f, "the right trigger");
        Assert.False(VirtualInput.GetButton("Fire2"));
        s.Robot.Until(() => VirtualInput.GetButton("Fire2"), 1f, "the left trigger");
        Assert.False(VirtualInput.GetButton("Fire"));
        // The waits must follow the script's order, as the host's time only runs forward. At 6.1 s
        // the D-pad has been held for 1.3 s and let go, and the throttle slider must have stayed
        // near its end.
        s.Robot.Until(() => s.Host.Time - t0 >= 6.1f, 2f, "the throttle");
        Assert.True(s.Pilot.sliceTouch!.slideValue.X > 0.9f);
        s.Robot.Until(() => player.Finished && !JetScene.Gm.Jet, 2.5f, "the way back");
        s.Robot.Until(() => s.T.Transformer!.activeSelf, Transformation.ToRobotTime + 0.1f, "the robot");
    }

    [Fact]
    public void While_the_pause_dialog_is_up_the_transformation_key_and_the_stick_do_nothing()
    {
        s.Robot.Tap(KeyCode.Escape);
        s.Host.Step();
        // Game time stands still here, yet the host still steps frames and reads input, so the
        // presses below are really put to the menu's bindings.
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(InputBindings.Menu, s.Host.Context.GetService<InputBindings>().ActiveSetName);
        s.Robot.Tap(KeyCode.T);
        s.Robot.Hold(KeyCode.W, true);
        s.Host.Step(3);
        Assert.False(JetScene.Gm.Jet);
        Assert.Equal(0f, VirtualInput.GetAxis("Vertical"));
        s.Robot.Hold(KeyCode.W, false);

        // Resumed, T works again; and a press while steering does nothing.
        // The pause brings an interstitial, which takes the input as well until it closes.
        var sdk = Engine.Packages.Ads.AdMediation.Instance!;
        if (sdk.FullScreen is { } ad)
        {
            // The ad cannot be closed at once; its close button has to become ready first.
            s.Robot.Until(() => ad.CanClose, 5f, "the ad's close button");
            ad.Close();
        }
        s.Host.Step(2);
        GameObject.Find("PauseMenu")!.GetComponentsInChildren<Engine.UI.Button>().Single(b => b.name == "Resume").Press();
        s.Host.Step();
        Assert.Equal(1f, Time.timeScale);
        // D moves the horizontal axis, so T is refused just as it is with W held. The step after
        // the release brings the axis back to centre before the last press, which must succeed.
        s.Robot.Hold(KeyCode.D, true);
        s.Host.Step();
        s.Robot.Tap(KeyCode.T);
        Assert.False(JetScene.Gm.Jet);
        s.Robot.Hold(KeyCode.D, false);
        s.Host.Step();
        s.Robot.Tap(KeyCode.T);
        Assert.True(JetScene.Gm.Jet);
    }

    [Fact]
    public void The_mouse_steers_right_and_lifts_the_nose()
    {
        s.ToJet();
        s.Host.StepSeconds(0.5f);
        Assert.True(Input.cursorCaptured, "gameplay holds the cursor");
        float heading = Mathx.ToEuler(s.Jet.transform.rotation).Y;
        // Sixty moves 0.02 s apart, one for each frame, running from 0.00 to 1.18 s. The 1.5 s
        // stepped below covers them all.
        var lines = string.Join("\n", Enumerable.Range(0, 60).Select(i => $"{i * 0.02f:0.00} move 8 0"));
        s.Host.PlayInput(lines);
        s.Host.StepSeconds(1.5f);
        Assert.True(Mathx.DeltaAngle(heading, Mathx.ToEuler(s.Jet.transform.rotation).Y) > 5f, "moving the mouse right turns it right");

        // The climb is measured against the vertical speed before the second script, so any rise
        // or sink left from the turn does not count.
        float y = s.JetBody.velocity.Y;
        lines = string.Join("\n", Enumerable.Range(0, 60).Select(i => $"{i * 0.02f:0.00} move 0 8"));
        s.Host.PlayInput(lines);
        s.Host.StepSeconds(1.2f);
        Assert.True(s.JetBody.velocity.Y > y + 1f, $"moving the mouse up climbs: {s.JetBody.velocity.Y}");
    }

    [Theory]
    [InlineData(false, 1f, 1f, 0.7071f)] // a diagonal stick is shortened to length 1
    [InlineData(false, 1f, 0f, 1f)]
    [InlineData(true, 0f, 0f, 0f)]       // tilt steering, the desktop lying flat: a slight pitch, no turn
    public void The_pilot_feeds_the_stick_shortened_or_the_tilt(bool tilt, float x, float y, float yawPerSecond)
    {
        s.ToJet();
        s.Host.StepSeconds(0.2f);   // up to speed: a slow aircraft answers the pitch slowly
        s.Pilot.Acceleration = tilt;
        // The flight system must be off before the rates are cleared, or it would go on changing
        // them between the pilot's frames.
        s.Flight.enabled = false;   // the rates as the pilot sets them, with no physics step fading them
        s.Flight.yaw = s.Flight.pitch = 0f;
        s.Robot.Stick(x, y);
        s.Host.Step(10);
        // The expected yaw is this rate times ten frames of 0.02 s. A stick at (1, 1) has length
        // 1.414 and is scaled to (0.7071, 0.7071), so it gives 0.7071 × 0.2 = 0.1414 of the full
        // rate, against 0.2 for (1, 0).
        float perFrame = yawPerSecond * s.Pilot.AccelerationSensitivity * 0.3f * s.Flight.SpeedYaw;
        Assert.Equal(perFrame * 10 * 0.02f, s.Flight.yaw, 3);
        if (tilt)
        {
            Assert.True(s.Flight.pitch > 0f, "flat: (0, 0.75) pitches a little");
            Assert.True(s.Flight.FixedZ && !s.Flight.FixedX);
        }
        s.Robot.Stick(0f, 0f);
    }
}
