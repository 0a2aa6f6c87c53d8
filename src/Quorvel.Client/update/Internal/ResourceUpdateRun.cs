using System.Collections;
using System.Globalization;
using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>
/// One resource update: fetch and verify the remote catalogue, diff it with the local one, ask before a large
/// download on a metered network, download every changed entry into its ".temp" file (reusing a verified one,
/// resuming an unfinished one by byte range), verify and extract it, retry failures within a shared budget, and install only when every entry is ready.
/// </summary>
internal sealed class ResourceUpdateRun
{
    const string tempExtent = ".temp";
    const float FreezeLimitSeconds = 10f;
    const float BytesPerMegabyte = 1024f * 1024f;

    readonly Action<UpdateStage, float, string> _progress;
    readonly GameConfig.VersionInfo _newVersion;
    readonly IUpdateStorage _storage;
    readonly DownloadProgressRecord _record = new();
    readonly EntryRetryBudget unDownloadedEntryDic = new();
    readonly ZipEntryExtraction _extraction;

    string resourceRoot = "";
    string bundleRoot = "";
    string fatUrl = "";
    uint fatChecksum;
    WebRequest? www;
    XManifest.XManifestInfo? fatInfo;
    Queue<XManifest.EntryDiff> diff = new();
    readonly List<XManifest.EntryDiff> updateList = [];
    bool compelete = true;
    float totalMegabyte;
    WebDownloader? downloader;
    XManifest.EntryDiff? entry;
    string? tempPath;
    string? tempPlusPath;
    DownloadSpeedMeter _speed = new(0f);
    float lastProgress;

    /// <summary>The run ended without the closing steps: the player declined, or the disk is full.</summary>
    bool _endedAtOnce;

    public ResourceUpdateRun(Action<UpdateStage, float, string> progress, GameConfig.VersionInfo newVersion, IUpdateStorage storage)
    {
        _progress = progress;
        _newVersion = newVersion;
        _storage = storage;
        _extraction = new ZipEntryExtraction(storage);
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
        if (EntryNamespace.Breaches(fatInfo, XManifest.Instance) is { } breaches)
        {
            GLog.LogError(Format("UpdateResource: remote manifest refused, nothing downloaded; its entries meet the client's own files or each other: {0}", breaches));
            yield break;
        }

        if (!Plan())
        {
            Install();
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
        Install();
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

    /// <summary>Works out the changed entries and their size; false when there are none.</summary>
    bool Plan()
    {
        diff = XManifest.Instance.GenerateManifestDiff(fatInfo!);
        compelete = true;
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
        _record.entrySize = 0;
        _record.progress = 0;
        _record.progressFreezedTime = 0;
        downloader = new WebDownloader(_record.OnEntryProgress, null) { notifyDelta = 5 };
        while (diff.Count > 0)
        {
            entry = diff.Dequeue();
            if (entry.remote.type == XManifest.EntryType.Scene)
            {
                updateList.Add(entry);
                GLog.Log(Format("UpdateResource: {0} scene config add to update list.", entry.remote.name));
            }
            else
            {
                var attempt = TryEntry(entry);
                while (attempt.MoveNext())
                    yield return attempt.Current;
                if (_extraction.DiskFull)
                {
                    _progress(UpdateStage.DiskFull, 0f, "");
                    Release();
                    _endedAtOnce = true;
                    yield break;
                }
            }
            tempPath = null;
            _progress(UpdateStage.DownloadRes, _record.progress, Format("{0:0.00}M    {1} ", totalMegabyte, _speed.downloadSpeedFormat));
            if (!compelete)
                Retry(entry);
        }
    }

    IEnumerator TryEntry(XManifest.EntryDiff current)
    {
        var remote = current.remote;
        _record.entrySize = remote.size;
        if (!Prepare(remote, out bool found))
        {
            _record.OnAttemptEnded();
            FailEntry();
            yield break;
        }
        if (!found)
        {
            var url = (remote.type == XManifest.EntryType.Pack ? bundleRoot : resourceRoot) + remote.name + "." + remote.checksum.ToString(CultureInfo.InvariantCulture);
            downloader!.Download(url, tempPath!, resume: true);
            GLog.Log(Format("UpdateResource: {0} start download. size({1})", remote.name, _record.entrySize));
            _record.progressFreezedTime = 0;
            lastProgress = _record.progress;
            while (downloader.Downloading)
            {
                WhileDownloading(remote);
                yield return null;
            }
        }
        _record.OnAttemptEnded();

        if (!found && !downloader!.Finish)
        {
            var error = downloader.ExceptionError;
            GLog.LogError(error is null
                ? Format("UpdateResource: {0} download failed, reason : unknown.", remote.name)
                : Format("UpdateResource: {0} download failed, reason : {1} .", remote.name, error.Message));
            // What a broken or cancelled transfer wrote is a sound start for the next attempt to resume; an
            // answer the client refused (a range from elsewhere) leaves nothing worth keeping.
            FailEntry(keepTemp: error is not WebRequestException { Result: WebRequestResult.DataProcessingError });
            yield break;
        }
        switch (remote.compressionType)
        {
            case XManifest.CompressionType.None:
                uint? actual = found ? remote.checksum : Checksum(tempPath!);
                if (actual == remote.checksum)
                {
                    updateList.Add(current);
                    GLog.Info(Format("UpdateResource: {0} download done. add to update list", remote.name));
                }
                else
                {
                    LogChecksumError(remote, actual);
                    FailEntry();
                }
                break;
            case XManifest.CompressionType.Zip when found:
                // Its checksum is that of the extracted content: an earlier run extracted it already.
                updateList.Add(current);
                GLog.Info(Format("UpdateResource: zip {0} download done. add to update list", remote.name));
                break;
            case XManifest.CompressionType.Zip:
                var extraction = Extract(current);
                while (extraction.MoveNext())
                    yield return extraction.Current;
                break;
            default:
                GLog.LogError(Format("UpdateResource: {0} compressionType error .", remote.name));
                FailEntry();
                break;
        }
    }

    /// <summary>Checks the name, makes the folder and looks for an earlier download, finished or not; false when
    /// the entry cannot be attempted.</summary>
    bool Prepare(XManifest.Entry remote, out bool found)
    {
        found = false;
        if (EntryPaths.Refusal(remote) is { } reason)
        {
            GLog.LogError(Format("UpdateResource: {0} refused, its name is unsafe ({1}); nothing written.", EntryPaths.Printable(remote.name), reason));
            return false;
        }
        if (remote.type is XManifest.EntryType.Pack or XManifest.EntryType.File
            && EntryNamespace.DiskProblem(EntryPaths.DataFolder(), EntryNamespace.PlaceOf(remote)) is { } onDisk)
        {
            GLog.LogError(Format("UpdateResource: {0} download failed, reason : {1} .", remote.name, onDisk));
            return false;
        }
        try
        {
            tempPath = Updater.GetResourceFullPath(remote) + tempExtent;
            if (!File.Exists(tempPath))
                return true;
            if (Checksum(tempPath) == remote.checksum)
            {
                GLog.Log(Format("UpdateResource: {0} already downloaded. size({1})", remote.name, _record.entrySize));
                found = true;
                return true;
            }
            // Kept for a ranged download of the rest; the checksum after it decides whether it was sound.
            GLog.Log(Format("UpdateResource: {0} resume unfinished download. size({1})", remote.name, _record.entrySize));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GLog.LogError(Format("UpdateResource: {0} download failed, reason : {1} .", remote.name, e.Message));
            return false;
        }
    }

    void WhileDownloading(XManifest.Entry remote)
    {
        if (_record.progress > lastProgress)
        {
            _speed.Sample(totalMegabyte * _record.progress, Time.realtimeSinceStartup);
            _progress(UpdateStage.DownloadRes, _record.progress, Format("{0:0.00}M    {1}", totalMegabyte, _speed.downloadSpeedFormat));
        }
        _record.progressFreezedTime += Time.deltaTime;
        if (_record.progressFreezedTime > FreezeLimitSeconds)
        {
            GLog.Log(Format("UpdateResource: {0} download freezed", remote.name));
            downloader!.Cancel();
        }
    }

    IEnumerator Extract(XManifest.EntryDiff current)
    {
        var remote = current.remote;
        tempPlusPath = tempPath + tempExtent;
        var extraction = _extraction.Extract(tempPath!, tempPlusPath);
        while (extraction.MoveNext())
            yield return extraction.Current;
        if (_extraction.DiskFull)
            yield break;
        if (!_extraction.unzipDone)
        {
            GLog.LogError(Format("UpdateResource: {0} unzip error.", remote.name));
            FailEntry();
            DeleteQuietly(tempPlusPath);
        }
        else if (Checksum(tempPlusPath) is var actual && actual != remote.checksum)
        {
            LogChecksumError(remote, actual);
            FailEntry();
            DeleteQuietly(tempPlusPath);
        }
        else if (TryReplace(tempPlusPath, tempPath!))
        {
            updateList.Add(current);
            GLog.Info(Format("UpdateResource: zip {0} download done. add to update list", remote.name));
        }
        else
        {
            FailEntry();
        }
        tempPlusPath = null;
    }

    bool TryReplace(string from, string to)
    {
        try
        {
            _storage.Move(from, to);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GLog.LogError(Format("UpdateResource UnZip Exception : {0}", e.Message));
            return false;
        }
    }

    void Retry(XManifest.EntryDiff failed)
    {
        if (unDownloadedEntryDic.AllowsRetry(failed))
        {
            diff.Enqueue(failed);
            compelete = true;
        }
        else
        {
            diff.Clear();
        }
    }

    void FailEntry(bool keepTemp = false)
    {
        compelete = false;
        if (tempPath is not null && !keepTemp)
            DeleteQuietly(tempPath);
    }

    void Install()
    {
        unDownloadedEntryDic.Clear();
        if (!compelete)
            return;
        if (new ResourceInstaller(_storage).Install(updateList, fatInfo!, _newVersion))
            GLog.Info(Format("UpdateResource: all update done total:{0} ver:{1}", updateList.Count, _newVersion.GetVersion()));
    }

    void Release()
    {
        www?.Dispose();
        www = null;
    }

    static void LogChecksumError(XManifest.Entry remote, uint? actual) =>
        GLog.LogError(Format("UpdateResource: {0} checksum error {1} : {2} .", remote.name, remote.checksum, actual));

    /// <summary>The file's CRC-32, or null when it cannot be read.</summary>
    static uint? Checksum(string path)
    {
        try
        {
            return GHelper.ComputeFileChecksum(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    void DeleteQuietly(string path)
    {
        try
        {
            _storage.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GLog.LogError(Format("UpdateResource: could not delete {0}. {1}", path, e.Message));
        }
    }

    static string Format(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
