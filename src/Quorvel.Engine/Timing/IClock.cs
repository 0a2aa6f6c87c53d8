namespace Quorvel.Engine;

/// <summary>The source of real time, in seconds from an arbitrary start. Tests use <see cref="ManualClock"/>.</summary>
public interface IClock
{
    double Now { get; }
}
