using System.Globalization;
using Courtspin.Engine;

namespace UITemplate.Parts.Scripts.Gaming;

/// <summary>One rank of the rank list: its value and a lock mark while no shooter has reached it.</summary>
public sealed class SkinIcon : Component
{
    public UIText? _txtPrice;
    public SceneObject? _lockIndicator;

    /// <summary>Writes the rank's value, "$" and 5^(level − 1) ($1, $5, $25 …), and its lock mark.</summary>
    public void Init(int level)
    {
        int price = (int)MathF.Pow(5f, level - 1);
        if (_txtPrice != null) _txtPrice.Text = "$" + price.ToString(CultureInfo.InvariantCulture);
        SetLockCondition(level);
    }

    /// <summary>Locked while the best shooter on the court is below this rank; the top rank reached switches the special-money look.</summary>
    public void SetLockCondition(int level)
    {
        int top = Player.Inst?.GetTopObjLevel() ?? 0;
        _lockIndicator?.SetActive(top < level);
        if (level == GameParams.MoneyParam.LevelMax && top >= GameParams.MoneyParam.LevelMax) UIGaming.Inst?.SwitchSpMoneyUI(true);
    }

    public bool IsLocked => _lockIndicator != null && _lockIndicator.ActiveSelf;
}
