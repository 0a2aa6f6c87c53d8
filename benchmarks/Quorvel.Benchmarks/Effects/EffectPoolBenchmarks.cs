using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorvel.Client;
using Quorvel.Engine;

namespace Quorvel.Benchmarks.Effects;

/// <summary>
/// One effect's life: generate it from a loaded configuration, let it finish (its own end: stop, hand back), and
/// have the manager park it for the next request; beside the anchor of making the same effect from its template
/// from scratch and destroying it. `dotnet run -c Release -- --filter '*EffectPool*' --job short`
/// </summary>
[MemoryDiagnoser]
public class EffectPoolBenchmarks
{
    EngineHost _host = null!;
    EffectConfig _config = null!;
    GameObject _parent = null!;
    Effect? _made;
    Action<Effect?> _keep = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = EngineHost.CreateHeadless();
        Log.EchoToConsole = false;
        EffectMgr.Instance.objectContainer = new GameObject("Effects").transform;
        _parent = new GameObject("stall");
        _config = EffectSamples.BurstConfig("burst");
        _keep = e => _made = e;
        // The first request makes the record and the instance; from then on the instance goes round.
        for (int i = 0; i < 100; i++)
            Pooled();
        _host.Step();
    }

    [Benchmark(Baseline = true, Description = "anchor: clone the template, add the effect, place it, destroy it")]
    public void FromScratch()
    {
        var go = EngineObject.Instantiate(_config.prefab!, EffectMgr.Instance.preparePos, Quaternion.Identity);
        var effect = go.AddComponent<Effect>();
        effect.InitWithCfg(_config);
        effect.Initialize(_parent, _config.prefab, 0f);
        EngineObject.DestroyImmediate(go);
    }

    [Benchmark(Description = "pooled: Generate from the record, finish, park")]
    public void Pooled()
    {
        EffectMgr.Generate(_parent, _config, 0f, _keep);
        _made!.Destroy();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (EffectMgr.Instance._cacheList.Single().queue!.Count != 1)
            throw new InvalidOperationException("the pooled effect was not parked");
        EffectMgr.Instance.ClearCache();
        _host.Dispose();
    }
}
