using System.Collections;
using System.IO.Compression;
using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>
/// Copies resources out of the application package into "act_cache" under the persistent data directory: the
/// built-in catalogue, the packs shipped as streaming assets, or the whole inner archive "bundlezip"; and checks
/// that every pack the package holds is in that cache, extracting only what is missing or damaged. Progress goes
/// through <see cref="UpdateStage.CheckDataIntegrity"/>, <see cref="UpdateStage.ExternalRes"/>,
/// <see cref="UpdateStage.DiskFull"/> and <see cref="UpdateStage.Unknow"/>. Outside a package the package
/// operations do nothing. Main thread only; the work is spread over frames.
/// </summary>
public sealed partial class ProcessPackRes
{
    public const string ACT_CACHE = "act_cache";

    /// <summary>The integrity check yields after every this many counted packs.</summary>
    public const int MAX_LZMA_COUNT = 50;

    public const int CopyBufferSize = 1_232_896;

    /// <summary>The largest inner archive read; it is held in memory while it is extracted.</summary>
    const long MostInnerArchiveBytes = 1L << 30;

    /// <summary>The inner archive's name in the package's streaming-assets folder.</summary>
    public const string BundleZipName = "bundlezip";

    static ProcessPackRes? _instance;

    public static ProcessPackRes Instance => _instance ??= new ProcessPackRes();

    // Both are set up with the instance, the first time the class is used.
    static string _outCachePath = "", _prefix = "";

    /// <summary>The cache directory: the persistent data directory's "act_cache".</summary>
    public static string OutCachePath
    {
        get
        {
            _ = Instance;
            return _outCachePath;
        }
    }

    /// <summary>The folder of the streaming assets inside the package ("assets" on Android); empty elsewhere.</summary>
    public static string _packPathPrefix
    {
        get
        {
            _ = Instance;
            return _prefix;
        }
    }

    readonly string _rootPath = "";
    readonly string _dataPath = "";
    readonly byte[] _buffer = new byte[CopyBufferSize];

    ProcessPackRes()
    {
        try
        {
            _rootPath = Application.streamingAssetsPath;
            _dataPath = Application.dataPath;
            _outCachePath = Path.Combine(Application.persistentDataPath, ACT_CACHE);
            _prefix = InitPaths(_rootPath);
            Directory.CreateDirectory(_outCachePath);
        }
        catch (Exception e)
        {
            GLog.LogException(e);
        }
    }

    /// <summary>A new launch: the next use reads the application's paths again.</summary>
    internal static void ResetForTests()
    {
        _instance = null;
        _outCachePath = _prefix = "";
    }

    /// <summary>The part of the streaming-assets path after "!", without leading separators: "assets" for
    /// jar:file:///data/app/x/base.apk!/assets; empty when the path is no package path.</summary>
    public static string InitPaths(string streamingAssetsPath)
    {
        var parts = streamingAssetsPath.Split('!');
        return parts.Length == 2 ? parts[1].TrimStart('\\', '/', '!') : "";
    }

    /// <summary>Running from an application package: the data path is the package, the streaming assets are inside it.</summary>
    public bool RunningFromPackage => IsPackage(_dataPath, _rootPath);

    static bool IsPackage(string dataPath, string streamingAssetsPath) =>
        dataPath.EndsWith(".apk", StringComparison.Ordinal) && streamingAssetsPath.StartsWith(ApplicationPackage.JarPrefix, StringComparison.Ordinal);

    /// <summary>
    /// The boot's step when the player runs from a package (elsewhere it does nothing and creates nothing): the
    /// integrity check, which on the first run extracts the whole inner archive and later finds it in place. Each
    /// stage it reports is logged once.
    /// </summary>
    public static IEnumerator PrepareAtBoot(Action<UpdateStage, float, string>? progress)
    {
        if (!IsPackage(Application.dataPath, Application.streamingAssetsPath))
            yield break;
        GLog.Info("ProcessPackRes: running from the package {0}", Application.dataPath);
        UpdateStage? last = null;
        void Report(UpdateStage stage, float value)
        {
            if (stage != last)
                GLog.Info("ProcessPackRes: {0}", stage);
            last = stage;
            progress?.Invoke(stage, value, "");
        }
        yield return Instance.CheckDataIntegrity(Report);
    }

    public bool CheckFatOut() => File.Exists(CachePath(XManifest.name));

    public void DeleteAllCache()
    {
        try
        {
            if (new DirectoryInfo(OutCachePath).LinkTarget is not null)
                Directory.Delete(OutCachePath);
            else if (Directory.Exists(OutCachePath))
                Directory.Delete(OutCachePath, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GLog.LogError("ProcessPackRes: act_cache could not be deleted: {0}", e.Message);
        }
    }

    static string CachePath(string fileName) => OutCachePath + "/" + fileName;

    /// <summary>Where the package keeps an entry's file: packs under "bundle/", as the streaming assets hold them.</summary>
    static string PackagePath(XManifest.Entry entry) =>
        Combine(_packPathPrefix, entry.type == XManifest.EntryType.Pack ? AssetBundleManager.BundlePrefix + "/" + entry.name : entry.name);

    // Archive names always use "/", whatever the platform's separator.
    static string Combine(string folder, string name) => folder.Length == 0 ? name : folder + "/" + name;

    // ---- single files ----

    public IEnumerator ExternalZipFat()
    {
        if (RunningFromPackage)
            yield return ExternalZipFile(_dataPath, Combine(_packPathPrefix, XManifest.name), false, null);
    }

    /// <summary>Extracts the entry, without replacing, when its location is <see cref="XManifest.Location.Streaming"/>.</summary>
    public IEnumerator ExternalZipFile(XManifest.Entry entry)
    {
        if (entry.location == XManifest.Location.Streaming)
            yield return ExternalZipFile(entry, null, false);
    }

    public IEnumerator ExternalZipFile(XManifest.Entry entry, bool isReplaceForce) => ExternalZipFile(entry, null, isReplaceForce);

    public IEnumerator ExternalZipFile(XManifest.Entry entry, Action<string>? callback, bool isReplaceForce)
    {
        if (RunningFromPackage)
            yield return ExternalZipFile(_dataPath, PackagePath(entry), isReplaceForce, callback);
    }

    /// <summary>Extracts the archive entry <paramref name="fileName"/> of <paramref name="zipPath"/> into act_cache
    /// under its file-name part, one chunk per frame; the callback receives the out path, which does not exist
    /// when the entry was missing or could not be copied.</summary>
    public IEnumerator ExternalZipFile(string zipPath, string fileName, bool isReplaceForce, Action<string>? callback)
    {
        if (string.IsNullOrEmpty(zipPath) || string.IsNullOrEmpty(fileName))
            yield break;
        if (CacheTarget(fileName) is not { } outPath)
            yield break;
        if (File.Exists(outPath))
        {
            if (!isReplaceForce)
            {
                callback?.Invoke(outPath);
                yield break;
            }
            if (!TryDelete(outPath))
                yield break;
            yield return null;
        }

        var zip = OpenArchive(zipPath);
        var entry = zip?.GetEntry(fileName);
        if (entry is null || entry.FullName.EndsWith('/'))
        {
            zip?.Dispose();
            callback?.Invoke(outPath);
            yield break;
        }
        Directory.CreateDirectory(OutCachePath);
        var copy = new CacheEntryCopy(entry, outPath, _buffer);
        try
        {
            CacheEntryCopy.Outcome outcome;
            while ((outcome = copy.CopyChunk()) == CacheEntryCopy.Outcome.Copying)
                yield return null;
            if (outcome != CacheEntryCopy.Outcome.Done)
                GLog.LogError("ProcessPackRes: {0} of {1} was not extracted: {2}", EntryPaths.Printable(fileName), zipPath, copy.Error);
        }
        finally
        {
            copy.Dispose();
            zip!.Dispose();
        }
        callback?.Invoke(outPath);
    }

    /// <summary>Where <paramref name="fileName"/>'s file-name part goes in act_cache; none (and one line) when the
    /// name could not be a plain file there.</summary>
    static string? CacheTarget(string fileName)
    {
        var name = FileNamePart(fileName);
        if (CacheEntryCopy.Refusal(name) is { } refusal)
        {
            GLog.LogError("ProcessPackRes: '{0}' cannot name a file of act_cache ({1})", EntryPaths.Printable(fileName), refusal);
            return null;
        }
        return CachePath(name);
    }

    /// <summary>Copies what <paramref name="zipFile"/> answers into act_cache as <paramref name="fileName"/>'s
    /// file-name part; the callback receives the out path. The URL is an HTTP or HTTPS address, or a "jar:" URL into
    /// the application's own package (as the streaming assets are named there); any other is refused.</summary>
    public IEnumerator ExternalZipFileUseWWW(string zipFile, string fileName, Action<string>? callback)
    {
        if (string.IsNullOrEmpty(zipFile) || string.IsNullOrEmpty(fileName))
            yield break;
        if (CacheTarget(fileName) is not { } outPath)
            yield break;
        if (File.Exists(outPath))
        {
            callback?.Invoke(outPath);
            yield break;
        }
        byte[]? bytes = null;
        string? error = null;
        if (ApplicationPackage.TryParse(zipFile, out var package, out _) && package == _dataPath)
        {
            bytes = ReadFromPackage(zipFile, out error);
        }
        else if (Uri.TryCreate(zipFile, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            using var request = WebRequest.Get(zipFile);
            yield return request.SendWebRequest();
            if (request.result == WebRequestResult.Success)
                bytes = request.downloadHandler?.data ?? [];
            else
                error = request.error;
        }
        else
        {
            error = "only HTTP, HTTPS and the application package are read";
        }
        if (bytes is null)
        {
            GLog.LogError(string.Format("Cannot load zip file {0}  reason {1}", zipFile, error));
            callback?.Invoke(outPath);
            yield break;
        }
        var failure = WriteWhole(outPath, bytes);
        yield return null;
        if (failure is not null)
            GLog.LogError("ProcessPackRes: {0} was not written: {1}", outPath, failure);
        callback?.Invoke(outPath);
    }

    static byte[]? ReadFromPackage(string url, out string? error)
    {
        error = null;
        try
        {
            return ApplicationPackage.ReadAllBytes(url);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    // Through the temporary name, so a failed write leaves nothing that looks complete.
    static string? WriteWhole(string outPath, byte[] bytes)
    {
        var temp = outPath + CacheEntryCopy.TempSuffix;
        try
        {
            Directory.CreateDirectory(OutCachePath);
            if ((LinkFreePaths.FirstLinkOf(temp) ?? LinkFreePaths.FirstLinkOf(outPath)) is { } link)
                return link + " is a link";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, outPath, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            return e.Message;
        }
    }

    static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GLog.LogError("ProcessPackRes: {0} could not be replaced: {1}", path, e.Message);
            return false;
        }
    }

    static string FileNamePart(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    static ZipArchive? OpenArchive(string zipPath)
    {
        try
        {
            return ZipFile.OpenRead(zipPath);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            GLog.LogError("ProcessPackRes: {0} cannot be read as a zip archive: {1}", zipPath, e.Message);
            return null;
        }
    }

    // ---- packs ----

    /// <summary>Extracts the catalogue and every streaming pack in the background, without progress.</summary>
    public void MoveResOutOfPack() => CoroutineHelper.Run(_InternalMoveResOutOfPack(XManifest.Instance.GetPacks().Values, null));

    public IEnumerator MoveResOutOfPackSync(Action<UpdateStage, float>? progressCallback)
    {
        yield return _InternalMoveResOutOfPack(XManifest.Instance.GetPacks().Values, progressCallback);
    }

    public IEnumerator _InternalMoveResOutOfPack(IReadOnlyCollection<XManifest.Pack> packs, Action<UpdateStage, float>? progressCallback)
    {
        yield return ExternalZipFat();
        int totalCount = packs.Count, counter = 0;
        foreach (var pack in packs.ToArray())
        {
            yield return ExternalZipFile(pack);
            if (progressCallback is not null)
            {
                counter++;
                progressCallback(UpdateStage.ExternalRes, counter / (float)totalCount);
            }
        }
        progressCallback?.Invoke(UpdateStage.ExternalRes, 1f);
    }
}
