/*
 * Turns play requests into AudioEntity objects and tracks them until they end. A registered
 * request finds its AudioProp, then reuses a parked entity from cacheMap_ or creates one, loading
 * the configuration first if it is not there yet; a request with its own configuration goes
 * straight to Create. Register enters the entity in audioMap_, and the entity's Stop later calls
 * RemoveAudioEntity or RecycleAudioEntity to take it out. Registrations must precede plays by
 * define or id, and must be made again after Clear.
 */
using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>
/// Plays the game's sounds: from a configuration directly, or by a registration (a numeric id and a define naming
/// a configuration's path). Every playing sound is an object with an <see cref="AudioEntity"/>, known by an id that
/// starts at 0 and restarts after <see cref="Clear"/>. Sounds of caching registrations are parked and reused.
/// Four volume levels scale sounds by their configuration's class; <see cref="GameSound.mute"/> silences new ones.
/// </summary>
[Quorvel.Lua.ScriptVisible]
public sealed class AudioMgr
{
    /// <summary>A registration by the scripts.</summary>
    public sealed class AudioProp
    {
        public string define = string.Empty;
        public int configId;
        public string res = string.Empty;
        public bool cache;
        public bool ignorePause;
        /// <summary>
        /// Null until the first successful load, then kept so that later plays create their sound
        /// without loading.
        /// </summary>
        public AudioConfig? config;
    }

    public static AudioMgr Instance { get; } = new();

    /// <summary>Next sound id; ids start at 0 and restart at 0 after <see cref="Clear"/>.</summary>
    public static int id;

    /// <summary>Volume per <see cref="AudioConfig.VolumeType"/>.</summary>
    public static float[] volumeLevel = [1f, 0.75f, 0.5f, 0.25f];

    /// <summary>Default parent of sound objects and parent of parked ones; the host sets it to its child "Sounds".</summary>
    public static Transform? objectContainer;

    public Dictionary<string, AudioProp> defineMap_ = new(StringComparer.Ordinal);
    public Dictionary<int, AudioProp> idMap_ = new();
    /// <summary>
    /// Sounds in use, by sound id; parked ones are not in here.
    /// </summary>
    public Dictionary<int, AudioEntity> audioMap_ = new();
    /// <summary>
    /// Parked sounds by configId, not by sound id, since any parked sound of a registration can
    /// serve its next play.
    /// </summary>
    public Dictionary<int, Queue<AudioEntity>> cacheMap_ = new();

    readonly List<AudioEntity> _stopping = new();

    /// <summary>
    /// Creating the instance also routes GameSound.Play here, so code that knows only GameSound can
    /// play by define.
    /// </summary>
    AudioMgr() => GameSound.Play = define => Play(define);

    public static void RegisterConfig(int configId, string define, string resPath, bool cache, bool ignorePause)
    {
        var mgr = Instance;
        // Both keys are checked before either map is written, so a refused registration leaves the
        // two maps in step.
        if (mgr.idMap_.ContainsKey(configId) || mgr.defineMap_.ContainsKey(define))
            throw new InvalidOperationException(string.Format("AudioMgr.RegisterConfig: {0} ({1}) is registered already", define, configId));
        var prop = new AudioProp { define = define, configId = configId, res = resPath, cache = cache, ignorePause = ignorePause };
        mgr.idMap_[configId] = prop;
        mgr.defineMap_[define] = prop;
    }

    public static void Play(string define) => Play(define, null, null);

    public static void Play(string define, Action<int>? callback, Transform? parent)
    {
        // The null test comes first because a dictionary lookup throws on a null key.
        if (define is null || !Instance.defineMap_.TryGetValue(define, out var prop))
        {
            GLog.LogError(string.Format("[AudioManager.Play]: Can't find define({0}) audio config!", define));
            return;
        }
        Instance.PlayRegistered(prop, callback, parent);
    }

    public static void Play(int configId, Action<int>? callback, Transform? parent)
    {
        if (!Instance.idMap_.TryGetValue(configId, out var prop))
        {
            GLog.LogError(string.Format("[AudioManager.Play]: Can't find id({0}) audio config!", configId));
            return;
        }
        Instance.PlayRegistered(prop, callback, parent);
    }

    public static void Play(int configId, Transform? parent) => Play(configId, null, parent);

    /// <summary>Plays a configuration without registration; its object is destroyed when it ends.</summary>
    public static void Play(AudioConfig? config, Action<int>? callback, Transform? parent)
    {
        if (config is null || !config)
        {
            GLog.LogError("[AudioManager.Play]: the audio config is missing");
            return;
        }
        Instance.Create(config, callback, parent);
    }

    void PlayRegistered(AudioProp prop, Action<int>? callback, Transform? parent)
    {
        if (cacheMap_.TryGetValue(prop.configId, out var queue))
        {
            while (queue.Count > 0)
            {
                var parked = queue.Dequeue();
                // A parked object may have been destroyed in the meantime; it is skipped and the
                // next one tried.
                if (!parked)
                    continue;
                parked.transform.SetParent(Parent(parent), false);
                // Activation runs the entity's OnEnable, which schedules the restart. Start does
                // not run again, so the clip and volume chosen the first time are kept.
                parked.gameObject.SetActive(true);
                // Each reuse gets a new id, so an id held from the previous play does not stop
                // this one.
                Register(parked);
                ScriptCallbacks.Invoke(callback, parked.id);
                return;
            }
        }
        if (prop.config is not null)
        {
            CreateRegistered(prop, callback, parent);
            return;
        }
        // The sound and its id may come only after this method has returned, so callers must take
        // the id from the callback. A failed load logs an error and never invokes it.
        XLoader.LoadAsync(prop.res, typeof(AudioConfig), asset =>
        {
            if (asset is not AudioConfig config)
            {
                GLog.LogError(string.Format("[AudioManager.PlayAudio]: {0} Can't Load!", prop.res));
                return;
            }
            prop.config = config;
            CreateRegistered(prop, callback, parent);
        });
    }

    void CreateRegistered(AudioProp prop, Action<int>? callback, Transform? parent)
    {
        // The callback is withheld from Create and invoked last, so that it sees the entity with
        // its registration settings in place. With cache true, autoDestroy becomes false and the
        // entity is parked when it ends.
        var entity = Create(prop.config!, null, parent);
        entity.ignorePause = prop.ignorePause;
        entity.autoDestroy = !prop.cache;
        entity.configId = prop.configId;
        ScriptCallbacks.Invoke(callback, entity.id);
    }

    AudioEntity Create(AudioConfig config, Action<int>? callback, Transform? parent)
    {
        var go = config.audioPrefab is { } template && template ? EngineObject.Instantiate(template) : new GameObject();
        go.name = config.name;
        go.transform.SetParent(Parent(parent), false);
        go.SetActive(true);
        // A template may bring its own AudioEntity; a second one on the object would play the
        // sound twice.
        var entity = go.GetComponent<AudioEntity>() ?? go.AddComponent<AudioEntity>();
        entity.config = config;
        Register(entity);
        ScriptCallbacks.Invoke(callback, entity.id);
        return entity;
    }

    /// <summary>
    /// Falls back to the container when the requested parent is missing or destroyed, and to no
    /// parent when the container is gone too.
    /// </summary>
    static Transform? Parent(Transform? parent)
        => parent is not null && parent ? parent : EngineObject.IsAlive(objectContainer) ? objectContainer : null;

    void Register(AudioEntity entity)
    {
        entity.id = id++;
        audioMap_[entity.id] = entity;
    }

    public static void Stop(int id)
    {
        // The id of an ended or parked sound is no longer in the map, so stopping it does nothing.
        if (Instance.audioMap_.TryGetValue(id, out var entity) && entity)
            entity.Stop();
    }

    public static void RemoveAudioEntity(AudioEntity audio)
    {
        // The identity check matters because ids restart: if an old sound with id 0 is destroyed
        // after Clear, it must not remove the new sound that now holds id 0.
        if (audio is not null && Instance.audioMap_.TryGetValue(audio.id, out var known) && ReferenceEquals(known, audio))
            Instance.audioMap_.Remove(audio.id);
    }

    public static void RecycleAudioEntity(AudioEntity audio)
    {
        RemoveAudioEntity(audio);
        // Must be inactive while parked, since the restart on reuse depends on the object being
        // activated again.
        audio.gameObject.SetActive(false);
        audio.transform.SetParent(EngineObject.IsAlive(objectContainer) ? objectContainer : null, false);
        var map = Instance.cacheMap_;
        if (!map.TryGetValue(audio.configId, out var queue))
            map[audio.configId] = queue = new Queue<AudioEntity>();
        queue.Enqueue(audio);
    }

    /// <summary>
    /// Entities read their level when they start, so a change does not reach sounds already
    /// started. An index out of range is ignored.
    /// </summary>
    public static void SetVolumeLevel(int index, float volume)
    {
        if ((uint)index < (uint)volumeLevel.Length)
            volumeLevel[index] = volume;
    }

    /// <summary>
    /// The cast to uint turns a negative index into a huge one, so one comparison covers both ends:
    /// 2 gives 0.5 by default, while -1 and 4 give 1.
    /// </summary>
    public static float GetVolumeLevel(int index) => (uint)index < (uint)volumeLevel.Length ? volumeLevel[index] : 1f;

    /// <summary>
    /// Sounds already playing go on. A new one still gets its object and id, then stops itself when
    /// it tries to start.
    /// </summary>
    public static void Mute(bool mute) => GameSound.mute = mute;

    /// <summary>Stops and forgets every sound and registration; the volume levels and the mute flag stay.</summary>
    public void Clear()
    {
        id = 0;
        _stopping.Clear();
        // Works on a copy because Stop takes entities out of audioMap_ during the loop.
        _stopping.AddRange(audioMap_.Values);
        foreach (var entity in _stopping)
        {
            if (entity)
                entity.Stop();
        }
        _stopping.Clear();
        audioMap_.Clear();
        // Has to follow the stopping loop, which parks the caching sounds in these queues; in the
        // reverse order those objects would be left behind.
        foreach (var queue in cacheMap_.Values)
        {
            foreach (var parked in queue)
            {
                if (parked)
                    EngineObject.Destroy(parked.gameObject);
            }
        }
        cacheMap_.Clear();
        idMap_.Clear();
        defineMap_.Clear();
    }
}
