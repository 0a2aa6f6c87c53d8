using Quorvel.Client.Internal;
using Quorvel.Engine;
using EngineLog = Quorvel.Engine.Log;

namespace Quorvel.Client;

/// <summary>
/// The game's persistent key-value store: integers and strings in memory, written as one JSON file in the
/// persistent data directory only when <see cref="Save"/> is called. Main thread only.
/// </summary>
[Quorvel.Lua.ScriptVisible]
public static partial class PrefsHelper
{
    internal const string FileName = "preferences";

    private static PrefsData data_ = new();

    internal static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    public static int GetInt(string key, int defaultValue) =>
        data_.IntPrefs.TryGetValue(key, out var value) ? value : defaultValue;

    public static void SetInt(string key, int value) => data_.IntPrefs[key] = value;

    public static string GetString(string key, string defaultValue) =>
        data_.StrPrefs.TryGetValue(key, out var value) ? value : defaultValue;

    public static void SetString(string key, string value) => data_.StrPrefs[key] = value;

    /// <summary>
    /// Replaces the store with the file's content. A missing file keeps what is in memory. A file that does not
    /// parse is kept beside under another name and the store starts empty, so the boot goes on.
    /// </summary>
    public static void Load()
    {
        var path = FilePath;
        EngineLog.Info("Load gamePrefs path:{0}", path);
        if (!File.Exists(path))
            return;

        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GLog.LogError("Load gamePrefs failed to read {0} ({1}); the preferences in memory stay", path, e.Message);
            return;
        }

        if (PrefsJson.TryParse(text, out var loaded, out var problem))
        {
            data_ = loaded;
            return;
        }
        data_ = new PrefsData();
        KeepDamagedFile(path, problem);
    }

    /// <summary>What the file holds now, read without logging and without touching the store; null when there is no
    /// readable file. For work that runs ahead of <see cref="Load"/>.</summary>
    internal static PrefsData? ReadStored()
    {
        try
        {
            var path = FilePath;
            return File.Exists(path) && PrefsJson.TryParse(File.ReadAllText(path), out var stored, out _) ? stored : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Writes the store through a temporary file that is flushed to disk and then moved over the old one, so an
    /// interruption leaves either the old file or the new one, never a shortened one.
    /// </summary>
    /// <returns>False when the file could not be written; the old file is then unchanged and the error logged.</returns>
    public static bool Save()
    {
        var path = FilePath;
        EngineLog.Info("Save gamePrefs path:{0}", path);
        try
        {
            AtomicFile.WriteAllBytes(path, PrefsJson.Serialize(data_));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GLog.LogError("Save gamePrefs failed for {0} ({1}); the file on disk is unchanged", path, e.Message);
            return false;
        }
    }

    /// <summary>An empty store, as in a fresh process.</summary>
    internal static void ResetForTests() => data_ = new PrefsData();

    private static void KeepDamagedFile(string path, string problem)
    {
        try
        {
            var kept = DamagedFile.SetAside(path);
            GLog.LogError("Load gamePrefs failed: {0} is damaged ({1}); kept as {2}, starting with empty preferences", path, problem, kept);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GLog.LogError("Load gamePrefs failed: {0} is damaged ({1}) and could not be kept ({2}); starting with empty preferences", path, problem, e.Message);
        }
    }
}
