using System.Numerics;

namespace Quorvel.Engine.Internal;

/// <summary>Splits text into lines and places the block by anchor and alignment. Units are pixels of the font size.</summary>
internal static class TextBlockLayout
{
    /// <summary>A line and where its top lies below the top of the block.</summary>
    public readonly record struct Line(string Text, float Width, float Top);

    /// <summary>Fills <paramref name="lines"/>; returns the size of the whole block.</summary>
    public static Vector2 Lines(Font font, string text, float fontSize, float lineSpacing, List<Line> lines)
    {
        lines.Clear();
        float lineHeight = font.LineHeight(fontSize);
        float step = lineHeight * lineSpacing;
        float widest = 0f;
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n')
                continue;
            var part = text.Substring(start, i - start).TrimEnd('\r');
            float width = font.MeasureText(part, fontSize).X;
            lines.Add(new Line(part, width, lines.Count * step));
            widest = MathF.Max(widest, width);
            start = i + 1;
        }
        float height = (lines.Count - 1) * step + lineHeight;
        return new Vector2(widest, height);
    }

    /// <summary>The top left of the block relative to the anchor point (+y up).</summary>
    public static Vector2 BlockOrigin(TextAnchor anchor, Vector2 size)
    {
        int column = (int)anchor % 3, row = (int)anchor / 3;
        return new Vector2(-size.X * column * 0.5f, size.Y * row * 0.5f);
    }

    /// <summary>Where a line starts inside the block.</summary>
    public static float AlignedX(TextAlignment alignment, float lineWidth, float blockWidth) => alignment switch
    {
        TextAlignment.Center => (blockWidth - lineWidth) * 0.5f,
        TextAlignment.Right => blockWidth - lineWidth,
        _ => 0f,
    };
}
