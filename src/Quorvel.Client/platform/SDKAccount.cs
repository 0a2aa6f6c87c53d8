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

    public static void SocialLogin(SocialType type, bool force) => PlatformLog.Info(string.Format("SDKAccount.SocialLogin {0} {1}", type, force));

    public static void VastroLogin() { }

    public static void GoogleLogin() { }

    public static void AppleLogin(bool force) { }

    public static void Logout(SocialType type) { }

    public static void SwitchAccount() => PlatformLog.Debug("SDKAccount.SwitchAccount");

    public static void VisitAccountBind() => PlatformLog.Debug("SDKAccount.VisitAccountBind");

    public static void RealNameVerified() => PlatformLog.Debug("SDKAccount.RealNameVerified");

    public static void GetDeviceRealNameVerifiedInfo() => PlatformLog.Debug("SDKAccount.GetDeviceRealNameVerifiedInfo");

    public static bool IsVisitor() => false;
}
