using Courtspin.Engine;

namespace UITemplate.Scripts.Setting;

/// <summary>An on/off switch that shows whatever its read action returns and flips it on a press.</summary>
public sealed class StateSwitchButton : Component
{
    public UIButton? _button;
    public SceneObject? _onImage;
    public SceneObject? _offImage;
    [NonSerialized] private Func<bool>? _readStateAction;
    [NonSerialized] private Action<bool>? _switchStateAction;
    [NonSerialized] private bool _wired;

    public bool HasActions => _readStateAction != null && _switchStateAction != null;

    protected override void Awake()
    {
        if (_wired || _button == null) return;
        _wired = true;
        _button.AddListener(Flip);
    }

    public void SetActions(Func<bool> readStateAction, Action<bool> switchStateAction)
    {
        _readStateAction = readStateAction;
        _switchStateAction = switchStateAction;
    }

    /// <summary>Draws the value the read action returns; without actions the scene's look stays.</summary>
    public void Refresh()
    {
        if (_readStateAction == null) return;
        UpdateGraphic(_readStateAction());
    }

    public void UpdateGraphic(bool isOn)
    {
        _onImage?.SetActive(isOn);
        _offImage?.SetActive(!isOn);
    }

    private void Flip()
    {
        if (_readStateAction == null || _switchStateAction == null) return;
        _switchStateAction(!_readStateAction());
        UpdateGraphic(_readStateAction());
    }
}
