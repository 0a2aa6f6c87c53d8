namespace BehaviourTrees;

/// <summary>A node over an ordered list of children.</summary>
public abstract class Composite : Container
{
    protected Composite(string name, Node[] children) : base(name)
    {
        Children = children;
        foreach (var child in children)
            child.SetParent(this);
    }

    public Node[] Children { get; }

    public override void SetRoot(Root root)
    {
        base.SetRoot(root);
        foreach (var child in Children)
            child.SetRoot(root);
    }

    /// <summary>
    /// A child of higher priority wants to run: stop whatever runs after it. With <paramref name="immediateRestart"/>
    /// the composite goes on with that child; otherwise it ends and its parent decides.
    /// </summary>
    public abstract void StopLowerPriorityChildrenForChild(Node abortForChild, bool immediateRestart);

    /// <summary>Ends the run, first releasing the observers of the children kept past their own runs.</summary>
    protected void StoppedComposite(bool success)
    {
        foreach (var child in Children)
            child.ParentCompositeStopped(this);
        Stopped(success);
    }

    protected int IndexOf(Node child) => Array.IndexOf(Children, child);
}
