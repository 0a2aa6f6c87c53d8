using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Quorvel.Client;
using Quorvel.Engine;

namespace Quorvel.Benchmarks.Update;

/// <summary>
/// The packaged player's first run and its later boots, on a package of 200 packs of 256 KiB (50 MiB): the first
/// run's extraction of the inner archive into act_cache, frame by frame and unpaced, beside its anchor
/// <see cref="ZipFile.ExtractToDirectory(string, string)"/> of the same inner archive; and the integrity check of a
/// complete cache (size and CRC-32 of every pack) beside its anchor, a plain read and CRC-32 of the same files.
/// Compare each row with its anchor (the Ratio column is against the extraction anchor).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class PackagedResourceBenchmarks
{
    const int PackCount = 200;
    const int PackSize = 256 * 1024;

    string _folder = "";
    string _data = "";
    string _apk = "";
    string _innerCopy = "";
    EngineHost _host = null!;

    string Cache => Path.Combine(_data, ProcessPackRes.ACT_CACHE);

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("quorvel-bench-package-").FullName;
        _data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(_data);
        _apk = Path.Combine(_folder, "game.apk");
        var random = new Random(2025);
        var packs = new List<(string Name, byte[] Bytes)>();
        var catalogue = new XManifest.XManifestInfo().Init();
        for (int i = 0; i < PackCount; i++)
        {
            // Half random, half repeated: bundles mix stored images with deflated data.
            var bytes = new byte[PackSize];
            random.NextBytes(bytes.AsSpan(0, PackSize / 2));
            var name = $"pack{i:000}";
            packs.Add((name, bytes));
            catalogue.packs!.Add(new XManifest.Pack
            {
                name = name, location = XManifest.Location.Streaming, size = PackSize,
                checksum = System.IO.Hashing.Crc32.HashToUInt32(bytes),
            });
        }
        var inner = Zip(packs, CompressionLevel.Fastest);
        _innerCopy = Path.Combine(_folder, "bundlezip.zip");
        File.WriteAllBytes(_innerCopy, inner);
        File.WriteAllBytes(_apk, Zip([("assets/bundlezip", inner)], CompressionLevel.NoCompression));
        File.WriteAllBytes(Path.Combine(_data, XManifest.name), ManifestJson.Serialize(catalogue, false).WrittenSpan.ToArray());

        var device = new DeviceProfile { PersistentDataPath = _data };
        ApplicationPackage.RunFrom(device, _apk);
        _host = new EngineHost(new HeadlessBackend(), device, new StopwatchClock());
        AssetsEnvironment.PersistentDataPath = () => _data;
        XManifest.Instance.Initialize();
        ProcessPackRes.ResetForTests();
        RunToEnd(ProcessPackRes.Instance.MoveZipResOutOfPack(null));
        if (Directory.EnumerateFiles(Cache).Count() != PackCount)
            throw new InvalidOperationException("the extraction did not produce every pack");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [IterationSetup(Targets = [nameof(ExtractToDirectory), nameof(FirstRunExtraction)])]
    public void EmptyCache()
    {
        if (Directory.Exists(Cache))
            Directory.Delete(Cache, recursive: true);
        Directory.CreateDirectory(Cache);
    }

    [Benchmark(Baseline = true, Description = "anchor: ZipFile.ExtractToDirectory of the inner archive")]
    public void ExtractToDirectory() => ZipFile.ExtractToDirectory(_innerCopy, Cache, overwriteFiles: true);

    [Benchmark(Description = "first run: ProcessPackRes.MoveZipResOutOfPack, frame by frame")]
    public int FirstRunExtraction() => RunToEnd(ProcessPackRes.Instance.MoveZipResOutOfPack(null));

    [Benchmark(Description = "anchor: read and CRC-32 every cached pack")]
    public uint ReadAndHashCache()
    {
        uint all = 0;
        foreach (var file in Directory.EnumerateFiles(Cache))
            all ^= System.IO.Hashing.Crc32.HashToUInt32(File.ReadAllBytes(file));
        return all;
    }

    [Benchmark(Description = "later boots: ProcessPackRes.CheckDataIntegrity of a complete cache")]
    public int IntegrityCheck() => RunToEnd(ProcessPackRes.Instance.CheckDataIntegrity(null));

    /// <returns>the frames the routine took.</returns>
    int RunToEnd(System.Collections.IEnumerator routine)
    {
        var handle = CoroutineHelper.Run(routine)!;
        int frames = 0;
        while (!handle.IsDone)
        {
            _host.RunFrame();
            frames++;
        }
        return frames;
    }

    static byte[] Zip(IEnumerable<(string Name, byte[] Bytes)> entries, CompressionLevel level)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries)
            {
                using var stream = zip.CreateEntry(name, level).Open();
                stream.Write(bytes);
            }
        }
        return memory.ToArray();
    }
}
