using Courtspin.Engine;
using UITemplate.Parts.Scripts.Title;

namespace UITemplate.Parts.Scripts.Title.Enhance;

/// <summary>
/// One upgrade button: draws its line's level, cost and state (bright ON face when coins pay, grey
/// OFF face with the video mark when a video pays, grey and locked when it cannot be bought) and
/// forwards a press to the line's controller. A line stopped by something coins cannot fix (every
/// seat taken, nothing left to open, a merge running) shows why in place of its price.
/// </summary>
public sealed class EnhanceButton : Component
{
    public const string MAX_TEXT = "MAX";
    public const string FULL_TEXT = "FULL";
    public static readonly string NEED_THREE_TEXT = "NEED " + GameParams.MoneyParam.MergeNum.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public const string BUSY_TEXT = "MERGING…";

    public UIImage? _buttonImageON;
    public UIImage? _buttonImageOFF;
    public LevelView? _nowLevelView;
    public CoinView? _needResourceView;
    /// <summary>The video mark: the level-up is paid by watching a video.</summary>
    public SceneObject? _showAdView;
    /// <summary>The maximum-level mark.</summary>
    public SceneObject? _maxLevelView;
    /// <summary>The pill shown in place of the cost when the line is stopped by something other than coins, and its label.</summary>
    public SceneObject? _reasonView;
    public UIText? _reasonText;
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
            Show(_reasonView, false);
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

        // Only a line that cannot be bought has a reason; one that merely lacks coins keeps its price.
        var reason = state == EnhanceableState.NotEnhance ? c.ReadNotEnhanceReason() : NotEnhanceReason.None;
        if (reason != NotEnhanceReason.None && _reasonView != null)
        {
            if (_reasonText != null) _reasonText.Text = ReasonText(reason);
            Show(_needResourceView?.SceneObject, false);
            Show(_reasonView, true);
        }
        else Show(_reasonView, false);
    }

    public static string ReasonText(NotEnhanceReason reason) => reason switch
    {
        NotEnhanceReason.Max => MAX_TEXT,
        NotEnhanceReason.Full => FULL_TEXT,
        NotEnhanceReason.NeedThree => NEED_THREE_TEXT,
        NotEnhanceReason.Busy => BUSY_TEXT,
        _ => "",
    };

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
