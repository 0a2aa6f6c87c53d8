using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>
/// Where the platform classes write their log lines. The host points these at the framework's log front at boot
/// (debug at its debug level, which it may switch off); until then they go to the engine log.
/// </summary>
internal static class PlatformLog
{
    /// <summary>Debug level: written only while the log is enabled.</summary>
    public static Action<string> Debug = message => Log.Info(message);

    /// <summary>Information level: always written.</summary>
    public static Action<string> Info = message => Log.Info(message);

    /// <summary>Error level: always written.</summary>
    public static Action<string> Error = message => Log.Error(message);
}
