using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.UI;

namespace RotorMech.Game.Combat;

/// <summary>The HUD's pieces on screen now, which labels drawn over the world keep off.</summary>
public sealed class HudPieces
{
    internal readonly List<RectTransform> Pieces = new();

    /// <summary>The shown pieces' rectangles in reference units (y up), into <paramref name="into"/>.</summary>
    public void Rects(List<Rect> into, float scale)
    {
        into.Clear();
        foreach (var p in Pieces)
        {
            if (!p || !p.gameObject.activeInHierarchy) continue;
            var r = p.screenRect;
            into.Add(Rect.MinMax(r.min / scale, r.max / scale));
        }
    }
}

/// <summary>Marks a HUD piece (the minimap, the transform button) that the lock-on label keeps off.</summary>
public sealed class HudPiece : Behaviour
{
    RectTransform? rect;

    protected override void OnEnable()
    {
        rect ??= GetComponent<RectTransform>();
        if (rect is not null) EngineContext.Current.GetService<HudPieces>().Pieces.Add(rect);
    }

    protected override void OnDisable()
    {
        if (rect is not null) EngineContext.Current.GetService<HudPieces>().Pieces.Remove(rect);
    }
}

/// <summary>Where the lock-on label goes beside its diamond.</summary>
public static class LockLabelPlacement
{
    /// <summary>Reference units between the diamond's centre and the label, and round the screen's edge.</summary>
    public const float Gap = 40f, Edge = 6f;

    /// <summary>The label's box (reference units, y up) for a diamond at <paramref name="at"/>: on
    /// the side towards the screen's middle, the other side if that one runs into a HUD piece, and
    /// moved off the pieces and into the screen where neither side is free.</summary>
    public static Rect Box(Vector2 at, Vector2 labelSize, Vector2 screen, IReadOnlyList<Rect> avoid)
    {
        bool rightFirst = at.X < screen.X / 2f;
        var right = new Rect(at.X + Gap, at.Y - labelSize.Y / 2f, labelSize.X, labelSize.Y);
        var left = right with { x = at.X - Gap - labelSize.X };
        var first = Inside(rightFirst ? right : left, screen);
        if (!Hits(first, avoid, out _)) return first;
        var second = Inside(rightFirst ? left : right, screen);
        if (!Hits(second, avoid, out _)) return second;
        // Neither side is free: under the piece in the way, or above it near the bottom.
        var box = first;
        for (int i = 0; i < 4 && Hits(box, avoid, out var piece); i++)
        {
            float below = piece.yMin - box.height - Edge;
            box = Inside(box with { y = below >= Edge ? below : piece.yMax + Edge }, screen);
        }
        return box;
    }

    static Rect Inside(Rect r, Vector2 screen) => r with
    {
        x = Math.Clamp(r.x, Edge, MathF.Max(Edge, screen.X - Edge - r.width)),
        y = Math.Clamp(r.y, Edge, MathF.Max(Edge, screen.Y - Edge - r.height)),
    };

    static bool Hits(Rect r, IReadOnlyList<Rect> avoid, out Rect piece)
    {
        foreach (var a in avoid)
            if (r.xMin < a.xMax && a.xMin < r.xMax && r.yMin < a.yMax && a.yMin < r.yMax) { piece = a; return true; }
        piece = default;
        return false;
    }
}
