using System.Diagnostics;
using Quorvel.Engine;

namespace Quorvel.Tests.Loopback;

/// <summary>Steps a headless host with a real pause between frames until a condition holds or time runs out.</summary>
public static class FramePump
{
    public static bool Until(EngineHost host, Func<bool> condition, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
                return false;
            host.Step();
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>Runs frames for a span of real time, whatever happens.</summary>
    public static void For(EngineHost host, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            host.Step();
            Thread.Sleep(2);
        }
    }
}
