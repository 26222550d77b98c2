using System.Buffers;
using System.Text.Json;

namespace RotorMech.Game.State;

/// <summary>
/// The text form of a <see cref="SaveData"/>: one pretty-printed JSON object whose layout is fixed
/// (two-space indent, "\n" line ends on every platform), because the digest is taken over it.
/// </summary>
internal static class SaveFileCodec
{
    /// <summary>A real save is about 150 bytes; anything this large is not one of ours.</summary>
    public const long MaxFileBytes = 64 * 1024;

    static readonly JsonWriterOptions WriterOptions = new() { Indented = true, NewLine = "\n" };

    static readonly JsonDocumentOptions ReaderOptions = new()
    {
        MaxDepth = 8,
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        AllowDuplicateProperties = false,
    };

    /// <summary>The members a file carried; null where a member was absent.</summary>
    internal readonly record struct Members(bool? RemoveAds, int? Level, int? Coins, string? Hash, bool[]? Robots);

    public static void Write(SaveData record, IBufferWriter<byte> output)
    {
        using var w = new Utf8JsonWriter(output, WriterOptions);
        w.WriteStartObject();
        w.WriteBoolean("RemoveAds", record.RemoveAds);
        w.WriteNumber("Level", record.Level);
        w.WriteNumber("Coins", record.Coins);
        w.WriteString("hashOfSaveData", record.hashOfSaveData ?? "");
        w.WriteStartArray("robots");
        foreach (bool unlocked in record.robots) w.WriteBooleanValue(unlocked);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    public static byte[] ToUtf8(SaveData record)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        Write(record, buffer);
        return buffer.WrittenSpan.ToArray();
    }

    public static string ToText(SaveData record) => System.Text.Encoding.UTF8.GetString(ToUtf8(record));

    /// <summary>Reads the members of a save file. False, with the reason, for anything that is not
    /// UTF-8 text of a JSON object whose known members have the right types and ranges;
    /// unknown members are ignored, as they are not part of the digest.</summary>
    public static bool TryRead(ReadOnlyMemory<byte> bytes, out Members members, out string problem)
    {
        members = default;
        // Editors on some systems add a byte-order mark; it is not part of the content.
        if (bytes.Span.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        // The parser checks only the strings it decodes; an unknown member is never decoded.
        if (!System.Text.Unicode.Utf8.IsValid(bytes.Span))
        {
            problem = "it is not UTF-8 text";
            return false;
        }

        bool? removeAds = null;
        int? level = null, coins = null;
        string? hash = null;
        bool[]? robots = null;
        try
        {
            using var doc = JsonDocument.Parse(bytes, ReaderOptions);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = $"the top level is {Describe(root.ValueKind)}, not an object";
                return false;
            }
            foreach (var member in root.EnumerateObject())
            {
                var v = member.Value;
                switch (member.Name)
                {
                    case "RemoveAds":
                        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) { problem = WrongType(member.Name, v, "true or false"); return false; }
                        removeAds = v.GetBoolean();
                        break;
                    case "Level":
                        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int l) || l < 1) { problem = WrongType(member.Name, v, "a whole number of at least 1"); return false; }
                        level = l;
                        break;
                    case "Coins":
                        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int c) || c < 0) { problem = WrongType(member.Name, v, "a whole number of at least 0"); return false; }
                        coins = c;
                        break;
                    case "hashOfSaveData":
                        if (v.ValueKind != JsonValueKind.String) { problem = WrongType(member.Name, v, "a string"); return false; }
                        hash = v.GetString();
                        break;
                    case "robots":
                        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != SaveData.RobotCount)
                        {
                            problem = WrongType(member.Name, v, $"a list of {SaveData.RobotCount} true/false values");
                            return false;
                        }
                        robots = new bool[SaveData.RobotCount];
                        int i = 0;
                        foreach (var entry in v.EnumerateArray())
                        {
                            if (entry.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) { problem = WrongType(member.Name, v, $"a list of {SaveData.RobotCount} true/false values"); return false; }
                            robots[i++] = entry.GetBoolean();
                        }
                        break;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            problem = "not valid JSON: " + e.Message;
            return false;
        }
        members = new Members(removeAds, level, coins, hash, robots);
        problem = "";
        return true;
    }

    static string WrongType(string name, JsonElement v, string expected)
    {
        string found = v.ValueKind switch
        {
            JsonValueKind.Array => $"a list of {v.GetArrayLength()}",
            JsonValueKind.Number => Clip(v.GetRawText()),
            JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
            _ => Describe(v.ValueKind),
        };
        return $"\"{name}\" is {found}, expected {expected}";
    }

    static string Clip(string raw) => raw.Length <= 24 ? raw : raw[..24] + "…";

    static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.Null => "null",
        _ => "true or false",
    };
}
