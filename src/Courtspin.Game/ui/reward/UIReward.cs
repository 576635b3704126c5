using System.Collections;
using Courtspin.Engine;

/// <summary>
/// The end-of-stage reward: a base coin amount and the multiplier roulette. Stopping the arrow
/// asks for a rewarded video that pays the multiplier under it; after a short delay a plain
/// get-coin button takes the base amount instead. The screen never touches the record: it reports
/// the multiplier and the amount through its owner's actions and stays up when its flow ends.
/// </summary>
/// <remarks>
/// Amounts are wider than a 32-bit int where they can outgrow one: the coin total shown is the
/// record's double, and the amount paid (up to 5 × the base) is a long.
/// </remarks>
public sealed class UIReward : Component, Courtspin.IClosableWindow
{
    // A step of the stage's flow, not a window to dismiss: the back key neither closes it nor
    // reaches what is under it (nor quits) while it is up; its own buttons end it.
    bool Courtspin.IClosableWindow.IsWindowOpen => SceneObject.ActiveSelf;
    bool Courtspin.IClosableWindow.TryCloseWindow() => false;

    public UIRewardParameters? _parameters;
    public RatioRoulette? _roulette;
    public UIButton? _getCoinButton;
    public CoinView? _adCoinView;
    public CoinView? _baseCoinView;
    public CoinView? _holdCoinView;

    [NonSerialized] private Func<double>? _readHoldCoinFunc;
    [NonSerialized] private Action<Action<bool>>? _rewardAdAction;
    [NonSerialized] private Action<long>? _coinControlAction;
    [NonSerialized] private Action<float>? _confirmBoostRatioAction;
    [NonSerialized] private Action<bool>? _flowEndAction;
    [NonSerialized] private Routine? _flow;
    [NonSerialized] private Routine? _applyRoutine;
    [NonSerialized] private Routine? _delayRoutine;

    public RatioRoulette? Roulette => _roulette;
    public UIButton? GetCoinButton => _getCoinButton;
    public bool IsShown => SceneObject.ActiveSelf;
    /// <summary>True from <see cref="Activate"/> until the flow has reported.</summary>
    public bool IsFlowRunning => _flow is { IsRunning: true };

    public void Initialize() => SceneObject.SetActive(false);

    public void SetReadHoldCoinFunc(Func<double>? readCoinFunc) => _readHoldCoinFunc = readCoinFunc;
    public void SetRewardAdAction(Action<Action<bool>>? rewardAdAction) => _rewardAdAction = rewardAdAction;
    public void SetCoinControlAction(Action<long>? coinControlAction) => _coinControlAction = coinControlAction;
    public void SetConfirmBoostRatioAction(Action<float>? confirmBoostRatioAction) => _confirmBoostRatioAction = confirmBoostRatioAction;
    public void SetFlowEndAction(Action<bool>? flowEndAction) => _flowEndAction = flowEndAction;

    public void Activate(int baseCoinAmount)
    {
        _roulette?.Initialize(_parameters?.RouletteSpeedRatio ?? 1f);
        SceneObject.SetActive(true);
        if (_flow != null) StopRoutine(_flow);
        _flow = StartRoutine(RewardFlow(baseCoinAmount));
    }

    public void Close() => SceneObject.SetActive(false);

    /// <summary>What the stop or the get-coin button makes of <paramref name="baseCoinAmount"/> at <paramref name="ratio"/>.</summary>
    public static long Payout(float ratio, int baseCoinAmount) => (long)Math.Ceiling((double)ratio * baseCoinAmount);

    public IEnumerator RewardFlow(int baseCoinAmount)
    {
        _holdCoinView?.Output(_readHoldCoinFunc?.Invoke() ?? 0d);
        _baseCoinView?.Output((double)baseCoinAmount);
        float coinRatio = 0f;
        _roulette?.Ignite(r =>
        {
            // Paid only for a video watched to its end; anything else is the base amount.
            _rewardAdAction?.Invoke(watched => coinRatio = watched ? r : 1f);
        });
        _getCoinButton?.AddListener(() => coinRatio = 1f);
        _applyRoutine = StartRoutine(ApplyRouletteResult(baseCoinAmount));
        _delayRoutine = StartRoutine(DelayGetCoinButtonAppear(_parameters?.RouletteCancelButtonDelayTime ?? 2f));
        try
        {
            while (!(coinRatio > 0f)) yield return null;
        }
        finally
        {
            // However the flow ends (played out, stopped, the screen hidden), nothing of it runs on.
            StopRoutine(_applyRoutine);
            StopRoutine(_delayRoutine);
            _applyRoutine = _delayRoutine = null;
            _roulette?.Break();
            _getCoinButton?.RemoveAllListeners();
        }
        _confirmBoostRatioAction?.Invoke(coinRatio);
        _coinControlAction?.Invoke(Payout(coinRatio, baseCoinAmount));
        _holdCoinView?.Output(_readHoldCoinFunc?.Invoke() ?? 0d);
        _flowEndAction?.Invoke(coinRatio != 1f);
    }

    public IEnumerator ApplyRouletteResult(int baseCoinAmount)
    {
        while (true)
        {
            float ratio = _roulette?.NowArrowRatio ?? 0f;
            _adCoinView?.Output((double)Payout(ratio, baseCoinAmount));
            yield return null;
        }
    }

    public IEnumerator DelayGetCoinButtonAppear(float delayTime)
    {
        _getCoinButton?.SceneObject.SetActive(false);
        yield return new WaitForSeconds(delayTime);
        _getCoinButton?.SceneObject.SetActive(true);
    }
}
