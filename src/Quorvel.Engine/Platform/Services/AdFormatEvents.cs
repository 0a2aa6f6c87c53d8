namespace Quorvel.Engine;

/// <summary>
/// The process-wide event stream of one ad format. Events carry the ad unit id and may be raised on any
/// thread; receivers hand their work to the main thread themselves.
/// </summary>
public sealed class AdFormatEvents
{
    public event Action<string, AdInfo>? OnAdLoadedEvent;
    public event Action<string, int>? OnAdLoadFailedEvent;
    public event Action<string, AdInfo>? OnAdDisplayedEvent;
    public event Action<string, int, AdInfo>? OnAdDisplayFailedEvent;
    public event Action<string, AdInfo>? OnAdClickedEvent;
    public event Action<string, AdInfo>? OnAdHiddenEvent;
    public event Action<string, AdInfo>? OnAdRevenuePaidEvent;
    public event Action<string, AdInfo>? OnAdReceivedRewardEvent;

    /// <summary>Drops every subscriber (a new run in the same process).</summary>
    internal void Clear()
    {
        OnAdLoadedEvent = null;
        OnAdLoadFailedEvent = null;
        OnAdDisplayedEvent = null;
        OnAdDisplayFailedEvent = null;
        OnAdClickedEvent = null;
        OnAdHiddenEvent = null;
        OnAdRevenuePaidEvent = null;
        OnAdReceivedRewardEvent = null;
    }

    internal void Loaded(AdInfo ad) => OnAdLoadedEvent?.Invoke(ad.AdUnitIdentifier, ad);
    internal void LoadFailed(string unit, int code) => OnAdLoadFailedEvent?.Invoke(unit, code);
    internal void Displayed(AdInfo ad) => OnAdDisplayedEvent?.Invoke(ad.AdUnitIdentifier, ad);
    internal void DisplayFailed(AdInfo ad, int code) => OnAdDisplayFailedEvent?.Invoke(ad.AdUnitIdentifier, code, ad);
    internal void Clicked(AdInfo ad) => OnAdClickedEvent?.Invoke(ad.AdUnitIdentifier, ad);
    internal void Hidden(AdInfo ad) => OnAdHiddenEvent?.Invoke(ad.AdUnitIdentifier, ad);
    internal void RevenuePaid(AdInfo ad) => OnAdRevenuePaidEvent?.Invoke(ad.AdUnitIdentifier, ad);
    internal void RewardReceived(AdInfo ad) => OnAdReceivedRewardEvent?.Invoke(ad.AdUnitIdentifier, ad);
}
