namespace Courtspin.AdNetwork;

/// <summary>
/// The ad mediation service as the game sees it: one set of operations for rewarded videos,
/// interstitials and the banner, and <see cref="Events"/> that report what happened. Every
/// notification is delivered on the frame loop, never from inside the call that caused it, so a
/// caller may set its own state after a call and still see the answer.
/// </summary>
public interface IAdNetwork
{
    AdNetworkEvents Events { get; }

    /// <summary>Starts the network with the app's key and the formats it uses; loads asked for earlier start now.</summary>
    void Init(string appKey, params AdUnit[] units);
    /// <summary>The id reported with every impression (any text).</summary>
    void SetDynamicUserId(string userId);
    /// <summary>The app went to (true) or came back from (false) the background.</summary>
    void ApplicationPaused(bool isPaused);

    /// <summary>True only when a rewarded video can start right now.</summary>
    bool IsRewardedVideoAvailable();
    /// <summary>
    /// True while a rewarded video is on its way: fetched after start-up or after a show, not ready yet.
    /// False once a fetch came back empty (the network then retries in the background, which may take long).
    /// </summary>
    bool IsRewardedVideoLoading();
    /// <summary>Shows the loaded video; ends with rewarded-closed, or with rewarded-show-failed when it cannot start.</summary>
    void ShowRewardedVideo();
    void ShowRewardedVideo(string placementName);

    /// <summary>True only when an interstitial can start right now.</summary>
    bool IsInterstitialReady();
    /// <summary>Ends with interstitial-ready or interstitial-load-failed.</summary>
    void LoadInterstitial();
    /// <summary>Ends with interstitial-closed, or with interstitial-show-failed when it cannot start.</summary>
    void ShowInterstitial();
    void ShowInterstitial(string placementName);

    /// <summary>Ends with banner-loaded (the banner is then displayed) or banner-load-failed.</summary>
    void LoadBanner(BannerSize size, BannerPosition position);
    void LoadBanner(BannerSize size, BannerPosition position, string placementName);
    void DisplayBanner();
    void HideBanner();
    void DestroyBanner();
}
