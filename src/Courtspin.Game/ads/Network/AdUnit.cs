namespace Courtspin.AdNetwork;

/// <summary>The ad formats handed to <see cref="IAdNetwork.Init"/>, in the order the game passes them.</summary>
public enum AdUnit
{
    RewardedVideo,
    Interstitial,
    Offerwall,
    Banner,
}
