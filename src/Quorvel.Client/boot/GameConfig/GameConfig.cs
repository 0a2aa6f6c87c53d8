using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Quorvel.Client;

/// <summary>The version record in force, the last answer of the version service and the service's address.</summary>
public static partial class GameConfig
{
    private const string VersionRequestPath = "/api/ver/get2";

    /// <summary>The version in force; the version check adjusts it from the stored preference and the service.</summary>
    public static VersionInfo version;

    public static string identify;
    public static string channel;

    /// <summary>Locale sent by the version service.</summary>
    public static string locale;

    /// <summary>The <c>data</c> object of the last answer of the version service; null until one arrived.</summary>
    public static ResultData? versionData;

    /// <summary>The version service's endpoint; empty when the build settings name no service.</summary>
    public static string versionRequestUrl;

    /// <summary>Optional value of the request's <c>force</c> key.</summary>
    public static string versionRequestForce;

    static GameConfig() => SetInitialValues();

    /// <summary>The request URL of the version check. Values are written as they are, without escaping.</summary>
    public static string MakeVersionRequestUrl() => MakeVersionRequestUrl(version);

    /// <summary>The request URL of the version check for the version in force being <paramref name="current"/>.</summary>
    internal static string MakeVersionRequestUrl(VersionInfo current)
    {
        var url = string.Format(CultureInfo.InvariantCulture, "{0}?ver={1}&udid={2}&os={3}&time={4}",
            versionRequestUrl, current.GetVersion(), "FakeUdidForVersionCheck", XManifest.GetPlatformFolder(), GHelper.ServerTime);
        url = string.Format(CultureInfo.InvariantCulture, "{0}&appid={1}", url, Defines.AppID);
        if (!string.IsNullOrEmpty(versionRequestForce))
            url = string.Format(CultureInfo.InvariantCulture, "{0}&force={1}", url, versionRequestForce);
        if (!string.IsNullOrEmpty(channel))
            url = string.Format(CultureInfo.InvariantCulture, "{0}&channel={1}", url, channel);
        return url;
    }

    /// <summary>Back to the values of a fresh process, reading the build settings in force again.</summary>
    internal static void ResetForTests()
    {
        VersionPrefetch.Drop();
        SetInitialValues();
    }

    [MemberNotNull(nameof(version), nameof(identify), nameof(channel), nameof(locale), nameof(versionRequestUrl), nameof(versionRequestForce))]
    private static void SetInitialValues()
    {
        version = new VersionInfo(GameVersion.code);
        identify = GameVersion.identifier;
        channel = GameVersion.channel;
        locale = "";
        versionData = null;
        var host = BuildSettings.Current.VersionServiceHost;
        versionRequestUrl = host.Length == 0 ? "" : "https://" + host + VersionRequestPath;
        versionRequestForce = "";
    }
}
