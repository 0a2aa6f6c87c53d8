using BehaviourTrees;

namespace Quorvel.Client;

/// <summary>The top of a tree: its own clock and blackboard, whose parent is the shared blackboard it names, if any.</summary>
[Quorvel.Lua.ScriptVisible]
public sealed class RootNodeData : NodeDataBase
{
    public Root? m_Root;
    public string? sharedBlackboardName;

    internal override Node? Build(IReadOnlyList<Node> children)
    {
        var clock = new Clock();
        var parent = string.IsNullOrEmpty(sharedBlackboardName) ? null : SharedBlackboards.Get(sharedBlackboardName);
        return m_Root = new Root(First(children), new Blackboard(parent, clock), clock);
    }
}
