/*
 * Copies the whole list of built children into a new array for a RandomSequence.
 */
using BehaviourTrees;

namespace Quorvel.Client;

/// <summary>A sequence in a random order.</summary>
[Quorvel.Lua.ScriptVisible]
public sealed class RandomSequenceNodeData : NodeDataBase
{
    public RandomSequence? mSequenceNode;

    internal override Node? Build(IReadOnlyList<Node> children) => mSequenceNode = new RandomSequence(children.ToArray());
}
