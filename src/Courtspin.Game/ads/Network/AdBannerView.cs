using Courtspin.Engine;

namespace Courtspin.AdNetwork;

/// <summary>
/// The look of the local banner: a strip along the bottom of the screen that the network shows
/// and hides with the banner calls. A click on it is reported as a banner click.
/// </summary>
public sealed class AdBannerView : Component
{
    /// <summary>Above the game's screens, below full-screen ads.</summary>
    public const int SORT_ORDER = 15000;

    public UIButton? _button;
    public UIText? _label;

    [NonSerialized] private bool _listening;

    public event Action? Clicked;

    public bool IsShown => SceneObject.ActiveInHierarchy;
    public UIButton? Button => _button;
    public string LabelText => _label?.Text ?? "";

    protected override void Awake() => Listen();

    private void Listen()
    {
        if (_listening || _button == null) return;
        _listening = true;
        _button.AddListener(OnClicked);
    }

    private void OnClicked() => Clicked?.Invoke();

    public void Show()
    {
        SceneObject.SetActive(true);
        Listen();
    }

    public void Hide() => SceneObject.SetActive(false);
}
