using Courtspin.Engine;
using UITemplate.Scripts.Shop;

/// <summary>The skin shop: opened from the title's shop button and from the developer menu.</summary>
public sealed partial class GameSceneManager
{
    public const string DEV_SHOP = "Shop";

    private void OpenShopFromTitle()
    {
        AudioManager.PlaySE(AudioManager.SE.BtnPush);
        OpenShop();
    }

    /// <summary>
    /// Opens the skin shop over the court (the open one when it is up already). None while the
    /// stage's end holds the record for its one save, or without a screen manager.
    /// </summary>
    public UIShop? OpenShop()
    {
        if (IsRecordHeld) return null;
        var screens = UIManager.Inst;
        if (screens == null || !screens.BelongsTo(Host)) return null;
        return screens.setUI(UIList.Shop)?.GetComponent<UIShop>();
    }

    private void RegisterShopDevMenuActions()
    {
        var menu = DevMenu.Inst;
        if (menu == null || !menu.BelongsTo(Host)) return;
        menu.AddAction(DEV_SCREENS, "Shop", () => OpenShop());
        menu.AddAction(DEV_SCREENS, "Balloon", () =>
        {
            var launcher = Zelkit.Behaviour.SceneSearch.FindFirst<BalloonLauncher>();
            if (launcher == null || !launcher.LaunchNow()) Zelkit.Utils.SystemMessage.Start("No balloon now", 1f, 0.5f, 0.5f);
        });
    }
}
