/*
 * Serves generated packs from a local nginx and times two ways of fetching them: the client's own
 * deferred download, driven frame by frame, and a curl process. The server, the pack tree and the
 * serialized catalogue are made once, while each iteration first wipes the downloaded output and
 * rebuilds the host and the client's static state. The benchmark bodies restart and stop a shared
 * stopwatch, which the iteration cleanup then reads for its printed line. The frame count tells
 * that cleanup which side ran.
 */
extern alias tools;

using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Quorvel.Client;
using Quorvel.Engine;
using tools::Quorvel.Tools.Serving.Nginx;

namespace Quorvel.Benchmarks.Update;

/// <summary>
/// The deferred download of one package category from nginx on loopback, frame by frame as the game runs it (at
/// 60 frames per second, and unpaced), beside curl fetching the same files to disk one after another over one
/// connection. The catalogue also holds 2,000 other records, so saving it after each file costs what it costs
/// in a real game. Two categories: 20 packs of 5 MiB, and 200 packs of 64 KiB. Each iteration prints its MiB/s,
/// frames per file and longest frame; the Ratio column compares the times with curl's.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class DeferredDownloadBenchmarks
{
    const int Category = 1;
    const int OtherRecords = 2000;

    [Params("20 packs, 5 MiB", "200 packs, 64 KiB")]
    public string Packs { get; set; } = "";

    string _folder = "";
    string _tree = "";
    string _data = "";
    string _curlConfig = "";
    /// <summary>
    /// Kept as bytes so each iteration can write back the untouched catalogue, whatever the
    /// previous download saved over it.
    /// </summary>
    byte[] _catalogue = [];
    long _bytes;
    int _count;
    NginxServer _server = null!;
    EngineHost? _host;
    int _frames;
    double _longestFrame;
    float _outcome;
    readonly Stopwatch _clock = new();

    [GlobalSetup]
    public void StartServer()
    {
        // The trailing space matters: "200 packs, 64 KiB" also begins with "20", but its third
        // character is a zero. The sizes come to 5,242,880 and 65,536 bytes, so the categories
        // total 100 MiB and 12.5 MiB.
        bool large = Packs.StartsWith("20 ", StringComparison.Ordinal);
        _count = large ? 20 : 200;
        int size = large ? 5 << 20 : 64 << 10;
        _folder = Directory.CreateTempSubdirectory("quorvel-deferred-bench-").FullName;
        _tree = Path.Combine(_folder, "tree");
        _data = Path.Combine(_folder, "data");
        var info = new XManifest.XManifestInfo().Init();
        // The fixed seed gives the same contents, and so the same checksums and file names, on
        // each run.
        var random = new Random(7);
        var served = new List<string>();
        for (int i = 0; i < _count; i++)
        {
            var content = new byte[size];
            random.NextBytes(content);
            uint crc = System.IO.Hashing.Crc32.HashToUInt32(content);
            // The served name ends in the decimal CRC-32 of the content, the same value the
            // catalogue records as the pack's checksum; the two must stay in step.
            var relative = "android/bundle/decor" + i + "." + crc.ToString(CultureInfo.InvariantCulture);
            var path = Path.Combine(_tree, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, content);
            served.Add(relative);
            _bytes += size;
            info.packs!.Add(new XManifest.Pack
            {
                name = "decor" + i, checksum = crc, size = (uint)size, files = ["decor/d" + i + ".png"],
                location = XManifest.Location.Data, packageType = XManifest.PackageType.Package1,
            });
        }
        // These exist only as catalogue records; no content is written for them to the served
        // tree.
        for (int i = 0; i < OtherRecords; i++)
            info.files!.Add(new XManifest.File { name = "files/f" + i, checksum = (uint)i, size = 16384, location = XManifest.Location.Data });
        _catalogue = ManifestJson.Serialize(info, false).WrittenSpan.ToArray();
        _server = NginxServer.Start(_tree);
        _curlConfig = CurlAnchor.WriteConfig(_folder, _server.BaseAddress, served, Path.Combine(_folder, "curl"));
    }

    [GlobalCleanup]
    public void StopServer()
    {
        // The server goes first, since it serves from the folder deleted next.
        _server.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [IterationSetup]
    public void FreshLaunch()
    {
        // Clears the output of both sides, so neither finds files from an earlier iteration. Only
        // the data folder is recreated, because the curl config asks curl to create its own
        // folders.
        foreach (var folder in new[] { _data, Path.Combine(_folder, "curl") })
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
        Directory.CreateDirectory(_data);
        File.WriteAllBytes(Path.Combine(_data, XManifest.name), _catalogue);
        _host = new EngineHost(new HeadlessBackend(), new DeviceProfile { PersistentDataPath = _data }, new StopwatchClock());
        AssetsEnvironment.PersistentDataPath = () => _data;
        AssetsEnvironment.Platform = () => "Android";
        GLog.Enable = false;
        // These statics outlive an iteration within the process, so they are reset before the
        // manifest is initialized and the version is pointed at the local server. The catalogue
        // file and the data path are already in place by then.
        Updater.ResetForTests();
        DownloadStrategy.ResetForTests();
        XManifest.Instance.Initialize();
        Updater._newVersion = new GameConfig.VersionInfo { ResRoot = _server.BaseAddress.ToString() };
        _frames = 0;
        _longestFrame = 0;
        _outcome = 0;
    }

    [IterationCleanup]
    public void Report()
    {
        double seconds = _clock.Elapsed.TotalSeconds;
        // Only RunDownload counts frames, so zero means that curl ran. As an example, 100 MiB in 2
        // seconds prints 50.0 MiB/s, and 60 frames for 20 packs print 3.00 frames per file.
        if (_frames > 0)
        {
            Console.WriteLine($"// deferred download: {seconds:0.00} s, {_bytes / 1048576.0 / seconds:0.0} MiB/s, " +
                $"{(double)_frames / _count:0.00} frames per file, longest frame {_longestFrame * 1000:0.0} ms, all present: {_outcome == DownloadStrategy.ProgressDone}");
        }
        else
        {
            Console.WriteLine($"// curl: {seconds:0.00} s, {_bytes / 1048576.0 / seconds:0.0} MiB/s");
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

    [Benchmark(Description = "deferred download at 60 fps")]
    public void DeferredAt60Fps() => RunDownload(1.0 / 60);

    [Benchmark(Description = "deferred download, frames unpaced")]
    public void DeferredUnpaced() => RunDownload(0);

    /// <summary>
    /// Runs host frames until the download stops, with no time limit of its own. A budget of 1/60 s
    /// is about 16.7 ms, so a frame that took 5 ms is followed by a sleep of about 11.7 ms; a
    /// budget of 0 never sleeps.
    /// </summary>
    void RunDownload(double frameSeconds)
    {
        _clock.Restart();
        // Keeps only the latest progress value, which the report compares with ProgressDone; an
        // incomplete download is printed, not thrown.
        DownloadStrategy.StartDownload(Category, (progress, _) => _outcome = progress);
        while (DownloadStrategy.IsDownloading)
        {
            double frameStart = _clock.Elapsed.TotalSeconds;
            _host!.RunFrame();
            _frames++;
            // Measured before the sleep, so the longest frame counts work alone, while the total
            // time includes the pauses.
            double took = _clock.Elapsed.TotalSeconds - frameStart;
            _longestFrame = Math.Max(_longestFrame, took);
            double wait = frameSeconds - took;
            // Skips waits of a millisecond or less, and the negative ones left by frames over
            // budget; lost time is not made up later.
            if (wait > 0.001)
                Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        _clock.Stop();
    }
}
