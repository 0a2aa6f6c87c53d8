namespace BehaviourTrees;

/// <summary>Runs the children in order until one succeeds; fails when all failed.</summary>
public class Selector : OrderedComposite
{
    public Selector(Node[] children) : this("Selector", children) { }

    protected Selector(string name, Node[] children) : base(name, children) { }

    protected override bool GoesOnAfter(bool childSuccess) => !childSuccess;

    protected override bool ResultWhenAllRan => false;
}
