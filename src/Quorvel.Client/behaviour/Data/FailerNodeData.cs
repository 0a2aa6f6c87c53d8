/*
 * Wraps the first built child, or null when there is none, in a Failer.
 */
using BehaviourTrees;

namespace Quorvel.Client;

/// <summary>Always fails.</summary>
[Quorvel.Lua.ScriptVisible]
public sealed class FailerNodeData : NodeDataBase
{
    public Failer? mFailer;

    internal override Node? Build(IReadOnlyList<Node> children) => mFailer = new Failer(First(children));
}
