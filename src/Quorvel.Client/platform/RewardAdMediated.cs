/*
 * Connects the inherited load, show and close cycle to the static AdMediation.Rewarded events.
 * Start subscribes the handlers; Create in the base class then clears the flags and calls DoLoad,
 * whose outcome comes back through OnLoaded or OnLoadFailed. Subscription has to come before
 * Create, or a result raised in between is missed and adLoaded_ stays false. Show starts the ad,
 * and later events report display, reward, revenue and closing through the base handlers.
 */
using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>
/// A rewarded-video placement served by the ad-mediation service. Its events may arrive on any thread: the
/// handlers only set flags and queue the script callbacks for the main thread. Revenue is reported to attribution.
/// </summary>
[Quorvel.Lua.ScriptVisible]
public class RewardAdMediated : RewardAd
{
    public Action<double>? onAdRevenuePaid;
    bool _subscribed;

    protected override void Start() => InitializeRewardedAds();

    public void InitializeRewardedAds()
    {
        PlatformLog.Info("InitializeRewardedAds");
        // Can be called by hand as well as from Start; a second subscription would run each
        // handler twice per event.
        if (_subscribed)
            return;
        var events = AdMediation.Rewarded;
        events.OnAdLoadedEvent += OnLoaded;
        events.OnAdLoadFailedEvent += OnLoadFailed;
        events.OnAdDisplayedEvent += OnDisplayed;
        events.OnAdDisplayFailedEvent += OnDisplayFailed;
        events.OnAdClickedEvent += OnClicked;
        events.OnAdRevenuePaidEvent += OnRevenuePaid;
        events.OnAdHiddenEvent += OnHidden;
        events.OnAdReceivedRewardEvent += OnReceivedReward;
        _subscribed = true;
    }

    /// <summary>
    /// The event source is static and would keep this object reachable and called after
    /// destruction. Removing a handler that was never added does nothing, so destruction before
    /// Start works too.
    /// </summary>
    protected override void OnDestroy()
    {
        var events = AdMediation.Rewarded;
        events.OnAdLoadedEvent -= OnLoaded;
        events.OnAdLoadFailedEvent -= OnLoadFailed;
        events.OnAdDisplayedEvent -= OnDisplayed;
        events.OnAdDisplayFailedEvent -= OnDisplayFailed;
        events.OnAdClickedEvent -= OnClicked;
        events.OnAdRevenuePaidEvent -= OnRevenuePaid;
        events.OnAdHiddenEvent -= OnHidden;
        events.OnAdReceivedRewardEvent -= OnReceivedReward;
        _subscribed = false;
        PlatformLog.Info("RewardAdMediated destroyed");
    }

    public override void DoLoad()
    {
        PlatformLog.Info("LoadRewardedAd");
        AdMediation.LoadRewardedAd(adUnitId);
    }

    public override void disposeAds() => PlatformLog.Info("RewardAdMediated.disposeAds");

    /// <summary>
    /// Needs both the service's answer and this object's flag: ready true with adLoaded_ false, as
    /// just after Create, gives false. Showing an ad leaves adLoaded_ set, so from then on the
    /// service's answer decides.
    /// </summary>
    public override bool IsLoaded()
    {
        bool ready = AdMediation.IsRewardedAdReady(adUnitId);
        PlatformLog.Info($"RewardAdMediated.IsLoaded ready {ready} loaded {adLoaded_}");
        return ready && adLoaded_;
    }

    /// <summary>
    /// When no ad is loaded this only logs; no failure callback is raised.
    /// </summary>
    public override void Show()
    {
        if (IsLoaded())
            AdMediation.ShowRewardedAd(adUnitId);
        PlatformLog.Info("RewardAdMediated.Show");
    }

    void OnLoaded(string unit, AdInfo ad)
    {
        PlatformLog.Info("OnRewardedAdLoadedEvent");
        handleAdLoaded();
    }

    void OnLoadFailed(string unit, int code)
    {
        PlatformLog.Info("OnRewardedAdLoadFailedEvent");
        // The event brings only a code, so the callback's string argument is the ad unit id.
        handleAdFailedToLoad(code, unit);
    }

    void OnDisplayed(string unit, AdInfo ad)
    {
        PlatformLog.Info("OnRewardedAdDisplayedEvent");
        handleAdShow();
    }

    void OnDisplayFailed(string unit, int code, AdInfo ad)
    {
        PlatformLog.Info("OnRewardedAdFailedToDisplayEvent");
        handleAdFailedToShow();
    }

    void OnClicked(string unit, AdInfo ad) => PlatformLog.Info("OnRewardedAdClickedEvent adUnitId: " + unit);

    void OnReceivedReward(string unit, AdInfo ad)
    {
        PlatformLog.Info("OnRewardedAdReceivedRewardEvent");
        // Read when the queued close callback runs, so a reward arriving after OnHidden but before
        // that still counts. Create resets it.
        earnedReward_ = true;
    }

    void OnHidden(string unit, AdInfo ad)
    {
        PlatformLog.Info("OnRewardedAdHiddenEvent");
        handleAdClose();
    }

    void OnRevenuePaid(string unit, AdInfo ad)
    {
        PlatformLog.Info("OnRewardedAdRevenuePaidEvent");
        // Copied out so the queued callback needs only the number.
        double revenue = ad.Revenue;
        _ = AdMediation.GetSdkConfiguration();
        var record = new AttributionAdRevenue(AttributionAdRevenue.SourceMediation)
        {
            AdRevenueNetwork = ad.NetworkName,
            AdRevenueUnit = ad.AdUnitIdentifier,
            AdRevenuePlacement = ad.Placement,
        };
        record.SetRevenue(revenue, "USD");
        Attribution.TrackAdRevenue(record);
        CallbackHelp.CallOnMainThread(() => onAdRevenuePaid?.Invoke(revenue));
    }
}
