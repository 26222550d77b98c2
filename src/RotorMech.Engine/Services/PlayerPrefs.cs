/*
 * Keeps small named integers and strings in two in-memory maps, read once from a JSON file at
 * construction and written back whole after changes. Load also decides whether this run may save:
 * an unreadable file blocks saving, while a refused or malformed one goes through SetAside, which
 * blocks it only if the move fails. Reads are answered from memory alone. The static class holds
 * no state and forwards to the store of the current engine context.
 */
using System.Text.Json;

namespace RotorMech.Engine.Services;

/// <summary>Integer (and string) preferences of one host, kept in "prefs.json" in the data directory.</summary>
public sealed class PrefsStore
{
    public const string FileName = "prefs.json";
    const long MaxBytes = 64 * 1024;

    readonly string path;
    readonly Dictionary<string, int> ints = new();
    readonly Dictionary<string, string> strings = new();

    public PrefsStore() : this(EngineContext.Current.DataDirectory) { }

    public PrefsStore(string dataDirectory)
    {
        path = Path.Combine(dataDirectory, FileName);
        AtomicFile.CleanLeftover(path);
        Load();
    }

    /// <summary>
    /// The property names are the JSON keys, and the strict reader matches them exactly, so
    /// renaming one makes existing files fail to load.
    /// </summary>
    sealed class FileModel
    {
        public Dictionary<string, int> ints { get; set; } = new();
        public Dictionary<string, string> strings { get; set; } = new();
    }

    /// <summary>Why this run keeps its preferences in memory only, or null.</summary>
    public string? SavingBlockedReason { get; private set; }

    void Load()
    {
        var outcome = AtomicFile.TryReadCapped(path, MaxBytes, out var bytes, out var problem);
        switch (outcome)
        {
            case ReadOutcome.Missing:
                return;
            // The contents may still be good, so saving is blocked to keep a later change from
            // overwriting them.
            case ReadOutcome.Unreadable:
                SavingBlockedReason = $"Preferences in {path} could not be read ({problem}); they are left as they are and this run's changes are not saved";
                Log.Warning(SavingBlockedReason);
                return;
            case ReadOutcome.NotRegular:
            case ReadOutcome.TooLarge:
                SetAside(problem);
                return;
        }
        try
        {
            // Strict options turn unknown or duplicate keys and a null map into a JsonException,
            // so both maps are non-null below; a map left out stays empty.
            var m = JsonSerializer.Deserialize<FileModel>(bytes, new JsonSerializerOptions(JsonSerializerOptions.Strict) { MaxDepth = 4 });
            // A file holding just the JSON literal null counts as empty, and saving stays on.
            if (m is null) return;
            foreach (var kv in m.ints) ints[kv.Key] = kv.Value;
            foreach (var kv in m.strings)
            {
                // The reader lets a null through inside the map; callers are promised a string.
                if (kv.Value is null) Log.Warning($"Preference \"{kv.Key}\" in {path} is null; using its default");
                else strings[kv.Key] = kv.Value;
            }
        }
        catch (JsonException e)
        {
            // Parsing fails before any entry is copied, so the store is still empty here.
            SetAside(e.Message);
        }
    }

    /// <summary>A file we cannot use is moved aside, not written over; if it cannot be moved, it stays
    /// and nothing is saved over it.</summary>
    void SetAside(string problem)
    {
        if (AtomicFile.KeepRejected(path, ".bad", 3, out var moveProblem) is { } kept)
        {
            Log.Warning($"Preferences in {path} could not be read ({problem}); starting with defaults, the file is kept as {kept}");
            return;
        }
        SavingBlockedReason = $"Preferences in {path} could not be read ({problem}) nor moved aside ({moveProblem}); starting with defaults, this run's changes are not saved";
        Log.Warning(SavingBlockedReason);
    }

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    /// <summary>
    /// Writes the file even when the value is unchanged.
    /// </summary>
    public void SetInt(string key, int value) { ints[key] = value; Save(); }
    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetString(string key, string value) { strings[key] = value; Save(); }
    /// <summary>
    /// The maps are separate: one key can hold an integer and a string at once, and either makes
    /// this true.
    /// </summary>
    public bool HasKey(string key) => ints.ContainsKey(key) || strings.ContainsKey(key);
    /// <summary>
    /// The single | runs both removals; || would leave the string behind whenever an integer was
    /// removed. An unknown key causes no write.
    /// </summary>
    public void DeleteKey(string key) { if (ints.Remove(key) | strings.Remove(key)) Save(); }
    public void DeleteAll() { ints.Clear(); strings.Clear(); Save(); }

    /// <summary>Every change is written at once, atomically: a preference is never lost to a crash.</summary>
    public void Save()
    {
        // Blocked changes still live in the maps, so getters return them until the run ends.
        if (SavingBlockedReason is not null) return;
        var m = new FileModel { ints = new(ints), strings = new(strings) };
        AtomicFile.WriteAllText(path, JsonSerializer.Serialize(m, new JsonSerializerOptions { WriteIndented = true }));
    }
}

public static class PlayerPrefs
{
    /// <summary>
    /// Looked up on each call, so it follows the context that is current.
    /// </summary>
    static PrefsStore S => EngineContext.Current.GetService<PrefsStore>();

    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
}
