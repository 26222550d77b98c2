/*
 * Measures the bytes allocated on the current thread while a radial image is rebuilt 100 times
 * into one reused vertex list.
 */
using System.Numerics;
using RotorMech.Engine.UI;
using static RotorMech.Engine.UI.UiFactory;

namespace RotorMech.Engine.Tests.UI;

/// <summary>What the window redraws every frame must leave no garbage behind.</summary>
public class FrameGarbageTests
{
    [Fact]
    public void A_radial_gauge_rebuilds_its_geometry_without_allocating()
    {
        using var ui = new UiKit();
        var image = CreateImage(ui.Root, "Clock", BottomLeft, new Vector2(100f, 60f), Vector2.Zero);
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Radial360;
        var frame = UiLayout.FrameOf(image.gameObject);
        var tris = new List<UiVertex>(64);
        image.fillAmount = 0.7f;
        // This build runs before the measurement, so first-use allocations are not counted.
        image.BuildGeometry(frame, tris);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // Clear keeps the list's capacity, so refilling it needs no new array unless the
            // geometry outgrows it.
            tris.Clear();
            // Sweeps from 0 to exactly 1, so the last build leaves triangles for the final check.
            image.fillAmount = i / 99f;
            image.BuildGeometry(frame, tris);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotEmpty(tris);
    }
}
