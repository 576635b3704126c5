using Courtspin.Engine;

namespace UITemplate.Parts.Scripts.Title.Enhance;

/// <summary>The row of upgrade buttons, in line order (add shooter, add platform, income, merge, next).</summary>
public sealed class EnhanceButtonsView : Component
{
    public EnhanceButton[] _enhanceButtons = Array.Empty<EnhanceButton>();

    [NonSerialized] private Action? _refreshView;
    [NonSerialized] private bool _held;

    public IReadOnlyList<EnhanceButton> Buttons => _enhanceButtons;

    public void Construct()
    {
        _refreshView ??= RefreshView;
        for (int i = 0; i < _enhanceButtons.Length; i++) _enhanceButtons[i].Construct(_refreshView);
    }

    /// <summary>Gives button i controller i and redraws; one controller per button is expected.</summary>
    public void RegisterEnhanceControllers(IEnhanceController[] enhanceControllers)
    {
        if (enhanceControllers.Length != _enhanceButtons.Length)
            DebugLog.LogWarning("EnhanceControllerの数が実際のボタンの数と一致していません。");
        // Extra controllers stay without a button; a button without a controller is left unpressable.
        for (int i = 0; i < _enhanceButtons.Length; i++)
            _enhanceButtons[i].RegisterController(i < enhanceControllers.Length ? enhanceControllers[i] : null);
        RefreshView();
    }

    /// <summary>Stops redrawing: the row keeps its last drawing (see <see cref="UITitle.Hold"/>).</summary>
    public void Hold() => _held = true;

    public void RefreshView()
    {
        if (_held) return;
        for (int i = 0; i < _enhanceButtons.Length; i++) _enhanceButtons[i].RefreshView();
    }
}
