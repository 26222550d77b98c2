using System.Numerics;
using RotorMech.Engine.Services;

namespace RotorMech.Game.Content;

/// <summary>The aiming pictures, drawn by code: a crosshair, the marker of a target that can be
/// locked and the marker of the locked one.</summary>
public static class WeaponPictures
{
    const int Size = 64;

    static readonly Lazy<Picture> crosshair = new(() => Draw("Crosshair", (p, r) =>
    {
        // Four ticks round a gap and a dot at the centre, white with a dark rim so it reads on sky and concrete.
        bool tick = (MathF.Abs(p.X) < 1.6f && r is > 9f and < 22f) || (MathF.Abs(p.Y) < 1.6f && r is > 9f and < 22f);
        bool rimTick = (MathF.Abs(p.X) < 2.8f && r is > 8f and < 23f) || (MathF.Abs(p.Y) < 2.8f && r is > 8f and < 23f);
        if (r < 2.2f || tick) return new Vector4(1f, 1f, 1f, 1f);
        if (r < 3.4f || rimTick) return new Vector4(0f, 0f, 0f, 0.6f);
        return Vector4.Zero;
    }));
    static readonly Lazy<Picture> lockOn = new(() => Draw("Target lock-on", (p, r) =>
    {
        // Yellow corner brackets: a target the seeker can take.
        float ax = MathF.Abs(p.X), ay = MathF.Abs(p.Y);
        bool bracket = (ax is > 24f and < 28f && ay is > 14f and < 28f) || (ay is > 24f and < 28f && ax is > 14f and < 28f);
        return bracket ? new Vector4(0.95f, 0.76f, 0.19f, 1f) : Vector4.Zero;
    }));
    static readonly Lazy<Picture> locked = new(() => Draw("Target locked", (p, r) =>
    {
        // A red diamond with a centre dot: the missiles' target.
        float d = MathF.Abs(p.X) + MathF.Abs(p.Y);
        if (d is > 22f and < 27f) return new Vector4(0.85f, 0.23f, 0.23f, 1f);
        if (r < 3f) return new Vector4(1f, 0.3f, 0.3f, 1f);
        return Vector4.Zero;
    }));

    public static Picture Crosshair => crosshair.Value;
    public static Picture TargetLockOn => lockOn.Value;
    public static Picture TargetLocked => locked.Value;

    /// <summary>A square picture whose pixels come from <paramref name="shade"/>(offset from the centre, its length).</summary>
    static Picture Draw(string name, Func<Vector2, float, Vector4> shade)
    {
        var rgba = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var p = new Vector2(x + 0.5f - Size / 2f, y + 0.5f - Size / 2f);
                var c = shade(p, p.Length());
                int i = (y * Size + x) * 4;
                rgba[i] = (byte)(c.X * 255f);
                rgba[i + 1] = (byte)(c.Y * 255f);
                rgba[i + 2] = (byte)(c.Z * 255f);
                rgba[i + 3] = (byte)(c.W * 255f);
            }
        return new Picture(name, Size, Size, rgba);
    }
}
