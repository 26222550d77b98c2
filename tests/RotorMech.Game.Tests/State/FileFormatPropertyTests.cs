/*
 * Generates valid saves, preferences and promotion lists, writes them out and reads them back,
 * then damages such files and checks what the readers still accept. Round trips demand equal
 * values; damaged input may be refused, but whatever is accepted must still keep the format's
 * rules. Mutations is shared by all three formats, with one to three edits applied in turn to the
 * bytes. Samples that go through the host, its directory or static game state run on one thread,
 * as parallel ones would overwrite each other.
 */
using System.Text;
using System.Text.RegularExpressions;
using CsCheck;
using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Services;
using RotorMech.Game.State;

namespace RotorMech.Game.Tests.State;

/// <summary>The save codec, the preferences file and the cross-promotion lists under generated
/// content and mutated files.</summary>
public sealed class FileFormatPropertyTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Stays within what a valid record may hold: level from 1, coins from 0 and exactly RobotCount
    /// flags. The upper ends reach int.MaxValue to try the longest numbers.
    /// </summary>
    static readonly Gen<SaveData> Records =
        Gen.Select(Gen.Bool, Gen.Int[1, int.MaxValue], Gen.Int[0, int.MaxValue], Gen.Bool.Array[SaveData.RobotCount],
            (ads, level, coins, robots) => new SaveData(ads, level, coins, robots));

    /// <summary>
    /// Written out by hand because bool.ToString gives "True" with a capital, while JSON needs
    /// lower case: true and false become "true,false".
    /// </summary>
    internal static string Flags(bool[] robots) => string.Join(",", robots.Select(r => r ? "true" : "false"));

    /// <summary>The digest a record must carry, computed apart from the game's own code.</summary>
    internal static string IndependentDigest(SaveData r) =>
        Regex.Match(SaveFileTests.Stamped(r.RemoveAds, r.Level, r.Coins, Flags(r.robots)), "[0-9a-f]{64}").Value;

    [Fact]
    public void Any_record_round_trips_through_the_file_with_the_digest_of_its_text()
    {
        Records.Sample(record =>
        {
            // SaveProgress takes its data from the shared Instance, so the record has to be placed
            // there first.
            SaveData.Instance = record;
            Kivo_SaveLoad.SaveProgress();
            string text = File.ReadAllText(Kivo_SaveLoad.GetSavePath());
            Assert.Equal(SaveFileTests.Stamped(record.RemoveAds, record.Level, record.Coins, Flags(record.robots)), text);

            var loaded = new SaveData();
            // An empty string means accepted, and the values are then in the record passed in; any
            // other text means the file was refused.
            Assert.Equal("", Kivo_SaveLoad.Accept(Encoding.UTF8.GetBytes(text), loaded));
            Assert.Equal((record.RemoveAds, record.Level, record.Coins, IndependentDigest(record)), (loaded.RemoveAds, loaded.Level, loaded.Coins, loaded.hashOfSaveData));
            Assert.Equal(record.robots, loaded.robots);
        }, iter: 200, threads: 1);
    }

    /// <summary>Where an edit lands; a short file may have been cut down to nothing by an earlier one.</summary>
    static int At(int at, byte[] b) => b.Length == 0 ? 0 : at % b.Length;

    /// <summary>Edits a byte stream the way damage, a hand edit or a hostile tool would.</summary>
    static readonly Gen<Func<byte[], byte[]>> Mutations = Gen.OneOf(
        Gen.Select(Gen.Int[0, 1000], Gen.Int[0, 7], (at, bit) => (Func<byte[], byte[]>)(b => { if (b.Length == 0) return b; var c = (byte[])b.Clone(); c[At(at, c)] ^= (byte)(1 << bit); return c; })),
        Gen.Select(Gen.Int[0, 1000], Gen.Byte, (at, v) => (Func<byte[], byte[]>)(b => { if (b.Length == 0) return b; var c = (byte[])b.Clone(); c[At(at, c)] = v; return c; })),
        Gen.Select(Gen.Int[0, 1000], Gen.Int[1, 40], (at, n) => (Func<byte[], byte[]>)(b => { int i = At(at, b); return [.. b[..i], .. b[Math.Min(b.Length, i + n)..]]; })),
        Gen.Select(Gen.Int[0, 1000], Gen.Byte.Array[1, 8], (at, bytes) => (Func<byte[], byte[]>)(b => { int i = At(at, b); return [.. b[..i], .. bytes, .. b[i..]]; })),
        Gen.Select(Gen.Int[0, 1000], Gen.OneOf<string>(" ", "\t", "\n", "0", "1", "9", "-", "\"", ",", "{", "}", "[", "]", "true", "false", "null", "1e9", "\"x\": 1,", "\\u0041"),
            (at, s) => (Func<byte[], byte[]>)(b => { int i = At(at, b); return [.. b[..i], .. Encoding.UTF8.GetBytes(s), .. b[i..]]; })),
        Gen.Select(Gen.Int[0, 1000], Gen.Int[0, 9], (at, d) => (Func<byte[], byte[]>)(b =>
        {
            // Another digit somewhere in a number: a value edited by hand.
            var c = (byte[])b.Clone();
            // Looks for a digit from the chosen place onwards, wrapping round at the end. With
            // "7abc" and at = 2 it visits indexes 2, 3 and 0, and replaces the 7. An empty array
            // skips the loop, so the remainder by zero is never reached.
            for (int k = 0; k < c.Length; k++)
            {
                int i = (at + k) % c.Length;
                if (c[i] is >= (byte)'0' and <= (byte)'9') { c[i] = (byte)('0' + d); break; }
            }
            // Without any digit in the bytes, the copy goes back unchanged.
            return c;
        })));

    [Fact]
    public void A_mutated_file_is_accepted_only_as_a_valid_record_whose_digest_matches()
    {
        // Each sample works on its own record and bytes, with no save file or shared instance
        // between them, so it sets no thread limit and can afford many more iterations.
        Gen.Select(Records, Mutations.Array[1, 3]).Sample((record, edits) =>
        {
            record.hashOfSaveData = IndependentDigest(record);
            byte[] bytes = Encoding.UTF8.GetBytes(SaveFileTests.Stamped(record.RemoveAds, record.Level, record.Coins, Flags(record.robots)));
            foreach (var edit in edits) bytes = edit(bytes);

            var loaded = new SaveData();
            // Refusing a damaged file is a correct outcome and ends the sample; the checks below
            // concern accepted files.
            if (Kivo_SaveLoad.Accept(bytes, loaded) != "") return;

            // A UTF-8 byte order mark is three bytes long and has to be cut off here, because
            // JsonDocument.Parse does not take one.
            var content = bytes.AsMemory(bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0);
            Assert.True(System.Text.Unicode.Utf8.IsValid(content.Span));
            // Parse throws on anything that is not well-formed JSON, which fails the sample; the
            // document itself is not needed.
            using (System.Text.Json.JsonDocument.Parse(content)) { }
            Assert.True(loaded.Level >= 1 && loaded.Coins >= 0 && loaded.robots.Length == SaveData.RobotCount);
            // The digest is worked out anew from the loaded values, so an edit that changed a
            // value but left the old digest would be caught here.
            Assert.Equal(IndependentDigest(loaded), loaded.hashOfSaveData);
        }, iter: 5000);
    }

    /// <summary>
    /// Keys have at least one character; the empty key is not tried.
    /// </summary>
    static readonly Gen<string> Keys = Gen.String[Gen.Char, 1, 12];

    [Fact]
    public void Any_preferences_round_trip_through_their_file()
    {
        Gen.Select(Gen.Dictionary(Keys, Gen.Int)[0, 6], Gen.Dictionary(Keys, Gen.String)[0, 4]).Sample((ints, strings) =>
        {
            // A fresh directory for each sample keeps the keys of earlier samples out of the file.
            string dir = Path.Combine(host.DataDirectory, Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            var prefs = new PrefsStore(dir);
            foreach (var (k, v) in ints) prefs.SetInt(k, v);
            foreach (var (k, v) in strings) prefs.SetString(k, v);

            // A second store on the same directory can know the values from the file alone.
            var again = new PrefsStore(dir);
            // The default differs from the expected value, so a lost key cannot pass for a stored
            // one: an expected 0 asks with default 1, anything else with 0.
            foreach (var (k, v) in ints) Assert.Equal(v, again.GetInt(k, v == 0 ? 1 : 0));
            foreach (var (k, v) in strings) Assert.Equal(v, again.GetString(k, v + "?"));
            Assert.Null(again.SavingBlockedReason);
        }, iter: 40, threads: 1);
    }

    [Fact]
    public void A_mutated_preferences_file_gives_its_values_or_defaults_and_never_throws()
    {
        Gen.Select(Gen.Int, Mutations.Array[1, 3]).Sample((value, edits) =>
        {
            string dir = Path.Combine(host.DataDirectory, Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            // Doubled braces stand for single ones in an interpolated string; a value of 5 gives
            // {"ints":{"player":5},"strings":{"name":"robot"}} before the edits.
            byte[] bytes = Encoding.UTF8.GetBytes($"{{\"ints\":{{\"player\":{value}}},\"strings\":{{\"name\":\"robot\"}}}}");
            foreach (var edit in edits) bytes = edit(bytes);
            File.WriteAllBytes(Path.Combine(dir, PrefsStore.FileName), bytes);

            var prefs = new PrefsStore(dir);
            // Either the file was read, or it was set aside whole and the defaults hold.
            if (File.Exists(Path.Combine(dir, PrefsStore.FileName + ".bad")))
            {
                // The file set aside must hold the damaged bytes exactly, so that nothing the
                // player had is lost with it.
                Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(dir, PrefsStore.FileName + ".bad")));
                Assert.False(prefs.HasKey("player") || prefs.HasKey("name"));
            }
        }, iter: 300, threads: 1);
    }

    /// <summary>
    /// Bundle identifiers are two to four lower-case parts joined by dots, such as "ab.c", which
    /// fits the pattern the damaged lists are checked against.
    /// </summary>
    static readonly Gen<(string name, string bundle, string app)> PromoGames =
        Gen.Select(Gen.String[Gen.Char['!', '~'], 1, 20], Gen.String[Gen.Char['a', 'z'], 1, 8].Array[2, 4], Gen.Int[1, 99_999_999],
            (name, parts, app) => (name.Trim().Length == 0 ? "x" + name : name, string.Join(".", parts), app.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// Names may contain characters such as &amp; and &lt;, which have to be escaped: "a&amp;b" is
    /// written as "a&amp;amp;b". Bundle and app identifiers are made of letters, dots and digits
    /// and need no escaping.
    /// </summary>
    static string PromoXml(IEnumerable<(string name, string bundle, string app)> games) =>
        "<?xml version=\"1.0\"?>\n<games>" + string.Concat(games.Select(g =>
            $"<game><name>{System.Security.SecurityElement.Escape(g.name)}</name><bundleid>{g.bundle}</bundleid><appid>{g.app}</appid></game>")) + "</games>";

    static List<string> ReadPromotions(string xml)
    {
        Resources.RegisterText(RotorMech.Game.Ads.Kivo_CrossPromotion.ListFolder + RotorMech.Game.Ads.Developers.Tamber, xml);
        // The flag and the list are static and outlive the reader object. Both are reset so that
        // GetGames reads the newly registered text and no game of an earlier sample remains.
        RotorMech.Game.Ads.Kivo_CrossPromotion.Initialized = false;
        RotorMech.Game.Ads.Kivo_CrossPromotion.PromoGames.Clear();
        var reader = new GameObject("Reader").AddComponent<RotorMech.Game.Ads.Kivo_CrossPromotion>(p => p.Developr = RotorMech.Game.Ads.Developers.Tamber);
        reader.GetGames();
        EngineObject.Destroy(reader.gameObject);
        // The separator U+0001 lies outside the generated range '!' to '~', so a joined line can
        // be split again without confusion.
        return RotorMech.Game.Ads.Kivo_CrossPromotion.PromoGames.Select(g => $"{g.Name}\u0001{g.BundleID}\u0001{g.AppID}").ToList();
    }

    [Fact]
    public void Any_cross_promotion_list_is_read_back_game_for_game()
    {
        PromoGames.Array[0, 6].Sample(games =>
        {
            // Order and number of games count too, and the name is expected trimmed.
            Assert.Equal(games.Select(g => $"{g.name.Trim()}\u0001{g.bundle}\u0001{g.app}"), ReadPromotions(PromoXml(games)));
        }, iter: 150, threads: 1);
    }

    [Fact]
    public void A_mutated_cross_promotion_list_promotes_only_whole_games_and_never_throws()
    {
        Gen.Select(PromoGames.Array[1, 4], Mutations.Array[1, 3]).Sample((games, edits) =>
        {
            byte[] bytes = Encoding.UTF8.GetBytes(PromoXml(games));
            foreach (var edit in edits) bytes = edit(bytes);
            // Edits can break the UTF-8 itself; GetString then puts in replacement characters
            // instead of throwing, so the reader still gets a text.
            foreach (var g in ReadPromotions(Encoding.UTF8.GetString(bytes)))
            {
                var parts = g.Split('\u0001');
                // Requires at least two parts divided by dots and a letter at the start: "a.b"
                // passes, "ab" and "1a.b" do not.
                Assert.Matches(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z0-9_]+)+$", parts[1]);
            }
        }, iter: 400, threads: 1);
    }
}
