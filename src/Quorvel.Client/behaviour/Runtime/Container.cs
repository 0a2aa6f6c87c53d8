namespace BehaviourTrees;

/// <summary>A node with children (composites and decorators): it hears when a child stops.</summary>
public abstract class Container : Node
{
    protected Container(string name) : base(name) { }

    internal void ChildStopped(Node child, bool success) => DoChildStopped(child, success);

    protected abstract void DoChildStopped(Node child, bool success);
}
