using System.Collections;
using Courtspin.Engine;

namespace Vorlane.Vorkit.Utils;

/// <summary>
/// A modal message box: an OK box or a yes/no box with a title, an optional subtitle, a main text,
/// an overlay area for extra content, an animated open and close over a dark backdrop, and an
/// answer the caller reads back (<see cref="GetInputType"/>) or gets through a callback.
/// </summary>
/// <remarks>
/// Buttons take no presses until the open animation has played (a press on a box that is still
/// growing would answer a question nobody could read yet). The object is hidden once the close
/// animation reaches the hidden idle state; opening again while it closes keeps it up.
/// </remarks>
public sealed class Dialog : Component, Courtspin.IClosableWindow
{
    // The back key answers as the close button does; while the box is still opening it waits.
    bool Courtspin.IClosableWindow.IsWindowOpen => SceneObject.ActiveSelf && _isOpening;
    bool Courtspin.IClosableWindow.TryCloseWindow()
    {
        return IsReady && Courtspin.ClosableWindows.PressFirstInteractable(_buttonsClose);
    }

    public enum TYPE { OK = 0, YES_NO = 1 }

    public enum INPUT_TYPE { NONE = -1, YES = 0, NO = 1 }

    /// <summary>What one opening shows.</summary>
    public struct DialogParams
    {
        public enum TextAlignment { LEFT = 0, CENTER = 1, RIGHT = 2 }

        public string? title;
        public string? subTitle;
        public string? main;
        public Action? callback;
        /// <summary>0 = sized to the main text.</summary>
        public int width;
        public int height;
        public TextAlignment alignment;
        /// <summary>When set, whether a touch on the backdrop closes the box once it is open.</summary>
        public bool? enableTouchBlack;
    }

    public const string OPEN_TRIGGER = "Open";
    public const string CLOSE_TRIGGER = "Close";
    public const string OPEN_STATE = "Base Layer.DialogMorphingOpen";
    public const string HIDDEN_STATE = "Base Layer.DialogMorphingIdleHide";
    private const string BASE_LAYER = "Base Layer.";

    /// <summary>The smallest automatic panel, and the margin around the main text.</summary>
    public const int MIN_WIDTH = 700;
    public const int MIN_HEIGHT = 400;
    public const int TEXT_MARGIN = 100;
    /// <summary>The main text sits this much above the middle of its margin, clear of the buttons on the lower edge.</summary>
    public const float TEXT_RAISE = 10f;

    public static readonly string defaultMain = "サーバとの通信に失敗しました\n電波の良いところで再度お試しください\n\nエラーコード：500";

    public SceneObject? _obj_title;
    public SceneObject? _obj_yes_no;
    public SceneObject? _obj_only_ok;
    public UIRect? _dialog;
    public Animator? _animator;
    public UIButton? _buttonYes;
    public UIButton? _buttonNo;
    public List<UIButton> _buttonsClose = new();
    public UIButton? _black;
    public UIText? _titleText;
    public UIText? _titleSubText;
    public UIText? _mainText;
    public Transform? _trfOverlayContent;

    [NonSerialized] private TYPE _type;
    [NonSerialized] private INPUT_TYPE _inputType = INPUT_TYPE.NONE;
    [NonSerialized] private bool _isOpening;
    [NonSerialized] private Routine? _openWait;
    [NonSerialized] private Routine? _closeWait;

    public TYPE Type => _type;
    public bool IsOpening => _isOpening;
    /// <summary>True between the end of the open animation and the next close: the buttons take presses.</summary>
    public bool IsReady { get; private set; }

    protected override void Awake()
    {
        Transform.LocalPosition = default;
        _inputType = INPUT_TYPE.NONE;
    }

    public INPUT_TYPE GetInputType() => _inputType;

    public void Open(TYPE type, DialogParams param)
    {
        _type = type;
        _inputType = INPUT_TYPE.NONE;
        ClearAllListeners();

        SceneObject.SetActive(true);
        if (!_isOpening && _animator != null)
        {
            _animator.ResetTrigger(CLOSE_TRIGGER);
            _animator.SetTrigger(OPEN_TRIGGER);
        }
        _isOpening = true;
        IsReady = false;

        var callback = param.callback;
        if (type == TYPE.YES_NO)
        {
            _obj_only_ok?.SetActive(false);
            _obj_yes_no?.SetActive(true);
            if (callback != null)
            {
                _buttonYes?.AddListener(() => Answer(INPUT_TYPE.YES, callback));
                _buttonNo?.AddListener(() => Answer(INPUT_TYPE.NO, callback));
            }
            else
            {
                _buttonYes?.AddListener(OnButtonYES);
                _buttonNo?.AddListener(OnButtonNO);
            }
        }
        else
        {
            _obj_only_ok?.SetActive(true);
            _obj_yes_no?.SetActive(false);
        }
        foreach (var close in _buttonsClose)
        {
            if (close == null) continue;
            if (callback != null) close.AddListener(() => { OnButtonClose(); callback(); });
            else close.AddListener(OnButtonClose);
        }
        SetInteractableAllButtons(false);

        if (string.IsNullOrEmpty(param.title)) _obj_title?.SetActive(false);
        else
        {
            if (_titleText != null) _titleText.Text = param.title;
            _obj_title?.SetActive(true);
        }
        if (_titleSubText != null) _titleSubText.Text = param.subTitle ?? "";
        string main = param.main ?? defaultMain;
        var panel = PanelSize(param, main, _mainText?.FontSize ?? 48f);
        if (_dialog != null) _dialog.Size = panel;
        if (_mainText != null)
        {
            _mainText.Text = main;
            _mainText.Align = param.alignment switch
            {
                DialogParams.TextAlignment.RIGHT => TextAlign.Right,
                DialogParams.TextAlignment.CENTER => TextAlign.Center,
                _ => TextAlign.Left,
            };
            var textRect = _mainText.GetComponent<UIRect>();
            if (textRect != null)
            {
                // Anchored to the upper edge on the aligned side, inside the margin the panel was sized with.
                float x = param.alignment switch { DialogParams.TextAlignment.RIGHT => 1f, DialogParams.TextAlignment.CENTER => 0.5f, _ => 0f };
                textRect.Anchor = new System.Numerics.Vector2(x, 1f);
                textRect.Pivot = new System.Numerics.Vector2(x, 1f);
                textRect.Size = panel - new System.Numerics.Vector2(TEXT_MARGIN, TEXT_MARGIN);
                float inset = TEXT_MARGIN / 2f;
                textRect.Transform.LocalPosition = new System.Numerics.Vector3(inset - 2f * inset * x, -inset + TEXT_RAISE, 0f);
            }
        }

        if (_openWait != null) StopRoutine(_openWait);
        _openWait = StartRoutine(OpenWait(param));
    }

    /// <summary>
    /// The panel for a main text: the asked size, or with 0 the larger of the minimum and the
    /// text's preferred size plus the margin. The main text rectangle is laid out inside the same margin.
    /// </summary>
    public static System.Numerics.Vector2 PanelSize(in DialogParams param, string main, float fontSize)
    {
        var preferred = TextMeasure.PreferredSize(main, fontSize);
        int w = param.width != 0 ? param.width : (int)Math.Max(MIN_WIDTH, preferred.X + TEXT_MARGIN);
        int h = param.height != 0 ? param.height : (int)Math.Max(MIN_HEIGHT, preferred.Y + TEXT_MARGIN);
        return new System.Numerics.Vector2(w, h);
    }

    /// <summary><see cref="Open"/>, then the overlay area holds a copy of <paramref name="template"/> (returned) and nothing else.</summary>
    public SceneObject? OpenWithTemplate(TYPE type, DialogParams param, SceneObject? template)
    {
        Open(type, param);
        ClearOverlay();
        if (template == null || _trfOverlayContent == null) return null;
        return SceneObject.Instantiate(template, _trfOverlayContent);
    }

    public void Close()
    {
        ClearAllListeners();
        if (_isOpening && _animator != null) _animator.SetTrigger(CLOSE_TRIGGER);
        _isOpening = false;
        IsReady = false;
        ClearOverlay();
        if (_openWait != null) { StopRoutine(_openWait); _openWait = null; }
        if (_closeWait != null) StopRoutine(_closeWait);
        // A box already hidden has nothing to animate away.
        _closeWait = SceneObject.ActiveInHierarchy ? StartRoutine(CloseWait()) : null;
    }

    public void OnButtonYES() => _inputType = INPUT_TYPE.YES;

    public void OnButtonNO() => _inputType = INPUT_TYPE.NO;

    public void OnButtonClose()
    {
        if (_type == TYPE.YES_NO) _inputType = INPUT_TYPE.NO;
        Close();
    }

    public void OnButtonOpen() { }

    public void SetInteractableAllButtons(bool isInteractable)
    {
        if (_buttonYes != null && _buttonYes.SceneObject.ActiveInHierarchy) _buttonYes.Interactable = isInteractable;
        if (_buttonNo != null && _buttonNo.SceneObject.ActiveInHierarchy) _buttonNo.Interactable = isInteractable;
        foreach (var close in _buttonsClose)
            if (close != null && close.SceneObject.ActiveInHierarchy) close.Interactable = isInteractable;
    }

    public void ClearAllListeners()
    {
        _buttonYes?.RemoveAllListeners();
        _buttonNo?.RemoveAllListeners();
        foreach (var close in _buttonsClose) close?.RemoveAllListeners();
    }

    /// <summary>Hides the box unless it is opening.</summary>
    public void HideDialogObject()
    {
        if (!_isOpening) SceneObject.SetActive(false);
    }

    private void Answer(INPUT_TYPE answer, Action callback)
    {
        _inputType = answer;
        callback();
        Close();
    }

    private void ClearOverlay()
    {
        if (_trfOverlayContent == null) return;
        for (int i = _trfOverlayContent.ChildCount - 1; i >= 0; i--)
            SceneObject.Destroy(_trfOverlayContent.GetChild(i).SceneObject);
    }

    private string CurrentState => _animator == null ? "" : BASE_LAYER + _animator.CurrentStateName;

    private IEnumerator OpenWait(DialogParams param)
    {
        // Without an animator there is nothing to wait for.
        while (_isOpening && _animator != null && CurrentState != OPEN_STATE) yield return WaitForEndOfFrame.Instance;
        while (_isOpening && _animator != null && _animator.NormalizedTime < 1f) yield return WaitForEndOfFrame.Instance;
        if (!_isOpening) yield break;
        SetInteractableAllButtons(true);
        if (_black != null && param.enableTouchBlack.HasValue) _black.Interactable = param.enableTouchBlack.Value;
        IsReady = true;
        _openWait = null;
    }

    private IEnumerator CloseWait()
    {
        while (!_isOpening && _animator != null && CurrentState != HIDDEN_STATE) yield return WaitForEndOfFrame.Instance;
        _closeWait = null;
        HideDialogObject();
    }
}
