using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RotorMech.Engine.Services;
using RImage = Raylib_cs.Image;

namespace RotorMech.Engine.Desktop.UI;

/// <summary>
/// GPU textures of the pictures the interface draws, made on first use. A picture whose pixels
/// were changed (<see cref="Picture.MarkChanged"/>) is uploaded again; one not drawn for
/// <see cref="KeepFrames"/> frames is freed, so pictures painted anew at every scene load do not
/// pile up in video memory.
/// </summary>
internal static unsafe class PictureTextures
{
    struct Entry { public Texture2D texture; public int version; public long lastUsed; }

    public const int KeepFrames = 600;
    const int SweepEvery = 300;
    public const int MaxSide = 8192;

    static readonly Dictionary<Picture, Entry> cache = new(ReferenceEqualityComparer.Instance);
    static readonly HashSet<string> warned = new();
    static long frame;

    /// <summary>False for no picture or a malformed one (warned about once); draw a plain colour then.</summary>
    public static bool TryGet(Picture? p, out Texture2D texture)
    {
        texture = default;
        if (p is null) return false;
        ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(cache, p);
        if (!Unsafe.IsNullRef(ref e))
        {
            if (e.version != p.version)
            {
                fixed (byte* data = p.rgba) Raylib.UpdateTexture(e.texture, data);
                e.version = p.version;
            }
            e.lastUsed = frame;
            texture = e.texture;
            return true;
        }
        if (p.width <= 0 || p.height <= 0 || p.width > MaxSide || p.height > MaxSide || p.rgba.Length < (long)p.width * p.height * 4)
        {
            if (warned.Add(p.name)) Log.Warning($"Picture {p.name} is malformed ({p.width}x{p.height}, {p.rgba.Length} bytes); drawn as a plain colour");
            return false;
        }
        fixed (byte* data = p.rgba)
        {
            var img = new RImage { Data = data, Width = p.width, Height = p.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        cache[p] = new Entry { texture = texture, version = p.version, lastUsed = frame };
        return true;
    }

    /// <summary>Once per drawn frame, after the interface.</summary>
    public static void EndFrame()
    {
        frame++;
        if (frame % SweepEvery != 0) return;
        foreach (var (p, e) in cache)
        {
            if (frame - e.lastUsed <= KeepFrames) continue;
            Raylib.UnloadTexture(e.texture);
            cache.Remove(p);
        }
    }

    public static void UnloadAll()
    {
        foreach (var e in cache.Values) Raylib.UnloadTexture(e.texture);
        cache.Clear();
    }
}
