/*
 * Builds an Inverter over the first built child; any further children are left out.
 */
using BehaviourTrees;

namespace Quorvel.Client;

/// <summary>Inverts its child's result.</summary>
[Quorvel.Lua.ScriptVisible]
public sealed class InverterNodeData : NodeDataBase
{
    public Inverter? mInverter;

    internal override Node? Build(IReadOnlyList<Node> children) => mInverter = new Inverter(First(children));
}
