using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// One animation played (or queued) on a track of a <see cref="SkeletonPlayer"/>: how it plays, where it is, and
/// the callbacks of its completions and events.
/// </summary>
public sealed class SkeletonPlayback
{
    internal SkeletonPlayback(SkeletonMotion motion, int track, bool loop, float mixDuration, float delay)
    {
        Motion = motion;
        trackIndex = track;
        this.loop = loop;
        this.mixDuration = mixDuration;
        this.delay = delay;
    }

    internal SkeletonMotion Motion { get; }

    /// <summary>Track time at which a queued entry starts; NaN until it reaches the front of its queue.</summary>
    internal float StartAt = float.NaN;

    public string animationName => Motion.Name;
    public float duration => Motion.Duration;
    public int trackIndex { get; }
    public bool loop { get; set; }

    /// <summary>Seconds over which this entry blends in over the one before it (set before it starts).</summary>
    public float mixDuration { get; set; }

    /// <summary>For a queued entry, seconds after the end of the entry before it.</summary>
    public float delay { get; set; }

    public float timeScale { get; set; } = 1f;

    /// <summary>Seconds played (times the time scales), counting every loop.</summary>
    public float time { get; set; }

    /// <summary>How many times it has reached its end.</summary>
    public int loopsCompleted { get; internal set; }

    public bool isComplete => loopsCompleted > 0;

    /// <summary>Called each time the entry reaches its end (every loop for a looping one).</summary>
    public Action<SkeletonPlayback>? onComplete { get; set; }

    /// <summary>Called as playback passes an event of the animation.</summary>
    public Action<SkeletonPlayback, SkeletonEvent>? onEvent { get; set; }

    /// <summary>Where in the animation the entry is: wrapped for a looping one, held at the end otherwise.</summary>
    public float localTime => Motion.Duration <= 0f ? 0f : loop ? MathUtil.Repeat(time, Motion.Duration) : MathF.Min(time, Motion.Duration);
}
