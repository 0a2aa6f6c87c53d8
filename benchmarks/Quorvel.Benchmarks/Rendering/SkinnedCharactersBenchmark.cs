using Quorvel.Engine;

namespace Quorvel.Benchmarks.Rendering;

/// <summary>
/// 50 walking skinned characters of about 2,000 vertices in a real window through the engine (bones moved by a
/// component every frame, skinned by the backend), beside plain Raylib drawing the same triangles skinned beforehand,
/// in the same process and window, vertical sync off, rounds of each side taking turns.
/// Run: <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project benchmarks/Quorvel.Benchmarks -- --skinned-characters [--frames N] [--capture FOLDER] [--bones-on-gpu|--bones-on-cpu]</c>
/// (<c>--capture</c> writes one picture of each side instead of timing; the last two choose where the bones are applied
/// instead of letting the backend choose by the GL renderer).
/// </summary>
public static class SkinnedCharactersBenchmark
{
    const int WarmUpFrames = 100;
    const int Rounds = 10;

    public static int Run(string[] args)
    {
        int frames = FrameSamples.OptionValue(args, "--frames", 1000);
        // The backend picks where to skin from the GL renderer; these force one way, to compare them.
        if (args.Contains("--bones-on-gpu"))
            Quorvel.Engine.Internal.GpuSkinning.BonesOnGpuOverride = true;
        else if (args.Contains("--bones-on-cpu"))
            Quorvel.Engine.Internal.GpuSkinning.BonesOnGpuOverride = false;
        var backend = new RaylibBackend(new RaylibWindowOptions { Height = 1000 });
        using var host = new EngineHost(backend);
        QualitySettings.vSyncCount = 0;
        var renderers = SkinnedCharacters.Build();
        host.RunFrame();
        using var plain = new SkinnedCharactersPlain(renderers, Camera.main ?? Camera.allCameras[0]);
        Action ours = host.RunFrame;
        Action anchor = () => plain.DrawFrame();

        if (FrameSamples.OptionText(args, "--capture") is { } folder)
        {
            Directory.CreateDirectory(folder);
            host.FrameDrawn += () => host.SaveScreenshot(Path.Combine(folder, "ours.png"));
            ours();
            plain.DrawFrame(Path.Combine(folder, "plain.png"));
            Console.WriteLine("Captured ours.png and plain.png in " + Path.GetFullPath(folder));
            return 0;
        }

        for (int i = 0; i < WarmUpFrames; i++)
        {
            ours();
            anchor();
        }
        var sides = new (FrameSamples Samples, Action Frame)[]
        {
            (new FrameSamples("ours: host.RunFrame()", frames), ours),
            (new FrameSamples("plain Raylib, pre-skinned", frames), anchor),
        };
        int collections = GC.CollectionCount(0);
        FrameSamples.Alternate(Rounds, frames / Rounds, sides);
        collections = GC.CollectionCount(0) - collections;

        var (width, height) = backend.ScreenSize;
        Console.WriteLine($"Window {width} x {height}, vsync off; {SkinnedCharacters.Count} characters, {plain.VertexCount} vertices in all; " +
                          $"{frames / Rounds * Rounds} frames a side in {Rounds} alternating rounds; gen-0 collections during the run: {collections}.");
        Console.WriteLine(FrameSamples.Header);
        foreach (var (samples, _) in sides)
            Console.WriteLine(samples.Row(sides[1].Samples));
        Console.WriteLine($"Ours against plain pre-skinned: {sides[0].Samples.PercentAgainst(sides[1].Samples)} (target: within 20 %).");
        return 0;
    }
}
