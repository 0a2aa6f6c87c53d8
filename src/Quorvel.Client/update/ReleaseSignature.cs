using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Quorvel.Client;

/// <summary>
/// The signatures of a published resource version, made by <c>quorvel-res publish --sign-key</c> and checked by the
/// player against the public key of its build settings: ECDSA over P-256 with SHA-256, the signature as base64 of
/// its 64 fixed-size bytes. The version record's "Signature" covers the statement below; the manifest's detached signature, in "manifest.&lt;checksum&gt;.sig" beside it, covers
/// the manifest's bytes as served together with the SHA-256 of every pack's and file's content, which the file
/// lists after the signature line ("PLACE HEX" a line; a pack's place is "bundle/NAME", a file's its name): a
/// CRC-32 is no proof of content.
/// </summary>
public static class ReleaseSignature
{
    /// <summary>Added to the manifest's served name to name its detached signature.</summary>
    public const string Extension = ".sig";

    /// <summary>What a version record's signature covers: the numbers, the manifest checksums and the upgrade
    /// offer. The content root is left out: the server completes a relative one with its own address, and what is
    /// fetched from it is held to the signed manifest and its digests.</summary>
    public static byte[] VersionStatement(int mainVersion, int subVersion, uint androidManifest, uint iosManifest,
        string apkUrl, string ipaUrl, bool forceUpgrade) =>
        Encoding.UTF8.GetBytes(string.Format(CultureInfo.InvariantCulture,
            "quorvel-version\n{0}\n{1}\n{2}\n{3}\n{4}\n{5}\n{6}\n", mainVersion, subVersion, androidManifest, iosManifest,
            apkUrl.ReplaceLineEndings(" "), ipaUrl.ReplaceLineEndings(" "), forceUpgrade ? 1 : 0));

    /// <summary>What a manifest's detached signature covers: its bytes and the content digests.</summary>
    public static byte[] ManifestStatement(byte[] manifest, IReadOnlyDictionary<string, string> digests)
    {
        var text = new StringBuilder("\nquorvel-entry-digests\n");
        foreach (var (place, digest) in digests.OrderBy(d => d.Key, StringComparer.Ordinal))
            text.Append(place).Append(' ').Append(digest).Append('\n');
        return [.. manifest, .. Encoding.UTF8.GetBytes(text.ToString())];
    }

    /// <summary>The text of a detached signature file.</summary>
    public static string DetachedFile(string signature, IReadOnlyDictionary<string, string> digests) =>
        signature + "\n" + string.Concat(digests.OrderBy(d => d.Key, StringComparer.Ordinal).Select(d => d.Key + " " + d.Value + "\n"));

    /// <summary>Reads a detached signature file; false when it is not one.</summary>
    public static bool TryReadDetachedFile(string text, out string signature, out Dictionary<string, string> digests)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        signature = lines.Length > 0 ? lines[0].Trim() : "";
        digests = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in lines.Skip(1))
        {
            int space = line.LastIndexOf(' ');
            var digest = space > 0 ? line[(space + 1)..].Trim() : "";
            if (digest.Length != 64 || !digest.All(char.IsAsciiHexDigitLower) || !digests.TryAdd(line[..space], digest))
                return false;
        }
        return signature.Length > 0;
    }

    /// <summary>The SHA-256 of content as the detached file writes it: 64 lowercase hexadecimal digits.</summary>
    public static string Digest(byte[] content) => Convert.ToHexStringLower(SHA256.HashData(content));

    public static string Sign(ECDsa privateKey, byte[] data) =>
        Convert.ToBase64String(privateKey.SignData(data, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation));

    /// <summary>Whether <paramref name="signature"/> (base64) is the key's signature of <paramref name="data"/>;
    /// false for anything that is not one.</summary>
    public static bool Verify(ECDsa publicKey, byte[] data, string? signature)
    {
        if (string.IsNullOrWhiteSpace(signature))
            return false;
        var bytes = new byte[64];
        if (!Convert.TryFromBase64String(signature.Trim(), bytes, out int length) || length != bytes.Length)
            return false;
        return publicKey.VerifyData(data, bytes, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
    }

    /// <summary>A P-256 key from PEM text or from the base64 of its DER form (public or private); null when the
    /// text holds none.</summary>
    public static ECDsa? ReadKey(string text)
    {
        var key = ECDsa.Create();
        try
        {
            if (text.Contains("-----BEGIN", StringComparison.Ordinal))
                key.ImportFromPem(text);
            else
                key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(text.Trim()), out _);
            if (key.KeySize == 256)
                return key;
        }
        catch (Exception e) when (e is CryptographicException or FormatException or ArgumentException)
        {
        }
        key.Dispose();
        return null;
    }
}
