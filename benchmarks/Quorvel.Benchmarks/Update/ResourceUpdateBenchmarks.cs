extern alias tools;

using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Quorvel.Client;
using Quorvel.Engine;
using System.Security.Cryptography;
using tools::Quorvel.Tools.Build;
using tools::Quorvel.Tools.Serving.Nginx;
using tools::Quorvel.Tools.Serving.Version;

namespace Quorvel.Benchmarks.Update;

/// <summary>
/// A whole update sequence that downloads, verifies and installs a tree of entries from nginx on loopback, frame
/// by frame as the game runs it (paced at 60 frames per second, and unpaced), beside curl fetching the same files
/// to disk one after another over one connection from the same nginx. Two trees: 200 entries of 300 MiB, and
/// 2,000 entries of 16 KiB; each unsigned, and signed with the player holding the key (so every entry's SHA-256
/// is checked too). Each iteration prints its MiB/s, frames per entry and its longest frame; the Ratio column
/// compares the times with curl's.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class ResourceUpdateBenchmarks
{
    UpdateBenchmarkTree _tree = null!;
    NginxServer _server = null!;
    double _longestFrame;

    [Params("200 entries, 300 MiB", "2000 entries, 16 KiB")]
    public string Tree { get; set; } = "";

    [Params(false, true)]
    public bool Signed { get; set; }

    BuildSettings _settings = null!;
    string _data = "";
    string _curlConfig = "";
    EngineHost? _host;
    int _frames;
    readonly Stopwatch _clock = new();

    [GlobalSetup]
    public void StartServer()
    {
        _tree = Tree.StartsWith("200 ", StringComparison.Ordinal) ? UpdateBenchmarkTree.LargeEntries() : UpdateBenchmarkTree.SmallEntries();
        _settings = BuildSettings.Load(_ => "{}");
        if (Signed)
        {
            using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
            ReleaseSigner.Sign(new OutputFolder(_tree.Root), "android", key);
            var publicKey = Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
            _settings = BuildSettings.Load(_ => $$"""{"updateSigningKey":"{{publicKey}}"}""");
        }
        _server = NginxServer.Start(_tree.Root);
        StaticVersionAnswers.Write(_tree.Root, _server.BaseAddress);
        _data = Path.Combine(_tree.Folder, "data");
        _curlConfig = CurlAnchor.WriteConfig(_tree.Folder, _server.BaseAddress, _tree.Served, Path.Combine(_tree.Folder, "curl"));
    }

    [GlobalCleanup]
    public void StopServer()
    {
        _server.Dispose();
        _tree.Dispose();
    }

    // Every method gets the same setup and cleanup, so all run in one job and the Ratio column compares them.
    [IterationSetup]
    public void FreshLaunch()
    {
        foreach (var folder in new[] { _data, Path.Combine(_tree.Folder, "curl") })
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
        Directory.CreateDirectory(_data);
        _host = new EngineHost(new HeadlessBackend(), new DeviceProfile { PersistentDataPath = _data }, new StopwatchClock());
        AssetsEnvironment.PersistentDataPath = () => _data;
        AssetsEnvironment.Platform = () => "Android";
        GLog.Enable = false;
        PrefsHelper.ResetForTests();
        GameConfig.ResetForTests();
        Updater.ResetForTests();
        XManifest.Instance.Clear();
        PrefsHelper.SetInt("Version", GameVersion.code);
        PrefsHelper.Save();
        GameConfig.versionRequestUrl = new Uri(_server.BaseAddress, "api/ver/get2").ToString();
        BuildSettings.Current = _settings;
        _frames = 0;
        _longestFrame = 0;
    }

    [IterationCleanup]
    public void Report()
    {
        double seconds = _clock.Elapsed.TotalSeconds;
        if (_frames > 0)
        {
            bool installed = PrefsHelper.GetInt("Version", 0) == 1001126;
            Console.WriteLine($"// update: {seconds:0.00} s, {_tree.Bytes / 1048576.0 / seconds:0.0} MiB/s, " +
                $"{(double)_frames / _tree.Entries:0.00} frames per entry, longest frame {_longestFrame * 1000:0.0} ms, installed: {installed}");
        }
        else
        {
            Console.WriteLine($"// curl: {seconds:0.00} s, {_tree.Bytes / 1048576.0 / seconds:0.0} MiB/s");
        }
        CoroutineHelper.Destroy();
        _host?.Dispose();
        _host = null;
    }

    [Benchmark(Baseline = true, Description = "curl, same files one after another")]
    public void Curl()
    {
        CurlAnchor.Fetch(_curlConfig, _clock);
    }

    [Benchmark(Description = "update sequence at 60 fps")]
    public void UpdaterAt60Fps() => RunUpdate(1.0 / 60);

    [Benchmark(Description = "update sequence, frames unpaced")]
    public void UpdaterUnpaced() => RunUpdate(0);

    void RunUpdate(double frameSeconds)
    {
        _clock.Restart();
        var handle = CoroutineHelper.Run(Updater.DoUpdate((_, _, _) => { }))!;
        while (!handle.IsDone)
        {
            double frameStart = _clock.Elapsed.TotalSeconds;
            _host!.RunFrame();
            _frames++;
            double took = _clock.Elapsed.TotalSeconds - frameStart;
            _longestFrame = Math.Max(_longestFrame, took);
            double wait = frameSeconds - took;
            if (wait > 0.001)
                Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        _clock.Stop();
    }
}
