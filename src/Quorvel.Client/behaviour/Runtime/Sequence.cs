namespace BehaviourTrees;

/// <summary>Runs the children in order until one fails; succeeds when all succeeded.</summary>
public class Sequence : OrderedComposite
{
    public Sequence(Node[] children) : this("Sequence", children) { }

    protected Sequence(string name, Node[] children) : base(name, children) { }

    protected override bool GoesOnAfter(bool childSuccess) => childSuccess;

    protected override bool ResultWhenAllRan => true;
}
