namespace BehaviourTrees;

/// <summary>
/// A node around one child. A decorator built without a child (its child was missing from the data) fails at
/// once when started.
/// </summary>
public abstract class Decorator : Container
{
    protected Decorator(string name, Node? decoratee) : base(name)
    {
        Decoratee = decoratee;
        decoratee?.SetParent(this);
    }

    public Node? Decoratee { get; }

    public override void SetRoot(Root root)
    {
        base.SetRoot(root);
        Decoratee?.SetRoot(root);
    }

    public override void ParentCompositeStopped(Container composite) => Decoratee?.ParentCompositeStopped(composite);

    /// <summary>Starts the child, or fails when there is none; true when the child was started.</summary>
    protected bool StartDecoratee()
    {
        if (Decoratee is null)
        {
            Stopped(false);
            return false;
        }
        Decoratee.Start();
        return true;
    }

    protected override void DoStop()
    {
        if (Decoratee is { IsActive: true })
            Decoratee.Stop();
        else if (Decoratee is not { IsStopRequested: true })
            Stopped(false);
        // A child already stopping reports by itself.
    }
}
