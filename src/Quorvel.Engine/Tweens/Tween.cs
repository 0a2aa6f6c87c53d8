using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// A running animation over time: a value tween (<see cref="ValueTween{T}"/>), a shake or a <see cref="TweenSequence"/>.
/// A tween starts playing when it is made and advances once per frame, in the update phase, by scaled frame time
/// (or unscaled time, see <see cref="TweenSettings.IgnoringTimeScale{T}"/>). It moves by the time that passes after
/// it was made: one made during a frame first moves in the next frame.
/// <para>
/// Life: an optional delay, then the loops; on the first frame after the delay it starts (its start value is read
/// and the start callback runs). When the last loop ends it completes (the complete callback runs once) and is
/// killed (the kill callback runs). <see cref="Kill"/> stops it where it is. A tween whose target engine object
/// is destroyed is killed quietly on its next frame. Tweens are main-thread only.
/// </para>
/// <para>A tween placed in a sequence is driven by that sequence; control the sequence, not the tween.</para>
/// </summary>
public abstract partial class Tween : ISlotted
{
    ref int ISlotted.SlotIn(int list) => ref Slot;

    internal float DelaySeconds;
    internal float DurationSeconds;
    /// <summary>Number of loops; -1 plays for ever.</summary>
    internal int LoopCount = 1;
    internal TweenLoopMode LoopMode;
    internal Easing EasingKind;
    internal IEasingCurve? EasingCurve;
    internal bool IgnoresTimeScale;
    internal object? TargetObject;
    internal object? IdObject;
    internal Action? StartedCallback, UpdatedCallback, CompletedCallback, KilledCallback;

    /// <summary>The engine object the tween writes to (set by property tweens); it stops when that is destroyed.</summary>
    internal EngineObject? BoundObject;
    /// <summary>Index in the scheduler's list of running tweens, or -1.</summary>
    internal int Slot = -1;
    internal int AddedFrame;
    internal TweenSequence? Parent;

    float _delayElapsed;
    int _loopIndex;
    float _loopTime;
    bool _started;
    bool _paused;
    bool _killed;
    /// <summary>Inside a sequence: the end has been reached on this pass (so completion is reported once per pass).</summary>
    bool _atEnd;

    private protected Tween(float seconds, Easing easing)
    {
        DurationSeconds = MathF.Max(0f, seconds);
        EasingKind = easing;
    }

    /// <summary>False once the tween has completed or been killed.</summary>
    public bool IsActive => !_killed;

    /// <summary>Active and not paused (waiting out its delay counts as playing).</summary>
    public bool IsPlaying => !_killed && !_paused && (Parent is null || Parent.IsPlaying);

    /// <summary>Seconds of one loop (for a speed-based tween, known once it has started).</summary>
    public float Duration => DurationSeconds;

    public float Delay => DelaySeconds;

    /// <summary>Loops to play; -1 plays for ever.</summary>
    public int Loops => LoopCount;

    /// <summary>Loops played to their end so far.</summary>
    public int CompletedLoops => !_started ? 0 : _loopIndex + (_loopTime >= DurationSeconds ? 1 : 0);

    /// <summary>Seconds played since the delay ended, over all loops.</summary>
    public float Elapsed => _started ? _loopIndex * DurationSeconds + _loopTime : 0f;

    /// <summary>The object this tween belongs to, for <see cref="KillTweensOf"/>: the transform or owner it animates, or what <see cref="TweenSettings.SetTarget{T}"/> gave.</summary>
    public object? Target => TargetObject;

    public object? Id => IdObject;

    /// <summary>Seconds this tween spans in a sequence: its delay and its loops (an endless tween counts one loop there).</summary>
    internal float SpanInSequence => DelaySeconds + (LoopCount < 0 ? 1 : LoopCount) * DurationSeconds;

    internal bool HasStarted => _started;

    internal bool IsKilled => _killed;

    bool IsTargetGone => (BoundObject is not null && BoundObject.IsDestroyed) || (TargetObject is EngineObject t && t.IsDestroyed);

    // ---- control ----

    public void Pause()
    {
        if (!_killed && Parent is null)
            _paused = true;
    }

    public void Play()
    {
        if (!_killed && Parent is null)
            _paused = false;
    }

    /// <summary>Goes back to the start (values included), delay and all, and plays.</summary>
    public void Restart()
    {
        if (_killed || Parent is not null)
            return;
        _paused = false;
        _delayElapsed = 0f;
        if (_started && !IsTargetGone)
            RewindSilently();
        _loopIndex = 0;
        _loopTime = 0f;
        _atEnd = false;
    }

    /// <summary>
    /// Jumps to the end (the end of the last loop; for an endless tween, of the current loop), calls the complete
    /// callback once and kills the tween. Nothing happens to a tween that is no longer active.
    /// </summary>
    public void Complete()
    {
        if (_killed || Parent is not null)
            return;
        if (IsTargetGone)
        {
            Kill();
            return;
        }
        if (!_started)
        {
            _delayElapsed = DelaySeconds;
            Begin(silent: false);
            if (_killed)
                return;
        }
        int lastLoop = LoopCount < 0 ? _loopIndex : LoopCount - 1;
        MoveTo(lastLoop, DurationSeconds, silent: false);
        if (!_killed)
            Finish();
    }

    /// <summary>Stops the tween for good. Without <paramref name="complete"/> the value stays where it is now.</summary>
    public void Kill(bool complete = false)
    {
        if (complete)
        {
            Complete();
            return;
        }
        if (_killed || Parent is not null)
            return;
        End();
    }

    // ---- the frame step (top-level tweens) ----

    internal void Tick(float deltaTime)
    {
        if (IsTargetGone)
        {
            Kill();
            return;
        }
        if (_delayElapsed < DelaySeconds)
        {
            _delayElapsed += deltaTime;
            if (_delayElapsed < DelaySeconds)
                return;
            deltaTime = _delayElapsed - DelaySeconds;
            _delayElapsed = DelaySeconds;
        }
        if (!_started)
        {
            Begin(silent: false);
            if (_killed)
                return;
        }
        bool finished = Advance(deltaTime);
        if (_killed)
            return;
        Invoke(UpdatedCallback);
        if (finished && !_killed)
            Finish();
    }

    /// <summary>Moves forward by <paramref name="deltaTime"/>; true when the last loop has ended.</summary>
    bool Advance(float deltaTime)
    {
        float d = DurationSeconds;
        if (d <= 0f)
        {
            int last = LoopCount < 0 ? 0 : LoopCount - 1;
            MoveTo(last, 0f, silent: false);
            // An endless loop of no length cannot move on; it holds its end and never completes.
            return LoopCount >= 0;
        }
        float time = _loopTime + deltaTime;
        if (time < d)
        {
            // Most frames stay inside the current loop.
            MoveTo(_loopIndex, time, silent: false);
            return false;
        }
        int loopsAhead = (int)MathF.Floor(time / d);
        long targetLoop = (long)_loopIndex + loopsAhead;
        if (LoopCount >= 0 && targetLoop >= LoopCount)
        {
            MoveTo(LoopCount - 1, d, silent: false);
            return true;
        }
        MoveTo((int)targetLoop, Math.Clamp(time - loopsAhead * d, 0f, d), silent: false);
        return false;
    }

    // ---- driven by a parent sequence ----

    /// <summary>
    /// Puts the tween at <paramref name="time"/> seconds from its place in the parent (0 to <see cref="SpanInSequence"/>).
    /// A silent move (a rewind) runs no callbacks.
    /// </summary>
    internal void SetTimeFromParent(float time, bool silent)
    {
        if (_killed || IsTargetGone)
            return;
        float rest = time - DelaySeconds;
        if (rest <= 0f)
        {
            if (_started)
                MoveTo(0, 0f, silent);
            _atEnd = false;
            return;
        }
        if (!_started)
            Begin(silent);
        float d = DurationSeconds;
        int loops = LoopCount < 0 ? 1 : LoopCount;
        if (rest >= loops * d)
        {
            MoveTo(loops - 1, d, silent);
            if (!silent)
                Invoke(UpdatedCallback);
            if (!_atEnd)
            {
                _atEnd = true;
                if (!silent)
                    Invoke(CompletedCallback);
            }
            return;
        }
        int loop = Math.Min((int)(rest / d), loops - 1);
        MoveTo(loop, Math.Clamp(rest - loop * d, 0f, d), silent);
        _atEnd = false;
        if (!silent)
            Invoke(UpdatedCallback);
    }

    /// <summary>The parent sequence was killed: this tween ends with it.</summary>
    internal void EndWithParent()
    {
        if (_killed)
            return;
        _killed = true;
        OnEnded();
        Invoke(KilledCallback);
    }

    /// <summary>The world this tween ran in was replaced; it is dropped without callbacks.</summary>
    internal void Abandon()
    {
        _killed = true;
        Slot = -1;
    }

    // ---- timeline ----

    /// <summary>Walks loop by loop to (<paramref name="loop"/>, <paramref name="time"/>), showing each loop boundary it crosses.</summary>
    void MoveTo(int loop, float time, bool silent)
    {
        float d = DurationSeconds;
        while (_loopIndex < loop && !_killed)
        {
            _loopTime = d;
            Render(silent);
            _loopIndex++;
            _loopTime = 0f;
            OnLoopBoundary(forward: true);
        }
        while (_loopIndex > loop && !_killed)
        {
            _loopTime = 0f;
            Render(silent);
            _loopIndex--;
            _loopTime = d;
            OnLoopBoundary(forward: false);
        }
        if (_killed)
            return;
        _loopTime = time;
        Render(silent);
    }

    void Render(bool silent)
    {
        float d = DurationSeconds;
        float t = d <= 0f ? 1f : _loopTime / d;
        if (LoopMode == TweenLoopMode.Yoyo && (_loopIndex & 1) == 1)
            t = 1f - t;
        float eased = EasingCurve is not null ? EasingCurve.Evaluate(t) : EasingFunctions.Evaluate(EasingKind, t);
        Apply(eased, silent);
    }

    void Begin(bool silent)
    {
        _started = true;
        OnBegin();
        if (!silent)
            Invoke(StartedCallback);
    }

    void Finish()
    {
        End(completed: true);
    }

    void End(bool completed = false)
    {
        _killed = true;
        TweenScheduler.Remove(this);
        OnEnded();
        if (completed)
            Invoke(CompletedCallback);
        Invoke(KilledCallback);
    }

    /// <summary>Runs a user callback; a throwing callback is logged and does not stop the other tweens.</summary>
    internal static void Invoke(Action? callback)
    {
        if (callback is null)
            return;
        try { callback(); }
        catch (Exception e) { Log.Exception(e); }
    }

    // ---- what each kind of tween does ----

    /// <summary>Called once, when the tween starts (after its delay): read start values here.</summary>
    private protected virtual void OnBegin() { }

    /// <summary>Shows the tween at <paramref name="eased"/>, its eased progress through the current loop.</summary>
    private protected abstract void Apply(float eased, bool silent);

    /// <summary>A loop has just ended and the next begun (or the reverse, when a parent plays backwards).</summary>
    private protected virtual void OnLoopBoundary(bool forward) { }

    /// <summary>Puts everything back at the start without callbacks (for <see cref="Restart"/>).</summary>
    private protected virtual void RewindSilently()
    {
        _loopIndex = 0;
        _loopTime = 0f;
        Render(silent: true);
    }

    /// <summary>The tween has been killed or completed.</summary>
    private protected virtual void OnEnded() { }
}
