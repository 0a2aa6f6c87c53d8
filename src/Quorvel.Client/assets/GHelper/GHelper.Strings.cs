using System.Text;

namespace Quorvel.Client;

public static partial class GHelper
{
    /// <summary>Display width: 1 for each code unit that is one UTF-8 byte on its own (ASCII), 2 for any other.</summary>
    public static int GetStringLength(string? str)
    {
        if (string.IsNullOrEmpty(str))
        {
            return 0;
        }
        var width = 0;
        foreach (var unit in str)
        {
            width += DisplayWidth(unit);
        }
        return width;
    }

    /// <summary>The longest start of <paramref name="str"/> whose width stays within <paramref name="length"/> (at least 2).</summary>
    public static string GetStringCut(string str, int length)
    {
        var limit = length < 3 ? 2 : length;
        var width = 0;
        for (var i = 0; i < str.Length; i++)
        {
            width += DisplayWidth(str[i]);
            if (width > limit)
            {
                return str[..i];
            }
        }
        return str;
    }

    private static int DisplayWidth(char unit) => unit < 0x80 ? 1 : 2;

    /// <summary>Every code unit from 128 up written as \u and four lowercase hexadecimal digits.</summary>
    public static string EncodeNonAsciiCharacters(string value)
    {
        var builder = new StringBuilder(value.Length);
        foreach (var unit in value)
        {
            if (unit >= 0x80)
            {
                builder.Append("\\u").Append(((int)unit).ToString("x4"));
            }
            else
            {
                builder.Append(unit);
            }
        }
        return builder.ToString();
    }

    /// <summary>Drops the halves of surrogate pairs and doubles every percent sign.</summary>
    public static string FilterEmojiString(string value)
    {
        var builder = new StringBuilder(value.Length);
        foreach (var unit in value)
        {
            if (isEmojiCharacter(unit))
            {
                continue;
            }
            builder.Append(unit == '%' ? "%%" : unit);
        }
        return builder.ToString();
    }

    public static bool StringHasEmoji(string value)
    {
        foreach (var unit in value)
        {
            if (isEmojiCharacter(unit))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether the value is a surrogate code unit (0xD800-0xDFFF).</summary>
    public static bool isEmojiCharacter(int codePoint) => codePoint is >= 0xD800 and <= 0xDFFF;
}
