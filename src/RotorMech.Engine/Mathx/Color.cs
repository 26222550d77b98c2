/*
 * Carries a colour as four floats and converts it to and from hex text, bytes and a Vector4.
 * Arithmetic and Lerp leave channels unclamped, so values above 1 survive until Clamped or ToBytes
 * passes them through Sat. Hex parsing ends in FromBytes, whose division by 255 ToBytes undoes
 * with a rounded multiplication.
 */
using System.Globalization;
using System.Numerics;

namespace RotorMech.Engine;

/// <summary>A linear RGBA colour, each channel nominally 0 to 1 (emissive values may exceed 1).</summary>
public struct Color : IEquatable<Color>
{
    /// <summary>
    /// A default Color has four zero channels, so it equals clear, not the opaque black.
    /// </summary>
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    public static Color white => new(1f, 1f, 1f);
    public static Color black => new(0f, 0f, 0f);
    public static Color red => new(1f, 0f, 0f);
    public static Color green => new(0f, 1f, 0f);
    public static Color blue => new(0f, 0f, 1f);
    public static Color yellow => new(1f, 0.92f, 0.016f);
    public static Color cyan => new(0f, 1f, 1f);
    public static Color magenta => new(1f, 0f, 1f);
    public static Color gray => new(0.5f, 0.5f, 0.5f);
    public static Color grey => gray;
    public static Color clear => new(0f, 0f, 0f, 0f);

    /// <summary>From 0–255 channels, as colour pickers give them.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; false (and <paramref name="color"/> white) otherwise.</summary>
    public static bool TryParseHtml(string? s, out Color color)
    {
        color = white;
        // The lengths 7 and 9 count the '#'. The null test must come first, since the others read
        // the string.
        if (s is null || s.Length is not (7 or 9) || s[0] != '#') return false;
        if (!uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits carry no alpha: the shift makes room and 0xFF fills it, so #FF8000 becomes
        // FF8000FF and both forms share the unpacking below.
        if (s.Length == 7) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>Blend toward with a clamped fraction, channel by channel.</summary>
    public static Color Lerp(Color x, Color y, float t)
    {
        // Clamping only the fraction stops extrapolation, yet leaves channels above 1 intact.
        t = Mathx.Clamp01(t);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>Each channel clamped to 0…1; NaN becomes 0.</summary>
    public readonly Color Clamped() => new(Sat(r), Sat(g), Sat(b), Sat(a));

    /// <summary>
    /// NaN fails the first comparison and so lands on 0; Mathx.Clamp01 would let it through.
    /// </summary>
    static float Sat(float v) => v > 0f ? (v < 1f ? v : 1f) : 0f;

    /// <summary>Channels as 0–255 bytes (clamped), for the GPU and image files.</summary>
    public readonly (byte r, byte g, byte b, byte a) ToBytes() =>
        ((byte)MathF.Round(Sat(r) * 255f), (byte)MathF.Round(Sat(g) * 255f), (byte)MathF.Round(Sat(b) * 255f), (byte)MathF.Round(Sat(a) * 255f));

    public readonly Vector4 ToVector4() => new(r, g, b, a);

    /// <summary>Perceived brightness (Rec. 601 weights).</summary>
    public readonly float grayscale => 0.299f * r + 0.587f * g + 0.114f * b;

    /// <summary>
    /// Alpha is multiplied too: two colours at alpha 0.5 give 0.25.
    /// </summary>
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Scaling reaches alpha as well, so white * 0.5 is half transparent; WithAlpha can restore it.
    /// </summary>
    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a * k);
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    /// <summary>
    /// Exact comparison without tolerance: results that differ by rounding are unequal.
    /// </summary>
    public readonly bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}
