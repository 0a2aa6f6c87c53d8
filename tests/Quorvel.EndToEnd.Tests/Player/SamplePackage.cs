using System.IO.Compression;
using Quorvel.EndToEnd.Tests.Build;

namespace Quorvel.EndToEnd.Tests.Player;

/// <summary>The sample game's application package, made once by <c>quorvel-res package</c> from content/.</summary>
public sealed class SamplePackage : IDisposable
{
    public string Folder { get; } = Directory.CreateTempSubdirectory("quorvel-package-").FullName;

    public string File => Path.Combine(Folder, "game.apk");

    public SamplePackage() =>
        ToolRun.Succeeding("package", "--content", Path.Combine(PlayerProcess.RepoRoot(), "content"), "--out", File);

    /// <summary>The packs of the inner archive, by name.</summary>
    public Dictionary<string, byte[]> InnerPacks()
    {
        using var package = ZipFile.OpenRead(File);
        using var inner = new ZipArchive(new MemoryStream(Read(package.GetEntry("assets/bundlezip")!)));
        return inner.Entries.ToDictionary(e => e.Name, Read);
    }

    /// <summary>A copy of the package whose inner archive holds <paramref name="changed"/>'s bytes in place of
    /// that pack's, with the archives' own checksums made to fit, as a damaged build would have them.</summary>
    public string CopyWithInnerPack(string name, byte[] changed)
    {
        var copy = Path.Combine(Folder, $"changed-{name}.apk");
        var packs = InnerPacks();
        packs[name] = changed;
        using var package = ZipFile.OpenRead(File);
        using var output = ZipFile.Open(copy, ZipArchiveMode.Create);
        foreach (var entry in package.Entries)
        {
            var bytes = entry.FullName == "assets/bundlezip" ? Zip(packs) : Read(entry);
            using var stream = output.CreateEntry(entry.FullName, CompressionLevel.NoCompression).Open();
            stream.Write(bytes);
        }
        return copy;
    }

    static byte[] Zip(Dictionary<string, byte[]> entries)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                using var stream = zip.CreateEntry(name).Open();
                stream.Write(bytes);
            }
        }
        return memory.ToArray();
    }

    static byte[] Read(ZipArchiveEntry entry)
    {
        using var stream = entry.Open();
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return memory.ToArray();
    }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}
