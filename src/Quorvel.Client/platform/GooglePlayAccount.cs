namespace Quorvel.Client;

/// <summary>An account record of the Google Play provider; carries no data in this build.</summary>
[Quorvel.Lua.ScriptVisible]
public sealed class GooglePlayAccount { }
