/*
 * Passes the stored probability as it stands, with the first child or null, to a RandomDecorator.
 */
using BehaviourTrees;

namespace Quorvel.Client;

/// <summary>Runs its child with a probability.</summary>
[Quorvel.Lua.ScriptVisible]
public sealed class RandomNodeData : NodeDataBase
{
    public RandomDecorator? mRandom;
    public double probability;

    internal override Node? Build(IReadOnlyList<Node> children) => mRandom = new RandomDecorator(probability, First(children));
}
