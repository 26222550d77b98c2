/*
 * Checks the engine services that reach disk, content or the browser: preferences, atomic file
 * writes, text resources and URL opening. The file tests work in a GUID-named folder under the
 * temp path, so runs side by side do not meet, and remove it in a finally block even when an
 * assertion fails. PlayerPrefs, Resources and Application are static, so they are called only
 * while a HeadlessHost is alive to back them. Refused or damaged input is expected to come back as
 * a default, null or false plus a warning in the host's LogSink, not as an exception.
 */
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
            // The first host is disposed before the second starts on the same folder, so the
            // second can know these values only from disk.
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
                // An unset key yields the caller's default, and asking for it does not throw.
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
        // The JSON breaks off in the middle of a value, so no part of it can be parsed as a whole
        // document.
        File.WriteAllText(Path.Combine(dir, PrefsStore.FileName), "{ \"ints\": { \"player\": ");
        try
        {
            using var host = new HeadlessHost(dir);
            Assert.Equal(0, PlayerPrefs.GetInt("player"));
            Assert.Contains(host.LogSink.Messages(LogLevel.Warning), m => m.Contains("Preferences"));
            PlayerPrefs.SetInt("player", 2);
            // Read while the host is still alive: SetInt must already have written the file,
            // without waiting for disposal. It also shows that a failed load does not block later
            // saves. The space after the colon ties the test to the store's formatting.
            Assert.Contains("\"player\": 2", File.ReadAllText(Path.Combine(dir, PrefsStore.FileName)));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_null_string_preference_gives_its_default_and_keeps_the_rest()
    {
        var dir = Path.Combine(Path.GetTempPath(), "rm-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Valid JSON with one unusable entry. Only "name" may be dropped: it reads as the default
        // and HasKey denies it, while "bind" and "player" from the same file keep their values.
        File.WriteAllText(Path.Combine(dir, PrefsStore.FileName), "{\"ints\":{\"player\":2},\"strings\":{\"name\":null,\"bind\":\"F\"}}");
        try
        {
            using var host = new HeadlessHost(dir);
            Assert.Equal(("robot", false, "F", 2), (PlayerPrefs.GetString("name", "robot"), PlayerPrefs.HasKey("name"), PlayerPrefs.GetString("bind"), PlayerPrefs.GetInt("player")));
            Assert.Contains(host.LogSink.Messages(LogLevel.Warning), m => m.Contains("\"name\"") && m.Contains("null"));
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
        // Must be swapped in before OpenURL is called, so that the accepted rows are recorded
        // instead of launching a browser.
        host.Context.GetService<ApplicationState>().UrlOpener = rec;
        Assert.Equal(opened, Application.OpenURL(url));
        // The return value alone would not show that a refused address stayed away from the
        // opener, so the recorded calls are counted too.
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
            // The folder does not exist yet, so the write has to create it. The first text is 20
            // characters and the second 6; overwriting in place without truncating would leave a
            // tail that the equality below catches.
            Assert.True(AtomicFile.WriteAllText(path, "first, a longer text"));
            Assert.True(AtomicFile.WriteAllText(path, "second"));
            Assert.Equal("second", File.ReadAllText(path));
            // Listing the folder finds a leftover whatever its temporary name was.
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
        // This file really exists one level above the content folder, so the null expected for
        // "../rm-outside" is not explained by an empty location.
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "rm-outside.txt"), "secret");
        try
        {
            using var host = new HeadlessHost(contentDirectory: content);
            // Resource names use forward slashes and carry no extension; the .xml file is found
            // without naming it.
            Assert.Equal("<games/>", Resources.LoadText("CrossPromotion/Developers/Kivo"));
            Assert.Null(Resources.LoadText("../rm-outside"));
            // No such file is in the content folder, so the text has to come from the
            // registration.
            Resources.RegisterText("Generated/List", "abc");
            Assert.Equal("abc", Resources.LoadText("Generated/List"));
        }
        finally { Directory.Delete(content, true); }
    }

    [Theory]
    [InlineData("the temporary name of an older build")]
    [InlineData("the file's own name")]
    public void Atomic_write_never_writes_through_a_planted_link(string where)
    {
        var dir = Path.Combine(Path.GetTempPath(), "rm-link-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var victim = Path.Combine(dir, "victim.txt");
        var path = Path.Combine(dir, "shot.png");
        File.WriteAllText(victim, "precious");
        try
        {
            // The label's opening words pick where the link goes: at the temporary name or at the
            // target itself. Both point to victim.txt, so a write that followed either link would
            // change "precious". On Windows, creating a symbolic link can need extra rights.
            File.CreateSymbolicLink(where.StartsWith("the temporary") ? path + AtomicFile.TempSuffix : path, victim);
            using var host = new HeadlessHost(dir);

            Assert.True(AtomicFile.WriteAllText(path, "picture"));

            Assert.Equal("precious", File.ReadAllText(victim));
            Assert.Equal("picture", File.ReadAllText(path));
            // A null LinkTarget means the path is now a regular file: the link was replaced, not
            // followed.
            Assert.Null(new FileInfo(path).LinkTarget);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public async Task Two_writers_of_one_file_never_leave_a_torn_file_for_a_reader()
    {
        var dir = Path.Combine(Path.GetTempPath(), "rm-race-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(dir, "SavedGame.json");
        Directory.CreateDirectory(dir);
        // Different letters and lengths make any mixture, and any cut-off copy, differ from both
        // texts.
        string a = new('a', 20_000), b = new('b', 30_000);
        try
        {
            using var stop = new CancellationTokenSource();
            // A failed assertion inside a writer ends its task and surfaces only when the tasks
            // are awaited below.
            Task Writer(string text) => Task.Run(() =>
            {
                while (!stop.IsCancellationRequested) Assert.True(AtomicFile.WriteAllText(path, text));
            });
            var writers = new[] { Writer(a), Writer(b) };
            int torn = 0;
            var until = DateTime.UtcNow.AddMilliseconds(400);
            while (DateTime.UtcNow < until)
            {
                // Attempts that yield no content are skipped, for example before the first write
                // lands; only a completed read can count as torn. The cap of 1,048,576 bytes is
                // far above the 30,000 of the longer text.
                if (AtomicFile.TryReadCapped(path, 1 << 20, out var bytes, out _) != ReadOutcome.Read) continue;
                string text = System.Text.Encoding.UTF8.GetString(bytes!);
                if (text != a && text != b) torn++;
            }
            // Without the cancel the writers would loop forever and the await would never return;
            // awaiting them also ends their writes before the folder is deleted.
            stop.Cancel();
            await Task.WhenAll(writers);
            Assert.Equal(0, torn);
        }
        finally { Directory.Delete(dir, true); }
    }
}
