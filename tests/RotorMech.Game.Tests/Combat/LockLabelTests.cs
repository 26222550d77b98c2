/*
 * Checks the placement of the lock label against the real HUD at three screen sizes. The test sets
 * the size on a GamePlayRig, steps it, collects the HUD's rectangles and then asks
 * LockLabelPlacement.Box for a label box at a grid of target points. The rectangles, the points
 * and the label size must all be in scaled Gui units.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Services;
using RotorMech.Engine.UI;
using RotorMech.Game.Combat;
using RotorMech.Game.Tests.Missions;

namespace RotorMech.Game.Tests.Combat;

/// <summary>The lock-on label stays on screen and off the HUD's pieces wherever its target shows.</summary>
public sealed class LockLabelTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void The_label_keeps_off_the_minimap_and_the_transform_button(int width, int height)
    {
        using var rig = new GamePlayRig();
        var screen = rig.Host.Context.GetService<ScreenState>();
        (screen.Width, screen.Height) = (width, height);
        rig.Host.Step(2);
        var pieces = new List<Rect>();
        rig.Host.Context.GetService<HudPieces>().Rects(pieces, Gui.scale);
        // Guards the loop below, which would pass without testing anything if the list were empty.
        Assert.Equal(2, pieces.Count);

        var size = Gui.size;
        var label = new Vector2(160f, 30f);
        // The grid starts on the screen edge, where a label drawn beside its target would run off.
        for (float x = 0f; x <= size.X; x += 20f)
            for (float y = 0f; y <= size.Y; y += 20f)
            {
                var box = LockLabelPlacement.Box(new Vector2(x, y), label, size, pieces);
                Assert.True(box.xMin >= 0f && box.yMin >= 0f && box.xMax <= size.X && box.yMax <= size.Y, $"for a target at {x},{y} the label {box} leaves the screen");
                // Strict comparisons: a label may touch a piece's edge but not overlap it.
                foreach (var p in pieces)
                    Assert.False(box.xMin < p.xMax && p.xMin < box.xMax && box.yMin < p.yMax && p.yMin < box.yMax, $"for a target at {x},{y} the label {box} lies on {p}");
            }
        // Towards the right edge it reads leftwards, into the open screen.
        var nearEdge = LockLabelPlacement.Box(new Vector2(size.X - 30f, size.Y / 2f), label, size, []);
        Assert.True(nearEdge.xMax < size.X - 30f);
    }
}
