/*
 * Passes the stored loop count as it stands, with the first child or null, to a Repeater.
 */
using BehaviourTrees;

namespace Quorvel.Client;

/// <summary>Repeats its child.</summary>
[Quorvel.Lua.ScriptVisible]
public sealed class RepeaterNodeData : NodeDataBase
{
    public Repeater? m_Repeater;
    public int loopCount;

    internal override Node? Build(IReadOnlyList<Node> children) => m_Repeater = new Repeater(loopCount, First(children));
}
