using Courtspin.Engine;
using UITemplate.Parts.Scripts.Title;

/// <summary>The plain bottom display: coins, a progress gauge and the stage level. Nothing in this game opens it.</summary>
public sealed class UIMain : Component
{
    public CoinView? _coinView;
    public ProgressLinearGauge? _gauge;
    public LevelView? _levelView;

    public void Initialize() => Close();

    public void Activate() => SceneObject.SetActive(true);

    public void Close() => SceneObject.SetActive(false);

    public void ShowCoin(int coin) => _coinView?.Output(coin);

    public void ShowProgress(float percent) => _gauge?.Output(new Progress01(percent));

    public void ShowLevel(int level) => _levelView?.Output(level);

    public Transform? CoinViewTransform => _coinView?.Transform;
}
