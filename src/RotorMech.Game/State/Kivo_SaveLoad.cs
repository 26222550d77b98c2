using System.Buffers;
using System.Security.Cryptography;
using System.Text;
using RotorMech.Engine;
using RotorMech.Engine.Services;

namespace RotorMech.Game.State;

/// <summary>
/// Reads and writes <see cref="SaveData.Instance"/> as "SavedGame.json" in the data directory. The
/// file carries a SHA-256 digest of its own text (taken with the digest member empty); a file whose
/// digest does not match, or that is not a save file at all, resets the progress to a new game.
/// </summary>
public static class Kivo_SaveLoad
{
    public const string FileName = "SavedGame.json";
    /// <summary>A rejected file is kept under this suffix, so a reset never destroys anything unseen.</summary>
    public const string RejectedSuffix = ".bad";

    public const string NewGameMessage = "New Game Creation Successful --> ";
    public const string LoadedMessage = "Game Load Successful --> ";
    public const string ModifiedMessage = "Save file modification detected, Resetting your progress !";

    static Kivo_SaveLoad() => RotorMech.Engine.Hosting.StaticReset.Register(() => savingBlocked = null);

    public static string GetSavePath() => Path.Combine(Application.persistentDataPath, FileName);

    /// <summary>A digest-less copy of the current record (sharing its robots array).</summary>
    public static SaveData SaveObjectCreator()
    {
        var record = Current();
        KeepThreeRobots(record);
        return DigestlessCopy(record);
    }

    public static string SaveObjectJSON() => SaveFileCodec.ToText(SaveObjectCreator());

    /// <summary>Lowercase hexadecimal SHA-256 of the UTF-8 bytes of <paramref name="saveContent"/>.</summary>
    public static string HashGenerator(string saveContent) => Sha256Hex(Encoding.UTF8.GetBytes(saveContent));

    /// <summary>The digest <paramref name="record"/> should carry: over its text with the digest empty.</summary>
    internal static string DigestOf(SaveData record)
    {
        KeepThreeRobots(record);
        // Hashing the writer's UTF-8 output is hashing the UTF-8 of its text, without the string.
        var buffer = new ArrayBufferWriter<byte>(256);
        SaveFileCodec.Write(DigestlessCopy(record), buffer);
        return Sha256Hex(buffer.WrittenSpan);
    }

    static SaveData DigestlessCopy(SaveData r) => new(r.RemoveAds, r.Level, r.Coins, r.robots);

    static string Sha256Hex(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>Stamps the current record with its digest and replaces the file atomically. Does
    /// nothing while saving is held back (<see cref="SavingBlockedReason"/>).</summary>
    public static void SaveProgress()
    {
        var record = SaveData.Instance;
        if (record is null)
        {
            // Writing a stand-in record here would overwrite the player's progress.
            Log.Error("Progress not saved: no progress record is loaded");
            return;
        }
        KeepThreeRobots(record);
        record.hashOfSaveData = DigestOf(record);
        // Said once when it was decided; the file left in place must not be written over.
        if (savingBlocked is not null) return;
        AtomicFile.WriteAllBytes(GetSavePath(), SaveFileCodec.ToUtf8(record));
    }

    /// <summary>Fills the current record from the file and verifies it, or starts a new game.</summary>
    public static void LoadProgress()
    {
        SaveData.Instance ??= new SaveData();
        savingBlocked = null;
        string path = GetSavePath();
        AtomicFile.CleanLeftover(path);

        var outcome = AtomicFile.TryReadCapped(path, SaveFileCodec.MaxFileBytes, out var bytes, out string readProblem);
        switch (outcome)
        {
            case ReadOutcome.Missing:
                Log.Info(NewGameMessage + path);
                SaveProgress();
                return;
            case ReadOutcome.Unreadable:
                // Not tampering: the progress in it may be whole. Play on, and leave it alone.
                BlockSaving(path, $"Save file {path} could not be read ({readProblem}); it is left as it is and this run's progress is not saved");
                return;
            case ReadOutcome.NotRegular:
                if (AtomicFile.KeepRejected(path, RejectedSuffix, KeptRejectedFiles, out string moveProblem) is { } movedTo)
                {
                    Log.Warning($"Save file {path} is not a regular file ({readProblem}); it was moved aside as {movedTo}");
                    Log.Info(NewGameMessage + path);
                    SaveProgress();
                }
                else
                {
                    BlockSaving(path, $"Save file {path} is not a regular file ({readProblem}) and could not be moved aside ({moveProblem}); this run's progress is not saved");
                }
                return;
        }

        string problem = bytes is null ? readProblem /* over the size cap */ : Accept(bytes, SaveData.Instance);

        if (problem.Length > 0)
        {
            SaveData.Instance = new SaveData();
            if (KeepAside(path, problem)) SaveProgress();
            Log.Warning(ModifiedMessage);
        }
        Log.Info(LoadedMessage + path);
    }

    /// <summary>Overwrites <paramref name="record"/>'s fields with the members found in a save
    /// file's bytes and verifies the digest. "" when the file is accepted, else why not.</summary>
    internal static string Accept(byte[] bytes, SaveData record)
    {
        if (!SaveFileCodec.TryRead(bytes, out var found, out string problem)) return problem;
        if (found.RemoveAds is { } ads) record.RemoveAds = ads;
        if (found.Level is { } level) record.Level = level;
        if (found.Coins is { } coins) record.Coins = coins;
        if (found.Hash is { } hash) record.hashOfSaveData = hash;
        if (found.Robots is { } robots) record.robots = robots;
        // A file without a digest is never accepted, whatever digest the record held before.
        return found.Hash is null ? "it carries no digest"
            : string.Equals(DigestOf(record), found.Hash, StringComparison.Ordinal) ? "" : "its digest does not match its content";
    }

    /// <summary>Rejected files kept beside the save: NAME.bad (newest), NAME.bad.1, … NAME.bad.4.</summary>
    public const int KeptRejectedFiles = 5;

    static string? savingBlocked;

    /// <summary>Why this run does not save (the file at the save path could not be read or moved
    /// aside and is left untouched), or null while saving works. The main menu shows it.</summary>
    public static string? SavingBlockedReason => savingBlocked;

    /// <summary>What the main menu tells the player while <see cref="SavingBlockedReason"/> is set.</summary>
    public const string SavingBlockedNotice = "Your progress cannot be saved in this session: the save file could not be read. It has been left untouched.";

    static void BlockSaving(string path, string why)
    {
        savingBlocked = why;
        Log.Warning(why);
        Log.Info(NewGameMessage + path);
    }

    /// <summary>Deletes the save file if there is one.</summary>
    public static void DeleteProgress()
    {
        string path = GetSavePath();
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not delete {path}: {e.Message}");
        }
    }

    static SaveData Current()
    {
        if (SaveData.Instance is { } r) return r;
        Log.Error("No progress record is loaded; using a new game's values");
        return new SaveData();
    }

    /// <summary>Moves a rejected file aside (numbered, never over a kept one) instead of deleting
    /// it. False when it could not be moved: it stays, and this run saves nothing over it.</summary>
    static bool KeepAside(string path, string problem)
    {
        if (AtomicFile.KeepRejected(path, RejectedSuffix, KeptRejectedFiles, out string moveProblem) is { } kept)
        {
            Log.Warning($"Save file {path} was not accepted ({problem}); it is kept as {kept}");
            return true;
        }
        savingBlocked = $"Save file {path} was not accepted ({problem}) and could not be moved aside ({moveProblem}); it is left as it is and this run's progress is not saved";
        Log.Warning(savingBlocked);
        return false;
    }

    /// <summary>A file with other than three robot flags would be rejected at the next start, losing
    /// everything else in it; fix the record before that can happen.</summary>
    static void KeepThreeRobots(SaveData record)
    {
        if (record.robots is { Length: SaveData.RobotCount }) return;
        Log.Error($"Progress record has {record.robots?.Length ?? 0} robot flags instead of {SaveData.RobotCount}; saving {SaveData.RobotCount}");
        var fixedFlags = new bool[SaveData.RobotCount];
        if (record.robots is not null) Array.Copy(record.robots, fixedFlags, Math.Min(record.robots.Length, SaveData.RobotCount));
        record.robots = fixedFlags;
    }
}
