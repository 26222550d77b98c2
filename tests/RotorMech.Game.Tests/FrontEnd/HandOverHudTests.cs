/*
 * Presses through the opening prompt, main menu, player selection and level selection into
 * gameplay, then checks that the health bar is visible and tied to the robot's DamageManager. The
 * inline data pairs three robot variants with the three touch modes. Each scene has to be reached
 * and stepped before its button is looked up, because ButtonNamed throws unless exactly one active
 * button matches.
 */
using RotorMech.Engine;
using RotorMech.Engine.UI;
using RotorMech.Game.Combat;
using RotorMech.Game.Frontend;
using RotorMech.Game.SceneBuilders;
using RotorMech.Game.State;

namespace RotorMech.Game.Tests.FrontEnd;

/// <summary>The gameplay HUD as a first start reaches it through the menus and the asynchronous
/// hand-over, not the direct load the gameplay tests use.</summary>
public class HandOverHudTests
{
    [Theory]
    [InlineData(-1, TouchControlsMode.AfterTouch)]
    [InlineData(1, TouchControlsMode.Always)]
    [InlineData(2, TouchControlsMode.Never)]
    public void From_a_fresh_start_through_the_menus_the_health_bar_shows_and_follows_the_robot(int variant, TouchControlsMode touch)
    {
        using var rig = new FrontEndRig();
        GameSettings.TouchControls = touch;
        GameManager.Instance.SetRobotVariant(variant);
        rig.Press(FrontEndRig.ButtonNamed("Yes"));
        Assert.True(rig.RunUntilScene(GameScenes.MainMenu, 8f));
        rig.Host.Step(3);
        rig.Press(FrontEndRig.ButtonNamed("Play"));
        Assert.True(rig.RunUntilScene(GameScenes.PlayerSelection, 8f), rig.SceneName);
        rig.Host.Step(3);
        rig.Press(FrontEndRig.ButtonNamed("Play"));
        Assert.True(rig.RunUntilScene(GameScenes.LevelSelection, 8f), rig.SceneName);
        rig.Host.Step(3);
        rig.Press(FrontEndRig.Find<Kivo_LevelSelection>().LevelButtons[0]);
        Assert.True(rig.RunUntilScene(GameScenes.GamePlay, 8f), rig.SceneName);
        rig.Host.StepSeconds(1f);

        var bar = GameObject.Find(PlayerHealthScene.BarName);
        Assert.True(bar is { activeInHierarchy: true }, "no health bar on the HUD");
        // A bar with no CanvasGroup above it passes as well; only a group at alpha 0 fails.
        Assert.True(bar!.GetComponentInParent<CanvasGroup>() is not { alpha: 0f }, "the health bar sits in a hidden group");
        var robot = GameObject.FindWithTag("Player")!.GetComponent<DamageManager>()!;
        Assert.Same(bar.transform.Find("Fill")!.GetComponent<Image>(), robot.Healthbar);
        int before = robot.HP;
        robot.ApplyDamage(50);
        rig.Host.Step(2);
        // Any drop will do, not exactly 50, and the text is then compared with the HP really left.
        Assert.True(robot.HP < before);
        Assert.Equal(robot.HP.ToString(), bar.GetComponentsInChildren<Text>().Single(t => t.name == "Value").text);
    }
}
