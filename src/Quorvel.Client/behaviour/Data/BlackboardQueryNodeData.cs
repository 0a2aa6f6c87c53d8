using BehaviourTrees;

namespace Quorvel.Client;

/// <summary>Runs its child while a script query answers true, asked again when the keys change.</summary>
[Quorvel.Lua.ScriptVisible]
public sealed class BlackboardQueryNodeData : NodeDataBase
{
    public BlackboardQuery? mBlackboardQueryNode;
    public List<string>? keys;
    public Stops stop;
    public string? action;
    public string? actionArg;

    internal override Node? Build(IReadOnlyList<Node> children)
    {
        if (Tree is not { } t)
            return null;
        var d = First(children);
        return mBlackboardQueryNode = new BlackboardQuery(keys?.ToArray() ?? [], stop, t.GetBoolFunc(action, actionArg), d);
    }
}
