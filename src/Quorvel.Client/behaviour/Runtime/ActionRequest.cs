namespace BehaviourTrees;

/// <summary>What a request-driven action function is asked to do.</summary>
public enum ActionRequest
{
    Start = 0,
    Update = 1,
    Cancel = 2,
}
