using BehaviourTrees;

namespace Quorvel.Client;

/// <summary>A wait for seconds given by a script function, by a blackboard key, or by the record, in that order of preference.</summary>
[Quorvel.Lua.ScriptVisible]
public sealed class WaitNodeData : NodeDataBase
{
    public Wait? mWaitNode;
    public double waitTime;
    public double randomVariance;
    public string? blackboardKey;
    public string? waitTimeFun;
    public string? waitTimeFunArg;

    internal override Node? Build(IReadOnlyList<Node> children)
    {
        if (!string.IsNullOrEmpty(waitTimeFun))
            return Tree is { } t ? mWaitNode = new Wait(t.GetFloatFunc(waitTimeFun, waitTimeFunArg), randomVariance) : null;
        if (!string.IsNullOrEmpty(blackboardKey))
            return mWaitNode = new Wait(blackboardKey, randomVariance);
        return mWaitNode = new Wait(waitTime, randomVariance);
    }
}
