using Courtspin.AdNetwork;
using Courtspin.Engine;
using UITemplate.Parts.Scripts.Gaming;
using UITemplate.Parts.Scripts.PopUp;

namespace Courtspin;

/// <summary>
/// What the headless player does with the in-game boosts, as the button it would press next: with
/// videos, every boost of the bar as soon as its button shows and a video is ready (the four in turn,
/// so one whose button comes straight back does not crowd out the others) and every boost pop-up's
/// offer; without videos, each pop-up's skip button as soon as it shows, and the bar never.
/// </summary>
internal sealed class BoostWatcher
{
    private readonly GameHost _host;
    private readonly bool _watchAds;
    private int _lastBarBoost = -1;

    public BoostWatcher(GameHost host, bool watchAds)
    {
        _host = host;
        _watchAds = watchAds;
    }

    /// <summary>The button to press now for the boosts, or null.</summary>
    public UIButton? Next()
    {
        var network = Zelkit.Manager.AdsManager.Inst?.Network as LocalAdNetwork;
        if (network != null && network.IsShowingAd) return null;
        var popUp = BoostPopUp.Inst;
        if (popUp != null && popUp.IsActive)
        {
            int id = popUp.ShownId;
            if (id < 0) return null;
            if (_watchAds) return network != null && network.IsRewardedVideoAvailable() ? Pressable(popUp._adButtons[id]) : null;
            return Pressable(popUp._skipButtons[id]);
        }
        if (!_watchAds || network == null || !network.IsRewardedVideoAvailable()) return null;
        var display = UIGaming.Inst;
        if (display == null || !display.IsShown || !display.ShowReward) return null;
        int count = display._boostButtons.Length;
        for (int k = 1; k <= count; k++)
        {
            int id = (_lastBarBoost + k) % count;
            var button = Pressable(display._boostButtons[id]);
            if (button == null) continue;
            _lastBarBoost = id;
            return button;
        }
        return null;
    }

    /// <summary>The button when it is on screen, can be pressed and is on top where it is pressed (a countdown over a boost button takes the press), else null.</summary>
    private UIButton? Pressable(UIButton button)
    {
        if (!button.IsInteractable()) return null;
        var centre = button.GetComponent<UIRect>()!.GetScreenRect().Center;
        var hit = _host.UI.Raycast(centre);
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            var b = t.SceneObject.GetComponent<UIButton>();
            if (b != null && b.IsActiveAndEnabled) return b == button ? button : null;
        }
        return null;
    }
}
