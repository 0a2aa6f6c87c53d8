/*
 * Isolates tests from the machine by replacing the static hooks of AssetsEnvironment while a test
 * runs. The field initialisers save the current hooks, the constructor creates the folders and
 * installs replacements backed by this object's own collections, and Dispose puts the saved hooks
 * back. A test arranges its input through Resources, Prefs and the two folders, then inspects Log
 * and PrefsSaves. Because the hooks are static, environments that overlap must be disposed in
 * reverse order of creation. AssetsTest ties one environment to the lifetime of a test class
 * instance.
 */
using Quorvel.Client;

namespace Quorvel.Client.Tests.Assets;

/// <summary>
/// Points the assets seam at fresh temporary folders, records every log line and keeps preferences in
/// a dictionary; puts the previous hooks back on dispose.
/// </summary>
internal sealed class AssetsTestEnvironment : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so these fields hold the hooks as they
    /// were before any replacement.
    /// </summary>
    private readonly Action<string> _info = AssetsEnvironment.LogInfo;
    private readonly Action<string> _debug = AssetsEnvironment.LogDebug;
    private readonly Action<string> _warning = AssetsEnvironment.LogWarning;
    private readonly Action<string> _error = AssetsEnvironment.LogError;
    private readonly Func<string> _persistent = AssetsEnvironment.PersistentDataPath;
    private readonly Func<string> _streaming = AssetsEnvironment.StreamingAssetsPath;
    private readonly Func<string, string?> _resource = AssetsEnvironment.LoadResourceText;
    private readonly Func<string, int, int> _getInt = AssetsEnvironment.GetPrefsInt;
    private readonly Action<string, int> _setInt = AssetsEnvironment.SetPrefsInt;
    private readonly Action _savePrefs = AssetsEnvironment.SavePrefs;
    /// <summary>
    /// The constructor leaves the clock alone, but a test may replace it, as ClockTests does;
    /// saving it here lets Dispose undo that as well.
    /// </summary>
    private readonly Func<DateTime> _utcNow = AssetsEnvironment.UtcNow;

    public AssetsTestEnvironment()
    {
        // The random GUID gives each environment its own folder, so leftovers or parallel runs
        // cannot collide.
        Root = Path.Combine(Path.GetTempPath(), "quorvel-assets-" + Guid.NewGuid().ToString("N"));
        Persistent = Path.Combine(Root, "persistent");
        Streaming = Path.Combine(Root, "streaming");
        Directory.CreateDirectory(Persistent);
        Directory.CreateDirectory(Streaming);
        AssetsEnvironment.LogInfo = m => Log.Add("info: " + m);
        AssetsEnvironment.LogDebug = m => Log.Add("debug: " + m);
        AssetsEnvironment.LogWarning = m => Log.Add("warning: " + m);
        AssetsEnvironment.LogError = m => Log.Add("error: " + m);
        AssetsEnvironment.PersistentDataPath = () => Persistent;
        AssetsEnvironment.StreamingAssetsPath = () => Streaming;
        // A key that the test did not add yields null, which stands for a resource that does not
        // exist.
        AssetsEnvironment.LoadResourceText = key => Resources.GetValueOrDefault(key);
        AssetsEnvironment.GetPrefsInt = (key, fallback) => Prefs.GetValueOrDefault(key, fallback);
        AssetsEnvironment.SetPrefsInt = (key, value) => Prefs[key] = value;
        AssetsEnvironment.SavePrefs = () => PrefsSaves++;
    }

    public string Root { get; }
    public string Persistent { get; }
    public string Streaming { get; }
    public List<string> Log { get; } = [];
    public Dictionary<string, string> Resources { get; } = [];
    public Dictionary<string, int> Prefs { get; } = [];
    public int PrefsSaves { get; private set; }

    public string PersistentManifest => Path.Combine(Persistent, "manifest");
    public string StreamingManifest => Path.Combine(Streaming, "manifest");

    public void Dispose()
    {
        AssetsEnvironment.LogInfo = _info;
        AssetsEnvironment.LogDebug = _debug;
        AssetsEnvironment.LogWarning = _warning;
        AssetsEnvironment.LogError = _error;
        AssetsEnvironment.PersistentDataPath = _persistent;
        AssetsEnvironment.StreamingAssetsPath = _streaming;
        AssetsEnvironment.LoadResourceText = _resource;
        AssetsEnvironment.GetPrefsInt = _getInt;
        AssetsEnvironment.SetPrefsInt = _setInt;
        AssetsEnvironment.SavePrefs = _savePrefs;
        AssetsEnvironment.UtcNow = _utcNow;
        // The manifest is a singleton that outlives the test, so entries loaded from the temporary
        // folders have to be dropped here.
        XManifest.Instance.Clear();
        // Deleting comes last: if it throws, for instance because a file is still open, the hooks
        // are already restored for the next test.
        Directory.Delete(Root, recursive: true);
    }
}

/// <summary>A test class that runs every test in its own <see cref="AssetsTestEnvironment"/>.</summary>
public abstract class AssetsTest : IDisposable
{
    /// <summary>
    /// Internal because the environment type is internal and could not appear in a more visible
    /// member of this public class. xUnit creates a new instance for each test, so the initialiser
    /// gives each test a fresh environment.
    /// </summary>
    internal AssetsTestEnvironment Env { get; } = new();

    public virtual void Dispose() => Env.Dispose();
}
