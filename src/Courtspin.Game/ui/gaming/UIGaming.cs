using System.Collections;
using System.Globalization;
using Assets.MainGame.LogEvents;
using Courtspin.Engine;
using UITemplate.Parts.Scripts.PopUp;
using Zelkit.Scripts.Log.EventLog;

namespace UITemplate.Parts.Scripts.Gaming;

/// <summary>
/// The display over the court while the game is played: the bar of four rewarded-video boosts with
/// the countdowns of the timed ones, the slide-in list of shooter ranks, the ad-mode spawn panel, and
/// the flag that doubles income while the income boost runs. It also decides when the boost pop-up
/// opens (see <see cref="UpdatePopUpTrigger"/>).
/// </summary>
/// <remarks>
/// Set-up: <see cref="Initialize"/> at scene start (hides it and wires the buttons), <see cref="Activte"/>
/// once the scene has faded in, <see cref="StartTimer"/> when play begins. Its first active frame waits
/// for the session and shooter managers, then draws the rank list.
/// </remarks>
public sealed class UIGaming : Component
{
    public static UIGaming? Inst { get; private set; }

    internal static void ResetProcessState() => Inst = null;

    public UIButton[] _boostButtons = Array.Empty<UIButton>();
    public SceneObject? _spBoostTime;
    public SceneObject? _monBoostTime;
    public SceneObject? _incomeBoostTime;
    public UIText? _txtSpBoostTime;
    public UIText? _txtMonBoostTime;
    public UIText? _txtIncomeBoostTime;
    /// <summary>Rings that empty as the speed and income boosts run out.</summary>
    public UIImage? _spBoostRing;
    public UIImage? _incomeBoostRing;
    public SceneObject? _boostButtonRoot;
    public SceneObject? _boostTimeRoot;
    [NonSerialized] private Action<Action<bool>>? _rewardAdAction;
    public CoinView? _incomePerSeconds;
    public SceneObject? _adMoneyButtonContent;
    public List<UIButton> _adMoneyButtons = new();
    public UIButton? _openAdMoneyButton;
    public Transform? _uiObjSpMoney;
    [NonSerialized] private float _lastPopUpTime;
    [NonSerialized] private bool _showReward = true;
    [NonSerialized] private float _incomeBoostStartTime;
    public int MoneyLevel = 1;
    public Transform? _skinList;
    public UIButton? _listOpenButton;
    public UIButton? _listCloseButton;
    public List<SkinIcon> _skinIcons = new();
    public Transform? _centerPos;
    [NonSerialized] private float _defaultListPosX;
    [NonSerialized] private bool _isListOpen;
    [NonSerialized] private bool _isInListAnim;
    /// <summary>How much of a boost button shows while its boost cannot be granted (no free seat).</summary>
    public float _unavailableAlpha = 0.45f;

    [NonSerialized] private bool _timerStarted;
    [NonSerialized] private int _nextOffer;
    [NonSerialized] private int _flowsWaiting;
    [NonSerialized] private readonly int[] _granted = new int[BOOST_COUNT];
    [NonSerialized] private int _popUpsOpened;
    [NonSerialized] private bool _started;
    [NonSerialized] private Action? _onListOpened;
    [NonSerialized] private Action? _onListClosed;
    [NonSerialized] private readonly char[] _countdownBuffer = new char[16];

    private const int BOOST_COUNT = 4;
    private const int SPAWN_PLATFORMS = 7;

    /// <summary>The pop-up offers in the order they take turns.</summary>
    private static readonly IReadOnlyList<GameParams.BoostID> OFFER_ORDER = new[]
    {
        GameParams.BoostID.SPEED, GameParams.BoostID.INCOME, GameParams.BoostID.ADDITIONAL_MONEY, GameParams.BoostID.SPECIAL_MONEY,
    };

    /// <summary>True from the start of the income boost until its countdown ends; every scored ball pays twice meanwhile.</summary>
    public bool IsInIncomeBoost { get; private set; }

    /// <summary>Seconds since the income boost started.</summary>
    private float _incomeBoostElapsedTime => Time.TimeSinceStart - _incomeBoostStartTime;

    public bool IsShown => SceneObject.ActiveSelf;
    public bool ShowReward => _showReward;
    public bool IsListOpen => _isListOpen;
    public bool IsListMoving => _isInListAnim;
    public bool IsTimerStarted => _timerStarted;
    /// <summary>Game time of the game begin or of the end of the last pop-up.</summary>
    public float LastPopUpTime => _lastPopUpTime;

    /// <summary>How many boosts of a kind were granted since the scene began (bar and pop-up).</summary>
    public int GrantedCount(GameParams.BoostID id) => _granted[(int)id];

    /// <summary>Pop-ups opened since the scene began.</summary>
    public int PopUpsOpened => _popUpsOpened;

    /// <summary>The bar button of a boost.</summary>
    public UIButton BoostButton(GameParams.BoostID id) => _boostButtons[(int)id];

    // ---- set-up -------------------------------------------------------------------------------

    public void Initialize()
    {
        Inst = this;
        Host.WhenDisposed(static host => { if (Inst?.BelongsTo(host) == true) Inst = null; });
        Close();
        _rewardAdAction = DefaultRewardAd;
        for (int id = 0; id < _boostButtons.Length && id < BOOST_COUNT; id++)
        {
            int boost = id;
            _boostButtons[id].AddListener(() => StartRoutine(OnClickBoost(boost)));
        }
        _listOpenButton?.AddListener(() =>
        {
            AudioManager.PlaySE(AudioManager.SE.BtnPush);
            if (_isListOpen) CloseSkinList();
            else OpenSkinList();
        });
        _listCloseButton?.AddListener(() =>
        {
            AudioManager.PlaySE(AudioManager.SE.BtnPush);
            CloseSkinList();
        });
    }

    /// <summary>Installs the ad request the bar uses (given a callback that gets true when the video was watched to the end).</summary>
    public void SetRewardAdAction(Action<Action<bool>>? action) => _rewardAdAction = action;

    /// <summary>The bar's request: the default rewarded video, no placement name, run on the ads manager.</summary>
    private static void DefaultRewardAd(Action<bool> callback)
    {
        var ads = ZelCommon.Inst?.AdsManager ?? Zelkit.Manager.AdsManager.Inst;
        if (ads == null)
        {
            callback(false);
            return;
        }
        ads.StartRewardedVideo(callback, null);
    }

    protected override void Awake()
    {
        for (int level = 1; level <= GameParams.MoneyParam.LevelMax; level++)
        {
            for (int conveyor = 0; conveyor < SPAWN_PLATFORMS; conveyor++)
            {
                int i = (level - 1) * SPAWN_PLATFORMS + conveyor;
                if (i >= _adMoneyButtons.Count) break;
                int l = level, c = conveyor;
                _adMoneyButtons[i].AddListener(() =>
                {
                    AudioManager.PlaySE(AudioManager.SE.BtnPush);
                    Player.Inst?.GenerateObject(l, c);
                });
            }
        }
        _openAdMoneyButton?.AddListener(() =>
        {
            AudioManager.PlaySE(AudioManager.SE.BtnPush);
            _adMoneyButtonContent?.SetActive(!_adMoneyButtonContent.ActiveSelf);
        });
        if (_skinList != null) _defaultListPosX = _skinList.LocalPosition.X;
        _onListOpened = () =>
        {
            _isListOpen = true;
            _isInListAnim = false;
        };
        _onListClosed = () =>
        {
            _isListOpen = false;
            _isInListAnim = false;
            _skinList?.SceneObject.SetActive(false);
        };
    }

    protected override void Start() => StartUp().Forget();

    private async GameTask StartUp()
    {
        await Steps.Until(this, static () => GameSceneManager.Inst != null);
        await Steps.Until(this, static () => Player.Inst != null);
        // The stage's end closes what lies over the court, an offer still up included.
        GameSceneManager.Inst.InGameDisplayClosing += OnStageFinishing;
        bool adMode = GameSceneManager.Inst.AdModeSettings.ON;
        if (_openAdMoneyButton != null)
        {
            _openAdMoneyButton.Interactable = adMode;
            // A development tool: players never see it outside ad mode.
            _openAdMoneyButton.SceneObject.SetActive(adMode);
        }
        // The panel has a button for seven platforms; the stage may have fewer.
        int platforms = GameSceneManager.Inst.CurrentStageObject.ConveyorList.Count;
        for (int i = 0; i < _adMoneyButtons.Count; i++)
        {
            bool exists = i % SPAWN_PLATFORMS < platforms;
            _adMoneyButtons[i].Interactable = exists;
            var group = _adMoneyButtons[i].GetComponent<UIGroup>();
            if (group != null) group.Alpha = exists ? 1f : _unavailableAlpha;
        }
        for (int i = 0; i < _skinIcons.Count; i++) _skinIcons[i].Init(i + 1);
        _started = true;
    }

    // ---- showing ------------------------------------------------------------------------------

    public void Activte()
    {
        SceneObject.SetActive(true);
        var ad = GameSceneManager.Inst?.AdModeSettings;
        _showReward = ad == null || (ad.ON ? ad.ShowReward : true);
        _boostButtonRoot?.SetActive(_showReward);
        _boostTimeRoot?.SetActive(_showReward);
    }

    public void Close() => SceneObject.SetActive(false);

    private void OnStageFinishing()
    {
        if (BoostPopUp.Inst is { IsActive: true } popUp) popUp.Close();
        Close();
    }

    public void StartTimer()
    {
        _lastPopUpTime = Time.TimeSinceStart;
        _timerStarted = true;
    }

    public void EndPopUp() => _lastPopUpTime = Time.TimeSinceStart;

    public void BoostButtonActivate(int id, bool active) => _boostButtons[id].SceneObject.SetActive(active);

    public void BoostButtonActivate(GameParams.BoostID id, bool active) => BoostButtonActivate((int)id, active);

    public void SwitchSpMoneyUI(bool bundle)
    {
        if (_uiObjSpMoney == null || _uiObjSpMoney.ChildCount < 2) return;
        _uiObjSpMoney.GetChild(0).SceneObject.SetActive(!bundle);
        _uiObjSpMoney.GetChild(1).SceneObject.SetActive(bundle);
    }

    /// <summary>Scoring calls this for balls above the top level; the display has no income-per-second figure to refresh.</summary>
    public void OutputIncomePerSeconds() { }

    // ---- boosts -------------------------------------------------------------------------------

    public void SpeedBoost()
    {
        GameSceneManager.Inst.CurrentStageObject.StartBoost(true);
        _spBoostTime?.SetActive(true);
        _granted[(int)GameParams.BoostID.SPEED]++;
    }

    public void SpecialMoney()
    {
        Player.Inst?.GenerateSpecialObject();
        _monBoostTime?.SetActive(true);
        _granted[(int)GameParams.BoostID.SPECIAL_MONEY]++;
    }

    public void IncomeBoost()
    {
        _incomeBoostStartTime = Time.TimeSinceStart;
        _incomeBoostTime?.SetActive(true);
        IsInIncomeBoost = true;
        _granted[(int)GameParams.BoostID.INCOME]++;
    }

    public void AddMoney()
    {
        Player.Inst?.GenerateObject(true, MoneyLevel);
        _granted[(int)GameParams.BoostID.ADDITIONAL_MONEY]++;
    }

    /// <summary>
    /// Grants a boost and sends its event: <paramref name="type"/> 1 for the bar, 0 for the pop-up.
    /// The extra shooter sends none.
    /// </summary>
    public void ApplyBoost(GameParams.BoostID id, int type)
    {
        var logger = GameSceneManager.Inst?.EventLogger;
        int stage = User.Data.StageID;
        switch (id)
        {
            case GameParams.BoostID.SPEED:
                SpeedBoost();
                logger?.SendLog(SendDay.Day0, new Log0050SpeedUp(type, stage));
                break;
            case GameParams.BoostID.SPECIAL_MONEY:
                SpecialMoney();
                logger?.SendLog(SendDay.Day0, new Log0060SpMoney(type, stage));
                break;
            case GameParams.BoostID.INCOME:
                IncomeBoost();
                logger?.SendLog(SendDay.Day0, new Log0070Income(type, stage));
                break;
            case GameParams.BoostID.ADDITIONAL_MONEY:
                AddMoney();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(id), id, "There are four boosts.");
        }
    }

    /// <summary>
    /// The bar's reward routine: the button hides, the video plays, and a video watched to the end
    /// grants the boost. A video that is not available, fails or is closed early grants nothing and
    /// gives the button back at once.
    /// </summary>
    public IEnumerator OnClickBoost(int id)
    {
        AudioManager.PlaySE(AudioManager.SE.BtnPush);
        BoostButtonActivate(id, false);
        var flow = new RewardFlag();
        _flowsWaiting++;
        try
        {
            if (_rewardAdAction != null) _rewardAdAction(flow.Report);
            else flow.Report(false);
            while (!flow.Reported) yield return null;
        }
        finally
        {
            _flowsWaiting--;
        }
        if (!flow.Earned)
        {
            BoostButtonActivate(id, true);
            yield break;
        }
        ApplyBoost((GameParams.BoostID)id, 1);
        GameSceneManager.Inst.ResetINTTimer();
    }

    /// <summary>The hand-over between an ad callback and the routine that waits for it, one per flow.</summary>
    public sealed class RewardFlag
    {
        public bool Reported { get; private set; }
        public bool Earned { get; private set; }

        public void Report(bool earned)
        {
            Reported = true;
            Earned = earned;
        }
    }

    // ---- per frame -----------------------------------------------------------------------------

    protected override void Update()
    {
        var stage = GameSceneManager.Inst?.CurrentStageObject;
        if (stage == null) return;

        if (_spBoostTime != null && _spBoostTime.ActiveSelf)
        {
            float remaining = GameParams.BoostParam.SpeedBoostTime - stage.ElaspedBoostTime;
            WriteCountdown(_txtSpBoostTime, remaining);
            if (_spBoostRing != null) _spBoostRing.FillAmount = Math.Clamp(remaining / GameParams.BoostParam.SpeedBoostTime, 0f, 1f);
            if (remaining <= 0f)
            {
                _spBoostTime.SetActive(false);
                BoostButtonActivate(GameParams.BoostID.SPEED, true);
            }
        }
        if (_monBoostTime != null && _monBoostTime.ActiveSelf)
        {
            float remaining = stage.GetSpecialMoneyLifeTime();
            WriteCountdown(_txtMonBoostTime, remaining);
            if (remaining <= 0f)
            {
                _monBoostTime.SetActive(false);
                BoostButtonActivate(GameParams.BoostID.SPECIAL_MONEY, true);
            }
        }
        if (_incomeBoostTime != null && _incomeBoostTime.ActiveSelf)
        {
            float remaining = GameParams.BoostParam.IncomeBoostTime - _incomeBoostElapsedTime;
            WriteCountdown(_txtIncomeBoostTime, remaining);
            if (_incomeBoostRing != null) _incomeBoostRing.FillAmount = Math.Clamp(remaining / GameParams.BoostParam.IncomeBoostTime, 0f, 1f);
            if (remaining <= 0f)
            {
                _incomeBoostTime.SetActive(false);
                BoostButtonActivate(GameParams.BoostID.INCOME, true);
                IsInIncomeBoost = false;
            }
        }

        ShowSeatBoostsAvailable();
        UpdatePopUpTrigger();
    }

    /// <summary>Seconds with one decimal ("29.4"), never below 0.0, written without a new string.</summary>
    private void WriteCountdown(UIText? label, float seconds)
    {
        if (label == null) return;
        var span = _countdownBuffer.AsSpan();
        MathF.Max(0f, seconds).TryFormat(span, out int n, "F1", CultureInfo.InvariantCulture);
        label.SetText(span[..n]);
    }

    /// <summary>The two boosts that seat a shooter are dimmed and cannot be pressed while no seat is free.</summary>
    private void ShowSeatBoostsAvailable()
    {
        if (Player.Inst == null || _boostButtons.Length < BOOST_COUNT) return;
        bool room = Player.Inst.CanGenerate();
        SetAvailable(_boostButtons[(int)GameParams.BoostID.SPECIAL_MONEY], room);
        SetAvailable(_boostButtons[(int)GameParams.BoostID.ADDITIONAL_MONEY], room);
    }

    private void SetAvailable(UIButton button, bool available)
    {
        if (button.Interactable == available) return;
        button.Interactable = available;
        var group = button.GetComponent<UIGroup>();
        if (group != null) group.Alpha = available ? 1f : _unavailableAlpha;
    }

    // ---- the boost pop-up ------------------------------------------------------------------------

    /// <summary>
    /// Opens the boost pop-up during play once <see cref="InGameSettings.PopUpIntervalSeconds"/> of game
    /// time have passed since play began or the last pop-up ended, while nothing else is up (another
    /// screen or message box, the developer menu, the rank list, the spawn panel, the stage's end, a
    /// merge, a video or a bar video on its way). Offers take
    /// turns (speed, income, one more shooter, special shooter); a boost that is running, or one that
    /// needs a seat when none is free, is passed over. The one-more-shooter offer is for the best rank
    /// on the court.
    /// </summary>
    private void UpdatePopUpTrigger()
    {
        if (!_timerStarted || !_showReward) return;
        var manager = GameSceneManager.Inst;
        if (manager.State.Phase != GameParams.Phase.PLAY) return;
        var popUp = BoostPopUp.Inst;
        if (popUp == null || popUp.IsActive) return;
        if (Time.TimeSinceStart - _lastPopUpTime < manager.GameSettings.PopUpIntervalSeconds) return;
        if (SomethingElseIsUp(manager)) return;
        int offer = NextOffer();
        if (offer < 0) return;
        var id = (GameParams.BoostID)offer;
        int level = id == GameParams.BoostID.ADDITIONAL_MONEY ? Math.Max(1, Player.Inst!.GetTopObjLevel()) : 0;
        _popUpsOpened++;
        popUp.Activte(offer, level);
    }

    private bool SomethingElseIsUp(GameSceneManager manager)
    {
        if (_isListOpen || _isInListAnim) return true;
        if (_adMoneyButtonContent != null && _adMoneyButtonContent.ActiveInHierarchy) return true;
        if (_flowsWaiting > 0) return true;
        if (manager.UISettings is { IsOpen: true }) return true;
        if (manager.IsFinishing || manager.UIWelcomeBack is { IsShown: true } || manager.UIReward is { IsShown: true } || manager.UIRetry is { IsShown: true }) return true;
        if (Vorlane.Vorkit.Utils.CommonDialog.Instance?.Dialog is { } dialog && dialog.SceneObject.ActiveSelf) return true;
        if (DevMenu.Inst is { IsOpen: true }) return true;
        if (Player.Inst == null || Player.Inst.IsInMerge) return true;
        var ads = ZelCommon.Inst?.AdsManager ?? Zelkit.Manager.AdsManager.Inst;
        if (ads != null && ads.IsShowing()) return true;
        if (Zelkit.Manager.LoadingManager.Exists && Zelkit.Manager.LoadingManager.Inst.IsLoading) return true;
        return false;
    }

    /// <summary>The next offer that can be granted now, moving the turn past it; −1 when none can.</summary>
    private int NextOffer()
    {
        for (int k = 0; k < OFFER_ORDER.Count; k++)
        {
            int slot = (_nextOffer + k) % OFFER_ORDER.Count;
            var id = OFFER_ORDER[slot];
            if (!CanOffer(id)) continue;
            _nextOffer = (slot + 1) % OFFER_ORDER.Count;
            return (int)id;
        }
        return -1;
    }

    private bool CanOffer(GameParams.BoostID id)
    {
        switch (id)
        {
            case GameParams.BoostID.SPEED:
                return !(_spBoostTime != null && _spBoostTime.ActiveSelf) && !GameSceneManager.Inst.CurrentStageObject.IsRewardBoost;
            case GameParams.BoostID.INCOME:
                return !IsInIncomeBoost;
            case GameParams.BoostID.SPECIAL_MONEY:
                return !(_monBoostTime != null && _monBoostTime.ActiveSelf) && Player.Inst!.CanGenerate();
            default:
                return Player.Inst!.CanGenerate();
        }
    }

    // ---- rank list ---------------------------------------------------------------------------------

    public void OpenSkinList()
    {
        if (_isListOpen || _isInListAnim || _skinList == null || _centerPos == null) return;
        _isInListAnim = true;
        // The lock marks follow the court: a rank reached since the list was last open shows unlocked.
        if (_started)
            for (int i = 0; i < _skinIcons.Count; i++) _skinIcons[i].SetLockCondition(i + 1);
        _skinList.SceneObject.SetActive(true);
        _ = _skinList.LocalMoveXTo(_centerPos.LocalPosition.X, 0.5f).SetEase(Ease.OutBack).OnComplete(_onListOpened);
        GameSceneManager.Inst?.EventLogger?.SendLog(SendDay.Day0, new Log0200RankOpen());
    }

    public void CloseSkinList()
    {
        if (!_isListOpen || _isInListAnim || _skinList == null) return;
        _isInListAnim = true;
        _ = _skinList.LocalMoveXTo(_defaultListPosX, 0.5f).SetEase(Ease.InBack).OnComplete(_onListClosed);
    }

    /// <summary>Re-draws the lock mark of one rank (1 = the first icon).</summary>
    public void UpdateSkinLockCondition(int level)
    {
        if (level >= 1 && level <= _skinIcons.Count) _skinIcons[level - 1].SetLockCondition(level);
    }
}
