using System.Collections;
using System.Globalization;
using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>
/// One run of the deferred download over one package category. Each file streams into its ".temp" name beside
/// the target (continuing what an earlier run left there) and is moved into place only once its CRC-32 is the
/// catalogue's: a file at its final path is always whole. Names come from a downloaded catalogue, so each is
/// checked against the resource folder's rules before anything is requested or written.
/// </summary>
/// <param name="stopped">A run stopped just before this one: its cancelled transfer may still be writing for
/// a moment, and this run waits for that to end before it touches the same files.</param>
internal sealed class DeferredCategoryRun(int strategy, Action<float, uint> report, DeferredCategoryRun? stopped = null)
{
    const string TempExtent = ".temp";
    const int HighestCategory = (int)XManifest.PackageType.Package3;

    /// <summary>Files up to this size are checked within the frame their transfer ends (well under a millisecond);
    /// larger ones on a worker, so a big pack costs the game no frame.</summary>
    const uint InlineChecksumBytes = 1 << 20;

    readonly Queue<XManifest.Entry> _queue = new();
    WebDownloader? _downloader;
    string _resourceRoot = "";
    string _bundleRoot = "";
    uint? _checksum;

    // The progress record.
    float progressFreezedTime;
    float progress;
    uint downloadedByte;
    uint entrySize;
    uint totalByte;
    bool compelete = true;

    /// <summary>The run has made its last callback (or ended without one); nothing of it runs any more.</summary>
    public bool Ended { get; private set; }

    /// <summary>A transfer of this run has not ended yet (a cancelled one ends at the next frame).</summary>
    public bool Transferring => _downloader is { Downloading: true };

    /// <summary>Cancels the transfer under way; what it wrote stays in the ".temp" file.</summary>
    public void Cancel()
    {
        if (_downloader is { Downloading: true })
            _downloader.Cancel();
    }

    public IEnumerator Run()
    {
        var body = Body();
        while (body.MoveNext())
            yield return body.Current;
        Ended = true;
    }

    IEnumerator Body()
    {
        // Only 1..3 name a deferred category; the normal packs (0) are the boot-time update's, never fetched here.
        if (strategy < (int)XManifest.PackageType.Package1 || strategy > HighestCategory)
        {
            GLog.LogWarning(Format("DownloadStrategy: {0} is no deferred package category; nothing downloaded.", strategy));
            yield break;
        }
        while (stopped is { Transferring: true })
            yield return null;
        Gather();
        if (_queue.Count == 0)
        {
            End(DownloadStrategy.ProgressDone);
            yield break;
        }
        if (Updater._newVersion is not { } version)
        {
            GLog.LogError(Format("DownloadStrategy: no version answer in this run, so no content server to fetch category {0} from; nothing downloaded.", strategy));
            End(DownloadStrategy.ProgressFailed);
            yield break;
        }
        _resourceRoot = Format("{0}{1}/", version.ResRoot, XManifest.GetPlatformFolder());
        _bundleRoot = Format("{0}bundle/", _resourceRoot);

        progressFreezedTime = 0f;
        progress = 0f;
        downloadedByte = 0;
        entrySize = 0;
        compelete = true;
        report(progress, totalByte);
        _downloader = new WebDownloader(OnProgress, _ => GLog.Log(Format("download finish... {0}", compelete)));
        GLog.Info(Format("DownloadStrategy Total:{0} Bytes:{1}", _queue.Count, totalByte));

        while (_queue.Count > 0)
        {
            while (!DownloadStrategy.IsInWifiOrForceDownload)
                yield return null;
            var record = _queue.Dequeue();
            if (record is XManifest.Scene scene)
            {
                MarkScene(scene);
                continue;
            }
            bool stalled = false;
            var fetch = Fetch(record, resumeAllowed: true, () => stalled = true);
            while (fetch.MoveNext())
                yield return fetch.Current;
            if (stalled)
            {
                // The rest of the queue is dropped: a later run fetches what is still in the category.
                End(DownloadStrategy.ProgressFailed);
                yield break;
            }
        }
        End(compelete ? DownloadStrategy.ProgressDone : DownloadStrategy.ProgressFailed);
        yield return null;
    }

    /// <summary>The last callback: the run counts as ended already, so the scripts may start the next one from it.</summary>
    void End(float outcome)
    {
        Ended = true;
        report(outcome, totalByte);
    }

    /// <summary>Every pack, then every scene, of the category.</summary>
    void Gather()
    {
        ulong total = 0;
        foreach (var pack in XManifest.Instance.GetPacks().Values)
        {
            if ((int)pack.packageType == strategy)
            {
                _queue.Enqueue(pack);
                total += pack.size;
            }
        }
        foreach (var scene in XManifest.Instance.GetScenes().Values)
        {
            if ((int)scene.packageType == strategy)
            {
                _queue.Enqueue(scene);
                total += scene.size;
            }
        }
        totalByte = (uint)Math.Min(total, uint.MaxValue);
    }

    /// <summary>A scene has no file of its own: it is present once its pack is. A scene whose pack is still
    /// waiting keeps its category, so the catalogue never lists a scene it cannot load.</summary>
    void MarkScene(XManifest.Scene scene)
    {
        if (XManifest.Instance.GetPack(scene.bundle) is { packageType: not XManifest.PackageType.None })
        {
            GLog.LogWarning(Format("DownloadNextStrategy: scene {0} stays in its category, its pack {1} is not present.", EntryPaths.Printable(scene.name), EntryPaths.Printable(scene.bundle)));
            compelete = false;
            return;
        }
        scene.packageType = XManifest.PackageType.None;
        if (SaveCatalogue(scene.name))
            GLog.Log("DownloadNextStrategy save a scene : " + EntryPaths.Printable(scene.name));
    }

    /// <summary>Downloads, verifies and installs one pack or file. <paramref name="onStall"/> is called when the
    /// transfer stalled; the run must then end.</summary>
    IEnumerator Fetch(XManifest.Entry record, bool resumeAllowed, Action onStall)
    {
        var name = EntryPaths.Printable(record.name);
        if (Unsafe(record) is { } refusal)
        {
            GLog.LogError(Format("DownloadNextStrategy: {0} refused, {1}; nothing downloaded.", name, refusal));
            compelete = false;
            yield break;
        }
        var path = Updater.GetResourceFullPath(record);
        var temp = path + TempExtent;
        entrySize = record.size;
        var url = Format("{0}{1}.{2}", record.type == XManifest.EntryType.Pack ? _bundleRoot : _resourceRoot, record.name, record.checksum);

        if (resumeAllowed && File.Exists(path))
        {
            // An earlier run put the file in place but ended before the catalogue was saved.
            var onDisk = Checksum(path);
            while (onDisk.MoveNext())
                yield return onDisk.Current;
            if (_checksum == record.checksum)
            {
                if (Install(record, null, path))
                    Done(name);
                else
                    compelete = false;
                yield break;
            }
        }

        bool resumed = resumeAllowed && LengthOf(temp) > 0;
        progressFreezedTime = 0f;
        try
        {
            _downloader!.Download(url, temp, resume: resumeAllowed);
        }
        catch (Exception e) when (e is UriFormatException or ArgumentException or InvalidOperationException)
        {
            GLog.LogError(Format("DownloadNextStrategy: {0} download failed , reason : {1} .", name, e.Message));
            compelete = false;
            yield break;
        }
        GLog.Log(Format("DownloadNextStrategy: {0} start download. {1}", name, url));
        while (_downloader.Downloading)
        {
            yield return null;
            if (!_downloader.Downloading)
                break;
            // A server that sends more than the catalogue announces is never let fill the disk.
            if (LengthOf(temp) > record.size)
            {
                _downloader.Cancel();
                while (_downloader.Downloading)
                    yield return null;
                GLog.LogError(Format("DownloadNextStrategy: {0} download failed , reason : the server sent more than its {1} bytes .", name, record.size));
                Delete(temp);
                compelete = false;
                yield break;
            }
            // Real time: a game paused at time scale 0 still notices a server that stopped answering.
            progressFreezedTime += Time.unscaledDeltaTime;
            if (progressFreezedTime >= DownloadStrategy.DownloadTimeout)
            {
                GLog.LogError(Format("DownloadNextStrategy: {0} download freezed.", name));
                _downloader.Cancel();
                // Ended before the last callback, so a run started from it never meets this transfer's writes.
                while (_downloader.Downloading)
                    yield return null;
                onStall();
                yield break;
            }
        }

        if (!_downloader.Finish)
        {
            var reason = _downloader.ExceptionError?.Message;
            GLog.LogError(string.IsNullOrEmpty(reason)
                ? Format("DownloadNextStrategy: {0} download failed , reason unknown .", name)
                : Format("DownloadNextStrategy: {0} download failed , reason : {1} .", name, reason));
            // What arrived stays in the ".temp" file for a later run to resume; it is verified before use.
            compelete = false;
            yield break;
        }

        var check = Checksum(temp);
        while (check.MoveNext())
            yield return check.Current;
        uint? actual = _checksum;
        if (actual != record.checksum)
        {
            GLog.LogError(Format("DownloadNextStrategy: {0} downloaded checksum mismatch. local({1}) remote({2})", name, actual?.ToString(CultureInfo.InvariantCulture) ?? "unreadable", record.checksum));
            Delete(temp);
            // Bytes kept from an earlier run may be what was wrong (another version of the file): one fresh try.
            if (resumed)
            {
                var fresh = Fetch(record, resumeAllowed: false, onStall);
                while (fresh.MoveNext())
                    yield return fresh.Current;
                yield break;
            }
            compelete = false;
            yield break;
        }
        if (!Install(record, temp, path))
        {
            compelete = false;
            yield break;
        }
        Done(name);
    }

    void Done(string name)
    {
        GLog.Info(Format("DownloadNextStrategy: {0} download done.", name));
        downloadedByte += entrySize;
        progress = Ratio(downloadedByte);
        report(progress, totalByte);
    }

    /// <summary>Why the record may not be written, or null: its name must stay inside the resource folder and
    /// neither it nor its working names may be a link or a folder on disk.</summary>
    static string? Unsafe(XManifest.Entry record)
    {
        if (EntryPaths.Refusal(record) is { } reason)
            return Format("its name is unsafe ({0})", reason);
        if (EntryNamespace.DiskProblem(EntryPaths.DataFolder(), EntryNamespace.PlaceOf(record)) is { } onDisk)
            return onDisk;
        return null;
    }

    /// <summary>Moves the verified file into place (when it is not there yet), then marks the record present
    /// and saves the catalogue.</summary>
    bool Install(XManifest.Entry record, string? temp, string path)
    {
        try
        {
            if (temp is not null)
                File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GLog.LogError(Format("DownloadNextStrategy: {0} could not be put in place. {1}", EntryPaths.Printable(record.name), e.Message));
            return false;
        }
        record.packageType = XManifest.PackageType.None;
        record.location = XManifest.Location.Data;
        return SaveCatalogue(record.name);
    }

    static bool SaveCatalogue(string name)
    {
        try
        {
            XManifest.Instance.Save("", true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The mark holds for this session; a later launch finds the record in its category and fetches it again.
            GLog.LogError(Format("DownloadNextStrategy: {0} is present but the catalogue could not be saved. {1}", EntryPaths.Printable(name), e.Message));
            return false;
        }
    }

    void OnProgress(int percent)
    {
        progressFreezedTime = 0f;
        progress = Ratio(percent / 100f * entrySize + downloadedByte);
        report(progress, totalByte);
    }

    /// <summary>Sets <see cref="_checksum"/> to the file's CRC-32.</summary>
    IEnumerator Checksum(string path)
    {
        if (LengthOf(path) <= InlineChecksumBytes)
        {
            _checksum = ChecksumOf(path);
            yield break;
        }
        var task = Task.Run(() => ChecksumOf(path));
        while (!task.IsCompleted)
            yield return null;
        _checksum = task.Result;
    }

    /// <summary>The file's CRC-32, or null when it cannot be read (a mismatch whatever the record says).</summary>
    static uint? ChecksumOf(string path)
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

    /// <summary>Bytes of the file, 0 when there is none.</summary>
    static long LengthOf(string path)
    {
        var file = new FileInfo(path);
        return file.Exists ? file.Length : 0;
    }

    static void Delete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GLog.LogError(Format("DownloadNextStrategy: could not delete {0}. {1}", EntryPaths.Printable(path), e.Message));
        }
    }

    // A category whose records all announce size 0 shows 0 rather than NaN.
    float Ratio(float bytes) => totalByte > 0 ? bytes / totalByte : 0f;

    static string Format(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
