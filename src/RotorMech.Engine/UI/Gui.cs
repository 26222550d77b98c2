using System.Numerics;
using RotorMech.Engine.Rendering;
using RotorMech.Engine.Services;

namespace RotorMech.Engine.UI;

public enum GuiRecordKind { Picture, Text }

/// <summary>
/// One thing drawn in the interface pass, in reference units (the 1280×720 canvas, y up from the
/// bottom-left corner). Pictures fill <see cref="rect"/> turned by <see cref="rotation"/> degrees
/// clockwise about <see cref="pivot"/>; text is aligned in <see cref="rect"/> (a rectangle of no size
/// puts the text's matching corner, edge or centre on that point) and is neither wrapped nor clipped.
/// </summary>
public readonly record struct GuiRecord(
    GuiRecordKind kind,
    Rect rect,
    Vector2 pivot,
    float rotation,
    Color color,
    Picture? picture,
    ReadOnlyMemory<char> text,
    int fontSize,
    TextAnchor alignment,
    Behaviour? source)
{
    /// <summary>The pivot's position, in reference units.</summary>
    public Vector2 pivotPoint => rect.min + rect.size * pivot;
}

/// <summary>
/// What components drew in this frame's interface pass. It is emptied when the pass begins and
/// holds until the next one, so a test reads what the last frame showed. The window draws it
/// under the canvases, so that menus and dialogs cover markers and crosshairs.
/// Storage is reused from frame to frame: drawing the same overlay every frame allocates nothing.
/// </summary>
public sealed class GuiPass
{
    GuiRecord[] records = new GuiRecord[32];
    char[] chars = new char[256];
    int count, charCount;
    bool warnedOutside;

    internal bool open;
    internal Behaviour? drawing;

    /// <summary>The records of the last interface pass, in drawing order.</summary>
    public ReadOnlySpan<GuiRecord> Records => records.AsSpan(0, count);
    public int Count => count;
    /// <summary>The frame whose interface pass made <see cref="Records"/>.</summary>
    public int Frame { get; private set; }

    internal void Begin(int frame)
    {
        // Drop picture and component references of the last pass so nothing is kept alive by it.
        Array.Clear(records, 0, count);
        count = 0;
        charCount = 0;
        Frame = frame;
        open = true;
    }

    internal void End()
    {
        open = false;
        drawing = null;
    }

    bool Accepting(string call)
    {
        if (open) return true;
        if (!warnedOutside)
        {
            warnedOutside = true;
            Log.Warning($"Gui.{call} called outside OnGUI; it draws only in the interface pass");
        }
        return false;
    }

    internal void AddPicture(Rect rect, Vector2 pivot, float rotation, Color color, Picture? picture)
    {
        if (!Accepting("DrawPicture") || picture is null || !Finite(rect) || color.a <= 0f) return;
        if (!float.IsFinite(rotation)) rotation = 0f;
        if (!float.IsFinite(pivot.X) || !float.IsFinite(pivot.Y)) pivot = new Vector2(0.5f, 0.5f);
        Push(new GuiRecord(GuiRecordKind.Picture, rect, pivot, rotation % 360f, color, picture, ReadOnlyMemory<char>.Empty, 0, TextAnchor.MiddleCenter, drawing));
    }

    internal void AddText(Rect rect, ReadOnlySpan<char> text, Color color, int fontSize, TextAnchor alignment)
    {
        if (!Accepting("DrawText") || text.IsEmpty || !Finite(rect) || color.a <= 0f) return;
        fontSize = Math.Clamp(fontSize, 1, 500);
        if (charCount + text.Length > chars.Length)
        {
            // Earlier records of this pass keep the old array, which stays valid for them.
            var bigger = new char[Math.Max(chars.Length * 2, charCount + text.Length)];
            chars.AsSpan(0, charCount).CopyTo(bigger);
            chars = bigger;
        }
        text.CopyTo(chars.AsSpan(charCount));
        var mem = new ReadOnlyMemory<char>(chars, charCount, text.Length);
        charCount += text.Length;
        Push(new GuiRecord(GuiRecordKind.Text, rect, Vector2.Zero, 0f, color, null, mem, fontSize, alignment, drawing));
    }

    void Push(in GuiRecord r)
    {
        if (count == records.Length) Array.Resize(ref records, records.Length * 2);
        records[count++] = r;
    }

    static bool Finite(Rect r) => float.IsFinite(r.x) && float.IsFinite(r.y) && float.IsFinite(r.width) && float.IsFinite(r.height);
}

/// <summary>
/// Drawing from <c>OnGUI</c>: pictures and text at points of the reference canvas (1280×720 units,
/// y up from the bottom-left, scaled to the window as canvases are). <see cref="Camera.WorldToGuiPoint"/>
/// gives a world point's place in these units. Calls outside the interface pass draw nothing.
/// </summary>
public static class Gui
{
    static GuiPass Pass => EngineContext.Current.GetService<GuiPass>();

    /// <summary>Window pixels per reference unit.</summary>
    public static float scale
    {
        get
        {
            var s = EngineContext.Current.GetService<ScreenState>();
            return Canvas.ScaleFactor(Canvas.DefaultReferenceResolution, 0.5f, s.Width, s.Height);
        }
    }

    /// <summary>The window's size in reference units (1280×720 at that window size; wider or taller otherwise).</summary>
    public static Vector2 size
    {
        get
        {
            var s = EngineContext.Current.GetService<ScreenState>();
            return new Vector2(Math.Max(1, s.Width), Math.Max(1, s.Height)) / scale;
        }
    }

    /// <summary>A point held to a part of the window: <paramref name="anchor"/> is a fraction of
    /// <see cref="size"/> ((1, 1) the top-right corner), <paramref name="offset"/> is added in reference
    /// units, so a marker 20 units in from the top-right corner stays there on any window shape.</summary>
    public static Vector2 Point(Vector2 anchor, Vector2 offset = default) => size * anchor + offset;

    /// <summary>A window pixel (y up, as the pointer and <see cref="Camera.WorldToScreenPoint"/> give it) in reference units.</summary>
    public static Vector2 ScreenToGui(Vector2 screen) => screen / scale;
    public static Vector2 GuiToScreen(Vector2 gui) => gui * scale;

    /// <summary>A picture filling <paramref name="rect"/>, turned clockwise about its centre.</summary>
    public static void DrawPicture(Rect rect, Picture? picture, Color? color = null, float rotation = 0f) =>
        Pass.AddPicture(rect, new Vector2(0.5f, 0.5f), rotation, color ?? Color.white, picture);

    /// <summary>A picture of <paramref name="size"/> centred on <paramref name="centre"/>, turned clockwise about it.</summary>
    public static void DrawPicture(Vector2 centre, Vector2 size, Picture? picture, Color? color = null, float rotation = 0f) =>
        DrawPicture(centre, size, new Vector2(0.5f, 0.5f), picture, color, rotation);

    /// <summary>A picture of <paramref name="size"/> whose <paramref name="pivot"/> (a fraction of it,
    /// (0, 0) its bottom-left, (0, 1) its top-left) lies on <paramref name="at"/>; turned clockwise about that point.</summary>
    public static void DrawPicture(Vector2 at, Vector2 size, Vector2 pivot, Picture? picture, Color? color = null, float rotation = 0f) =>
        Pass.AddPicture(new Rect(at.X - size.X * pivot.X, at.Y - size.Y * pivot.Y, size.X, size.Y), pivot, rotation, color ?? Color.white, picture);

    /// <summary>A plain rectangle.</summary>
    public static void DrawRect(Rect rect, Color color) => DrawPicture(rect, UiTextures.white, color);

    /// <summary>Text aligned in <paramref name="box"/>; lines break only at '\n'.</summary>
    public static void DrawText(Rect box, ReadOnlySpan<char> text, Color? color = null, int fontSize = 14, TextAnchor alignment = TextAnchor.UpperLeft) =>
        Pass.AddText(box, text, color ?? Color.white, fontSize, alignment);

    /// <summary>Text placed by one point: <paramref name="anchor"/> says which part of the text sits on
    /// <paramref name="at"/> (MiddleCenter centres it there, UpperLeft hangs it from there).</summary>
    public static void DrawText(Vector2 at, ReadOnlySpan<char> text, Color? color = null, int fontSize = 14, TextAnchor anchor = TextAnchor.MiddleCenter) =>
        Pass.AddText(new Rect(at.X, at.Y, 0f, 0f), text, color ?? Color.white, fontSize, anchor);
}
