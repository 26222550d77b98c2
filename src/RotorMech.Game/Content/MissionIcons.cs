using RotorMech.Engine;
using RotorMech.Engine.Services;

namespace RotorMech.Game.Content;

/// <summary>Pictures of the mission dialogs, drawn in code.</summary>
public static class MissionIcons
{
    /// <summary>A red disc with a white cross: the game-over reason's icon.</summary>
    public static Picture Failed { get; } = Draw("Failed", 64, (x, y) =>
    {
        float d = MathF.Sqrt(x * x + y * y);
        if (d > 1f) return null;
        bool cross = MathF.Abs(MathF.Abs(x) - MathF.Abs(y)) < 0.2f && d < 0.62f;
        return cross ? Color.white : Color.FromBytes(220, 50, 40);
    });

    /// <summary>A clock face with one hand: beside the countdown.</summary>
    public static Picture Clock { get; } = Draw("Clock", 64, (x, y) =>
    {
        float d = MathF.Sqrt(x * x + y * y);
        if (d > 1f) return null;
        if (d > 0.82f) return Color.white;
        bool hand = (MathF.Abs(x) < 0.08f && y > -0.05f && y < 0.6f) || (MathF.Abs(y) < 0.08f && x > -0.05f && x < 0.45f);
        return hand ? Color.white : Color.FromBytes(30, 40, 50);
    });

    /// <summary>An arrowhead pointing up, white with a dark rim, for the objective at the screen's edge.</summary>
    public static Picture GuideArrow { get; } = Draw("Guide arrow", 64, (x, y) =>
    {
        // Inside the triangle (0, 0.9), (−0.75, −0.7), (0.75, −0.7), with a notch at its base.
        float half = (0.9f - y) / 1.6f * 0.75f;
        bool inside = y > -0.7f && y < 0.9f && MathF.Abs(x) < half && !(y < -0.25f && MathF.Abs(x) < (-0.25f - y) * 0.8f);
        if (!inside) return null;
        bool rim = MathF.Abs(x) > half - 0.14f || y < -0.58f || y > 0.74f;
        return rim ? Color.FromBytes(40, 30, 10) : Color.white;
    });

    /// <summary>A diamond ring over the objective while it is on screen.</summary>
    public static Picture GuideDiamond { get; } = Draw("Guide diamond", 64, (x, y) =>
    {
        float d = MathF.Abs(x) + MathF.Abs(y);
        return d < 0.95f && d > 0.55f ? Color.white : d <= 0.55f && d > 0.45f ? Color.FromBytes(40, 30, 10) : null;
    });

    /// <summary>Fills a square picture from a shape given over −1…1 (y up); null leaves a pixel clear.</summary>
    internal static Picture Draw(string name, int n, Func<float, float, Color?> shape)
    {
        var px = new byte[n * n * 4];
        for (int row = 0; row < n; row++)
            for (int col = 0; col < n; col++)
            {
                float x = (col + 0.5f) / n * 2f - 1f, y = 1f - (row + 0.5f) / n * 2f;
                if (shape(x, y) is not { } c) continue;
                int i = (row * n + col) * 4;
                (px[i], px[i + 1], px[i + 2], px[i + 3]) = (Byte(c.r), Byte(c.g), Byte(c.b), 255);
            }
        return new Picture(name, n, n, px);
    }

    static byte Byte(float v) => (byte)MathF.Round(Mathx.Clamp01(v) * 255f);
}
