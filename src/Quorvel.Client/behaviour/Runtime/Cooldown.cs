namespace BehaviourTrees;

/// <summary>
/// Lets the child run at most once per cooldown time ± variance, counted from the child's start, or from its
/// end with <c>startAfterDecoratee</c>. Started during the cooldown it fails at once with <c>failOnCooldown</c>,
/// otherwise it waits for the cooldown to end. With <c>resetOnFailure</c> a failed run does not count.
/// </summary>
public sealed class Cooldown : Decorator
{
    readonly bool _startAfterDecoratee;
    readonly bool _resetOnFailure;
    readonly bool _failOnCooldown;
    readonly double _cooldownTime;
    readonly double _randomVariation;
    readonly Action _timeoutReached;
    bool _isReady = true;
    bool _isWaiting;

    public Cooldown(double cooldownTime, double randomVariation, bool startAfterDecoratee, bool resetOnFailure, bool failOnCooldown, Node? decoratee)
        : base("Cooldown", decoratee)
    {
        _cooldownTime = cooldownTime;
        _randomVariation = randomVariation;
        _startAfterDecoratee = startAfterDecoratee;
        _resetOnFailure = resetOnFailure;
        _failOnCooldown = failOnCooldown;
        _timeoutReached = TimeoutReached;
    }

    public bool IsReady => _isReady;

    protected override void DoStart()
    {
        if (_isReady)
        {
            RunChild();
        }
        else if (_failOnCooldown)
        {
            Stopped(false);
        }
        else
        {
            _isWaiting = true;
        }
    }

    void RunChild()
    {
        if (!_startAfterDecoratee)
            BeginCooldown();
        StartDecoratee();
    }

    void BeginCooldown()
    {
        _isReady = false;
        Clock.AddTimer(_cooldownTime, _randomVariation, 0, _timeoutReached);
    }

    void TimeoutReached()
    {
        _isReady = true;
        if (_isWaiting && IsActive)
        {
            _isWaiting = false;
            RunChild();
        }
    }

    protected override void DoStop()
    {
        if (_isWaiting)
        {
            _isWaiting = false;
            Stopped(false);
            return;
        }
        base.DoStop();
    }

    protected override void DoChildStopped(Node child, bool success)
    {
        if (_resetOnFailure && !success)
        {
            _isReady = true;
            Clock.RemoveTimer(_timeoutReached);
        }
        else if (_startAfterDecoratee)
        {
            BeginCooldown();
        }
        Stopped(success);
    }
}
