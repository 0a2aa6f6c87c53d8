using System.IO.Compression;
using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// One pack of assets and scenes in a single file (see <see cref="BundleWriter"/>), read by asset address
/// ("Assets/BundledRes/ui/panel.prefab"; the extension may be left out). Its scenes load by name through
/// <see cref="SceneManager"/> while it is loaded. A missing, cut short or damaged file loads as null with a
/// log line; a damaged entry loads as null with a log line. Asynchronous requests do their work on the main
/// thread at the start of the next frame and complete there.
/// </summary>
public sealed class AssetBundle : EngineObject, IAssetResolver
{
    ZipArchive? _zip;
    BundleStore? _store;
    BundleSceneSource? _scenes;

    AssetBundle(string name) => this.name = name;

    internal BundleStore? Store => _store;

    public static AssetBundle? LoadFromFile(string path)
    {
        byte[] bytes;
        try
        {
            bytes = ApplicationPackage.IsPackageUrl(path) ? ApplicationPackage.ReadAllBytes(path) : File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("AssetBundle '{0}' can't be read: {1}", path, e.Message);
            return null;
        }
        return Open(bytes, Path.GetFileName(path));
    }

    public static AssetBundleCreateRequest LoadFromFileAsync(string path)
        => Deferred(() => LoadFromFile(path));

    public static AssetBundle? LoadFromMemory(byte[] binary) => Open(binary, "(memory)");

    public static AssetBundleCreateRequest LoadFromMemoryAsync(byte[] binary) => Deferred(() => LoadFromMemory(binary));

    static AssetBundleCreateRequest Deferred(Func<AssetBundle?> open)
    {
        var request = new AssetBundleCreateRequest();
        MainThread.Post(() =>
        {
            request.assetBundle = open();
            request.Complete();
        });
        return request;
    }

    static AssetBundle? Open(byte[] bytes, string name)
    {
        ZipArchive zip;
        Dictionary<string, ZipArchiveEntry> entries;
        try
        {
            zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            // Reading the whole directory now makes a damaged one fail here rather than at a later lookup.
            entries = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
            foreach (var e in zip.Entries)
                entries.TryAdd(e.FullName, e);
        }
        catch (Exception e)
        {
            // Whatever the zip reader throws on a damaged file, the answer is the same: no bundle.
            Log.Error("AssetBundle '{0}' is damaged or not a bundle: {1}", name, e.Message);
            return null;
        }
        var index = ReadIndex(entries, name);
        if (index is null)
        {
            zip.Dispose();
            return null;
        }
        var bundle = new AssetBundle(name) { _zip = zip };
        bundle._store = new BundleStore(bundle, entries, index);
        AssetState.Current.Bundles.Add(bundle);
        if (index.Scenes.Count > 0)
        {
            bundle._scenes = new BundleSceneSource(bundle, bundle._store);
            SceneManager.AddSceneSource(bundle._scenes);
        }
        return bundle;
    }

    /// <summary>The bundle's index once it parses and every entry it names is there; null after logging otherwise.</summary>
    static BundleIndex? ReadIndex(Dictionary<string, ZipArchiveEntry> entries, string name)
    {
        var bytes = BundleStore.ReadEntry(entries, BundleIndex.EntryName, $"AssetBundle '{name}'");
        if (bytes is null)
            return null;
        var index = BundleIndex.Parse(bytes, out var error);
        if (index is null)
        {
            Log.Error("AssetBundle '{0}' is damaged: {1}", name, error);
            return null;
        }
        var missing = index.Assets.Select(a => a.Entry).Concat(index.Scenes.Select(s => s.Entry)).FirstOrDefault(e => !entries.ContainsKey(e));
        if (missing is not null)
        {
            Log.Error("AssetBundle '{0}' is damaged: its index names entry '{1}', which is not there.", name, missing);
            return null;
        }
        return index;
    }

    /// <summary>The bundles loaded and not unloaded.</summary>
    public static IEnumerable<AssetBundle> GetAllLoadedAssetBundles() => AssetState.Current.Bundles.ToArray();

    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        foreach (var bundle in AssetState.Current.Bundles.ToArray())
            bundle.Unload(unloadAllObjects);
    }

    public bool Contains(string name) => _store?.Contains(name) ?? false;

    public string[] GetAllAssetNames() => _store?.Index.Assets.Select(a => a.Address).ToArray() ?? [];

    public string[] GetAllScenePaths() => _store?.Index.Scenes.Select(s => s.Path).ToArray() ?? [];

    public EngineObject? LoadAsset(string name) => LoadAsset(name, typeof(EngineObject));

    public T? LoadAsset<T>(string name) where T : EngineObject => LoadAsset(name, typeof(T)) as T;

    public EngineObject? LoadAsset(string name, Type type)
    {
        if (_store is null)
        {
            Log.Error("AssetBundle '{0}' was unloaded; can't load '{1}'.", this.name, name);
            return null;
        }
        return _store.Load(name, type, null);
    }

    /// <summary>The asset and the other assets of its file (an atlas and its sprites) that are of the type.</summary>
    public EngineObject[] LoadAssetWithSubAssets(string name, Type type) => _store?.LoadWithSubAssets(name, type) ?? [];

    public AssetBundleRequest LoadAssetAsync(string name) => LoadAssetAsync(name, typeof(EngineObject));

    public AssetBundleRequest LoadAssetAsync<T>(string name) where T : EngineObject => LoadAssetAsync(name, typeof(T));

    public AssetBundleRequest LoadAssetAsync(string name, Type type)
    {
        var request = new AssetBundleRequest();
        MainThread.Post(() =>
        {
            request.asset = LoadAsset(name, type);
            request.allAssets = request.asset is null ? [] : LoadAssetWithSubAssets(name, type);
            request.Complete();
        });
        return request;
    }

    /// <summary>
    /// Closes the bundle and takes its scenes off the scene list. With <paramref name="unloadAllLoadedObjects"/>
    /// false, assets already taken from it stay alive and usable; with true they are destroyed.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (_store is null)
            return;
        if (unloadAllLoadedObjects)
        {
            foreach (var asset in _store.Cache.AllAlive().ToArray())
                DestroyImmediate(asset);
        }
        _store.Cache.Clear();
        if (_scenes is not null)
            SceneManager.RemoveSceneSource(_scenes);
        AssetState.Current.Bundles.Remove(this);
        _zip?.Dispose();
        _zip = null;
        _store = null;
        _scenes = null;
        DestroyNow();
    }

    internal override void DestroyNow()
    {
        if (_store is not null)
            Unload(false);
        else
            base.DestroyNow();
    }

    /// <summary>References in this bundle's data: this bundle first, then the other loaded bundles, then the built-in resources.</summary>
    EngineObject? IAssetResolver.Resolve(string path, Type type, string? subName)
    {
        if (AssetPath.Normalize(path) is null)
        {
            Log.Error("Asset path '{0}' is not a relative path inside its bundle; nothing loaded.", path);
            return null;
        }
        if (_store is not null && _store.Contains(path))
            return _store.Load(path, type, subName);
        foreach (var other in AssetState.Current.Bundles)
        {
            if (other != this && other.Contains(path))
                return other._store!.Load(path, type, subName);
        }
        return Resources.Load(path, type, subName);
    }
}
