using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Quorvel.Engine;

namespace Quorvel.Benchmarks.EngineAssets;

/// <summary>
/// Loading 1,000 small assets (256-byte byte assets) out of one bundle file, synchronously and through
/// asynchronous requests completed by one frame, beside reading the same bytes from 1,000 loose files with
/// File.ReadAllBytes. Every run opens the bundle, loads everything and unloads it, so nothing comes from the
/// cache. Times are per asset; the Assets/s column turns them into throughput.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Columns))]
public class BundleLoadBenchmarks
{
    const int Count = 1000;

    sealed class Columns : ManualConfig
    {
        public Columns() => AddColumn(new AssetsPerSecondColumn());
    }

    string _folder = null!;
    string _bundlePath = null!;
    string[] _addresses = null!;
    string[] _looseFiles = null!;
    EngineHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "quorvel-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        var writer = new BundleWriter();
        _addresses = new string[Count];
        _looseFiles = new string[Count];
        var random = new Random(1);
        for (int i = 0; i < Count; i++)
        {
            var bytes = new byte[256];
            random.NextBytes(bytes);
            _addresses[i] = $"Assets/BundledRes/small/item{i:D4}.bytes";
            writer.Add(_addresses[i], bytes);
            _looseFiles[i] = Path.Combine(_folder, $"item{i:D4}.bytes");
            File.WriteAllBytes(_looseFiles[i], bytes);
        }
        _bundlePath = Path.Combine(_folder, "small.bundle");
        writer.WriteTo(_bundlePath);
        _host = EngineHost.CreateHeadless();
        Log.EchoToConsole = false;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Count)]
    public long LooseFiles_ReadAllBytes()
    {
        long total = 0;
        foreach (var file in _looseFiles)
            total += File.ReadAllBytes(file).Length;
        return total;
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public long Bundle_LoadAsset()
    {
        var bundle = AssetBundle.LoadFromFile(_bundlePath)!;
        long total = 0;
        foreach (var address in _addresses)
            total += bundle.LoadAsset<TextAsset>(address)!.bytes.Length;
        bundle.Unload(true);
        return total;
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public long Bundle_LoadAssetAsync()
    {
        var open = AssetBundle.LoadFromFileAsync(_bundlePath);
        _host.Step();
        var bundle = open.assetBundle!;
        var requests = new AssetBundleRequest[Count];
        for (int i = 0; i < Count; i++)
            requests[i] = bundle.LoadAssetAsync<TextAsset>(_addresses[i]);
        _host.Step();
        long total = 0;
        foreach (var r in requests)
            total += ((TextAsset)r.asset!).bytes.Length;
        bundle.Unload(true);
        return total;
    }
}
