namespace Quorvel.Engine;

/// <summary>Waits for a span of real time, unaffected by the time scale (never less than one frame).</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}
