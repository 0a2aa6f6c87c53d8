namespace BehaviourTrees;

/// <summary>
/// A node of a tree. Nodes are driven by events, not polled: a parent starts a child, the child runs for as
/// long as it needs (timers and observers on the tree's clock) and reports its result to the parent once, when
/// it stops, whether it finished or was asked to stop.
/// </summary>
public abstract class Node
{
    protected Node(string name) => Name = name;

    public string Name { get; }
    public NodeState CurrentState { get; private set; }
    public Container? ParentNode { get; private set; }
    public Root? RootNode { get; private set; }

    public bool IsActive => CurrentState == NodeState.Active;
    public bool IsStopRequested => CurrentState == NodeState.StopRequested;

    public Clock Clock => RootNode?.TreeClock ?? throw new InvalidOperationException($"{Name} is not part of a tree");
    public Blackboard Blackboard => RootNode?.TreeBlackboard ?? throw new InvalidOperationException($"{Name} is not part of a tree");

    internal void SetParent(Container parent) => ParentNode = parent;

    /// <summary>Tells this node and everything under it which tree it belongs to.</summary>
    public virtual void SetRoot(Root root) => RootNode = root;

    public void Start()
    {
        if (CurrentState != NodeState.Inactive)
            return;
        CurrentState = NodeState.Active;
        DoStart();
    }

    /// <summary>Asks a running node to stop; it reports to its parent when it has.</summary>
    public void Stop()
    {
        if (CurrentState != NodeState.Active)
            return;
        CurrentState = NodeState.StopRequested;
        DoStop();
    }

    protected abstract void DoStart();
    protected abstract void DoStop();

    /// <summary>Ends the run and reports the result to the parent.</summary>
    protected void Stopped(bool success)
    {
        if (CurrentState == NodeState.Inactive)
            return;
        CurrentState = NodeState.Inactive;
        ParentNode?.ChildStopped(this, success);
    }

    /// <summary>The nearest composite above stopped: observers kept past the node's own run end here.</summary>
    public virtual void ParentCompositeStopped(Container composite) { }

    public override string ToString() => Name;
}
