/*
 * Drives iterator routines: Start registers one and Advance steps it until Park records a wait or
 * the routine ends. RunPass polls waits on frames, time, operations, conditions and tasks, while
 * RunEndOfFramePass works from its own list. Endings, whether natural, by exception or by a stop,
 * go through Finish, which unregisters the routine, ends its nested one and can wake its waiters.
 * Code run in a step may stop routines, even its own, so IsDone is checked before and after
 * stepping.
 */
using System.Collections;

namespace Quorvel.Engine.Internal;

/// <summary>
/// Steps every routine. A routine runs inside <see cref="Start"/> up to its first wait, then resumes in the
/// routine pass after the updates (next frame, time, operations), in the end-of-frame pass, or at once when
/// the routine it waits for ends.
/// </summary>
internal sealed class RoutineScheduler(EngineWorld world)
{
    readonly SlotList<Coroutine> _all = new(0);
    int _running;
    /// <summary>
    /// Swapped with _endOfFrameBatch by the pass, so a routine that yields WaitForEndOfFrame again
    /// lands in the other list and waits for the next pass.
    /// </summary>
    List<Coroutine> _endOfFrame = new();
    List<Coroutine> _endOfFrameBatch = new();

    public int RunningCount => _running;

    public Coroutine? Start(Behaviour owner, IEnumerator routine, string? name)
    {
        if (owner.IsDestroyed || !owner.HasOwner || !owner.gameObject.ActiveInHierarchyCached)
        {
            Log.Error("Coroutine couldn't be started because the game object '{0}' is inactive!", owner.HasOwner ? owner.gameObject.name : "");
            return null;
        }
        var c = new Coroutine(owner, routine, name);
        (owner.Routines ??= new()).Add(c);
        // Registered before the first step, so code in that step can already stop it. The handle
        // returned may be done already.
        _all.Add(c);
        _running++;
        Advance(c);
        return c;
    }

    /// <summary>Runs the routine until it waits or ends.</summary>
    void Advance(Coroutine c)
    {
        // Goes round again when Park finds the wait already over, so yielding a finished operation
        // costs no frame.
        while (!c.IsDone)
        {
            bool more;
            try
            {
                more = c.Routine.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e);
                // An exception ends the routine like a normal end, so its waiters still resume.
                more = false;
            }
            if (c.IsDone)
                return; // stopped from inside its own step
            if (!more)
            {
                Finish(c, resumeWaiters: true);
                return;
            }
            if (Park(c, c.Routine.Current))
                return;
        }
    }

    /// <summary>Records what the routine waits for; false when it can go on at once.</summary>
    bool Park(Coroutine c, object? yielded)
    {
        // RunPass needs a later frame than this one: a routine parked in frame 10 resumes in frame
        // 11 at the earliest, even after a wait of 0 seconds.
        c.WaitFrame = world.Time.frameCount;
        c.WaitTarget = null;
        switch (yielded)
        {
            case null:
                c.Wait = RoutineWait.NextFrame;
                return true;
            case WaitForEndOfFrame:
                c.Wait = RoutineWait.EndOfFrame;
                _endOfFrame.Add(c);
                return true;
            case WaitForSeconds s:
                c.Wait = RoutineWait.ScaledTime;
                c.WaitUntilTime = world.Time.ScaledTime + s.Seconds;
                return true;
            case WaitForSecondsRealtime r:
                c.Wait = RoutineWait.RealTime;
                c.WaitUntilTime = world.Time.RealTime + r.Seconds;
                return true;
            case Coroutine other:
                return WaitFor(c, other);
            case AsyncOperation op:
                if (op.isDone)
                    return false;
                c.Wait = RoutineWait.Operation;
                c.WaitTarget = op;
                return true;
            // Must stay above the IEnumerator case: a CustomYieldInstruction is an IEnumerator too
            // and would otherwise be started as a nested routine.
            case CustomYieldInstruction custom:
                if (!custom.keepWaiting)
                    return false;
                c.Wait = RoutineWait.Custom;
                c.WaitTarget = custom;
                return true;
            case IEnumerator nested:
                // The child runs to its first wait inside Start. If it ended there, or the owner
                // is inactive and it could not start, the parent goes on at once.
                var child = Start(c.Owner, nested, null);
                if (child is null || !WaitFor(c, child))
                    return false;
                c.Nested = child;
                return true;
            case Task task:
                // Also true for a faulted or cancelled task, so the routine goes on then too.
                if (task.IsCompleted)
                    return false;
                c.Wait = RoutineWait.Task;
                c.WaitTarget = task;
                return true;
            default:
                // Any other value, such as a number, waits one frame just as null does.
                c.Wait = RoutineWait.NextFrame;
                return true;
        }
    }

    static bool WaitFor(Coroutine c, Coroutine other)
    {
        if (other.IsDone)
            return false;
        c.Wait = RoutineWait.Routine;
        c.WaitTarget = other;
        // The first waiter takes the field; the list is created only from the second on.
        if (other.Waiter is null)
            other.Waiter = c;
        else
            (other.MoreWaiters ??= new()).Add(c);
        return true;
    }

    /// <summary>The pass after the updates: resumes routines whose frame, time, operation or condition has come.</summary>
    public void RunPass()
    {
        int frame = world.Time.frameCount;
        double scaled = world.Time.ScaledTime;
        double real = world.Time.RealTime;
        int count = _all.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _all[i];
            if (c is null || c.IsDone || c.WaitFrame >= frame)
                continue;
            // EndOfFrame and Routine waits give false here, since RunEndOfFramePass and Finish
            // resume those.
            bool ready = c.Wait switch
            {
                RoutineWait.NextFrame => true,
                RoutineWait.ScaledTime => scaled >= c.WaitUntilTime,
                RoutineWait.RealTime => real >= c.WaitUntilTime,
                RoutineWait.Operation => ((AsyncOperation)c.WaitTarget!).isDone,
                RoutineWait.Custom => !((CustomYieldInstruction)c.WaitTarget!).keepWaiting,
                RoutineWait.Task => ((Task)c.WaitTarget!).IsCompleted,
                _ => false,
            };
            if (ready)
                Advance(c);
        }
    }

    /// <summary>After drawing: resumes the routines that waited for the end of this frame.</summary>
    public void RunEndOfFramePass()
    {
        if (_endOfFrame.Count == 0)
            return;
        (_endOfFrame, _endOfFrameBatch) = (_endOfFrameBatch, _endOfFrame);
        foreach (var c in _endOfFrameBatch)
        {
            // Finish does not take a routine out of this list, so one stopped while parked is
            // still here and must be skipped.
            if (!c.IsDone && c.Wait == RoutineWait.EndOfFrame)
                Advance(c);
        }
        _endOfFrameBatch.Clear();
    }

    public void Stop(Coroutine c) => Finish(c, resumeWaiters: true);

    public void StopAll(Behaviour owner)
    {
        if (owner.Routines is not { Count: > 0 } routines)
            return;
        // Copied because Finish removes from owner.Routines. Waiters stay parked: resuming them
        // could run another routine of this owner a step further while all are being stopped.
        foreach (var c in routines.ToArray())
            Finish(c, resumeWaiters: false);
    }

    public void StopByName(Behaviour owner, string name)
    {
        if (owner.Routines is not { Count: > 0 } routines)
            return;
        foreach (var c in routines.ToArray())
        {
            // A nested routine has no start name, so it matches by the name of its iterator
            // method.
            if (c.Name == name)
                Finish(c, resumeWaiters: true);
        }
    }

    public void StopByEnumerator(Behaviour owner, IEnumerator routine)
    {
        if (owner.Routines is not { Count: > 0 } routines)
            return;
        foreach (var c in routines.ToArray())
        {
            if (ReferenceEquals(c.Routine, routine))
                Finish(c, resumeWaiters: true);
        }
    }

    void Finish(Coroutine c, bool resumeWaiters)
    {
        if (c.IsDone)
            return;
        // Set before other code can run, so a resumed waiter that stops this routine again returns
        // at the check above.
        c.IsDone = true;
        c.Wait = RoutineWait.None;
        c.Owner.Routines?.Remove(c);
        if (c.Slot >= 0)
        {
            _all.Remove(c);
            _running--;
        }
        // A nested routine ends with the routine that started it.
        if (c.Nested is { IsDone: false } nested)
            Finish(nested, resumeWaiters: false);
        c.Nested = null;
        c.WaitTarget = null;
        if (!resumeWaiters)
            return;
        // Waiters run on inside this call, not in a later pass.
        Resume(c.Waiter, c);
        if (c.MoreWaiters is { } more)
        {
            foreach (var w in more.ToArray())
                Resume(w, c);
        }
    }

    void Resume(Coroutine? waiter, Coroutine ended)
    {
        // A waiter that was itself stopped keeps its entry in the ended routine, so only one still
        // waiting for this very routine is advanced.
        if (waiter is { IsDone: false, Wait: RoutineWait.Routine } && ReferenceEquals(waiter.WaitTarget, ended))
            Advance(waiter);
    }

    public void Compact() => _all.Compact();
}
