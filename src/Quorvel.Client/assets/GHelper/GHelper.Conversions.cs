/*
 * Turns bytes into hexadecimal or Base64 text and back, without shared mutable state. The two
 * hexadecimal directions do not mirror each other: the writer puts a space after every byte, while
 * the reader takes unbroken digit pairs and throws FormatException on a space.
 */
using System.Text;

namespace Quorvel.Client;

public static partial class GHelper
{
    // Indexed by (upper-cased character - '0'): the digits, seven punctuation marks read as 0, then A-F.
    private static readonly byte[] HexDigitValues =
    [
        0, 1, 2, 3, 4, 5, 6, 7, 8, 9,
        0, 0, 0, 0, 0, 0, 0,
        10, 11, 12, 13, 14, 15,
    ];

    /// <summary>Bytes from <paramref name="offset"/> up to the end index <paramref name="size"/>, each as two uppercase digits and a space.</summary>
    public static string ByteArrayToHexString(byte[] bytes, int offset, int size)
    {
        if (offset >= size)
        {
            return string.Empty;
        }
        var builder = new StringBuilder((size - offset) * 3);
        for (var i = offset; i < size; i++)
        {
            builder.Append(bytes[i].ToString("X2")).Append(' ');
        }
        return builder.ToString();
    }

    public static byte[] HexStringToByteArray(string hex)
    {
        if (hex.Length % 2 != 0)
        {
            throw new FormatException("A hexadecimal string needs an even number of characters.");
        }
        var bytes = new byte[hex.Length / 2];
        for (var i = 0; i < bytes.Length; i++)
        {
            // The first character of a pair gives the high four bits: "7F" becomes 7 << 4 = 112,
            // or-ed with 15, so 127.
            bytes[i] = (byte)((HexDigitValue(hex[2 * i]) << 4) | HexDigitValue(hex[2 * i + 1]));
        }
        return bytes;
    }

    private static int HexDigitValue(char c)
    {
        // Upper-casing lets both cases share one table: 'a' becomes 'A', 65 - 48 = index 17, which
        // holds 10. Characters below '0' give a negative index and are refused next.
        var index = char.ToUpperInvariant(c) - '0';
        if (index < 0 || index >= HexDigitValues.Length)
        {
            throw new FormatException($"'{c}' is not a hexadecimal digit.");
        }
        return HexDigitValues[index];
    }

    public static byte[] FromBase64String(string str) => Convert.FromBase64String(str);

    public static string ToBase64String(byte[] bytes) => Convert.ToBase64String(bytes);
}
