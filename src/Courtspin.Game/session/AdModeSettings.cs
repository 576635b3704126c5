/// <summary>Advertising display switches, authored as a settings asset.</summary>
public sealed class AdModeSettings
{
    public bool ON = false;
    public bool ShowReward = true;

    /// <summary>Reward offers are shown unless ad mode is on with rewards hidden.</summary>
    public bool RewardsShown => !ON || ShowReward;
}
