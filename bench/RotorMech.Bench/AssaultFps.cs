using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Rendering;
using RotorMech.Game.Missions;
using RotorMech.Game.SceneBuilders;

namespace RotorMech.Bench;

/// <summary>
/// Frames per second at 1280×720 in a real window of the busiest mission (6, the assault) as the
/// game starts it from the command line: the whole map, the mission's enemies and targets, the
/// HUD, shadows on low (or the sun's shadow map with --high); the robot stands at the start with the avenue ahead. Under xvfb-run:
///   xvfb-run -a dotnet run -c Release --project bench/RotorMech.Bench -- assault-fps [--shot FILE] [--high]
/// </summary>
internal static class AssaultFps
{
    const int Warmup = 240, Frames = 600;

    public static int Run(string? shot, bool highShadows = false) => WindowedFrames.Run("RotorMech assault benchmark", 1f / 60f, Warmup, Frames, shot, () =>
    {
        var ctx = EngineContext.Current;
        GameScenes.Configure(ctx, new LaunchOptions { Ads = "none", Level = 6 });
        // The settings screen's choice, which the scene applies as it starts.
        RotorMech.Game.Frontend.GameSettings.Shadows = highShadows ? ShadowQuality.High : ShadowQuality.Low;
        ctx.Scenes.LoadScene(GameScenes.GamePlay);
        // The whole run (about 25 s of game time) fits in the mission's clock.
        return new WindowedLoad(null,
        () => $"mission {GameObject.FindWithTag("GameController")?.GetComponent<Kivo_GameController>()?.currentLevel}",
        TimeSimulationToo: true, DrawInterface: true);
    });
}
