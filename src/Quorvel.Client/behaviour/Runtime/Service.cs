namespace BehaviourTrees;

/// <summary>Calls an action when the child starts and then every interval ± variance (every update for 0) while it runs.</summary>
public sealed class Service : Decorator
{
    readonly Action _service;
    readonly double _interval;
    readonly double _randomVariation;

    public Service(double interval, double randomVariation, Action service, Node? decoratee) : base("Service", decoratee)
    {
        _interval = interval;
        _randomVariation = randomVariation;
        _service = service;
    }

    protected override void DoStart()
    {
        if (_interval <= 0)
            Clock.AddUpdateObserver(_service);
        else
            Clock.AddTimer(_interval, _randomVariation, -1, _service);
        _service();
        // The action itself may have stopped the tree.
        if (!IsActive || !StartDecoratee())
            StopService();
    }

    void StopService()
    {
        Clock.RemoveUpdateObserver(_service);
        Clock.RemoveTimer(_service);
    }

    protected override void DoChildStopped(Node child, bool success)
    {
        StopService();
        Stopped(success);
    }
}
