using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>One playing sound: its configuration, its source, and when it ends (the clip is over, or a looping one ran its time).</summary>
[Quorvel.Lua.ScriptVisible]
public class AudioEntity : Behaviour
{
    public AudioConfig? config;
    public bool ignorePause;
    /// <summary>For a looping sound, stop after this long; 0 = until stopped.</summary>
    public float playSecond;
    /// <summary>Destroy the object when the sound ends; false = park it for reuse.</summary>
    public bool autoDestroy = true;
    public int configId;
    public int id;
    public AudioSource? audioSource;
    public float elapseTime_;
    public bool played_;

    bool _started;
    bool _restart;

    protected override void Awake()
    {
        audioSource = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        audioSource.playOnAwake = false;
    }

    protected override void Start()
    {
        _started = true;
        if (config is null || audioSource is null)
            return;
        var clips = config.clips;
        audioSource.clip = clips is { Length: > 1 } ? clips[Random.Shared.Next(clips.Length)] : config.clip;
        audioSource.loop = config.loop;
        audioSource.volume = AudioMgr.GetVolumeLevel((int)config.volume);
        if (config.audioPrefab is null)
            audioSource.spatialBlend = 0f;
        audioSource.ignoreListenerPause = ignorePause;
        StartPlayback();
    }

    protected override void OnEnable()
    {
        // A reused sound restarts here; a new one starts on its first frame, once it has its configuration.
        if (!_started || config is null || audioSource is null)
            return;
        audioSource.enabled = true;
        elapseTime_ = 0f;
        played_ = false;
        // The source may not be live yet while the object is being activated: start in this frame's update.
        _restart = true;
    }

    void StartPlayback()
    {
        if (config is null || audioSource is null)
            return;
        if (GameSound.mute)
        {
            Stop();
            return;
        }
        audioSource.Play();
        played_ = true;
    }

    protected override void Update()
    {
        if (_restart)
        {
            _restart = false;
            StartPlayback();
        }
        if (played_ && audioSource is not null
            && (!audioSource.isPlaying || (config is { loop: true } && playSecond != 0f && playSecond <= elapseTime_)))
        {
            Stop();
            return;
        }
        elapseTime_ += Time.deltaTime;
    }

    public void Stop()
    {
        played_ = false;
        if (audioSource is not null && audioSource.isPlaying)
            audioSource.Stop();
        if (autoDestroy)
        {
            AudioMgr.RemoveAudioEntity(this);
            EngineObject.Destroy(gameObject);
        }
        else
        {
            AudioMgr.RecycleAudioEntity(this);
        }
    }

    protected override void OnDestroy() => AudioMgr.RemoveAudioEntity(this);
}
