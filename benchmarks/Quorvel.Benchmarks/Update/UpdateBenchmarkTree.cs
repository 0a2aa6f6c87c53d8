using System.Globalization;
using System.Text;
using Quorvel.Client;

namespace Quorvel.Benchmarks.Update;

/// <summary>
/// A served tree of entries with its remote catalogue and version record, written once to a temporary folder:
/// <see cref="LargeCount"/> packs of <see cref="LargeSize"/> bytes and <see cref="SmallCount"/> loose files
/// sharing the rest of <see cref="TotalSize"/>.
/// </summary>
internal sealed class UpdateBenchmarkTree : IDisposable
{
    /// <summary>200 entries, 300 MiB: four packs of 50 MiB and 196 loose files of about half a MiB.</summary>
    public static UpdateBenchmarkTree LargeEntries() => new(4, 196, 50 << 20, 300L << 20);

    /// <summary>2,000 loose files of 16 KiB.</summary>
    public static UpdateBenchmarkTree SmallEntries() => new(0, 2000, 0, 2000L << 14);

    public UpdateBenchmarkTree(int largeCount, int smallCount, int largeSize, long totalSize)
    {
        LargeCount = largeCount;
        SmallCount = smallCount;
        Folder = Directory.CreateTempSubdirectory("quorvel-update-bench-").FullName;
        Root = Path.Combine(Folder, "tree");
        var catalogue = new XManifest.XManifestInfo().Init();
        var random = new Random(2024);
        int smallSize = (int)((totalSize - (long)largeCount * largeSize) / smallCount);
        for (int i = 0; i < largeCount + smallCount; i++)
        {
            bool large = i < largeCount;
            var content = new byte[large ? largeSize : smallSize];
            random.NextBytes(content);
            uint crc = System.IO.Hashing.Crc32.HashToUInt32(content);
            var name = large ? "pack" + i : "files/f" + i;
            var relative = (large ? "android/bundle/" : "android/") + name + "." + crc.ToString(CultureInfo.InvariantCulture);
            Write(relative, content);
            Served.Add(relative);
            Bytes += content.Length;
            if (large)
                catalogue.packs!.Add(new XManifest.Pack { name = name, checksum = crc, size = (uint)content.Length });
            else
                catalogue.files!.Add(new XManifest.File { name = name, checksum = crc, size = (uint)content.Length });
        }
        var manifest = ManifestJson.Serialize(catalogue, false).WrittenSpan.ToArray();
        uint manifestCrc = System.IO.Hashing.Crc32.HashToUInt32(manifest);
        Write("android/manifest." + manifestCrc.ToString(CultureInfo.InvariantCulture), manifest);
        Write("version.json", Encoding.UTF8.GetBytes(string.Format(CultureInfo.InvariantCulture,
            """{{"ver":{{"default":{{"MainVersion":100,"SubVersion":1126,"ManifestChecksumGroup":{{"android":{0}}},"ResRoot":"/"}}}}}}""",
            manifestCrc)));
    }

    public int LargeCount { get; }
    public int SmallCount { get; }
    public string Folder { get; }
    public string Root { get; }

    /// <summary>Paths of the entry files below the root, in catalogue order.</summary>
    public List<string> Served { get; } = [];

    public long Bytes { get; private set; }

    public int Entries => Served.Count;

    void Write(string relative, byte[] content)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);
    }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}
