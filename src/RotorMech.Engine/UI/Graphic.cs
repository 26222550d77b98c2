using System.Numerics;
using RotorMech.Engine.Services;

namespace RotorMech.Engine.UI;

/// <summary>Something the interface draws: an image, a text, a map. It catches pointers over its
/// rectangle while <see cref="raycastTarget"/> is set.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    public bool raycastTarget = true;

    /// <summary>The control whose hover, pressed and disabled looks tint this graphic.</summary>
    internal Selectable? tintedBy;

    public RectTransform? rectTransform => GetComponent<RectTransform>();
    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>The colour drawn now: its own, tinted by its control's state, faded by its groups.</summary>
    public Color GetDrawColor(float groupAlpha)
    {
        var c = color;
        if (tintedBy is { } s && s && s.isActiveAndEnabled) c *= s.CurrentTint;
        return c with { a = c.a * groupAlpha };
    }

    /// <summary>Whether a pointer at this screen position hits the graphic (its rectangle, edges included).</summary>
    public virtual bool Raycast(Vector2 screenPoint, UiFrame frame) => frame.screenRect.Contains(screenPoint);
}

/// <summary>The per-object draw state of the interface: which material and texture it draws with.</summary>
public sealed class CanvasRenderer : Component
{
    public UiMaterial? material { get; private set; }
    public Picture? texture { get; private set; }

    public void SetMaterial(UiMaterial? m, Picture? t)
    {
        material = m;
        texture = t;
    }
}

/// <summary>A material of the interface; the painter knows how to draw each.</summary>
public sealed class UiMaterial(string name)
{
    public string name { get; } = name;

    /// <summary>The interface's default material: the texture tinted by the vertex colour.</summary>
    public static UiMaterial defaultMaterial { get; } = new("UI/Default");
}

public static class UiTextures
{
    /// <summary>A plain white 1×1 texture.</summary>
    public static Picture white { get; } = new("White", 1, 1, [255, 255, 255, 255]);

    /// <summary>A white disc with a soft edge on a clear ground, for round controls.</summary>
    public static Picture circle { get; } = MakeCircle(64);

    static Picture MakeCircle(int n)
    {
        var px = new byte[n * n * 4];
        float r = n / 2f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                int i = (y * n + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(Mathx.Clamp01(r - d) * 255f);
            }
        return new Picture("Circle", n, n, px);
    }
}

public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top.
/// Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;
}

/// <summary>A vertex of the interface's geometry: screen pixels (y up) and texture coordinates (v up).</summary>
public readonly record struct UiVertex(Vector2 position, Vector2 uv);

/// <summary>A picture or a plain colour over its rectangle; filled images show only the
/// <see cref="fillAmount"/> part of it, cut straight or as a clock hand.</summary>
public sealed class Image : Graphic
{
    float fill = 1f;

    public Picture? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public int fillOrigin;
    public bool fillClockwise = true;
    /// <summary>Draws the picture at its own aspect ratio, centred in the rectangle.</summary>
    public bool preserveAspect;

    /// <summary>0 … 1; NaN reads as 0.</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
    }

    /// <summary>The picture drawn now: a control's state may swap it.</summary>
    public Picture? drawSprite => tintedBy is { } s && s && s.isActiveAndEnabled ? s.CurrentSprite ?? sprite : sprite;

    /// <summary>The rectangle the picture covers (narrowed when keeping its aspect).</summary>
    public Rect DrawRect(UiFrame frame)
    {
        var r = frame.screenRect;
        var sp = drawSprite;
        if (!preserveAspect || sp is null || sp.width <= 0 || sp.height <= 0 || r.width <= 0f || r.height <= 0f) return r;
        float aspect = (float)sp.width / sp.height;
        float w = r.width, h = r.height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new Rect(r.center.X - w / 2f, r.center.Y - h / 2f, w, h);
    }

    /// <summary>Triangles (three vertices each) covering the visible part. Empty when nothing shows.</summary>
    public void BuildGeometry(UiFrame frame, List<UiVertex> triangles)
    {
        triangles.Clear();
        var r = DrawRect(frame);
        if (r.width <= 0f || r.height <= 0f) return;
        if (type == ImageType.Simple) { Quad(triangles, r, 0f, 0f, 1f, 1f); return; }
        if (fill <= 0f) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                float a = fillOrigin == FillOrigin.Right ? 1f - fill : 0f;
                Quad(triangles, r, a, 0f, a + fill, 1f);
                break;
            }
            case FillMethod.Vertical:
            {
                float a = fillOrigin == FillOrigin.Top ? 1f - fill : 0f;
                Quad(triangles, r, 0f, a, 1f, a + fill);
                break;
            }
            default:
                Radial(triangles, r);
                break;
        }
    }

    static void Quad(List<UiVertex> t, Rect r, float u0, float v0, float u1, float v1)
    {
        UiVertex V(float u, float v) => new(new Vector2(r.x + r.width * u, r.y + r.height * v), new Vector2(u, v));
        var a = V(u0, v0); var b = V(u1, v0); var c = V(u1, v1); var d = V(u0, v1);
        t.Add(a); t.Add(b); t.Add(c);
        t.Add(a); t.Add(c); t.Add(d);
    }

    void Radial(List<UiVertex> t, Rect r)
    {
        // A fan from the centre to the rectangle's edge. Its outline is straight between corners,
        // so the start, the end and the corners inside the sweep give the exact shape.
        float hw = r.width / 2f, hh = r.height / 2f;
        float start = (fillOrigin & 3) switch { FillOrigin.RadialRight => 0f, FillOrigin.RadialTop => 90f, FillOrigin.RadialLeft => 180f, _ => 270f };
        float dir = fillClockwise ? -1f : 1f;
        float sweep = fill * 360f;
        // On the stack: a clock or gauge fills this every frame.
        Span<float> angles = stackalloc float[6];
        int count = 0;
        angles[count++] = 0f;
        float cornerDeg = MathF.Atan2(hh, hw) * Mathx.Rad2Deg;
        Span<float> corners = [cornerDeg, 180f - cornerDeg, 180f + cornerDeg, 360f - cornerDeg];
        foreach (var corner in corners)
        {
            // Distance along the sweep direction from the start to this corner.
            float d = ((corner - start) * dir % 360f + 360f) % 360f;
            if (d > 0f && d < sweep) angles[count++] = d;
        }
        angles[count++] = sweep;
        angles = angles[..count];
        angles.Sort();
        var c = r.center;
        UiVertex Edge(float along)
        {
            float a = (start + dir * along) * Mathx.Deg2Rad;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float k = MathF.Min(MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue);
            var p = c + d * k;
            return new UiVertex(p, new Vector2((p.X - r.x) / r.width, (p.Y - r.y) / r.height));
        }
        var centre = new UiVertex(c, new Vector2(0.5f, 0.5f));
        for (int i = 0; i + 1 < angles.Length; i++)
        {
            if (angles[i + 1] - angles[i] < 1e-4f) continue;
            t.Add(centre); t.Add(Edge(angles[i])); t.Add(Edge(angles[i + 1]));
        }
    }
}
