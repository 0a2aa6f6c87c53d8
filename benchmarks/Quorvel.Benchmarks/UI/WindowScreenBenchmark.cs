using Quorvel.Engine;

namespace Quorvel.Benchmarks.UI;

/// <summary>
/// One frame of <see cref="WindowScreen"/> in a real window through the engine (<see cref="EngineHost.RunFrame"/> with
/// the Raylib backend) beside plain Raylib-cs drawing the same quads and labels, in the same process and window,
/// vertical sync off. A plain timed loop rather than a BenchmarkDotNet class: the window belongs to the thread that
/// draws and to one process. Rounds of each side take turns, so drift of the machine touches both alike.
/// Run: <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project benchmarks/Quorvel.Benchmarks -- --window-screen [--frames N] [--capture FOLDER]</c>
/// (<c>--capture</c> writes one picture of each side instead of timing).
/// </summary>
public static class WindowScreenBenchmark
{
    const int WarmUpFrames = 100;
    const int Rounds = 10;

    public static int Run(string[] args)
    {
        int frames = FrameSamples.OptionValue(args, "--frames", 1000);
        var backend = new RaylibBackend(new RaylibWindowOptions { Height = 1000 });
        using var host = new EngineHost(backend);
        QualitySettings.vSyncCount = 0;
        WindowScreen.Build(Font.FromFile(WindowScreen.FontPath()));
        Action ours = host.RunFrame;
        for (int i = 0; i < WarmUpFrames; i++)
            ours();
        int switches = backend.LastFrameTextureSwitches;

        var (width, height) = backend.ScreenSize;
        using var plain = new WindowScreenPlain();
        plain.Record(width, height);
        Action plainInOrder = () => plain.DrawFrame(byAtlas: false);
        Action plainByAtlas = () => plain.DrawFrame(byAtlas: true);
        for (int i = 0; i < WarmUpFrames; i++)
        {
            plainInOrder();
            plainByAtlas();
        }
        if (FrameSamples.OptionText(args, "--capture") is { } folder)
        {
            // One picture of each side, to see that both draw the same screen.
            Directory.CreateDirectory(folder);
            host.FrameDrawn += () => host.SaveScreenshot(Path.Combine(folder, "ours.png"));
            ours();
            plain.DrawFrame(byAtlas: false, Path.Combine(folder, "plain.png"));
            Console.WriteLine("Captured ours.png and plain.png in " + Path.GetFullPath(folder));
            return 0;
        }

        var sides = new (FrameSamples Samples, Action Frame)[]
        {
            (new FrameSamples("ours: host.RunFrame()", frames), ours),
            (new FrameSamples("plain Raylib, same order", frames), plainInOrder),
            (new FrameSamples("plain Raylib, by atlas", frames), plainByAtlas),
        };
        int collections = GC.CollectionCount(0);
        FrameSamples.Alternate(Rounds, frames / Rounds, sides);
        collections = GC.CollectionCount(0) - collections;

        Console.WriteLine($"Window {width} x {height}, vsync off; {plain.QuadCount} images from 2 atlases and {plain.LabelCount} labels " +
                          $"({plain.QuadsInWindow} images and {plain.LabelsInWindow} labels inside the window); {frames / Rounds * Rounds} frames a side in {Rounds} alternating rounds.");
        Console.WriteLine($"Ours: {switches} texture switches a frame; gen-0 collections during the run: {collections}.");
        Console.WriteLine(FrameSamples.Header);
        var anchor = sides[1].Samples;
        foreach (var (samples, _) in sides)
            Console.WriteLine(samples.Row(anchor));
        Console.WriteLine($"Ours against plain in the same order: {sides[0].Samples.PercentAgainst(anchor)}, against plain by atlas: " +
                          $"{sides[0].Samples.PercentAgainst(sides[2].Samples)} (target: within 20 %).");
        return 0;
    }
}
