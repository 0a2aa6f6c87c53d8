/*
 * Serves assets and scenes from bundle files through one shared table of pack records. Initialize
 * must fill that table before any load, since a pack without a record yields nothing. A load then
 * looks up the record, brings in the bundle with its listed dependencies if isDone is false, and
 * reads from the bundle. The synchronous and coroutine paths work on the same records: isLoading
 * makes coroutines wait for each other, while isDone marks a finished load. Asynchronous reads
 * hold refCount and dependents are noted in depended, and _ReleaseBundle consults both before it
 * unloads anything.
 */
using System.Collections;
using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>
/// Keeps one record per pack of the catalogue, loads bundles on demand with the packs they depend on, serves
/// assets and scenes out of them, and unloads them in release passes by each pack's cache type.
/// </summary>
public sealed class AssetBundleManager
{
    public const string BundlePrefix = "bundle";

    public static AssetBundleManager Instance { get; } = new();

    /// <summary>
    /// Holds the same records as _bundleInfos: this one finds a record by exact, case-sensitive
    /// pack name, the list is walked by Initialize and the release passes. Change them together.
    /// </summary>
    readonly Dictionary<string, AssetBundleInfo> _bundles = new(StringComparer.Ordinal);
    readonly List<AssetBundleInfo> _bundleInfos = new();

    AssetBundleManager() { }

    public static string dataBasePath => AssetsEnvironment.PersistentDataPath() + "/" + BundlePrefix;

    /// <summary>
    /// Backslashes in the platform path become forward slashes, so AssetBundleInfo.url has one
    /// separator style.
    /// </summary>
    public static string streamBasePath => (AssetsEnvironment.StreamingAssetsPath() + "/" + BundlePrefix).Replace('\\', '/');

    /// <summary>Rebuilds the records from the catalogue, unloading every bundle but keeping what was taken from them.</summary>
    public void Initialize()
    {
        foreach (var info in _bundleInfos)
        {
            info.bundle?.Unload(false);
            info.bundle = null;
            info.isDone = false;
        }
        _bundles.Clear();
        _bundleInfos.Clear();
        foreach (var pack in XManifest.Instance.GetPacks().Values)
        {
            var info = new AssetBundleInfo(pack);
            _bundles[pack.name] = info;
            _bundleInfos.Add(info);
        }
        Resources.UnloadUnusedAssets();
    }

    /// <summary>
    /// Null and unknown names both give null, which lets the dependency loops skip a name the
    /// catalogue lacks.
    /// </summary>
    public AssetBundleInfo? GetAssetBundleInfo(string bundleName)
        => bundleName is not null && _bundles.TryGetValue(bundleName, out var info) ? info : null;

    static string Address(string fullName) => Defines.AssetBundleSourcePath + "/" + fullName;

    // ---- release ----

    public void ReleaseSceneCachedBundleOnSceneSwitch() => _ReleaseBundle(XManifest.CacheType.InScene);

    /// <summary>
    /// Works in two passes so that list order doesn't matter. If A depends on B and both are idle
    /// InScene packs, the first pass takes A out of B's dependents, and the second can unload both
    /// in the same call, even when B comes first. With a single pass B would still count A and stay
    /// loaded.
    /// </summary>
    public void _ReleaseBundle(XManifest.CacheType cacheType)
    {
        // Packs of cache type None qualify whatever type is asked for. A positive refCount keeps a
        // pack out, because a coroutine is still reading from its bundle.
        bool Releasable(AssetBundleInfo i) => i.isDone && i.refCount <= 0
            && (i.pack.cacheType == cacheType || i.pack.cacheType == XManifest.CacheType.None);

        foreach (var info in _bundleInfos)
        {
            if (!Releasable(info))
                continue;
            info.ResetRef();
            foreach (var dep in info.pack.dependencies)
                GetAssetBundleInfo(dep)?.RemoveDepended(info.pack.name);
        }
        foreach (var info in _bundleInfos)
        {
            // A pack that a loaded pack of another cache type still depends on keeps a dependent
            // here and stays loaded.
            if (!Releasable(info) || info.DependedCount() > 0)
                continue;
            // Passing false leaves objects already taken from the bundle alive. Clearing isDone
            // makes the next request open the file again.
            info.bundle?.Unload(false);
            info.bundle = null;
            info.isDone = false;
            AssetsEnvironment.LogDebug(string.Format("AssetManager.UnloadAssetBundle bundle:{0} unloaded ref:{1} cache type: {2}",
                info.pack.name, info.refCount, info.pack.cacheType));
        }
    }

    // ---- synchronous ----

    public EngineObject? LoadAsset(XManifest.AssetInfo info, Type type) => _DoLoadAsset(info, type);

    /// <summary>
    /// Gives null when the pack is unknown or its bundle can't be loaded.
    /// </summary>
    public EngineObject? _DoLoadAsset(XManifest.AssetInfo info, Type type)
    {
        var record = GetAssetBundleInfo(info.bundle);
        if (record is null)
            return null;
        if (!record.isDone)
            _LoadAssetBundle(record, true);
        return record.bundle?.LoadAsset(Address(info.fullName), type);
    }

    public AssetBundle? _LoadAssetBundle(AssetBundleInfo bundleInfo, bool loadDependence)
    {
        if (bundleInfo.isDone)
            return bundleInfo.bundle;
        if (loadDependence)
            _LoadDependencies(bundleInfo.pack);
        // A pack in the built-in resources has an empty url, so it takes the error path below.
        // isDone stays false on failure, and a later call tries again.
        var bundle = bundleInfo.url.Length == 0 ? null : AssetBundle.LoadFromFile(bundleInfo.url);
        if (bundle is null)
        {
            AssetsEnvironment.LogError(string.Format("AssetBundleManager._LoadAssetBundle can't load bundle: {0}", bundleInfo.pack.name));
            return null;
        }
        bundleInfo.bundle = bundle;
        bundleInfo.isDone = true;
        AssetsEnvironment.LogDebug(string.Format("AssetBundleManager._LoadAssetBundle load done bundle: {0}", bundleInfo.pack.name));
        return bundle;
    }

    public void _LoadDependencies(XManifest.Pack pack)
    {
        foreach (var name in pack.dependencies)
        {
            if (GetAssetBundleInfo(name) is not { } dep)
                continue;
            // False stops the recursion: just the names in this pack's own list are loaded, not
            // the lists of its dependencies, so packs that name each other can't loop.
            if (!dep.isDone)
                _LoadAssetBundle(dep, false);
            // Recorded even when the dependency was already loaded, as this pack now needs it too.
            // The set counts a repeated name once.
            dep.AddDepended(pack.name);
        }
    }

    // ---- asynchronous ----

    public IEnumerator _LoadAssetBundleAsync(AssetBundleInfo bundleInfo, bool loadDependence)
    {
        // Another coroutine may be loading this pack. Wait for it, then check isDone: if that load
        // failed, this one makes its own attempt.
        while (bundleInfo.isLoading)
            yield return null;
        if (bundleInfo.isDone)
            yield break;
        AssetsEnvironment.LogDebug(string.Format("AssetBundleManager._LoadAssetBundleAsync {0}", bundleInfo.url));
        // Set before the first yield below, so a second coroutine waits instead of opening the
        // same file. Synchronous loads don't look at this flag, hence the second isDone check
        // after the request.
        bundleInfo.isLoading = true;
        if (loadDependence)
            yield return CoroutineHelper.Run(_LoadDependenciesAsync(bundleInfo.pack));
        AssetBundleCreateRequest? request = bundleInfo.url.Length == 0 ? null : AssetBundle.LoadFromFileAsync(bundleInfo.url);
        if (request is not null)
            yield return request;
        // Nothing yields from here to the end, so waiting coroutines resume with isDone already
        // settled, whether the load worked or not.
        bundleInfo.isLoading = false;
        if (bundleInfo.isDone)
        {
            // A synchronous load won the race: keep its bundle, drop ours.
            if (request?.assetBundle is { } extra && !ReferenceEquals(extra, bundleInfo.bundle))
                extra.Unload(false);
            yield break;
        }
        if (request is null || !request.isDone)
        {
            AssetsEnvironment.LogError(string.Format("AssetBundleManager.LoadAssetBundleAsync can't async load bundle: {0} reason: {1}", bundleInfo.pack.name, "NOT FOUND!"));
        }
        else if (request.assetBundle is { } bundle)
        {
            bundleInfo.bundle = bundle;
            bundleInfo.isDone = true;
            AssetsEnvironment.LogDebug(string.Format("AssetBundleManager.LoadAssetBundleAsync async load done bundle: {0}", bundleInfo.pack.name));
        }
        else
        {
            AssetsEnvironment.LogError(string.Format("AssetBundleManager.LoadAssetBundleAsync can't async load bundle: {0}", bundleInfo.pack.name));
        }
    }

    public IEnumerator _LoadDependenciesAsync(XManifest.Pack pack)
    {
        foreach (var name in pack.dependencies)
        {
            if (GetAssetBundleInfo(name) is not { } dep)
                continue;
            // Started without waiting, so the dependencies load side by side. The second loop then
            // waits for them.
            if (!dep.isDone)
                CoroutineHelper.Run(_LoadAssetBundleAsync(dep, false));
            dep.AddDepended(pack.name);
        }
        foreach (var name in pack.dependencies)
        {
            if (GetAssetBundleInfo(name) is not { } dep)
                continue;
            // isLoading is cleared on failure as well, so a dependency that can't be loaded ends
            // this wait and the pack itself still goes on to load.
            while (dep.isLoading)
                yield return null;
        }
    }

    public Coroutine? LoadAssetAsync(XManifest.AssetInfo info, Type type, Action<EngineObject?> callback)
        => CoroutineHelper.Run(_DoLoadAssetAsync(info, type, callback));

    /// <summary>
    /// The callback runs once the request has completed. An unknown pack or a failed bundle load
    /// ends the coroutine without calling it.
    /// </summary>
    public IEnumerator _DoLoadAssetAsync(XManifest.AssetInfo info, Type type, Action<EngineObject?> callback)
    {
        var record = GetAssetBundleInfo(info.bundle);
        if (record is null)
            yield break;
        if (!record.isDone)
            yield return CoroutineHelper.Run(_LoadAssetBundleAsync(record, true));
        if (!record.isDone || record.bundle is null)
            yield break;
        // The request spans frames, and this count keeps a release pass from unloading the bundle
        // meanwhile.
        record.IncRef();
        var request = record.bundle.LoadAssetAsync(Address(info.fullName), type);
        yield return request;
        // Dropped before the callback, so an exception thrown there can't leave the pack pinned.
        record.DecRef();
        callback(request.asset);
    }

    public Coroutine? LoadScene(XManifest.Scene info, Action<float>? progressCallback)
        => CoroutineHelper.Run(_DoLoadScene(info, progressCallback));

    public IEnumerator _DoLoadScene(XManifest.Scene info, Action<float>? progressCallback)
    {
        var record = GetAssetBundleInfo(info.bundle);
        if (record is null)
            yield break;
        if (!record.isDone)
            yield return CoroutineHelper.Run(_LoadAssetBundleAsync(record, true));
        if (!record.isDone)
            yield break;
        // Pins the pack until the scene has loaded. Each exit below must give the count back, or
        // release passes would skip this pack from then on.
        record.IncRef();
        var op = SceneManager.LoadSceneAsync(info.name);
        if (op is null)
        {
            record.DecRef();
            yield break;
        }
        if (progressCallback is null)
        {
            yield return op;
            record.DecRef();
            yield break;
        }
        while (op.progress < 1f)
        {
            progressCallback(op.progress);
            yield return null;
        }
        // The loop reports values below 1, so completion is reported here, exactly once.
        progressCallback(1f);
        record.DecRef();
    }
}
