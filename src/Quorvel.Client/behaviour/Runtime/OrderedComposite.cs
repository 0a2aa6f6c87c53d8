namespace BehaviourTrees;

/// <summary>
/// Runs its children one at a time in order (sequences and selectors): after each child it either goes on to
/// the next or ends with that child's result.
/// </summary>
public abstract class OrderedComposite : Composite
{
    int _current;
    int _running = -1;
    // A higher-priority child asked for the running one to be stopped: what happens once it has reported.
    bool _aborting;
    bool _restartAfterAbort;

    protected OrderedComposite(string name, Node[] children) : base(name, children) { }

    /// <summary>Whether a child's result lets the run go on to the next child.</summary>
    protected abstract bool GoesOnAfter(bool childSuccess);

    /// <summary>The result once every child ran and went on.</summary>
    protected abstract bool ResultWhenAllRan { get; }

    /// <summary>The position of the <paramref name="step"/>-th child to run (random variants shuffle it).</summary>
    protected virtual int Order(int step) => step;

    protected virtual void BeforeRun() { }

    protected override void DoStart()
    {
        BeforeRun();
        _aborting = false;
        _current = -1;
        ProcessChildren();
    }

    protected override void DoStop()
    {
        if (_running >= 0)
            Children[_running].Stop();
        else
            StoppedComposite(false);
    }

    protected override void DoChildStopped(Node child, bool success)
    {
        _running = -1;
        if (_aborting)
        {
            _aborting = false;
            if (_restartAfterAbort && !IsStopRequested)
                ProcessChildren();
            else
                StoppedComposite(false);
            return;
        }
        if (GoesOnAfter(success))
            ProcessChildren();
        else
            StoppedComposite(success);
    }

    void ProcessChildren()
    {
        if (++_current < Children.Length)
        {
            if (IsStopRequested)
            {
                StoppedComposite(false);
                return;
            }
            _running = Order(_current);
            Children[_running].Start();
        }
        else
        {
            StoppedComposite(_current == Children.Length ? ResultWhenAllRan : false);
        }
    }

    public override void StopLowerPriorityChildrenForChild(Node abortForChild, bool immediateRestart)
    {
        int step = StepOf(abortForChild);
        if (step < 0 || step >= _current || _running < 0 || !IsActive)
            return;
        // Restarting goes on with that child; otherwise the run ends (as failed) once the stopped child reports.
        _aborting = true;
        _restartAfterAbort = immediateRestart;
        _current = step - 1;
        Children[_running].Stop();
    }

    int StepOf(Node child)
    {
        for (int step = 0; step < Children.Length; step++)
        {
            if (Children[Order(step)] == child)
                return step;
        }
        return -1;
    }
}
