using BehaviourTrees;

namespace Quorvel.Client;

/// <summary>Waits for a blackboard value to compare true, then runs its child.</summary>
[Quorvel.Lua.ScriptVisible]
public sealed class WaitForBlackboardConditionNodeData : NodeDataBase
{
    public WaitForBlackboardCondition? mWaitForBlackboardConditionNode;
    public Operator mOpe;
    public BlackBoardRelationData? m_BalckBoardRelationData;

    internal override Node? Build(IReadOnlyList<Node> children) => mWaitForBlackboardConditionNode = new WaitForBlackboardCondition(m_BalckBoardRelationData?.DicKey ?? string.Empty, mOpe, m_BalckBoardRelationData?.Value, First(children));
}
