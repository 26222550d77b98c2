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
    public void A_gamepad_transforms_with_the_left_bumper_steers_with_the_left_stick_and_throttles_with_the_d_pad()
    {
        float t0 = s.Host.Time;
        var player = s.Host.PlayInput("""
            0    gamepad on Pad
            0.1  pad LeftBumper down
            0.2  pad LeftBumper up
            2.6  axis LeftX 1
            4.6  axis LeftX 0
            4.7  pad DpadUp down
            6.0  pad DpadUp up
            8.0  pad LeftBumper down
            8.1  pad LeftBumper up
            """);
        s.Robot.Until(() => JetScene.Gm.Jet, 0.5f, "the bumper's transformation");
        s.Robot.Until(() => s.Jet.activeSelf, 2.2f, "the helicopter");
        float heading = Mathx.ToEuler(s.Jet.transform.rotation).Y;
        s.Robot.Until(() => s.Host.Time - t0 >= 4.7f, 5f, "the turn");
        Assert.True(Mathx.DeltaAngle(heading, Mathx.ToEuler(s.Jet.transform.rotation).Y) > 20f, "the stick turns it right");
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
            s.Robot.Until(() => ad.CanClose, 5f, "the ad's close button");
            ad.Close();
        }
        s.Host.Step(2);
        GameObject.Find("PauseMenu")!.GetComponentsInChildren<Engine.UI.Button>().Single(b => b.name == "Resume").Press();
        s.Host.Step();
        Assert.Equal(1f, Time.timeScale);
        s.Robot.Hold(KeyCode.D, true);
        s.Host.Step();
        s.Robot.Tap(KeyCode.T);
        Assert.False(JetScene.Gm.Jet);
        s.Robot.Hold(KeyCode.D, false);
        s.Host.Step();
        s.Robot.Tap(KeyCode.T);
        Assert.True(JetScene.Gm.Jet);
    }
}
