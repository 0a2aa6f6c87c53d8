using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>
/// A running visual effect: its particle systems and trails, a play clock that ends it (after a time, when its
/// particles die out, or never), the owner it follows, and the hittable objects its trigger volume touches. The
/// manager hands it out and takes it back; an effect not made by the manager deactivates (or destroys) itself.
/// </summary>
[Quorvel.Lua.ScriptVisible]
public class Effect : Behaviour
{
    /// <summary>What <see cref="eventCallBack"/> is told. Only <see cref="FINISHED"/> is raised.</summary>
    public enum EffectEventType
    {
        FINISHED = 0,
        STOPED = 1,
        TRIGGER_NEXT = 2,
    }

    /// <summary>The play time that makes the effect loop until it is retired.</summary>
    public const float LOOP_TIME = -1f;

    /// <summary>When set, trigger contacts are forwarded to it instead of being counted as hits.</summary>
    public GameObject? receiver;
    public int gid;
    public string? resPath;
    public int ownerEid;
    public int skillId;
    public Dictionary<int, BulletDestructible> hitedEids = new();
    public int ignoreHitEid;
    public float playTime = 5f;
    public bool isOneShot;
    public bool keepLooping;
    public bool onlyFollowPosition;
    public bool unscaleTime;
    /// <summary>Stepped by hand with the fixed step, standing still while the global time scale is 0.</summary>
    public bool unscaleTimeExceptPause;
    public int configSortingOrder;
    public bool forceDestroyWhenStop;
    public bool destroyKeepEventCallback;
    public int baseSortingOrder_;
    public Action<Effect, EffectEventType>? eventCallBack;
    public GameObject? owner_;
    public ParticleSystem[] _shurikens = [];
    public TrailRenderer[] _trails = [];
    public float _passedTime;
    public float _totalTime;
    public AudioConfig? audioConfig;
    public AudioSource? audioSource_;
    public int _mask;

    // Reused by ClearEffectInfo so reporting the end of contacts allocates nothing.
    readonly List<BulletDestructible> _leaving = new();
    bool _replaySound;

    /// <summary>Takes the sound, the time flag, the sorting offset and the follow mode from the configuration.</summary>
    public void InitWithCfg(EffectConfig config)
    {
        audioConfig = config.audio;
        unscaleTime = config.unscaleTime;
        configSortingOrder = config.sortingOrder;
        onlyFollowPosition = config.onlyFollowPosition;
        int character = LayerMask.NameToLayer("Character");
        _mask = character >= 0 ? 1 << character : 0;
    }

    /// <summary>Places the effect at a world position and rotation, under <paramref name="parent"/> unless it only follows it.</summary>
    public void Initialize(GameObject? parent, Vector3 position, Quaternion rotation, GameObject? effectPrefab, float time)
    {
        var t = transform;
        if (parent is null || !parent)
        {
            t.SetParent(null, true);
            t.position = position;
        }
        else if (onlyFollowPosition)
        {
            t.SetParent(null, true);
            t.position = parent.transform.position;
        }
        else
        {
            t.SetParent(parent.transform, false);
            t.position = position;
        }
        t.rotation = rotation;
        if (effectPrefab)
            t.localScale = effectPrefab!.transform.localScale;
        ResetPlay(parent, time);
    }

    /// <summary>Places the effect with the template's own local placement, under <paramref name="parent"/> unless it only follows it.</summary>
    public void Initialize(GameObject? parent, GameObject? effectPrefab, float time)
    {
        var t = transform;
        if (effectPrefab)
        {
            var p = effectPrefab!.transform;
            t.localPosition = p.localPosition;
            t.localRotation = p.localRotation;
            t.localScale = p.localScale;
        }
        if (parent is not null && parent)
        {
            if (onlyFollowPosition)
                t.position = parent.transform.position;
            else
                t.SetParent(parent.transform, false);
        }
        ResetPlay(parent, time);
    }

    void ResetPlay(GameObject? parent, float time)
    {
        owner_ = parent;
        playTime = time;
        forceDestroyWhenStop = false;
        ignoreHitEid = 0;
        _passedTime = 0f;
        keepLooping = time < 0f;
        isOneShot = time == 0f;
        hitedEids.Clear();
    }

    public void SetSortOrder(string layer, int order)
    {
        foreach (var ps in _shurikens)
        {
            if (ps && ps.GetComponent<ParticleSystemRenderer>() is { } r)
            {
                r.sortingLayerName = layer;
                r.sortingOrder = order + configSortingOrder;
            }
        }
        baseSortingOrder_ = order;
    }

    public void SetLayerByName(string layer)
    {
        int index = LayerMask.NameToLayer(layer);
        if (index < 0)
        {
            GLog.LogError(string.Format("Effect.SetLayerByName: no layer named {0}", layer));
            return;
        }
        SetLayer(transform, index);
    }

    static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        for (int i = 0; i < t.childCount; i++)
            SetLayer(t.GetChild(i), layer);
    }

    public void UpdateMask(int mask) => _mask = mask;

    public void SetScale(float scale) => transform.localScale = new Vector3(scale, scale, scale);

    /// <summary>Stops emitting and clears every particle (children included) and every trail.</summary>
    public void Stop()
    {
        foreach (var ps in _shurikens)
        {
            if (ps)
                ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        }
        foreach (var trail in _trails)
        {
            if (trail)
                trail.Clear();
        }
    }

    public bool OneShotParticleSystemFinished()
    {
        if (unscaleTimeExceptPause)
            return _passedTime >= _totalTime;
        foreach (var ps in _shurikens)
        {
            if (ps && (ps.isPlaying || ps.particleCount > 0))
                return false;
        }
        return true;
    }

    bool SoundPlaying => audioSource_ is not null && audioSource_ && audioSource_.isPlaying;

    /// <summary>Ends the effect: the manager parks what it made; anything else is deactivated or destroyed.</summary>
    public void Destroy()
    {
        Stop();
        if (!string.IsNullOrEmpty(resPath))
        {
            EffectMgr.Instance.DestroyEffect(gid, false);
            return;
        }
        ClearEffectInfo();
        if (forceDestroyWhenStop)
            EngineObject.Destroy(gameObject);
        else
            gameObject.SetActive(false);
    }

    /// <summary>Reports the end of every contact, forgets them, and drops the callback unless it is to be kept.</summary>
    public void ClearEffectInfo()
    {
        if (hitedEids.Count > 0)
        {
            _leaving.Clear();
            _leaving.AddRange(hitedEids.Values);
            hitedEids.Clear();
            foreach (var d in _leaving)
            {
                if (d)
                    d.EffectHit(ownerEid, skillId, false);
            }
            _leaving.Clear();
        }
        if (!destroyKeepEventCallback)
            eventCallBack = null;
    }

    /// <summary>
    /// A collider entered or left the effect's trigger volume. Contacts on layers outside the mask are ignored;
    /// with a receiver they go to it as trigger messages; otherwise they count as hits on a hittable object.
    /// </summary>
    public void OnTriggerContact(Collider other, bool enter)
    {
        if (other is null || !other)
            return;
        if ((_mask & (1 << other.gameObject.layer)) == 0)
            return;
        if (receiver is not null && receiver)
        {
            receiver.SendMessage(enter ? "OnTriggerEnter" : "OnTriggerExit", other, SendMessageOptions.DontRequireReceiver);
            return;
        }
        if (ownerEid == 0 || skillId == 0 || other.GetComponent<BulletDestructible>() is not { } target)
            return;
        int eid = target.eid;
        if (eid == ignoreHitEid)
            return;
        if (enter)
        {
            if (hitedEids.TryAdd(eid, target))
                target.EffectHit(ownerEid, skillId, true);
        }
        else if (hitedEids.Remove(eid))
        {
            target.EffectHit(ownerEid, skillId, false);
        }
    }

    void OnTriggerEnter(Collider other) => OnTriggerContact(other, true);

    void OnTriggerExit(Collider other) => OnTriggerContact(other, false);

    protected override void Awake()
    {
        _shurikens = GetComponentsInChildren<ParticleSystem>();
        _trails = GetComponentsInChildren<TrailRenderer>();
    }

    protected override void Start()
    {
        if (audioConfig is not null && audioSource_ is null)
        {
            audioSource_ = gameObject.AddComponent<AudioSource>();
            audioSource_.playOnAwake = false;
            audioSource_.spatialBlend = 0f;
            audioSource_.clip = audioConfig.clip;
            audioSource_.loop = audioConfig.loop;
            audioSource_.volume = AudioMgr.GetVolumeLevel((int)audioConfig.volume);
            if (!GameSound.mute)
                audioSource_.Play();
        }
        float longest = 0f;
        foreach (var ps in _shurikens)
        {
            if (!ps)
                continue;
            ps.main.useUnscaledTime = unscaleTime;
            longest = MathF.Max(longest, ParticleHelper.GetDuration(ps, true));
        }
        _totalTime = longest;
    }

    protected override void Update()
    {
        if (_replaySound)
        {
            _replaySound = false;
            if (!GameSound.mute && audioSource_)
                audioSource_!.Play();
        }
        if (unscaleTimeExceptPause)
        {
            float step = Time.timeScale != 0f ? Time.fixedDeltaTime : 0f;
            _passedTime += step;
            foreach (var ps in _shurikens)
            {
                if (ps)
                    ps.Simulate(step, false, false);
            }
        }
        else
        {
            _passedTime += unscaleTime ? Time.fixedDeltaTime : Time.deltaTime;
        }

        bool finished = isOneShot ? OneShotParticleSystemFinished() && !SoundPlaying : _passedTime > playTime && !keepLooping;
        if (!finished)
            return;
        ScriptCallbacks.Invoke(eventCallBack, this, EffectEventType.FINISHED);
        // The callback may have retired or destroyed the effect already.
        if (this && gameObject.activeSelf)
            Destroy();
    }

    // The source may not be live yet while the object is being activated: it starts in this frame's update.
    protected override void OnEnable() => _replaySound = audioSource_ is not null && audioSource_;

    protected override void LateUpdate()
    {
        if (owner_ is null)
            return;
        if (!owner_)
            return;
        if (onlyFollowPosition)
            transform.position = owner_.transform.position;
        if (!owner_.activeInHierarchy)
            Destroy();
    }

    protected override void OnDestroy()
    {
        receiver = null;
        ownerEid = 0;
        if (gid > 0)
            EffectMgr.Instance.DestroyEffect(gid, true);
    }
}
