using BenchmarkDotNet.Attributes;
using Quorvel.Engine;

namespace Quorvel.Benchmarks.Animation;

/// <summary>
/// One frame with 100 skeleton players (the demo's chef: 19 bones, 17 slots, a walk of 13 bone timelines and a
/// blink) walking, each on its own phase, beside an empty frame. Headless, so the cost is posing, not drawing;
/// every measured frame is steady state and should allocate what the empty frame does (0 B).
/// </summary>
[MemoryDiagnoser]
public class SkeletonFrameBenchmarks
{
    const int Players = 100;

    EngineHost? _host;

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetUpEmptyFrame() => StartHost();

    [GlobalSetup(Target = nameof(FrameWithSkeletons))]
    public void SetUpSkeletons()
    {
        StartHost();
        var data = Resources.Load<SkeletonData>("demos/skeleton/chef") ?? throw new InvalidOperationException("the demo's chef did not load");
        for (int i = 0; i < Players; i++)
        {
            var player = new GameObject($"chef {i}").AddComponent<SkeletonPlayer>();
            player.skeletonData = data;
            player.SetAnimation(0, "walk", true)!.time = i * 0.37f;
        }
        _host!.Step(3);
    }

    // The chef is read from the repository's content, where the demo keeps it.
    void StartHost()
    {
        _host = EngineHost.CreateHeadless();
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Quorvel.slnx")))
            dir = dir.Parent;
        Resources.RootPath = Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("Quorvel.slnx not found"), "content", "Resources");
        _host.Step();
    }

    [GlobalCleanup]
    public void CleanUp() => _host?.Dispose();

    [Benchmark(Baseline = true, Description = "empty frame (anchor)")]
    public void EmptyFrame() => _host!.Step();

    [Benchmark(Description = "frame, 100 walking skeleton players")]
    public void FrameWithSkeletons() => _host!.Step();
}
