using System.Globalization;
using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>The running application: platform, directories, frame pacing, quitting and opening URLs.</summary>
public static class Application
{
    static AppState S => EngineWorld.Current.App;

    public static RuntimePlatform platform => S.Device.Platform;

    public static bool isMobilePlatform => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    public static bool isPlaying => true;

    public static bool isFocused => S.IsFocused;

    /// <summary>Where the game keeps its own files (preferences, downloads).</summary>
    public static string persistentDataPath => S.Device.PersistentDataPath;

    /// <summary>Read-only files shipped with the player (bundles).</summary>
    public static string streamingAssetsPath => S.Device.StreamingAssetsPath;

    public static string dataPath => S.Device.DataPath;

    public static string temporaryCachePath => S.Device.TemporaryCachePath;

    public static string version => S.Device.AppVersion;

    public static string identifier => S.Device.AppIdentifier;

    public static string productName => S.Device.ProductName;

    /// <summary>Frames per second the loop aims for; -1 for the platform default.</summary>
    public static int targetFrameRate
    {
        get => S.TargetFrameRate;
        set => S.TargetFrameRate = value;
    }

    /// <summary>
    /// Whether the frame loop waits out each frame to <see cref="targetFrameRate"/> (the default). Off, frames run
    /// back to back, for a start-up whose short frames would otherwise each wait for the next frame boundary.
    /// </summary>
    public static bool paceFrames
    {
        get => S.PaceFrames;
        set => S.PaceFrames = value;
    }

    /// <summary>The network the device is on: a setting of the simulated device.</summary>
    public static NetworkReachability internetReachability
    {
        get => S.Device.Reachability;
        set => S.Device.Reachability = value;
    }

    public static event Action? quitting;
    public static event Action<string>? urlOpened;

    public static event Action<string, string, LogType>? logMessageReceived
    {
        add => Log.MessageReceived += value;
        remove => Log.MessageReceived -= value;
    }

    /// <summary>URLs the game asked to open, in order (the desktop player also hands web links to the system).</summary>
    public static IReadOnlyList<string> openedUrls => S.OpenedUrls;

    public static void OpenURL(string url)
    {
        S.OpenedUrls.Add(url);
        Log.Info("OpenURL: {0}", url);
        urlOpened?.Invoke(url);
    }

    /// <summary>Ends the run after the current frame; every component gets its quit call first.</summary>
    public static void Quit(int exitCode = 0)
    {
        S.QuitRequested = true;
        S.ExitCode = exitCode;
    }

    internal static void RaiseQuitting() => quitting?.Invoke();

    /// <summary>Sets the culture of the current thread and the default of every thread started later.</summary>
    public static void SetCultureOfEveryThread(string name)
    {
        var culture = CultureInfo.GetCultureInfo(name);
        CultureInfo.DefaultThreadCurrentCulture = culture;
        CultureInfo.DefaultThreadCurrentUICulture = culture;
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;
    }
}
