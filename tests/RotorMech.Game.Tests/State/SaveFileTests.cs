/*
 * Tests the save file end to end. A test puts text or bytes in SavedGame.json, or lets the game
 * write them, then runs GameInit.InitializeGame or a Kivo_SaveLoad call and checks three places:
 * the file on disk, the record in SaveData.Instance and the log. Expected digests come from this
 * class's own SHA-256 helper, so an error in the game's hashing can't confirm itself. xUnit builds
 * a new instance for each test, which gives each its own host, but SaveData.Instance and
 * FileFaults.Write are static and outlive that instance.
 */
using System.Security.Cryptography;
using System.Text;
using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Services;
using RotorMech.Game.State;

namespace RotorMech.Game.Tests.State;

public sealed class SaveFileTests : IDisposable
{
    readonly HeadlessHost host = new();

    string SavePath => Path.Combine(host.DataDirectory, "SavedGame.json");
    string BadPath => SavePath + ".bad";

    public void Dispose() => host.Dispose();

    // The new game's file, byte for byte. Every stored digest depends on this layout: changing it
    // would reject every player's save as tampered.
    const string NewGameFile =
        "{\n" +
        "  \"RemoveAds\": false,\n" +
        "  \"Level\": 1,\n" +
        "  \"Coins\": 0,\n" +
        "  \"hashOfSaveData\": \"4ee647eb25221e9104275dfee7457f773c413fa5021c9f09df44b1da5ce411ef\",\n" +
        "  \"robots\": [\n" +
        "    false,\n" +
        "    false,\n" +
        "    false\n" +
        "  ]\n" +
        "}";

    /// <summary>A save file's text with its digest computed here, independently of the game's code;
    /// <paramref name="extra"/> is appended after the known members and is not covered by the digest.</summary>
    internal static string Stamped(bool ads, int level, int coins, string robots = "false,false,false", string extra = "")
    {
        // Renders the file text in the game's exact layout, since one different space would change
        // the digest. The robots argument is split at its commas, so "false,true" becomes two
        // indented lines.
        string Body(string hash, string more) =>
            $"{{\n  \"RemoveAds\": {(ads ? "true" : "false")},\n  \"Level\": {level},\n  \"Coins\": {coins},\n" +
            $"  \"hashOfSaveData\": \"{hash}\",\n  \"robots\": [\n    {robots.Replace(",", ",\n    ")}\n  ]{more}\n}}";
        // The text is rendered twice: first with an empty digest and no extra members, which is
        // what gets hashed, then with that hash and the extra members put in.
        return Body(Sha256Hex(Body("", "")), extra);
    }

    static string Sha256Hex(string s) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(s)));

    void Load() => GameInit.InitializeGame();

    /// <summary>
    /// Joins level and message, so one comparison checks severity, wording, order and the absence
    /// of further lines.
    /// </summary>
    IReadOnlyList<string> Lines() => host.LogSink.Entries.Select(e => $"{e.Level}: {e.Message}").ToList();

    [Fact]
    public void First_start_writes_a_new_game_and_says_so()
    {
        Load();

        Assert.Equal(NewGameFile, File.ReadAllText(SavePath));
        Assert.Equal([$"Info: New Game Creation Successful --> {SavePath}"], Lines());
        var r = SaveData.Instance!;
        Assert.Equal((false, 1, 0), (r.RemoveAds, r.Level, r.Coins));
        Assert.Equal([false, false, false], r.robots);
    }

    [Fact]
    public void Saved_progress_loads_back_unchanged_with_only_the_load_line()
    {
        Load();
        var r = SaveData.Instance!;
        r.RemoveAds = true;
        r.Level = 7;
        r.Coins = 12345;
        r.robots[1] = true;
        Kivo_SaveLoad.SaveProgress();
        // SaveProgress also stores the new digest in the record, so it can be read here without
        // parsing the file.
        string digest = r.hashOfSaveData!;
        host.LogSink.Clear();

        Load();

        var loaded = SaveData.Instance!;
        // A different object shows that the values came from the file and did not merely survive
        // in memory.
        Assert.NotSame(r, loaded);
        Assert.Equal((true, 7, 12345, digest), (loaded.RemoveAds, loaded.Level, loaded.Coins, loaded.hashOfSaveData));
        Assert.Equal([false, true, false], loaded.robots);
        Assert.Equal([$"Info: Game Load Successful --> {SavePath}"], Lines());
        Assert.False(File.Exists(BadPath));
    }

    [Fact]
    public void The_stored_digest_is_the_sha256_of_the_file_text_with_the_digest_emptied()
    {
        Load();
        SaveData.Instance!.Level = 3;
        SaveData.Instance.robots[2] = true;
        Kivo_SaveLoad.SaveProgress();
        string first = File.ReadAllText(SavePath);
        // At this second save the record already carries a digest. The bytes must still come out
        // the same, so the old digest must not feed into the new one.
        Kivo_SaveLoad.SaveProgress();

        Assert.Equal(File.ReadAllBytes(SavePath), Encoding.UTF8.GetBytes(first));
        string digest = SaveData.Instance.hashOfSaveData!;
        Assert.Matches("^[0-9a-f]{64}$", digest);
        // Removing the digest from the text gives back exactly what was hashed. Other members
        // can't be hit by the replacement, because the 64-digit string occurs only once in the
        // file.
        Assert.Equal(digest, Sha256Hex(first.Replace(digest, "")));
        Assert.Equal(Stamped(false, 3, 0, "false,false,true"), first);
    }

    [Fact]
    public void HashGenerator_is_lowercase_sha256_of_utf8()
    {
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", Kivo_SaveLoad.HashGenerator("abc"));
        Assert.Equal("e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855", Kivo_SaveLoad.HashGenerator(""));
        // Characters outside ASCII pin the encoding: these 7 characters are 10 bytes in UTF-8, as
        // ü takes 2 and ✓ takes 3, so hashing in another encoding would give a different result.
        Assert.Equal(Sha256Hex("Münze ✓"), Kivo_SaveLoad.HashGenerator("Münze ✓"));
    }

    /// <summary>
    /// Pairs a label, shown when a row fails, with the bytes of a file that must be rejected. Most
    /// rows start from one valid save at level 5 with 300 coins and change a single thing, so only
    /// that change can be the cause of the rejection.
    /// </summary>
    public static TheoryData<string, byte[]> HostileFiles()
    {
        string valid = Stamped(false, 5, 300);
        // Asserts that the text to replace is present. Without this, a change of layout would turn
        // the edit into a no-op and the row would hold a valid save.
        string Edit(string from, string to) { Assert.Contains(from, valid); return valid.Replace(from, to); }
        string digest = System.Text.RegularExpressions.Regex.Match(valid, "[0-9a-f]{64}").Value;
        // Bytes that are not UTF-8 at all, spliced in where "\u0001" stands.
        byte[] Raw(string text) => Encoding.UTF8.GetBytes(text).SelectMany(b => b == 1 ? new byte[] { 0xFF, 0xC3 } : [b]).ToArray();
        // These rows are built as bytes because a string can't carry them: encoding a string as
        // UTF-8 never yields the byte 0xFF.
        var rows = new TheoryData<string, byte[]>
        {
            { "not UTF-8 in the digest", Raw(Edit(digest, "\u0001")) },
            { "not UTF-8 in a member name", Raw(Edit("\"Coins\"", "\"Co\u0001ins\"")) },
            { "not UTF-8 in an unknown member", Raw(Edit("\n}", ",\n  \"note\": \"\u0001\"\n}")) },
        };
        // Rows made with Stamped carry a correct digest, so only the rules on values can reject
        // them: exactly three robots, level at least 1, coins not negative. The comment, trailing
        // comma and repeated member leave the values as they were, so the digest would still match
        // and the strict reading of the JSON has to refuse them. The level 4294967296 is 2 to the
        // power 32, which would wrap to 0 if it were cut to 32 bits.
        foreach (var (kind, text) in new Dictionary<string, string>
        {
            { "truncated", valid[..(valid.Length / 2)] },
            { "empty", "" },
            { "not JSON", "Level=99, Coins=1000000" },
            { "binary", "\0\u0001\u0002\u00ff" },
            { "top level a list", "[1, 2, 3]" },
            { "deep nesting", "{\"x\": " + new string('[', 100_000) + new string(']', 100_000) + "}" },
            { "huge", Edit("\n}", $",\n  \"pad\": \"{new string('x', 70_000)}\"\n}}") },
            { "comment", "// edited\n" + valid },
            { "trailing comma", Edit("\n  ]", ",\n  ]") },
            { "member twice", Edit("  \"Coins\": 300,", "  \"Coins\": 300,\n  \"Coins\": 300,") },
            { "level as text", Edit("\"Level\": 5", "\"Level\": \"5\"") },
            { "level fractional", Edit("\"Level\": 5", "\"Level\": 5.5") },
            { "level infinite", Edit("\"Level\": 5", "\"Level\": 1e999") },
            { "level beyond int", Edit("\"Level\": 5", "\"Level\": 4294967296") },
            { "coins null", Edit("\"Coins\": 300", "\"Coins\": null") },
            { "ads as number", Edit("\"RemoveAds\": false", "\"RemoveAds\": 0") },
            { "digest as number", Edit($"\"{digest}\"", "12") },
            { "robots as numbers", Edit("false,\n    false,\n    false", "0,\n    0,\n    0") },
            { "robots not a list", Edit("[\n    false,\n    false,\n    false\n  ]", "false") },
            { "two robots", Stamped(false, 5, 300, "false,false") },
            { "four robots", Stamped(false, 5, 300, "false,false,false,true") },
            { "level 0 (digest valid)", Stamped(false, 0, 300) },
            { "negative coins (digest valid)", Stamped(false, 5, -1) },
            { "digest in uppercase", Edit(digest, digest.ToUpperInvariant()) },
            { "digest missing", Edit($"  \"hashOfSaveData\": \"{digest}\",\n", "") },
            { "digest empty", Edit(digest, "") },
            { "coins edited", Edit("\"Coins\": 300", "\"Coins\": 999999") },
            { "robot unlocked by hand", Edit("[\n    false", "[\n    true") },
        })
            rows.Add(kind, Encoding.UTF8.GetBytes(text));
        return rows;
    }

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void A_file_that_is_not_a_valid_save_resets_to_a_new_game_and_is_kept_aside(string kind, byte[] original)
    {
        File.WriteAllBytes(SavePath, original);

        Load();

        var r = SaveData.Instance!;
        // The label is passed as the message so that a failure names the row.
        Assert.True((r.RemoveAds, r.Level, r.Coins) == (false, 1, 0), kind);
        Assert.Equal([false, false, false], r.robots);
        Assert.Equal(NewGameFile, File.ReadAllText(SavePath));
        // Compared as bytes, because some rows are not valid text and decoding would hide a
        // changed byte.
        Assert.Equal(original, File.ReadAllBytes(BadPath));
        var lines = Lines();
        // The order is fixed: the reason, the notice to the player, then the load line. A reset
        // ends with the load message, not with the one for a new game.
        Assert.Equal(3, lines.Count);
        Assert.StartsWith($"Warning: Save file {SavePath} was not accepted (", lines[0]);
        Assert.Equal("Warning: Save file modification detected, Resetting your progress !", lines[1]);
        Assert.Equal($"Info: Game Load Successful --> {SavePath}", lines[2]);
        // The bound catches a reason that quotes the file's content, as could happen with the row
        // holding 70,000 padding characters.
        Assert.True(lines[0].Length < 400, "the reason is short: " + lines[0]);

        // The fresh file is accepted at the next start.
        host.LogSink.Clear();
        Load();
        Assert.Equal([$"Info: Game Load Successful --> {SavePath}"], Lines());
    }

    /// <summary>
    /// The number is the expected level. It is 4 in each row, while a new game has 1, so an
    /// unwanted reset shows up in the level.
    /// </summary>
    public static TheoryData<string, string, int> AcceptedVariants() => new()
    {
        // Editors on some systems add a byte-order mark.
        { "byte-order mark", "\uFEFF" + Stamped(false, 4, 10), 4 },
        // Members the game does not know are not part of the digest.
        { "unknown member", Stamped(false, 4, 10, extra: ",\n  \"note\": [1, {\"a\": null}]"), 4 },
        // A member missing from the file keeps its new-game value, which the digest then covers.
        { "coins missing", Stamped(false, 4, 0).Replace("  \"Coins\": 0,\n", ""), 4 },
    };

    [Theory]
    [MemberData(nameof(AcceptedVariants))]
    public void Files_written_another_way_are_accepted_when_their_values_match_the_digest(string kind, string content, int level)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(SavePath, bytes);

        Load();

        Assert.True(SaveData.Instance!.Level == level, kind);
        Assert.Equal([$"Info: Game Load Successful --> {SavePath}"], Lines());
        // Loading leaves an accepted file as it is, even when the game would have laid it out
        // differently, for example without the byte-order mark.
        Assert.Equal(bytes, File.ReadAllBytes(SavePath));
    }

    [Fact]
    public void A_file_without_a_digest_is_rejected_even_when_the_record_in_memory_carries_the_right_one()
    {
        Load();
        Kivo_SaveLoad.SaveProgress();
        Assert.NotNull(SaveData.Instance!.hashOfSaveData);
        // The values are those of the record in memory, so the record's digest would fit them. If
        // the loader fell back on it when the file has none, the file would pass.
        File.WriteAllText(SavePath, Stamped(false, 1, 0).Replace($"  \"hashOfSaveData\": \"{SaveData.Instance.hashOfSaveData}\",\n", ""));
        host.LogSink.Clear();

        // Called directly, not through InitializeGame, so that the record with the matching digest
        // is still in SaveData.Instance when the file is read.
        Kivo_SaveLoad.LoadProgress();

        Assert.Contains("Save file modification detected, Resetting your progress !", host.LogSink.Messages(LogLevel.Warning));
        Assert.True(File.Exists(BadPath));
        Assert.Equal(NewGameFile, File.ReadAllText(SavePath));
    }

    [Fact]
    public void Rejected_files_are_kept_under_numbered_names_newest_first_and_the_oldest_dropped()
    {
        // Two more rejections than are kept, so the two oldest files must drop out. Each Load puts
        // a new game in place, which the next round overwrites with damaged text.
        for (int i = 1; i <= Kivo_SaveLoad.KeptRejectedFiles + 2; i++)
        {
            File.WriteAllText(SavePath, $"damaged {i}");
            Load();
        }

        // The newest file has no number and the older ones count up from 1. With a limit of 3,
        // five rounds would leave .bad, .bad.1 and .bad.2 holding "damaged 5", "damaged 4" and
        // "damaged 3".
        string[] kept = [BadPath, .. Enumerable.Range(1, Kivo_SaveLoad.KeptRejectedFiles - 1).Select(i => $"{BadPath}.{i}")];
        Assert.Equal(kept.Select((_, i) => $"damaged {Kivo_SaveLoad.KeptRejectedFiles + 2 - i}"), kept.Select(File.ReadAllText));
        Assert.False(File.Exists($"{BadPath}.{Kivo_SaveLoad.KeptRejectedFiles}"));
        Assert.Equal(NewGameFile, File.ReadAllText(SavePath));
    }

    [Fact]
    public void A_temporary_file_left_by_an_interrupted_save_is_removed_and_the_save_still_loads()
    {
        // These values all differ from a new game's, so a reset can't be mistaken for a successful
        // load.
        File.WriteAllText(SavePath, Stamped(true, 2, 50));
        File.WriteAllText(SavePath + ".tmp", "{\n  \"RemoveAds\": tr");

        Load();

        Assert.False(File.Exists(SavePath + ".tmp"));
        Assert.Equal((true, 2, 50), (SaveData.Instance!.RemoveAds, SaveData.Instance.Level, SaveData.Instance.Coins));
    }

    [Fact]
    public void A_save_that_cannot_be_written_reports_it_and_leaves_the_previous_file_whole()
    {
        Load();
        SaveData.Instance!.Level = 4;
        Kivo_SaveLoad.SaveProgress();
        string before = File.ReadAllText(SavePath);
        // As on a full disk: the write of the temporary file fails.
        FileFaults.Write = p => p == SavePath ? "No space left on device" : null;

        // The level must differ from the one on disk; otherwise the file would look untouched even
        // if it had been rewritten.
        SaveData.Instance.Level = 5;
        Kivo_SaveLoad.SaveProgress();
        // The hook is static, so it would go on failing writes to this path until it is set back
        // to null.
        FileFaults.Write = null;

        Assert.Equal(before, File.ReadAllText(SavePath));
        Assert.Contains(host.LogSink.Messages(LogLevel.Error), m => m.Contains(SavePath) && m.Contains("No space left"));
        // The save must be the only file left, so a failed write leaves no temporary file and sets
        // nothing aside.
        Assert.Equal(["SavedGame.json"], Directory.GetFiles(host.DataDirectory).Select(Path.GetFileName));
    }

    [Fact]
    public void Saving_without_a_record_writes_nothing_and_logs_an_error()
    {
        SaveData.Instance = null;
        Kivo_SaveLoad.SaveProgress();

        Assert.False(File.Exists(SavePath));
        Assert.Single(host.LogSink.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData("one flag", "SaveProgress")]
    [InlineData("null", "SaveProgress")]
    [InlineData("null", "SaveObjectCreator")]
    [InlineData("null", "SaveObjectJSON")]
    public void A_record_with_other_than_three_robot_flags_is_mended_to_three_by_every_operation(string flags, string operation)
    {
        Load();
        // Flags that exist are kept and the missing ones filled with false: [true] becomes [true,
        // false, false], and null becomes three times false.
        SaveData.Instance!.robots = flags == "null" ? null! : [true];
        bool[] expected = flags == "null" ? [false, false, false] : [true, false, false];

        // SaveProgress has no case of its own because it runs after the switch for all rows. The
        // other two are checked before it, so that they have to do the mending themselves.
        switch (operation)
        {
            case "SaveObjectCreator": Assert.Equal(expected, Kivo_SaveLoad.SaveObjectCreator().robots); break;
            case "SaveObjectJSON": Assert.Contains("\"robots\": [\n    " + (flags == "null" ? "false" : "true"), Kivo_SaveLoad.SaveObjectJSON()); break;
        }
        Kivo_SaveLoad.SaveProgress();
        Load();

        Assert.Equal(expected, SaveData.Instance!.robots);
        Assert.False(File.Exists(BadPath));
    }

    [Fact]
    public void Reset_from_the_menu_deletes_the_file_and_writes_a_new_game()
    {
        Load();
        SaveData.Instance!.Level = 9;
        Kivo_SaveLoad.SaveProgress();
        host.LogSink.Clear();

        // The old record holds level 9 and is replaced before loading, so the new file can only
        // match if nothing of the old progress is carried over.
        SaveData.Instance = null;
        Kivo_SaveLoad.DeleteProgress();
        Assert.False(File.Exists(SavePath));
        SaveData.Instance = new SaveData();
        Kivo_SaveLoad.LoadProgress();

        Assert.Equal(NewGameFile, File.ReadAllText(SavePath));
        // The log was cleared just before the reset, so this also shows that DeleteProgress logs
        // nothing.
        Assert.Equal([$"Info: New Game Creation Successful --> {SavePath}"], Lines());
    }

    [Fact]
    public void SaveObjectCreator_copies_the_record_without_its_digest_and_shares_the_robot_flags()
    {
        Load();
        var copy = Kivo_SaveLoad.SaveObjectCreator();

        Assert.Null(copy.hashOfSaveData);
        // The array is shared, not copied: setting a flag through the copy also changes the live
        // record.
        Assert.Same(SaveData.Instance!.robots, copy.robots);
        // SaveObjectJSON gives the text that is hashed: the file's layout with an empty digest.
        Assert.Equal(NewGameFile.Replace("4ee647eb25221e9104275dfee7457f773c413fa5021c9f09df44b1da5ce411ef", ""), Kivo_SaveLoad.SaveObjectJSON());
    }
}
