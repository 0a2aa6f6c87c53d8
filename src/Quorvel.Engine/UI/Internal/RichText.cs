/*
 * Scans the text once, consuming recognised colour tags and emitting one code point and one colour
 * for everything else. Parse fills lists owned by the caller: codepoints and colors stay parallel,
 * and stack holds the colours of the tags still open.
 */
namespace Quorvel.Engine.UI.Internal;

/// <summary>
/// Splits label text into code points with a colour each. Only colour tags are understood —
/// <c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;color=#RRGGBBAA&gt;</c> and <c>&lt;color=name&gt;</c>, closed by
/// <c>&lt;/color&gt;</c> — and they nest; any other text, including unknown or malformed tags, is kept literally.
/// </summary>
internal static class RichText
{
    const string Open = "<color=";
    const string Close = "</color>";

    public static void Parse(string text, Color baseColor, bool rich, List<int> codepoints, List<Color> colors, List<Color> stack)
    {
        codepoints.Clear();
        colors.Clear();
        stack.Clear();
        for (int i = 0; i < text.Length; i++)
        {
            if (rich && text[i] == '<')
            {
                if (TryOpenTag(text, i, baseColor, out var tagColor, out int length))
                {
                    stack.Add(tagColor);
                    // One less than the tag length, because the loop's own increment adds the last
                    // step.
                    i += length - 1;
                    continue;
                }
                // A closing tag with nothing open fails this test and is kept as text. Unlike the
                // opening tag, it must match in case.
                if (stack.Count > 0 && string.CompareOrdinal(text, i, Close, 0, Close.Length) == 0)
                {
                    stack.RemoveAt(stack.Count - 1);
                    i += Close.Length - 1;
                    continue;
                }
            }
            int cp = Engine.Internal.Codepoints.Next(text, ref i);
            codepoints.Add(cp);
            colors.Add(stack.Count > 0 ? stack[^1] : baseColor);
        }
    }

    static bool TryOpenTag(string text, int start, Color baseColor, out Color color, out int length)
    {
        color = baseColor;
        length = 0;
        if (string.Compare(text, start, Open, 0, Open.Length, StringComparison.OrdinalIgnoreCase) != 0)
            return false;
        int end = text.IndexOf('>', start + Open.Length);
        if (end < 0)
            return false;
        // Accepts quoted values too, such as "red" in double quotes.
        var value = text.AsSpan(start + Open.Length, end - start - Open.Length).Trim().Trim('"');
        if (value.Length == 0)
            return false;
        Color parsed;
        if (value[0] == '#')
        {
            if ((value.Length != 7 && value.Length != 9) || !Color.TryParseHtml(value.ToString(), out parsed))
                return false;
        }
        else if (!NamedColors.TryGet(value, out parsed))
        {
            return false;
        }
        // Alpha is multiplied so tagged text fades with its label: an opaque tag on a base alpha
        // of 0.5 gives 0.5.
        color = new Color(parsed.r, parsed.g, parsed.b, parsed.a * baseColor.a);
        length = end - start + 1;
        return true;
    }
}
