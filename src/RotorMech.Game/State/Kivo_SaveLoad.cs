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

    public static string GetSavePath() => Path.Combine(Application.persistentDataPath, FileName);

    /// <summary>A digest-less copy of the current record (sharing its robots array).</summary>
    public static SaveData SaveObjectCreator() => DigestlessCopy(Current());

    public static string SaveObjectJSON() => SaveFileCodec.ToText(SaveObjectCreator());

    /// <summary>Lowercase hexadecimal SHA-256 of the UTF-8 bytes of <paramref name="saveContent"/>.</summary>
    public static string HashGenerator(string saveContent) => Sha256Hex(Encoding.UTF8.GetBytes(saveContent));

    /// <summary>The digest <paramref name="record"/> should carry: over its text with the digest empty.</summary>
    internal static string DigestOf(SaveData record)
    {
        // Hashing the writer's UTF-8 output is hashing the UTF-8 of its text, without the string.
        var buffer = new ArrayBufferWriter<byte>(256);
        SaveFileCodec.Write(DigestlessCopy(record), buffer);
        return Sha256Hex(buffer.WrittenSpan);
    }

    static SaveData DigestlessCopy(SaveData r) => new(r.RemoveAds, r.Level, r.Coins, r.robots);

    static string Sha256Hex(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>Stamps the current record with its digest and replaces the file atomically.</summary>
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
        AtomicFile.WriteAllBytes(GetSavePath(), SaveFileCodec.ToUtf8(record));
    }

    /// <summary>Fills the current record from the file and verifies it, or starts a new game.</summary>
    public static void LoadProgress()
    {
        SaveData.Instance ??= new SaveData();
        string path = GetSavePath();
        AtomicFile.CleanLeftover(path);

        if (!File.Exists(path))
        {
            Log.Info(NewGameMessage + path);
            SaveProgress();
            return;
        }

        var bytes = AtomicFile.ReadAllBytesCapped(path, SaveFileCodec.MaxFileBytes, out string? readProblem);
        string problem;
        if (bytes is null) problem = "it could not be read: " + readProblem;
        else if (SaveFileCodec.TryRead(bytes, out var found, out problem))
        {
            var record = SaveData.Instance;
            if (found.RemoveAds is { } ads) record.RemoveAds = ads;
            if (found.Level is { } level) record.Level = level;
            if (found.Coins is { } coins) record.Coins = coins;
            if (found.Hash is { } hash) record.hashOfSaveData = hash;
            if (found.Robots is { } robots) record.robots = robots;
            // A file without a digest is never accepted, whatever digest the record held before.
            problem = found.Hash is null ? "it carries no digest"
                : string.Equals(DigestOf(record), found.Hash, StringComparison.Ordinal) ? "" : "its digest does not match its content";
        }

        if (problem.Length > 0)
        {
            SaveData.Instance = new SaveData();
            KeepAside(path, problem);
            SaveProgress();
            Log.Warning(ModifiedMessage);
        }
        Log.Info(LoadedMessage + path);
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

    /// <summary>Moves a rejected file to NAME.bad (replacing an older one) instead of deleting it.</summary>
    static void KeepAside(string path, string problem)
    {
        string kept = path + RejectedSuffix;
        try
        {
            File.Move(path, kept, overwrite: true);
            Log.Warning($"Save file {path} was not accepted ({problem}); it is kept as {kept}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Save file {path} was not accepted ({problem}) and could not be kept as {kept}: {e.Message}");
            DeleteProgress();
        }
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
