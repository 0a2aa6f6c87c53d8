using BehaviourTrees;

namespace Quorvel.Client;

/// <summary>A selector in a random order. Ignores elements it does not declare.</summary>
[Quorvel.Lua.ScriptVisible]
public sealed class RandomSelectorNodeData : NodeDataBase
{
    public RandomSelector? mSelectorNode;

    internal override Node? Build(IReadOnlyList<Node> children) => mSelectorNode = new RandomSelector(children.ToArray());
}
