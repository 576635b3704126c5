using System.Collections;
using System.Globalization;
using Courtspin.Engine;

/// <summary>
/// Hands over a lump sum when the player comes back: money the court earned while the game was
/// closed, multiplied by a rewarded video, or the one-time first-login bonus, which is only claimed.
/// The screen knows nothing about time: its caller passes the amount and the case. It credits the
/// coins and saves, then reports through its flow-end action whether the multiplied amount was paid.
/// </summary>
/// <remarks>
/// The multiplied amount is worked out in 64 bits: a large offline amount times the multiplier
/// would not fit the 32-bit amount it is offered as.
/// </remarks>
public sealed class UIWelcomeBack : Component, Courtspin.IClosableWindow
{
    // A step of the stage's flow, not a window to dismiss: the back key neither closes it nor
    // reaches what is under it (nor quits) while it is up; its own buttons end it.
    bool Courtspin.IClosableWindow.IsWindowOpen => SceneObject.ActiveSelf;
    bool Courtspin.IClosableWindow.TryCloseWindow() => false;

    public const string FIRST_LOGIN_HEADLINE = "Bonus Money";
    public const string WELCOME_BACK_HEADLINE = "Earned while offline";

    public int _multiple = 3;
    public CoinView? _coinView;
    public CoinView? _adCoinView;
    public UIButton? _skipButton;
    public UIButton? _adButton;
    public UIButton? _claimButton;
    public UIText? _mulText;
    public SceneObject? _welcomeBackMessage;
    public SceneObject? _firstLoginMessage;
    public UIText? _message;

    [NonSerialized] private Action<bool>? _flowEndAction;
    [NonSerialized] private Action<Action<bool>>? _rewardAdAction;
    [NonSerialized] private Action<long>? _creditAction;
    [NonSerialized] private Action? _skipButtonAction;
    [NonSerialized] private Action? _adButtonAction;
    [NonSerialized] private Routine? _flow;

    public int Multiple => _multiple;
    public bool IsShown => SceneObject.ActiveSelf;
    public bool IsFlowRunning => _flow is { IsRunning: true };
    public UIButton? SkipButton => _skipButton;
    public UIButton? AdButton => _adButton;
    public UIButton? ClaimButton => _claimButton;
    /// <summary>The case of the last <see cref="Activate"/>.</summary>
    public bool IsFirstLogin { get; private set; }

    public void Initialize()
    {
        SceneObject.SetActive(false);
        _skipButton?.AddListener(() => _skipButtonAction?.Invoke());
        _claimButton?.AddListener(() => _skipButtonAction?.Invoke());
        _adButton?.AddListener(() => _adButtonAction?.Invoke());
        if (_mulText != null) _mulText.Text = "x" + _multiple.ToString(CultureInfo.InvariantCulture);
    }

    public void SetFlowEndAction(Action<bool>? action) => _flowEndAction = action;

    public void SetRewardAdAction(Action<Action<bool>>? rewardAdAction) => _rewardAdAction = rewardAdAction;

    /// <summary>
    /// Runs with the amount just added to the coins, before the one save that stores them: whatever
    /// must be remembered together with the payment (that it was paid) goes into the same save, so
    /// a kill between two saves can never pay twice.
    /// </summary>
    public void SetCreditAction(Action<long>? creditAction) => _creditAction = creditAction;

    public void Activate(int coinAmount, bool first)
    {
        IsFirstLogin = first;
        SceneObject.SetActive(true);
        _welcomeBackMessage?.SetActive(!first);
        _firstLoginMessage?.SetActive(first);
        if (_message != null) _message.Text = first ? FIRST_LOGIN_HEADLINE : WELCOME_BACK_HEADLINE;
        _skipButton?.SceneObject.SetActive(!first);
        _adButton?.SceneObject.SetActive(!first);
        _claimButton?.SceneObject.SetActive(first);
        _coinView?.Output((double)coinAmount);
        _adCoinView?.Output((double)Boosted(coinAmount, _multiple));
        if (_flow != null) StopRoutine(_flow);
        _flow = StartRoutine(RewardFlow(coinAmount));
    }

    public void Close() => SceneObject.SetActive(false);

    /// <summary>The amount a watched video pays, in 64 bits.</summary>
    public static long Boosted(int coinAmount, int multiple) => (long)coinAmount * multiple;

    public IEnumerator RewardFlow(int coinAmount)
    {
        bool skip = false, boost = false;
        // One callback per flow, reused by every press of the ad button in it.
        Action<bool> onVideo = watched => boost = watched;
        _adButtonAction = () => _rewardAdAction?.Invoke(onVideo);
        _skipButtonAction = () => skip = true;
        while (!boost && !skip) yield return null;
        long amount = boost ? Boosted(coinAmount, _multiple) : coinAmount;
        User.Data.Coin += amount;
        _creditAction?.Invoke(amount);
        User.Data.StaticSave("");
        _flowEndAction?.Invoke(boost);
    }
}
