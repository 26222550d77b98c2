using StbImageSharp;

namespace RotorMech.Engine.Services;

/// <summary>A picture resource: RGBA pixels, row by row from the top. The window reads its pixels
/// when it is first drawn and again after <see cref="MarkChanged"/>.</summary>
public sealed class Picture(string name, int width, int height, byte[] rgba)
{
    public string name { get; } = name;
    public int width { get; } = width;
    public int height { get; } = height;
    public byte[] rgba { get; } = rgba;
    /// <summary>Counts <see cref="MarkChanged"/> calls.</summary>
    public int version { get; private set; }

    /// <summary>Call after changing <see cref="rgba"/> in place, so that the window shows the new pixels.</summary>
    public void MarkChanged() => version++;

    /// <summary>A picture painted in code: <paramref name="pixel"/> gives the colour at (x, y), x to
    /// the right and y down from the top row, as pictures are stored.</summary>
    public static Picture Paint(string name, int width, int height, Func<int, int, Color> pixel)
    {
        width = Math.Clamp(width, 1, 4096);
        height = Math.Clamp(height, 1, 4096);
        var px = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixel(x, y).ToBytes();
                int i = (y * width + x) * 4;
                px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a;
            }
        return new Picture(name, width, height, px);
    }
}

/// <summary>
/// Resources by path without extension: registered in code (generated content) first, then files
/// under the content folder. Paths never leave that folder. Pictures are PNG files, decoded once and
/// kept; one that is missing or cannot be decoded is warned about once and then simply absent.
/// </summary>
public sealed class ResourceStore
{
    const long MaxTextBytes = 1024 * 1024;
    const long MaxPictureBytes = 16 * 1024 * 1024;
    /// <summary>Icons and markers: anything larger is a mistake or a hostile file, not art.</summary>
    public const int MaxPictureSide = 4096;

    readonly Dictionary<string, string> texts = new();
    readonly Dictionary<string, Picture> pictures = new();
    // Files read so far, null for those that failed: the minimap asks every frame.
    readonly Dictionary<string, Picture?> loadedPictures = new();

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

    public Picture? LoadPicture(string path)
    {
        var key = Normalize(path);
        if (pictures.TryGetValue(key, out var p)) return p;
        if (loadedPictures.TryGetValue(key, out p)) return p;
        p = ReadPicture(path, key, out var problem);
        if (p is null) Log.Warning($"Picture {path} could not be loaded: {problem}");
        loadedPictures[key] = p;
        return p;
    }

    Picture? ReadPicture(string path, string key, out string? problem)
    {
        var file = ResolveFile(key, ".png");
        if (file is null) { problem = "no such PNG file in the content folder"; return null; }
        var bytes = AtomicFile.ReadAllBytesCapped(file, MaxPictureBytes, out problem);
        if (bytes is null) return null;
        try
        {
            // The header first, so that a huge picture is refused before its pixels are unpacked.
            using (var ms = new MemoryStream(bytes, writable: false))
            {
                var info = ImageInfo.FromStream(ms);
                if (info is not { } i) { problem = "damaged or not a picture"; return null; }
                if (i.Width <= 0 || i.Height <= 0 || i.Width > MaxPictureSide || i.Height > MaxPictureSide)
                {
                    problem = $"{i.Width}x{i.Height} is outside 1…{MaxPictureSide} pixels a side";
                    return null;
                }
            }
            var img = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (img.Data is null || img.Data.Length < (long)img.Width * img.Height * 4) { problem = "its pixels are incomplete"; return null; }
            problem = null;
            return new Picture(key, img.Width, img.Height, img.Data);
        }
        catch (Exception e)
        {
            // The decoder throws plain exceptions on damaged data; a bad file must not stop the game.
            problem = $"damaged ({e.Message})";
            return null;
        }
    }

    string? ResolveFile(string key, params string[] extensions)
    {
        if (key.Length == 0 || key.Contains('\0')) return null;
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
    /// <summary>A picture registered in code under <paramref name="path"/>, else the PNG file at that
    /// path (without extension) under the content folder; null when there is none.</summary>
    public static Picture? LoadPicture(string path) => S.LoadPicture(path);
    public static void RegisterText(string path, string text) => S.RegisterText(path, text);
    public static void RegisterPicture(string path, Picture p) => S.RegisterPicture(path, p);
}
