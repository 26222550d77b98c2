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
