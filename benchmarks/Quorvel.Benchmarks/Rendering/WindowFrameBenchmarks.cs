/*
 * Measures an engine frame against a bare Raylib frame, once with no scene content and once with
 * text. BenchmarkDotNet calls Setup before measuring a case and Cleanup after it; both benchmark
 * methods draw to the window of the host that Setup stores in _host, so neither works without it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorvel.Engine;
using Raylib = Raylib_cs.Raylib;

namespace Quorvel.Benchmarks.Rendering;

/// <summary>
/// The cost of one frame in the window, beside a bare begin/clear/end loop on the same window (the anchor).
/// Needs a display: run under <c>xvfb-run -a -s "-screen 0 1280x1024x24"</c>.
/// </summary>
[MemoryDiagnoser]
public class WindowFrameBenchmarks
{
    EngineHost? _host;

    [Params(false, true)]
    public bool WithText { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new RaylibBackend(), clock: new ManualClock());
        // With vertical sync on, the wait for the display would hide the cost of the frame.
        QualitySettings.vSyncCount = 0;
        if (!WithText)
            return;
        var root = FindRepoRoot();
        var font = Font.FromFile(Path.Combine(root, "content", "fonts", "DroidSansFallbackFull.ttf"));
        font.fallback = Font.FromFile(Path.Combine(root, "src", "Quorvel.Player", "fonts", "DejaVuSans.ttf"));
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 0, -10);
        camera.orthographic = true;
        camera.clearFlags = CameraClearFlags.SolidColor;
        var title = new GameObject("title").AddComponent<TextMesh>();
        title.font = font;
        title.text = "Quorvel";
        title.fontSize = 120;
        title.characterSize = 0.1f;
        ScreenOverlays.Add(0, s => s.DrawText(font, "欢迎来到美食小镇", new Vector2(100, 400), 36, Color.black));
        // Draws the text once here, so that first-use work falls outside the measured frames.
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark(Baseline = true, Description = "bare begin/clear/end")]
    public void BareFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndDrawing();
    }

    [Benchmark(Description = "engine frame")]
    public void EngineFrame() => _host!.Step();

    static string FindRepoRoot()
    {
        // Walks up from the output folder, so the depth at which the benchmark runs does not
        // matter. Parent is null at the drive's root, which ends the loop and leads to the
        // exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quorvel.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException("Quorvel.slnx not found above " + AppContext.BaseDirectory);
    }
}
