namespace BehaviourTrees;

/// <summary>How a blackboard condition compares the value under its key with its own value.</summary>
public enum Operator
{
    IsSet = 0,
    IsNotSet = 1,
    IsEqual = 2,
    IsNotEqual = 3,
    IsGreaterOrEqual = 4,
    IsGreater = 5,
    IsSmallerOrEqual = 6,
    IsSmaller = 7,
    AlwaysTrue = 8,
}
