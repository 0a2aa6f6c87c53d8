namespace Quorvel.Engine;

/// <summary>A named value of a controller that transitions test: its type and the value an animator starts with.</summary>
public sealed class AnimatorControllerParameter(string name, AnimatorControllerParameterType type, float defaultValue)
{
    public string name { get; } = name;
    public int nameHash { get; } = Internal.NameHash.Of(name);
    public AnimatorControllerParameterType type { get; } = type;

    /// <summary>The start value: the number for floats and ints, 1 or 0 for bools.</summary>
    public float defaultValue { get; } = defaultValue;
}
