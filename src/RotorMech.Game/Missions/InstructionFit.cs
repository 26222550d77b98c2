using RotorMech.Engine;
using RotorMech.Engine.UI;

namespace RotorMech.Game.Missions;

/// <summary>
/// Keeps a whole instruction inside its strip: a long one steps the font down until its wrapped
/// lines fit the strip's height. At the strip's one line of full-size text the end of a long
/// instruction was cut off, and with it what to do next.
/// </summary>
public sealed class InstructionFit : Behaviour
{
    public Text? label;
    public int largest = 24, smallest = 16;

    string? fitted;

    protected override void LateUpdate()
    {
        if (label is null || string.Equals(label.text, fitted, StringComparison.Ordinal)) return;
        fitted = label.text;
        var box = label.GetComponent<RectTransform>();
        if (box is null) return;
        var size = box.rect.size;
        var m = EngineContext.Current.GetService<UiSettings>().Measurer;
        float spacing = float.IsFinite(label.lineSpacing) && label.lineSpacing > 0f ? label.lineSpacing : 1f;
        int chosen = smallest;
        for (int fs = largest; fs >= smallest; fs--)
        {
            int lines = Text.Wrap(fitted, size.X, fs, m).Count;
            if (lines * m.LineHeight(fs) * spacing <= size.Y + 1e-3f) { chosen = fs; break; }
        }
        label.fontSize = chosen;
    }
}
