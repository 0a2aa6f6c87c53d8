namespace Quorvel.Engine.Internal;

internal enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>A test of one parameter: true or false for bools and triggers, against a threshold for numbers.</summary>
internal readonly struct TransitionCondition(int parameter, ConditionMode mode, float threshold)
{
    public int Parameter { get; } = parameter;
    public ConditionMode Mode { get; } = mode;
    public float Threshold { get; } = threshold;

    public bool Holds(float value) => Mode switch
    {
        ConditionMode.If => value != 0f,
        ConditionMode.IfNot => value == 0f,
        ConditionMode.Greater => value > Threshold,
        ConditionMode.Less => value < Threshold,
        ConditionMode.Equals => value == Threshold,
        _ => value != Threshold,
    };
}
