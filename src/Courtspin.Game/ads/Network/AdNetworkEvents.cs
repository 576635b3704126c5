/*
 * Holds the ad network's notifications as events and delivers them to whoever subscribed. Each
 * event is paired with an internal Raise method that hands the event's delegate to the Run
 * overload with the same number of arguments. Run calls the handlers one by one, at once and on
 * the caller's thread; nothing is queued here. The frame delay comes from LocalAdNetwork, which
 * queues the Raise calls and runs them from its Update. A new event needs its Raise method and its
 * own term in SubscriptionCount, or the count comes out too low.
 */
namespace Courtspin.AdNetwork;

/// <summary>
/// The notifications of an <see cref="IAdNetwork"/>: eight for rewarded videos, seven for
/// demand-only rewarded instances, seven for interstitials and six for the banner. The network
/// raises them through the internal Raise methods; handlers that throw are logged and do not
/// stop the others.
/// </summary>
public sealed class AdNetworkEvents
{
    /// <summary>
    /// LocalAdNetwork raises this only when the value flips: true once a load gets an ad, false as
    /// soon as a show uses the video up.
    /// </summary>
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoAdOpened;
    public event Action? RewardedVideoAdStarted;
    public event Action? RewardedVideoAdEnded;
    /// <summary>
    /// May come before or after the close: LocalAdNetwork raises it when the countdown ends, or one
    /// frame after the close when RewardAfterClose is set. Handlers should not rely on either
    /// order.
    /// </summary>
    public event Action<AdPlacementInfo>? RewardedVideoAdRewarded;
    public event Action? RewardedVideoAdClosed;
    /// <summary>
    /// Replaces the opened and closed pair in LocalAdNetwork, which raises neither for a show that
    /// could not start.
    /// </summary>
    public event Action<AdError>? RewardedVideoAdShowFailed;
    public event Action<AdPlacementInfo>? RewardedVideoAdClicked;

    /// <summary>
    /// The string in the demand-only events is the instance id, passed first so that one handler
    /// can serve several instances.
    /// </summary>
    public event Action<string>? RewardedVideoAdLoadedDemandOnly;
    public event Action<string, AdError>? RewardedVideoAdLoadFailedDemandOnly;
    public event Action<string>? RewardedVideoAdOpenedDemandOnly;
    public event Action<string>? RewardedVideoAdRewardedDemandOnly;
    public event Action<string, AdError>? RewardedVideoAdShowFailedDemandOnly;
    public event Action<string>? RewardedVideoAdClosedDemandOnly;
    public event Action<string>? RewardedVideoAdClickedDemandOnly;

    /// <summary>
    /// Also answers a load request made while an interstitial is already loaded, so it can come
    /// more than once per ad.
    /// </summary>
    public event Action? InterstitialAdReady;
    public event Action<AdError>? InterstitialAdLoadFailed;
    /// <summary>
    /// LocalAdNetwork queues this right after InterstitialAdOpened, so both arrive in the same
    /// frame, opened first.
    /// </summary>
    public event Action? InterstitialAdShowSucceeded;
    public event Action<AdError>? InterstitialAdShowFailed;
    public event Action? InterstitialAdClicked;
    public event Action? InterstitialAdOpened;
    public event Action? InterstitialAdClosed;

    public event Action? BannerAdLoaded;
    public event Action<AdError>? BannerAdLoadFailed;
    public event Action? BannerAdClicked;
    public event Action? BannerAdScreenPresented;
    public event Action? BannerAdScreenDismissed;
    public event Action? BannerAdLeftApplication;

    /// <summary>Handlers subscribed over all notifications (each subscription counts once).</summary>
    public int SubscriptionCount =>
        Count(RewardedVideoAvailabilityChanged) + Count(RewardedVideoAdOpened) + Count(RewardedVideoAdStarted) + Count(RewardedVideoAdEnded)
        + Count(RewardedVideoAdRewarded) + Count(RewardedVideoAdClosed) + Count(RewardedVideoAdShowFailed) + Count(RewardedVideoAdClicked)
        + Count(RewardedVideoAdLoadedDemandOnly) + Count(RewardedVideoAdLoadFailedDemandOnly) + Count(RewardedVideoAdOpenedDemandOnly)
        + Count(RewardedVideoAdRewardedDemandOnly) + Count(RewardedVideoAdShowFailedDemandOnly) + Count(RewardedVideoAdClosedDemandOnly)
        + Count(RewardedVideoAdClickedDemandOnly)
        + Count(InterstitialAdReady) + Count(InterstitialAdLoadFailed) + Count(InterstitialAdShowSucceeded) + Count(InterstitialAdShowFailed)
        + Count(InterstitialAdClicked) + Count(InterstitialAdOpened) + Count(InterstitialAdClosed)
        + Count(BannerAdLoaded) + Count(BannerAdLoadFailed) + Count(BannerAdClicked) + Count(BannerAdScreenPresented)
        + Count(BannerAdScreenDismissed) + Count(BannerAdLeftApplication);

    /// <summary>
    /// An event without handlers is a null delegate and counts 0. The same handler added twice
    /// counts 2.
    /// </summary>
    private static int Count(Delegate? d) => d?.GetInvocationList().Length ?? 0;

    internal void RaiseRewardedVideoAvailabilityChanged(bool canShowAd) => Run(RewardedVideoAvailabilityChanged, canShowAd);
    internal void RaiseRewardedVideoAdOpened() => Run(RewardedVideoAdOpened);
    internal void RaiseRewardedVideoAdStarted() => Run(RewardedVideoAdStarted);
    internal void RaiseRewardedVideoAdEnded() => Run(RewardedVideoAdEnded);
    /// <summary>
    /// Every handler gets the same placement object, whose properties have no setters.
    /// </summary>
    internal void RaiseRewardedVideoAdRewarded(AdPlacementInfo placement) => Run(RewardedVideoAdRewarded, placement);
    internal void RaiseRewardedVideoAdClosed() => Run(RewardedVideoAdClosed);
    internal void RaiseRewardedVideoAdShowFailed(AdError error) => Run(RewardedVideoAdShowFailed, error);
    internal void RaiseRewardedVideoAdClicked(AdPlacementInfo placement) => Run(RewardedVideoAdClicked, placement);

    internal void RaiseRewardedVideoAdLoadedDemandOnly(string instanceId) => Run(RewardedVideoAdLoadedDemandOnly, instanceId);
    internal void RaiseRewardedVideoAdLoadFailedDemandOnly(string instanceId, AdError error) => Run(RewardedVideoAdLoadFailedDemandOnly, instanceId, error);
    internal void RaiseRewardedVideoAdOpenedDemandOnly(string instanceId) => Run(RewardedVideoAdOpenedDemandOnly, instanceId);
    internal void RaiseRewardedVideoAdRewardedDemandOnly(string instanceId) => Run(RewardedVideoAdRewardedDemandOnly, instanceId);
    internal void RaiseRewardedVideoAdShowFailedDemandOnly(string instanceId, AdError error) => Run(RewardedVideoAdShowFailedDemandOnly, instanceId, error);
    internal void RaiseRewardedVideoAdClosedDemandOnly(string instanceId) => Run(RewardedVideoAdClosedDemandOnly, instanceId);
    internal void RaiseRewardedVideoAdClickedDemandOnly(string instanceId) => Run(RewardedVideoAdClickedDemandOnly, instanceId);

    internal void RaiseInterstitialAdReady() => Run(InterstitialAdReady);
    internal void RaiseInterstitialAdLoadFailed(AdError error) => Run(InterstitialAdLoadFailed, error);
    internal void RaiseInterstitialAdShowSucceeded() => Run(InterstitialAdShowSucceeded);
    internal void RaiseInterstitialAdShowFailed(AdError error) => Run(InterstitialAdShowFailed, error);
    internal void RaiseInterstitialAdClicked() => Run(InterstitialAdClicked);
    internal void RaiseInterstitialAdOpened() => Run(InterstitialAdOpened);
    internal void RaiseInterstitialAdClosed() => Run(InterstitialAdClosed);

    internal void RaiseBannerAdLoaded() => Run(BannerAdLoaded);
    internal void RaiseBannerAdLoadFailed(AdError error) => Run(BannerAdLoadFailed, error);
    internal void RaiseBannerAdClicked() => Run(BannerAdClicked);
    internal void RaiseBannerAdScreenPresented() => Run(BannerAdScreenPresented);
    internal void RaiseBannerAdScreenDismissed() => Run(BannerAdScreenDismissed);
    internal void RaiseBannerAdLeftApplication() => Run(BannerAdLeftApplication);

    /// <summary>
    /// Handlers run in the order they subscribed. The list is taken before the first call, so one
    /// removed by an earlier handler still runs this time.
    /// </summary>
    private static void Run(Action? handlers)
    {
        if (handlers == null) return;
        // Invoking the combined delegate directly would stop at the first handler that throws and
        // skip the rest.
        foreach (var h in handlers.GetInvocationList())
        {
            // Catching here also protects LocalAdNetwork.Deliver: its due notifications have
            // already left the pending list, so an escaping exception would lose those not yet
            // run.
            try { ((Action)h)(); }
            catch (Exception e) { Courtspin.Engine.DebugLog.LogException(e); }
        }
    }

    private static void Run<T>(Action<T>? handlers, T arg)
    {
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<T>)h)(arg); }
            catch (Exception e) { Courtspin.Engine.DebugLog.LogException(e); }
        }
    }

    private static void Run<T1, T2>(Action<T1, T2>? handlers, T1 a, T2 b)
    {
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<T1, T2>)h)(a, b); }
            catch (Exception e) { Courtspin.Engine.DebugLog.LogException(e); }
        }
    }
}
