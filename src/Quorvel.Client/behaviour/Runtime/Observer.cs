namespace BehaviourTrees;

/// <summary>Tells an action when the child starts and another, with the child's result, when it stops.</summary>
public sealed class Observer : Decorator
{
    readonly Action _onStart;
    readonly Action<bool> _onStop;

    public Observer(Action onStart, Action<bool> onStop, Node? decoratee) : base("Observer", decoratee)
    {
        _onStart = onStart;
        _onStop = onStop;
    }

    protected override void DoStart()
    {
        _onStart();
        if (IsActive)
            StartDecoratee();
    }

    protected override void DoChildStopped(Node child, bool success)
    {
        _onStop(success);
        Stopped(success);
    }
}
