namespace Courtspin.AdNetwork;

/// <summary>
/// Settings of the ad network, authored as a settings asset: the app's key (handed to the network
/// at start-up and never written to any log) and how the local network behaves. Probabilities are
/// 0..1 and are drawn once per load or show from the network's own seeded random numbers, so they
/// never disturb the court's random sequence. Times are seconds of real time.
/// </summary>
public sealed class AdNetworkSettings
{
    /// <summary>The app's key with the network: 9 hexadecimal characters.</summary>
    public string AppKey = "";

    /// <summary>Chance that a load (rewarded video, interstitial, banner) gets an ad; 0 = never an ad.</summary>
    public float FillRate = 1f;
    /// <summary>How long a load takes.</summary>
    public float LoadSeconds = 1f;
    /// <summary>Wait before a load that got no ad is tried again (rewarded videos reload by themselves).</summary>
    public float RetrySeconds = 5f;
    /// <summary>Chance that a full-screen ad fails to start when shown (rewarded-show-failed / interstitial-show-failed).</summary>
    public float ShowFailureRate;
    /// <summary>Chance that a rewarded video closes by itself half way through, before the reward.</summary>
    public float CloseBeforeRewardRate;
    /// <summary>When set, the reward is reported one frame after the close instead of when the video ends.</summary>
    public bool RewardAfterClose;

    /// <summary>Length of a rewarded video: the "Reward in N s" countdown.</summary>
    public float VideoSeconds = 5f;
    /// <summary>How long an interstitial must run before it can be skipped.</summary>
    public float InterstitialSeconds = 3f;
    /// <summary>
    /// Seconds after a full-screen ad can be closed at which it closes by itself, as a viewer who
    /// does not wait would; negative = it stays until the close button is pressed.
    /// </summary>
    public float AutoCloseSeconds = -1f;

    /// <summary>Banners can be loaded at all; when off every banner load fails.</summary>
    public bool BannerEnabled = true;

    /// <summary>The reward a rewarded video reports.</summary>
    public string RewardName = "Reward";
    public int RewardAmount = 1;

    public AdNetworkSettings Clone() => (AdNetworkSettings)MemberwiseClone();

    /// <summary>True for exactly 9 hexadecimal characters.</summary>
    public static bool IsValidAppKey(string? key)
    {
        if (key == null || key.Length != 9) return false;
        foreach (char c in key)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }
}
