using System.Text;

namespace Quorvel.Client;

/// <summary>Repeating-key XOR over byte arrays and Base64 text, in the forms the scripts call.</summary>
[Quorvel.Lua.ScriptVisible]
public static class CustomCryptograph
{
    /// <summary>XORs the array in place.</summary>
    public static void Encrypt(byte[] bytes, string key) => RepeatingKeyXor.Apply(bytes, key);

    /// <summary>XORs the array in place (the cipher is its own inverse).</summary>
    public static void Decrypt(byte[] bytes, string key) => RepeatingKeyXor.Apply(bytes, key);

    public static string Encrypt(string s, string key) => RepeatingKeyXor.EncryptToBase64(s, key);

    public static string Decrypt(string s, string key) => RepeatingKeyXor.DecryptFromBase64(s, key);

    public static string EncryptBase64Lua(string s, string key) => RepeatingKeyXor.EncryptToBase64(s, key);

    public static string DecryptBase64Lua(string s, string key) => RepeatingKeyXor.DecryptFromBase64(s, key);

    /// <summary>XORs the array in place and returns it as Base64.</summary>
    public static string EncryptLua(byte[] bytes, string key)
    {
        RepeatingKeyXor.Apply(bytes, key);
        return Convert.ToBase64String(bytes);
    }

    /// <summary>
    /// XORs the UTF-8 bytes of <paramref name="s"/> and returns the raw bytes: the result is rarely valid
    /// text, and a script receives a byte array as a plain Lua string without loss.
    /// </summary>
    public static byte[] DecryptLua(string s, string key)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        RepeatingKeyXor.Apply(bytes, key);
        return bytes;
    }
}
