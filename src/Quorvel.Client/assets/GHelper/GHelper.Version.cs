namespace Quorvel.Client;

public static partial class GHelper
{
    /// <summary>The version in force as shown to players, e.g. "1.0.1125".</summary>
    public static string GameVersion() => GameConfig.version.GetVersion();

    public static int GameVersionCode() => GameConfig.version.GetVersionCode();

    /// <summary>The whole text of the last version-service answer; empty before one arrived.</summary>
    public static string GameVersionJson() => GameConfig.version.VersionJson;

    public static string GameEnv() => GameConfig.version.Env;

    public static string GameChannel() => GameConfig.channel;

    public static string GameIndentify() => GameConfig.identify;

    public static string Locale() => GameConfig.locale;

    /// <summary>The profile of the last answer's client record; empty when there was no answer.</summary>
    public static string ClientProfile() => GameConfig.versionData?.client?.profile ?? "";
}
