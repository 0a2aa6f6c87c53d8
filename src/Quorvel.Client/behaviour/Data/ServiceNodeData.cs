/*
 * Binds a script action through the registered tree and builds a Service from it, the stored
 * timing and the first child.
 */
using BehaviourTrees;

namespace Quorvel.Client;

/// <summary>Calls a script action at an interval while its child runs.</summary>
[Quorvel.Lua.ScriptVisible]
public sealed class ServiceNodeData : NodeDataBase
{
    public Service? m_Service;
    public double interval;
    public double randomVariation;
    public string? action;
    public string? actionArg;

    internal override Node? Build(IReadOnlyList<Node> children)
    {
        // The action needs the tree, so without one m_Service stays as it was.
        if (Tree is not { } t)
            return null;
        var d = First(children);
        return m_Service = new Service(interval, randomVariation, t.GetAction(action, actionArg), d);
    }
}
