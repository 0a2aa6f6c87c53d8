using System.IO.Compression;
using Quorvel.Client;
using Quorvel.Engine;

namespace Quorvel.Tools.Build;

/// <summary>
/// The application package of a content build, laid out as the Android package is: a zip whose "assets/" folder is
/// the streaming assets ("assets/manifest", the catalogue; "assets/bundle/NAME", every pack the player ships) plus
/// the inner archive "assets/bundlezip" holding the same packs by name, which the player extracts into its
/// "act_cache" on the first run. Deterministic: entries in ordinal order, a fixed time stamp, no attributes.
/// Bundles and the inner archive are stored (they are zips already); the catalogue is deflated.
/// </summary>
public static class PackageFile
{
    static readonly DateTimeOffset FixedTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public const string ManifestEntry = ApplicationPackage.StreamingFolder + "/" + XManifest.name;
    public const string BundleFolder = ApplicationPackage.StreamingFolder + "/" + AssetBundleManager.BundlePrefix + "/";

    public const string InnerArchiveEntry = ApplicationPackage.StreamingFolder + "/" + ProcessPackRes.BundleZipName;

    /// <summary>The package's bytes.</summary>
    public static byte[] Build(BuiltContent built)
    {
        var packs = built.PlayerFiles
            .Where(f => f.Path.StartsWith(BuiltContent.StreamingBundleFolder + "/", StringComparison.Ordinal))
            .Select(f => (Name: f.Path[(BuiltContent.StreamingBundleFolder.Length + 1)..], f.Bytes))
            .OrderBy(p => p.Name, StringComparer.Ordinal)
            .ToArray();
        var inner = Zip(packs.Select(p => (p.Name, p.Bytes, Compress: false)));
        var entries = packs.Select(p => (Name: BundleFolder + p.Name, p.Bytes, Compress: false))
            .Append((ManifestEntry, built.ManifestBytes, true))
            .Append((InnerArchiveEntry, inner, false));
        return Zip(entries);
    }

    static byte[] Zip(IEnumerable<(string Name, byte[] Bytes, bool Compress)> entries)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes, compress) in entries.OrderBy(e => e.Name, StringComparer.Ordinal))
            {
                var entry = zip.CreateEntry(name, compress ? CompressionLevel.Optimal : CompressionLevel.NoCompression);
                entry.LastWriteTime = FixedTime;
                entry.ExternalAttributes = 0;
                using var stream = entry.Open();
                stream.Write(bytes);
            }
        }
        return buffer.ToArray();
    }
}
