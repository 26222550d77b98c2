using RotorMech.Engine.Hosting;
using RotorMech.Engine.Services;

namespace RotorMech.Engine.Tests.Core;

public class ServicesTests
{
    [Fact]
    public void Preferences_survive_a_restart_of_the_host()
    {
        var dir = Path.Combine(Path.GetTempPath(), "rm-prefs-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (new HeadlessHost(dir))
            {
                PlayerPrefs.SetInt("IsFirsttime", 1);
                PlayerPrefs.SetInt("player", 3);
            }
            using (new HeadlessHost(dir))
            {
                Assert.Equal(1, PlayerPrefs.GetInt("IsFirsttime"));
                Assert.Equal(3, PlayerPrefs.GetInt("player"));
                Assert.False(PlayerPrefs.HasKey("other"));
                Assert.Equal(7, PlayerPrefs.GetInt("other", 7));
                Assert.False(File.Exists(Path.Combine(dir, PrefsStore.FileName + AtomicFile.TempSuffix)));
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_corrupt_preferences_file_gives_defaults_and_a_warning()
    {
        var dir = Path.Combine(Path.GetTempPath(), "rm-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, PrefsStore.FileName), "{ \"ints\": { \"player\": ");
        try
        {
            using var host = new HeadlessHost(dir);
            Assert.Equal(0, PlayerPrefs.GetInt("player"));
            Assert.Contains(host.LogSink.Messages(LogLevel.Warning), m => m.Contains("Preferences"));
            PlayerPrefs.SetInt("player", 2);
            Assert.Contains("\"player\": 2", File.ReadAllText(Path.Combine(dir, PrefsStore.FileName)));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("https://example.org/store?id=com.kivo.game", true)]
    [InlineData("http://example.org/privacy", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("ftp://example.org/x", false)]
    [InlineData("https://", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OpenURL_opens_only_web_addresses(string? url, bool opened)
    {
        using var host = new HeadlessHost();
        var rec = new RecordingUrlOpener();
        host.Context.GetService<ApplicationState>().UrlOpener = rec;
        Assert.Equal(opened, Application.OpenURL(url));
        Assert.Equal(opened ? 1 : 0, rec.Opened.Count);
        if (!opened) Assert.Contains(host.LogSink.Messages(LogLevel.Warning), m => m.StartsWith("Refused to open"));
    }

    [Fact]
    public void Atomic_write_replaces_the_whole_file_and_leaves_no_temporary()
    {
        var dir = Path.Combine(Path.GetTempPath(), "rm-atomic-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(dir, "f.json");
        try
        {
            Assert.True(AtomicFile.WriteAllText(path, "first, a longer text"));
            Assert.True(AtomicFile.WriteAllText(path, "second"));
            Assert.Equal("second", File.ReadAllText(path));
            Assert.Equal(["f.json"], Directory.GetFiles(dir).Select(Path.GetFileName));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Resources_never_leave_the_content_folder()
    {
        var content = Path.Combine(Path.GetTempPath(), "rm-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(content, "CrossPromotion", "Developers"));
        File.WriteAllText(Path.Combine(content, "CrossPromotion", "Developers", "Kivo.xml"), "<games/>");
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "rm-outside.txt"), "secret");
        try
        {
            using var host = new HeadlessHost(contentDirectory: content);
            Assert.Equal("<games/>", Resources.LoadText("CrossPromotion/Developers/Kivo"));
            Assert.Null(Resources.LoadText("../rm-outside"));
            Resources.RegisterText("Generated/List", "abc");
            Assert.Equal("abc", Resources.LoadText("Generated/List"));
        }
        finally { Directory.Delete(content, true); }
    }
}
