using System.Collections;
using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>
/// Creates, pools and retires the game's effects. One per process, created on first use. Per path it keeps one
/// cache record (the loaded configuration and a queue of parked instances); the number of records is bounded and
/// the least recently used one is released when the bound is reached. Live effects are known by an id from a
/// process-wide counter starting at 1.
/// </summary>
[Quorvel.Lua.ScriptVisible]
public sealed partial class EffectMgr
{
    public static EffectMgr Instance { get; } = new();

    EffectMgr() { }

    /// <summary>World position at which new instances are made, before they are placed.</summary>
    public Vector3 preparePos = new(0, -1000, 0);

    /// <summary>Parent of every parked instance; the host sets it to its child object "Effects".</summary>
    public Transform? objectContainer;

    public int _effectGlobalId = 1;
    public int _maxEffectCacheCount = 20;
    public int _maxEffectQueueCount = 4;
    public float _effectQueueTimeThreshold = 40f;
    public int _maxBulletCacheCount = 10;
    public int _maxBulletQueueCount = 4;
    public float _bulletQueueTimeThreshold = 40f;
    public List<XEffectCache> _cacheList = new();
    public Dictionary<int, Effect> _map = new();
    public Dictionary<string, int> _maxEffectCountDic = new(StringComparer.Ordinal);
    public Dictionary<string, int> _currentEffectCountDic = new(StringComparer.Ordinal);

    // Scratch list for retiring every live effect without copying the map into a new array each time.
    readonly List<int> _ids = new();

    /// <summary>Chooses the cache bounds for this device class.</summary>
    public void InitialCacheStrategy()
    {
        bool low = GHelper.IsLowMemoryDevice();
        _maxEffectCacheCount = low ? 15 : 64;
        _maxEffectQueueCount = low ? 4 : 8;
        _effectQueueTimeThreshold = low ? 8f : 20f;
        _maxBulletCacheCount = low ? 6 : 15;
        _maxBulletQueueCount = low ? 2 : 4;
        _bulletQueueTimeThreshold = low ? 8f : 20f;
    }

    // ---- requests ----

    public static void Generate(GameObject? parent, Vector3 position, Quaternion rotation, string effectPath, float time, Action<Effect?>? callback)
        => Instance.Request(effectPath, null, new Placement(parent, true, position, rotation, time, callback));

    public static void Generate(GameObject? parent, string effectPath, float time, Action<Effect?>? callback)
        => Instance.Request(effectPath, null, new Placement(parent, false, default, Quaternion.Identity, time, callback));

    public static void Generate(GameObject? parent, EffectConfig config, float time, Action<Effect?>? callback)
    {
        if (config is null || !config)
        {
            GLog.LogError("EffectMgr.Generate: the effect configuration is missing");
            ScriptCallbacks.Invoke(callback, (Effect?)null);
            return;
        }
        Instance.Request(config.name, config, new Placement(parent, false, default, Quaternion.Identity, time, callback));
    }

    public static void Generate(GameObject? parent, EffectConfig config, Action<Effect?>? callback)
        => Generate(parent, config, 0f, callback);

    /// <summary>A one-shot effect by path under <paramref name="parent"/>, for scripts that hold the manager: <c>EffectMgr.Instance:Generate(parent, path, cb)</c>.</summary>
    public void Generate(GameObject? parent, string effectPath, Action<Effect?>? callback)
        => Request(effectPath, null, new Placement(parent, false, default, Quaternion.Identity, 0f, callback));

    public static void Destroy(int effectId) => Instance.DestroyEffect(effectId, false);

    public static Effect? GetEffect(int id) => Instance._map.GetValueOrDefault(id);

    public void SetMaxEffectCount(string effectPath, int maxCount) => _maxEffectCountDic[effectPath] = maxCount;

    /// <summary>Where and how a requested effect is placed once it exists, and whom to tell.</summary>
    readonly record struct Placement(GameObject? Parent, bool AtPosition, Vector3 Position, Quaternion Rotation, float Time, Action<Effect?>? Callback);

    void Request(string effectPath, EffectConfig? config, Placement placement)
    {
        if (string.IsNullOrEmpty(effectPath))
        {
            GLog.LogError("EffectMgr.Generate: empty effect path");
            ScriptCallbacks.Invoke(placement.Callback, (Effect?)null);
            return;
        }
        var record = Find(effectPath);
        if (record is { loading: false })
        {
            Complete(record, _GenerateEffect(record), placement);
            return;
        }
        CoroutineHelper.Run(LoadAndGenerate(effectPath, config, placement));
    }

    IEnumerator LoadAndGenerate(string effectPath, EffectConfig? config, Placement placement)
    {
        var record = Find(effectPath);
        if (record is null)
        {
            record = new XEffectCache();
            if (config is not null)
            {
                record.config = config;
                record.queue = new Queue<Effect>();
                AddRecord(record, effectPath);
            }
            else
            {
                record.loading = true;
                AddRecord(record, effectPath);
                var loading = record;
                yield return XLoader.LoadAsync(effectPath, typeof(EffectConfig), asset =>
                {
                    loading.queue = new Queue<Effect>();
                    loading.config = asset as EffectConfig;
                    loading.loading = false;
                });
            }
        }
        // Another request or a preload may be loading this record: share its load.
        while (record.loading)
            yield return null;
        Complete(record, record.config is not null ? _GenerateEffect(record) : null, placement);
    }

    void Complete(XEffectCache record, Effect? effect, Placement placement)
    {
        if (effect is not null)
        {
            var parent = placement.Parent;
            if (parent is not null && !parent)
            {
                // The parent went away while the configuration loaded: a placed effect would play, detached, at
                // a stale spot forever. Park it and answer none.
                GLog.LogError(string.Format("EffectMgr.Generate: the parent of {0} was destroyed before the effect was made", record.effectPath));
                DestroyEffect(effect, false);
                effect = null;
            }
            else if (placement.AtPosition)
                effect.Initialize(parent, placement.Position, placement.Rotation, record.config?.prefab, placement.Time);
            else
                effect.Initialize(parent, record.config?.prefab, placement.Time);
        }
        ScriptCallbacks.Invoke(placement.Callback, effect);
    }

    // ---- cache records ----

    XEffectCache? Find(string path) => FindIn(_cacheList, path, touch: true);

    void AddRecord(XEffectCache record, string path)
        => AddTo(_cacheList, record, path, _maxEffectCacheCount, _effectQueueTimeThreshold,
            r => XEffectCache.DestroyParked(r.queue, _maxEffectQueueCount));

    /// <summary>The first record of the path; a use of it (its time is set to now) when <paramref name="touch"/>.</summary>
    static T? FindIn<T>(List<T> list, string? path, bool touch) where T : CacheBase
    {
        if (path is null)
            return null;
        foreach (var record in list)
        {
            if (string.Equals(record.effectPath, path, StringComparison.Ordinal))
            {
                if (touch)
                    record.createTime = Time.time;
                return record;
            }
        }
        return null;
    }

    /// <summary>Adds a record, releasing the least recently used one at the bound, then trims the queues of idle records.</summary>
    static void AddTo<T>(List<T> list, T record, string path, int bound, float idleThreshold, Action<T> trim) where T : CacheBase
    {
        record.effectPath = path;
        float now = Time.time;
        record.createTime = now;
        if (list.Count < bound)
            list.Add(record);
        else
        {
            // Records used less than a second apart count as equally old.
            list.Sort(static (a, b) => (int)(a.createTime - b.createTime));
            list[0].Release();
            list[0] = record;
        }
        foreach (var r in list)
        {
            if (now - r.createTime > idleThreshold)
                trim(r);
        }
    }

    /// <summary>Hands out a parked instance or makes a new one from the record's configuration; none when it cannot.</summary>
    public Effect? _GenerateEffect(XEffectCache record)
    {
        string path = record.effectPath;
        if (record.queue is { Count: > 0 } queue)
        {
            var parked = queue.Dequeue();
            if (parked is null || !parked)
            {
                GLog.LogError(string.Format("THERE SOME BIG PROBLEM IN CACHE : {0}  has been destroyed but IN QUEUE!!!!", path));
                return null;
            }
            parked.gameObject.SetActive(true);
            Register(parked, path);
            return parked;
        }
        var config = record.config;
        if (config is null)
        {
            GLog.LogError(string.Format("The cache path : {0}  prefab is missing!!!!!!", path));
            _cacheList.Remove(record);
            return null;
        }
        if (_maxEffectCountDic.TryGetValue(path, out int limit) && _currentEffectCountDic.GetValueOrDefault(path) >= limit)
            return null;
        if (config.prefab is null || !config.prefab)
        {
            GLog.LogError(string.Format("EffectConfig {0} effect prefab missing!", config.name));
            return null;
        }
        var go = EngineObject.Instantiate(config.prefab, preparePos, Quaternion.Identity);
        go.name = config.name;
        var effect = go.GetComponent<Effect>() ?? go.AddComponent<Effect>();
        if (effect is null)
        {
            GLog.LogError(string.Format("effect prefab must have XEffect Component. {0}", path));
            EngineObject.Destroy(go);
            return null;
        }
        if (effect._shurikens.Length == 0 && effect._trails.Length == 0)
            Log.Warning("EffectConfig {0}: the template has no particle system or trail", config.name);
        effect.InitWithCfg(config);
        effect.resPath = path;
        Register(effect, path);
        return effect;
    }

    void Register(Effect effect, string path)
    {
        effect.gid = _effectGlobalId++;
        _map[effect.gid] = effect;
        if (_maxEffectCountDic.ContainsKey(path))
            _currentEffectCountDic[path] = _currentEffectCountDic.GetValueOrDefault(path) + 1;
    }

    /// <summary>Hands out the next id of the counter effects and bullets share.</summary>
    internal int NextId() => _effectGlobalId++;

    // ---- retiring ----

    public void DestroyEffect(int effectId, bool destroyed)
    {
        if (_map.TryGetValue(effectId, out var effect))
            DestroyEffect(effect, destroyed);
    }

    public void DestroyEffect(Effect? effect, bool destroyed)
    {
        if (effect is null)
            return;
        effect.ClearEffectInfo();
        if (!destroyed)
        {
            var record = FindWithoutTouch(effect.resPath);
            if (record is not null && effect)
            {
                record.queue ??= new Queue<Effect>();
                record.queue.Enqueue(effect);
                effect.transform.SetParent(EngineObject.IsAlive(objectContainer) ? objectContainer : null, false);
                effect.gameObject.SetActive(false);
            }
            else if (effect)
            {
                effect.gameObject.SetActive(false);
                EngineObject.Destroy(effect.gameObject);
            }
        }
        if (effect.gid >= 1)
        {
            _map.Remove(effect.gid);
            effect.gid = 0;
            string? path = effect.resPath;
            if (path is not null && _currentEffectCountDic.TryGetValue(path, out int count) && count > 0)
                _currentEffectCountDic[path] = count - 1;
        }
    }

    // Retiring is not a use of the record: it must not make an idle record look fresh.
    XEffectCache? FindWithoutTouch(string? path) => FindIn(_cacheList, path, touch: false);

    // ---- preloading ----

    public void PreloadEffectPrefabs(string[] resList, Action<bool>? callback)
        => CoroutineHelper.Run(Preload(_cacheList, resList ?? [], path =>
        {
            var record = new XEffectCache();
            AddRecord(record, path);
            return record;
        }, static (record, asset) =>
        {
            record.config = asset as EffectConfig;
            record.queue = new Queue<Effect>();
        }, callback));

    /// <summary>
    /// Loads the configurations of every listed path in one batch, making the records that are missing; a path whose
    /// record is loading already is left to that load. Tells <paramref name="callback"/> true when done.
    /// </summary>
    IEnumerator Preload<T>(List<T> list, string[] resList, Func<string, T> add, Action<T, EngineObject?> store, Action<bool>? callback)
        where T : CacheBase
    {
        var toLoad = new List<string>();
        foreach (var path in resList)
        {
            if (string.IsNullOrEmpty(path))
                continue;
            var record = FindIn(list, path, touch: true) ?? add(path);
            if (!record.loading)
            {
                record.loading = true;
                toLoad.Add(path);
            }
        }
        EngineObject?[]? results = null;
        if (toLoad.Count > 0)
            yield return XLoader.LoadMultiAsync(toLoad.ToArray(), r => results = r);
        for (int i = 0; results is not null && i < results.Length; i++)
        {
            if (FindIn(list, toLoad[i], touch: false) is { } record)
            {
                store(record, results[i]);
                record.loading = false;
            }
        }
        ScriptCallbacks.Invoke(callback, true);
    }

    // ---- clearing ----

    /// <summary>Forgets all cache records and retires every live effect and bullet.</summary>
    public void ClearCache()
    {
        if (EngineObject.IsAlive(objectContainer))
        {
            for (int i = objectContainer!.childCount - 1; i >= 0; i--)
                EngineObject.Destroy(objectContainer.GetChild(i).gameObject);
        }
        _cacheList.Clear();
        _ids.Clear();
        _ids.AddRange(_map.Keys);
        foreach (int id in _ids)
            DestroyEffect(id, false);
        _ids.Clear();
        _bulletCacheList.Clear();
        _ids.AddRange(_bulletMap.Keys);
        foreach (int id in _ids)
            DestroyBulletById(id, false);
        _ids.Clear();
        _currentEffectCountDic.Clear();
    }

    /// <summary>Destroys every parked instance; the records and their configurations stay, live effects stay live.</summary>
    public void ClearQueueInCache()
    {
        foreach (var record in _cacheList)
            XEffectCache.DestroyParked(record.queue, 0);
        foreach (var record in _bulletCacheList)
            BulletCache.DestroyParked(record.queue, 0);
        _currentEffectCountDic.Clear();
    }

    /// <summary>Back to the state of a fresh process, except the id counter, which only grows.</summary>
    internal void ResetForTests()
    {
        ClearCache();
        _maxEffectCacheCount = 20;
        _maxEffectQueueCount = 4;
        _effectQueueTimeThreshold = 40f;
        _maxBulletCacheCount = 10;
        _maxBulletQueueCount = 4;
        _bulletQueueTimeThreshold = 40f;
        _maxEffectCountDic.Clear();
        objectContainer = null;
    }
}
