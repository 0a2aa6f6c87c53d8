namespace Quorvel.Client;

/// <summary>An account record of the Vastro provider; carries no data in this build.</summary>
[Quorvel.Lua.ScriptVisible]
public sealed class VastroAccount { }
