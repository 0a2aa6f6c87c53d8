using Quorvel.Client;

namespace Quorvel.Tools.Build;

/// <summary>
/// One platform's folder of the content server: <c>manifest.&lt;crc&gt;</c>, <c>bundle/&lt;pack&gt;.&lt;crc&gt;</c> and
/// <c>&lt;file&gt;.&lt;crc&gt;</c>. Names carry the checksum, so versions live side by side: a file is never replaced
/// by other content, and files of earlier versions stay for clients still updating to them.
/// </summary>
public sealed class ServerTree(OutputFolder root, string platform)
{
    public string Platform { get; } = platform;

    public string PlatformFolder => Path.Combine(root.Root, Platform);

    /// <summary>Writes the entries that are not there yet, then the manifest (so the manifest never names a missing file).</summary>
    /// <returns>the paths written, relative to the platform folder.</returns>
    public IReadOnlyList<string> Write(BuiltContent built)
    {
        var written = new List<string>();
        foreach (var entry in built.ServedEntries().Append(new OutputFile(built.ServedManifestPath, built.ManifestBytes, "the catalogue")))
        {
            var path = $"{Platform}/{entry.Path}";
            if (!root.Exists(path))
            {
                root.Write(path, entry.Bytes);
                written.Add(entry.Path);
            }
        }

        return written;
    }

    /// <summary>The bytes of the manifest served under that checksum, checked against it.</summary>
    public byte[] ReadManifest(uint checksum)
    {
        var path = root.PathOf($"{Platform}/{BuiltContent.ServedName(XManifest.name, checksum)}");
        if (!File.Exists(path))
        {
            throw new ContentBuildException($"{path} is missing: version.json announces a manifest the tree does not hold");
        }

        var bytes = File.ReadAllBytes(path);
        var actual = GHelper.CrcHash(bytes);
        return actual == checksum
            ? bytes
            : throw new ContentBuildException($"{path} has the checksum {actual}, not the {checksum} its name and version.json announce");
    }
}
