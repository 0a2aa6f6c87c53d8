namespace BehaviourTrees;

/// <summary>How many children of a parallel must succeed (or fail) to decide its result.</summary>
public enum Policy
{
    One = 0,
    All = 1,
}
