using System.Diagnostics;

namespace Quorvel.Benchmarks;

/// <summary>Per-frame time and allocation of one side of a window benchmark (a plain timed loop: the window belongs
/// to the thread that draws, so BenchmarkDotNet's separate processes cannot drive it).</summary>
internal sealed class FrameSamples(string name, int capacity)
{
    readonly List<double> _ms = new(capacity);
    long _bytes, _maxBytes;

    public string Name => name;
    public double Median => Quantile(0.5);
    public double P90 => Quantile(0.9);
    public double BytesPerFrame => _ms.Count == 0 ? 0 : _bytes / (double)_ms.Count;

    public void Measure(Action frame, int count)
    {
        for (int i = 0; i < count; i++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            frame();
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            _ms.Add(ms);
            _bytes += allocated;
            _maxBytes = Math.Max(_maxBytes, allocated);
        }
    }

    double Quantile(double q)
    {
        var sorted = _ms.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
    }

    public static string Header => $"{"side",-30} {"median ms",9} {"p90 ms",9} {"bytes/frame",12} {"max bytes",10} {"ratio",8}";

    public string Row(FrameSamples anchor) =>
        $"{name,-30} {Median,9:F3} {P90,9:F3} {BytesPerFrame,12:F1} {_maxBytes,10} {Median / anchor.Median,8:F3}";

    public string PercentAgainst(FrameSamples anchor) => $"{(Median / anchor.Median - 1) * 100:+0.0;-0.0} %";

    /// <summary>Runs each side in turn for several rounds, so drift of the machine touches all sides alike.</summary>
    public static void Alternate(int rounds, int framesPerRound, params (FrameSamples Samples, Action Frame)[] sides)
    {
        for (int round = 0; round < rounds; round++)
        {
            foreach (var (samples, frame) in sides)
                samples.Measure(frame, framesPerRound);
        }
    }

    public static int OptionValue(string[] args, string name, int fallback)
        => int.TryParse(OptionText(args, name), out int value) && value > 0 ? value : fallback;

    public static string? OptionText(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
