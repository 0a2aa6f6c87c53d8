using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>Runs work in a fresh headless world and then makes the world that was current before current again:
/// for tools that build a scene only to read something out of it.</summary>
public static class ScratchWorld
{
    public static T Run<T>(Func<T> work)
    {
        var previous = EngineWorld.Current;
        var host = EngineHost.CreateHeadless();
        try
        {
            return work();
        }
        finally
        {
            host.Dispose();
            EngineWorld.Install(previous);
        }
    }
}
