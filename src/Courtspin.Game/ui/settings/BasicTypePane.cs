/*
 * Passes the actions UISettings installs to its assigned widgets, skipping missing ones; the
 * switches read and write through those actions, so no setting is kept here.
 */
using Courtspin.Engine;

namespace UITemplate.Scripts.Setting;

/// <summary>A pane with a close button and the sound and vibration switches.</summary>
public class BasicTypePane : Component, ISettingPane
{
    public UIButton? _closeButton;
    public StateSwitchButton? _soundButton;
    public StateSwitchButton? _vibrateButton;

    /// <summary>
    /// Adds a listener, where the switch setters below replace their actions.
    /// </summary>
    public void SetCloseAction(Action closeAction) => _closeButton?.AddListener(closeAction);

    public void SetSoundSettingAction(Func<bool> readAction, Action<bool> writeAction) => _soundButton?.SetActions(readAction, writeAction);

    public void SetVibrateSettingAction(Func<bool> readAction, Action<bool> writeAction) => _vibrateButton?.SetActions(readAction, writeAction);

    /// <summary>
    /// Only warns; RestoreTypePane overrides it to wire a button.
    /// </summary>
    public virtual void SetRestoreAction(Action restoreAction)
        => DebugLog.LogWarning("このUIはRestoreアクションの登録に対応していません。");

    /// <summary>
    /// Needed after installing switch actions, since SetActions does not redraw.
    /// </summary>
    public void Refresh()
    {
        _soundButton?.Refresh();
        _vibrateButton?.Refresh();
    }
}
