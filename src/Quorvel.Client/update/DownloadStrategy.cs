using System.Collections;
using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>
/// Fetches an optional package category (the packs and scenes the catalogue marks <c>Package1</c>..<c>Package3</c>)
/// in the background while the game runs: one file after another from the content server, each verified by its
/// CRC-32 before it is put in place, marked present and the catalogue saved after each, so a later launch goes on
/// from what is already there. Downloads only on Wi-Fi unless the scripts force it. One script callback gets
/// the progress 0..1 with the category's total bytes, then −10 when every record arrived or −1 when one failed
/// or the transfer stalled. Main thread only.
/// </summary>
[Quorvel.Lua.ScriptVisible]
public static class DownloadStrategy
{
    /// <summary>Also download without Wi-Fi. Volatile: a setter on another thread is seen by the waiting run.</summary>
    private static volatile bool _isForceDownload;

    private static Coroutine? _downloadCoroutine;
    private static Action<float, uint>? _progressCallback;
    private static DeferredCategoryRun? _run;
    private static DeferredCategoryRun? _stopped;

    /// <summary>Longest time, in seconds, without a progress notification before the download is given up.</summary>
    public static float DownloadTimeout = 30f;

    /// <summary>Callback value: the run ended and every record of the category is present.</summary>
    public const float ProgressDone = -10f;

    /// <summary>Callback value: the run ended with a record that failed, or it stalled.</summary>
    public const float ProgressFailed = -1f;

    /// <summary>True when downloading is allowed now: forced, or the device reaches the internet through a
    /// local-area network. Setting it forces (or stops forcing) downloads on other networks.</summary>
    public static bool IsInWifiOrForceDownload
    {
        get => _isForceDownload || PhoneHelper.IsPlayWithWifi();
        set => _isForceDownload = value;
    }

    /// <summary>A run is under way (downloading or waiting for Wi-Fi) and has not made its last callback yet.</summary>
    public static bool IsDownloading => _downloadCoroutine is { IsDone: false } && _run is { Ended: false };

    /// <summary>Bytes of the catalogue's packs in category <paramref name="strategy"/> (scenes have no file).</summary>
    public static uint TotalBytes(int strategy)
    {
        ulong total = 0;
        foreach (var pack in XManifest.Instance.GetPacks().Values)
        {
            if ((int)pack.packageType == strategy)
                total += pack.size;
        }
        return (uint)Math.Min(total, uint.MaxValue);
    }

    /// <summary>True when no pack or scene of category <paramref name="strategy"/> still waits for the deferred
    /// download: all of it is present, or the catalogue has none of it.</summary>
    public static bool IsStrategyPresent(int strategy) =>
        !XManifest.Instance.GetPacks().Values.Any(p => (int)p.packageType == strategy)
        && !XManifest.Instance.GetScenes().Values.Any(s => (int)s.packageType == strategy);

    /// <summary>Starts downloading category <paramref name="stragety"/>, reporting to
    /// <paramref name="progressCallback"/>. A run already under way is stopped first: two runs would write the
    /// same files at once. Called from the last callback of a run, it simply starts the next one.</summary>
    public static void StartDownload(int stragety, Action<float, uint>? progressCallback)
    {
        if (IsDownloading)
        {
            GLog.LogWarning(string.Format("DownloadStrategy: a download is already under way; it stops for category {0}.", stragety));
            StopDownload();
        }
        _progressCallback = progressCallback;
        _downloadCoroutine = CoroutineHelper.Run(DownloadNextStrategy(stragety));
    }

    /// <summary>Stops the running download, its transfer included, without a callback; what the transfer wrote
    /// stays beside its target for the next run to resume.</summary>
    public static void StopDownload()
    {
        if (_downloadCoroutine is not null)
            CoroutineHelper.StopCoroutine(_downloadCoroutine);
        _downloadCoroutine = null;
        _run?.Cancel();
        _stopped = _run ?? _stopped;
        _run = null;
        _progressCallback = null;
    }

    /// <summary>The run over category <paramref name="strategy"/>.</summary>
    public static IEnumerator DownloadNextStrategy(int strategy)
    {
        var run = new DeferredCategoryRun(strategy, Report, _stopped);
        _stopped = null;
        _run = run;
        return run.Run();
    }

    /// <summary>Hands a value to the scripts' callback; a script error there is logged and the download goes on.</summary>
    private static void Report(float progress, uint totalBytes)
    {
        var callback = _progressCallback;
        if (callback is null)
            return;
        try
        {
            callback(progress, totalBytes);
        }
        catch (Exception e)
        {
            GLog.LogError(string.Format("DownloadStrategy: the progress callback failed: {0}", e.Message));
        }
    }

    /// <summary>Back to the state of a fresh process.</summary>
    internal static void ResetForTests()
    {
        StopDownload();
        _stopped = null;
        _isForceDownload = false;
        DownloadTimeout = 30f;
    }
}
