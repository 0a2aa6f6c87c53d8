using System.Security.Cryptography;
using System.Text;

namespace Quorvel.Client;

public static partial class GHelper
{
    private static string? deviceCryptKey_;

    public static string XorEncrypt(string content, string secretKey) => RepeatingKeyXor.EncryptToBase64(content, secretKey);

    public static string XorDecrypt(string content, string secretKey) => RepeatingKeyXor.DecryptFromBase64(content, secretKey);

    /// <summary>AES in ECB mode with PKCS#7 padding; the key's UTF-8 length (16, 24 or 32) picks the key size. Returns Base64.</summary>
    public static string EncryptText(string data, string cryptKey)
    {
        using var aes = CreateAes(cryptKey);
        return Convert.ToBase64String(aes.EncryptEcb(Encoding.UTF8.GetBytes(data), PaddingMode.PKCS7));
    }

    public static string DecryptText(string data, string cryptKey)
    {
        using var aes = CreateAes(cryptKey);
        return Encoding.UTF8.GetString(aes.DecryptEcb(Convert.FromBase64String(data), PaddingMode.PKCS7));
    }

    /// <summary><see cref="DecryptText"/>, or null on any failure.</summary>
    public static string? DecryptTextSafely(string data, string cryptKey)
    {
        try
        {
            return DecryptText(data, cryptKey);
        }
        catch (Exception)
        {
            return null;
        }
    }

    private static Aes CreateAes(string cryptKey)
    {
        var aes = Aes.Create();
        try
        {
            aes.Key = Encoding.UTF8.GetBytes(cryptKey);
            return aes;
        }
        catch
        {
            aes.Dispose();
            throw;
        }
    }

    /// <summary>An AES-256 key derived from the device's identifier, built once.</summary>
    public static string Device32BitCryptKey
    {
        get
        {
            if (deviceCryptKey_ == null)
            {
                var source = AssetsEnvironment.DeviceUniqueIdentifier
                    ?? throw new InvalidOperationException("The device identifier source is not set.");
                deviceCryptKey_ = Get32BitCryptKey(source());
            }
            return deviceCryptKey_;
        }
    }

    /// <summary>Drops the cached device key so the next read asks the identifier source again.</summary>
    internal static void ForgetDeviceCryptKey() => deviceCryptKey_ = null;

    /// <summary>32 ASCII characters: the key's UTF-8 bytes, padded with each position's own index.</summary>
    public static string Get32BitCryptKey(string key)
    {
        var source = Encoding.UTF8.GetBytes(key);
        var bytes = new byte[32];
        for (var i = 0; i < bytes.Length; i++)
        {
            bytes[i] = i < source.Length ? source[i] : (byte)i;
        }
        return Encoding.ASCII.GetString(bytes);
    }

    /// <summary>URL-safe Base64 of <paramref name="j"/> followed by 16 lowercase digits of an MD5 over it and the caller's secret.</summary>
    public static string EncodeXY(string j, string s)
    {
        var body = Convert.ToBase64String(Encoding.UTF8.GetBytes(j)).Replace('+', '-').Replace('/', '_').Replace("=", "");
        var digest = Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(body + s)));
        return body + digest.Substring(8, 16).ToLowerInvariant();
    }
}
