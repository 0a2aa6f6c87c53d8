using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// The desktop stand-in of the ad-mediation service, behaving as the real one does from the game's side: an ad
/// loads after a short delay (or fails to, as <see cref="AdMediationSettings"/> say), is shown as a full-screen
/// overlay in the window with a countdown and a close button, earns its reward when watched to the end, and
/// pays its revenue. Every event is raised on a background thread, as the real service's are.
/// </summary>
public static class AdMediation
{
    public const string NetworkName = "Desktop Stand-in Network";
    public const int NoFillError = 204;
    public const int DisplayError = -23;

    static readonly object Gate = new();
    static readonly Dictionary<(bool Rewarded, string Unit), int> Ready = new();
    static AdMediationSettings _settings = new();

    public static AdFormatEvents Interstitial { get; } = new();
    public static AdFormatEvents Rewarded { get; } = new();

    /// <summary>Raised (on a background thread) once the service has started.</summary>
    public static event Action<AdSdkConfiguration>? OnSdkInitializedEvent;

    public static bool IsInitialized { get; private set; }
    public static string SdkKey { get; private set; } = "";
    public static string UserId { get; private set; } = "";

    public static void SetSdkKey(string key) => SdkKey = key;
    public static void SetUserId(string userId) => UserId = userId;

    public static void InitializeSdk()
    {
        _settings = AdMediationSettings.Load();
        IsInitialized = true;
        Log.Info("[ads stand-in] started: fill {0}, load delay {1} s, watch {2} s", _settings.Fill, _settings.LoadDelaySeconds, _settings.WatchSeconds);
        Raise(0, () => OnSdkInitializedEvent?.Invoke(GetSdkConfiguration()));
    }

    public static AdSdkConfiguration GetSdkConfiguration() => new("US", IsInitialized);

    public static void LoadInterstitial(string adUnitId) => Load(rewarded: false, adUnitId);
    public static bool IsInterstitialReady(string adUnitId) => IsReady(rewarded: false, adUnitId);
    public static void ShowInterstitial(string adUnitId) => Show(rewarded: false, adUnitId, "");

    public static void LoadRewardedAd(string adUnitId) => Load(rewarded: true, adUnitId);
    public static bool IsRewardedAdReady(string adUnitId) => IsReady(rewarded: true, adUnitId);
    public static void ShowRewardedAd(string adUnitId, string placement = "") => Show(rewarded: true, adUnitId, placement);

    /// <summary>Forgets every loaded ad and every subscriber, and reads the settings again (a new run in the same process).</summary>
    public static void Reset()
    {
        lock (Gate)
            Ready.Clear();
        Interstitial.Clear();
        Rewarded.Clear();
        OnSdkInitializedEvent = null;
        _settings = AdMediationSettings.Load();
    }

    static AdFormatEvents Events(bool rewarded) => rewarded ? Rewarded : Interstitial;

    static AdInfo Info(string unit, string placement) => new(unit, NetworkName, placement, _settings.Revenue);

    static void Load(bool rewarded, string unit)
    {
        var settings = _settings;
        Raise(settings.LoadDelaySeconds, () =>
        {
            if (settings.Fill == AdFill.FailToLoad)
            {
                Events(rewarded).LoadFailed(unit, NoFillError);
                return;
            }
            lock (Gate)
                Ready[(rewarded, unit)] = Ready.GetValueOrDefault((rewarded, unit)) + 1;
            Events(rewarded).Loaded(Info(unit, ""));
        });
    }

    static bool IsReady(bool rewarded, string unit)
    {
        lock (Gate)
            return Ready.GetValueOrDefault((rewarded, unit)) > 0;
    }

    static bool Take(bool rewarded, string unit)
    {
        lock (Gate)
        {
            int count = Ready.GetValueOrDefault((rewarded, unit));
            if (count == 0)
                return false;
            // Loads that reported while nothing was shown stand for one ad.
            Ready.Remove((rewarded, unit));
            return true;
        }
    }

    static void Show(bool rewarded, string unit, string placement)
    {
        var ad = Info(unit, placement);
        var events = Events(rewarded);
        if (!Take(rewarded, unit) || _settings.Fill == AdFill.FailToShow)
        {
            Raise(0, () => events.DisplayFailed(ad, DisplayError));
            return;
        }
        AdOverlay.Open(rewarded, ad, _settings.WatchSeconds,
            clicked: () => Raise(0, () => events.Clicked(ad)),
            closed: watched => Raise(0, () =>
            {
                if (rewarded && watched)
                    events.RewardReceived(ad);
                events.Hidden(ad);
            }));
        Raise(0, () =>
        {
            events.Displayed(ad);
            events.RevenuePaid(ad);
        });
    }

    // Off the main thread, in order per call, like the real service's callbacks.
    static void Raise(double delaySeconds, Action raise) => Task.Run(async () =>
    {
        if (delaySeconds > 0)
            await Task.Delay(TimeSpan.FromSeconds(delaySeconds));
        try
        {
            raise();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    });
}
