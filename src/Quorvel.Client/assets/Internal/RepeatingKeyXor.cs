using System.Text;

namespace Quorvel.Client;

/// <summary>The one repeating-key XOR behind every script-facing cipher member.</summary>
internal static class RepeatingKeyXor
{
    /// <summary>XORs <paramref name="data"/> in place with the UTF-8 bytes of <paramref name="key"/>, repeated.</summary>
    public static void Apply(Span<byte> data, string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var keyBytes = Encoding.UTF8.GetBytes(key);
        if (keyBytes.Length == 0)
        {
            throw new ArgumentException("The key must not be empty.", nameof(key));
        }
        for (var i = 0; i < data.Length; i++)
        {
            data[i] ^= keyBytes[i % keyBytes.Length];
        }
    }

    /// <summary>UTF-8 bytes of the text, XOR-ed, as Base64.</summary>
    public static string EncryptToBase64(string content, string key)
    {
        var bytes = Encoding.UTF8.GetBytes(content);
        Apply(bytes, key);
        return Convert.ToBase64String(bytes);
    }

    /// <summary>Base64 decoded, XOR-ed, read as UTF-8 text.</summary>
    public static string DecryptFromBase64(string content, string key)
    {
        var bytes = Convert.FromBase64String(content);
        Apply(bytes, key);
        return Encoding.UTF8.GetString(bytes);
    }
}
