namespace Quorvel.Client;

/// <summary>Kinds of analytics events the scripts report.</summary>
[Quorvel.Lua.ScriptVisible]
public enum OzekAnalyticsTrackType
{
    LevelStart = 0,
    LevelComplete = 1,
    LevelRestart = 2,
    LevelFail = 3,
    LevelAbandoned = 4,
    AdClick = 10,
    AdShow = 11,
    AdSuccess = 12,
    AdFail = 13,
}
