using System.Collections;
using Courtspin.Engine;

/// <summary>
/// Shown when a stage is lost: a retry, a retry paid by a rewarded video, and a skip. Reports
/// whether the player retries; its owner closes it.
/// </summary>
public sealed class UIRetry : Component, Courtspin.IClosableWindow
{
    // A step of the stage's flow, not a window to dismiss: the back key neither closes it nor
    // reaches what is under it (nor quits) while it is up; its own buttons end it.
    bool Courtspin.IClosableWindow.IsWindowOpen => SceneObject.ActiveSelf;
    bool Courtspin.IClosableWindow.TryCloseWindow() => false;

    public CoinView? _coinView;
    public UIButton? _retryButton;
    public UIButton? _retryAdButton;
    public UIButton? _skipButton;

    [NonSerialized] private Action<Action<bool>>? _rewardAdAction;
    [NonSerialized] private Action<bool>? _flowEndAction;
    [NonSerialized] private Action? _retryAdAction;
    [NonSerialized] private Action? _retryAction;
    [NonSerialized] private Action? _skipAction;
    [NonSerialized] private Routine? _flow;

    public CoinView? CoinView => _coinView;
    public UIButton? RetryButton => _retryButton;
    public UIButton? RetryAdButton => _retryAdButton;
    public UIButton? SkipButton => _skipButton;
    public bool IsShown => SceneObject.ActiveSelf;
    public bool IsFlowRunning => _flow is { IsRunning: true };

    public void Initialize()
    {
        SceneObject.SetActive(false);
        _retryAdButton?.AddListener(() => _retryAdAction?.Invoke());
        _skipButton?.AddListener(() => _skipAction?.Invoke());
        _retryButton?.AddListener(() => _retryAction?.Invoke());
    }

    public void Activate()
    {
        SceneObject.SetActive(true);
        if (_flow != null) StopRoutine(_flow);
        _flow = StartRoutine(RetryFlow());
    }

    public void Close() => SceneObject.SetActive(false);

    public void SetRewardAdAction(Action<Action<bool>>? rewardAdAction) => _rewardAdAction = rewardAdAction;

    public void SetFlowEndAction(Action<bool>? flowEndAction) => _flowEndAction = flowEndAction;

    public IEnumerator RetryFlow()
    {
        bool skip = false, retry = false;
        Action<bool> onVideo = watched => retry = watched;
        _retryAdAction = () => _rewardAdAction?.Invoke(onVideo);
        _skipAction = () => skip = true;
        _retryAction = () => retry = true;
        while (!retry && !skip) yield return null;
        _flowEndAction?.Invoke(retry);
    }
}
