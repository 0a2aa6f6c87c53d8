namespace Quorvel.Client;

/// <summary>Repeating-key XOR of text, carried as Base64. The key always comes from the caller.</summary>
[Quorvel.Lua.ScriptVisible]
public static class XOR
{
    public static string encrypt(string content, string secretKey) => RepeatingKeyXor.EncryptToBase64(content, secretKey);

    public static string decrypt(string content, string secretKey) => RepeatingKeyXor.DecryptFromBase64(content, secretKey);
}
