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
        var digests = ContentDigests(root, platform, XManifest.XManifestInfo.Parse(Encoding.UTF8.GetString(manifest)));
        var signaturePath = $"{platform}/{BuiltContent.ServedName(XManifest.name, checksum)}{ReleaseSignature.Extension}";
        var signature = ReleaseSignature.Sign(key, ReleaseSignature.ManifestStatement(manifest, digests));
        root.Write(signaturePath, Encoding.ASCII.GetBytes(ReleaseSignature.DetachedFile(signature, digests)));
        var statement = ReleaseSignature.VersionStatement(record.MainVersion, record.SubVersion,
            record.ManifestChecksumGroup.Android, record.ManifestChecksumGroup.Ios, record.ApkUrl, record.IpaUrl, record.ForceUpgrade);
        served.WriteSignature(ReleaseSignature.Sign(key, statement));
        return [signaturePath, VersionFile.FileName];
    }

    /// <summary>The SHA-256 of the content of every pack and file the manifest lists, by place, read from the tree
    /// (an archive's content is its last file, as the player extracts it).</summary>
    private static Dictionary<string, string> ContentDigests(OutputFolder root, string platform, XManifest.XManifestInfo manifest)
    {
        var digests = new Dictionary<string, string>(StringComparer.Ordinal);
        var entries = (manifest.packs ?? []).Select(p => ((XManifest.Entry)p, "bundle/" + p.name))
            .Concat((manifest.files ?? []).Select(f => ((XManifest.Entry)f, f.name)));
        foreach (var (entry, place) in entries)
        {
            var path = root.PathOf($"{platform}/{BuiltContent.ServedName(place, entry.checksum)}");
            if (!File.Exists(path))
            {
                throw new ContentBuildException($"{path} is missing: the manifest lists it, so it cannot be signed");
            }

            var served = File.ReadAllBytes(path);
            digests[place] = ReleaseSignature.Digest(entry.compressionType == XManifest.CompressionType.Zip ? LastFileOf(served) : served);
        }

        return digests;
    }

    private static byte[] LastFileOf(byte[] archive)
    {
        using var zip = new System.IO.Compression.ZipArchive(new MemoryStream(archive));
        var last = zip.Entries.LastOrDefault(e => !e.FullName.EndsWith('/'))
            ?? throw new ContentBuildException("an archive entry of the manifest holds no file");
        using var content = new MemoryStream();
        using (var input = last.Open())
        {
            input.CopyTo(content);
        }

        return content.ToArray();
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
