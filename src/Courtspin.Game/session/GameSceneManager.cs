using Courtspin.Engine;

/// <summary>
/// The session manager of the main scene: the single access point to the current stage, the
/// settings, the camera and the effects, and the shared vibration call.
/// </summary>
public sealed class GameSceneManager : Component
{
    [NonSerialized] private StageObject? _currentStageObj;
    [NonSerialized] private StageObject? _bonusStageObject;
    public static GameSceneManager Inst { get; private set; } = null!;
    [NonSerialized] private CameraManager? _cameraManager;
    [NonSerialized] private EffectManager? _effectManager;
    [NonSerialized] private InGameSettings _gameSettings = null!;
    [NonSerialized] private AdModeSettings _adModeSettings = null!;
    [NonSerialized] private float _elapsedTime;

    public StageObject CurrentStageObject => _currentStageObj!;
    public StageObject? BonusStageObject => _bonusStageObject;
    public CameraManager? CameraManager => _cameraManager;
    public EffectManager? EffectManager => _effectManager;
    public InGameSettings GameSettings => _gameSettings;
    public AdModeSettings AdModeSettings => _adModeSettings;
    public GameParams.State State => GameParams.State.Inst;

    /// <summary>True while the in-game income boost doubles every gain.</summary>
    public bool IsInIncomeBoost => false;

    /// <summary>Counts every vibration request that passed the setting (the device layer plugs in here).</summary>
    public static int VibrationCount { get; private set; }

    public void Initialize(CameraManager cameraManager, InGameSettings inGameSettings, AdModeSettings adSettings,
        IReadStageObject? stage, IReadStageObject? bonusStage)
    {
        _cameraManager = cameraManager;
        _gameSettings = inGameSettings;
        _adModeSettings = adSettings;
        InitStage(stage, bonusStage);
        _effectManager = GetComponent<EffectManager>();
        State.Phase = GameParams.Phase.START;
        _elapsedTime = 0f;
        Inst = this;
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
        _cameraManager?.Zoom(User.Data.AddCourtLv, immediate: true);
    }

    protected override void Update()
    {
        _elapsedTime += Time.DeltaTime;
    }

    public static void Vibrate(long androidVibrateMilliSeconds, int iosSoundID)
    {
        if (!User.Data.IsVibrationActive) return;
        VibrationCount++;
    }

    /// <summary>A merge has placed its shooter: start the review request that follows a merge.</summary>
    public void OnMergedRankReached() { }

    /// <summary>Coins changed: redraw what shows them.</summary>
    public void OnCoinsChanged()
    {
        CoinHud.Inst?.Show(User.Data.Coin);
    }
}
