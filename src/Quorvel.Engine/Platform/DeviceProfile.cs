/*
 * Describes the simulated device as plain settable properties, starting from the Android defaults.
 * Application reads them through AppState on each access, so a later change shows there at once.
 * AppState and AndroidDevice take some values only when constructed, so set those before the run
 * starts.
 */
namespace Quorvel.Engine;

/// <summary>
/// The device the player presents itself as. The desktop player simulates a phone: an Android one by default,
/// or the iPhone player; every value can be changed for a run.
/// </summary>
public sealed class DeviceProfile
{
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Android;
    public string DeviceModel { get; set; } = "Quorvel Simulated Phone";
    public string DeviceName { get; set; } = "quorvel-phone";
    public string ProcessorType { get; set; } = "ARM64 FP ASIMD AES";
    public int ProcessorCount { get; set; } = Environment.ProcessorCount;
    public int SystemMemorySize { get; set; } = 4096;
    public string DeviceUniqueIdentifier { get; set; } = "00000000-0000-0000-0000-000000000000";
    /// <summary>
    /// AndroidDevice builds its BuildVersionStandIn from this string, and the resulting SdkInt must
    /// be at least 26 for the VibrationEffect class to be registered.
    /// </summary>
    public string OperatingSystem { get; set; } = "Android OS 13 / API-33 (TQ3A.230805.001/10316531)";
    public int ScreenWidth { get; set; } = 750;
    public int ScreenHeight { get; set; } = 1334;
    public float Dpi { get; set; } = 326f;
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
    public string PersistentDataPath { get; set; } = DefaultDataRoot();
    public string StreamingAssetsPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
    public string DataPath { get; set; } = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
    public string TemporaryCachePath { get; set; } = Path.Combine(Path.GetTempPath(), "quorvel-cache");
    public string AppVersion { get; set; } = "1.0.0";
    public string AppIdentifier { get; set; } = "com.quorvel.sample";
    public string ProductName { get; set; } = "Quorvel";

    public static DeviceProfile Android() => new();

    /// <summary>
    /// The initializer runs after the property defaults, so whatever it leaves out, such as the 750
    /// by 1334 screen, stays as on Android.
    /// </summary>
    public static DeviceProfile IPhone() => new()
    {
        Platform = RuntimePlatform.IPhonePlayer,
        DeviceModel = "iPhone14,5",
        ProcessorType = "arm64e",
        OperatingSystem = "iOS 17.1",
    };

    /// <summary>The user's data folder, so runs keep their preferences and downloads.</summary>
    public static string DefaultDataRoot()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        // GetFolderPath gives an empty string when the folder is unavailable; combining that would
        // yield a path relative to the working directory.
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Path.GetTempPath(), "quorvel-data");
        return Path.Combine(root, "Quorvel", "sample");
    }
}
