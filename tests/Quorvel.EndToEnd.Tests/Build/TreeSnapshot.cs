namespace Quorvel.EndToEnd.Tests.Build;

/// <summary>Every file under a folder: relative path → bytes and last write time.</summary>
internal sealed class TreeSnapshot
{
    private TreeSnapshot(SortedDictionary<string, (byte[] Bytes, DateTime Written)> files)
    {
        Files = files;
    }

    public SortedDictionary<string, (byte[] Bytes, DateTime Written)> Files { get; }

    public static TreeSnapshot Of(string folder)
    {
        var files = new SortedDictionary<string, (byte[], DateTime)>(StringComparer.Ordinal);
        if (Directory.Exists(folder))
        {
            foreach (var path in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            {
                files[Path.GetRelativePath(folder, path).Replace('\\', '/')] = (File.ReadAllBytes(path), File.GetLastWriteTimeUtc(path));
            }
        }

        return new TreeSnapshot(files);
    }

    /// <summary>Paths whose bytes differ or that only one side has.</summary>
    public IReadOnlyList<string> Differences(TreeSnapshot other) =>
        Files.Keys.Union(other.Files.Keys)
            .Where(p => !Files.TryGetValue(p, out var a) || !other.Files.TryGetValue(p, out var b) || !a.Bytes.AsSpan().SequenceEqual(b.Bytes))
            .Order(StringComparer.Ordinal)
            .ToArray();

    /// <summary>Paths present on both sides whose write time differs (rewritten, even with the same bytes).</summary>
    public IReadOnlyList<string> Rewritten(TreeSnapshot later) =>
        Files.Where(f => later.Files.TryGetValue(f.Key, out var l) && l.Written != f.Value.Written).Select(f => f.Key).ToArray();
}
