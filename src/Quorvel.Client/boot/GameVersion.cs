namespace Quorvel.Client;

/// <summary>The built-in version of this build.</summary>
public static class GameVersion
{
    /// <summary>MainVersion 100 (shown as 1.0), SubVersion 1125.</summary>
    public const int code = 1001125;

    /// <summary>Word shown before the version number on the boot screen.</summary>
    public const string identifier = "version";

    /// <summary>Distribution channel; selects the channel's entry in the version service's answer.</summary>
    public const string channel = "";
}
