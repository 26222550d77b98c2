/*
 * Puts each distinct, non-empty objective instruction of the rig's levels into the strip's label,
 * steps one frame, then joins the laid-out lines with spaces and compares the result with the
 * text.
 */
using RotorMech.Engine;
using RotorMech.Engine.UI;

namespace RotorMech.Game.Tests.Missions;

/// <summary>The objective strip shows each mission's instructions whole.</summary>
public sealed class InstructionFitTests : IDisposable
{
    readonly GamePlayRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Every_instruction_of_every_mission_shows_whole_in_the_strip_and_short_ones_keep_the_full_size()
    {
        var label = rig.D.InstructionText!;
        var size = label.GetComponent<RectTransform>()!.rect.size;
        var m = EngineContext.Current.GetService<UiSettings>().Measurer;
        Assert.Equal(24, label.fontSize);

        var instructions = rig.C.Levels.SelectMany(l => l.Objectives).Select(o => o.Instruction).Where(t => !string.IsNullOrEmpty(t)).Distinct().ToList();
        // At least one text must be too wide for one line at size 24, or the loop would prove
        // nothing about wrapping or shrinking.
        Assert.Contains(instructions, t => m.Measure(t, 24) > size.X);
        foreach (var text in instructions)
        {
            label.text = text;
            rig.Host.Step();
            var shown = string.Join(" ", label.Layout(size, m).Select(l => l.text));
            Assert.True(shown == text, $"\"{text}\" shows as \"{shown}\" at size {label.fontSize}");
            if (m.Measure(text, 24) <= size.X) Assert.Equal(24, label.fontSize);
        }
    }
}
