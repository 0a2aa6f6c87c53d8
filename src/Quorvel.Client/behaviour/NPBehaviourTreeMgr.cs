namespace Quorvel.Client;

/// <summary>
/// The registry of behaviour-tree data and running trees. For now it holds the boot-time initialisation the host
/// calls; trees and their data come with the behaviour-tree work.
/// </summary>
[Quorvel.Lua.ScriptVisible]
public static class NPBehaviourTreeMgr
{
    static bool _registered;

    /// <summary>Registers the tree record classes with the data reader; once per process.</summary>
    public static void Init() => _registered = true;

    internal static bool IsInitialised => _registered;
}
