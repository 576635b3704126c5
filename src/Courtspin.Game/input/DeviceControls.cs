using System.Numerics;
using Courtspin.Engine;
using UITemplate.Parts.Scripts.Title;

namespace Courtspin;

/// <summary>
/// The controls a phone does not have, read from the engine's input each frame and turned into what
/// a finger would do: Space taps the court, the keys 1–5 press the upgrade buttons, the wheel and
/// sideways scroll turn the camera, Escape closes the top-most window (and quits when none is
/// open). A gamepad plays too: A taps the court, the shoulder buttons turn the camera, B closes the
/// top-most window, and the D-pad shows a focus frame over the buttons of the screen on top, which
/// A then presses.
/// </summary>
/// <remarks>
/// Keys and pad buttons act only where a click would: a button is pressed only when a click at its
/// centre would land on it (<see cref="UISystem.ClickReaches"/>), and the court is tapped only when
/// nothing of the interface covers the middle of the screen, so a window on top keeps the keys off
/// what is under it. A held key shows the button's pressed look; the button clicks when the key
/// goes up, as it does when a finger lifts. Lives on the shared scene, so Escape works from the
/// first frame. Allocates nothing per frame; the focus search walks the buttons of the screen on
/// top only when the D-pad is pressed (or the focused button goes away).
/// </remarks>
public sealed class DeviceControls : Component
{
    /// <summary>The digit keys 1–9 press the upgrade buttons in line order (the row has five).</summary>
    private const int DIGIT_KEYS = 9;
    /// <summary>Moving focus prefers buttons straight ahead: sideways distance counts this many times over.</summary>
    private const float SIDEWAYS_WEIGHT = 2f;

    public ControlSettings _settings = new();
    /// <summary>
    /// The frame drawn around the focused button (on a canvas above the game's screens): an object
    /// whose first four children are its top, bottom, left and right bars.
    /// </summary>
    public UIRect? _focusFrame;

    [NonSerialized] private readonly object _keyHolder = new();
    [NonSerialized] private readonly object _padHolder = new();
    [NonSerialized] private readonly List<UIButton> _candidates = new();
    [NonSerialized] private readonly List<UIButton> _scratch = new();
    [NonSerialized] private readonly PointerEventData _press = new();
    [NonSerialized] private ClosableWindows? _windows;
    [NonSerialized] private UIButton? _keyButton;
    [NonSerialized] private int _keyButtonIndex = -1;
    [NonSerialized] private UIButton? _padButton;
    [NonSerialized] private UIButton? _focused;
    [NonSerialized] private bool _courtHeldByKey;
    [NonSerialized] private bool _courtHeldByPad;

    /// <summary>The button the focus frame is on, or null while no focus is shown.</summary>
    public UIButton? Focused => _focused;

    protected override void Awake()
    {
        _windows = ClosableWindows.Of(Host);
        if (_focusFrame != null) _focusFrame.SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (Inputs.GetKeyDown(Key.Escape) && !Back()) Host.RequestQuit();

        if (Inputs.GetKeyDown(Key.Space)) _courtHeldByKey = PressCourt();
        if (Inputs.GetKeyUp(Key.Space) && _courtHeldByKey) { _courtHeldByKey = false; TapCourt(); }

        UpgradeKeys();
        Wheel();
        Pad();

        // A finger or the mouse takes over from the pad: the focus frame goes.
        if (_focused != null && (Inputs.GetMouseButtonDown(0) || AnyTouchBegan())) ClearFocus();
    }

    protected override void LateUpdate()
    {
        if (_focused == null) return;
        if (!Usable(_focused))
        {
            // Covered by a window that opened, or gone with the one that closed: the focus moves to
            // the nearest button of the screen now on top, or hides when there is none.
            var from = Centre(_focused);
            _focused = null;
            CollectCandidates();
            _focused = Nearest(from);
            if (_focused == null) { ClearFocus(); return; }
        }
        PlaceFrame(_focused);
    }

    protected override void OnDisable()
    {
        ReleaseHeld();
        ClearFocus();
    }

    // ---- keys ------------------------------------------------------------------------------------

    private void UpgradeKeys()
    {
        for (int i = 0; i < DIGIT_KEYS; i++)
        {
            var key = Key.D1 + i;
            if (Inputs.GetKeyDown(key) && _keyButton == null)
            {
                var button = UpgradeButton(i);
                if (button != null && Host.UI.ClickReaches(button) && button.BeginPress(_keyHolder))
                {
                    _keyButton = button;
                    _keyButtonIndex = i;
                }
            }
            if (Inputs.GetKeyUp(key) && _keyButtonIndex == i)
            {
                var button = _keyButton;
                _keyButton = null;
                _keyButtonIndex = -1;
                button?.EndPress(_keyHolder);
            }
        }
    }

    private static UIButton? UpgradeButton(int index)
    {
        var row = UITitle.Inst?.EnhanceButtonsView;
        if (row == null || index >= row.Buttons.Count) return null;
        return row.Buttons[index].GetComponent<UIButton>();
    }

    /// <summary>Escape and the pad's B: true when a window was on top (closed, or refusing).</summary>
    private bool Back() => _windows != null && _windows.Back();

    // ---- the court -------------------------------------------------------------------------------

    /// <summary>
    /// A press in the middle of the screen, as a finger would make it: on the start prompt it begins
    /// play, on the open court it starts a tap (true: the tap lands when the key lifts), and on any
    /// other interface (a window) it does nothing.
    /// </summary>
    private bool PressCourt()
    {
        var centre = new Vector2(Host.Screen.Width * 0.5f, Host.Screen.Height * 0.5f);
        var hit = Host.UI.Raycast(centre);
        if (hit == null) return Player.Inst != null && GameSceneManager.Inst != null;
        var begin = FindInParents<IGameBeginInteraction>(hit.Transform);
        if (begin is IPointerDownHandler down) down.OnPointerDown(_press);
        return false;
    }

    /// <summary>The lift of a tap on the court: the tap boost, as a finger's tap gives it.</summary>
    private static void TapCourt()
    {
        var manager = GameSceneManager.Inst;
        if (manager == null || Player.Inst == null) return;
        manager.CurrentStageObject?.StartBoost(false);
    }

    private static T? FindInParents<T>(Transform? t) where T : class
    {
        for (; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null && found is not Component { IsActiveAndEnabled: false }) return found;
        }
        return null;
    }

    // ---- camera ----------------------------------------------------------------------------------

    private void Wheel()
    {
        // A positive turn is a drag to the right: the wheel away from the player, or scrolling right.
        float notches = Inputs.ScrollDelta + Inputs.HorizontalScrollDelta;
        if (notches != 0) TurnCamera(notches * _settings.WheelTurnPerNotch);
    }

    private void TurnCamera(float amount)
    {
        // Over a window the court is out of reach, as for a drag.
        if (_windows?.TopMost() != null) return;
        var manager = GameSceneManager.Inst;
        manager?.CameraManager?.CameraRot(amount);
    }

    // ---- gamepad ---------------------------------------------------------------------------------

    private void Pad()
    {
        if (!Inputs.PadConnected)
        {
            if (_padButton != null || _courtHeldByPad) ReleasePad(click: false);
            return;
        }
        if (Inputs.GetPadButtonDown(PadButton.B)) Back();

        float turn = 0f;
        if (Inputs.GetPadButton(PadButton.RightShoulder)) turn += 1f;
        if (Inputs.GetPadButton(PadButton.LeftShoulder)) turn -= 1f;
        if (turn != 0) TurnCamera(turn * _settings.PadTurnPerSecond * Time.UnscaledDeltaTime);

        if (Inputs.GetPadButtonDown(PadButton.DPadUp)) MoveFocus(new Vector2(0, 1));
        if (Inputs.GetPadButtonDown(PadButton.DPadDown)) MoveFocus(new Vector2(0, -1));
        if (Inputs.GetPadButtonDown(PadButton.DPadLeft)) MoveFocus(new Vector2(-1, 0));
        if (Inputs.GetPadButtonDown(PadButton.DPadRight)) MoveFocus(new Vector2(1, 0));

        if (Inputs.GetPadButtonDown(PadButton.A))
        {
            if (_focused != null)
            {
                if (Usable(_focused) && _focused.BeginPress(_padHolder)) _padButton = _focused;
            }
            else _courtHeldByPad = PressCourt();
        }
        if (Inputs.GetPadButtonUp(PadButton.A)) ReleasePad(click: true);
    }

    private void ReleasePad(bool click)
    {
        var button = _padButton;
        _padButton = null;
        button?.EndPress(_padHolder, click);
        if (_courtHeldByPad)
        {
            _courtHeldByPad = false;
            if (click) TapCourt();
        }
    }

    private void ReleaseHeld()
    {
        _keyButton?.EndPress(_keyHolder, click: false);
        _keyButton = null;
        _keyButtonIndex = -1;
        _courtHeldByKey = false;
        ReleasePad(click: false);
    }

    // ---- focus -----------------------------------------------------------------------------------

    /// <summary>
    /// One D-pad step: the first shows the focus on the nearest button in that direction from the
    /// middle of the screen; later steps move it to the nearest button that way (straight ahead
    /// preferred). At the edge the focus stays.
    /// </summary>
    private void MoveFocus(Vector2 direction)
    {
        CollectCandidates();
        if (_candidates.Count == 0) { ClearFocus(); return; }
        bool shown = _focused != null && _candidates.Contains(_focused);
        var from = shown ? Centre(_focused!) : new Vector2(Host.Screen.Width * 0.5f, Host.Screen.Height * 0.5f);
        var next = Ahead(from, direction, shown ? _focused : null) ?? (shown ? _focused : Nearest(from));
        _focused = next;
        if (_focused != null) PlaceFrame(_focused);
    }

    private UIButton? Ahead(Vector2 from, Vector2 direction, UIButton? except)
    {
        UIButton? best = null;
        float bestScore = float.PositiveInfinity;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var b = _candidates[i];
            if (b == except) continue;
            var d = Centre(b) - from;
            float ahead = Vector2.Dot(d, direction);
            if (ahead <= 0.5f) continue;
            float sideways = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = ahead + SIDEWAYS_WEIGHT * sideways;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    private UIButton? Nearest(Vector2 from)
    {
        UIButton? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < _candidates.Count; i++)
        {
            float d = Vector2.DistanceSquared(Centre(_candidates[i]), from);
            if (d < bestDistance) { bestDistance = d; best = _candidates[i]; }
        }
        return best;
    }

    /// <summary>
    /// The buttons of the screen on top that a click could press: under the top-most open window
    /// when there is one, otherwise every button on screen.
    /// </summary>
    private void CollectCandidates()
    {
        _candidates.Clear();
        _scratch.Clear();
        var top = _windows?.TopMost() as Component;
        if (top != null) top.SceneObject.GetComponentsInChildren(_scratch);
        else
        {
            var ui = Host.UI;
            for (int i = 0; i < ui.CanvasCount; i++)
            {
                var canvas = ui.GetCanvas(i);
                if (canvas.Transform.Parent != null && FindInParents<Canvas>(canvas.Transform.Parent) != null) continue;
                canvas.SceneObject.GetComponentsInChildren(_scratch);
            }
        }
        for (int i = 0; i < _scratch.Count; i++)
            if (Usable(_scratch[i])) _candidates.Add(_scratch[i]);
        _scratch.Clear();
    }

    /// <summary>A button the pad may focus and press: one a click could press, that does something when pressed.</summary>
    private bool Usable(UIButton b) => b.Exists() && b.IsInteractable() && b.ListenerCount > 0 && Host.UI.ClickReaches(b);

    private Vector2 Centre(UIButton b) => Host.UI.CanvasToScreen(Host.UI.GetCanvasRect(b.Transform).Center);

    private void PlaceFrame(UIButton b)
    {
        if (_focusFrame == null) return;
        var ui = Host.UI;
        var rect = ui.GetCanvasRect(b.Transform);
        if (b.IsPressed) rect = rect.ScaledAbout(rect.Center, b.PressedScale);
        var frame = _focusFrame.Transform;
        // The frame's canvas scales what it holds; the button's rectangle is in screen units.
        float scale = FindInParents<Canvas>(frame)?.ScaleFactor ?? 1f;
        if (scale <= 0) scale = 1f;
        frame.LocalPosition = new Vector3(rect.Center / scale, 0f);
        var size = (rect.Size + new Vector2(2f * _settings.FocusMargin)) / scale;
        _focusFrame.Size = size;
        // Four bars round the edge: the renderer fills an outlined image, so an outline alone cannot be a frame.
        float t = _settings.FocusThickness;
        float halfW = (size.X - t) * 0.5f, halfH = (size.Y - t) * 0.5f;
        PlaceBar(frame, 0, new Vector2(0, halfH), new Vector2(size.X, t));
        PlaceBar(frame, 1, new Vector2(0, -halfH), new Vector2(size.X, t));
        PlaceBar(frame, 2, new Vector2(-halfW, 0), new Vector2(t, size.Y));
        PlaceBar(frame, 3, new Vector2(halfW, 0), new Vector2(t, size.Y));
        if (!_focusFrame.SceneObject.ActiveSelf) _focusFrame.SceneObject.SetActive(true);
    }

    private static void PlaceBar(Transform frame, int index, Vector2 at, Vector2 size)
    {
        if (index >= frame.ChildCount) return;
        var bar = frame.GetChild(index);
        bar.LocalPosition = new Vector3(at, 0f);
        var r = bar.SceneObject.GetComponent<UIRect>();
        if (r != null) r.Size = size;
    }

    private void ClearFocus()
    {
        _focused = null;
        if (_focusFrame != null && _focusFrame.SceneObject.ActiveSelf) _focusFrame.SceneObject.SetActive(false);
    }

    private static bool AnyTouchBegan()
    {
        for (int i = 0; i < Inputs.TouchCount; i++)
            if (Inputs.GetTouch(i).Phase == TouchPhase.Began) return true;
        return false;
    }
}
