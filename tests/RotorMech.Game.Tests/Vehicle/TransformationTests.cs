/*
 * Follows the change from robot to helicopter and back, checking at each stage which form, camera,
 * control panel and button picture is in use. A press flips the game manager's Jet flag at once
 * and shows the morph; the new form replaces it when the morph time is up. The way back has one
 * more stage, in which the robot already stands there but the button and orbit camera wait for the
 * camera hand-over. Tests step the host through these stages with JetScene, and their order
 * matters.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Input;
using RotorMech.Engine.Packages;
using RotorMech.Engine.UI;
using RotorMech.Game.Content;
using RotorMech.Game.Player;

namespace RotorMech.Game.Tests.Vehicle;

public sealed class TransformationTests : IDisposable
{
    readonly JetScene s = new();

    public void Dispose() => s.Dispose();

    [Fact]
    public void T_turns_the_robot_into_a_helicopter_fifty_metres_up_that_flies_at_once_and_back()
    {
        var robot = s.T.Transformer!;
        var start = robot.transform.position;
        var facing = robot.transform.rotation;
        Assert.Equal((true, false, false), s.Forms);
        Assert.Equal(1f, s.T.TransformerControls!.alpha);
        Assert.False(s.T.JetControls!.blocksRaycasts);
        // The minimap follows whichever form is in play, so it is checked again after each change.
        Assert.Same(robot.transform, Minimap.Followed);

        s.Robot.Tap(KeyCode.T);
        // The flag changes at the press; only the morph shows, 50 m above the robot.
        Assert.True(JetScene.Gm.Jet);
        Assert.Equal((false, true, false), s.Forms);
        Assert.Equal(start + new Vector3(0f, Transformation.JetAltitude, 0f), s.Morph.transform.position);
        Assert.False(s.Button.interactable);
        // The picture shows the form the next press leads to, so it turns to the robot as soon as
        // the change to a helicopter starts.
        Assert.Same(s.T.RobotSprite, s.T.Changebutton!.sprite);
        Assert.True(s.T.JetCamera!.activeSelf);
        Assert.False(s.T.TransformerCamera!.activeSelf);
        Assert.Same(s.Morph, s.View.Target);

        // Halfway the morph is half a helicopter.
        s.Host.StepSeconds(1f);
        float halfway = s.Morph.GetComponent<MorphPose>()!.morph;
        Assert.InRange(halfway, 0.4f, 0.6f);
        s.Robot.Tap(KeyCode.T);
        // Jet is already true, so an accepted press would have turned it back to false.
        Assert.True(JetScene.Gm.Jet, "a press during the morph does nothing");

        // One second of the morph has gone by, so only about half of it is left to wait for.
        s.Robot.Until(() => s.Jet.activeSelf, 1.1f, "the helicopter");
        Assert.Equal((false, false, true), s.Forms);
        // The helicopter takes over where the morph began, 50 m above the robot's starting point
        // and with the robot's heading.
        Assert.True(Vector3.Distance(start + new Vector3(0f, Transformation.JetAltitude, 0f), s.Jet.transform.position) < 0.5f);
        Assert.True(Mathx.Angle(facing, s.Flight.mainRot) < 0.5f);
        Assert.True(s.Button.interactable);
        Assert.Equal(0f, s.T.TransformerControls.alpha);
        Assert.True(s.T.JetControls.interactable && s.T.JetControls.blocksRaycasts);
        Assert.Same(s.Jet.transform, Minimap.Followed);
        Assert.Same(s.Jet, s.View.Target);

        // It flies at once, along the robot's heading, at cruise speed.
        var at = s.Jet.transform.position;
        s.Host.StepSeconds(1f);
        // Cruise is twice the prefab's Speed. After one second the metres flown equal the mean
        // speed, so the flight along the heading must come to at least 80 % of it.
        float cruise = HeliFormPrefab.Speed + HeliFormPrefab.Speed;
        Assert.Equal(cruise, s.Flight.VelocitySpeed, 1);
        var moved = s.Jet.transform.position - at;
        Assert.True(Vector3.Dot(moved, Vector3.Transform(Vector3.UnitZ, facing)) > cruise * 0.8f, $"flew {moved}");

        // And back: the robot appears where the helicopter was, facing its way, and falls.
        s.Robot.Tap(KeyCode.T);
        Assert.False(JetScene.Gm.Jet);
        Assert.Equal((false, true, false), s.Forms);
        Assert.Same(s.T.JetSprite, s.T.Changebutton!.sprite);
        // Read after the press, when the helicopter is already hidden; its transform still holds
        // the place and heading at which it stopped.
        var leftAt = s.Jet.transform.position;
        var leftFacing = s.Jet.transform.rotation;
        s.Robot.Until(() => robot.activeSelf, Transformation.ToRobotTime + 0.1f, "the robot");
        Assert.Equal((true, false, false), s.Forms);
        Assert.True(Vector3.Distance(leftAt, robot.transform.position) < 0.5f);
        Assert.True(Mathx.Angle(leftFacing, robot.transform.rotation) < 0.5f);
        Assert.True(s.Robot.Body.useGravity, "a walking robot comes back with gravity on");
        Assert.True(s.Robot.Manager.IsCurrentBehaviour(s.Robot.Move.GetBehaviourCode()));
        Assert.False(s.Robot.Orbit.enabled, "the orbit camera waits while it takes over");
        Assert.False(s.Button.interactable);
        // The second stage of the return: the robot is active, but control is complete only when
        // the hand-over ends and the button can be pressed again.
        s.Robot.Until(() => s.Button.interactable, Transformation.CameraHandOver + 0.05f, "the hand-over");
        Assert.True(s.Robot.Orbit.enabled);
        Assert.False(s.T.JetCamera.activeSelf);
        Assert.Equal(1f, s.T.TransformerControls.alpha);
        Assert.Same(robot.transform, Minimap.Followed);
        s.Robot.Until(() => s.Robot.Velocity.Y < -3f, 2f, "the fall");
    }

    [Fact]
    public void The_button_does_nothing_while_the_stick_is_off_centre_by_any_amount()
    {
        // There is no dead zone: one thousandth on either axis, in either direction, is enough to
        // refuse. The handler is called directly and the flag read straight after, with no frame
        // between.
        s.Robot.Stick(0f, 0.001f);
        s.T.TransfomationButton();
        Assert.False(JetScene.Gm.Jet);
        s.Robot.Stick(-0.001f, 0f);
        s.T.TransfomationButton();
        Assert.False(JetScene.Gm.Jet);
        Assert.Equal((true, false, false), s.Forms);
    }

    [Fact]
    public void A_robot_flying_when_it_transformed_comes_back_aloft_with_gravity_off_and_walking_in_control()
    {
        s.Robot.Tap(KeyCode.F);
        // The robot must have reached its hover before the change, since its state at that moment
        // decides whether gravity is on when it returns.
        s.Robot.Until(() => s.Robot.InState("Flight"), 2f, "the hover");
        s.ToJet();
        s.ToRobot();
        var robot = s.T.Transformer!;
        Assert.False(s.Robot.Body.useGravity);
        // Staying aloft does not mean flying: the flying flag is off and the move behaviour is
        // current, and only gravity remains switched off.
        Assert.False(s.Robot.Manager.isflying);
        Assert.True(s.Robot.Manager.IsCurrentBehaviour(s.Robot.Move.GetBehaviourCode()));
        float y = robot.transform.position.Y;
        s.Host.StepSeconds(1f);
        // In one second of free fall it would drop nearly 5 m, so a loss under 0.5 m shows that it
        // hangs in the air. Being above 40 m shows that it came back at the helicopter's height
        // and not on the ground.
        Assert.True(robot.transform.position.Y > y - 0.5f, "it stays aloft");
        Assert.True(y > 40f);
    }

    [Fact]
    public void The_on_screen_button_transforms_both_ways_and_its_picture_says_into_what()
    {
        Assert.Same(s.T.JetSprite, s.T.Changebutton!.sprite);
        // Clicks the button by name in the interface, where the test above calls its handler
        // directly.
        s.Robot.Click("TransformButton");
        Assert.True(JetScene.Gm.Jet);
        s.Robot.Until(() => s.Jet.activeSelf, Transformation.ToJetTime + 0.1f, "the helicopter");
        Assert.Same(s.T.RobotSprite, s.T.Changebutton.sprite);
        // The robot's panel is hidden: its buttons let clicks through and cannot be pressed.
        Assert.False(s.T.TransformerControls!.interactable);
        // No wait is needed after this click, because the flag changes with the press and not with
        // the end of the morph.
        s.Robot.Click("TransformButton");
        Assert.False(JetScene.Gm.Jet);
    }
}
