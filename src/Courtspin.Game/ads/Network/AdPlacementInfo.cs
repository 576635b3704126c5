namespace Courtspin.AdNetwork;

/// <summary>The placement a rewarded video was shown for and the reward it carries.</summary>
public sealed class AdPlacementInfo
{
    public AdPlacementInfo(string placementName, string rewardName, int rewardAmount)
    {
        PlacementName = placementName;
        RewardName = rewardName;
        RewardAmount = rewardAmount;
    }

    public string PlacementName { get; }
    public string RewardName { get; }
    public int RewardAmount { get; }
}
