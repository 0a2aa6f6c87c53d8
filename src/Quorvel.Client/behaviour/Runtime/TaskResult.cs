namespace BehaviourTrees;

/// <summary>The answer of a multi-frame action function.</summary>
public enum TaskResult
{
    Success = 0,
    Failed = 1,
    /// <summary>Not able to start yet: asked again on the next update.</summary>
    Blocked = 2,
    Progress = 3,
}
