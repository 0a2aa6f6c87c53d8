using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>The game's Android activity, read from the engine's player class.</summary>
internal static class AndroidActivity
{
    public const string PlayerClass = "com.quorvel.engine.QuorvelPlayer";

    /// <summary>A new handle on the activity; the caller keeps or disposes it.</summary>
    public static JavaObject Fetch()
    {
        using var player = new JavaClass(PlayerClass);
        return player.GetStatic<JavaObject>("currentActivity");
    }
}
