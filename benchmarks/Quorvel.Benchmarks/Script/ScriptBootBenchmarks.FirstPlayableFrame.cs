using BenchmarkDotNet.Attributes;

namespace Quorvel.Benchmarks.Script;

// The sample game's boot to its first playable frame: the restaurant built, the boot screen closed and the back key
// answered ("main: first screen ready"), in the same run as the bare window anchor and the first frame of main.
public partial class ScriptBootBenchmarks
{
    const string FirstPlayableFrame = "main: first screen ready";

    [Benchmark(Description = "player in a window, process start → first playable frame of the game")]
    public void WindowedPlayerPlayable() => StartAndWaitFor(_player, ["--data-dir", _data, "--frames", "900"], FirstPlayableFrame);

    [Benchmark(Description = "headless player, process start → first playable frame of the game")]
    public void HeadlessPlayerPlayable() => StartAndWaitFor(_player, ["--headless", "--data-dir", _data, "--frames", "900"], FirstPlayableFrame);
}
