using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorvel.Client;
using Quorvel.Engine;

namespace Quorvel.Benchmarks.Animation;

/// <summary>
/// One frame with 5,000 playing tween components moving their objects (line tweens, looping ping-pong), beside the
/// anchor: the same 5,000 moves made by the engine's tween library, and an empty frame. Bytes per frame should be
/// those of the empty frame.
/// </summary>
[MemoryDiagnoser]
public class TweenComponentFrameBenchmarks
{
    const int Count = 5_000;

    EngineHost? _host;

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetUpEmpty() => StartHost();

    [GlobalSetup(Target = nameof(FrameWithLibraryTweens))]
    public void SetUpLibrary()
    {
        StartHost();
        for (int i = 0; i < Count; i++)
        {
            var t = new GameObject("mover").transform;
            t.TweenLocalPosition(Target(i), Duration(i)).WithLoops(-1, TweenLoopMode.Yoyo);
        }
        _host!.Step(3);
    }

    [GlobalSetup(Target = nameof(FrameWithTweenComponents))]
    public void SetUpComponents()
    {
        StartHost();
        for (int i = 0; i < Count; i++)
        {
            var line = new GameObject("mover").AddComponent<LineAnimation>();
            line.isLockAxes = Vector3.Zero;
            line.to = Target(i);
            line.duration = Duration(i);
            line.tweenType = TweenPlayType.PingPong;
            line.isLoop = true;
            line.Play(0);
        }
        _host!.Step(3);
    }

    static Vector3 Target(int i) => new(i, 1, 2);

    static float Duration(int i) => 2f + i % 7;

    void StartHost()
    {
        _host = EngineHost.CreateHeadless();
        _host.Step();
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _host?.Dispose();
        SingletonMng.map.Clear();
    }

    [Benchmark(Baseline = true, Description = "frame, 5k library tweens (anchor)")]
    public void FrameWithLibraryTweens() => _host!.Step();

    [Benchmark(Description = "frame, 5k tween components")]
    public void FrameWithTweenComponents() => _host!.Step();

    [Benchmark(Description = "empty frame")]
    public void EmptyFrame() => _host!.Step();
}
