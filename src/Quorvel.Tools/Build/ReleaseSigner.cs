using System.Security.Cryptography;
using System.Text;
using Quorvel.Client;
using Quorvel.Tools.Commands;
using Quorvel.Tools.Serving.Version;

namespace Quorvel.Tools.Build;

/// <summary>
/// Signs the version in force of a served tree: the default record of <c>version.json</c> gets its "Signature",
/// and the manifest it announces gets <c>manifest.&lt;checksum&gt;.sig</c> beside it (see <see cref="ReleaseSignature"/>).
/// </summary>
public static class ReleaseSigner
{
    /// <summary>The P-256 private key of a PEM file.</summary>
    /// <exception cref="UsageException">the file is missing or holds no such key.</exception>
    public static ECDsa ReadPrivateKey(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"--sign-key: {path} cannot be read: {e.Message}");
        }

        var key = ReleaseSignature.ReadKey(text);
        if (key is null || !HasPrivatePart(key))
        {
            key?.Dispose();
            throw new UsageException($"--sign-key: {path} holds no P-256 private key in PEM form");
        }

        return key;
    }

    /// <returns>the files written, relative to the tree.</returns>
    public static IReadOnlyList<string> Sign(OutputFolder root, string platform, ECDsa key)
    {
        var served = ServedVersion.Load(root);
        var record = served.Current ?? throw new ContentBuildException($"{VersionFile.FileName} has no default record to sign");
        uint checksum = ServedVersion.ChecksumOf(record, platform);
        var manifest = new ServerTree(root, platform).ReadManifest(checksum);
        var signaturePath = $"{platform}/{BuiltContent.ServedName(XManifest.name, checksum)}{ReleaseSignature.Extension}";
        root.Write(signaturePath, Encoding.ASCII.GetBytes(ReleaseSignature.Sign(key, manifest)));
        var statement = ReleaseSignature.VersionStatement(record.MainVersion, record.SubVersion,
            record.ManifestChecksumGroup.Android, record.ManifestChecksumGroup.Ios);
        served.WriteSignature(ReleaseSignature.Sign(key, statement));
        return [signaturePath, VersionFile.FileName];
    }

    private static bool HasPrivatePart(ECDsa key)
    {
        try
        {
            key.ExportParameters(includePrivateParameters: true);
            return true;
        }
        catch (CryptographicException)
        {
            return false;
        }
    }
}
