/*
 * Holds the menus' palette and draws their icons from formulas. MissionIcons.Draw is given a
 * function that returns a colour for a point, or null where the icon has nothing to paint; the
 * shapes are centred on 0, reach to about 1, and y grows upwards. The pictures are static
 * initializers, drawn together when the class is initialized, while the click waits for its first
 * use.
 */
using RotorMech.Engine;
using RotorMech.Engine.Audio;
using RotorMech.Engine.Services;

namespace RotorMech.Game.Content;

/// <summary>Colours, icons and sounds of the menus.</summary>
public static class FrontEndArt
{
    public static readonly Color Backdrop = new(0.07f, 0.08f, 0.1f);
    /// <summary>Dark panels at 90 %.</summary>
    public static readonly Color Panel = new(0.12f, 0.137f, 0.16f, 0.9f);
    public static readonly Color Edge = new(0.95f, 0.76f, 0.19f);
    public static readonly Color Accent = new(0.88f, 0.33f, 0.17f);
    public static readonly Color Graphite = new(0.18f, 0.19f, 0.22f);
    public static readonly Color Quiet = new(0.3f, 0.33f, 0.38f);
    public static readonly Color Good = new(0.16f, 0.55f, 0.3f);
    public static readonly Color Bad = new(0.7f, 0.2f, 0.18f);
    public static readonly Color Text = new(0.94f, 0.95f, 0.96f);
    public static readonly Color Dim = new(0.7f, 0.73f, 0.77f);
    public static readonly Color Focus = new(1f, 0.85f, 0.2f);
    /// <summary>
    /// Same values as Edge but a separate field: recolouring one leaves the other as it is.
    /// </summary>
    public static readonly Color Bar = new(0.95f, 0.76f, 0.19f);

    /// <summary>A white tick on green: a mission won.</summary>
    public static Picture Won { get; } = MissionIcons.Draw("Won", 48, (x, y) =>
    {
        if (x * x + y * y > 1f) return null;
        // Two strokes that share the point (-0.15, -0.4), so the tick has no gap at its corner.
        bool tick = Near(x, y, -0.5f, 0f, -0.15f, -0.4f, 0.14f) || Near(x, y, -0.15f, -0.4f, 0.55f, 0.45f, 0.14f);
        return tick ? Color.white : Color.FromBytes(40, 150, 80);
    });

    /// <summary>Whether (x, y) lies within <paramref name="w"/> of the segment from (ax, ay) to (bx, by).</summary>
    static bool Near(float x, float y, float ax, float ay, float bx, float by, float w)
    {
        float dx = bx - ax, dy = by - ay;
        // Projects the point onto the line and clamps to the segment, which rounds the stroke's
        // ends. The two ends must differ: equal ones give 0 / 0, and the comparison below is then
        // false everywhere.
        float t = Math.Clamp(((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy), 0f, 1f);
        float px = ax + t * dx - x, py = ay + t * dy - y;
        return px * px + py * py < w * w;
    }

    /// <summary>A padlock: a level or robot not yet reached.</summary>
    public static Picture Lock { get; } = MissionIcons.Draw("Lock", 48, (x, y) =>
    {
        bool body = MathF.Abs(x) < 0.6f && y > -0.85f && y < 0.05f;
        // Distance from the middle of the body's top edge, so the half ring of the shackle ends
        // exactly on the body.
        float r = MathF.Sqrt(x * x + (y - 0.05f) * (y - 0.05f));
        bool shackle = y >= 0.05f && r > 0.3f && r < 0.48f;
        bool hole = MathF.Abs(x) < 0.1f && y > -0.55f && y < -0.2f;
        // Tested first because the keyhole lies inside the body and would otherwise be painted
        // over.
        if (hole) return Color.FromBytes(40, 44, 50);
        return body || shackle ? Color.FromBytes(200, 205, 212) : null;
    });

    /// <summary>A coin.</summary>
    public static Picture Coin { get; } = MissionIcons.Draw("Coin", 48, (x, y) =>
    {
        float d = MathF.Sqrt(x * x + y * y);
        if (d > 1f) return null;
        if (d > 0.78f) return Color.FromBytes(200, 140, 20);
        bool mark = MathF.Abs(x) < 0.14f && MathF.Abs(y) < 0.45f;
        return mark ? Color.FromBytes(200, 140, 20) : Color.FromBytes(245, 195, 50);
    });

    /// <summary>A shield: armour.</summary>
    public static Picture Armour { get; } = MissionIcons.Draw("Armour", 64, (x, y) =>
    {
        // Straight sides above the middle, then a taper to a point at y = -1: at y = -0.5 the half
        // width is 0.375.
        float half = y > 0f ? 0.75f : 0.75f * (1f + y);
        if (y > 0.8f || y < -1f || MathF.Abs(x) > half) return null;
        return MathF.Abs(x) < 0.1f || MathF.Abs(y - 0.25f) < 0.08f ? Color.FromBytes(235, 235, 240) : Color.FromBytes(60, 120, 200);
    });

    /// <summary>A missile pointing up: the magazine.</summary>
    public static Picture Missiles { get; } = MissionIcons.Draw("Missiles", 64, (x, y) =>
    {
        bool body = MathF.Abs(x) < 0.2f && y > -0.6f && y < 0.5f;
        // Narrows from the body's 0.2 at y = 0.5 to nothing at 0.9; at 0.7 it is 0.1.
        bool nose = y >= 0.5f && y < 0.9f && MathF.Abs(x) < 0.2f * (0.9f - y) / 0.4f;
        bool fins = y < -0.2f && y > -0.8f && MathF.Abs(x) < 0.2f + (-0.2f - y) * 0.7f;
        bool flame = y <= -0.6f && y > -0.95f && MathF.Abs(x) < 0.12f;
        // Goes before the fins, which overlap the flame between -0.8 and -0.6.
        if (flame) return Color.FromBytes(255, 150, 40);
        return body || nose || fins ? Color.FromBytes(215, 60, 55) : null;
    });

    /// <summary>A lightning bolt: the sprint gauge.</summary>
    public static Picture Sprint { get; } = MissionIcons.Draw("Sprint", 64, (x, y) =>
    {
        bool bolt = Near(x, y, 0.35f, 0.9f, -0.25f, 0f, 0.16f) || Near(x, y, -0.25f, 0f, 0.25f, 0f, 0.16f) || Near(x, y, 0.25f, 0f, -0.35f, -0.9f, 0.16f);
        return bolt ? Color.FromBytes(250, 215, 60) : null;
    });

    /// <summary>
    /// The linear fade reaches zero exactly at the clip's end, so both 0.06 values must change
    /// together.
    /// </summary>
    static readonly Lazy<AudioClip> click = new(() => AudioClip.Synthesize("Menu click", 0.06f,
        t => 0.3f * MathF.Sin(MathF.Tau * 1200f * t) * (1f - t / 0.06f)));

    /// <summary>The press of a menu button.</summary>
    public static AudioClip Click => click.Value;
}
