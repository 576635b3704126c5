using System.Collections;
using System.Numerics;
using Assets.MainGame.LogEvents;
using Courtspin.Engine;
using MainGame.LogEvents;
using Vorlane.Vorkit.Utils;
using Zelkit.Scripts.Log.EventLog;

/// <summary>The end of a stage: clearing it through the restart line, winning, losing, and the interstitial between stages.</summary>
public sealed partial class GameSceneManager
{
    public const string STAGE_CLEAR_TITLE = "Clear the stage?";
    public const string STAGE_CLEAR_TEXT = "Move on to the next court.\nCoins, shooters and upgrades\nstart over; the reward roulette\npays your first coins.";
    /// <summary>Seconds the goal effect stays up, and the wait before the reward screen opens.</summary>
    public const float GOAL_EFFECT_SECONDS = 2f;
    public const int WIN_REWARD_DELAY_MS = 1200;
    public const int LOSE_RETRY_DELAY_MS = 1000;

    /// <summary>Seconds the reward screen stays up with the amount paid before the interstitial (authored in the scene).</summary>
    public float _rewardShownSeconds = 1f;

    [NonSerialized] private bool _isFinishing;
    [NonSerialized] private bool _resetOnWin;
    [NonSerialized] private long _winReward;
    [NonSerialized] private Routine? _vibrateTask;

    /// <summary>True once <see cref="GameFinish"/> has begun, for the rest of this scene.</summary>
    public bool IsFinishing => _isFinishing;

    /// <summary>
    /// The stage is ending or the court reloading: the end's flow holds the record for its one
    /// save, so nothing else may pay, buy or save meanwhile.
    /// </summary>
    public bool IsRecordHeld => _isFinishing || IsRestarting;

    /// <summary>
    /// Raised when the stage finishes, before the result screens: what is drawn over the court
    /// during play (the in-game display, the bottom bar) closes here.
    /// </summary>
    public event Action? InGameDisplayClosing;

    // ---- the restart line: the stage clear ------------------------------------------------------

    /// <summary>The restart line's coin purchase: a yes/no box first; "no" changes nothing.</summary>
    private void AskStageClear()
    {
        if (_isFinishing) return;
        var dialog = CommonDialog.Instance;
        if (dialog == null)
        {
            // A scene without the message box clears at once rather than never.
            ClearStage();
            return;
        }
        dialog.OpenYesNoWithCallback(STAGE_CLEAR_TITLE, STAGE_CLEAR_TEXT, () =>
        {
            if (dialog.GetInputType() == Dialog.INPUT_TYPE.YES) ClearStage();
        });
    }

    /// <summary>
    /// "Yes" to the stage clear: the restart line's reset and the next stage, paid together with the
    /// reward in one save at the end of <see cref="Win"/>. Until then the record is untouched, so
    /// a kill anywhere before that save leaves the stage uncleared with its coins, and the clear
    /// can be bought again.
    /// </summary>
    public void ClearStage()
    {
        if (_isFinishing) return;
        var line = _enhanceControllers.Length > (int)GameParams.EnhanceID.NEXT ? _enhanceControllers[(int)GameParams.EnhanceID.NEXT] : null;
        // The coins are checked again: the box may have stayed up while something else spent them.
        if (line != null && line.ReadEnhanceableState() != EnhanceableState.EnhanceByUseResource) return;
        _resetOnWin = true;
        Vibrate(20, 1519);
        BeginGoalReady();
        BeginGoalRun();
        GameFinish(true).Forget();
    }

    // ---- finishing --------------------------------------------------------------------------------

    public async GameTask GameFinish(bool win)
    {
        if (State.Phase == GameParams.Phase.RESULT || _isFinishing) return;
        _isFinishing = true;
        IsRestarting = true;
        StopManualVibrate();
        InGameDisplayClosing?.Invoke();
        State.Phase = GameParams.Phase.RESULT;
        _uiTitle?.Hold();
        _uiTitle?.Close();
        if (win) await Win(GameParams.COIN_GET_DEFAULT);
        else await Lose();
    }

    /// <summary>
    /// The goal effect, the stage-clear event, the reward roulette, then one save of the stage
    /// advance with the reward (and the restart line's reset when the clear was bought), the
    /// interstitial, and the reload into the next stage.
    /// </summary>
    public async GameTask Win(int coinAmount)
    {
        _effectManager?.SetEffect2D(_effectManager.EffGoal, Vector2.Zero, GOAL_EFFECT_SECONDS);
        await Steps.DelayMs(this, WIN_REWARD_DELAY_MS);
        int cleared = User.Data.StageID;
        _eventLogger?.SendLog(SendDay.Day0, new LogStageClear(cleared));
        GameParams.State.Reset(0);
        // The fresh state starts at the title; this scene stays finished.
        State.Phase = GameParams.Phase.RESULT;
        _winReward = 0;
        bool ended = false;
        var reward = _uiReward;
        if (reward != null)
        {
            reward.Initialize();
            reward.SetReadHoldCoinFunc(() => CoinsAfterWin);
            reward.SetRewardAdAction(done =>
            {
                var ads = Ads;
                if (ads == null) { done(false); return; }
                ads.StartRewardedVideo(done, null);
            });
            reward.SetConfirmBoostRatioAction(null);
            reward.SetCoinControlAction(amount => _winReward = amount);
            reward.SetFlowEndAction(_ => ended = true);
            var counter = GetComponent<DependencyInjector>()?.SessionCounter;
            if (counter != null) _eventLogger?.SendLog(SendDay.Day0, new Log0020DisplayRoulette(counter, cleared));
            reward.Activate(coinAmount);
            await Steps.Until(this, () => ended);
        }
        else _winReward = coinAmount;
        Time.TimeScale = 1f;
        CommitWin();
        // The player sees the amount land in the wallet before anything covers it.
        await Steps.DelayMs(this, (int)(Math.Max(0f, _rewardShownSeconds) * 1000f));
        await ShowINTAds();
        ReloadScene();
    }

    /// <summary>The coins the next stage starts with, as the reward screen shows them.</summary>
    private double CoinsAfterWin => (_resetOnWin ? 0d : User.Data.Coin) + _winReward;

    /// <summary>The stage clear's one save: the next stage, the reward, and the restart line's reset when it was bought.</summary>
    private void CommitWin()
    {
        if (_resetOnWin) User.Data.ResetData();
        User.Data.StageID = User.Data.StageID >= int.MaxValue ? int.MaxValue : User.Data.StageID + 1;
        User.Data.Coin += _winReward;
        User.Data.StaticSave("");
    }

    /// <summary>The retry screen over the coin total; a retry and a skip alike replay the stage.</summary>
    public async GameTask Lose()
    {
        await Steps.DelayMs(this, LOSE_RETRY_DELAY_MS);
        var retry = _uiRetry;
        if (retry != null)
        {
            bool ended = false;
            retry.CoinView?.Output(User.Data.Coin, "F1");
            retry.SetFlowEndAction(_ =>
            {
                retry.Close();
                ended = true;
            });
            retry.Activate();
            await Steps.Until(this, () => ended);
        }
        State.RetryCount++;
        Time.TimeScale = 1f;
        User.Data.StaticSave("");
        ReloadScene();
    }

    /// <summary>One interstitial, reported when it completed; returns when it has closed.</summary>
    public async GameTask ShowINTAds()
    {
        ResetINTTimer();
        _eventLogger?.SendLog(SendDay.Always, new LogINTStart());
        Time.TimeScale = 1f;
        var ads = Ads;
        if (ads == null) return;
        var logger = _eventLogger;
        await ads.ShowInterstitialVideoAsync(completed =>
        {
            if (completed) logger?.SendLog(SendDay.Always, new LogINTEnd());
        }, null);
    }

    // ---- the goal and repeated vibration ------------------------------------------------------------

    public void BeginGoalReady()
    {
        State.Phase = GameParams.Phase.GOAL_READY;
        _cameraManager?.SwitchCamera(CameraManager.CameraType.RESULT_RUN);
    }

    public void BeginGoalRun() => State.Phase = GameParams.Phase.GOAL;

    /// <summary>Vibrates every <paramref name="intervalSeconds"/> of game time until <see cref="StopManualVibrate"/>.</summary>
    public void ManualVibrate(float intervalSeconds)
    {
        StopManualVibrate();
        _vibrateTask = StartRoutine(VibrateLoop(intervalSeconds));
    }

    public void StopManualVibrate()
    {
        if (_vibrateTask != null) StopRoutine(_vibrateTask);
        _vibrateTask = null;
    }

    public bool IsManualVibrating => _vibrateTask is { IsRunning: true };

    public IEnumerator VibrateLoop(float intervalSeconds)
    {
        var wait = new WaitForSeconds(Math.Max(intervalSeconds, Time.FixedDeltaTime));
        while (true)
        {
            Vibrate(20, 1519);
            yield return wait;
        }
    }
}
