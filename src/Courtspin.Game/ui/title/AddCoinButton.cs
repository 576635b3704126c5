using Courtspin.Engine;

namespace UITemplate.Parts.Scripts.Title;

/// <summary>A button that adds a fixed amount of coins and saves; it redraws nothing itself.</summary>
public sealed class AddCoinButton : Component
{
    public int _value;

    protected override void Awake() => GetComponent<UIButton>()?.AddListener(OnClick);

    private void OnClick()
    {
        User.Data.Coin += _value;
        User.Data.StaticSave("");
    }
}
