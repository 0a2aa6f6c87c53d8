using System.Collections;
using System.Globalization;
using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>
/// One resource update: fetch and verify the remote catalogue, diff it with the local one, ask before a large
/// download on a metered network, hand every changed entry to the transfer workers (which reuse a verified ".temp"
/// file, resume an unfinished one by byte range, hash the bytes as they arrive and extract archives, all off the
/// frame), take their results each frame, retry failures within a shared budget, and install, in diff order, only
/// when every entry is ready.
/// </summary>
internal sealed class ResourceUpdateRun
{
    const string tempExtent = ".temp";
    const float FreezeLimitSeconds = 10f;
    const float BytesPerMegabyte = 1024f * 1024f;
    const int ProgressStepPercent = 5;

    /// <summary>Entries handed to the workers ahead of them: enough that thousands of small ones never wait on a frame.</summary>
    const int Lookahead = 512;

    /// <summary>The main thread's share of a frame for checking names and making folders of the next entries.</summary>
    static readonly TimeSpan FeedBudget = TimeSpan.FromMilliseconds(3);

    readonly Action<UpdateStage, float, string> _progress;
    readonly GameConfig.VersionInfo _newVersion;
    readonly IUpdateStorage _storage;
    readonly DownloadProgressRecord _record = new();
    readonly EntryRetryBudget unDownloadedEntryDic = new();

    string resourceRoot = "";
    string bundleRoot = "";
    string fatUrl = "";
    uint fatChecksum;
    WebRequest? www;
    XManifest.XManifestInfo? fatInfo;
    Queue<XManifest.EntryDiff> diff = new();
    readonly Queue<XManifest.EntryDiff> retries = new();
    readonly Dictionary<XManifest.EntryDiff, int> _order = new(ReferenceEqualityComparer.Instance);
    readonly List<XManifest.EntryDiff> updateList = [];
    bool compelete = true;
    bool _budgetSpent;
    bool _diskFull;

    /// <summary>The run has ended; the transfers still running are let finish.</summary>
    bool _draining;
    float totalMegabyte;
    EntryTransferPipeline? _pipeline;

    /// <summary>The signed SHA-256 of every entry's content by place, when versions must be signed.</summary>
    IReadOnlyDictionary<string, string>? _digests;
    DownloadSpeedMeter _speed = new(0f);

    /// <summary>The run ended without the closing steps: the player declined, or the disk is full.</summary>
    bool _endedAtOnce;

    public ResourceUpdateRun(Action<UpdateStage, float, string> progress, GameConfig.VersionInfo newVersion, IUpdateStorage storage)
    {
        _progress = progress;
        _newVersion = newVersion;
        _storage = storage;
    }

    public IEnumerator Run()
    {
        var body = Body();
        while (body.MoveNext())
            yield return body.Current;
        if (_endedAtOnce)
            yield break;
        // The loader reflects whatever catalogue is now on disk, new or old.
        Release();
        yield return CoroutineHelper.Run(XLoader.Initialize(_progress));
        _progress(UpdateStage.DownloadRes, 1f, "");
        yield return null;
    }

    IEnumerator Body()
    {
        if (ResourceInstaller.PendingVersion() is { } pending)
        {
            // A new install would overwrite the journal of the one that has to complete first.
            GLog.LogError(Format("UpdateResource: the install of version {0} is still pending; nothing is downloaded until it completes.", pending));
            yield break;
        }
        var fetch = FetchRemoteCatalogue();
        while (fetch.MoveNext())
            yield return fetch.Current;
        if (fatInfo is null)
            yield break;
        // Thousands of entries take tens of milliseconds of disk checks: a worker does them while frames go on.
        var remote = fatInfo;
        var namespaceCheck = Task.Run(() => EntryNamespace.Breaches(remote, XManifest.Instance));
        while (!namespaceCheck.IsCompleted)
            yield return null;
        if (namespaceCheck.Result is { } breaches)
        {
            GLog.LogError(Format("UpdateResource: remote manifest refused, nothing downloaded; its entries meet the client's own files or each other: {0}", breaches));
            yield break;
        }

        if (!Plan())
        {
            var nothingNew = Install();
            while (nothingNew.MoveNext())
                yield return nothingNew.Current;
            yield break;
        }

        if (!PhoneHelper.IsPlayWithWifi())
        {
            bool sureDownload = true;
            var question = Updater.DealDownloadSize(totalMegabyte, r => sureDownload = r);
            while (question.MoveNext())
                yield return question.Current;
            if (!sureDownload)
            {
                _progress(UpdateStage.DownloadRes, 1f, "");
                Release();
                _endedAtOnce = true;
                yield break;
            }
        }

        var loop = DownloadAll();
        while (loop.MoveNext())
            yield return loop.Current;
        if (_endedAtOnce)
            yield break;
        var install = Install();
        while (install.MoveNext())
            yield return install.Current;
    }

    IEnumerator FetchRemoteCatalogue()
    {
        resourceRoot = Format("{0}{1}/", _newVersion.ResRoot, XManifest.GetPlatformFolder());
        bundleRoot = Format("{0}bundle/", resourceRoot);
        _progress(UpdateStage.FetchFat, 0.8f, "");
        fatUrl = resourceRoot + "manifest";
        fatChecksum = Updater.getNewVersionFatChecksum();
        if (fatChecksum != 0)
            fatUrl = Format("{0}.{1}", fatUrl, fatChecksum);
        GLog.Info(Format("Updater.UpdateResource: fetch Manifest {0}", fatUrl));
        www = new WebRequest(GHelper.NoCacheUrl(fatUrl), WebRequest.MethodGet, new BufferedDownloadHandler(Updater.ManifestMaxBytes));
        www.SendWebRequest();
        _speed = new DownloadSpeedMeter(Time.realtimeSinceStartup);
        // The same freeze limit as an entry's: a server that sends nothing more cannot hold the boot.
        ulong received = 0;
        float frozen = 0f;
        while (!www.isDone)
        {
            _progress(UpdateStage.FetchFat, www.downloadProgress * 0.2f + 0.8f, "");
            yield return null;
            frozen = www.downloadedBytes != received ? 0f : frozen + Time.deltaTime;
            received = www.downloadedBytes;
            if (frozen > FreezeLimitSeconds && !www.isDone)
                www.Abort();
        }
        _progress(UpdateStage.FetchFat, 1f, "");
        if (!string.IsNullOrEmpty(www.error))
        {
            var reason = frozen > FreezeLimitSeconds ? Format("no data for {0} seconds", FreezeLimitSeconds) : www.error;
            GLog.LogError(Format("UpdaterResource: fetch FAT failed. {0}", reason));
            yield break;
        }
        var body = www.downloadHandler?.data ?? [];
        var trust = VersionTrust.FromBuildSettings();
        if (trust.RequiresSignatures)
        {
            string? signature = null;
            var fetchSignature = FetchSignature(fatUrl + ReleaseSignature.Extension, s => signature = s);
            while (fetchSignature.MoveNext())
                yield return fetchSignature.Current;
            if (trust.ManifestRefusal(body, signature, out _digests) is { } refusal)
            {
                GLog.LogError(Format("UpdateResource: remote manifest {0} refused, {1}; nothing downloaded, the game boots with what it has", fatUrl, refusal));
                yield break;
            }
        }
        var text = fatChecksum != 0 ? Updater.decodeRemoteFat(body) : System.Text.Encoding.UTF8.GetString(body);
        if (string.IsNullOrEmpty(text))
        {
            GLog.LogError(Format("Updater.UpdateResource: decode remote fat failed. {0}", fatUrl));
        }
        else
        {
            try
            {
                fatInfo = XManifest.XManifestInfo.Parse(text);
            }
            catch (Exception e)
            {
                GLog.LogError(Format("Updater.UpdateResource: parse fat failed. {0}\n{1}", fatUrl, e.Message));
            }
        }
        if (fatInfo is null)
            GLog.LogError("UpdaterResource: FAT parse failed.");
    }

    /// <summary>The manifest's detached signature file, or null when it cannot be had within the freeze limit. It
    /// lists a digest for every entry, so it is held to the manifest's own size limit.</summary>
    IEnumerator FetchSignature(string url, Action<string?> done)
    {
        using var request = new WebRequest(GHelper.NoCacheUrl(url), WebRequest.MethodGet, new BufferedDownloadHandler(Updater.ManifestMaxBytes));
        request.SendWebRequest();
        float waited = 0f;
        while (!request.isDone && waited <= FreezeLimitSeconds)
        {
            yield return null;
            waited += Time.deltaTime;
        }
        done(request.isDone && string.IsNullOrEmpty(request.error) ? request.downloadHandler?.text : null);
    }

    /// <summary>Works out the changed entries and their size; false when there are none.</summary>
    bool Plan()
    {
        diff = XManifest.Instance.GenerateManifestDiff(fatInfo!);
        compelete = true;
        foreach (var changed in diff)
            _order[changed] = _order.Count;
        if (diff.Count == 0)
        {
            GLog.Info("UpdateResource: nothing to update!");
            return false;
        }
        _record.totalByte = diff.Sum(d => (long)d.remote.size);
        _record.downloadedByte = 0;
        totalMegabyte = _record.totalByte / BytesPerMegabyte;
        _progress(UpdateStage.DownloadRes, 0f, Format("{0:0.00}M", totalMegabyte));
        GLog.Info(Format("Updater.UpdateResource: start update download count({0}) total({1}KB)", diff.Count, _record.totalByte >> 10));
        return true;
    }

    IEnumerator DownloadAll()
    {
        _pipeline = new EntryTransferPipeline(Math.Clamp(Updater.DownloadConnections, 1, Updater.MostDownloadConnections), _storage);
        while (true)
        {
            Feed();
            bool ended = Consume();
            if (_diskFull || _budgetSpent || (diff.Count == 0 && retries.Count == 0 && _pipeline.Unfinished.Count == 0))
                break;
            Watch();
            if (ended)
                _progress(UpdateStage.DownloadRes, _record.progress, Format("{0:0.00}M    {1} ", totalMegabyte, _speed.downloadSpeedFormat));
            yield return null;
        }
        // What runs may end first (a full disk fails it soon enough); its result counts for nothing now, but a
        // verified file stays for the next launch instead of being cut short.
        _draining = true;
        _pipeline.FinishRunning();
        while (_pipeline.Unfinished.Count > 0)
        {
            Consume();
            Watch();
            yield return null;
        }
        _pipeline.Stop();
        while (!_pipeline.Stopped)
            yield return null;
        if (_diskFull)
        {
            _progress(UpdateStage.DiskFull, 0f, "");
            Release();
            _endedAtOnce = true;
            yield break;
        }
        _progress(UpdateStage.DownloadRes, _record.progress, Format("{0:0.00}M    {1} ", totalMegabyte, _speed.downloadSpeedFormat));
    }

    /// <summary>Hands entries to the workers in diff order, a bounded way ahead of them. Retries wait until the
    /// first pass is over and then go one at a time, so the shared budget is spent as it always was.</summary>
    void Feed()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (!_budgetSpent && _pipeline!.Unfinished.Count < Lookahead
            && System.Diagnostics.Stopwatch.GetElapsedTime(start) < FeedBudget)
        {
            XManifest.EntryDiff next;
            if (diff.Count > 0)
                next = diff.Dequeue();
            else if (retries.Count > 0 && _pipeline.Unfinished.Count == 0)
                next = retries.Dequeue();
            else
                break;
            Start(next);
        }
    }

    void Start(XManifest.EntryDiff current)
    {
        var remote = current.remote;
        // Scenes and sprite packs are records of the catalogue, with no file of their own to fetch.
        if (remote.type is XManifest.EntryType.Scene or XManifest.EntryType.SpritePack)
        {
            updateList.Add(current);
            GLog.Log(Format(remote.type == XManifest.EntryType.Scene ? "UpdateResource: {0} scene config add to update list." : "UpdateResource: {0} sprite pack config add to update list.", remote.name));
            return;
        }
        if (EntryPaths.Refusal(remote) is { } reason)
        {
            GLog.LogError(Format("UpdateResource: {0} refused, its name is unsafe ({1}); nothing written.", EntryPaths.Printable(remote.name), reason));
            _record.OnAttemptEnded(remote.size);
            Failed(current);
            return;
        }
        string? digest = null;
        if (_digests is not null && !_digests.TryGetValue(EntryNamespace.PlaceOf(remote), out digest))
        {
            GLog.LogError(Format("UpdateResource: {0} refused, the signed manifest gives no digest of it; nothing written.", remote.name));
            _record.OnAttemptEnded(remote.size);
            Failed(current);
            return;
        }
        var url = (remote.type == XManifest.EntryType.Pack ? bundleRoot : resourceRoot) + remote.name + "." + remote.checksum.ToString(CultureInfo.InvariantCulture);
        var final = EntryPaths.FinalPath(remote);
        _pipeline!.Submit(new EntryTransfer(current, _order[current], url, new EntryTransfer.Place(EntryPaths.DataFolder(), EntryPaths.FolderFor(remote, final), final + tempExtent), digest));
    }

    /// <summary>Writes the workers' lines and takes their results, as many as are ready; true when an attempt ended.</summary>
    bool Consume()
    {
        bool ended = false;
        while ((_draining || (!_diskFull && !_budgetSpent)) && _pipeline!.TryTake(out var reported))
        {
            var current = reported.Transfer.Diff;
            switch (reported.Kind)
            {
                case EntryTransferEvent.Kinds.DebugLine:
                    GLog.Log(reported.Line!);
                    break;
                case EntryTransferEvent.Kinds.InfoLine:
                    GLog.Info(reported.Line!);
                    break;
                case EntryTransferEvent.Kinds.ErrorLine:
                    GLog.LogError(reported.Line!);
                    break;
                case EntryTransferEvent.Kinds.Verified or EntryTransferEvent.Kinds.Failed or EntryTransferEvent.Kinds.DiskFull when _draining:
                    break;
                case EntryTransferEvent.Kinds.Verified:
                    _record.OnAttemptEnded(current.remote.size);
                    updateList.Add(current);
                    ended = true;
                    break;
                case EntryTransferEvent.Kinds.Failed:
                    _record.OnAttemptEnded(current.remote.size);
                    Failed(current);
                    ended = true;
                    break;
                case EntryTransferEvent.Kinds.DiskFull:
                    _diskFull = true;
                    break;
            }
        }
        return ended;
    }

    void Failed(XManifest.EntryDiff failed)
    {
        if (unDownloadedEntryDic.AllowsRetry(failed))
        {
            retries.Enqueue(failed);
        }
        else
        {
            compelete = false;
            _budgetSpent = true;
        }
    }

    /// <summary>Progress in steps of five percent of each running entry, the speed, and the freeze limit: a
    /// transfer that has written nothing for that long is cancelled.</summary>
    void Watch()
    {
        long shownBytes = 0;
        foreach (var transfer in _pipeline!.Unfinished)
        {
            if (!transfer.Started)
                continue;
            long size = transfer.Diff.remote.size;
            long bytes = transfer.BytesOnDisk;
            if (bytes != transfer.SeenBytes)
            {
                transfer.SeenBytes = bytes;
                transfer.FrozenSeconds = 0;
            }
            else if ((transfer.FrozenSeconds += Time.deltaTime) > FreezeLimitSeconds && !transfer.FreezeSeen)
            {
                transfer.FreezeSeen = true;
                GLog.Log(Format("UpdateResource: {0} download freezed", transfer.Diff.remote.name));
                transfer.Cancel();
            }
            int percent = size > 0 ? (int)Math.Min(100, bytes * 100 / size) : 0;
            if (percent - transfer.ShownPercent >= ProgressStepPercent)
                transfer.ShownPercent = percent;
            shownBytes += transfer.ShownPercent * size / 100;
        }
        _record.Show(shownBytes);
        if (_record.RunningShowsMore)
        {
            _speed.Sample(totalMegabyte * _record.progress, Time.realtimeSinceStartup);
            _progress(UpdateStage.DownloadRes, _record.progress, Format("{0:0.00}M    {1}", totalMegabyte, _speed.downloadSpeedFormat));
        }
    }

    IEnumerator Install()
    {
        unDownloadedEntryDic.Clear();
        if (!compelete)
            yield break;
        // Transfers end in any order; entries are installed in the diff's.
        var inOrder = updateList.OrderBy(e => _order.GetValueOrDefault(e)).ToList();
        updateList.Clear();
        updateList.AddRange(inOrder);
        bool installed = false;
        var install = new ResourceInstaller(_storage).Install(updateList, fatInfo!, _newVersion, done => installed = done);
        while (install.MoveNext())
            yield return install.Current;
        if (installed)
            GLog.Info(Format("UpdateResource: all update done total:{0} ver:{1}", updateList.Count, _newVersion.GetVersion()));
    }

    void Release()
    {
        www?.Dispose();
        www = null;
    }

    static string Format(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
