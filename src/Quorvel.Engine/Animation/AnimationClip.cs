using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// Curves of values on an object tree over time, and events at times (a ".anim" file, see AnimFormat.md beside
/// this file). Played by an <see cref="Animator"/> through the states of its controller.
/// </summary>
public sealed class AnimationClip : EngineObject
{
    internal AnimationClip(float length, float frameRate, bool loop, ClipCurve[] curves, AnimationEvent[] events)
    {
        this.length = length;
        this.frameRate = frameRate;
        isLooping = loop;
        Curves = curves;
        Events = events;
        foreach (var e in events)
            e.clip = this;
    }

    /// <summary>Seconds.</summary>
    public float length { get; }

    public float frameRate { get; }

    public bool isLooping { get; }

    /// <summary>A copy of the events, in time order.</summary>
    public AnimationEvent[] events => (AnimationEvent[])Events.Clone();

    /// <summary>Number of animated values.</summary>
    public int curveCount => Curves.Length;

    internal ClipCurve[] Curves { get; }

    /// <summary>Sorted by time.</summary>
    internal AnimationEvent[] Events { get; }
}
