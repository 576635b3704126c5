using Courtspin.Engine;
using UITemplate.Parts.Scripts.Title.Enhance;

namespace UITemplate.Parts.Scripts.Title;

/// <summary>
/// The screen over the court for the whole session: coin total, stage level, the five upgrade
/// buttons, the settings button and the start prompt with the touch surface whose press begins play.
/// </summary>
/// <remarks>
/// Set-up order: <see cref="Initialize"/> (hides it), then <see cref="RegisterGameBeginCallback"/>,
/// <see cref="RegisterEnhanceControllers"/> and <see cref="Activate"/>. The start prompt carries the
/// full-screen begin surface, so hiding <see cref="StartButton"/>'s object once play has begun lets
/// later touches through to the court.
/// </remarks>
public sealed class UITitle : Component
{
    /// <summary>The title of the running main scene (the next scene's title replaces it).</summary>
    public static UITitle? Inst { get; private set; }

    internal static void ResetProcessState() => Inst = null;

    private void Register()
    {
        Inst = this;
        Host.WhenDisposed(static host => { if (Inst?.BelongsTo(host) == true) Inst = null; });
    }

    public CoinView _coinView = null!;
    public LevelView _levelView = null!;
    public ProgressPointView? _progressPointView;
    public ProgressGaugeView? _progressGaugeView;
    public UIButton _settingButton = null!;
    public UIButton? _skinButton;
    public UIButton? _noAdsButton;
    public UIButton StartButton = null!;

    [NonSerialized] private IGameBeginInteraction? _gameBeginInteraction;
    [NonSerialized] private EnhanceButtonsView? _enhanceButtonsView;

    public CoinView CoinView => _coinView;
    public LevelView LevelView => _levelView;
    public ProgressPointView? ProgressPointView => _progressPointView;
    public ProgressGaugeView? ProgressGaugeView => _progressGaugeView;
    public UIButton SettingButton => _settingButton;
    public UIButton? SkinButton => _skinButton;
    public UIButton? NoAdsButton => _noAdsButton;
    /// <summary>The upgrade buttons, once controllers were registered.</summary>
    public EnhanceButtonsView? EnhanceButtonsView => _enhanceButtonsView;

    protected override void Awake() => Register();

    /// <summary>Resets the progress row, finds the begin interaction and hides the screen. Called once at scene start.</summary>
    public void Initialize()
    {
        Register();
        _progressPointView?.Initialize();
        _gameBeginInteraction = GetComponentInChildren<IGameBeginInteraction>(includeInactive: true);
        Close();
    }

    /// <summary>Builds the upgrade buttons over the five controllers (line order).</summary>
    public void RegisterEnhanceControllers(IEnhanceController[] enhanceControllers)
    {
        _enhanceButtonsView = GetComponentInChildren<EnhanceButtonsView>(includeInactive: true);
        if (_enhanceButtonsView == null) return;
        _enhanceButtonsView.Construct();
        _enhanceButtonsView.RegisterEnhanceControllers(enhanceControllers);
    }

    /// <summary>Runs <paramref name="callback"/> whenever the begin gesture is made.</summary>
    public void RegisterGameBeginCallback(Action callback)
    {
        if (_gameBeginInteraction == null) return;
        var onBegin = _gameBeginInteraction.OnBeginGame;
        if (onBegin == null)
        {
            DebugLog.Log("ボタンがない！");
            return;
        }
        onBegin.AddListener(callback);
    }

    /// <summary>Redraws every upgrade button.</summary>
    public void Refresh() => _enhanceButtonsView?.RefreshView();

    /// <summary>
    /// Keeps the screen as last drawn and takes no more presses, for the rest of this scene. The
    /// restart wipes the record while the old court is still fading out; what the title shows
    /// changes with the scene, not before it.
    /// </summary>
    public void Hold()
    {
        _enhanceButtonsView?.Hold();
        var group = GetComponent<UIGroup>() ?? AddComponent<UIGroup>();
        group.Interactable = false;
    }

    public void Activate() => SceneObject.SetActive(true);

    public void Close() => SceneObject.SetActive(false);
}
