using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.UI;
using RotorMech.Game.SceneBuilders;
using RotorMech.Game.State;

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
        Assert.True(File.Exists(Path.Combine(host.DataDirectory, Kivo_SaveLoad.FileName)));

        var play = GameObject.Find("Play")!.GetComponent<Button>()!;
        play.Press();
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == GameScenes.GamePlay, 5f));
    }
}
