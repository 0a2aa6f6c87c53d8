namespace BehaviourTrees;

/// <summary>
/// Runs the child again each time it succeeds, <c>loopCount</c> times in all (−1: until it fails or is
/// stopped); a failure ends the run as failed. The next round starts on the next update of the clock, so a
/// child that finishes at once cannot spin the frame.
/// </summary>
public sealed class Repeater : Decorator
{
    readonly int _loopCount;
    readonly Action _restartDecoratee;
    int _currentLoop;

    public Repeater(int loopCount, Node? decoratee) : base("Repeater", decoratee)
    {
        _loopCount = loopCount;
        _restartDecoratee = RestartDecoratee;
    }

    protected override void DoStart()
    {
        if (_loopCount == 0)
        {
            Stopped(true);
            return;
        }
        _currentLoop = 0;
        StartDecoratee();
    }

    protected override void DoStop()
    {
        if (Clock.HasTimer(_restartDecoratee))
        {
            Clock.RemoveTimer(_restartDecoratee);
            Stopped(false);
            return;
        }
        base.DoStop();
    }

    protected override void DoChildStopped(Node child, bool success)
    {
        if (!success)
        {
            Stopped(false);
            return;
        }
        if (IsStopRequested || (_loopCount > 0 && ++_currentLoop >= _loopCount))
            Stopped(true);
        else
            Clock.AddTimer(0, 0, _restartDecoratee);
    }

    void RestartDecoratee()
    {
        if (IsActive)
            Decoratee!.Start();
    }
}
