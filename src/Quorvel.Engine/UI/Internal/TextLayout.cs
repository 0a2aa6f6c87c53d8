namespace Quorvel.Engine.UI.Internal;

/// <summary>One line of laid-out text: a range of code points and its width without trailing spaces.</summary>
internal readonly record struct TextLine(int Start, int End, float Width);

/// <summary>
/// Code points of a label with their colours and advances, broken into lines: at explicit line breaks, and, when
/// wrapping, after spaces and around CJK characters (which need no spaces), or inside a word that is wider than the line.
/// </summary>
internal sealed class TextLayout
{
    readonly List<Color> _stack = new();
    float[] _advances = new float[64];

    public readonly List<int> Codepoints = new();
    public readonly List<Color> Colors = new();
    public readonly List<TextLine> Lines = new();

    public float Advance(int index) => _advances[index];

    /// <summary>Parses the text and measures every code point with <paramref name="advance"/> (none: zero widths).</summary>
    public void SetText(string text, Color baseColor, bool rich, Func<int, float>? advance)
    {
        RichText.Parse(text, baseColor, rich, Codepoints, Colors, _stack);
        if (_advances.Length < Codepoints.Count)
            _advances = new float[Math.Max(Codepoints.Count, _advances.Length * 2)];
        for (int i = 0; i < Codepoints.Count; i++)
        {
            int cp = Codepoints[i];
            _advances[i] = advance is null || cp == '\n' ? 0f : advance(cp);
        }
    }

    public void BreakLines(bool wrap, float maxWidth)
    {
        Lines.Clear();
        int count = Codepoints.Count;
        if (count == 0)
            return;
        int start = 0;
        int breakAt = -1;
        float width = 0f;
        for (int i = 0; i < count; i++)
        {
            int cp = Codepoints[i];
            if (cp == '\n')
            {
                AddLine(start, i);
                start = i + 1;
                breakAt = -1;
                width = 0f;
                continue;
            }
            bool cjk = IsCjk(cp);
            if (cjk && i > start)
                breakAt = i;
            float advance = _advances[i];
            if (wrap && cp != ' ' && i > start && width + advance > maxWidth)
            {
                int end = breakAt > start ? breakAt : i;
                AddLine(start, end);
                start = end;
                while (start < i && Codepoints[start] == ' ')
                    start++;
                breakAt = -1;
                width = 0f;
                for (int k = start; k < i; k++)
                    width += _advances[k];
            }
            width += advance;
            if (cp == ' ' || cjk)
                breakAt = i + 1;
        }
        AddLine(start, count);
    }

    public float WidestLine()
    {
        float widest = 0f;
        foreach (var line in Lines)
            widest = MathF.Max(widest, line.Width);
        return widest;
    }

    void AddLine(int start, int end)
    {
        int visibleEnd = end;
        while (visibleEnd > start && Codepoints[visibleEnd - 1] == ' ')
            visibleEnd--;
        float width = 0f;
        for (int k = start; k < visibleEnd; k++)
            width += _advances[k];
        Lines.Add(new TextLine(start, end, width));
    }

    /// <summary>Scripts written without spaces between words, where a line may break between any two characters.</summary>
    static bool IsCjk(int cp)
        => cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;
}
