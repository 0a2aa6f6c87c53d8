using BehaviourTrees;

namespace Quorvel.Client;

/// <summary>Runs its children in order until one fails.</summary>
[Quorvel.Lua.ScriptVisible]
public sealed class SequenceNodeData : NodeDataBase
{
    public Sequence? mSequenceNode;

    internal override Node? Build(IReadOnlyList<Node> children) => mSequenceNode = new Sequence(children.ToArray());
}
