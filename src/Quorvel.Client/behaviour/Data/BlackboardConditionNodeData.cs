using BehaviourTrees;

namespace Quorvel.Client;

/// <summary>Runs its child while a blackboard value compares true, by its stop rule.</summary>
[Quorvel.Lua.ScriptVisible]
public sealed class BlackboardConditionNodeData : NodeDataBase
{
    public BlackboardCondition? mBlackboardConditionNode;
    public Operator mOpe;
    public Stops stop;
    public BlackBoardRelationData? m_BalckBoardRelationData;

    internal override Node? Build(IReadOnlyList<Node> children) => mBlackboardConditionNode = new BlackboardCondition(m_BalckBoardRelationData?.DicKey ?? string.Empty, mOpe, m_BalckBoardRelationData?.Value, stop, First(children));
}
