/*
 * Gets the interface's typeface and measures text with it. Loading runs as a chain: ask fc-match
 * for a path, vet the answer, read the file, then rasterise its glyphs into a texture. A null from
 * the path search or the file load ends in raylib's built-in font, so the caller gets a usable
 * object either way. The painter both draws with this object and hands it to the UI settings as
 * the measurer, so layout and drawing agree on widths.
 */
using System.Diagnostics;
using Raylib_cs;
using RotorMech.Engine.UI;

namespace RotorMech.Engine.Desktop.UI;

/// <summary>
/// The interface font: a TrueType font that fontconfig names for "sans-serif", or raylib's own
/// font when there is none. Loaded once the window exists.
/// </summary>
internal sealed class UiFont : ITextMeasurer
{
    const long MaxFontBytes = 32L * 1024 * 1024;
    /// <summary>
    /// Glyphs are rasterised once at this pixel height; other sizes scale that texture.
    /// </summary>
    const int BaseSize = 48;

    public Font Font { get; }
    public bool IsDefault { get; }
    /// <summary>
    /// Counted in tenths of the font size: the built-in font at 20 px gets 1 * 20 / 10 = 2 px
    /// between glyphs, a TrueType font none.
    /// </summary>
    public float Spacing => IsDefault ? 1f : 0f;

    UiFont(Font font, bool isDefault) { Font = font; IsDefault = isDefault; }

    public static UiFont Load()
    {
        var path = FindFontFile();
        if (path is not null)
        {
            var loaded = TryLoad(path);
            if (loaded is not null) return loaded;
        }
        Log.Warning("No TrueType font found through fontconfig; the interface uses raylib's built-in font");
        return new UiFont(Raylib.GetFontDefault(), true);
    }

    /// <summary>Asks fc-match for the sans-serif TrueType file; null when fontconfig is missing or answers nothing usable.</summary>
    internal static string? FindFontFile()
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add("--format=%{file}");
            psi.ArgumentList.Add("sans-serif:fontformat=TrueType");
            using var p = Process.Start(psi);
            if (p is null) return null;
            // Reading starts before the wait, because a child blocked on a full output pipe would
            // not exit.
            var read = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(3000))
            {
                // Kill throws if the process ended just after the timeout.
                try { p.Kill(); } catch (InvalidOperationException) { }
                return null;
            }
            return ParseFcMatch(read.Result);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // Win32Exception is what a missing fc-match executable raises.
            return null;
        }
    }

    /// <summary>A font path from fc-match's answer: one absolute path to an existing .ttf or .otf file.</summary>
    internal static string? ParseFcMatch(string output)
    {
        var path = output.Trim();
        // Trim has removed a trailing newline, so one still present means several lines.
        if (path.Length == 0 || path.Length > 4096 || path.Contains('\n') || !Path.IsPathRooted(path)) return null;
        var ext = Path.GetExtension(path).ToLowerInvariant();
        if (ext is not (".ttf" or ".otf")) return null;
        return File.Exists(path) ? path : null;
    }

    static unsafe UiFont? TryLoad(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            // Checked before reading, so an oversized file never reaches memory.
            if (info.Length <= 0 || info.Length > MaxFontBytes) { Log.Warning($"Font {path} skipped: {info.Length} bytes"); return null; }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Font {path} could not be read: {e.Message}");
            return null;
        }
        var codepoints = Codepoints();
        var font = Raylib.LoadFontFromMemory(Path.GetExtension(path).ToLowerInvariant(), bytes, BaseSize, codepoints, codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount <= 0)
        {
            Log.Warning($"Font {path} could not be loaded");
            return null;
        }
        // Takes a pointer because raylib updates the mipmap count in the struct; trilinear
        // filtering needs those levels, so this comes first.
        Raylib.GenTextureMipmaps(&font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        Log.Info($"Interface font: {path}");
        return new UiFont(font, false);
    }

    static int[] Codepoints()
    {
        var list = new List<int>();
        // 95 ASCII characters, 96 from Latin-1 and 14 symbols make 205 glyphs; interface text
        // using others needs them added here.
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713]);
        return list.ToArray();
    }

    /// <summary>
    /// The spacing term must match the one the painter passes to DrawTextEx, or centred labels
    /// drift.
    /// </summary>
    public float Measure(string text, float fontSize) => text.Length == 0 ? 0f : Raylib.MeasureTextEx(Font, text, fontSize, Spacing * fontSize / 10f).X;
    public float LineHeight(float fontSize) => fontSize * 1.2f;

    public void Unload()
    {
        // The built-in font belongs to raylib, which frees it itself.
        if (!IsDefault) Raylib.UnloadFont(Font);
    }
}
