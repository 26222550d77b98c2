namespace RotorMech.Engine.Services;

/// <summary>A picture resource: RGBA pixels, row by row from the top.</summary>
public sealed class Picture(string name, int width, int height, byte[] rgba)
{
    public string name { get; } = name;
    public int width { get; } = width;
    public int height { get; } = height;
    public byte[] rgba { get; } = rgba;
}

/// <summary>
/// Resources by path without extension: registered in code (generated content) first, then files
/// under the content folder. Paths never leave that folder.
/// </summary>
public sealed class ResourceStore
{
    const long MaxTextBytes = 1024 * 1024;
    readonly Dictionary<string, string> texts = new();
    readonly Dictionary<string, Picture> pictures = new();

    public void RegisterText(string path, string text) => texts[Normalize(path)] = text;
    public void RegisterPicture(string path, Picture p) => pictures[Normalize(path)] = p;

    static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    public string? LoadText(string path)
    {
        var key = Normalize(path);
        if (texts.TryGetValue(key, out var t)) return t;
        var file = ResolveFile(key, ".txt", ".xml", ".json");
        if (file is null) return null;
        var bytes = AtomicFile.ReadAllBytesCapped(file, MaxTextBytes, out var problem);
        if (bytes is null) { Log.Warning($"Resource {path} could not be read: {problem}"); return null; }
        return System.Text.Encoding.UTF8.GetString(bytes);
    }

    public Picture? LoadPicture(string path) => pictures.TryGetValue(Normalize(path), out var p) ? p : null;

    string? ResolveFile(string key, params string[] extensions)
    {
        string root = Path.GetFullPath(EngineContext.Current.ContentDirectory);
        foreach (var ext in extensions)
        {
            string full = Path.GetFullPath(Path.Combine(root, key + ext));
            // A path like "../../etc/passwd" must not escape the content folder.
            if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
            if (File.Exists(full)) return full;
        }
        return null;
    }
}

public static class Resources
{
    static ResourceStore S => EngineContext.Current.GetService<ResourceStore>();

    public static string? LoadText(string path) => S.LoadText(path);
    public static Picture? LoadPicture(string path) => S.LoadPicture(path);
    public static void RegisterText(string path, string text) => S.RegisterText(path, text);
    public static void RegisterPicture(string path, Picture p) => S.RegisterPicture(path, p);
}
