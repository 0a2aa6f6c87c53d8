/*
 * Feeds TextLayout a fixed advance of ten units per character, breaks the text at a given width
 * and compares the resulting lines. SetText must come before BreakLines, which fills Lines with
 * start and end indexes into Codepoints.
 */
using Quorvel.Engine.UI.Internal;

namespace Quorvel.Engine.Tests.UI;

/// <summary>Line breaking with every character ten units wide, so Latin words can be checked without a font that has them.</summary>
public class TextLayoutTests
{
    /// <summary>
    /// Seven characters need 70 units, so a width of 70 keeps "aaa bbb" together and 69 splits it.
    /// Trailing spaces add no line of their own.
    /// </summary>
    public static TheoryData<string, float, string[]> Breaks => new()
    {
        { "aaa bbb ccc", 75, ["aaa bbb", "ccc"] },
        { "aaa bbb ccc", 70, ["aaa bbb", "ccc"] },
        { "aaa bbb ccc", 69, ["aaa", "bbb", "ccc"] },
        { "aaa   bbb", 40, ["aaa", "bbb"] },
        { "abcdefghij", 40, ["abcd", "efgh", "ij"] },
        { "ab cdefghij", 40, ["ab", "cdef", "ghij"] },
        { "一二三四五", 30, ["一二三", "四五"] },
        { "ab一二cd", 30, ["ab一", "二cd"] },
        { "一二abcd", 40, ["一二", "abcd"] },
        { "one\ntwo three", 1000, ["one", "two three"] },
        { "trailing   ", 40, ["trai", "ling"] },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void Lines_break_after_spaces_around_cjk_and_inside_overlong_words(string text, float width, string[] lines)
    {
        var layout = new TextLayout();
        layout.SetText(text, Color.white, rich: false, _ => 10f);

        layout.BreakLines(wrap: true, width);

        // Trim removes spaces that a line's range may still include at its ends.
        var actual = layout.Lines.Select(l => string.Concat(layout.Codepoints.Skip(l.Start).Take(l.End - l.Start).Select(char.ConvertFromUtf32)).Trim());
        Assert.Equal(lines, actual);
        // A single character wider than the limit cannot be split, so it may exceed the width.
        Assert.All(layout.Lines, l => Assert.True(l.Width <= width || l.End - l.Start == 1));
    }

    [Fact]
    public void Without_wrapping_only_explicit_breaks_count()
    {
        var layout = new TextLayout();
        layout.SetText("aaa bbb\nc", Color.white, rich: false, _ => 10f);

        layout.BreakLines(wrap: false, 10);

        Assert.Equal(2, layout.Lines.Count);
        // Seven characters at ten units give 70, although the limit passed was 10.
        Assert.Equal(70f, layout.WidestLine());
    }
}
