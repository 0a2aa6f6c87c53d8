/*
 * Wraps the first built child, or null when there is none, in a Succeeder.
 */
using BehaviourTrees;

namespace Quorvel.Client;

/// <summary>Always succeeds.</summary>
[Quorvel.Lua.ScriptVisible]
public sealed class SucceederNodeData : NodeDataBase
{
    public Succeeder? mSucceeder;

    internal override Node? Build(IReadOnlyList<Node> children) => mSucceeder = new Succeeder(First(children));
}
