namespace BehaviourTrees;

/// <summary>
/// Fails the child's run when it lasts longer than the limit ± variance: the child is stopped then, or, with
/// <c>waitForChildButFailOnLimitReached</c>, left to finish and the result turned into a failure.
/// </summary>
public sealed class TimeMax : Decorator
{
    readonly double _limit;
    readonly double _randomVariation;
    readonly bool _waitForChildButFailOnLimitReached;
    readonly Action _timeoutReached;
    bool _isLimitReached;

    public TimeMax(double limit, double randomVariation, bool waitForChildButFailOnLimitReached, Node? decoratee)
        : base("TimeMax", decoratee)
    {
        _limit = limit;
        _randomVariation = randomVariation;
        _waitForChildButFailOnLimitReached = waitForChildButFailOnLimitReached;
        _timeoutReached = TimeoutReached;
    }

    protected override void DoStart()
    {
        _isLimitReached = false;
        Clock.AddTimer(_limit, _randomVariation, 0, _timeoutReached);
        StartDecoratee();
    }

    void TimeoutReached()
    {
        _isLimitReached = true;
        if (!_waitForChildButFailOnLimitReached && Decoratee is { IsActive: true } child)
            child.Stop();
    }

    protected override void DoChildStopped(Node child, bool success)
    {
        Clock.RemoveTimer(_timeoutReached);
        Stopped(!_isLimitReached && success);
    }

    protected override void DoStop()
    {
        Clock.RemoveTimer(_timeoutReached);
        base.DoStop();
    }
}
