/*
 * Delays a child until a polled function returns true, then passes on the child's result. DoStart
 * asks once at once, so a condition that already holds costs no timer; otherwise Check asks again
 * at each timer call.
 */
namespace BehaviourTrees;

/// <summary>Waits until a test answers true, asking every interval ± variance, then runs the child.</summary>
public sealed class WaitForCondition : Decorator
{
    readonly Func<bool> _condition;
    readonly double _checkInterval;
    readonly double _checkVariance;
    readonly Action _check;

    public WaitForCondition(Func<bool> condition, double checkInterval, double checkVariance, Node? decoratee)
        : base("WaitForCondition", decoratee)
    {
        _condition = condition;
        _checkInterval = checkInterval;
        _checkVariance = checkVariance;
        _check = Check;
    }

    protected override void DoStart()
    {
        if (_condition())
            StartDecoratee();
        else
            Clock.AddTimer(_checkInterval, _checkVariance, -1, _check);
    }

    void Check()
    {
        if (!IsActive || !_condition())
            return;
        // Removed before the child starts, or the next timer call could start the child a second
        // time.
        Clock.RemoveTimer(_check);
        StartDecoratee();
    }

    protected override void DoStop()
    {
        Clock.RemoveTimer(_check);
        base.DoStop();
    }

    protected override void DoChildStopped(Node child, bool success) => Stopped(success);
}
