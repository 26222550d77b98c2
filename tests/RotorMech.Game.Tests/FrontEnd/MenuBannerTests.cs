/*
 * Checks that the key hints of a menu and its ad banner do not cover each other, for three scenes
 * at three screen sizes. The screen size and the ad consent are set before the scene loads, so the
 * menu lays itself out and asks for its banner under those conditions.
 */
using RotorMech.Engine;
using RotorMech.Engine.Services;
using RotorMech.Engine.UI;
using RotorMech.Game.SceneBuilders;

namespace RotorMech.Game.Tests.FrontEnd;

/// <summary>The menus' lines of keys along the bottom edge stay readable beside their banner.</summary>
public sealed class MenuBannerTests
{
    public static TheoryData<string, int, int> Menus()
    {
        var d = new TheoryData<string, int, int>();
        foreach (var scene in new[] { GameScenes.MainMenu, GameScenes.PlayerSelection, GameScenes.LevelSelection })
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (800, 600) }) d.Add(scene, w, h);
        return d;
    }

    [Theory]
    [MemberData(nameof(Menus))]
    public void The_line_of_keys_keeps_clear_of_the_banner_and_on_screen(string scene, int width, int height)
    {
        using var rig = new FrontEndRig(scene: null, ads: "fill");
        var screen = rig.Host.Context.GetService<ScreenState>();
        (screen.Width, screen.Height) = (width, height);
        rig.Sdk!.Initialize(userConsent: true);
        rig.Host.LoadScene(scene);
        rig.Host.Step(3);
        var banner = rig.Sdk.Overlay!.BannerObject(Assert.Single(rig.Sdk.Banners).View)!.screenRect;

        var keys = FrontEndRig.Object("Keys").GetComponent<Text>()!;
        var box = keys.GetComponent<RectTransform>()!.screenRect;
        // The box height in pixels over its height in canvas units gives the scale: a 40-unit box
        // drawn 30 pixels high turns a measured width of 400 into 300 pixels.
        float w = rig.Host.Context.GetService<UiSettings>().Measurer.Measure(keys.text, keys.fontSize) * box.height / keys.GetComponent<RectTransform>()!.rect.height;
        // The words can be narrower than their box, so the alignment decides where they begin.
        float x = keys.alignment switch { TextAnchor.MiddleRight => box.xMax - w, TextAnchor.MiddleLeft => box.xMin, _ => box.center.X - w / 2f };
        var words = new Rect(x, box.y, w, box.height);
        Assert.False(words.xMin < banner.xMax && banner.xMin < words.xMax && words.yMin < banner.yMax && banner.yMin < words.yMax, $"the banner {banner} covers the keys {words}");
        Assert.True(words.yMax <= height && words.yMin >= 0f);
    }
}
