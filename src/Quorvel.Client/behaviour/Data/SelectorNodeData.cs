using BehaviourTrees;

namespace Quorvel.Client;

/// <summary>Runs its children in order until one succeeds. Ignores elements it does not declare.</summary>
[Quorvel.Lua.ScriptVisible]
public sealed class SelectorNodeData : NodeDataBase
{
    public Selector? mSelectorNode;

    internal override Node? Build(IReadOnlyList<Node> children) => mSelectorNode = new Selector(children.ToArray());
}
