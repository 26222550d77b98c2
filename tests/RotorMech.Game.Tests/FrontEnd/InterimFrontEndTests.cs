/*
 * Checks two trips between menu and gameplay: a start that reaches the main menu by itself and
 * goes on when Play is pressed, and a return to the menu, from which a gamepad button starts play
 * again.
 */
using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Input;
using RotorMech.Engine.UI;
using RotorMech.Game.SceneBuilders;
using RotorMech.Game.State;
using RotorMech.Game.Tests.Missions;

namespace RotorMech.Game.Tests.FrontEnd;

public class InterimFrontEndTests
{
    [Fact]
    public void Starting_the_game_leads_through_splash_and_menu_to_the_gameplay()
    {
        using var host = new HeadlessHost();
        GameScenes.Configure(host.Context, new LaunchOptions());
        host.LoadScene(GameScenes.First);
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == GameScenes.MainMenu, 5f));
        Assert.True(GameManager.Instance.Initialized);
        // The save file has to exist by the time the menu is up, before anything is pressed.
        Assert.True(File.Exists(Path.Combine(host.DataDirectory, Kivo_SaveLoad.FileName)));

        var play = GameObject.Find("Play")!.GetComponent<Button>()!;
        play.Press();
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == GameScenes.GamePlay, 5f));
    }

    [Fact]
    public void Back_in_the_menu_the_gameplay_banner_is_gone_and_the_gamepad_plays_again()
    {
        using var rig = new GamePlayRig();
        // Confirms that a banner is there to begin with, so the empty list after the return means
        // it was taken down.
        Assert.Single(rig.Sdk.Banners);

        rig.C.MainMenu();
        rig.Host.Step(2);
        Assert.Equal(GameScenes.MainMenu, rig.SceneName);
        Assert.Empty(rig.Sdk.Banners);

        var input = rig.Host.Context.Input;
        input.SetGamepad(true, "test pad");
        input.SetGamepadButton(GamepadButton.South, true);
        Assert.True(rig.Host.RunUntil(() => rig.SceneName == GameScenes.GamePlay, 5f));
    }
}
