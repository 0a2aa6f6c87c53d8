using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>
/// The version check's request, sent before the window opens instead of a few frames into the boot, so its answer
/// is usually in by the time the check looks. The check (<see cref="Updater.CheckUpdate"/>) takes it only when it
/// asks exactly what the check would ask, the time stamp aside; otherwise the early one is dropped and the check
/// sends its own. Either way the check reads, times and judges the answer as it always did.
/// </summary>
/// <remarks>
/// <see cref="Start"/> touches only the preferences file, the build settings and the network, so a start-up may
/// run it on a worker before the first frame; the request then passes to the main thread when that work has
/// ended. <see cref="Take"/> and <see cref="Drop"/> are for the main thread.
/// </remarks>
public static class VersionPrefetch
{
    static WebRequest? _sent;

    /// <summary>
    /// Sends the request this launch's version check will make, from the preferences on disk as the boot will
    /// read them. Needs the engine world and the framework's hooks (<see cref="StartScenes.WithoutCatalogue"/>).
    /// Nothing is sent without a version service, nor on the iPhone player's first launch, whose network probe
    /// comes first.
    /// </summary>
    public static void Start()
    {
        Drop();
        if (GameConfig.versionRequestUrl.Length == 0)
            return;
        var stored = PrefsHelper.ReadStored();
        if (Application.platform == RuntimePlatform.IPhonePlayer && ValueOf(stored, "ReqNet") == 0)
            return;
        var builtIn = GameConfig.version;
        var expected = new GameConfig.VersionInfo(builtIn.GetVersionCode());
        int storedVersion = ValueOf(stored, "Version");
        if (Updater.KeepsStoredVersion(builtIn, storedVersion))
            expected.SetVersionCode(storedVersion);
        _sent = Updater.SendVersionRequest(GameConfig.MakeVersionRequestUrl(expected));
    }

    /// <summary>
    /// The request sent ahead when it asked for <paramref name="url"/> (the time stamp may differ); null when none
    /// was sent or it asked something else, which is then dropped. Taken once.
    /// </summary>
    public static WebRequest? Take(string url)
    {
        var sent = _sent;
        _sent = null;
        if (sent is null)
            return null;
        if (SameQuestion(sent.url, url))
            return sent;
        sent.Dispose();
        return null;
    }

    /// <summary>Drops a request sent ahead that nobody took.</summary>
    public static void Drop()
    {
        _sent?.Dispose();
        _sent = null;
    }

    /// <summary>Whether two version requests ask the same, whatever their time stamps.</summary>
    internal static bool SameQuestion(string a, string b) => WithoutTime(a) == WithoutTime(b);

    // The value of the "time" parameter taken out, the parameter kept.
    static string WithoutTime(string url)
    {
        int at = url.IndexOf("?time=", StringComparison.Ordinal);
        if (at < 0)
            at = url.IndexOf("&time=", StringComparison.Ordinal);
        if (at < 0)
            return url;
        int value = at + "&time=".Length;
        int end = url.IndexOf('&', value);
        return string.Concat(url.AsSpan(0, value), end < 0 ? "" : url.AsSpan(end));
    }

    static int ValueOf(PrefsHelper.PrefsData? stored, string key) =>
        stored is not null && stored.IntPrefs.TryGetValue(key, out var value) ? value : 0;
}
