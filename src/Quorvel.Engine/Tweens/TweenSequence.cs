using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// Tweens and callbacks laid out on one timeline, played as one tween: it can loop, be delayed, eased, paused,
/// completed and killed like any other. Build it in the frame it is made; it cannot change once it has started.
/// A tween placed in it leaves the frame loop and is driven by the sequence (an endless tween counts one loop).
/// <para>Callbacks run when the play position reaches their time: a callback at 0 runs as each forward pass
/// begins, one at the end as it ends; playing backwards (yoyo) runs them again in reverse order.</para>
/// </summary>
public sealed class TweenSequence : Tween
{
    readonly List<SequenceEntry> _entries = new();
    float _lastPlacedAt;
    /// <summary>Where the children were last put on the timeline.</summary>
    float _position;
    /// <summary>The current forward pass begins at 0, so callbacks at 0 are due.</summary>
    bool _passStartsAtZero;

    internal TweenSequence() : base(0f, Easing.Linear) { }

    /// <summary>Places a tween at the end of the timeline.</summary>
    public TweenSequence Append(Tween tween) => Place(DurationSeconds, tween);

    /// <summary>Places a tween to start with the one placed last.</summary>
    public TweenSequence Join(Tween tween) => Place(_lastPlacedAt, tween);

    /// <summary>Places a tween to start <paramref name="atSeconds"/> into the timeline; the timeline grows to hold it.</summary>
    public TweenSequence Insert(float atSeconds, Tween tween) => Place(MathF.Max(0f, atSeconds), tween);

    /// <summary>Adds an empty stretch at the end.</summary>
    public TweenSequence AppendInterval(float seconds)
    {
        EnsureEditable();
        DurationSeconds += MathF.Max(0f, seconds);
        return this;
    }

    public TweenSequence AppendCallback(Action callback) => InsertCallback(DurationSeconds, callback);

    public TweenSequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureEditable();
        float at = MathF.Max(0f, atSeconds);
        AddInTimeOrder(new SequenceEntry(at, null, callback, 0f));
        DurationSeconds = MathF.Max(DurationSeconds, at);
        return this;
    }

    TweenSequence Place(float at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureEditable();
        if (ReferenceEquals(tween, this) || tween.IsKilled || tween.HasStarted || tween.Parent is not null)
            throw new ArgumentException("Only a fresh top-level tween (not started, not killed, not in a sequence) can be placed in a sequence.", nameof(tween));
        TweenScheduler.Remove(tween);
        tween.Parent = this;
        float span = tween.SpanInSequence;
        AddInTimeOrder(new SequenceEntry(at, tween, null, span));
        _lastPlacedAt = at;
        DurationSeconds = MathF.Max(DurationSeconds, at + span);
        return this;
    }

    void EnsureEditable()
    {
        if (HasStarted || IsKilled || Parent is not null)
            throw new InvalidOperationException("A sequence cannot change once it has started, ended or been placed in another sequence.");
    }

    /// <summary>Keeps entries sorted by time, entries at the same time in the order they were added.</summary>
    void AddInTimeOrder(SequenceEntry entry)
    {
        int i = _entries.Count;
        while (i > 0 && _entries[i - 1].Time > entry.Time)
            i--;
        _entries.Insert(i, entry);
    }

    private protected override void OnBegin()
    {
        _position = 0f;
        _passStartsAtZero = true;
    }

    private protected override void Apply(float eased, bool silent) => MoveChildren(eased * DurationSeconds, silent);

    private protected override void OnLoopBoundary(bool forward)
    {
        if (LoopMode != TweenLoopMode.Restart)
            return;
        // Restarting puts every child back as it was; the rewind itself is not play, so it runs no callbacks.
        MoveChildren(forward ? 0f : DurationSeconds, silent: true);
        _passStartsAtZero = forward;
    }

    private protected override void RewindSilently()
    {
        MoveChildren(0f, silent: true);
        base.RewindSilently();
        _passStartsAtZero = true;
    }

    private protected override void OnEnded()
    {
        foreach (var entry in _entries)
            entry.Tween?.EndWithParent();
    }

    /// <summary>Moves the timeline from where it is to <paramref name="to"/>, putting each child tween it touches at its
    /// own time and running the callbacks passed over. Forwards in time order, backwards in reverse, so when
    /// children overlap on one value the later one in play order wins.</summary>
    void MoveChildren(float to, bool silent)
    {
        float from = _position;
        bool includeFrom = _passStartsAtZero && !silent;
        if (!silent)
            _passStartsAtZero = false;
        _position = to;
        if (to >= from)
        {
            for (int i = 0; i < _entries.Count && !IsKilled; i++)
            {
                var e = _entries[i];
                if (e.Callback is not null)
                {
                    if (!silent && e.Time <= to && (e.Time > from || (includeFrom && e.Time == from)))
                        Invoke(e.Callback);
                }
                else if (e.Time <= to && e.Time + e.Span >= from)
                {
                    e.Tween!.SetTimeFromParent(Math.Clamp(to - e.Time, 0f, e.Span), silent);
                }
            }
        }
        else
        {
            for (int i = _entries.Count - 1; i >= 0 && !IsKilled; i--)
            {
                var e = _entries[i];
                if (e.Callback is not null)
                {
                    if (!silent && e.Time >= to && e.Time < from)
                        Invoke(e.Callback);
                }
                else if (e.Time <= from && e.Time + e.Span >= to)
                {
                    e.Tween!.SetTimeFromParent(Math.Clamp(to - e.Time, 0f, e.Span), silent);
                }
            }
        }
    }
}
