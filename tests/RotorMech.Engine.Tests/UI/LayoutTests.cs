/*
 * Checks the geometry of the interface: canvas scale, rectangle placement, partly filled images,
 * and the wrapping, alignment and caching of text. Placement tests set a window size and compare
 * pixel rectangles, while fill tests measure the triangles an image builds with the Area and
 * InTriangle helpers. Text tests use an estimating measurer with a fixed width per character, so
 * expected line breaks can be counted by hand. UiKit supplies the canvas and must be disposed
 * after each test.
 */
using System.Numerics;
using RotorMech.Engine.Services;
using RotorMech.Engine.UI;
using static RotorMech.Engine.UI.UiFactory;

namespace RotorMech.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The scale is the geometric mean of both ratios. A 2560×720 window gives sqrt(2 * 1) = 1.414,
    /// and 1280×1440 gives the same with the ratios swapped.
    /// </summary>
    [Theory]
    // window, expected pixels per reference unit (halfway between fitting width and height)
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(640, 360, 0.5f)]
    [InlineData(2560, 720, 1.41421356f)]
    [InlineData(1280, 1440, 1.41421356f)]
    public void The_canvas_scales_the_reference_resolution_to_the_window(int w, int h, float scale)
    {
        using var ui = new UiKit();
        Assert.Equal(scale, ui.Canvas.ComputeScaleFactor(w, h), 4);
    }

    [Fact]
    public void Anchors_pivot_size_and_offset_place_rectangles_in_window_pixels()
    {
        using var ui = new UiKit();
        ui.Ctx.GetService<ScreenState>().Width = 1920;
        ui.Ctx.GetService<ScreenState>().Height = 1080; // 1.5 pixels per unit

        var corner = CreateRect(ui.Root, "TopRight", TopRight, new Vector2(100f, 50f), new Vector2(-10f, -20f));
        // The offset moves the corner inwards: 1920 - (100 + 10) * 1.5 = 1755 and 1080 - (50 + 20)
        // * 1.5 = 975.
        Assert.Equal(new Rect(1920f - 165f, 1080f - 105f, 150f, 75f), corner.screenRect);

        var panel = CreateStretched(ui.Root, "Panel").Stretch(left: 100f, bottom: 0f, right: 100f, top: 20f);
        // A stretched rectangle takes its size from its margins: 1920 - 2 * 150 = 1620 wide and
        // 1080 - 30 = 1050 high.
        Assert.Equal(new Rect(150f, 0f, 1620f, 1050f), panel.screenRect);

        // A child with its pivot at its left edge, anchored to the middle of the panel, scaled 2×.
        var child = CreateRect(panel.transform, "Child", Center, new Vector2(40f, 10f), new Vector2(5f, 0f));
        child.pivot = new Vector2(0f, 0.5f);
        child.transform.localScale = new Vector3(2f, 2f, 1f);
        var r = child.screenRect;
        // The child's own scale of 2 enlarges its size but not its offset, so x is 150 + 810 + 7.5
        // = 967.5.
        Assert.Equal(150f + 1620f / 2f + 5f * 1.5f, r.x, 3);
        Assert.Equal(80f * 1.5f, r.width, 3);
        // The height is 10 * 2 * 1.5 = 30 pixels, half of it below the pivot: 525 - 15 = 510.
        Assert.Equal(1050f / 2f - 10f * 1.5f, r.y, 3);

        // The middle of the left edge is the pivot, which is the origin of local space.
        Assert.Equal(new Vector2(0f, 0f), child.ScreenToLocal(new Vector2(r.x, r.center.Y)));
    }

    /// <summary>
    /// A negative x marks a point to skip, since a full image has no outside point to test and an
    /// empty one no inside point. Clockwise from the bottom runs towards the left, so a quarter
    /// covers the lower left and (20, 20) is inside.
    /// </summary>
    [Theory]
    // fill, origin, clockwise, expected covered fraction of the rectangle, a point inside, a point outside
    [InlineData(FillMethod.Horizontal, 0.25f, FillOrigin.Left, true, 0.25f, 10f, 50f, 40f, 50f)]
    [InlineData(FillMethod.Horizontal, 0.25f, FillOrigin.Right, true, 0.25f, 90f, 50f, 60f, 50f)]
    [InlineData(FillMethod.Vertical, 0.5f, FillOrigin.Top, true, 0.5f, 50f, 90f, 50f, 10f)]
    [InlineData(FillMethod.Radial360, 0.25f, FillOrigin.RadialBottom, true, 0.25f, 20f, 20f, 80f, 20f)]
    [InlineData(FillMethod.Radial360, 0.25f, FillOrigin.RadialBottom, false, 0.25f, 80f, 20f, 20f, 20f)]
    [InlineData(FillMethod.Radial360, 0.5f, FillOrigin.RadialTop, true, 0.5f, 80f, 50f, 20f, 50f)]
    [InlineData(FillMethod.Radial360, 1f, FillOrigin.RadialLeft, true, 1f, 1f, 99f, -1f, 50f)]
    [InlineData(FillMethod.Radial360, 0f, FillOrigin.RadialLeft, true, 0f, -1f, -1f, 50f, 50f)]
    public void Filled_images_cover_the_filled_part(FillMethod method, float fill, int origin, bool clockwise, float area, float inX, float inY, float outX, float outY)
    {
        using var ui = new UiKit();
        var image = CreateImage(ui.Root, "Gauge", BottomLeft, new Vector2(100f, 100f), Vector2.Zero);
        image.type = ImageType.Filled;
        image.fillMethod = method;
        image.fillAmount = fill;
        image.fillOrigin = origin;
        image.fillClockwise = clockwise;
        var tris = new List<UiVertex>();
        image.BuildGeometry(UiLayout.FrameOf(image.gameObject), tris);

        float covered = 0f;
        bool Inside(Vector2 p)
        {
            for (int i = 0; i < tris.Count; i += 3)
                if (InTriangle(p, tris[i].position, tris[i + 1].position, tris[i + 2].position)) return true;
            return false;
        }
        // Overlapping triangles would count twice here, so the sum catches overlaps and gaps,
        // while the sample points catch a fill of the right size in the wrong place.
        for (int i = 0; i < tris.Count; i += 3) covered += Area(tris[i].position, tris[i + 1].position, tris[i + 2].position);
        Assert.Equal(area * 100f * 100f, covered, 1);
        if (inX >= 0f) Assert.True(Inside(new Vector2(inX, inY)));
        if (outX >= 0f) Assert.False(Inside(new Vector2(outX, outY)));
    }

    /// <summary>
    /// Half the absolute cross product, so the winding order does not matter.
    /// </summary>
    static float Area(Vector2 a, Vector2 b, Vector2 c) => MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;

    /// <summary>
    /// For a point inside, the three triangles it forms with the corners add up to the whole area;
    /// outside, they add up to more. Triangles without area cover nothing, and the tolerance
    /// absorbs float error.
    /// </summary>
    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float total = Area(a, b, c);
        return total > 0f && MathF.Abs(Area(p, a, b) + Area(p, b, c) + Area(p, c, a) - total) < 1e-2f;
    }

    /// <summary>
    /// "Go to the" is exactly 9 characters, so a line that just fits is kept whole. A 20-letter
    /// word at width 8 is cut into 8, 8 and 4, and empty text still gives one empty line.
    /// </summary>
    [Theory]
    // width in characters of the 20-unit estimate font (10 units a character)
    [InlineData("Mission complete", 10, new[] { "Mission", "complete" })]
    [InlineData("Go to the marker", 9, new[] { "Go to the", "marker" })]
    [InlineData("Supercalifragilistic", 8, new[] { "Supercal", "ifragili", "stic" })]
    [InlineData("Line one\nLine two", 40, new[] { "Line one", "Line two" })]
    [InlineData("", 10, new[] { "" })]
    public void Text_wraps_at_spaces_and_cuts_only_words_that_cannot_fit(string text, int chars, string[] lines)
    {
        Assert.Equal(lines, Text.Wrap(text, chars * 10f, 20f, new EstimateTextMeasurer()));
    }

    [Fact]
    public void Text_aligns_its_lines_and_truncates_what_does_not_fit()
    {
        using var ui = new UiKit();
        var t = CreateText(ui.Root, "Info", "aa bb cc", 20, TextAnchor.LowerRight);
        var m = new EstimateTextMeasurer();
        var lines = t.Layout(new Vector2(50f, 30f), m); // 5 characters wide, one 24-unit line high
        // A second line would need 48 units of the 30 available, so it is dropped.
        Assert.Equal(["aa bb"], lines.Select(l => l.text));
        // "aa bb" is 50 units wide and fills the box, so even right alignment starts at x = 0.
        Assert.Equal(new Vector2(0f, 0f), lines[0].position);

        t.alignment = TextAnchor.UpperCenter;
        t.verticalOverflow = VerticalWrapMode.Overflow;
        lines = t.Layout(new Vector2(50f, 30f), m);
        Assert.Equal(["aa bb", "cc"], lines.Select(l => l.text));
        // "cc" is 20 units wide, so centring gives (50 - 20) / 2 = 15. Its bottom lies two lines
        // below the top of the box, outside it.
        Assert.Equal(new Vector2(15f, 30f - 48f), lines[1].position);
    }

    /// <summary>
    /// Each change sets a value that differs from the text the test creates, so a cache that
    /// ignores that property can be caught.
    /// </summary>
    public static TheoryData<string, Action<Text>> TextChanges => new()
    {
        { "text", t => t.text = "aa" },
        { "font size", t => t.fontSize = 10 },
        { "alignment", t => t.alignment = TextAnchor.LowerRight },
        { "overflow", t => t.verticalOverflow = VerticalWrapMode.Overflow },
        { "line spacing", t => t.lineSpacing = 2f },
    };

    [Theory]
    [MemberData(nameof(TextChanges))]
    public void The_kept_layout_of_a_text_is_redone_when_what_it_shows_changes(string what, Action<Text> change)
    {
        using var ui = new UiKit();
        var t = CreateText(ui.Root, "Info", "aa bb cc", 20, TextAnchor.UpperLeft);
        var m = new EstimateTextMeasurer();
        var box = new Vector2(50f, 30f);
        var first = t.CachedLayout(box, m);
        Assert.Same(first, t.CachedLayout(box, m)); // drawn again unchanged: not laid out again
        change(t);
        // An uncached Layout with the same arguments is the yardstick for what the cache returns.
        Assert.True(t.Layout(box, m).SequenceEqual(t.CachedLayout(box, m)), what);
        // The box and the measurer are inputs as well, so a change of either must not bring back
        // stale lines.
        Assert.Equal(t.Layout(new Vector2(100f, 80f), m), t.CachedLayout(new Vector2(100f, 80f), m));
        Assert.Equal(t.Layout(box, new EstimateTextMeasurer()), t.CachedLayout(box, new EstimateTextMeasurer()));
    }
}
