/*
 * Times parsing, loading, comparing and saving a large asset catalogue. Setup generates an
 * unchanged catalogue, saves it through a writer manifest and reads it back into _loaded, then
 * generates a second copy with some records altered as _remote. The parsing benchmarks read the
 * saved document from disk, while the diff and save benchmarks work on the manifest already in
 * memory. The persistent data path has to be redirected before the first Save or Initialize, as
 * both work in that folder.
 */
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Quorvel.Client;
using static Quorvel.Client.XManifest;

namespace Quorvel.Benchmarks.Assets;

/// <summary>
/// Loading a catalogue of 5,000 packs and 20,000 asset paths, and comparing it with a remote one where
/// 10 % of the records changed, beside the anchor: reading and parsing the same document with System.Text.Json alone.
/// </summary>
[MemoryDiagnoser]
public class ManifestBenchmarks
{
    private const int PackCount = 5000;
    private const int PathsPerPack = 4;

    private string _folder = "";
    private string _documentPath = "";
    private XManifest _loaded = null!;
    private XManifestInfo _remote = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "quorvel-bench-manifest-" + Environment.ProcessId);
        Directory.CreateDirectory(_folder);
        AssetsEnvironment.PersistentDataPath = () => _folder;
        _documentPath = Path.Combine(_folder, XManifest.name);

        var local = Catalogue(changedEvery: 0);
        var writer = new XManifest();
        foreach (var file in local.files!) writer.Add(file);
        foreach (var pack in local.packs!) writer.Add(pack);
        foreach (var scene in local.scenes!) writer.Add(scene);
        foreach (var rule in local.bundleRules!) writer.AddBundleRule(rule);
        writer.Save("", false);

        _loaded = new XManifest();
        _loaded.Initialize();
        _remote = Catalogue(changedEvery: 10);
        // The diff is run once here only to report how many records differ, next to the document's
        // size.
        var changes = _loaded.GenerateManifestDiff(_remote).Count;
        Console.WriteLine($"// document: {new FileInfo(_documentPath).Length / 1024} KiB, {_loaded.GetPacks().Count} packs, {changes} changed records in the remote copy");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark(Baseline = true, Description = "anchor: read + JsonDocument.Parse")]
    public int ParseWithJsonDocument()
    {
        using var document = JsonDocument.Parse(System.IO.File.ReadAllBytes(_documentPath));
        return document.RootElement.GetProperty("packs").GetArrayLength();
    }

    [Benchmark(Description = "read + XManifestInfo.Parse")]
    public int ParseRecords() => XManifestInfo.Parse(System.IO.File.ReadAllText(_documentPath)).packs!.Count;

    [Benchmark(Description = "XManifest.Initialize")]
    public int Initialize()
    {
        // A new manifest for each call, so that every call loads the document into an empty
        // catalogue.
        var manifest = new XManifest();
        manifest.Initialize();
        return manifest.GetPacks().Count;
    }

    [Benchmark(Description = "XManifest.GenerateManifestDiff (10 % changed)")]
    public int GenerateManifestDiff() => _loaded.GenerateManifestDiff(_remote).Count;

    [Benchmark(Description = "XManifest.Save (compact)")]
    public void Save() => _loaded.Save("", false);

    // Every tenth record of each kind gets a new checksum (or scene pack) when changedEvery is 10.
    private static XManifestInfo Catalogue(int changedEvery)
    {
        // With changedEvery at 10 this picks indices 0, 10, 20 and so on: 500 of the 5,000 packs,
        // and 50 each of the 500 files and scenes. The first test makes 0 mean no changes and also
        // keeps the remainder from dividing by zero.
        bool Changed(int i) => changedEvery > 0 && i % changedEvery == 0;
        var info = new XManifestInfo().Init();
        for (var i = 0; i < PackCount; i++)
        {
            var bundle = $"ui/panels/group{i:D4}";
            // The checksum keeps the low 32 bits of the product, which spreads the values: i = 2
            // gives 5308871522 - 4294967296 = 1013904226. Name and dependency hash the same
            // underscore form of the path, so each pack depends on the one before it; pack 1 lists
            // the name of pack 0, and pack 0 lists nothing.
            info.packs!.Add(new Pack
            {
                name = GHelper.Md5Sum(bundle.Replace('/', '_')),
                checksum = (uint)(i * 2654435761u) + (Changed(i) ? 1u : 0u),
                size = (uint)(10000 + i),
                location = Location.Data,
                cacheType = CacheType.AllTime,
                files = Enumerable.Range(0, PathsPerPack).Select(k => $"{bundle}/asset{k}.prefab").ToArray(),
                dependencies = i > 0 ? [GHelper.Md5Sum($"ui_panels_group{i - 1:D4}")] : [],
            });
        }
        for (var i = 0; i < 500; i++)
        {
            info.files!.Add(new XManifest.File { name = "files/" + GHelper.Md5Sum("module" + i), checksum = (uint)i + (Changed(i) ? 7u : 0u), location = Location.Data });
            info.scenes!.Add(new Scene { name = "Scene" + i, bundle = Changed(i) ? "moved" : "scenes" });
        }
        // The rules are the same in both copies, so they add nothing to the difference.
        info.bundleRules!.Add(new BundlePackRule("ui/", BundlePackRuleDefine.PackToParentFolder));
        info.bundleRules.Add(new BundlePackRule("raw/", BundlePackRuleDefine.DoNotPack));
        return info;
    }
}
