namespace Quorvel.Client;

/// <summary>
/// Values fixed per deployment, read from <c>buildsettings.json</c> among the player's built-in resources.
/// The content build writes that file; nothing of it is compiled in.
/// </summary>
/// <remarks>
/// The file is one JSON object (UTF-8); every member is a string and may be absent (it is then empty):
/// <code>
/// {
///   "versionServiceHost": "ver.example.com",        // host name, optionally with ":port"; the version
///                                                   // service is https://&lt;host&gt;/api/ver/get2
///   "appId": "3a9f27b1d04e6c8b",                    // application id at the version service, 16 hex digits
///   "appKey": "c3e9a71f04b2d86e9c17a0d94b3e28f6",   // application key, 32 hex digits
///   "crashReporterAppId": "…",                      // crash reporter application id, 10 hex digits
///   "adMediationSdkKey": "…",                       // ad-mediation SDK key, 86 letters, digits or underscores
///   "attributionAppToken": "…",                     // attribution app token, 12 lowercase letters and digits
///   "attributionPurchaseEventToken": "…",           // attribution purchase event token, 6 lowercase letters and digits
///   "updateSigningKey": "MFkwEwYHKoZIzj0CAQYIKoZI…"  // public P-256 key (base64 of its DER form, or PEM) that
///                                                   // resource versions must be signed with; empty: unsigned
///                                                   // versions are accepted as they always were
/// }
/// </code>
/// A missing or unreadable file leaves every value empty after one error line: the boot goes on without a
/// version service or SDK keys. Values are never logged.
/// </remarks>
public sealed class BuildSettings
{
    public const string FileName = "buildsettings.json";

    public static readonly BuildSettings Empty = new();

    private static BuildSettings? _current;

    public string VersionServiceHost { get; private init; } = "";
    public string AppID { get; private init; } = "";
    public string AppKey { get; private init; } = "";
    public string CrashReporterAppId { get; private init; } = "";
    public string AdMediationSdkKey { get; private init; } = "";
    public string AttributionAppToken { get; private init; } = "";
    public string AttributionPurchaseEventToken { get; private init; } = "";

    /// <summary>The public key resource versions must be signed with; empty when none is required.</summary>
    public string UpdateSigningKey { get; private init; } = "";

    private BuildSettings()
    {
    }

    /// <summary>The player's built-in resources folder.</summary>
    public static string DefaultResourcesFolder => Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>
    /// The settings in force: loaded from <see cref="DefaultResourcesFolder"/> on first use unless the host
    /// installed others before. Set it before <see cref="GameConfig"/> is first used, which reads the host once.
    /// </summary>
    public static BuildSettings Current
    {
        get => _current ??= LoadFromFolder(DefaultResourcesFolder);
        set => _current = value;
    }

    /// <summary>
    /// Reads the settings through <paramref name="readResourceText"/>, which gets <see cref="FileName"/> and returns
    /// the file's text, or null when there is none. Never throws: a missing or damaged file gives <see cref="Empty"/>.
    /// </summary>
    public static BuildSettings Load(Func<string, string?> readResourceText)
    {
        Internal.BuildSettingsDocument? document;
        try
        {
            var text = readResourceText(FileName);
            if (text is null)
            {
                GLog.LogError("BuildSettings: {0} not found among the built-in resources; the version service, application id and SDK keys are empty", FileName);
                return Empty;
            }
            document = Internal.BuildSettingsDocument.Parse(text);
        }
        catch (Exception e)
        {
            GLog.LogError("BuildSettings: {0} could not be read ({1}); the version service, application id and SDK keys are empty", FileName, e.Message);
            return Empty;
        }
        return FromDocument(document);
    }

    /// <summary>Reads <see cref="FileName"/> from a folder of built-in resources.</summary>
    public static BuildSettings LoadFromFolder(string folder) =>
        Load(name =>
        {
            var path = Path.Combine(folder, name);
            return File.Exists(path) ? File.ReadAllText(path) : null;
        });

    /// <summary>Forgets the settings in force, so the next use loads them again.</summary>
    internal static void ResetForTests() => _current = null;

    private static BuildSettings FromDocument(Internal.BuildSettingsDocument document)
    {
        var host = document.versionServiceHost ?? "";
        if (host.Length > 0 && !Internal.HostName.IsHostWithOptionalPort(host))
        {
            // Anything beyond a host and port would move the request off the service's fixed path.
            GLog.LogError("BuildSettings: versionServiceHost \"{0}\" in {1} is not a host name; the version service is empty", host, FileName);
            host = "";
        }
        return new BuildSettings
        {
            VersionServiceHost = host,
            AppID = document.appId ?? "",
            AppKey = document.appKey ?? "",
            CrashReporterAppId = document.crashReporterAppId ?? "",
            AdMediationSdkKey = document.adMediationSdkKey ?? "",
            AttributionAppToken = document.attributionAppToken ?? "",
            AttributionPurchaseEventToken = document.attributionPurchaseEventToken ?? "",
            UpdateSigningKey = document.updateSigningKey ?? "",
        };
    }
}
