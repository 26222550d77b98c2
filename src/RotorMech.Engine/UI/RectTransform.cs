using System.Numerics;

namespace RotorMech.Engine.UI;

/// <summary>
/// Where a frame of the interface sits: its pivot's position on screen (pixels, y up), the scale
/// from its own units (reference-canvas units) to pixels, and its rectangle around the pivot in
/// its own units.
/// </summary>
public readonly record struct UiFrame(Vector2 origin, Vector2 scale, Vector2 localMin, Vector2 size)
{
    /// <summary>The rectangle on screen, in pixels.</summary>
    public Rect screenRect
    {
        get
        {
            var a = origin + scale * localMin;
            var b = origin + scale * (localMin + size);
            return Rect.MinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    public Vector2 LocalToScreen(Vector2 local) => origin + scale * local;

    public Vector2 ScreenToLocal(Vector2 screen) => new(
        scale.X == 0f ? 0f : (screen.X - origin.X) / scale.X,
        scale.Y == 0f ? 0f : (screen.Y - origin.Y) / scale.Y);

    /// <summary>The frame of a child laid out inside this one.</summary>
    public UiFrame Child(RectTransform r)
    {
        var refMin = localMin + size * r.anchorMin;
        var refMax = localMin + size * r.anchorMax;
        var span = refMax - refMin;
        var childSize = Vector2.Max(Vector2.Zero, span + r.sizeDelta);
        var pivotInParent = refMin + span * r.pivot + r.anchoredPosition;
        var ls = r.transform.localScale;
        return new UiFrame(LocalToScreen(pivotInParent), scale * new Vector2(ls.X, ls.Y), -childSize * r.pivot, childSize);
    }
}

/// <summary>
/// The rectangle of an interface object inside its parent: anchors (fractions of the parent's
/// rectangle, 0,0 bottom-left), a pivot (fraction of its own rectangle), a size added to the
/// anchor span, and the pivot's offset from its anchor point. Units are those of the 1280×720
/// reference canvas; the canvas scales them to the window.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 sizeDelta = new(100f, 100f);
    public Vector2 anchoredPosition;

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var max = offsetMax;
            sizeDelta = max - value;
            anchoredPosition = value + sizeDelta * pivot;
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var min = offsetMin;
            sizeDelta = value - min;
            anchoredPosition = min + sizeDelta * pivot;
        }
    }

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        offsetMin = new Vector2(left, bottom);
        offsetMax = new Vector2(-right, -top);
        return this;
    }

    /// <summary>Anchored at one point of the parent (both anchors and the pivot there), with a size and offset.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 position)
    {
        anchorMin = anchorMax = pivot = anchor;
        sizeDelta = size;
        anchoredPosition = position;
        return this;
    }

    /// <summary>This object's frame as laid out now.</summary>
    public UiFrame frame => UiLayout.FrameOf(gameObject);

    /// <summary>The rectangle in its own units, relative to the pivot.</summary>
    public Rect rect { get { var f = frame; return new Rect(f.localMin.X, f.localMin.Y, f.size.X, f.size.Y); } }

    /// <summary>The rectangle on screen, in pixels (y up).</summary>
    public Rect screenRect => frame.screenRect;

    public Vector2 ScreenToLocal(Vector2 screenPoint) => frame.ScreenToLocal(screenPoint);
}

/// <summary>Layout of interface objects, computed from the canvas down.</summary>
public static class UiLayout
{
    /// <summary>The frame of a canvas that fills the screen.</summary>
    public static UiFrame CanvasFrame(Canvas canvas)
    {
        var screen = EngineContext.Current.GetService<Services.ScreenState>();
        float s = canvas.ComputeScaleFactor(screen.Width, screen.Height);
        return new UiFrame(Vector2.Zero, new Vector2(s, s), Vector2.Zero, new Vector2(screen.Width / s, screen.Height / s));
    }

    /// <summary>The frame of any object: its parents' frames applied from its canvas down. An object
    /// without a rectangle shares its parent's; one outside any canvas is laid out on the bare screen.</summary>
    public static UiFrame FrameOf(GameObject go)
    {
        var canvas = go.GetComponent<Canvas>();
        if (canvas is not null && canvas.isRootCanvas) return CanvasFrame(canvas);
        var parent = go.transform.parent;
        UiFrame pf;
        if (parent is not null) pf = FrameOf(parent.gameObject);
        else
        {
            var screen = EngineContext.Current.GetService<Services.ScreenState>();
            pf = new UiFrame(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(screen.Width, screen.Height));
        }
        var rt = go.GetComponent<RectTransform>();
        return rt is null ? pf : pf.Child(rt);
    }
}
