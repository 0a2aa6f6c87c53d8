/*
 * Holds back a child's result until a timer has run out. DoStart sets the timer and starts the
 * child; whichever of TimeoutReached and DoChildStopped comes second ends the run with the child's
 * result. A stop request, or a failure without _waitOnFailure, ends it without waiting for the
 * timer.
 */
namespace BehaviourTrees;

/// <summary>
/// Makes the run last at least the limit ± variance: a child that succeeds sooner is waited for; one that fails
/// sooner ends the run at once unless <c>waitOnFailure</c>.
/// </summary>
public sealed class TimeMin : Decorator
{
    readonly double _limit;
    readonly double _randomVariation;
    readonly bool _waitOnFailure;
    readonly Action _timeoutReached;
    bool _isLimitReached;
    bool _isDecorateeDone;
    bool _isDecorateeSuccess;

    public TimeMin(double limit, double randomVariation, bool waitOnFailure, Node? decoratee)
        : base("TimeMin", decoratee)
    {
        _limit = limit;
        _randomVariation = randomVariation;
        _waitOnFailure = waitOnFailure;
        _timeoutReached = TimeoutReached;
    }

    protected override void DoStart()
    {
        _isLimitReached = false;
        _isDecorateeDone = false;
        // Added before the child starts, because a child that finishes inside StartDecoratee
        // reaches DoChildStopped at once, which may have to remove this timer.
        Clock.AddTimer(_limit, _randomVariation, 0, _timeoutReached);
        StartDecoratee();
    }

    void TimeoutReached()
    {
        _isLimitReached = true;
        if (_isDecorateeDone && IsActive)
            Stopped(_isDecorateeSuccess);
    }

    protected override void DoChildStopped(Node child, bool success)
    {
        _isDecorateeDone = true;
        _isDecorateeSuccess = success;
        if (_isLimitReached || IsStopRequested || (!success && !_waitOnFailure))
        {
            Clock.RemoveTimer(_timeoutReached);
            Stopped(success);
        }
    }

    protected override void DoStop()
    {
        // The child has already finished and only the timer is pending, so the run is ended here,
        // as failed even if the child succeeded.
        if (_isDecorateeDone)
        {
            Clock.RemoveTimer(_timeoutReached);
            Stopped(false);
            return;
        }
        base.DoStop();
    }
}
