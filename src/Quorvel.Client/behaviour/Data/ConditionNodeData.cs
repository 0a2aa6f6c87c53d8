using BehaviourTrees;

namespace Quorvel.Client;

/// <summary>Runs its child while a script test answers true, tested at an interval.</summary>
[Quorvel.Lua.ScriptVisible]
public sealed class ConditionNodeData : NodeDataBase
{
    public Condition? mCondition;
    public double checkInterval;
    public double checkVariance;
    public Stops stop;
    public string? checkAction;
    public string? checkArg;

    internal override Node? Build(IReadOnlyList<Node> children)
    {
        if (Tree is not { } t)
            return null;
        var d = First(children);
        return mCondition = new Condition(t.GetBoolFunc(checkAction, checkArg), checkInterval, checkVariance, stop, d);
    }
}
