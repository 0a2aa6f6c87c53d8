using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>
/// A rewarded-video placement: the fields, callbacks and state the scripts use. This base shows no ads; the
/// mediated subclass drives the ad-mediation service. Callbacks always run on the main thread.
/// </summary>
[Quorvel.Lua.ScriptVisible]
public class RewardAd : Behaviour
{
    public string adUnitId = string.Empty;
    public Action? onAdLoaded;
    public Action<int, string>? onAdFailedToLoad;
    public Action? onAdShow;
    public Action? onAdFailedToShow;
    public Action? onAdComplete;
    public Action<bool>? onAdClose;
    public volatile bool adLoaded_;
    public volatile bool earnedReward_;

    /// <summary>Forgets the last ad and loads a new one.</summary>
    public void Create()
    {
        PlatformLog.Info("RewardAd Create");
        disposeAds();
        adLoaded_ = false;
        earnedReward_ = false;
        DoLoad();
    }

    public virtual void DoLoad() => PlatformLog.Info("RewardAd.DoLoad");

    public virtual void disposeAds() { }

    public virtual bool IsLoaded() => false;

    public virtual void Show() => PlatformLog.Info("RewardAd.Show");

    protected override void OnDestroy() => disposeAds();

    public void handleAdLoaded()
    {
        adLoaded_ = true;
        CallbackHelp.CallOnMainThread(() => onAdLoaded?.Invoke());
    }

    public void handleAdFailedToLoad(int code, string message)
    {
        disposeAds();
        CallbackHelp.CallOnMainThread(() => onAdFailedToLoad?.Invoke(code, message));
    }

    public void handleAdShow() => CallbackHelp.CallOnMainThread(() => onAdShow?.Invoke());

    public void handleAdFailedToShow()
    {
        disposeAds();
        CallbackHelp.CallOnMainThread(() => onAdFailedToShow?.Invoke());
    }

    public void handleAdComplete() => CallbackHelp.CallOnMainThread(() => onAdComplete?.Invoke());

    public void handleAdClose()
    {
        disposeAds();
        // The flag as it stands when the callback runs.
        CallbackHelp.CallOnMainThread(() => onAdClose?.Invoke(earnedReward_));
    }

    public void handleEarnedReward(bool verify) => earnedReward_ = verify;
}
