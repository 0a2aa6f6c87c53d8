using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>
/// Starts the outside services (crash reporting, ad mediation, the social SDK, attribution) and reports analytics.
/// For now it records that it was started; the services' own start-up comes with the platform-services work.
/// </summary>
[Quorvel.Lua.ScriptVisible]
public static class GameSDK
{
    public static bool hasInited;
    public static bool attributionInited;

    /// <summary>Starts the services once; <paramref name="obj"/> (the host's object) is not used.</summary>
    public static void Init(GameObject? obj)
    {
        if (hasInited)
            return;
        GLog.Info("GameSDK.Init");
        hasInited = true;
    }
}
