using System.Numerics;
using RotorMech.Engine.Packages;

namespace RotorMech.Engine.UI;

/// <summary>An icon as the minimap draws it: screen pixels (y up), turned clockwise by <c>rotation</c> degrees.</summary>
public readonly record struct MinimapMark(MinimapIcon icon, Vector2 position, float size, float rotation, Color color, MinimapIconShape shape, string? picture);

/// <summary>A ground area as the minimap draws it: its four corners in screen pixels (y up), its
/// colour, its name and where the name goes.</summary>
public readonly record struct MinimapAreaMark(Vector2 A, Vector2 B, Vector2 C, Vector2 D, Color color, string? label, Vector2 labelAt);

/// <summary>
/// Draws the minimap package's icons around the object it follows, in this widget's rectangle:
/// the followed object at the centre, its heading up (when the map turns with it), the map's
/// radius at the rectangle's rim.
/// </summary>
public sealed class MinimapWidget : Graphic
{
    public Color backgroundColor = new(0.05f, 0.08f, 0.1f, 0.6f);
    public Color borderColor = new(1f, 1f, 1f, 0.8f);
    /// <summary>Round map (icons clipped to the circle) or square.</summary>
    public bool round = true;
    /// <summary>Multiplies every icon's size.</summary>
    public float iconScale = 1f;

    readonly List<(MinimapIcon icon, Vector2 offset)> visible = new();

    public MinimapWidget() { raycastTarget = false; }

    /// <summary>The ground areas to draw now, under the icons; the painter clips them to the map.</summary>
    public void GetAreas(UiFrame frame, List<MinimapAreaMark> result)
    {
        result.Clear();
        var state = EngineContext.Current.FindService<MinimapState>();
        if (state is null) return;
        var r = frame.screenRect;
        float halfPx = MathF.Min(r.width, r.height) / 2f;
        if (halfPx <= 0f || !(state.radius > 0f)) return;
        float k = halfPx / state.radius;
        // An index loop: a foreach over the read-only list would box its enumerator on every frame.
        var areas = state.Areas;
        for (int i = 0; i < areas.Count; i++)
        {
            var a = areas[i];
            if (!a || !a.isActiveAndEnabled) continue;
            var c = a.transform.position;
            float hx = a.size.X / 2f, hz = a.size.Y / 2f;
            Vector2 P(float x, float z) => r.center + state.ToMap(c + new Vector3(x, 0f, z)) * k;
            result.Add(new MinimapAreaMark(P(-hx, -hz), P(hx, -hz), P(hx, hz), P(-hx, hz),
                new Color(a.color.X, a.color.Y, a.color.Z, a.color.W), a.label, P(0f, 0f)));
        }
    }

    /// <summary>The icons to draw now, in drawing order.</summary>
    public void GetMarks(UiFrame frame, List<MinimapMark> marks)
    {
        marks.Clear();
        var state = EngineContext.Current.FindService<MinimapState>();
        if (state is null) return;
        state.Visible(visible);
        var r = frame.screenRect;
        float halfPx = MathF.Min(r.width, r.height) / 2f;
        if (halfPx <= 0f || !(state.radius > 0f)) return;
        float pxPerMetre = halfPx / state.radius;
        float unit = MathF.Abs(frame.scale.X);
        var followed = state.followed;
        float mapHeading = followed is { } f && f && state.rotateWithTarget ? f.eulerAngles.Y : 0f;
        foreach (var (icon, offset) in visible)
        {
            var p = offset * pxPerMetre;
            if (!round)
            {
                // A square map shows its corners too; keep icons inside its edge.
                p = Vector2.Clamp(p, new Vector2(-halfPx), new Vector2(halfPx));
            }
            float rot = icon.rotateWithObject ? Mathx.DeltaAngle(mapHeading, icon.transform.eulerAngles.Y) : 0f;
            marks.Add(new MinimapMark(icon, r.center + p, icon.size * iconScale * unit, rot, new Color(icon.color.X, icon.color.Y, icon.color.Z, icon.color.W), icon.shape, icon.picture));
        }
    }
}
