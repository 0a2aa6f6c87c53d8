/*
 * Turns asset paths and scene names into loaded objects by asking the XManifest catalogue where
 * they live and passing the work to AssetBundleManager, Resources, SceneManager or a plain file
 * read. An asset load first tries the fast index; on a miss it works out the pack from the bundle
 * rules and, once the asset is loaded through a pack, adds it to the index for later calls.
 * Asynchronous variants are coroutines run by CoroutineHelper that hand their result to a
 * callback. Failed asset loads are logged and yield null. Initialize has to be enumerated to its
 * end first, because it fills the catalogue and hooks up atlas requests.
 */
using System.Collections;
using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>
/// The one door through which assets and scenes are obtained by path. A path resolves through the catalogue to
/// the built-in resources, a loose file in the persistent data directory, or a bundle of the bundle cache.
/// </summary>
public static class XLoader
{
    const string TemplateExtension = "prefab";

    /// <summary>
    /// True from the end of Initialize until Clear. It pairs the atlasRequested subscription with
    /// its removal, so the handler is attached at most once.
    /// </summary>
    static bool _hasInit;

    /// <summary>The path without its last extension, and the path with "prefab" added when it has none.</summary>
    static (string Name, string FullName) Names(string path)
    {
        // "ui/main" gives ("ui/main", "ui/main.prefab"), and "ui/icon.png" gives ("ui/icon",
        // "ui/icon.png"). Only the last extension is cut, so "a.b.c" becomes "a.b".
        string ext = Path.GetExtension(path);
        return ext.Length == 0 ? (path, path + "." + TemplateExtension) : (path[..^ext.Length], path);
    }

    // ---- synchronous ----

    public static T? Load<T>(string path) where T : EngineObject => Load(path, typeof(T)) as T;

    public static EngineObject? Load(string path, Type type)
    {
        // Read once, so that the message strings are not formatted when debug logging is off.
        bool debug = AssetsEnvironment.DebugEnabled();
        if (debug)
            AssetsEnvironment.LogDebug(string.Format("[XLoader] Load: ({0} : {1})", path, type.Name));
        if (string.IsNullOrEmpty(path))
        {
            AssetsEnvironment.LogError("[XLoader.Load] sent empty/null path!");
            return null;
        }
        var (name, fullName) = Names(path);
        EngineObject? asset;
        // The lookup gets the path without its extension, so "a.png" and "a.prefab" ask for the
        // same record.
        var indexed = XManifest.Instance.Find(name);
        if (indexed is not null)
        {
            // A Streaming record falls to the last arm and is reported as not found.
            asset = indexed.location switch
            {
                XManifest.Location.Bundle => AssetBundleManager.Instance._DoLoadAsset(indexed, type),
                // The catalogued name is the file's own name; "prefab" is only added to look inside bundles.
                XManifest.Location.Data => LoadDataFile(indexed.fullName),
                XManifest.Location.Resource => LoadResource(name, type),
                _ => null,
            };
        }
        else
        {
            asset = LoadUncatalogued(name, fullName, type, out _);
        }
        if (asset is not null)
        {
            if (debug)
                AssetsEnvironment.LogDebug(string.Format("[XLoader] ({0} : {1}) Loaded.", name, type.Name));
            return asset;
        }
        LogNotFound(name, indexed);
        return null;
    }

    /// <summary>
    /// Results keep the order and length of the input, with null at the index of a path that
    /// failed. ToArray makes the loads run here, one after another.
    /// </summary>
    public static EngineObject?[] LoadMulti(string[] paths) => paths.Select(p => Load(p, typeof(EngineObject))).ToArray();

    /// <summary>A path the fast index does not know: find its pack by the rules and remember where it was found.</summary>
    static EngineObject? LoadUncatalogued(string name, string fullName, Type type, out bool missingPack)
    {
        missingPack = false;
        var packName = XManifest.Instance.GetABNameByPath(name);
        // No pack name means the rules leave the path unbundled, so the built-in resources are the
        // only place to look.
        if (string.IsNullOrEmpty(packName))
            return LoadResource(name, type);
        var pack = XManifest.Instance.GetPack(packName);
        if (pack is null)
        {
            AssetsEnvironment.LogError(string.Format("[XLoader] Can't find bundle {0}", packName));
            missingPack = true;
            return null;
        }
        var info = InfoFor(pack, fullName);
        var asset = info.location == XManifest.Location.Bundle
            ? AssetBundleManager.Instance._DoLoadAsset(info, type)
            : LoadResource(name, type);
        // Only a successful load is remembered; a path that failed goes through the rules again on
        // the next call.
        if (asset is not null)
            XManifest.Instance.AddFastIndex(fullName, info);
        return asset;
    }

    /// <summary>
    /// Bundle here means "inside a pack", wherever the pack file itself lies: a pack located in
    /// Data or Streaming also gives Bundle, and only a Resource pack gives Resource.
    /// </summary>
    static XManifest.AssetInfo InfoFor(XManifest.Pack pack, string fullName)
        => new(pack.NoBundle() ? XManifest.Location.Resource : XManifest.Location.Bundle, pack.name, fullName);

    /// <summary>
    /// The requested type plays no part: the file's raw bytes come back in a new BufferAsset, so
    /// the generic Load returns null when T is a type that BufferAsset is not.
    /// </summary>
    static EngineObject? LoadDataFile(string fullName)
    {
        var file = Path.Combine(AssetsEnvironment.PersistentDataPath(), fullName);
        if (!File.Exists(file))
            return null;
        var buffer = new BufferAsset();
        buffer.init(File.ReadAllBytes(file));
        return buffer;
    }

    static EngineObject? LoadResource(string name, Type type)
    {
        // A BufferAsset is not fetched through Resources.Load but created here and filled by its
        // own init from the name, so this branch never returns null.
        if (type != typeof(BufferAsset))
            return Resources.Load(name, type);
        var buffer = new BufferAsset();
        buffer.init(name);
        return buffer;
    }

    static void LogNotFound(string name, XManifest.AssetInfo? indexed)
    {
        if (indexed is not null)
            AssetsEnvironment.LogError(string.Format("[XLoader] Can't find {0} in Location({1})", name, indexed.location));
        else
            AssetsEnvironment.LogError(string.Format("[XLoader] Can't find {0} in Resources", name));
    }

    // ---- asynchronous ----

    public static Coroutine? LoadAsync(string path, Type type, Action<EngineObject?> callback)
        => CoroutineHelper.Run(_DoLoadAsync(path, type, callback));

    /// <summary>
    /// An asset of another type reaches the callback as null, through the cast.
    /// </summary>
    public static Coroutine? LoadAsync<T>(string path, Action<T?> callback) where T : EngineObject
        => LoadAsync(path, typeof(T), a => callback(a as T));

    /// <summary>
    /// Passes param back unchanged with the asset, so that one callback can serve several loads and
    /// tell them apart.
    /// </summary>
    public static Coroutine? _LoadAsync(string path, Type type, Action<EngineObject?, int> callback, int param)
        => LoadAsync(path, type, a => callback(a, param));

    public static IEnumerator _DoLoadAsync(string path, Type type, Action<EngineObject?> callback)
    {
        if (string.IsNullOrEmpty(path))
        {
            AssetsEnvironment.LogError("[XLoader.Load] sent empty/null path!");
            callback(null);
            yield break;
        }
        var (name, fullName) = Names(path);
        EngineObject? asset = null;
        var indexed = XManifest.Instance.Find(name);
        if (indexed is not null)
        {
            if (indexed.location == XManifest.Location.Bundle)
                yield return AssetBundleManager.Instance.LoadAssetAsync(indexed, type, a => asset = a);
            else if (indexed.location == XManifest.Location.Resource)
            {
                var request = Resources.LoadAsync(name, type);
                yield return request;
                asset = request.asset;
            }
        }
        else
        {
            var packName = XManifest.Instance.GetABNameByPath(name);
            XManifest.Pack? pack = string.IsNullOrEmpty(packName) ? null : XManifest.Instance.GetPack(packName);
            // The empty name is tested before the null pack because pack is null in both cases: no
            // name means unbundled and goes to Resources, while a name without a pack is an error.
            if (string.IsNullOrEmpty(packName) || pack is { location: XManifest.Location.Resource })
            {
                var request = Resources.LoadAsync(name, type);
                yield return request;
                asset = request.asset;
            }
            else if (pack is null)
            {
                AssetsEnvironment.LogError(string.Format("[XLoader] Can't find bundle {0}", packName));
            }
            else
            {
                var info = InfoFor(pack, fullName);
                yield return AssetBundleManager.Instance.LoadAssetAsync(info, type, a => asset = a);
            }
            // An asset found without a pack is not indexed, since there is no pack to build its
            // record from.
            if (asset is not null && pack is not null)
                XManifest.Instance.AddFastIndex(fullName, InfoFor(pack, fullName));
        }
        if (asset is null)
            LogNotFound(name, indexed);
        callback(asset);
    }

    public static Coroutine? LoadMultiAsync(string[] paths, Action<EngineObject?[]> callback)
        => CoroutineHelper.Run(_DoLoadMultiAsync(paths, callback));

    public static IEnumerator _DoLoadMultiAsync(string[] paths, Action<EngineObject?[]> callback)
    {
        var results = new EngineObject?[paths.Length];
        var done = new bool[paths.Length];
        for (int i = 0; i < paths.Length; i++)
        {
            // The index travels as param instead of being captured: the lambda would share the
            // loop variable i, which may have moved on by the time a load finishes.
            _LoadAsync(paths[i], typeof(EngineObject), (asset, index) =>
            {
                results[index] = asset;
                done[index] = true;
            }, i);
        }
        // Waits on the done flags and not on the results, because a failed load leaves null there
        // too. The loads overlap, so the slowest one sets the total wait; an empty array reaches
        // the callback at once.
        for (int i = 0; i < paths.Length; i++)
        {
            while (!done[i])
                yield return null;
        }
        callback(results);
    }

    // ---- sprites ----

    public static void LoadSpriteAsync(string spritePath, Action<EngineObject?> callback)
    {
        // A path that is itself catalogued is loaded as an atlas, and the callback gets the
        // SpriteAtlas. Otherwise the callback gets a single sprite out of the atlas that covers
        // the path.
        if (XManifest.Instance.Find(spritePath.ToLowerInvariant()) is not null)
        {
            LoadAsync(spritePath, typeof(SpriteAtlas), callback);
            return;
        }
        var pack = XManifest.Instance.FindPackBySprite(spritePath);
        if (pack is null)
        {
            AssetsEnvironment.LogError(string.Format("{0} can't find any where", spritePath));
            return;
        }
        // "ui/icons/sword" gives "sword"; without a slash LastIndexOf returns -1, so the whole
        // path is kept.
        var spriteName = spritePath[(spritePath.LastIndexOf('/') + 1)..];
        LoadAsync(pack.realName, typeof(SpriteAtlas), atlas => callback((atlas as SpriteAtlas)?.GetSprite(spriteName)));
    }

    /// <summary>
    /// Handler for SpriteAtlasManager.atlasRequested. It loads synchronously and calls back only
    /// when the atlas was obtained.
    /// </summary>
    public static void _SpriteAtlasRequested(string tag, Action<SpriteAtlas> callback)
    {
        AssetsEnvironment.LogDebug(string.Format("XLoader._SpriteAtlasRequested: {0}", tag));
        var pack = XManifest.Instance.GetSpritePack(tag);
        if (pack is null)
        {
            AssetsEnvironment.LogError(string.Format("XLoader._SpriteAtlasRequested can't find spriteAtlas {0} in resource!", tag));
            return;
        }
        // Setting the extension keeps Names from adding "prefab": both "ui/icons" and
        // "ui/icons.png" become "ui/icons.spriteatlas".
        var path = Path.ChangeExtension(pack.realName, "spriteatlas");
        if (Load(path, typeof(SpriteAtlas)) is SpriteAtlas atlas)
            callback(atlas);
    }

    // ---- scenes ----

    public static void LoadScene(string name)
    {
        AssetsEnvironment.LogDebug(string.Format("XLoader.LoadScene loading: {0}", name));
        AssetBundleManager.Instance.ReleaseSceneCachedBundleOnSceneSwitch();
        var scene = XManifest.Instance.GetScene(name);
        // Only a scene without a catalogue record is loaded here. A catalogued one ends in one of
        // the errors below and has to go through LoadSceneAsync.
        if (scene is null)
        {
            SceneManager.LoadScene(name);
            return;
        }
        if (XManifest.Instance.GetPack(scene.bundle) is { location: XManifest.Location.Resource })
            AssetsEnvironment.LogError(string.Format("XLoader.LoadScene can't load bundled scene {0} in resource!", name));
        else
            AssetsEnvironment.LogError(string.Format("[XLoader] can't load scene in sync load {0}", name));
    }

    public static Coroutine? LoadSceneAsync(string name, Action<bool>? callback, Action<float>? progressCallback)
    {
        // Runs at the call itself, before the coroutine starts. Code that enumerates
        // _DoLoadSceneAsync directly does not get this release.
        AssetBundleManager.Instance.ReleaseSceneCachedBundleOnSceneSwitch();
        return CoroutineHelper.Run(_DoLoadSceneAsync(name, callback, progressCallback));
    }

    public static IEnumerator _DoLoadSceneAsync(string name, Action<bool>? callback, Action<float>? progressCallback)
    {
        AssetsEnvironment.LogDebug(string.Format("XLoader.LoadScene loading: {0}", name));
        var scene = XManifest.Instance.GetScene(name);
        if (scene is not null)
        {
            AssetsEnvironment.LogDebug(string.Format("XLoader.LoadScene bundle loading: {0}", name));
            var pack = XManifest.Instance.GetPack(scene.bundle);
            // The error does not end the coroutine: the callback below still runs and reports
            // whether the named scene is active.
            if (pack is null || pack.location == XManifest.Location.Resource)
                AssetsEnvironment.LogError(string.Format("XLoader.LoadScene can't load bundled scene {0} in resource!", name));
            else
                yield return AssetBundleManager.Instance.LoadScene(scene, progressCallback);
        }
        else
        {
            AssetsEnvironment.LogDebug(string.Format("XLoader.LoadScene native loading: {0}", name));
            var op = SceneManager.LoadSceneAsync(name);
            if (op is not null && progressCallback is null)
            {
                yield return op;
            }
            else if (op is not null)
            {
                // Polls once per frame. The loop ends before it can report completion, hence the
                // separate 1f after it.
                while (op.progress < 1f)
                {
                    progressCallback!(op.progress);
                    yield return null;
                }
                progressCallback!(1f);
            }
        }
        var active = SceneManager.GetActiveScene().name;
        AssetsEnvironment.LogDebug(string.Format("XLoader.LoadScene {0} loaded", active));
        // Success is judged by the active scene's name and not by the load operation, so name must
        // match it exactly, including case.
        callback?.Invoke(active == name);
    }

    // ---- life ----

    public static AsyncOperation UnloadUnusedAssets() => Resources.UnloadUnusedAssets();

    public static IEnumerator Initialize() => Initialize(null);

    public static IEnumerator Initialize(Action<UpdateStage, float, string>? progressCallback)
    {
        // Drops an earlier subscription, so that running Initialize again does not attach the
        // handler twice.
        Clear();
        XManifest.Instance.Initialize();
        yield return null;
        AssetBundleManager.Instance.Initialize();
        SpriteAtlasManager.atlasRequested += _SpriteAtlasRequested;
        _hasInit = true;
        AssetsEnvironment.LogDebug("[XLoader] Initialize!");
    }

    /// <summary>
    /// Detaches only the atlas handler and does nothing before Initialize has completed. The
    /// catalogue and the loaded bundles are left as they are.
    /// </summary>
    public static void Clear()
    {
        if (!_hasInit)
            return;
        _hasInit = false;
        SpriteAtlasManager.atlasRequested -= _SpriteAtlasRequested;
    }

    /// <summary>One release pass for packs of cache type None (the scripts call it).</summary>
    public static void Update() => AssetBundleManager.Instance._ReleaseBundle(XManifest.CacheType.None);

    public static Coroutine? _StartCoroutine(IEnumerator em) => CoroutineHelper.Run(em);
}
