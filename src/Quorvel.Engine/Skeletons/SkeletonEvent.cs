namespace Quorvel.Engine;

/// <summary>A named moment of a skeleton animation (a footstep, a hit), with the values the file gives it.</summary>
public sealed class SkeletonEvent(string name, float time, int intValue, float floatValue, string stringValue)
{
    public string name { get; } = name;
    public float time { get; } = time;
    public int intValue { get; } = intValue;
    public float floatValue { get; } = floatValue;
    public string stringValue { get; } = stringValue;
}
