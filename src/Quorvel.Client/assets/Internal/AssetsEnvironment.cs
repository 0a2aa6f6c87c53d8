namespace Quorvel.Client;

/// <summary>
/// What the catalogue and the utilities need from the host: the log, the data folders, the built-in
/// resources, the preferences, the device. The host wires these at boot; the defaults keep the
/// classes usable on their own (silent log, folders beside the executable, in-memory preferences).
/// </summary>
internal static class AssetsEnvironment
{
    private static readonly Dictionary<string, int> MemoryPrefs = new(StringComparer.Ordinal);

    /// <summary>Information level, always written.</summary>
    public static Action<string> LogInfo = _ => { };

    /// <summary>Debug level, written only while the log is enabled.</summary>
    public static Action<string> LogDebug = _ => { };

    /// <summary>Whether debug lines are written at all, so hot paths can skip formatting them.</summary>
    public static Func<bool> DebugEnabled = () => true;

    /// <summary>Warning level, written only while the log is enabled.</summary>
    public static Action<string> LogWarning = _ => { };

    /// <summary>Error level, always written.</summary>
    public static Action<string> LogError = _ => { };

    /// <summary>The persistent data directory, without a trailing separator.</summary>
    public static Func<string> PersistentDataPath = () => Path.Combine(AppContext.BaseDirectory, "PersistentData");

    /// <summary>The streaming assets directory, without a trailing separator.</summary>
    public static Func<string> StreamingAssetsPath = () => Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    /// <summary>Text of a built-in resource by its name without extension, or null when there is none.</summary>
    public static Func<string, string?> LoadResourceText = _ => null;

    /// <summary>The engine's platform name ("Android", "IPhonePlayer", "WindowsPlayer", ...).</summary>
    public static Func<string> Platform = () => "Android";

    /// <summary>Integer preference by key, with its default.</summary>
    public static Func<string, int, int> GetPrefsInt = (key, defaultValue) => MemoryPrefs.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>Stores an integer preference in memory.</summary>
    public static Action<string, int> SetPrefsInt = (key, value) => MemoryPrefs[key] = value;

    /// <summary>Writes the preferences file.</summary>
    public static Action SavePrefs = () => { };

    /// <summary>The device's unique identifier from the native extension; unset until the platform layer wires it.</summary>
    public static Func<string>? DeviceUniqueIdentifier;

    /// <summary>System memory of the device in megabytes.</summary>
    public static Func<long> SystemMemoryMegabytes = () => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);

    /// <summary>The current UTC time; tests step it by hand.</summary>
    public static Func<DateTime> UtcNow = () => DateTime.UtcNow;
}
