namespace Quorvel.Engine;

/// <summary>Waits for a span of scaled game time (never less than one frame).</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}
