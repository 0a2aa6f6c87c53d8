using Quorvel.Engine;
using Raylib_cs;

namespace Quorvel.Benchmarks.SampleGame;

/// <summary>
/// The frame cost of the sample game's busy main screen in a real window (the restaurant with its bars, rolling
/// money and cooking bar; then with the shop open on the menu, rows with pictures), through the engine with the
/// Raylib backend, beside an empty frame of the same window (clear and present in plain Raylib-cs: the anchor).
/// Vertical sync off; the game runs on the real clock. A plain timed loop: the window belongs to the thread that
/// draws. Rounds of each side take turns, so drift of the machine touches all alike.
/// Run: <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project benchmarks/Quorvel.Benchmarks -- --food-town-window [--frames N] [--capture FOLDER]</c>
/// (<c>--capture</c> writes a picture of each game screen instead of timing).
/// </summary>
public static class FoodTownWindowBenchmark
{
    const int WarmUpFrames = 120;
    const int Rounds = 10;

    const string OpenMenu = "local shop = require 'game.screens.shop' if not shop.visible() then shop.show() shop.select('menu') end";
    const string CloseShop = "local shop = require 'game.screens.shop' if shop.visible() then shop.hide() end";

    public static int Run(string[] args)
    {
        int frames = FrameSamples.OptionValue(args, "--frames", 1000);
        var backend = new RaylibBackend(new RaylibWindowOptions { Height = 1000 });
        using var game = FoodTownInProcess.On(backend);
        var host = game.Host;
        QualitySettings.vSyncCount = 0;
        game.Boot(host.RunFrame);
        var env = game.Scripts.Env;
        // The shop is opened or closed only when the side changes, so a side's frames are the game's own.
        bool open = false;
        Action mainScreen = () =>
        {
            if (open)
                env.DoString(CloseShop, "=bench");
            open = false;
            host.RunFrame();
        };
        Action shopOpen = () =>
        {
            if (!open)
                env.DoString(OpenMenu, "=bench");
            open = true;
            host.RunFrame();
        };
        Action empty = () =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
        };
        for (int i = 0; i < WarmUpFrames; i++)
        {
            mainScreen();
            shopOpen();
            empty();
        }

        if (FrameSamples.OptionText(args, "--capture") is { } folder)
        {
            Directory.CreateDirectory(folder);
            string? next = null;
            host.FrameDrawn += () =>
            {
                if (next is not null)
                    host.SaveScreenshot(Path.Combine(folder, next));
            };
            for (int i = 0; i < 30; i++)
                mainScreen();
            next = "main.png";
            mainScreen();
            next = null;
            for (int i = 0; i < 30; i++)
                shopOpen();
            next = "shop.png";
            shopOpen();
            Console.WriteLine("Captured main.png and shop.png in " + Path.GetFullPath(folder));
            return 0;
        }

        var sides = new (FrameSamples Samples, Action Frame)[]
        {
            (new FrameSamples("anchor: empty frame, plain Raylib", frames), empty),
            (new FrameSamples("main screen: host.RunFrame()", frames), mainScreen),
            (new FrameSamples("shop open on the menu", frames), shopOpen),
        };
        int collections = GC.CollectionCount(0);
        FrameSamples.Alternate(Rounds, frames / Rounds, sides);
        collections = GC.CollectionCount(0) - collections;

        var (width, height) = backend.ScreenSize;
        Console.WriteLine($"Window {width} x {height}, vsync off; {frames / Rounds * Rounds} frames a side in {Rounds} alternating rounds; " +
                          $"{FoodTownInProcess.ObjectCount()} scene objects, {host.LiveComponentCount} live components; gen-0 collections during the run: {collections}.");
        Console.WriteLine(FrameSamples.Header);
        var anchor = sides[0].Samples;
        foreach (var (samples, _) in sides)
            Console.WriteLine(samples.Row(anchor));
        Console.WriteLine(game.Errors.Count == 0 ? "No script or engine errors." : "Errors: " + string.Join(" / ", game.Errors.Distinct().Take(10)));
        return 0;
    }
}
