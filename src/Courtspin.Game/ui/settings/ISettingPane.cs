/*
 * Lets UISettings find a pane on waking, hand it actions set before or after, and redraw it on
 * opening.
 */
namespace UITemplate.Scripts.Setting;

/// <summary>The content of the settings window.</summary>
public interface ISettingPane
{
    void SetCloseAction(Action closeAction);
    void SetSoundSettingAction(Func<bool> readAction, Action<bool> writeAction);
    void SetVibrateSettingAction(Func<bool> readAction, Action<bool> writeAction);
    void SetRestoreAction(Action restoreAction);
    void Refresh();
}
