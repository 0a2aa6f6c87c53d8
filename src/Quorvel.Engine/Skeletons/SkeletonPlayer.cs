using System.Numerics;
using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// Plays and draws a <see cref="SkeletonData"/> on the object's x-y plane: animations on numbered tracks (higher
/// tracks over lower ones), mixed over each entry's mix duration, with completion and event callbacks. It advances
/// in the animation pass (after updates, before late updates) and draws its slots as textured quads, back to front,
/// in one batch per texture.
/// </summary>
public sealed class SkeletonPlayer : Renderer, IAnimationTicked
{
    [Serialized] SkeletonData? _skeletonData;
    /// <summary>Played on track 0 when the player wakes; empty for none.</summary>
    [Serialized] string _animationName = "";
    [Serialized] bool _loop = true;
    [Serialized] float _timeScale = 1f;
    [Serialized] float _defaultMix = 0.2f;
    [Serialized] Color _color = Color.white;
    [Serialized] bool _unscaledTime;

    SkeletonPose? _pose;
    readonly List<SkeletonTrack> _tracks = new();
    readonly List<SkeletonCall> _calls = new();
    SkeletonQuads _quads = new(0);
    Bounds _localBounds;
    bool _hasBounds;
    bool _flushing;

    public SkeletonData? skeletonData
    {
        get => _skeletonData;
        set
        {
            _skeletonData = value;
            Reset();
        }
    }

    /// <summary>Multiplies the speed of every track.</summary>
    public float timeScale { get => _timeScale; set => _timeScale = value; }

    /// <summary>The mix duration new entries start with, in seconds.</summary>
    public float defaultMix { get => _defaultMix; set => _defaultMix = MathF.Max(0f, value); }

    /// <summary>Tints every slot.</summary>
    public Color color { get => _color; set => _color = value; }

    /// <summary>Advance with real frame time, whatever the time scale.</summary>
    public bool unscaledTime { get => _unscaledTime; set => _unscaledTime = value; }

    /// <summary>Called when any entry reaches its end (after the entry's own callback).</summary>
    public Action<SkeletonPlayback>? onComplete { get; set; }

    /// <summary>Called when any entry passes an event (after the entry's own callback).</summary>
    public Action<SkeletonPlayback, SkeletonEvent>? onEvent { get; set; }

    /// <summary>Plays an animation on a track at once, mixing from what the track played; null (and a line) for an unknown name.</summary>
    public SkeletonPlayback? SetAnimation(int trackIndex, string animationName, bool loop)
    {
        var entry = NewEntry(trackIndex, animationName, loop, 0f);
        if (entry is not null)
            Track(trackIndex).Set(entry);
        return entry;
    }

    /// <summary>Queues an animation to start <paramref name="delay"/> seconds after the end of the track's last entry.</summary>
    public SkeletonPlayback? AddAnimation(int trackIndex, string animationName, bool loop, float delay = 0f)
    {
        var entry = NewEntry(trackIndex, animationName, loop, delay);
        if (entry is null)
            return null;
        var track = Track(trackIndex);
        if (track.Current is null && track.Queue.Count == 0 && delay <= 0f)
            track.Set(entry);
        else
            track.Queue.Add(entry);
        return entry;
    }

    /// <summary>The entry playing on a track, or null.</summary>
    public SkeletonPlayback? GetPlaying(int trackIndex) => (uint)trackIndex < (uint)_tracks.Count ? _tracks[trackIndex].Current : null;

    /// <summary>Stops a track; what it animated returns to the setup pose.</summary>
    public void ClearTrack(int trackIndex)
    {
        if ((uint)trackIndex < (uint)_tracks.Count)
            _tracks[trackIndex].Clear();
    }

    public void ClearTracks()
    {
        foreach (var t in _tracks)
            t.Clear();
    }

    /// <summary>Where a bone is in the world (the object's x-y plane), for hanging things on it; the object's position for an unknown bone.</summary>
    public Vector3 GetBonePosition(string boneName)
    {
        int bone = _skeletonData?.FindBoneIndex(boneName) ?? -1;
        if (_pose is null || bone < 0)
            return transform.position;
        return Vector3.Transform(new Vector3(_pose.TX[bone], _pose.TY[bone], 0f), transform.localToWorldMatrix);
    }

    /// <summary>The attachment a slot shows now, or null.</summary>
    public string? GetAttachment(string slotName)
    {
        int slot = _skeletonData?.FindSlotIndex(slotName) ?? -1;
        if (_pose is null || slot < 0 || _pose.Attachment[slot] < 0)
            return null;
        return _skeletonData!.Slots[slot].Attachments[_pose.Attachment[slot]].Name;
    }

    /// <summary>A bone's rotation in its parent as posed now, in degrees (0 for an unknown bone).</summary>
    public float GetBoneRotation(string boneName)
    {
        int bone = _skeletonData?.FindBoneIndex(boneName) ?? -1;
        return _pose is null || bone < 0 ? 0f : _pose.Rotation[bone];
    }

    SkeletonPlayback? NewEntry(int trackIndex, string animationName, bool loop, float delay)
    {
        if (trackIndex < 0 || trackIndex > 64)
        {
            Log.Error("Skeleton player on '{0}': track {1} is out of range (0 to 64).", gameObject.name, trackIndex);
            return null;
        }
        var motion = _skeletonData?.Animation(animationName ?? "");
        if (motion is null)
        {
            Log.Error("Skeleton player on '{0}': skeleton '{1}' has no animation '{2}'.", gameObject.name, _skeletonData?.name ?? "(none)", animationName);
            return null;
        }
        return new SkeletonPlayback(motion, trackIndex, loop, _defaultMix, delay);
    }

    SkeletonTrack Track(int index)
    {
        while (_tracks.Count <= index)
            _tracks.Add(new SkeletonTrack());
        return _tracks[index];
    }

    void Reset()
    {
        _tracks.Clear();
        _calls.Clear();
        _pose = _skeletonData is null ? null : new SkeletonPose(_skeletonData);
        _quads = new SkeletonQuads(_skeletonData?.slotCount ?? 0);
        UpdateBounds();
    }

    protected internal override void Awake()
    {
        Reset();
        if (_skeletonData is not null && _animationName.Length > 0)
            SetAnimation(0, _animationName, _loop);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        AnimationTicker.Current.Add(this);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        AnimationTicker.Current.Remove(this);
    }

    int IAnimationTicked.TickSlot { get; set; } = -1;

    void IAnimationTicked.Tick(float deltaTime, float unscaledDeltaTime) => Advance(_unscaledTime ? unscaledDeltaTime : deltaTime);

    /// <summary>Advances every track by <paramref name="deltaTime"/> seconds (times <see cref="timeScale"/>) and poses the skeleton.</summary>
    public void Advance(float deltaTime)
    {
        if (_pose is null)
            return;
        float dt = deltaTime * _timeScale;
        foreach (var track in _tracks)
            track.Advance(dt, _calls);
        _pose.ToSetup();
        foreach (var track in _tracks)
        {
            if (track.Current is not { } current)
                continue;
            if (track.From is { } from)
                _pose.Apply(from.Motion, from.localTime, 1f);
            _pose.Apply(current.Motion, current.localTime, track.Mix);
        }
        _pose.UpdateWorld();
        UpdateBounds();
        Flush();
    }

    void Flush()
    {
        if (_flushing)
            return;
        _flushing = true;
        try
        {
            for (int i = 0; i < _calls.Count; i++)
            {
                var (entry, evt) = _calls[i];
                try
                {
                    if (evt is null)
                    {
                        entry.loopsCompleted++;
                        entry.onComplete?.Invoke(entry);
                        onComplete?.Invoke(entry);
                    }
                    else
                    {
                        entry.onEvent?.Invoke(entry, evt);
                        onEvent?.Invoke(entry, evt);
                    }
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
                if (IsDestroyed)
                    break;
            }
        }
        finally
        {
            _calls.Clear();
            _flushing = false;
        }
    }

    void UpdateBounds() => _hasBounds = _pose is not null && SkeletonQuads.Bounds(_pose, out _localBounds);

    internal override bool TryGetLocalBounds(out Bounds local)
    {
        local = _localBounds;
        return _hasBounds;
    }

    internal override void Draw(IWorldCanvas canvas, Camera camera)
    {
        if (_pose is not null)
            _quads.Draw(canvas, _pose, _color * (MaterialAt(0)?.color ?? Color.white), DrawMatrix());
    }
}
