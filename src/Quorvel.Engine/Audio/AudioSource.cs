using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// Plays a clip at the object's place. <see cref="Play"/> starts <see cref="clip"/> from the beginning (or from a
/// <see cref="time"/> set beforehand); <see cref="PlayOneShot(AudioClip?, float)"/> layers any number of clips on
/// top, which <see cref="Stop"/> and <see cref="Pause"/> also reach. Playback is timed on the engine clock (unscaled
/// time): a clip ends after its length divided by the pitch whether or not there is a sound device. Disabling the
/// source stops it; enabling it plays <see cref="clip"/> when <see cref="playOnAwake"/> is set.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [Serialized] AudioClip? _clip;
    [Serialized] bool _playOnAwake = true;
    [Serialized] bool _loop;
    [Serialized] bool _mute;
    [Serialized] float _volume = 1f;
    [Serialized] float _pitch = 1f;
    [Serialized] float _panStereo;
    [Serialized] float _spatialBlend;
    [Serialized] int _priority = 128;
    [Serialized] float _minDistance = 1f;
    [Serialized] float _maxDistance = 500f;
    [Serialized] bool _ignoreListenerPause;

    AudioVoice? _voice;
    readonly List<AudioVoice> _oneShots = new();
    double _startTime;

    static AudioSystem Audio => AudioSystem.Current;

    public AudioClip? clip
    {
        get => _clip;
        set => _clip = value;
    }

    /// <summary>Play <see cref="clip"/> when the source is enabled.</summary>
    public bool playOnAwake { get => _playOnAwake; set => _playOnAwake = value; }

    public bool loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice is not null)
                _voice.Loop = value;
        }
    }

    /// <summary>Silences the source while it keeps playing (and keeps time).</summary>
    public bool mute { get => _mute; set => _mute = value; }

    /// <summary>0 to 1.</summary>
    public float volume { get => _volume; set => _volume = Math.Clamp(value, 0f, 1f); }

    /// <summary>Playback speed and pitch together, 0 to 3 (no reverse playback); 0 holds the clip where it is.</summary>
    public float pitch { get => _pitch; set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 3f) : 1f; }

    /// <summary>-1 (left) to 1 (right), for the 2D part of the sound.</summary>
    public float panStereo { get => _panStereo; set => _panStereo = Math.Clamp(value, -1f, 1f); }

    /// <summary>0: plain stereo (2D); 1: placed in the world, quieter with distance from the listener and panned to
    /// its side (3D); in between, a blend.</summary>
    public float spatialBlend { get => _spatialBlend; set => _spatialBlend = Math.Clamp(value, 0f, 1f); }

    /// <summary>0 (most important) to 256; when more clips play than the device sounds, the least important play on in silence.</summary>
    public int priority { get => _priority; set => _priority = Math.Clamp(value, 0, 256); }

    /// <summary>Within this distance a 3D sound is at full volume.</summary>
    public float minDistance { get => _minDistance; set => _minDistance = Math.Max(0f, value); }

    /// <summary>Beyond this distance a 3D sound gets no quieter.</summary>
    public float maxDistance { get => _maxDistance; set => _maxDistance = Math.Max(0f, value); }

    /// <summary>Keeps playing while <see cref="AudioListener.pause"/> is set.</summary>
    public bool ignoreListenerPause { get => _ignoreListenerPause; set => _ignoreListenerPause = value; }

    /// <summary>True while the clip or a one-shot plays and is not paused (a listener pause does not count).</summary>
    public bool isPlaying
    {
        get
        {
            if (_voice is { Paused: false })
                return true;
            foreach (var shot in _oneShots)
            {
                if (!shot.Paused)
                    return true;
            }
            return false;
        }
    }

    /// <summary>Seconds into the clip; set while playing to jump, or before <see cref="Play"/> to start there.</summary>
    public float time
    {
        get => (float)(_voice?.Position ?? _startTime);
        set
        {
            double seconds = float.IsFinite(value) ? Math.Max(0, value) : 0;
            if (_voice is not null)
                Audio.Seek(_voice, seconds);
            else
                _startTime = _clip is null ? 0 : Math.Min(seconds, _clip.length);
        }
    }

    /// <summary>Plays <see cref="clip"/> from the start (or the time set before), ending what it played before.</summary>
    public void Play()
    {
        if (_voice is not null)
            Audio.Stop(_voice);
        if (_clip is null)
            return;
        if (!isActiveAndEnabled)
        {
            Log.Warning($"The audio source on '{gameObject.name}' is disabled or inactive and cannot play.");
            return;
        }
        double start = _startTime;
        _startTime = 0;
        _voice = Audio.Start(this, _clip, oneShot: false, 1f, start);
    }

    /// <summary>Plays the clip once over whatever the source plays, at <paramref name="volumeScale"/> of its volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Log.Warning($"PlayOneShot on '{gameObject.name}' was given no clip.");
            return;
        }
        if (!isActiveAndEnabled)
        {
            Log.Warning($"The audio source on '{gameObject.name}' is disabled or inactive and cannot play.");
            return;
        }
        _oneShots.Add(Audio.Start(this, clip, oneShot: true, Math.Max(0f, volumeScale), 0));
    }

    /// <summary>Ends the clip and every one-shot; the next <see cref="Play"/> starts from the beginning.</summary>
    public void Stop()
    {
        _startTime = 0;
        var audio = AudioSystem.Of(Internal.EngineWorld.Current);
        if (audio is null)
            return;
        if (_voice is not null)
            audio.Stop(_voice);
        for (int i = _oneShots.Count - 1; i >= 0; i--)
            audio.Stop(_oneShots[i]);
    }

    public void Pause() => SetPaused(true);

    public void UnPause() => SetPaused(false);

    void SetPaused(bool paused)
    {
        if (_voice is not null)
            _voice.Paused = paused;
        foreach (var shot in _oneShots)
            shot.Paused = paused;
    }

    internal void VoiceEnded(AudioVoice voice)
    {
        if (ReferenceEquals(voice, _voice))
            _voice = null;
        else
            _oneShots.Remove(voice);
    }

    protected internal override void OnEnable()
    {
        if (_playOnAwake && _clip is not null)
            Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();
}
