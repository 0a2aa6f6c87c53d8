namespace Quorvel.Engine.Internal;

/// <summary>A completion (no event) or an event of an entry, called after the player's update.</summary>
internal readonly record struct SkeletonCall(SkeletonPlayback Entry, SkeletonEvent? Event);

/// <summary>
/// One track of a skeleton player: the entry playing, the one it is mixing out of, and the entries queued after it.
/// </summary>
internal sealed class SkeletonTrack
{
    public SkeletonPlayback? Current;
    public SkeletonPlayback? From;
    public float MixTime;
    public readonly List<SkeletonPlayback> Queue = new();

    // A queued entry on an empty track waits out its delay here.
    float _idleTime;

    public float Mix => From is null ? 1f : Current!.mixDuration <= 0f ? 1f : MathUtil.Clamp01(MixTime / Current.mixDuration);

    public void Set(SkeletonPlayback entry)
    {
        Queue.Clear();
        Start(entry);
    }

    void Start(SkeletonPlayback entry)
    {
        // Kept even with no mix yet: the mix duration may still be set before the next update.
        From = Current;
        MixTime = 0f;
        Current = entry;
        _idleTime = 0f;
    }

    public void Clear()
    {
        Current = null;
        From = null;
        Queue.Clear();
    }

    public void Advance(float dt, List<SkeletonCall> calls)
    {
        if (Current is null)
        {
            if (Queue.Count == 0)
                return;
            _idleTime += dt;
            if (_idleTime < Queue[0].delay)
                return;
            var first = Queue[0];
            Queue.RemoveAt(0);
            Start(first);
            return;
        }
        var entry = Current;
        float previous = entry.time;
        entry.time += dt * entry.timeScale;
        Collect(entry, previous, entry.time, calls);
        if (From is not null)
        {
            From.time += dt * From.timeScale;
            MixTime += dt;
            if (MixTime >= entry.mixDuration)
                From = null;
        }
        if (Queue.Count > 0)
        {
            var next = Queue[0];
            if (float.IsNaN(next.StartAt))
                next.StartAt = EndOf(entry, previous) + next.delay;
            if (entry.time >= next.StartAt)
            {
                Queue.RemoveAt(0);
                Start(next);
            }
        }
    }

    /// <summary>The track time at which an entry ends: its duration, or for a looping one the end of the loop in progress.</summary>
    static float EndOf(SkeletonPlayback entry, float time)
    {
        float d = entry.duration;
        if (!entry.loop || d <= 0f)
            return d;
        return (MathF.Floor(time / d) + 1f) * d;
    }

    static void Collect(SkeletonPlayback entry, float from, float to, List<SkeletonCall> calls)
    {
        float d = entry.duration;
        if (to <= from)
            return;
        var events = entry.Motion.Events;
        if (!entry.loop || d <= 0f)
        {
            foreach (var e in events)
            {
                if ((e.time > from || (from == 0f && e.time == 0f)) && e.time <= to)
                    calls.Add(new SkeletonCall(entry, e));
            }
            if (from < d && to >= d || (d <= 0f && from == 0f))
                calls.Add(new SkeletonCall(entry, null));
            return;
        }
        float firstLoop = MathF.Floor(from / d), lastLoop = MathF.Min(MathF.Floor(to / d), firstLoop + 2f);
        for (float k = firstLoop; k <= lastLoop; k++)
        {
            if (k > firstLoop) // crossing into loop k completes loop k - 1
                calls.Add(new SkeletonCall(entry, null));
            float a = from - k * d, b = to - k * d;
            foreach (var e in events)
            {
                if ((e.time > a || (from == 0f && k == 0f && e.time == 0f)) && e.time <= b && e.time < d)
                    calls.Add(new SkeletonCall(entry, e));
            }
        }
    }
}
