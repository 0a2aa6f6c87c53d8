using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Quorvel.Benchmarks.Script;

/// <summary>
/// From process start to the first frame of the game's "main" (its first printed line), without network: the
/// version service of the build settings (localhost:8443) is not running. Beside it, the anchor: a bare Raylib
/// window's first frame, a program of a few lines started the same way. The player is the one scripts/run.sh starts
/// (published ahead-of-time compiled). Each iteration is one fresh process on a fresh data folder; the median of five
/// counts. Needs a display for the window rows:
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release -- --filter '*ScriptBoot*'</c>
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
[MedianColumn, MinColumn, MaxColumn]
public partial class ScriptBootBenchmarks
{
    const string BareWindowSource = """
        #:package Raylib-cs@7.0.2
        using Raylib_cs;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(375, 667, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        Console.WriteLine("first frame");
        Raylib.CloseWindow();
        """;

    const string MainStarted = "main: start";

    string _work = null!;
    string _player = null!;
    string _bareWindow = null!;
    string _data = null!;
    Process? _running;

    [GlobalSetup]
    public void Setup()
    {
        _work = Directory.CreateTempSubdirectory("quorvel-boot-bench-").FullName;
        var root = RepoRoot();
        // The player as scripts/run.sh starts it: published ahead-of-time compiled for this machine.
        var published = Path.Combine(root, "src", "Quorvel.Player", "bin", "Release", "publish");
        Exec("dotnet", ["publish", Path.Combine(root, "src", "Quorvel.Player"), "-c", "Release", "--use-current-runtime", "-o", published, "-v", "quiet", "-nologo"], root);
        _player = Path.Combine(published, "quorvel.dll");

        var bare = Path.Combine(_work, "bare");
        Directory.CreateDirectory(bare);
        File.WriteAllText(Path.Combine(bare, "bare.cs"), BareWindowSource);
        Exec("dotnet", ["build", "bare.cs", "-c", "Release", "-o", Path.Combine(bare, "out"), "-v", "quiet", "-nologo"], bare);
        _bareWindow = Path.Combine(bare, "out", "bare.dll");
    }

    [IterationSetup]
    public void FreshDataFolder() => _data = Directory.CreateTempSubdirectory("data-").FullName;

    [IterationCleanup]
    public void StopProcess()
    {
        if (_running is { } p)
        {
            if (!p.HasExited)
                p.Kill(entireProcessTree: true);
            p.WaitForExit();
            p.Dispose();
            _running = null;
        }
        Directory.Delete(_data, recursive: true);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_work, recursive: true);

    [Benchmark(Baseline = true, Description = "anchor: bare Raylib window, process start → first frame")]
    public void BareWindow() => StartAndWaitFor(_bareWindow, [], "first frame");

    [Benchmark(Description = "player in a window, process start → first frame of main")]
    public void WindowedPlayer() => StartAndWaitFor(_player, ["--data-dir", _data, "--frames", "600"], MainStarted);

    [Benchmark(Description = "headless player, process start → first frame of main")]
    public void HeadlessPlayer() => StartAndWaitFor(_player, ["--headless", "--data-dir", _data, "--frames", "600"], MainStarted);

    void StartAndWaitFor(string dll, string[] arguments, string marker)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        foreach (var a in arguments)
            start.ArgumentList.Add(a);
        using var seen = new ManualResetEventSlim();
        var process = new Process { StartInfo = start };
        DataReceivedEventHandler watch = (_, e) =>
        {
            if (e.Data?.Contains(marker, StringComparison.Ordinal) == true)
                seen.Set();
        };
        process.OutputDataReceived += watch;
        process.ErrorDataReceived += watch;
        process.Start();
        _running = process;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!seen.Wait(TimeSpan.FromSeconds(60)))
            throw new InvalidOperationException($"'{marker}' never came from {Path.GetFileName(dll)}");
    }

    internal static void Exec(string program, string[] arguments, string directory)
    {
        var start = new ProcessStartInfo(program) { WorkingDirectory = directory, UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in arguments)
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} failed:\n{output}");
    }

    internal static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quorvel.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException("Quorvel.slnx not found above " + AppContext.BaseDirectory);
    }
}
