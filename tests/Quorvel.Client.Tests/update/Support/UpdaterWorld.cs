using System.Collections;
using System.Diagnostics;
using Quorvel.Client;
using Quorvel.Engine;

namespace Quorvel.Tests.Update;

/// <summary>
/// One launch of the update sequence in a fresh world: a headless host whose persistent data directory is a new
/// temporary folder (with a sentinel file beside it), the framework's hooks pointed at it, fresh class-wide state,
/// and every log line and progress report recorded. <see cref="Relaunch"/> drops what a process keeps in memory.
/// </summary>
public sealed class UpdaterWorld : IDisposable
{
    readonly Func<string> _persistent = AssetsEnvironment.PersistentDataPath;
    readonly Func<string> _streaming = AssetsEnvironment.StreamingAssetsPath;
    readonly Func<string> _platform = AssetsEnvironment.Platform;
    readonly Func<string, string?> _resource = AssetsEnvironment.LoadResourceText;
    readonly Func<string, int, int> _getInt = AssetsEnvironment.GetPrefsInt;
    readonly Action<string, int> _setInt = AssetsEnvironment.SetPrefsInt;
    readonly Action _savePrefs = AssetsEnvironment.SavePrefs;
    readonly Action<string> _info = AssetsEnvironment.LogInfo;
    readonly Action<string> _debug = AssetsEnvironment.LogDebug;
    readonly Action<string> _warning = AssetsEnvironment.LogWarning;
    readonly Action<string> _error = AssetsEnvironment.LogError;

    public UpdaterWorld(NetworkReachability network = NetworkReachability.ReachableViaLocalAreaNetwork)
    {
        Root = Directory.CreateTempSubdirectory("quorvel-update-").FullName;
        Data = Path.Combine(Root, "data");
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Path.Combine(Root, "streaming"));
        SentinelPath = Path.Combine(Root, "sentinel.txt");
        File.WriteAllText(SentinelPath, SentinelText);
        Host = EngineHost.CreateHeadless(new DeviceProfile
        {
            PersistentDataPath = Data,
            StreamingAssetsPath = Path.Combine(Root, "streaming"),
            Reachability = network,
        });
        AssetsEnvironment.PersistentDataPath = () => Application.persistentDataPath;
        AssetsEnvironment.StreamingAssetsPath = () => Application.streamingAssetsPath;
        AssetsEnvironment.Platform = () => Application.platform.ToString();
        AssetsEnvironment.LoadResourceText = _ => null;
        AssetsEnvironment.GetPrefsInt = PrefsHelper.GetInt;
        AssetsEnvironment.SetPrefsInt = PrefsHelper.SetInt;
        AssetsEnvironment.SavePrefs = () => PrefsHelper.Save();
        AssetsEnvironment.LogInfo = GLog.Info;
        AssetsEnvironment.LogDebug = GLog.Log;
        AssetsEnvironment.LogWarning = GLog.LogWarning;
        AssetsEnvironment.LogError = GLog.LogError;
        GLog.Enable = true;
        Log.MessageReceived += OnLog;
        ForgetProcessState();
    }

    public const string SentinelText = "untouched";

    public EngineHost Host { get; }
    public string Root { get; }

    /// <summary>The persistent data directory.</summary>
    public string Data { get; }

    /// <summary>A file beside the data directory that no update may touch.</summary>
    public string SentinelPath { get; }

    public List<string> Lines { get; } = [];
    public List<(UpdateStage Stage, float Progress, string Info)> Reports { get; } = [];

    public Action<UpdateStage, float, string> Progress => (stage, progress, info) => Reports.Add((stage, progress, info));

    public string InData(string relative) => Path.Combine(Data, relative);

    public bool Logged(string line) => Lines.Contains(line);

    /// <summary>The "Version" preference on disk, as an earlier launch left it.</summary>
    public void StoreVersion(int code)
    {
        PrefsHelper.SetInt("Version", code);
        PrefsHelper.Save();
    }

    /// <summary>What a new launch of the process starts from: the files on disk, nothing in memory.</summary>
    public void Relaunch()
    {
        CoroutineHelper.Destroy();
        ForgetProcessState();
        PrefsHelper.Load();
    }

    /// <summary>Runs <paramref name="routine"/> on the shared runner, a frame at a time with a short real pause,
    /// until it ends or <paramref name="seconds"/> of real time have passed.</summary>
    public void RunToEnd(IEnumerator routine, double seconds = 60)
    {
        var handle = CoroutineHelper.Run(routine)!;
        StepUntil(() => handle.IsDone, "the routine ended", seconds);
    }

    /// <summary>Steps frames of 1/60 s with a short real pause until <paramref name="condition"/> holds.</summary>
    public void StepUntil(Func<bool> condition, string what, double seconds = 60)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, $"not within {seconds} s: {what}");
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>The local catalogue on disk.</summary>
    public XManifest.XManifestInfo SavedCatalogue() => XManifest.XManifestInfo.Parse(File.ReadAllText(InData(XManifest.name)));

    public void WriteCatalogue(XManifest.XManifestInfo info) =>
        File.WriteAllBytes(InData(XManifest.name), ManifestJson.Serialize(info, false).WrittenSpan.ToArray());

    /// <summary>Paths of every file under the root other than the data directory's own.</summary>
    public IEnumerable<string> FilesOutsideData() =>
        Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(Data + Path.DirectorySeparatorChar, StringComparison.Ordinal));

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        CoroutineHelper.Destroy();
        ForgetProcessState();
        Host.Dispose();
        AssetsEnvironment.PersistentDataPath = _persistent;
        AssetsEnvironment.StreamingAssetsPath = _streaming;
        AssetsEnvironment.Platform = _platform;
        AssetsEnvironment.LoadResourceText = _resource;
        AssetsEnvironment.GetPrefsInt = _getInt;
        AssetsEnvironment.SetPrefsInt = _setInt;
        AssetsEnvironment.SavePrefs = _savePrefs;
        AssetsEnvironment.LogInfo = _info;
        AssetsEnvironment.LogDebug = _debug;
        AssetsEnvironment.LogWarning = _warning;
        AssetsEnvironment.LogError = _error;
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temporary-file cleaning.
        }
    }

    static void ForgetProcessState()
    {
        XLoader.Clear();
        XManifest.Instance.Clear();
        XManifest.Instance.ReadDocumentForSession(null);
        PrefsHelper.ResetForTests();
        GameConfig.ResetForTests();
        Updater.ResetForTests();
        DownloadStrategy.ResetForTests();
        GLog.ResetForTests();
    }

    void OnLog(string message, string stack, LogType type) => Lines.Add(message);
}
