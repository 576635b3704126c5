using Courtspin.Engine;

namespace UITemplate.Scripts.Setting;

/// <summary>
/// The settings window: one pane with a close button and on/off switches. The window knows no
/// settings itself: its owner installs a read and a write action per switch, before or after the
/// window wakes, and the switches draw and flip the value through them. The back key closes it
/// like its close button.
/// </summary>
public sealed class UISettings : Component, Courtspin.IClosableWindow
{
    [NonSerialized] private ISettingPane? _settingPane;
    [NonSerialized] private Func<bool>? _readSoundAction;
    [NonSerialized] private Func<bool>? _readVibrateAction;
    [NonSerialized] private Action<bool>? _writeSoundAction;
    [NonSerialized] private Action<bool>? _writeVibrateAction;
    [NonSerialized] private Action? _restoreAction;
    [NonSerialized] private Action? _flowEndAction;
    [NonSerialized] private bool _opening;

    public ISettingPane? SettingPane => _settingPane;
    public bool IsOpen => SceneObject.ActiveSelf;

    bool Courtspin.IClosableWindow.IsWindowOpen => IsOpen;

    bool Courtspin.IClosableWindow.TryCloseWindow()
    {
        Close();
        return true;
    }

    protected override void Awake()
    {
        _settingPane = SceneObject.GetComponentInChildren<ISettingPane>(includeInactive: true);
        if (_settingPane != null)
        {
            _settingPane.SetCloseAction(Close);
            if (_readSoundAction != null && _writeSoundAction != null) _settingPane.SetSoundSettingAction(_readSoundAction, _writeSoundAction);
            if (_readVibrateAction != null && _writeVibrateAction != null) _settingPane.SetVibrateSettingAction(_readVibrateAction, _writeVibrateAction);
            if (_restoreAction != null) _settingPane.SetRestoreAction(_restoreAction);
        }
        else DebugLog.LogWarning("UISettings: no setting pane under " + Name);
        // The window starts hidden whoever opens the scene; closing it at start-up again is harmless.
        // When the first thing to wake it is Activate (the scene closed it before it woke), stay open.
        if (!_opening) SceneObject.SetActive(false);
    }

    public void SetSoundSettingAction(Func<bool> readAction, Action<bool> writeAction)
    {
        _readSoundAction = readAction;
        _writeSoundAction = writeAction;
        _settingPane?.SetSoundSettingAction(readAction, writeAction);
    }

    public void SetVibrateSettingAction(Func<bool> readAction, Action<bool> writeAction)
    {
        _readVibrateAction = readAction;
        _writeVibrateAction = writeAction;
        _settingPane?.SetVibrateSettingAction(readAction, writeAction);
    }

    public void SetRestoreAction(Action restoreAction)
    {
        _restoreAction = restoreAction;
        _settingPane?.SetRestoreAction(restoreAction);
    }

    public void SetFlowEndAction(Action flowEndAction) => _flowEndAction = flowEndAction;

    /// <summary>Hides the window.</summary>
    public void Initialize() => SceneObject.SetActive(false);

    /// <summary>Shows the window and redraws the switches from their read actions.</summary>
    public void Activate()
    {
        _opening = true;
        SceneObject.SetActive(true);
        _opening = false;
        _settingPane?.Refresh();
    }

    /// <summary>Hides the window, then runs the flow-end action when one is installed.</summary>
    public void Close()
    {
        SceneObject.SetActive(false);
        _flowEndAction?.Invoke();
    }
}
