using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.UI;
using RotorMech.Game.Content;
using RotorMech.Game.Frontend;
using RotorMech.Game.Missions;

namespace RotorMech.Game.SceneBuilders;

/// <summary>The title: the game's name over a slow flight round the map.</summary>
public static class SplashScene
{
    public static void Build(Scene scene)
    {
        _ = scene;
        MenuKit.OrbitingMap();
        var canvas = MenuKit.Canvas("SplashCanvas");
        var shade = UiFactory.CreateImage(canvas, "Shade", UiFactory.Center, new Vector2(1400f, 260f), new Vector2(0f, 40f), new Color(0f, 0f, 0f, 0.45f));
        shade.raycastTarget = false;
        // A dark copy a little below and to the right keeps the name legible over sky and concrete.
        MenuKit.Label(canvas, "Title Shadow", "ROTORMECH", 120, new Color(0f, 0f, 0f, 0.7f), UiFactory.Center, new Vector2(1200f, 150f), new Vector2(5f, 64f));
        MenuKit.Label(canvas, "Title", "ROTORMECH", 120, FrontEndArt.Accent, UiFactory.Center, new Vector2(1200f, 150f), new Vector2(0f, 70f));
        MenuKit.Label(canvas, "Subtitle", "Walk. Fly. Transform. Fight.", 34, FrontEndArt.Text, UiFactory.Center, new Vector2(1000f, 50f), new Vector2(0f, -30f));
        MenuKit.Label(canvas, "Loading", "Loading…", 24, FrontEndArt.Dim, new Vector2(0.5f, 0f), new Vector2(400f, 40f), new Vector2(0f, 50f));
        new GameObject("Splash").AddComponent<Kivo_SplashScreen>(s => { s.NextScene = Scenes.MainMenu; s.WaitTime = 2f; });
    }
}
