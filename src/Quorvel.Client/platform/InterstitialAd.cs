using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>
/// An interstitial placement: the fields and callbacks the scripts use. This base shows no ads; the mediated
/// subclass drives the ad-mediation service. Callbacks always run on the main thread.
/// </summary>
[Quorvel.Lua.ScriptVisible]
public class InterstitialAd : Behaviour
{
    public string adUnitId = string.Empty;
    public Action? onAdReady;
    public Action? onAdLoadFailed;
    public Action? onAdLoadShowSuccess;
    public Action? onAdLoadShowFailed;
    public Action? onAdOpened;
    public Action? onAdClosed;

    protected override void Start() => LoadAd();

    public virtual void LoadAd() => PlatformLog.Info("InterstitialAd.LoadAd");

    public virtual bool IsLoaded() => false;

    public virtual void Show(string placement) => PlatformLog.Info(string.Format("InterstitialAd.Show {0}", placement));

    public void handleAdReady() => OnMain(() => onAdReady);
    public void handleAdLoadedFailed() => OnMain(() => onAdLoadFailed);
    public void handleAdShowSuccess() => OnMain(() => onAdLoadShowSuccess);
    public void handleAdShowFailed() => OnMain(() => onAdLoadShowFailed);
    public void handleAdOpened() => OnMain(() => onAdOpened);
    public void handleAdClosed() => OnMain(() => onAdClosed);

    // The callback is read when it runs, so one set or cleared in between counts.
    static void OnMain(Func<Action?> callback) => CallbackHelp.CallOnMainThread(() => callback()?.Invoke());
}
