using Courtspin.Engine;
using UITemplate.Parts.Scripts.Title;

namespace UITemplate.Parts.Scripts.Title.Enhance;

/// <summary>
/// One upgrade button: draws its line's level, cost and state (bright ON face when coins pay, grey
/// OFF face with the video mark when a video pays, grey and locked when it cannot be bought) and
/// forwards a press to the line's controller.
/// </summary>
public sealed class EnhanceButton : Component
{
    public UIImage? _buttonImageON;
    public UIImage? _buttonImageOFF;
    public LevelView? _nowLevelView;
    public CoinView? _needResourceView;
    /// <summary>The video mark: the level-up is paid by watching a video.</summary>
    public SceneObject? _showAdView;
    /// <summary>The maximum-level mark.</summary>
    public SceneObject? _maxLevelView;
    /// <summary>Hide the whole button while its line cannot be upgraded (instead of showing it locked).</summary>
    public bool _hideThisButton;

    [NonSerialized] private UIButton? _button;
    [NonSerialized] private IEnhanceController? _useController;
    [NonSerialized] private Action? _refreshAction;
    [NonSerialized] private Action? _onClick;

    public IEnhanceController? Controller => _useController;

    /// <summary>Wires the click; <paramref name="refreshAction"/> redraws every button after a press.</summary>
    public void Construct(Action refreshAction)
    {
        _button = GetComponent<UIButton>();
        _onClick ??= TryLevelUp;
        if (_button != null)
        {
            // Constructing again (a second registration) must not make one press buy twice.
            _button.RemoveListener(_onClick);
            _button.AddListener(_onClick);
        }
        _refreshAction = () =>
        {
            refreshAction();
            _useController?.OnStatusChanged?.Invoke();
        };
    }

    public void RegisterController(IEnhanceController? controller) => _useController = controller;

    public void TryLevelUp()
    {
        if (_useController == null) return;
        AudioManager.PlaySE(AudioManager.SE.BtnPush);
        _useController.TryLevelUp(_refreshAction);
        _refreshAction?.Invoke();
    }

    public void RefreshView()
    {
        var c = _useController;
        if (c == null)
        {
            // No line behind this button: nothing to buy.
            SetInteractable(false);
            return;
        }

        _nowLevelView?.Output(c.NowLevel);

        if (c.IsLevelMax())
        {
            SetInteractable(false);
            Show(_maxLevelView, true);
            Show(_needResourceView?.SceneObject, false);
            Show(_showAdView, false);
            return;
        }
        Show(_maxLevelView, false);

        var state = c.ReadEnhanceableState();
        switch (state)
        {
            case EnhanceableState.EnhanceByUseResource:
                Draw(shown: true, interactable: true, on: true, ad: false);
                break;
            case EnhanceableState.EnhanceByAd:
                Draw(shown: true, interactable: true, on: false, ad: true);
                break;
            case EnhanceableState.NotEnhance:
                Draw(shown: false, interactable: false, on: false, ad: false);
                break;
            default:
                throw new ArgumentOutOfRangeException("enhanceableState", state, "An upgrade line is bought with coins, with a video, or not at all.");
        }

        _needResourceView?.Output(c.NeedResourceToLevelUp, "F1");
    }

    private void Draw(bool shown, bool interactable, bool on, bool ad)
    {
        if (_hideThisButton) SceneObject.SetActive(shown);
        SetInteractable(interactable);
        Show(_buttonImageON?.SceneObject, on);
        Show(_buttonImageOFF?.SceneObject, !on);
        Show(_needResourceView?.SceneObject, true);
        Show(_showAdView, ad);
    }

    private void SetInteractable(bool value)
    {
        _button ??= GetComponent<UIButton>();
        if (_button != null) _button.Interactable = value;
    }

    private static void Show(SceneObject? o, bool shown) => o?.SetActive(shown);
}
