/*
 * Measures seconds since its own construction, unaffected by system clock changes.
 */
using System.Diagnostics;

namespace Quorvel.Engine;

public sealed class StopwatchClock : IClock
{
    readonly long _start = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(_start).TotalSeconds;
}
