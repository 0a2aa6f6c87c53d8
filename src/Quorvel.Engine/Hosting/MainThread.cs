using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>Hands work from any thread to the main thread; it runs at the start of the next frame.</summary>
public static class MainThread
{
    public static void Post(Action action) => EngineWorld.Current.MainThread.Post(action);

    public static bool IsCurrent => Environment.CurrentManagedThreadId == EngineWorld.Current.MainThreadId;
}
