using System.Collections;
using BenchmarkDotNet.Attributes;
using Quorvel.Engine;

namespace Quorvel.Benchmarks.Engine;

/// <summary>
/// One frame with 10,000 live components that each have an empty per-frame callback, and one with 10,000
/// routines waiting for the next frame, beside a plain loop over 10,000 delegate calls.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    const int Count = 10_000;

    EngineHost _components = null!;
    EngineHost _routines = null!;
    EngineHost _empty = null!;
    Action[] _delegates = null!;

    sealed class Idle : Behaviour
    {
        protected internal override void Update() { }
    }

    sealed class Waiter : Behaviour
    {
        public IEnumerator Loop()
        {
            while (true)
                yield return null;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _empty = EngineHost.CreateHeadless();
        _empty.Step(3);

        _routines = EngineHost.CreateHeadless();
        var holder = new GameObject("routines").AddComponent<Waiter>();
        for (int i = 0; i < Count; i++)
            holder.StartCoroutine(holder.Loop());
        _routines.Step(3);

        // Created last so its world is the current one for the component frames.
        _components = EngineHost.CreateHeadless();
        for (int i = 0; i < Count; i++)
            new GameObject("idle").AddComponent<Idle>();
        _components.Step(3);

        _delegates = new Action[Count];
        var target = new DelegateTarget();
        for (int i = 0; i < Count; i++)
            _delegates[i] = target.Nothing;
    }

    sealed class DelegateTarget
    {
        public void Nothing() { }
    }

    [Benchmark(Baseline = true, Description = "anchor: 10,000 delegate calls")]
    public void PlainDelegateLoop()
    {
        var d = _delegates;
        for (int i = 0; i < d.Length; i++)
            d[i]();
    }

    [Benchmark(Description = "frame: 10,000 empty per-frame callbacks")]
    public void FrameWithComponents() => _components.Step();

    [Benchmark(Description = "frame: 10,000 routines waiting a frame")]
    public void FrameWithRoutines()
    {
        // Each host runs in its own world; switching is one field write.
        _routines.MakeCurrent();
        _routines.Step();
        _components.MakeCurrent();
    }

    [Benchmark(Description = "frame: nothing live (the loop's own cost)")]
    public void EmptyFrame()
    {
        _empty.MakeCurrent();
        _empty.Step();
        _components.MakeCurrent();
    }
}
