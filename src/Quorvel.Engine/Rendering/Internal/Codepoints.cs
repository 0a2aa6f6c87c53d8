namespace Quorvel.Engine.Internal;

internal static class Codepoints
{
    /// <summary>The code point at i, stepping i over a surrogate pair.</summary>
    public static int Next(string s, ref int i)
    {
        if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            int cp = char.ConvertToUtf32(s[i], s[i + 1]);
            i++;
            return cp;
        }
        return s[i];
    }
}
