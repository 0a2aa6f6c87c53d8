namespace Quorvel.Engine.Internal;

/// <summary>
/// Where one layer of an animator is: the state it plays and its time, and during a transition the state it is
/// entering, that state's time and how far the blend has come. Times are seconds of clip time (speed applied).
/// </summary>
internal sealed class LayerPlayback(ControllerLayer layer, int index, AnimatorControllerParameter[] declared)
{
    public readonly ControllerLayer Layer = layer;
    public readonly int Index = index;
    public int Current = -1;
    public float Time;
    public int Next = -1;
    public float NextTime;
    public float Elapsed;
    public float Duration;
    public float Weight = layer.Weight;

    // Events at exactly the start time of a state fire on its first update.
    bool _currentFresh;
    bool _nextFresh;

    public bool InTransition => Next >= 0;

    /// <summary>How much of the pose the entering state gives (0 with no transition).</summary>
    public float Blend => Next < 0 ? 0f : Duration <= 0f ? 1f : MathUtil.Clamp01(Elapsed / Duration);

    public AnimatorStateInfo Info(int state, float time, float speed)
    {
        if (state < 0)
            return default;
        var s = Layer.States[state];
        return new AnimatorStateInfo(s.ShortHash, s.FullHash, s.TagHash, time / s.Length, s.Length, speed, s.Loops);
    }

    /// <summary>Jumps to a state at once: the playing and entering states are left, the new one entered.</summary>
    public void Jump(int state, float normalizedTime, List<PendingCall> calls, float[] parameters)
    {
        if (Next >= 0)
            Leave(Next, NextTime, calls, parameters);
        if (Current >= 0)
            Leave(Current, Time, calls, parameters);
        Next = -1;
        Current = state;
        Time = normalizedTime * Layer.States[state].Length;
        _currentFresh = true;
        Enter(state, Time, calls, parameters);
    }

    /// <summary>Starts blending into a state over <paramref name="seconds"/>; no blend at all jumps.</summary>
    public void BeginTransition(int state, float seconds, float normalizedOffset, List<PendingCall> calls, float[] parameters)
    {
        if (Current < 0 || seconds <= 0f)
        {
            Jump(state, normalizedOffset, calls, parameters);
            return;
        }
        if (Next >= 0)
            Leave(Next, NextTime, calls, parameters);
        Next = state;
        NextTime = normalizedOffset * Layer.States[state].Length;
        Elapsed = 0f;
        Duration = seconds;
        _nextFresh = true;
        Enter(state, NextTime, calls, parameters);
    }

    public void Advance(float dt, List<PendingCall> calls, float[] parameters)
    {
        if (Current < 0)
            return;
        var states = Layer.States;
        float previous = Time;
        Time += dt * Speed(states[Current], parameters);
        CollectEvents(Current, previous, Time, ref _currentFresh, calls, parameters);
        if (Next >= 0)
        {
            float nextPrevious = NextTime;
            NextTime += dt * Speed(states[Next], parameters);
            CollectEvents(Next, nextPrevious, NextTime, ref _nextFresh, calls, parameters);
            Elapsed += dt;
            if (Elapsed >= Duration)
            {
                Leave(Current, Time, calls, parameters);
                Current = Next;
                Time = NextTime;
                Next = -1;
            }
        }
        else
        {
            TryTransitions(previous, calls, parameters);
        }
        Updated(Current, Time, calls, parameters);
        if (Next >= 0)
            Updated(Next, NextTime, calls, parameters);
    }

    public static float Speed(ControllerState s, float[] parameters)
        => s.SpeedParameter >= 0 ? s.Speed * parameters[s.SpeedParameter] : s.Speed;

    /// <summary>The clip time of a state's time: wrapped for a looping clip, held at the end otherwise.</summary>
    public static float ClipTime(ControllerState s, float time)
    {
        float length = s.Length;
        if (s.Loops)
            return MathUtil.Repeat(time, length);
        return time < 0f ? 0f : time > length ? length : time;
    }

    void TryTransitions(float previous, List<PendingCall> calls, float[] parameters)
    {
        var state = Layer.States[Current];
        foreach (var t in Layer.AnyState)
        {
            if (t.Target != Current && Passes(t, state, previous, parameters))
            {
                Take(t, state, calls, parameters);
                return;
            }
        }
        foreach (var t in state.Transitions)
        {
            if (Passes(t, state, previous, parameters))
            {
                Take(t, state, calls, parameters);
                return;
            }
        }
    }

    bool Passes(ControllerTransition t, ControllerState from, float previous, float[] parameters)
    {
        if (t.HasExitTime && !ExitTimeReached(t.ExitTime, previous / from.Length, Time / from.Length))
            return false;
        foreach (var c in t.Conditions)
        {
            if (!c.Holds(parameters[c.Parameter]))
                return false;
        }
        return true;
    }

    /// <summary>
    /// An exit time below 1 is met each time a loop passes that fraction; one of 1 or more once the state has played
    /// that long.
    /// </summary>
    static bool ExitTimeReached(float exitTime, float before, float now)
        => exitTime < 1f ? MathF.Floor(before - exitTime) < MathF.Floor(now - exitTime) : now >= exitTime;

    void Take(ControllerTransition t, ControllerState from, List<PendingCall> calls, float[] parameters)
    {
        // The triggers that let the transition through are used up by it.
        foreach (var c in t.Conditions)
        {
            if (declared[c.Parameter].type == AnimatorControllerParameterType.Trigger)
                parameters[c.Parameter] = 0f;
        }
        float seconds = t.FixedDuration ? t.Duration : t.Duration * from.Length;
        BeginTransition(t.Target, seconds, t.Offset, calls, parameters);
    }

    void CollectEvents(int state, float from, float to, ref bool fresh, List<PendingCall> calls, float[] parameters)
    {
        bool inclusive = fresh;
        fresh = false;
        var s = Layer.States[state];
        var events = s.Clip?.Events;
        if (events is null || events.Length == 0 || to < from)
            return;
        float length = s.Length;
        var info = Info(state, to, Speed(s, parameters));
        if (!s.Loops)
        {
            foreach (var e in events)
            {
                if ((e.time > from || (inclusive && e.time == from)) && e.time <= to)
                    calls.Add(new PendingCall(PendingCall.Kind.Event, e, s, info, Index));
            }
            return;
        }
        float firstLoop = MathF.Floor(from / length);
        float lastLoop = MathF.Min(MathF.Floor(to / length), firstLoop + 2f); // a frame longer than two loops fires each event at most thrice
        for (float k = firstLoop; k <= lastLoop; k++)
        {
            float a = from - k * length, b = to - k * length;
            foreach (var e in events)
            {
                if ((e.time > a || (inclusive && k == firstLoop && e.time == a)) && e.time <= b && e.time <= length)
                    calls.Add(new PendingCall(PendingCall.Kind.Event, e, s, info, Index));
            }
        }
    }

    void Enter(int state, float time, List<PendingCall> calls, float[] parameters) => Hook(PendingCall.Kind.Enter, state, time, calls, parameters);
    void Leave(int state, float time, List<PendingCall> calls, float[] parameters) => Hook(PendingCall.Kind.Exit, state, time, calls, parameters);
    void Updated(int state, float time, List<PendingCall> calls, float[] parameters) => Hook(PendingCall.Kind.Update, state, time, calls, parameters);

    void Hook(PendingCall.Kind kind, int state, float time, List<PendingCall> calls, float[] parameters)
    {
        var s = Layer.States[state];
        if (s.Behaviours.Length > 0)
            calls.Add(new PendingCall(kind, null, s, Info(state, time, Speed(s, parameters)), Index));
    }
}
