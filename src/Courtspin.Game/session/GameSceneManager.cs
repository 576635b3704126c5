using Assets.MainGame.LogEvents;
using Zelkit.Scripts.Log.EventLog;
using Courtspin.Engine;

/// <summary>
/// The session manager of the main scene: the single access point to the current stage, the
/// settings, the camera and the effects, and the shared vibration call.
/// </summary>
public sealed partial class GameSceneManager : Component
{
    [NonSerialized] private StageObject? _currentStageObj;
    [NonSerialized] private StageObject? _bonusStageObject;
    public static GameSceneManager Inst { get; private set; } = null!;
    [NonSerialized] private CameraManager? _cameraManager;
    [NonSerialized] private EffectManager? _effectManager;
    [NonSerialized] private InGameSettings _gameSettings = null!;
    [NonSerialized] private AdModeSettings _adModeSettings = null!;
    [NonSerialized] private float _INTTime;
    [NonSerialized] private float _elapsedTime;
    [NonSerialized] private int _timeLogCount;

    public StageObject CurrentStageObject => _currentStageObj!;
    public StageObject? BonusStageObject => _bonusStageObject;
    public CameraManager? CameraManager => _cameraManager;
    public EffectManager? EffectManager => _effectManager;
    public InGameSettings GameSettings => _gameSettings;
    public AdModeSettings AdModeSettings => _adModeSettings;
    public GameParams.State State => GameParams.State.Inst;

    /// <summary>True while the in-game income boost doubles every gain.</summary>
    public bool IsInIncomeBoost => UITemplate.Parts.Scripts.Gaming.UIGaming.Inst?.IsInIncomeBoost ?? false;

    /// <summary>The five upgrade lines in id order (add shooter, add platform, income, merge, restart).</summary>
    public IReadOnlyList<EnhanceController> EnhanceControllers => _enhanceControllers;
    [NonSerialized] private EnhanceController[] _enhanceControllers = Array.Empty<EnhanceController>();

    /// <summary>Counts every vibration request that passed the setting (the device layer plugs in here).</summary>
    public static int VibrationCount { get; private set; }

    /// <summary>Back to a fresh process: no session manager, no vibration counted.</summary>
    internal static void ResetProcessState()
    {
        Inst = null!;
        VibrationCount = 0;
    }

    [NonSerialized] private UITemplate.Parts.Scripts.Title.UITitle? _uiTitle;
    public UITemplate.Parts.Scripts.Title.UITitle? UITitle => _uiTitle;

    [NonSerialized] private UITemplate.Scripts.Setting.UISettings? _uiSettings;
    [NonSerialized] private UIRetry? _uiRetry;
    [NonSerialized] private UIReward? _uiReward;
    [NonSerialized] private UIWelcomeBack? _uiWelcomeBack;
    [NonSerialized] private bool _offerWelcomeBack;
    public UIRetry? UIRetry => _uiRetry;
    public UIReward? UIReward => _uiReward;
    public UIWelcomeBack? UIWelcomeBack => _uiWelcomeBack;
    [NonSerialized] private Utility.Vibrate.VibratePlayer? _vibPlayer;
    [NonSerialized] private EventLogger? _eventLogger;
    public UITemplate.Scripts.Setting.UISettings? UISettings => _uiSettings;
    public Utility.Vibrate.VibratePlayer? VibratePlayer => _vibPlayer;
    public EventLogger? EventLogger => _eventLogger;

    public void Initialize(UITemplate.Parts.Scripts.Title.UITitle title, UIRetry? retry, UITemplate.Scripts.Setting.UISettings settings,
        UIReward? reward, UIWelcomeBack? welcomeBack, CameraManager cameraManager,
        Utility.Vibrate.VibratePlayer vibPlayer, EventLogger logger, InGameSettings inGameSettings, AdModeSettings adSettings,
        IReadStageObject? stage, IReadStageObject? bonusStage)
    {
        _uiTitle = title;
        _uiRetry = retry;
        _uiSettings = settings;
        _uiReward = reward;
        _uiWelcomeBack = welcomeBack;
        _vibPlayer = vibPlayer;
        _eventLogger = logger;
        _cameraManager = cameraManager;
        _gameSettings = inGameSettings;
        _adModeSettings = adSettings;
        InitStage(stage, bonusStage);
        _eventLogger.SendLog(SendDay.Day0, new Log010Splash());
        _effectManager = GetComponent<EffectManager>();
        State.Phase = GameParams.Phase.START;
        title.CoinView.Output(User.Data.Coin, "F1");
        title.LevelView.Output(User.Data.StageID);
        title.SettingButton.AddListener(() =>
        {
            AudioManager.PlaySE(AudioManager.SE.BtnPush);
            settings.Activate();
        });
        title.RegisterGameBeginCallback(OnGameBegin);
        title.SkinButton?.AddListener(OpenShopFromTitle);
        settings.SetVibrateSettingAction(() => User.Data.IsVibrationActive, on =>
        {
            User.Data.IsVibrationActive = on;
            User.Data.StaticSave("");
        });
        // The sound switch mutes the sound manager; a saved "off" applies from the start.
        UITemplate.Scripts.Setting.SoundSwitch.Connect(settings);
        if (welcomeBack != null) InstallWelcomeBackActions(welcomeBack);
        title.Activate();
        // Only the first main scene of a launch welcomes the player back; reloads never do.
        _offerWelcomeBack = User.LoginRewardRequired;
        User.LoginRewardRequired = false;
        Ads?.StartLoadInterstitial();
        _eventLogger.SendLog(SendDay.Day0, new Log0000HomeDisplay());
        _INTTime = 0f;
        _elapsedTime = 0f;
        _timeLogCount = 1;
        Inst = this;
        // The class-level reference goes with the host, never to the next one.
        Host.WhenDisposed(static host => { if (Inst?.BelongsTo(host) == true) Inst = null!; });
        _enhanceControllers = BuildEnhanceControllers();
        title.RegisterEnhanceControllers(_enhanceControllers);
        RegisterDevMenuActions();
        RegisterShopDevMenuActions();
        BuildSessionTimeLogs();
    }

    public void InitStage(IReadStageObject? stageObject, IReadStageObject? bonusStage)
    {
        _currentStageObj = stageObject?.StageObject;
        _bonusStageObject = bonusStage?.StageObject;
        _currentStageObj?.Init();
        _bonusStageObject?.Init();
    }

    protected override void Start()
    {
        _uiTitle?.EnhanceButtonsView?.RefreshView();
        _cameraManager?.Zoom(User.Data.AddCourtLv, immediate: true);
        RevealWhenReady().Forget();
    }

    /// <summary>Waits for the bootstrap, connects attribution and fades the scene in.</summary>
    private async GameTask RevealWhenReady()
    {
        while (ZelCommon.Inst == null) await Steps.NextFrame(this);
        while (ZelCommon.Inst.LoadingManager == null) await Steps.NextFrame(this);
        var common = ZelCommon.Inst;
        common.InitializeAttribution(null);
        await common.LoadingManager.EndChangeSceneAsync(this, 0.5f);
        UITemplate.Parts.Scripts.Gaming.UIGaming.Inst?.Activte();
        Ads?.ShowBannerAds();
        if (_offerWelcomeBack)
        {
            _offerWelcomeBack = false;
            await OfferWelcomeBack(common);
        }
    }

    /// <summary>Seconds of game time since the session manager was initialised.</summary>
    public float ElapsedTime => _elapsedTime;
    public float INTTime => _INTTime;

    /// <summary>Raised with the session-time threshold (seconds) reached this frame, while on the first stage.</summary>
    public event Action<int>? SessionTimeReached;

    protected override void Update()
    {
        _elapsedTime += Time.DeltaTime;
        // The counter starts at 1, so the first threshold (30 s) is never reported. The index moves
        // on with the counter, so several thresholds passed in one long frame are all consumed and
        // the last of them is the one reported.
        int reached = -1, reachedIndex = -1;
        var list = GameParams.SendLogTimeList;
        for (int i = 0; i < list.Count; i++)
        {
            if (i == _timeLogCount && _elapsedTime >= list[i])
            {
                reached = list[i];
                reachedIndex = i;
                _timeLogCount++;
            }
        }
        if (reached >= 0 && User.Data.StageID == 1)
        {
            _eventLogger?.SendLog(SendDay.Always, SessionTimeLog(reachedIndex));
            SessionTimeReached?.Invoke(reached);
        }
    }

    // One event per threshold, with its name and parameters made when the session starts, so reaching
    // a threshold builds nothing.
    [NonSerialized] private LogSessionTime[] _sessionTimeLogs = Array.Empty<LogSessionTime>();

    private LogSessionTime SessionTimeLog(int index)
    {
        BuildSessionTimeLogs();
        return _sessionTimeLogs[index];
    }

    private void BuildSessionTimeLogs()
    {
        var list = GameParams.SendLogTimeList;
        if (_sessionTimeLogs.Length == list.Count) return;
        _sessionTimeLogs = new LogSessionTime[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            var log = _sessionTimeLogs[i] = new LogSessionTime(list[i]);
            _ = log.GenerateEventName();
            _ = log.GetParameters();
        }
    }

    private EnhanceController[] BuildEnhanceControllers()
    {
        Action refresh = OnCoinsChanged;
        return new[]
        {
            new EnhanceController((int)GameParams.EnhanceID.NUM, refresh,
                () => Player.Inst != null && Player.Inst.CanGenerate(),
                byAd =>
                {
                    // Paid with a video: three shooters, each call checking for room again.
                    int count = byAd ? 3 : 1;
                    for (int i = 0; i < count; i++) Player.Inst!.GenerateObject(true, 1);
                    Vibrate(20, 1519);
                    _eventLogger?.SendLog(SendDay.Always, new LogAddMoney(User.Data.MobNumLv));
                },
                () => Player.Inst == null ? NotEnhanceReason.None : Player.Inst.IsInMerge ? NotEnhanceReason.Busy : NotEnhanceReason.Full),
            new EnhanceController((int)GameParams.EnhanceID.ADDCOURT, refresh,
                () => _currentStageObj != null && _currentStageObj.CanAddCourt(),
                _ =>
                {
                    CurrentStageObject.AddCourt();
                    _cameraManager?.Zoom(User.Data.AddCourtLv, immediate: false);
                    Vibrate(20, 1519);
                },
                () => _currentStageObj == null ? NotEnhanceReason.None : NotEnhanceReason.Max),
            new EnhanceController((int)GameParams.EnhanceID.INCOME, refresh,
                () => _currentStageObj != null && _currentStageObj.CanPutCheckPoint(),
                _ =>
                {
                    CurrentStageObject.AddCheckPoint();
                    Vibrate(20, 1519);
                    _eventLogger?.SendLog(SendDay.Always, new LogIncome(User.Data.IncomeLv));
                },
                () => _currentStageObj == null ? NotEnhanceReason.None : NotEnhanceReason.Max),
            new EnhanceController((int)GameParams.EnhanceID.MERGE, refresh,
                () => Player.Inst != null && Player.Inst.CanMerge(),
                _ =>
                {
                    Player.Inst!.MergeObject();
                    Vibrate(20, 1519);
                    _eventLogger?.SendLog(SendDay.Always, new LogMerge(User.Data.MergeLv));
                },
                () => Player.Inst == null ? NotEnhanceReason.None : Player.Inst.IsInMerge ? NotEnhanceReason.Busy : NotEnhanceReason.NeedThree),
            // The restart line clears the stage: asked first, paid in the stage clear's one save.
            new EnhanceController((int)GameParams.EnhanceID.NEXT, refresh,
                () => true,
                _ => { })
            {
                CoinPurchase = AskStageClear,
            },
        };
    }

    /// <summary>
    /// True from the moment the stage is finished (cleared, lost) until this scene is gone. The old
    /// court keeps playing under the result screens and the half-second fade: balls already in the
    /// air must not score into a record that is being settled, and the title must not draw it.
    /// </summary>
    public bool IsRestarting { get; private set; }

    /// <summary>Raised just before the scene reloads into the next stage or the retry (the banner hides here).</summary>
    public event Action? RestartRequested;

    /// <summary>Reloads the active scene behind a half-second fade (at once without the shared scene).</summary>
    private void ReloadScene()
    {
        RestartRequested?.Invoke();
        HideBanner();
        var loading = ZelCommon.Inst?.LoadingManager;
        if (loading == null)
        {
            // Without the shared scene (a bare main scene) the reload still happens, just without the fade.
            Host.Scenes.LoadSceneAsync(Host.Scenes.ActiveScene.Name);
            return;
        }
        loading.BeginChangeSceneAsync(this, Host.Scenes.ActiveScene.Name, null, 0.5f, true).Forget();
        loading.HideLoading();
    }

    /// <summary>The title's begin gesture: play starts with a tap boost.</summary>
    public void OnGameBegin()
    {
        if (_uiTitle != null) _uiTitle.StartButton.SceneObject.SetActive(false);
        CurrentStageObject.StartBoost(false);
        UITemplate.Parts.Scripts.Gaming.UIGaming.Inst?.StartTimer();
        _eventLogger?.SendLog(SendDay.Day0, new Log0010FirstTapLv(40));
        _eventLogger?.SendLog(SendDay.Day1To7, new Log0010FirstTapLv(500));
        _eventLogger?.SendLog(SendDay.Always, new Log0010FirstTapLv(600));
        State.Phase = GameParams.Phase.PLAY;
    }

    public void ResetINTTimer() => _INTTime = 0f;

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveQuitTime();
    }

    protected override void OnApplicationQuit()
    {
        // A scene whose composition root failed never loaded the record (Initialize did not run):
        // saving it would write a fresh install's values over the player's progress.
        if (_eventLogger == null) return;
        SaveQuitTime();
    }

    private void SaveQuitTime()
    {
        User.Data.LastQuitDateTime = WelcomeBackRule.FormatQuitTime(Now());
        User.Data.StaticSave("");
    }

    /// <summary>
    /// A line bought with a rewarded video: <paramref name="onResult"/> gets true only when the video
    /// was watched to the end. The flow runs on the ads manager, so it ends tidily even if this scene
    /// goes first.
    /// </summary>
    public void RequestRewardedLevelUp(int enhanceId, Action<bool> onResult)
    {
        var ads = Ads;
        if (ads == null) { onResult(false); return; }
        ads.StartRewardedVideo(onResult, GameParams.EnhancePlacement[enhanceId]);
    }

    /// <summary>The ads manager of the shared scene (before the bootstrap has collected it, the registered one).</summary>
    private static Zelkit.Manager.AdsManager? Ads => ZelCommon.Inst?.AdsManager ?? Zelkit.Manager.AdsManager.Inst;

    private static void HideBanner() => Ads?.HideBannerAds();

    public static void Vibrate(long androidVibrateMilliSeconds, int iosSoundID)
    {
        if (!User.Data.IsVibrationActive) return;
        VibrationCount++;
        Zelkit.Utils.Vibrator.Vibrate(androidVibrateMilliSeconds, iosSoundID);
    }

    /// <summary>Coins changed: redraw what shows them.</summary>
    public void OnCoinsChanged()
    {
        // The record being shown belongs to the next scene once a restart has begun.
        if (IsRestarting) return;
        var title = UITemplate.Parts.Scripts.Title.UITitle.Inst;
        if (title == null) return;
        title.Refresh();
        title.CoinView.Output(User.Data.Coin, "F1");
    }

    /// <summary>Coins were earned (a ball scored): as <see cref="OnCoinsChanged"/>, but the total counts up to its new value.</summary>
    public void OnCoinsEarned()
    {
        var title = UITemplate.Parts.Scripts.Title.UITitle.Inst;
        if (title == null) return;
        title.Refresh();
        title.CoinView.CountTo(User.Data.Coin, "F1");
    }
}
