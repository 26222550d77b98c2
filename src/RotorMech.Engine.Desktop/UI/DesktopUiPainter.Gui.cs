/*
 * Paints the pictures and texts that components recorded in a GuiPass, in the order they were
 * recorded, so later ones cover earlier ones. DrawGuiRecords works out one scale from reference
 * units to pixels and passes it with the window height to DrawGuiPicture or DrawGuiText, which
 * turn y-up positions into raylib's y-down ones. Text lines share one static byte buffer, so only
 * one thread may draw at a time.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using RotorMech.Engine.Services;
using RotorMech.Engine.UI;

namespace RotorMech.Engine.Desktop.UI;

public static partial class DesktopUiPainter
{
    // UTF-8 of one line of overlay text, NUL-terminated for raylib; grown, never shrunk.
    static byte[] utf8 = new byte[256];

    /// <summary>What components drew in the interface pass: reference units (y up) to window pixels (y down).</summary>
    static void DrawGuiRecords(GuiPass pass, float screenH)
    {
        var records = pass.Records;
        if (records.IsEmpty) return;
        var screen = EngineContext.Current.GetService<ScreenState>();
        float s = Canvas.ScaleFactor(Canvas.DefaultReferenceResolution, 0.5f, screen.Width, screen.Height);
        for (int i = 0; i < records.Length; i++)
        {
            ref readonly var r = ref records[i];
            if (r.kind == GuiRecordKind.Picture) DrawGuiPicture(r, s, screenH);
            else DrawGuiText(r, s, screenH);
        }
        Rlgl.DrawRenderBatchActive();
    }

    static void DrawGuiPicture(in GuiRecord r, float s, float screenH)
    {
        // A picture without a texture is drawn with raylib's white default texture, so it shows as
        // a plain rectangle in the record's colour.
        if (!PictureTextures.TryGet(r.picture, out var tex))
            tex = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        float w = r.rect.width * s, h = r.rect.height * s;
        var at = Flip(r.pivotPoint * s, screenH);
        // raylib's origin is measured from the top-left of the destination, y down.
        var origin = new Vector2(r.pivot.X * w, (1f - r.pivot.Y) * h);
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(at.X, at.Y, w, h), origin, r.rotation, ToRaylib(r.color));
    }

    static unsafe void DrawGuiText(in GuiRecord r, float s, float screenH)
    {
        if (font is null) return;
        var text = r.text.Span;
        float px = r.fontSize * s;
        if (px < 1f) return;
        float spacing = font.Spacing * px / 10f;
        float lineH = font.LineHeight(r.fontSize) * s;
        int lines = 1;
        foreach (var c in text) if (c == '\n') lines++;

        var box = r.rect;
        // The alignment counts left to right, then top to bottom: 5 gives column 2 and row 1, the
        // right edge at middle height.
        int col = (int)r.alignment % 3, row = (int)r.alignment / 3;
        // Pixels, y up: the top of the first line.
        float total = lines * lineH;
        float top = row switch { 0 => box.yMax * s, 1 => box.center.Y * s + total / 2f, _ => box.y * s + total };
        var color = ToRaylib(r.color);
        int line = 0;
        while (true)
        {
            int nl = text.IndexOf('\n');
            var part = nl < 0 ? text : text[..nl];
            if (part.Length > 0 && part[^1] == '\r') part = part[..^1];
            if (!part.IsEmpty)
            {
                // The extra byte is for the closing NUL.
                int need = Encoding.UTF8.GetMaxByteCount(part.Length) + 1;
                if (utf8.Length < need) utf8 = new byte[Math.Max(need, utf8.Length * 2)];
                int n = Encoding.UTF8.GetBytes(part, utf8);
                // Without the NUL, raylib would read on into bytes left by an earlier, longer
                // line.
                utf8[n] = 0;
                fixed (byte* b = utf8)
                {
                    float width = Raylib.MeasureTextEx(font.Font, (sbyte*)b, px, spacing).X;
                    float x = col switch { 0 => box.x * s, 1 => box.center.X * s - width / 2f, _ => box.xMax * s - width };
                    // With a window height of 600, top 500, line height 20 and text size 16, the
                    // first line lands at 102 and the second at 122; the extra 2 centres the text
                    // in its line.
                    float y = screenH - (top - line * lineH) + (lineH - px) * 0.5f;
                    Raylib.DrawTextEx(font.Font, (sbyte*)b, new Vector2(MathF.Round(x), MathF.Round(y)), px, spacing, color);
                }
            }
            // Empty lines draw nothing but still reach the line count below, so they keep their
            // height.
            if (nl < 0) break;
            text = text[(nl + 1)..];
            line++;
        }
    }
}
