using Quorvel.Engine;

namespace Quorvel.Benchmarks.Rendering;

/// <summary>
/// 50 effects of 200 live particles each, simulated and drawn by the engine in a real window (<see cref="EngineHost.Step(float)"/>
/// with the Raylib backend), beside plain Raylib-cs drawing the same quads, in the same process and window, vertical
/// sync off, rounds of each side taking turns.
/// Run: <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project benchmarks/Quorvel.Benchmarks -- --window-particles [--frames N] [--capture FOLDER]</c>
/// </summary>
public static class ParticleWindowBenchmark
{
    const int WarmUpFrames = 180;
    const int Rounds = 10;

    public static int Run(string[] args)
    {
        int frames = FrameSamples.OptionValue(args, "--frames", 1000);
        var backend = new RaylibBackend(new RaylibWindowOptions { Height = 1000 });
        using var host = new EngineHost(backend, clock: new ManualClock());
        QualitySettings.vSyncCount = 0;
        var (camera, systems, texture) = ParticleScene.Build();
        Action ours = () => host.Step(1f / 60f);
        for (int i = 0; i < WarmUpFrames; i++)
            ours();
        int live = systems.Sum(s => s.particleCount);
        int switches = backend.LastFrameTextureSwitches;

        var (width, height) = backend.ScreenSize;
        using var plain = new ParticleQuadsPlain();
        plain.Record(camera, systems, texture, width, height);
        Action plainFrame = () => plain.DrawFrame();
        for (int i = 0; i < WarmUpFrames; i++)
            plainFrame();

        if (FrameSamples.OptionText(args, "--capture") is { } folder)
        {
            Directory.CreateDirectory(folder);
            host.FrameDrawn += () => host.SaveScreenshot(Path.Combine(folder, "particles-ours.png"));
            ours();
            plain.DrawFrame(Path.Combine(folder, "particles-plain.png"));
            Console.WriteLine("Captured particles-ours.png and particles-plain.png in " + Path.GetFullPath(folder));
            return 0;
        }

        var sides = new (FrameSamples Samples, Action Frame)[]
        {
            (new FrameSamples("ours: simulate + draw", frames), ours),
            (new FrameSamples("plain Raylib, same quads", frames), plainFrame),
        };
        int collections = GC.CollectionCount(0);
        FrameSamples.Alternate(Rounds, frames / Rounds, sides);
        collections = GC.CollectionCount(0) - collections;

        Console.WriteLine($"Window {width} x {height}, vsync off; {ParticleScene.Effects} effects, {live} live particles ({plain.QuadCount} quads recorded for the plain side); " +
                          $"{frames / Rounds * Rounds} frames a side in {Rounds} alternating rounds.");
        Console.WriteLine($"Ours: {switches} texture switches a frame; gen-0 collections during the run: {collections}.");
        Console.WriteLine(FrameSamples.Header);
        foreach (var (samples, _) in sides)
            Console.WriteLine(samples.Row(sides[1].Samples));
        Console.WriteLine($"Ours against plain Raylib drawing the same quads: {sides[0].Samples.PercentAgainst(sides[1].Samples)} (target: within 20 %).");
        return 0;
    }
}
