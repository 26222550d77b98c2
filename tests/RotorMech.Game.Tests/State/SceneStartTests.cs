/*
 * Checks what a scene start does to state that outlives the scene. The first scene to start loads
 * the save and marks GameManager as initialized, and later scenes must keep that record; each
 * scene start also sets the game time running again. The host needs the build list before any
 * scene is loaded, so the constructor sets it.
 */
using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Game.SceneBuilders;
using RotorMech.Game.State;

namespace RotorMech.Game.Tests.State;

public sealed class SceneStartTests : IDisposable
{
    readonly HeadlessHost host = new();

    public SceneStartTests() => host.SetBuildList(GameScenes.BuildList());

    public void Dispose() => host.Dispose();

    string SavePath => Path.Combine(host.DataDirectory, "SavedGame.json");

    [Fact]
    public void The_save_file_is_read_once_per_run_in_whichever_scene_starts_first()
    {
        host.LoadScene(GameScenes.MainMenu);
        host.Step();
        Assert.True(GameManager.Instance.Initialized);
        Assert.Equal(1, host.LogSink.Count("New Game Creation Successful --> " + SavePath));
        var record = SaveData.Instance;

        // A later scene start must not reload: what is on disk now is not read again.
        File.WriteAllText(SavePath, "not a save file");
        foreach (var next in new[] { GameScenes.LevelSelection, GameScenes.GamePlay, GameScenes.MainMenu })
        {
            SceneManager.LoadScene(next);
            host.Step(2);
            Assert.Equal(next, SceneManager.GetActiveScene().name);
        }

        Assert.Same(record, SaveData.Instance);
        // The one entry is the creation message from the first start. Reading the overwritten file
        // would have logged a rejection that names it.
        Assert.Equal(1, host.LogSink.Entries.Count(e => e.Message.Contains("SavedGame.json")));
    }

    [Fact]
    public void A_scene_start_unfreezes_game_time()
    {
        host.LoadScene(GameScenes.SplashScreen);
        Time.timeScale = 0f;
        SceneManager.LoadScene(GameScenes.GamePlay);
        host.Step(2);

        Assert.Equal(1f, Time.timeScale);
    }
}
