/*
 * Compares a repeated XLoader.Load with a direct LoadAsset on the bundle behind it. Setup builds a
 * one-asset bundle in a temporary data folder, catalogues it, initialises the bundle manager and
 * loads the asset once, so that both benchmarks find the bundle already open.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Quorvel.Client;
using Quorvel.Engine;

namespace Quorvel.Benchmarks.Assets;

/// <summary>
/// The loader's hot path: an asset that is catalogued and whose bundle is already loaded, asked for again,
/// beside the same asset taken straight from the already open bundle.
/// </summary>
[MemoryDiagnoser]
public class LoaderBenchmarks
{
    const string Path_ = "ui/title.txt";
    string _data = "";
    EngineHost _host = null!;
    AssetBundle _bundle = null!;

    [GlobalSetup]
    public void Setup()
    {
        _data = Directory.CreateTempSubdirectory("quorvel-loader-bench-").FullName;
        _host = EngineHost.CreateHeadless(new DeviceProfile { PersistentDataPath = _data });
        // Points the client's asset code at the same folder as the host's device profile, where
        // the bundle is written below.
        AssetsEnvironment.PersistentDataPath = () => _data;
        AssetsEnvironment.DebugEnabled = () => false;
        Directory.CreateDirectory(Path.Combine(_data, "bundle"));
        var writer = new BundleWriter();
        // The bundle stores the asset under its full source path, while the catalogue and XLoader
        // use the short Path_; the anchor therefore adds the prefix itself.
        writer.Add(Defines.AssetBundleSourcePath + "/" + Path_, Encoding.UTF8.GetBytes("hello"));
        writer.WriteTo(Path.Combine(_data, "bundle", "ui"));
        XManifest.Instance.Add(new XManifest.Pack { name = "ui", location = XManifest.Location.Data, files = [Path_] });
        AssetBundleManager.Instance.Initialize();
        // This first load opens the bundle, so it must come before the bundle is fetched from the
        // manager.
        if (XLoader.Load<TextAsset>(Path_) is null)
            throw new InvalidOperationException("the benchmark asset did not load");
        _bundle = AssetBundleManager.Instance.GetAssetBundleInfo("ui")!.bundle!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_data, true);
    }

    [Benchmark(Baseline = true, Description = "anchor: bundle.LoadAsset of a loaded asset")]
    public EngineObject? BundleLoadAsset() => _bundle.LoadAsset(Defines.AssetBundleSourcePath + "/" + Path_, typeof(TextAsset));

    [Benchmark(Description = "XLoader.Load of a catalogued, loaded asset")]
    public EngineObject? LoaderLoad() => XLoader.Load(Path_, typeof(TextAsset));
}
