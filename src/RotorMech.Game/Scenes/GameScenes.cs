using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Packages.Ads;

namespace RotorMech.Game.Scenes;

/// <summary>The build list: the menu and gameplay scenes in the order of their numbers, then the
/// consent scene, which the app opens first.</summary>
public static class GameScenes
{
    public const string Consent = "Consent";
    public const string SplashScreen = "SplashScreen";
    public const string MainMenu = "MainMenu";
    public const string LevelSelection = "LevelSelection";
    public const string PlayerSelection = "PlayerSelection";
    public const string GamePlay = "GamePlay";

    /// <summary>The scene the app starts with.</summary>
    public const string First = Consent;

    public static IReadOnlyList<SceneDefinition> BuildList() =>
    [
        new(SplashScreen, Placeholder),
        new(MainMenu, Placeholder),
        new(LevelSelection, Placeholder),
        new(PlayerSelection, Placeholder),
        new(GamePlay, Placeholder),
        new(Consent, Placeholder),
    ];

    static void Placeholder(Scene scene)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new System.Numerics.Vector3(0, 2, -6);
    }

    /// <summary>Registers the scenes and the game's services on a fresh engine context.</summary>
    public static void Configure(EngineContext ctx, LaunchOptions options)
    {
        ctx.Scenes.SetBuildList(BuildList());
        // One ad SDK for the whole run; "off" leaves the run without one.
        AdMediation.Install(ctx, options.Ads);
    }
}
