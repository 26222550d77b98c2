using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Packages.Ads;
using RotorMech.Game.Frontend;
using RotorMech.Game.Missions;
using RotorMech.Game.State;

// Not "RotorMech.Game.Scenes": that namespace would hide the Scenes enumeration from all game code.
namespace RotorMech.Game.SceneBuilders;

/// <summary>The build list: the menu and gameplay scenes in the order of their numbers, then the
/// consent scene, which the app opens first.</summary>
public static class GameScenes
{
    public const string Consent = "Consent";
    public const string SplashScreen = nameof(Scenes.SplashScreen);
    public const string MainMenu = nameof(Scenes.MainMenu);
    public const string LevelSelection = nameof(Scenes.LevelSelection);
    public const string PlayerSelection = nameof(Scenes.PlayerSelection);
    public const string GamePlay = nameof(Scenes.GamePlay);

    /// <summary>The scene the app starts with.</summary>
    public const string First = Consent;

    public static IReadOnlyList<SceneDefinition> BuildList() =>
    [
        new(SplashScreen, SplashScene.Build),
        new(MainMenu, MainMenuScene.Build),
        new(LevelSelection, LevelSelectionScene.Build),
        new(PlayerSelection, PlayerSelectionScene.Build),
        new(GamePlay, GamePlayScene.Build),
        new(Consent, ConsentScene.Build),
    ];

    /// <summary>Registers the scenes and the game's services on a fresh engine context.</summary>
    public static void Configure(EngineContext ctx, LaunchOptions options)
    {
        ctx.Scenes.SetBuildList(BuildList());
        // One ad SDK for the whole run; "off" leaves the run without one.
        AdMediation.Install(ctx, options.Ads);
        // The player's settings apply from the first frame on.
        ctx.GetService<SettingsSystem>();
        ctx.GetService<StoreUpgradeSystem>();
        ctx.GetService<LaunchLevel>().Level = options.Level ?? 0;
    }
}
