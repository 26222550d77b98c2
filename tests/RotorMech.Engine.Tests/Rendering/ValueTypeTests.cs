/*
 * Pins down edge cases of colour parsing, colour-to-byte conversion and box transformation, using
 * plain values without a host.
 */
using System.Numerics;

namespace RotorMech.Engine.Tests.Rendering;

public class ValueTypeTests
{
    /// <summary>
    /// The forms with six and eight digits parse, and without an alpha pair alpha is 1. A failed
    /// parse must still set the out value to white.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", true, 1f, 128 / 255f, 0f, 1f)]
    [InlineData("#00000080", true, 0f, 0f, 0f, 128 / 255f)]
    [InlineData("FF8000", false, 1f, 1f, 1f, 1f)]
    [InlineData("#GG0000", false, 1f, 1f, 1f, 1f)]
    [InlineData("#FFF", false, 1f, 1f, 1f, 1f)]
    [InlineData(null, false, 1f, 1f, 1f, 1f)]
    public void Html_colours_parse_or_fall_back_to_white(string? s, bool ok, float r, float g, float b, float a)
    {
        Assert.Equal(ok, Color.TryParseHtml(s, out var c));
        Assert.Equal(new Color(r, g, b, a), c);
    }

    [Fact]
    public void Colour_bytes_clamp_out_of_range_and_nan_channels()
    {
        // 0.5 * 255 = 127.5 rounds to 128, and NaN becomes 0.
        Assert.Equal(((byte)255, (byte)0, (byte)128, (byte)0), new Color(3f, -1f, 0.5f, float.NaN).ToBytes());
    }

    [Fact]
    public void A_box_turned_a_quarter_about_y_swaps_its_x_and_z_extents()
    {
        // Size (4, 2, 1) gives extents (2, 1, 0.5), which the turn makes (0.5, 1, 2).
        var b = new Bounds(new Vector3(1, 0, 0), new Vector3(4, 2, 1));
        var m = Matrix4x4.CreateFromQuaternion(Mathx.Euler(0, 90, 0)) * Matrix4x4.CreateTranslation(10, 0, 0);
        var t = b.Transformed(m);
        Assert.Equal(0.5f, t.extents.X, 4);
        Assert.Equal(1f, t.extents.Y, 4);
        Assert.Equal(2f, t.extents.Z, 4);
        // +x turned +90° about y (left-handed, clockwise seen from above) points to −z.
        Assert.Equal(new Vector3(10, 0, -1), Round(t.center));
    }

    /// <summary>
    /// Removes the small float residue of the rotation so that centres compare exactly.
    /// </summary>
    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
