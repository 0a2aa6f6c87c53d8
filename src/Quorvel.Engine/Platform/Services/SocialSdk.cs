namespace Quorvel.Engine;

/// <summary>
/// The desktop stand-in of the social SDK, inert as this build wants it: it starts at once, reports app
/// activation to the log, and a login opens its (empty) screen for one frame and ends cancelled.
/// </summary>
public static class SocialSdk
{
    public static bool IsInitialized { get; private set; }
    public static bool IsLoggedIn => false;
    public static string? CurrentUserId => null;

    /// <summary>Starts; the completion runs on the next frame. <paramref name="onHideUnity"/> hears when the SDK's screens cover (false) or uncover (true) the game.</summary>
    public static void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        _onHideUnity = onHideUnity;
        MainThread.Post(() =>
        {
            IsInitialized = true;
            onInitComplete();
        });
    }

    static Action<bool>? _onHideUnity;

    public static void ActivateApp() => Log.Info("[social stand-in] app activated");

    /// <summary>Opens the login screen over the game; it closes on the next frame without a user.</summary>
    public static void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<bool> onResult)
    {
        Log.Info("[social stand-in] login asked for {0}", string.Join(", ", permissions));
        _onHideUnity?.Invoke(false);
        MainThread.Post(() =>
        {
            _onHideUnity?.Invoke(true);
            onResult(IsLoggedIn);
        });
    }

    public static void Reset()
    {
        IsInitialized = false;
        _onHideUnity = null;
    }
}
