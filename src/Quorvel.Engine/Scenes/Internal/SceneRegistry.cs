/*
 * Keeps the loaded scenes with their root objects and builds new ones from registered delegates or
 * scene sources. Request only queues a load; AdvanceLoads later hands it to LoadNow, which in
 * Single mode first unloads the other scenes, then builds the new one and raises SceneLoaded.
 * While a build runs, _building directs new objects into that scene. Persistent is kept out of
 * _loaded, so Single loads and Unload leave it alone, and lookups search it last.
 */
namespace Quorvel.Engine.Internal;

/// <summary>The loaded scenes, the surviving scene, and the scene sources loads are built from.</summary>
internal sealed class SceneRegistry
{
    public const string PersistentSceneName = "Persistent";

    readonly EngineWorld _world;
    readonly List<Scene> _loaded = new();
    readonly Dictionary<string, Action<Scene>> _codeScenes = new(StringComparer.Ordinal);
    readonly List<ISceneSource> _sources = new();
    readonly List<PendingLoad> _pending = new();
    Scene? _building;

    public SceneRegistry(EngineWorld world)
    {
        _world = world;
        Persistent = new Scene(PersistentSceneName) { isLoaded = true };
        // Gives objects created before the first load a scene to land in.
        Active = new Scene("") { isLoaded = true };
        _loaded.Add(Active);
    }

    public Scene Persistent { get; }
    public Scene Active { get; set; }
    public IReadOnlyList<Scene> Loaded => _loaded;
    public Scene SceneForNewObjects => _building ?? Active;

    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;
    public event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>
    /// Registering a name again replaces the earlier delegate; upper and lower case count as
    /// different.
    /// </summary>
    public void Register(string name, Action<Scene> build) => _codeScenes[name] = build;
    /// <summary>
    /// Newest first: when two sources know the same name, the one added last builds it.
    /// </summary>
    public void AddSource(ISceneSource source) => _sources.Insert(0, source);
    public void RemoveSource(ISceneSource source) => _sources.Remove(source);

    public bool Exists(string name) => _codeScenes.ContainsKey(name) || _sources.Any(s => s.HasScene(name));

    public void AddRoot(GameObject go, Scene scene)
    {
        // OwnerScene and RootList change together, because RemoveRoot finds the list through
        // OwnerScene.
        go.OwnerScene = scene;
        scene.RootList.Add(go);
    }

    public void RemoveRoot(GameObject go)
    {
        go.OwnerScene?.RootList.Remove(go);
        go.OwnerScene = null;
    }

    public void MoveToPersistent(GameObject root)
    {
        // A child is not in any RootList and goes wherever its root goes, so the call does nothing
        // for it.
        if (root.OwnerScene == Persistent || root.transform.parent is not null)
            return;
        RemoveRoot(root);
        AddRoot(root, Persistent);
    }

    // ---- loading ----

    sealed class PendingLoad(string name, LoadSceneMode mode, AsyncOperation op, bool async)
    {
        public string Name => name;
        public LoadSceneMode Mode => mode;
        public AsyncOperation Op => op;
        public bool Async => async;
        /// <summary>
        /// Goes from 0 to 1 once an asynchronous load has reported its progress; a plain load stays
        /// at 0.
        /// </summary>
        public int Stage;
    }

    public AsyncOperation? Request(string name, LoadSceneMode mode, bool async)
    {
        if (!Exists(name))
        {
            Log.Error("Scene '{0}' couldn't be loaded because it is not known to the player.", name);
            return null;
        }
        var op = new AsyncOperation();
        _pending.Add(new PendingLoad(name, mode, op, async));
        return op;
    }

    /// <summary>At the start of a frame: advances requested loads. A plain load happens at the first frame
    /// after the request; an asynchronous one reports progress for a frame first.</summary>
    public void AdvanceLoads()
    {
        if (_pending.Count == 0)
            return;
        // Copied because finished loads leave the list and scene code may request more; those wait
        // for the next call.
        var batch = _pending.ToArray();
        foreach (var load in batch)
        {
            // An asynchronous load spends its first call here and is built in the second at the
            // earliest; a plain one is built in its first.
            if (load.Async && load.Stage == 0)
            {
                load.Stage = 1;
                load.Op.SetProgress(0.9f);
                continue;
            }
            // A held load stays in _pending and is checked again next call, while the others in
            // the batch go ahead.
            if (!load.Op.allowSceneActivation)
                continue;
            _pending.Remove(load);
            LoadNow(load.Name, load.Mode);
            load.Op.Complete();
        }
    }

    public Scene LoadNow(string name, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            // Copied because Unload removes from _loaded and may add an empty scene.
            foreach (var scene in _loaded.ToArray())
                Unload(scene);
        }
        var loaded = new Scene(name);
        _loaded.Add(loaded);
        // Kept so that a build which itself loads a scene gets its own target back afterwards.
        var previous = _building;
        _building = loaded;
        try
        {
            // A delegate registered in code wins over a source with the same scene name.
            if (_codeScenes.TryGetValue(name, out var build))
                build(loaded);
            else
                _sources.First(s => s.HasScene(name)).Build(name, loaded);
        }
        catch (Exception e)
        {
            // A failed build is only logged: the scene stays loaded with whatever was created
            // before the exception, and SceneLoaded is still raised.
            Log.Exception(e);
        }
        finally
        {
            _building = previous;
        }
        // The flag and the active scene are set before SceneLoaded, so its handlers see the
        // finished state.
        loaded.isLoaded = true;
        if (mode == LoadSceneMode.Single)
            SetActive(loaded);
        _world.Time.MarkSceneLoaded();
        SceneLoaded?.Invoke(loaded, mode);
        return loaded;
    }

    public void SetActive(Scene scene)
    {
        if (scene == Active)
            return;
        var old = Active;
        Active = scene;
        ActiveSceneChanged?.Invoke(old, scene);
    }

    public void Unload(Scene scene)
    {
        if (scene == Persistent || !_loaded.Contains(scene))
            return;
        // Copied because destroying a root may change RootList.
        foreach (var root in scene.RootList.ToArray())
            root.DestroyNowFromScene();
        scene.RootList.Clear();
        scene.isLoaded = false;
        _loaded.Remove(scene);
        // Falls back to the last scene in the list, or a new empty one, so there is still an
        // active scene. ActiveSceneChanged is not raised on this path.
        if (Active == scene)
            Active = _loaded.Count > 0 ? _loaded[^1] : CreateEmptyActive();
        SceneUnloaded?.Invoke(scene);
    }

    Scene CreateEmptyActive()
    {
        var empty = new Scene("") { isLoaded = true };
        _loaded.Add(empty);
        return empty;
    }

    public Scene? GetByName(string name) => _loaded.FirstOrDefault(s => s.name == name) ?? (name == PersistentSceneName ? Persistent : null);

    // ---- lookups ----

    IEnumerable<Scene> SearchOrder()
    {
        foreach (var s in _loaded)
            yield return s;
        yield return Persistent;
    }

    public GameObject? Find(string path)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        // "gun" matches an object at any depth, "/gun" only a root, and "world/hero/gun" takes the
        // root "world" and looks up "hero/gun" below it.
        bool rooted = path[0] == '/';
        var trimmed = path.Trim('/');
        int slash = trimmed.IndexOf('/');
        if (slash < 0 && !rooted)
            return FindByName(trimmed);
        var rootName = slash < 0 ? trimmed : trimmed[..slash];
        var rest = slash < 0 ? "" : trimmed[(slash + 1)..];
        foreach (var scene in SearchOrder())
        {
            foreach (var root in scene.RootList)
            {
                if (root.IsDestroyed || root.name != rootName)
                    continue;
                // Roots may share a name; when the rest of the path is missing under one, the
                // search goes on to the next.
                var found = rest.Length == 0 ? root.transform : root.transform.Find(rest);
                if (found is not null)
                    return found.gameObject;
            }
        }
        return null;
    }

    /// <summary>
    /// Returns the first match, parents before children, and finds inactive objects too, unlike the
    /// tag searches.
    /// </summary>
    GameObject? FindByName(string name)
    {
        foreach (var go in AllObjects())
        {
            if (go.name == name)
                return go;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag) => AllObjects().FirstOrDefault(g => g.activeInHierarchy && g.CompareTag(tag));

    public GameObject[] FindAllWithTag(string tag) => AllObjects().Where(g => g.activeInHierarchy && g.CompareTag(tag)).ToArray();

    /// <summary>
    /// Runs lazily. Roots and children are copied as they are reached, so a caller may create or
    /// destroy objects meanwhile, but _loaded is not copied: loading or unloading a scene during
    /// the loop makes the enumeration throw.
    /// </summary>
    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var scene in SearchOrder())
        {
            foreach (var root in scene.RootList.ToArray())
            {
                foreach (var go in Walk(root))
                    yield return go;
            }
        }
    }

    static IEnumerable<GameObject> Walk(GameObject go)
    {
        // An object in a copied array may have been destroyed since; its subtree is skipped with
        // it.
        if (go.IsDestroyed)
            yield break;
        yield return go;
        foreach (var child in go.transform.Children.ToArray())
        {
            foreach (var d in Walk(child.gameObject))
                yield return d;
        }
    }
}
