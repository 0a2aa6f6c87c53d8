/*
 * Run states of a node; Inactive, the default value, comes first.
 */
namespace BehaviourTrees;

public enum NodeState
{
    Inactive,
    Active,
    StopRequested,
}
