namespace BehaviourTrees;

/// <summary>A node without children (actions and waits): does the tree's actual work.</summary>
public abstract class Leaf : Node
{
    protected Leaf(string name) : base(name) { }
}
