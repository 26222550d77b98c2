using System.Numerics;
using System.Text;

namespace RotorMech.Engine.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>Widths of text in some font. The desktop painter installs the real font's; headless
/// runs use a fixed-pitch estimate, so that wrapping can be tested without a window.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in the same units as <paramref name="fontSize"/>.</summary>
    float Measure(string text, float fontSize);
    /// <summary>Distance between baselines of two lines at line spacing 1.</summary>
    float LineHeight(float fontSize);
}

/// <summary>Every character half as wide as the font size; lines 1.2 sizes apart.</summary>
public sealed class EstimateTextMeasurer : ITextMeasurer
{
    public float Measure(string text, float fontSize) => text.Length * fontSize * 0.5f;
    public float LineHeight(float fontSize) => fontSize * 1.2f;
}

/// <summary>Interface settings of one host (the text measurer of its font).</summary>
public sealed class UiSettings
{
    public ITextMeasurer Measurer { get; set; } = new EstimateTextMeasurer();
}

/// <summary>A laid-out line: its text and where it starts, in the text's own units relative to the rectangle's lower-left corner.</summary>
public readonly record struct TextLine(string text, Vector2 position, float width);

/// <summary>A label or paragraph.</summary>
public sealed class Text : Graphic
{
    string value = "";
    int size = 14;

    public Text() { raycastTarget = false; }

    public string text { get => value; set => this.value = value ?? ""; }

    /// <summary>Font size in reference-canvas units (1 … 500).</summary>
    public int fontSize { get => size; set => size = Math.Clamp(value, 1, 500); }
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    public float lineSpacing = 1f;

    // The last layout, kept for painters that ask every frame with the same settings.
    List<TextLine>? cachedLines;
    (string text, Vector2 size, int fontSize, TextAnchor alignment, HorizontalWrapMode h, VerticalWrapMode v, float spacing, ITextMeasurer m) cachedKey;

    /// <summary>As <see cref="Layout"/>, but reusing the last result while nothing it depends on
    /// changed: a label drawn every frame is measured and wrapped once. Do not change the list.</summary>
    public IReadOnlyList<TextLine> CachedLayout(Vector2 size, ITextMeasurer m)
    {
        var k = cachedKey;
        if (cachedLines is null || !ReferenceEquals(k.m, m) || !string.Equals(k.text, value, StringComparison.Ordinal)
            || k.size != size || k.fontSize != fontSize || k.alignment != alignment || k.h != horizontalOverflow
            || k.v != verticalOverflow || !k.spacing.Equals(lineSpacing))
        {
            cachedLines = Layout(size, m);
            cachedKey = (value, size, fontSize, alignment, horizontalOverflow, verticalOverflow, lineSpacing, m);
        }
        return cachedLines;
    }

    /// <summary>The lines as drawn in a rectangle of <paramref name="size"/> reference units.</summary>
    public List<TextLine> Layout(Vector2 size, ITextMeasurer m)
    {
        var lines = new List<TextLine>();
        float lh = m.LineHeight(fontSize) * (float.IsFinite(lineSpacing) && lineSpacing > 0f ? lineSpacing : 1f);
        var texts = horizontalOverflow == HorizontalWrapMode.Wrap ? Wrap(value, size.X, fontSize, m) : value.Replace("\r\n", "\n").Split('\n').ToList();
        if (verticalOverflow == VerticalWrapMode.Truncate && lh > 0f)
        {
            // Only whole lines that fit; the first line is kept even in a box too low for it.
            int fit = Math.Max(1, (int)MathF.Floor(size.Y / lh + 1e-4f));
            if (texts.Count > fit) texts.RemoveRange(fit, texts.Count - fit);
        }
        float total = texts.Count * lh;
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float top = row switch { 0 => size.Y, 1 => (size.Y + total) / 2f, _ => total };
        for (int i = 0; i < texts.Count; i++)
        {
            float w = m.Measure(texts[i], fontSize);
            float x = col switch { 0 => 0f, 1 => (size.X - w) / 2f, _ => size.X - w };
            lines.Add(new TextLine(texts[i], new Vector2(x, top - (i + 1) * lh), w));
        }
        return lines;
    }

    /// <summary>Breaks text into lines no wider than <paramref name="width"/>: at spaces where it can,
    /// inside a word only when the word alone is too wide. Explicit line breaks are kept.</summary>
    public static List<string> Wrap(string text, float width, float fontSize, ITextMeasurer m)
    {
        var result = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            var line = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (m.Measure(candidate, fontSize) <= width || (line.Length == 0 && word.Length == 0))
                {
                    line.Clear().Append(candidate);
                    continue;
                }
                if (line.Length > 0) { result.Add(line.ToString()); line.Clear(); }
                // A word wider than the line is cut where it must be.
                string rest = word;
                while (rest.Length > 1 && m.Measure(rest, fontSize) > width)
                {
                    int n = 1;
                    while (n < rest.Length && m.Measure(rest[..(n + 1)], fontSize) <= width) n++;
                    result.Add(rest[..n]);
                    rest = rest[n..];
                }
                line.Append(rest);
            }
            result.Add(line.ToString());
        }
        return result;
    }
}
