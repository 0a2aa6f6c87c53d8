/*
 * Runs two separate start-up paths, each with its own static flag. Init brings up crash reporting,
 * ad mediation, the social SDK and consent in that order; InitAttribution creates the attribution
 * host object and starts that service, and Init does not call it. The tracking methods return
 * without sending or logging until InitAttribution has finished, so it has to come first. The
 * social SDK answers through InitCallback, OnHideGame and AuthCallback, which are handed to it as
 * delegates.
 */
using System.Globalization;
using System.Text.Json;
using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>
/// Starts the outside services (crash reporting, ad mediation, the social SDK, consent) and reports attribution
/// events; the two analytics services accept their calls and do nothing in this build.
/// </summary>
[Quorvel.Lua.ScriptVisible]
public static class GameSDK
{
    /// <summary>The user id the ad-mediation service is given: the game's display name.</summary>
    const string AdUserId = "Quarnelby";

    public static bool hasInited;
    /// <summary>
    /// Set by InitAttribution once the service has started. InitAttributionByToken alone leaves it
    /// false, so the tracking methods still drop their events after a direct call of that method.
    /// </summary>
    public static bool attributionInited;

    /// <summary>Starts the services once; <paramref name="obj"/> (the host's object) is not used.</summary>
    public static void Init(GameObject? obj)
    {
        if (hasInited)
            return;
        // Crash reporting goes first, so its exception handler is already on while the other
        // services start.
        InitCrashReporter(false);
        InitAdMediation();
        InitSocialSdk();
        _ = UMPSDK.Instance;
        // Set last: an exception in a step above leaves it false, and the next Init runs all the
        // steps again.
        hasInited = true;
    }

    [Quorvel.Lua.ScriptHidden]
    public static void InitCrashReporter(bool isDebug)
    {
        CrashReporter.SetDebug(isDebug);
        CrashReporter.Start(BuildSettings.Current.CrashReporterAppId);
        CrashReporter.EnableExceptionHandler();
        PlatformLog.Info("GameSDK.InitCrashReporter debug " + isDebug.ToString(CultureInfo.InvariantCulture));
    }

    [Quorvel.Lua.ScriptHidden]
    public static void InitAdMediation()
    {
        PlatformLog.Info("GameSDK.InitAdMediation");
        AdMediation.OnSdkInitializedEvent += _ => { };
        // Key and user id are handed over before InitializeSdk, so both are in place when the
        // service starts.
        AdMediation.SetSdkKey(BuildSettings.Current.AdMediationSdkKey);
        AdMediation.SetUserId(AdUserId);
        AdMediation.InitializeSdk();
    }

    [Quorvel.Lua.ScriptHidden]
    public static void InitSocialSdk()
    {
        PlatformLog.Info("GameSDK.InitSocialSdk");
        // An SDK that is already up gets only the activation; otherwise Init runs and InitCallback
        // activates the app when the SDK reports back.
        if (SocialSdk.IsInitialized)
        {
            SocialSdk.ActivateApp();
            return;
        }
        SocialSdk.Init(InitCallback, OnHideGame);
    }

    [Quorvel.Lua.ScriptHidden]
    public static void InitCallback()
    {
        // Being called back does not prove success, so the state is checked before activating.
        if (SocialSdk.IsInitialized)
            SocialSdk.ActivateApp();
        else
            PlatformLog.Info("Failed to Initialize the social SDK");
    }

    /// <summary>The social SDK's screens cover the game (paused) or uncover it.</summary>
    [Quorvel.Lua.ScriptHidden]
    public static void OnHideGame(bool isGameShown) => Time.timeScale = isGameShown ? 1 : 0;

    [Quorvel.Lua.ScriptHidden]
    public static void InitSocialLogin() => SocialSdk.LogInWithReadPermissions(["public_profile", "email"], AuthCallback);

    [Quorvel.Lua.ScriptHidden]
    public static void AuthCallback(bool loggedIn)
    {
        if (loggedIn && SocialSdk.CurrentUserId is { } user)
            PlatformLog.Info(user);
        else
            PlatformLog.Info("User cancelled login");
    }

    public static void InitAttribution()
    {
        PlatformLog.Info("GameSDK.InitAttribution");
        InitAttributionByToken(BuildSettings.Current.AttributionAppToken);
        attributionInited = true;
    }

    [Quorvel.Lua.ScriptHidden]
    public static void InitAttributionByToken(string token)
    {
        var config = new AttributionConfig(token, AttributionConfig.EnvironmentProduction, allowSuppressLogLevel: true)
        {
            LogLevel = "verbose",
            LogDelegate = message => Log.Info(message),
            SendInBackground = true,
        };
        // The host object exists before the service starts, and the Awake of AttributionHost keeps
        // it across scene changes.
        new GameObject("Attribution").AddComponent<AttributionHost>();
        Attribution.Start(config);
    }

    public static void AttributionTrack(string eventToken)
    {
        if (!attributionInited)
            return;
        Attribution.TrackEvent(new AttributionEvent(eventToken));
        PlatformLog.Info("GameSDK.AttributionTrack " + eventToken);
    }

    public static void AttributionTrack(string eventToken, string jsonParam)
    {
        if (!attributionInited)
            return;
        var e = new AttributionEvent(eventToken);
        // Text that is not a JSON object yields no members, so the event is still sent, only
        // without parameters.
        foreach (var (key, value) in ObjectMembers(jsonParam))
            e.AddPartnerParameter(key, value);
        Attribution.TrackEvent(e);
        PlatformLog.Info("GameSDK.AttributionTrack " + eventToken + " " + jsonParam);
    }

    public static void AttributionPurchaseTrack(string transId, string currency, float amount)
    {
        if (!attributionInited)
            return;
        var e = new AttributionEvent(BuildSettings.Current.AttributionPurchaseEventToken) { TransactionId = transId };
        e.SetRevenue(amount, currency);
        Attribution.TrackEvent(e);
        PlatformLog.Info(string.Format(CultureInfo.InvariantCulture, "GameSDK.AttributionPurchaseTrack {0} {1} {2}", transId, currency, amount));
    }

    // Members of a JSON object as text; anything else (not JSON, not an object) gives none.
    static IEnumerable<(string, string)> ObjectMembers(string json)
    {
        // Parsing has its own try because C# allows no yield return inside a try that has a catch;
        // the document is therefore declared outside it and disposed by the using below.
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException)
        {
            yield break;
        }
        // Disposed when the caller's foreach ends, early exit included; the texts handed out are
        // separate strings and stay usable.
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                yield break;
            // Strings come out unquoted and unescaped, other values as their raw JSON:
            // {"a":"x","n":1.50,"o":{"k":1}} gives a = x, n = 1.50 and o = {"k":1}. A JSON null
            // gives the text null.
            foreach (var member in document.RootElement.EnumerateObject())
                yield return (member.Name, member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString()! : member.Value.GetRawText());
        }
    }

    public static void OzekAnalyticsTrack(OzekAnalyticsTrackType trackType, string data) { }

    public static void OzekAnalyticsInAppPurchase(string currency, int amount, string itemType, string itemId, string cartType) { }

    public static void AppAnalyticsTrack(string eventName) { }

    public static void AppAnalyticsTrack(string eventName, string jsonParam) { }

    [Quorvel.Lua.ScriptHidden]
    public static void InitOzekAnalytics() { }

    [Quorvel.Lua.ScriptHidden]
    public static void InitAppAnalytics() { }

    public static void OnApplicationPause(bool isPaused) { }

    public static void SetUserId(string uid) => PlatformLog.Info(string.Format("GameSDK.SetUserId {0}", uid));

    public static string GetAbConfig(string key, string defaultValue)
    {
        PlatformLog.Info(string.Format("GetAbConfig {0}:{1}", key, string.Empty));
        return string.Empty;
    }

    public static void ShowInterstitialAd(string adid) => PlatformLog.Info(string.Format("GameSDK.ShowInterstitialAd {0}", adid));
}
