using Courtspin.Engine;

/// <summary>
/// The result screen of a cleared stage: on its first frame it sets the reward roulette up with
/// the coin total and a base reward of 0, and advances the stage when the reward flow ends. With
/// a base of 0 it pays no coins.
/// </summary>
public sealed class UIResult : Component, Courtspin.IClosableWindow
{
    // A step of the stage's flow, not a window to dismiss: the back key neither closes it nor
    // reaches what is under it (nor quits) while it is up; its own buttons end it.
    bool Courtspin.IClosableWindow.IsWindowOpen => SceneObject.ActiveSelf;
    bool Courtspin.IClosableWindow.TryCloseWindow() => false;

    /// <summary>The result screen pays no coins of its own: only the stage advance.</summary>
    public const int BASE_REWARD = 0;

    public UIReward? _uiReward;
    [NonSerialized] private Action<bool>? _flowEndAction;

    public UIReward? Reward => _uiReward;

    /// <summary>
    /// What follows the reward flow (the screen itself leaves the next step to its owner, as the
    /// reward screen does); absent, nothing follows and the reward screen stays up.
    /// </summary>
    public void SetFlowEndAction(Action<bool>? flowEndAction) => _flowEndAction = flowEndAction;

    protected override void Start() => InitUIRewardTemplate();

    public void InitUIRewardTemplate()
    {
        var reward = _uiReward;
        if (reward == null) return;
        // The total as a whole number of coins; a double holds totals an int would overflow.
        double walletCoin = Math.Truncate(User.Data.Coin);
        const int BASE = BASE_REWARD;
        reward.Initialize();
        reward.SetReadHoldCoinFunc(() => walletCoin);
        reward.SetRewardAdAction(done =>
        {
            var ads = Zelkit.Manager.AdsManager.Inst;
            if (ads == null) { done(false); return; }
            ads.StartRewardedVideo(done, null);
        });
        reward.SetConfirmBoostRatioAction(r =>
        {
            User.Data.Coin += BASE * r;
            User.Data.StageID += 1;
            User.Data.StaticSave("");
        });
        reward.SetCoinControlAction(null);
        reward.SetFlowEndAction(_flowEndAction);
        reward.Activate(BASE);
    }
}
