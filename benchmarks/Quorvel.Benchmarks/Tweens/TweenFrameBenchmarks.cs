/*
 * Measures the per-frame cost of many running tweens against two reference points. Each benchmark
 * has its own setup, chosen by target name, which fills the fields that benchmark reads. The three
 * frame benchmarks only step the host, so what they measure is decided by what their setup left
 * running in it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorvel.Engine;

namespace Quorvel.Benchmarks.Tweens;

/// <summary>
/// One frame (<c>host.Step()</c>) with 10,000 running tweens, beside a plain loop over 10,000 lerps and an empty
/// frame. The tweens loop for ever, so every measured frame is steady state: the bytes allocated per frame
/// should be those of the empty frame.
/// </summary>
[MemoryDiagnoser]
public class TweenFrameBenchmarks
{
    const int Count = 10_000;

    /// <summary>
    /// Stays null in the plain lerp run, which needs no engine; hence the null check in the
    /// cleanup.
    /// </summary>
    EngineHost? _host;
    readonly float[] _values = new float[Count];
    readonly float[] _starts = new float[Count];
    readonly float[] _ends = new float[Count];
    float _t;

    [GlobalSetup(Target = nameof(PlainLerps))]
    public void SetUpLerps()
    {
        for (int i = 0; i < Count; i++)
            _ends[i] = i;
    }

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetUpEmptyFrame() => StartHost();

    [GlobalSetup(Target = nameof(FrameWithFloatTweens))]
    public void SetUpFloatTweens()
    {
        StartHost();
        for (int i = 0; i < Count; i++)
        {
            // A for loop's variable is shared by its closures: without this copy the lambdas would
            // all see i as 10,000, past the array's end.
            int index = i;
            // Durations cycle from 2 to 8 (i = 6 gives 8, i = 7 gives 2 again), so the tweens do
            // not all turn round together.
            Tween.Value(() => _values[index], v => _values[index] = v, i, 2f + i % 7)
                .WithEasing(Easing.OutCubic)
                .WithLoops(-1, TweenLoopMode.Yoyo);
        }
        // Steps taken here keep the tweens' first update out of the measured frames.
        _host!.Step(3);
    }

    [GlobalSetup(Target = nameof(FrameWithTransformTweens))]
    public void SetUpTransformTweens()
    {
        StartHost();
        for (int i = 0; i < Count; i++)
        {
            var t = new GameObject("mover").transform;
            t.TweenPosition(new Vector3(i, 1, 2), 2f + i % 7)
                .WithEasing(Easing.OutCubic)
                .WithLoops(-1, TweenLoopMode.Yoyo);
        }
        _host!.Step(3);
    }

    void StartHost()
    {
        _host = EngineHost.CreateHeadless();
        _host.Step();
    }

    [GlobalCleanup]
    public void CleanUp() => _host?.Dispose();

    [Benchmark(Baseline = true, Description = "10k plain lerps (anchor)")]
    public float PlainLerps()
    {
        // Climbs by 1/600 per call and restarts at 0 once it has reached 1.
        _t = _t >= 1f ? 0f : _t + 1f / 600f;
        float t = _t;
        for (int i = 0; i < Count; i++)
            _values[i] = _starts[i] + (_ends[i] - _starts[i]) * t;
        // Returning a result keeps the JIT from dropping the work as unused.
        return _values[Count - 1];
    }

    [Benchmark(Description = "empty frame")]
    public void EmptyFrame() => _host!.Step();

    [Benchmark(Description = "frame, 10k float tweens")]
    public void FrameWithFloatTweens() => _host!.Step();

    [Benchmark(Description = "frame, 10k transform position tweens")]
    public void FrameWithTransformTweens() => _host!.Step();
}
