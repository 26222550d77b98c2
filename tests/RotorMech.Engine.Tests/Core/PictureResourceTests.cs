/*
 * Tests how Resources turns a PNG in the content folder into a Picture, remembers it, and reports
 * one that can't be used. The constructor makes a content folder of its own for the running test,
 * Write fills it, a HeadlessHost is pointed at it, and Dispose removes it. Pictures are asked for
 * by path without the .png ending.
 */
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Services;

namespace RotorMech.Engine.Tests.Core;

public sealed class PictureResourceTests : IDisposable
{
    // 3×2 RGBA: red, green, blue over white, clear, half-transparent yellow.
    static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAMAAAACCAYAAACddGYaAAAAB3RJTUUH6gwYCA4TP3g93QAAABhJREFUCNcFwQEBAAAAgiCeN91AJFGqoOyi9gx0EQG88AAAAABJRU5ErkJggg==");

    /// <summary>
    /// xUnit makes a new instance for each test case, so the GUID gives each case its own folder.
    /// </summary>
    readonly string content = Path.Combine(Path.GetTempPath(), "rm-pictures-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// WriteAllBytes does not create folders, so the nested path must exist before Write is called;
    /// this also creates the content folder itself.
    /// </summary>
    public PictureResourceTests() => Directory.CreateDirectory(Path.Combine(content, "CrossPromotion", "Icons", "Orvane"));

    public void Dispose()
    {
        Directory.Delete(content, true);
        // File.Delete accepts a file that is not there, which is the case after the test that
        // never writes it.
        File.Delete(Path.Combine(Path.GetTempPath(), "rm-outside-picture.png"));
    }

    void Write(string relative, byte[] bytes) => File.WriteAllBytes(Path.Combine(content, relative), bytes);

    [Fact]
    public void A_png_is_decoded_once_top_row_first_and_a_picture_made_in_code_wins_over_a_file()
    {
        Write("CrossPromotion/Icons/Orvane/com.orvane.tanks.png", Png);
        using var host = new HeadlessHost(contentDirectory: content);
        var p = Resources.LoadPicture("CrossPromotion/Icons/Orvane/com.orvane.tanks");
        Assert.NotNull(p);
        Assert.Equal((3, 2), (p.width, p.height));
        // Four bytes a pixel, starting at 4 * (y * width + x): the yellow one at (2, 1) starts at
        // byte 20. Its colour is kept at full 255 beside alpha 127, not multiplied by it.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255, 0, 0, 0, 0, 255, 255, 0, 127 }, p.rgba);

        File.Delete(Path.Combine(content, "CrossPromotion/Icons/Orvane/com.orvane.tanks.png"));
        // With the file gone, only a remembered picture can answer. The leading slash and the
        // backslash must lead to the same entry.
        Assert.Same(p, Resources.LoadPicture("/CrossPromotion\\Icons/Orvane/com.orvane.tanks"));

        var painted = Picture.Paint("Dot", 2, 2, (x, y) => x == 1 && y == 0 ? Color.white : Color.clear);
        // The painter's y = 0 is the top row here too, so (1, 0) fills bytes 4 to 7.
        Assert.Equal(new byte[] { 0, 0, 0, 0, 255, 255, 255, 255, 0, 0, 0, 0, 0, 0, 0, 0 }, painted.rgba);
        // Registering must replace the entry already remembered from the file.
        Resources.RegisterPicture("CrossPromotion/Icons/Orvane/com.orvane.tanks", painted);
        Assert.Same(painted, Resources.LoadPicture("CrossPromotion/Icons/Orvane/com.orvane.tanks"));
        Assert.Empty(host.LogSink.Messages(LogLevel.Warning));
    }

    public static TheoryData<string, byte[]?, string> BadPictures()
    {
        // A copy, because Png is shared with the other tests and rows.
        var huge = (byte[])Png.Clone();
        // The width is big-endian in bytes 16 to 19, and 0x1388 is 5000. The header's checksum is
        // left as it was, yet the expected reason is the size, not damage.
        huge[18] = 0x13; huge[19] = 0x88; // IHDR width 5000
        return new()
        {
            { "Missing", null, "no such PNG file" },
            { "Truncated", Png[..70], "damaged" },
            { "Garbage", "not a picture at all, just text"u8.ToArray(), "damaged or not a picture" },
            { "Empty", [], "damaged or not a picture" },
            { "Huge", huge, "outside 1…4096 pixels a side" },
            { "../rm-outside-picture", null, "no such PNG file" },
        };
    }

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void A_missing_or_damaged_picture_warns_once_and_yields_none(string name, byte[]? bytes, string reason)
    {
        if (bytes is not null) Write(name + ".png", bytes);
        // A real picture just outside the content folder must stay out of reach.
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "rm-outside-picture.png"), Png);
        using var host = new HeadlessHost(contentDirectory: content);
        // Asking three times and finding one warning shows that a failure is remembered as well.
        for (int i = 0; i < 3; i++) Assert.Null(Resources.LoadPicture(name));
        var warning = Assert.Single(host.LogSink.Messages(LogLevel.Warning));
        Assert.StartsWith($"Picture {name} could not be loaded: ", warning);
        Assert.Contains(reason, warning);
    }
}
