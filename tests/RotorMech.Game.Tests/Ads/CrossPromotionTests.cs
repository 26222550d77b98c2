/*
 * Checks the promotion panel that advertises other games: Kivo_CrossPromotion reads an XML list
 * for its account, then shows the games in turn and opens the store page of the current one on a
 * press. The list and its loaded flag are static, so the first component to load decides what the
 * others show. The tests feed lists through registered text, files on disk or the shipped content,
 * move time forward with a headless host and read the opened addresses from a recording opener.
 */
using System.Text;
using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Services;
using RotorMech.Engine.UI;
using RotorMech.Game.Ads;
using RotorMech.Game.Content;
using RotorMech.Game.SceneBuilders;
using RotorMech.Game.Tests.FrontEnd;
using StbImageSharp;

namespace RotorMech.Game.Tests.Ads;

public class CrossPromotionTests
{
    /// <summary>
    /// Wraps ready-made game elements in a list document. With no arguments it gives an empty but
    /// valid list.
    /// </summary>
    static string List(params string[] games) =>
        "<?xml version=\"1.0\"?>\n<games>" + string.Concat(games) + "</games>";

    /// <summary>
    /// Without a bundle the id is built from the name, so Game("Alpha") gets com.test.alpha. The
    /// values go in unescaped, so they must not contain XML markup by accident.
    /// </summary>
    static string Game(string name, string bundle = "", string app = "1") =>
        $"<game><name>{name}</name><bundleid>{(bundle.Length > 0 ? bundle : "com.test." + name.ToLowerInvariant())}</bundleid><appid>{app}</appid></game>";

    /// <summary>A promotion component on a panel of its own, in a scene of nothing else.</summary>
    static Kivo_CrossPromotion Component(Developers account, Promo layout = Promo.Banner, float rate = 5f, bool enabled = true)
    {
        // The component sits on the very panel it may hide, while the banner and frame panels hang
        // under a canvas of their own.
        var panel = new GameObject("Promotion " + account);
        var canvas = UiFactory.CreateCanvas("Canvas " + account).transform;
        var banner = UiFactory.CreateStretched(canvas, "Banner");
        var frame = UiFactory.CreateStretched(canvas, "Frame");
        return panel.AddComponent<Kivo_CrossPromotion>(p =>
        {
            p.EnabePromotion = enabled;
            p.Developr = account;
            p.PromoType = layout;
            p.RepeatRate = rate;
            p.PromotionPanel = panel;
            p.BannerPanel = banner.gameObject;
            p.FramePanel = frame.gameObject;
            p.Icon_banner = banner.gameObject.AddComponent<Image>();
            p.Icon_frame = frame.gameObject.AddComponent<Image>();
            p.Name_banner = UiFactory.CreateText(banner.transform, "Name", "", 20, TextAnchor.MiddleLeft, Color.white);
        });
    }

    /// <summary>
    /// The cast relies on the headless host's opener being a recording one, so a press adds an
    /// address to a list and opens no browser.
    /// </summary>
    static RecordingUrlOpener Opener(HeadlessHost host) => (RecordingUrlOpener)host.Context.GetService<ApplicationState>().UrlOpener;

    [Fact]
    public void Three_games_rotate_one_two_three_one_at_one_second_and_every_repeat_rate()
    {
        using var host = new HeadlessHost(frameDelta: 0.05f);
        Resources.RegisterText("CrossPromotion/Developers/Tamber", List(Game("Alpha"), Game("Bravo"), Game("Charlie")));
        var promo = Component(Developers.Tamber, rate: 2f);
        host.Step();
        // The layout is chosen within the first frame, long before the first game is shown.
        Assert.True(promo.BannerPanel!.activeSelf);
        Assert.False(promo.FramePanel!.activeSelf);

        // Before the first rotation nothing is shown and a press opens nothing.
        host.StepSeconds(0.8f);
        Assert.Equal("", promo.promoName);
        promo.OpenPromoGame();
        Assert.Empty(Opener(host).Opened);

        var shown = new List<string>();
        // The first game comes at 1 s whatever the rate, and the rate of 2 s then gives 3, 5 and
        // 7.
        foreach (float at in new[] { 1f, 3f, 5f, 7f })
        {
            // index already points at the game to show next. With Alpha shown it is 1, so the wait
            // for Bravo ends when it is no longer 1; after Charlie it wraps to 0, and the wait for
            // the second Alpha ends when it leaves 0.
            Assert.True(host.RunUntil(() => promo.promoName.Length > 0 && (shown.Count == 0 || promo.index != (shown.Count % 3)), 3f));
            // The window allows about two frames of 0.05 s after the due time.
            Assert.InRange(Time.time, at - 0.01f, at + 0.11f);
            shown.Add(promo.promoName);
            Assert.Equal(promo.promoName, promo.Name_banner!.text);
        }
        Assert.Equal(["Alpha", "Bravo", "Charlie", "Alpha"], shown);

        promo.OpenPromoGame();
        // The press follows the game on show, Alpha, and not index, which already stands at the
        // next game.
        Assert.Equal([Kivo_CrossPromotion.StoreDetailsAddress + "com.test.alpha"], Opener(host).Opened);
    }

    [Fact]
    public void One_list_serves_every_component_of_the_run_and_a_single_game_shows_each_time()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        Resources.RegisterText("CrossPromotion/Developers/Quillon", List(Game("Solo")));
        Resources.RegisterText("CrossPromotion/Developers/Dravet", List(Game("Other"), Game("Another")));
        var first = Component(Developers.Quillon, Promo.Frame, rate: 1f);
        var second = Component(Developers.Dravet, rate: 1f);
        // At a rate of 1 s this covers the rotations at 1, 2 and 3 s, so the lone game is shown
        // again and again.
        host.StepSeconds(3.5f);
        Assert.Equal(["Solo"], Kivo_CrossPromotion.PromoGames.Select(g => g.Name));
        Assert.Equal("Solo", first.promoName);
        // The second component asked for another account with two games, but the shared list was
        // already loaded, so it shows Solo as well.
        Assert.Equal("Solo", second.promoName);
        // With one game the next position wraps straight back: (0 + 1) % 1 = 0.
        Assert.Equal(0, first.index);
        Assert.True(first.FramePanel!.activeSelf);
        Assert.False(first.BannerPanel!.activeSelf);
    }

    [Fact]
    public void A_disabled_promotion_hides_its_panel()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        Resources.RegisterText("CrossPromotion/Developers/Orvane", List(Game("Alpha")));
        var promo = Component(Developers.Orvane, enabled: false);
        // Two seconds go past the first rotation at 1 s, so an empty name means the rotation did
        // not run.
        host.StepSeconds(2f);
        Assert.False(promo.PromotionPanel!.activeSelf);
        Assert.Equal("", promo.promoName);
    }

    /// <summary>
    /// A row holds a label, the file's text and the names that must survive. A document that is
    /// refused as a whole keeps nothing, while a single bad game is dropped and its neighbours
    /// stay. In the nested entity row, &amp;lol3; would expand to 10 × 10 × 3 = 300 characters, and
    /// the list must come out empty instead.
    /// </summary>
    public static TheoryData<string, string, string[]> HostileLists => new()
    {
        { "empty", "", [] },
        { "garbage", "this is not a list {]", [] },
        { "external entity", "<?xml version=\"1.0\"?><!DOCTYPE games [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><games><game><name>&x;</name><bundleid>com.a.b</bundleid><appid>1</appid></game></games>", [] },
        { "billion laughs", "<?xml version=\"1.0\"?><!DOCTYPE lolz [<!ENTITY lol \"lol\"><!ENTITY lol2 \"&lol;&lol;&lol;&lol;&lol;&lol;&lol;&lol;&lol;&lol;\"><!ENTITY lol3 \"&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;\">]><games><game><name>&lol3;</name><bundleid>com.a.b</bundleid><appid>1</appid></game></games>", [] },
        { "10 MB", List(Game("Big", app: new string('9', 10 * 1024 * 1024))), [] },
        { "a game without bundleid", List(Game("Kept"), "<game><name>Lost</name><appid>2</appid></game>", Game("Also")), ["Kept", "Also"] },
        { "a bundleid that is a path", List(Game("Kept"), Game("Sly", bundle: "../../../etc/passwd")), ["Kept"] },
        { "no list element", "<?xml version=\"1.0\"?><!-- nothing -->", [] },
    };

    [Theory]
    [MemberData(nameof(HostileLists))]
    public void A_hostile_list_file_gives_a_warning_and_no_crash(string what, string text, string[] kept)
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        // From a file, so that the resource store's own size cap is in play too.
        string content = Path.Combine(host.DataDirectory, "content");
        Directory.CreateDirectory(Path.Combine(content, "CrossPromotion", "Developers"));
        // Written without a byte order mark, so the file holds exactly the row's text and the
        // empty row is a file of zero bytes.
        File.WriteAllText(Path.Combine(content, "CrossPromotion", "Developers", "Pelisk.xml"), text, new UTF8Encoding(false));
        // Must be set before the component is created, since the list is looked up under this
        // directory.
        host.Context.ContentDirectory = content;

        var promo = Component(Developers.Pelisk, rate: 1f);
        host.StepSeconds(2.5f);

        // The warning has to name the account, so that a log reader can tell which list is broken.
        // The label is passed to show which row failed.
        Assert.True(host.LogSink.Messages(LogLevel.Warning).Any(m => m.Contains("Pelisk")), what);
        Assert.Equal(kept, Kivo_CrossPromotion.PromoGames.Select(g => g.Name));
        // With no game left the panel hides itself; with at least one it stays.
        Assert.Equal(kept.Length > 0, promo.PromotionPanel!.activeSelf);
        // Text such as "root:" would mean that the external entity had been read from the file it
        // names.
        Assert.DoesNotContain(Kivo_CrossPromotion.PromoGames, g => g.Name.Contains("root:"));
    }

    [Fact]
    public void The_shipped_lists_and_icons_are_the_generators_and_every_game_has_its_icon()
    {
        using var host = new HeadlessHost();
        string root = Path.Combine(host.Context.ContentDirectory, "CrossPromotion");
        foreach (var (account, games) in PromoCatalog.Lists)
        {
            Assert.Equal(PromoCatalog.ListXml(account), File.ReadAllText(Path.Combine(root, "Developers", account + ".xml")));
            Assert.InRange(games.Length, 3, 4);
            foreach (var g in games)
            {
                // Compares decoded pixels and not the PNG bytes, so the compression of the file
                // does not matter.
                var file = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(root, "Icons", account.ToString(), g.BundleId + ".png")), ColorComponents.RedGreenBlueAlpha);
                Assert.Equal(PromoCatalog.Icon(g).rgba, file.Data);
            }

            // Both statics are reset for each account; otherwise the first list would serve the
            // whole loop.
            Kivo_CrossPromotion.Initialized = false;
            Kivo_CrossPromotion.PromoGames.Clear();
            // Calls GetGames directly, so the list is there without stepping the host.
            new GameObject("Reader").AddComponent<Kivo_CrossPromotion>(p => p.Developr = account).GetGames();
            Assert.Equal(games.Select(g => g.Name), Kivo_CrossPromotion.PromoGames.Select(g => g.Name));
            Assert.All(Kivo_CrossPromotion.PromoGames, g => Assert.NotNull(g.Icon));
        }
        Assert.Empty(host.LogSink.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData(GameScenes.MainMenu, Promo.Banner)]
    [InlineData(GameScenes.LevelSelection, Promo.Frame)]
    public void The_menus_show_the_promotion_and_a_press_opens_the_store_page(string scene, Promo layout)
    {
        using var rig = new FrontEndRig(scene);
        var promo = FrontEndRig.Find<Kivo_CrossPromotion>();
        Assert.Equal(layout, promo.PromoType);
        // Just past the first rotation at 1 s, so a game and its icon are on show.
        rig.Host.StepSeconds(1.2f);
        Assert.NotEqual("", promo.promoName);
        var icon = layout == Promo.Banner ? promo.Icon_banner! : promo.Icon_frame!;
        Assert.NotNull(icon.sprite);
        rig.Press(promo.GetComponent<Button>()!);
        var opened = Assert.Single(Opener(rig.Host).Opened);
        // Which game comes first depends on the shipped list, so the check stops at the store
        // address in front of the id.
        Assert.StartsWith(Kivo_CrossPromotion.StoreDetailsAddress, opened);
    }
}
