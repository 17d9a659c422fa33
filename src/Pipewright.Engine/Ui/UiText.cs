namespace Pipewright.Engine;

public enum TextAlign { Left, Center, Right }

/// <summary>
/// A text label. Its lines are the text's own ('\n'), each broken at spaces so that it fits the
/// element's width when <see cref="Wrap"/> is on (a single word wider than that is broken where it
/// must); the host draws the block centred vertically in the rectangle.
/// </summary>
public sealed class UiText : UiElement
{
    public string Text = "";

    /// <summary>Size in reference units.</summary>
    public float FontSize = 48f;
    public TextAlign Align = TextAlign.Center;

    /// <summary>Font file under content/fonts; null uses the default font.</summary>
    public string? Font;

    /// <summary>Break lines to the rectangle's width; off, only the text's own line breaks count.</summary>
    public bool Wrap = true;

    // The lines of the last layout: a label is laid out again only when its text, width or size changes.
    readonly List<string> _lines = new();
    string? _laidText;
    float _laidWidth = float.NaN, _laidSize = float.NaN;
    bool _laidWrap;

    public UiText() => RaycastTarget = false;

    /// <summary>
    /// The lines to draw in <paramref name="width"/> (pixels) at font <paramref name="size"/>, with
    /// <paramref name="measure"/> giving a string's drawn width. The list is kept and reused until the
    /// text, the width, the size or <see cref="Wrap"/> change.
    /// </summary>
    public IReadOnlyList<string> Lines(float width, float size, Func<string, float> measure)
    {
        if (ReferenceEquals(_laidText, Text) && _laidWidth == width && _laidSize == size && _laidWrap == Wrap) return _lines;
        _laidText = Text;
        _laidWidth = width;
        _laidSize = size;
        _laidWrap = Wrap;
        _lines.Clear();
        foreach (var paragraph in Text.Split('\n'))
        {
            if (!Wrap || measure(paragraph) <= width) _lines.Add(paragraph);
            else Break(paragraph, width, measure);
        }
        return _lines;
    }

    void Break(string paragraph, float width, Func<string, float> measure)
    {
        string line = "";
        foreach (var word in paragraph.Split(' '))
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            if (measure(candidate) <= width) { line = candidate; continue; }
            if (line.Length > 0) _lines.Add(line);
            line = word;
            // A word wider than the whole width is cut where it must be, at least one character a line.
            while (line.Length > 1 && measure(line) > width)
            {
                int fit = 1;
                while (fit < line.Length - 1 && measure(line[..(fit + 1)]) <= width) fit++;
                _lines.Add(line[..fit]);
                line = line[fit..];
            }
        }
        _lines.Add(line);
    }
}
