/*
 * Translates the mediation service's interstitial events into the callbacks of the base class.
 * Start requests an ad and subscribes, and OnDestroy takes the same handlers off again. The On...
 * handlers run on whatever thread the service uses, so they only log and call the base's handle
 * methods, which move the script callbacks to the main thread.
 */
using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>An interstitial placement served by the ad-mediation service; its events may arrive on any thread.</summary>
[Quorvel.Lua.ScriptVisible]
public class InterstitialAdMediated : InterstitialAd
{
    /// <summary>
    /// True once Start has subscribed; a component destroyed before its Start has nothing to
    /// remove.
    /// </summary>
    bool _subscribed;

    protected override void Start()
    {
        LoadAd();
        var events = AdMediation.Interstitial;
        events.OnAdLoadedEvent += OnLoaded;
        events.OnAdLoadFailedEvent += OnLoadFailed;
        events.OnAdDisplayedEvent += OnDisplayed;
        events.OnAdDisplayFailedEvent += OnDisplayFailed;
        events.OnAdClickedEvent += OnClicked;
        events.OnAdHiddenEvent += OnHidden;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed)
            return;
        // The service's events hold references to this component, so a handler left on would still
        // be called after the object is gone. A handler added in Start needs its counterpart here.
        var events = AdMediation.Interstitial;
        events.OnAdLoadedEvent -= OnLoaded;
        events.OnAdLoadFailedEvent -= OnLoadFailed;
        events.OnAdDisplayedEvent -= OnDisplayed;
        events.OnAdDisplayFailedEvent -= OnDisplayFailed;
        events.OnAdClickedEvent -= OnClicked;
        events.OnAdHiddenEvent -= OnHidden;
    }

    /// <summary>
    /// Start asks for one ad and no handler here asks for another, so a further ad needs a new
    /// call.
    /// </summary>
    public override void LoadAd() => AdMediation.LoadInterstitial(adUnitId);

    public override bool IsLoaded()
    {
        bool ready = AdMediation.IsInterstitialReady(adUnitId);
        PlatformLog.Info("InterstitialAdMediated.IsLoaded " + ready);
        return ready;
    }

    public override void Show(string placement)
    {
        PlatformLog.Info("InterstitialAdMediated.Show " + placement);
        // When no ad is ready this only logs; no callback is raised, so callers that need to know
        // ask IsLoaded first.
        if (IsLoaded())
        {
            PlatformLog.Info("InterstitialAdMediated: showing the interstitial");
            AdMediation.ShowInterstitial(adUnitId);
        }
        else
        {
            PlatformLog.Info("InterstitialAdMediated: the interstitial is not ready");
        }
    }

    void OnLoaded(string unit, AdInfo ad)
    {
        PlatformLog.Info("OnInterstitialLoadedEvent " + unit);
        handleAdReady();
    }

    void OnLoadFailed(string unit, int code)
    {
        PlatformLog.Info("OnInterstitialLoadFailedEvent " + code);
        handleAdLoadedFailed();
    }

    void OnDisplayed(string unit, AdInfo ad)
    {
        PlatformLog.Info("OnInterstitialDisplayedEvent " + unit);
        handleAdShowSuccess();
    }

    void OnDisplayFailed(string unit, int code, AdInfo ad)
    {
        PlatformLog.Info("OnInterstitialAdFailedToDisplayEvent " + code);
        handleAdShowFailed();
    }

    /// <summary>
    /// The base has no callback for clicks, so the event ends in the log.
    /// </summary>
    void OnClicked(string unit, AdInfo ad) => PlatformLog.Info("OnInterstitialClickedEvent " + unit);

    void OnHidden(string unit, AdInfo ad)
    {
        PlatformLog.Info("OnInterstitialHiddenEvent " + unit);
        handleAdClosed();
    }
}
