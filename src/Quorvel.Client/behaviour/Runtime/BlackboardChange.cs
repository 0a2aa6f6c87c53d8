namespace BehaviourTrees;

/// <summary>What happened to a blackboard key, as told to its observers.</summary>
public enum BlackboardChange
{
    Add,
    Remove,
    Change,
}
