namespace BehaviourTrees;

/// <summary>
/// The top of a tree: owns the tree's clock and blackboard. The tree runs its child once; when the child
/// finishes, the tree has finished (a repeater under the root keeps it going).
/// </summary>
public sealed class Root : Decorator
{
    public Root(Node? mainNode, Blackboard? blackboard = null, Clock? clock = null) : base("Root", mainNode)
    {
        TreeClock = clock ?? new Clock();
        TreeBlackboard = blackboard ?? new Blackboard(null, TreeClock);
        SetRoot(this);
    }

    public Clock TreeClock { get; }
    public Blackboard TreeBlackboard { get; }

    /// <summary>Called with the result each time the tree finishes or is stopped.</summary>
    public event Action<bool>? Finished;

    protected override void DoStart()
    {
        if (Decoratee is null)
            Finish(false);
        else
            Decoratee.Start();
    }

    protected override void DoStop()
    {
        if (Decoratee is { IsActive: true })
            Decoratee.Stop();
        else if (Decoratee is not { IsStopRequested: true })
            Finish(false);
    }

    protected override void DoChildStopped(Node child, bool success)
    {
        Decoratee?.ParentCompositeStopped(this);
        Finish(success);
    }

    void Finish(bool success)
    {
        Stopped(success);
        Finished?.Invoke(success);
    }
}
