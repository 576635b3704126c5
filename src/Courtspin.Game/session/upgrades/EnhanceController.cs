using Assets.MainGame.LogEvents;
using Courtspin.Engine;
using Zelkit.Scripts.Log.EventLog;

/// <summary>
/// One upgrade line: its level lives in the save data, its cost comes from <see cref="GameParams.LvUpCost"/>.
/// Coins pay when there are enough; otherwise the first four lines can be had for a rewarded video.
/// </summary>
public sealed class EnhanceController : IEnhanceController
{
    private readonly Func<bool> _checkEnhanceableAction;
    private readonly Action<bool> _onLevelChanged;
    private readonly Func<NotEnhanceReason>? _notEnhanceReason;
    public int enhanceID;
    public Action? Refresh;

    /// <param name="notEnhanceReason">Asked only when the check says no: why, for the button to show.</param>
    public EnhanceController(int id, Action? refreshAction, Func<bool> checkEnhanceableAction, Action<bool> onLevelChanged,
        Func<NotEnhanceReason>? notEnhanceReason = null)
    {
        enhanceID = id;
        Refresh = refreshAction;
        _checkEnhanceableAction = checkEnhanceableAction;
        _onLevelChanged = onLevelChanged;
        _notEnhanceReason = notEnhanceReason;
        OnStatusChanged = () => Refresh?.Invoke();
    }

    public Action? OnStatusChanged { get; set; }

    /// <summary>
    /// When set, a press that coins could pay for hands the purchase to this action instead of
    /// paying at once: the line's owner asks first and pays later, or never. Nothing is spent or
    /// saved by the press itself.
    /// </summary>
    public Action? CoinPurchase { get; set; }

    public int NowLevel => (int)User.Data.Lv[enhanceID];

    public float NeedResourceToLevelUp => GameParams.LvUpCost(enhanceID, NowLevel);

    public EnhanceableState ReadEnhanceableState()
    {
        if (!_checkEnhanceableAction()) return EnhanceableState.NotEnhance;
        if (User.Data.Coin < NeedResourceToLevelUp)
            return enhanceID == (int)GameParams.EnhanceID.NEXT ? EnhanceableState.NotEnhance : EnhanceableState.EnhanceByAd;
        return EnhanceableState.EnhanceByUseResource;
    }

    public NotEnhanceReason ReadNotEnhanceReason()
        => _checkEnhanceableAction() ? NotEnhanceReason.None : _notEnhanceReason?.Invoke() ?? NotEnhanceReason.None;

    public void TryLevelUp(Action? manualRefreshAction)
    {
        switch (ReadEnhanceableState())
        {
            case EnhanceableState.EnhanceByUseResource when CoinPurchase != null:
                CoinPurchase();
                break;
            case EnhanceableState.EnhanceByUseResource:
                User.Data.Coin -= NeedResourceToLevelUp;
                User.Data.Lv[enhanceID] += 1f;
                _onLevelChanged(false);
                User.Data.StaticSave("");
                break;
            case EnhanceableState.EnhanceByAd:
                GameSceneManager.Inst.EventLogger?.SendLog(SendDay.Day0, new LogEnhance(enhanceID, true));
                GameSceneManager.Inst.RequestRewardedLevelUp(enhanceID, watched =>
                {
                    if (!watched) return;
                    User.Data.Lv[enhanceID] += 1f;
                    _onLevelChanged(true);
                    manualRefreshAction?.Invoke();
                    User.Data.StaticSave("");
                    GameSceneManager.Inst.EventLogger?.SendLog(SendDay.Day0, new LogEnhance(enhanceID, false));
                });
                break;
        }
    }

    public bool IsLevelMax() => false;

    public void AdditionalRefreshView() => Refresh?.Invoke();
}
