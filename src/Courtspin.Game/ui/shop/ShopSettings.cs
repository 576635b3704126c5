namespace UITemplate.Scripts.Shop;

/// <summary>The shop's tuning, authored as assets/settings/ShopSettings.json (tools/authoring/ui_shop.py).</summary>
public sealed class ShopSettings
{
    /// <summary>Coins a free-coins video pays once watched to the end.</summary>
    public int _getCoin = 500;
    /// <summary>Seconds the wallet takes to count up to the new total after a free-coins video.</summary>
    public float CountUpSeconds = 3f;
    /// <summary>Part of the count-up before the wallet starts counting (the coins are still flying).</summary>
    public float CountUpDelay = 0.25f;
    /// <summary>The ad placement of the free-coins video.</summary>
    public string PlacementName = "Shop_GetCoin";
}
