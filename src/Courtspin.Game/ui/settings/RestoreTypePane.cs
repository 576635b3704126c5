using Courtspin.Engine;

namespace UITemplate.Scripts.Setting;

/// <summary>The basic pane plus a restore button calling the latest restore action.</summary>
public sealed class RestoreTypePane : BasicTypePane
{
    public UIButton? _restoreButton;
    [NonSerialized] private Action? _restoreAction;

    public override void SetRestoreAction(Action restoreAction)
    {
        bool first = _restoreAction == null;
        _restoreAction = restoreAction;
        if (first) _restoreButton?.AddListener(OnRestore);
    }

    private void OnRestore() => _restoreAction?.Invoke();
}
