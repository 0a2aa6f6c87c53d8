using BenchmarkDotNet.Attributes;
using Quorvel.Client;
using Quorvel.Client.Tests.game;
using Quorvel.Engine;

namespace Quorvel.Benchmarks.SampleGame;

/// <summary>
/// One frame of the sample game's busy main screen, from its own scripts and content, headless: the restaurant's
/// screens over the town (customers queueing, dishes on the belt, both staff on their trees, passers-by, the van,
/// coins flying), beside the same screens with no town under them (the anchor: what the town adds is the
/// difference). The kitchen is upgraded so about two customers a second come in; a minute of play runs before
/// the measurement. Figures are per frame. `dotnet run -c Release -- --filter '*TownFrame*'`
/// </summary>
[MemoryDiagnoser]
public class TownFrameBenchmarks
{
    const float Frame = 1f / 60f;

    const string Entry = """
        local play = require 'game.play'
        play.start()
        for id, level in pairs({ stove = 10, belt = 8, waiter = 10, chef = 6, neon = 10 }) do play.state.levels[id] = level end
        print('bench: started')
        """;

    EngineHost _host = null!;
    string _root = null!;

    [GlobalSetup(Target = nameof(ScreensOverTheTown))]
    public void SetupTown() => Boot(withTown: true);

    [GlobalSetup(Target = nameof(ScreensAlone))]
    public void SetupScreens() => Boot(withTown: false);

    void Boot(bool withTown)
    {
        _root = Directory.CreateTempSubdirectory("quorvel-town-bench-").FullName;
        Resources.RootPath = _root;
        Log.EchoToConsole = false;
        GLog.Enable = false;
        _host = EngineHost.CreateHeadless(new DeviceProfile { PersistentDataPath = Path.Combine(_root, "data") });
        SampleGameFiles.WriteModules(_root);
        SampleGameFiles.WriteModule(_root, "bench_town", Entry);
        if (withTown)
            SampleGameFiles.CopyInto(_root);
        SampleGameFiles.SaveCatalogue(_root);
        Game.EntryModule = "bench_town";
        Game.initLua();
        for (int i = 0; i < 60 * 60; i++)
            _host.Step(Frame);
        // Measure what the side says: the town running with customers in it, or not there at all.
        Game.currentLuaEnv!.DoString(withTown
            ? "local t = require('game.town.town') assert(t.running and t.served > 20, 'the town is not busy')"
            : "assert(not require('game.town.town').running, 'the town is running')", "=bench");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Game.DisposeLuaEnv();
        _host.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void ScreensAlone() => _host.Step(Frame);

    [Benchmark]
    public void ScreensOverTheTown() => _host.Step(Frame);
}
