namespace BehaviourTrees;

/// <summary>
/// Runs every child at once. With the success policy One the first success decides, with the failure policy One
/// the first failure; the children still running are then stopped. When no policy decided, the parallel
/// succeeds only if every child succeeded.
/// </summary>
public sealed class Parallel : Composite
{
    readonly Policy _successPolicy;
    readonly Policy _failurePolicy;
    readonly bool[] _childSucceeded;
    int _running;
    int _succeeded;
    bool _decided;
    bool _result;
    // Starting or stopping the children: a child's report must not end the run half-way through the loop.
    bool _busy;

    public Parallel(Policy successPolicy, Policy failurePolicy, Node[] children) : base("Parallel", children)
    {
        _successPolicy = successPolicy;
        _failurePolicy = failurePolicy;
        _childSucceeded = new bool[children.Length];
    }

    protected override void DoStart()
    {
        _running = 0;
        _succeeded = 0;
        _decided = false;
        Array.Clear(_childSucceeded);
        _busy = true;
        foreach (var child in Children)
        {
            if (_decided)
                break;
            _running++;
            child.Start();
        }
        _busy = false;
        FinishWhenDone();
    }

    protected override void DoStop()
    {
        Decide(false);
        FinishWhenDone();
    }

    protected override void DoChildStopped(Node child, bool success)
    {
        _running--;
        if (success)
        {
            _succeeded++;
            _childSucceeded[IndexOf(child)] = true;
        }
        if ((success && _successPolicy == Policy.One) || (!success && _failurePolicy == Policy.One))
            Decide(success);
        FinishWhenDone();
    }

    void Decide(bool result)
    {
        if (_decided)
            return;
        _decided = true;
        _result = result;
        bool wasBusy = _busy;
        _busy = true;
        foreach (var child in Children)
        {
            if (child.IsActive)
                child.Stop();
        }
        _busy = wasBusy;
    }

    void FinishWhenDone()
    {
        if (_busy || _running > 0 || CurrentState == NodeState.Inactive)
            return;
        StoppedComposite(_decided ? _result : _succeeded == Children.Length);
    }

    /// <summary>A child that ended and wants to run again (an observing decorator's restart) is started again.</summary>
    public override void StopLowerPriorityChildrenForChild(Node abortForChild, bool immediateRestart)
    {
        if (!immediateRestart || !IsActive || _decided || abortForChild.CurrentState != NodeState.Inactive || IndexOf(abortForChild) < 0)
            return;
        int index = IndexOf(abortForChild);
        if (_childSucceeded[index])
        {
            _childSucceeded[index] = false;
            _succeeded--;
        }
        _running++;
        abortForChild.Start();
    }
}
