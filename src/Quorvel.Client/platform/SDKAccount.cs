namespace Quorvel.Client;

/// <summary>The social-account facade the scripts call. In this build it keeps the script table and starts no provider flow.</summary>
[Quorvel.Lua.ScriptVisible]
public static class SDKAccount
{
    public enum SocialType
    {
        Vastro = 0,
        Facebook = 1,
        Google = 2,
        Apple = 3,
    }

    /// <summary>The script table given by <see cref="Init"/>, or none.</summary>
    public static object? _luaTbl;

    public static void Init(object? tbl) => _luaTbl = tbl;

    /// <summary>Forgets the script table (the host's clean-up before a restart).</summary>
    public static void Clear() => _luaTbl = null;
}
