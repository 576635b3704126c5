using Courtspin.Engine;

/// <summary>The plain coin total at the top of the screen.</summary>
public sealed class CoinHud : Component
{
    public static CoinHud? Inst { get; private set; }

    public CoinView _coinView = null!;

    protected override void Awake() => Inst = this;

    protected override void Start() => Show(User.Data.Coin);

    public void Show(float coins) => _coinView.Output(coins, "F1");
}
