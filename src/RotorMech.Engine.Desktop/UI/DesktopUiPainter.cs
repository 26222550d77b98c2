using System.Numerics;
using Raylib_cs;
using RotorMech.Engine.Packages;
using RotorMech.Engine.Services;
using RotorMech.Engine.UI;
using EColor = RotorMech.Engine.Color;
using RColor = Raylib_cs.Color;
using UImage = RotorMech.Engine.UI.Image;

namespace RotorMech.Engine.Desktop.UI;

/// <summary>
/// Draws the interface of a running game with raylib, after the 3D pass: every canvas in sorting
/// order, every graphic in hierarchy order, scaled from the reference canvas to the window.
/// The interface model works in pixels with y up; raylib's screen has y down.
/// </summary>
public static partial class DesktopUiPainter
{
    static UiFont? font;
    static readonly List<UiNode> nodes = new();
    static readonly List<UiVertex> triangles = new();
    static readonly List<MinimapMark> marks = new();
    static readonly List<MinimapAreaMark> areas = new();
    // Scratch polygons for clipping areas to the map (no allocation per frame).
    static readonly Vector2[] clipA = new Vector2[64], clipB = new Vector2[64];
    const int ClipSides = 24;
    static readonly Vector2[] SquareCorners = [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)];
    static readonly List<Canvas> canvases = new();

    /// <summary>Draws the current interface. Call inside BeginDrawing, after EndMode3D.</summary>
    public static void Draw(EngineContext ctx)
    {
        EnsureFont(ctx);
        var es = ctx.FindService<EventSystem>();
        var pass = ctx.FindService<GuiPass>();
        if (es is null && (pass is null || pass.Count == 0)) return;
        float screenH = ctx.GetService<ScreenState>().Height;

        // Radial fills and mirrored geometry turn either way; nothing in 2D wants culling.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        try
        {
            // Components' own overlays go under the canvases, so that dialogs cover them.
            if (pass is not null) DrawGuiRecords(pass, screenH);
            if (es is null) return;
            // Index loops over kept lists: this runs every frame over every interface object.
            es.CanvasesInDrawOrder(canvases);
            foreach (var canvas in canvases)
            {
                EventSystem.Collect(canvas, nodes);
                foreach (var n in nodes)
                {
                    if (n.group.alpha <= 0f) continue;
                    var comps = n.gameObject.components;
                    for (int i = 0; i < comps.Count; i++)
                    {
                        switch (comps[i])
                        {
                            case UImage img when img.isActiveAndEnabled: DrawImage(img, n, screenH); break;
                            case Text t when t.isActiveAndEnabled: DrawText(t, n, screenH); break;
                            case MinimapWidget m when m.isActiveAndEnabled: DrawMinimap(m, n, screenH); break;
                            case InputField f when f.isActiveAndEnabled: DrawCaret(f, n, screenH); break;
                        }
                    }
                }
            }
        }
        finally
        {
            canvases.Clear();
            nodes.Clear();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            PictureTextures.EndFrame();
        }
    }

    /// <summary>Frees the font and textures (before the window closes).</summary>
    public static void Unload()
    {
        PictureTextures.UnloadAll();
        font?.Unload();
        font = null;
    }

    static void EnsureFont(EngineContext ctx)
    {
        font ??= UiFont.Load();
        var settings = ctx.GetService<UiSettings>();
        if (!ReferenceEquals(settings.Measurer, font)) settings.Measurer = font;
    }

    static RColor ToRaylib(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    static Vector2 Flip(Vector2 p, float screenH) => new(p.X, screenH - p.Y);

    static uint TextureFor(Picture? p) => PictureTextures.TryGet(p, out var t) ? t.Id : Rlgl.GetTextureIdDefault();

    static void DrawTriangles(List<UiVertex> tris, uint texture, RColor color, float screenH)
    {
        if (tris.Count == 0) return;
        // Quads, as raylib's own textured shapes use: beginning another mode would drop the texture.
        // Each triangle is a quad whose last corner repeats.
        Rlgl.CheckRenderBatchLimit(tris.Count / 3 * 4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i + 2 < tris.Count; i += 3)
        {
            Vertex(tris[i], screenH); Vertex(tris[i + 1], screenH); Vertex(tris[i + 2], screenH); Vertex(tris[i + 2], screenH);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(UiVertex v, float screenH)
    {
        var p = Flip(v.position, screenH);
        // Pictures are stored top row first; the model's v runs upward.
        Rlgl.TexCoord2f(v.uv.X, 1f - v.uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    static void DrawImage(UImage img, UiNode n, float screenH)
    {
        var color = img.GetDrawColor(n.group.alpha);
        if (color.a <= 0f) return;
        img.BuildGeometry(n.frame, triangles);
        DrawTriangles(triangles, TextureFor(img.drawSprite), ToRaylib(color), screenH);
    }

    static void DrawText(Text t, UiNode n, float screenH)
    {
        if (t.text.Length == 0 || font is null) return;
        var color = t.GetDrawColor(n.group.alpha);
        if (color.a <= 0f) return;
        float scale = MathF.Abs(n.frame.scale.Y);
        float px = t.fontSize * scale;
        if (px < 1f) return;
        var lines = t.CachedLayout(n.frame.size, font);
        float lineH = font.LineHeight(t.fontSize);
        var rc = ToRaylib(color);
        // An index loop: a foreach over the read-only list would box its enumerator on every frame.
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.text.Length == 0) continue;
            // The line box's top-left corner, then the glyphs centred in the box's height.
            var topLeft = n.frame.LocalToScreen(n.frame.localMin + line.position + new Vector2(0f, lineH));
            var at = Flip(topLeft, screenH) + new Vector2(0f, (lineH - t.fontSize) * 0.5f * scale);
            Raylib.DrawTextEx(font.Font, line.text, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), px, font.Spacing * px / 10f, rc);
        }
    }

    static void DrawCaret(InputField f, UiNode n, float screenH)
    {
        if (!f.caretVisible || font is null || f.textComponent is not { } t) return;
        var tf = UiLayout.FrameOf(t.gameObject);
        float x = f.CaretOffset(font);
        var lines = t.CachedLayout(tf.size, font);
        float y = lines.Count > 0 ? lines[0].position.Y : 0f;
        float lineH = font.LineHeight(t.fontSize);
        var a = Flip(tf.LocalToScreen(tf.localMin + new Vector2(x, y + lineH)), screenH);
        var size = new Vector2(MathF.Max(1f, f.caretWidth * MathF.Abs(tf.scale.X)), lineH * MathF.Abs(tf.scale.Y));
        var color = f.caretColor with { a = f.caretColor.a * n.group.alpha };
        Raylib.DrawRectangleRec(new Rectangle(a.X, a.Y, size.X, size.Y), ToRaylib(color));
    }

    static void DrawMinimap(MinimapWidget m, UiNode n, float screenH)
    {
        var r = n.frame.screenRect;
        float alpha = n.group.alpha * m.color.a;
        var centre = Flip(r.center, screenH);
        float half = MathF.Min(r.width, r.height) / 2f;
        var bg = ToRaylib(m.backgroundColor with { a = m.backgroundColor.a * alpha });
        var border = ToRaylib(m.borderColor with { a = m.borderColor.a * alpha });
        float borderW = MathF.Max(1f, 2f * MathF.Abs(n.frame.scale.X));
        if (m.round)
        {
            Raylib.DrawCircleV(centre, half, bg);
            Raylib.DrawRing(centre, half - borderW, half, 0f, 360f, 64, border);
        }
        else
        {
            var rect = new Rectangle(centre.X - half, centre.Y - half, half * 2f, half * 2f);
            Raylib.DrawRectangleRec(rect, bg);
            Raylib.DrawRectangleLinesEx(rect, borderW, border);
        }

        m.GetAreas(n.frame, areas);
        if (areas.Count > 0) DrawAreas(centre, half - borderW, m.round, alpha, screenH, MathF.Abs(n.frame.scale.Y));

        m.GetMarks(n.frame, marks);
        foreach (var mark in marks)
        {
            var p = Flip(mark.position, screenH);
            var c = ToRaylib(mark.color with { a = mark.color.a * alpha });
            float s = MathF.Max(2f, mark.size);
            var pic = mark.picture is null ? null : EngineContext.Current.GetService<ResourceStore>().LoadPicture(mark.picture);
            if (PictureTextures.TryGet(pic, out var tex))
            {
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(p.X, p.Y, s, s), new Vector2(s / 2f, s / 2f), mark.rotation, c);
                continue;
            }
            switch (mark.shape)
            {
                case MinimapIconShape.Square:
                    Raylib.DrawRectanglePro(new Rectangle(p.X, p.Y, s, s), new Vector2(s / 2f, s / 2f), mark.rotation, c);
                    break;
                case MinimapIconShape.Diamond:
                    Raylib.DrawPoly(p, 4, s / 2f, mark.rotation, c);
                    break;
                case MinimapIconShape.Triangle:
                    DrawArrow(p, s, mark.rotation, c);
                    break;
                default:
                    Raylib.DrawCircleV(p, s / 2f, c);
                    break;
            }
        }
    }

    /// <summary>The ground areas, each cut to the map's circle (a 24-gon) or square, then their names.</summary>
    static void DrawAreas(Vector2 centre, float half, bool round, float alpha, float screenH, float scale)
    {
        foreach (var a in areas)
        {
            int count = 4;
            clipA[0] = Flip(a.A, screenH); clipA[1] = Flip(a.B, screenH); clipA[2] = Flip(a.C, screenH); clipA[3] = Flip(a.D, screenH);
            // Flipping y mirrors the winding; put it back to one order for the clip edges.
            if (Cross(clipA[1] - clipA[0], clipA[2] - clipA[1]) < 0f) (clipA[1], clipA[3]) = (clipA[3], clipA[1]);
            int sides = round ? ClipSides : 4;
            for (int i = 0; i < sides && count > 0; i++)
            {
                Vector2 e0, e1;
                if (round)
                {
                    // The polygon's corners lie on the circle, its edges inside it.
                    float t0 = i * MathF.Tau / sides, t1 = (i + 1) * MathF.Tau / sides;
                    e0 = centre + new Vector2(MathF.Cos(t0), MathF.Sin(t0)) * half;
                    e1 = centre + new Vector2(MathF.Cos(t1), MathF.Sin(t1)) * half;
                }
                else
                {
                    e0 = centre + SquareCorners[i] * half;
                    e1 = centre + SquareCorners[(i + 1) % 4] * half;
                }
                count = ClipEdge(clipA, count, clipB, e0, e1);
                Array.Copy(clipB, clipA, count);
            }
            if (count < 3) continue;
            var col = ToRaylib(a.color with { a = a.color.a * alpha });
            // A fan from the first corner; raylib wants counter-clockwise triangles on screen.
            for (int i = 1; i + 1 < count; i++)
            {
                var p0 = clipA[0]; var p1 = clipA[i]; var p2 = clipA[i + 1];
                if (Cross(p1 - p0, p2 - p1) > 0f) Raylib.DrawTriangle(p0, p2, p1, col);
                else Raylib.DrawTriangle(p0, p1, p2, col);
            }
        }
        if (font is null) return;
        float px = 13f * scale;
        foreach (var a in areas)
        {
            if (a.label is not { Length: > 0 } label) continue;
            var at = Flip(a.labelAt, screenH);
            if (Vector2.Distance(at, centre) > half * 0.8f) continue;
            float w = font.Measure(label, px);
            Raylib.DrawTextEx(font.Font, label, new Vector2(MathF.Round(at.X - w / 2f), MathF.Round(at.Y - px / 2f)), px, font.Spacing * px / 10f,
                ToRaylib(new EColor(1f, 1f, 1f, 0.75f * alpha)));
        }
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>One step of polygon clipping: keeps what lies on the inner side of the edge e0→e1
    /// (the side the clip polygon's winding puts its inside on).</summary>
    static int ClipEdge(Vector2[] src, int n, Vector2[] dst, Vector2 e0, Vector2 e1)
    {
        var edge = e1 - e0;
        float Side(Vector2 p) => Cross(edge, p - e0);
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            var a = src[i];
            var b = src[(i + 1) % n];
            float sa = Side(a), sb = Side(b);
            if (sa >= 0f) { if (m < dst.Length) dst[m++] = a; }
            if ((sa >= 0f) != (sb >= 0f) && m < dst.Length)
                dst[m++] = a + (b - a) * (sa / (sa - sb));
        }
        return m;
    }

    /// <summary>An arrowhead pointing up the screen, turned clockwise by <paramref name="degrees"/>.</summary>
    static void DrawArrow(Vector2 centre, float size, float degrees, RColor c)
    {
        float a = degrees * Mathx.Deg2Rad;
        float cs = MathF.Cos(a), sn = MathF.Sin(a);
        Vector2 R(float x, float y) => centre + new Vector2(x * cs - y * sn, x * sn + y * cs);
        float h = size / 2f;
        // Counter-clockwise on screen, as raylib wants its triangles.
        Raylib.DrawTriangle(R(0f, -h), R(-h * 0.8f, h), R(h * 0.8f, h), c);
    }
}
