using System.Numerics;
using Courtspin.AdNetwork;
using Courtspin.Engine;
using UITemplate.Parts.Scripts.Gaming;
using UITemplate.Parts.Scripts.PopUp;

namespace Courtspin;

/// <summary>
/// The headless player's way with rewarded videos, through the real buttons: with
/// <see cref="WatchAds"/> it takes every boost of the bar as soon as its button shows and a video is
/// ready, takes every pop-up offer, and closes each video once it has run to its end; without it, it
/// skips each pop-up as soon as the skip button shows and leaves the bar alone.
/// </summary>
internal sealed class AdWatcher
{
    private readonly GameHost _host;
    private bool _release;
    private Vector2 _at;
    private int _lastBarBoost = -1;

    public AdWatcher(GameHost host, bool watchAds)
    {
        _host = host;
        WatchAds = watchAds;
    }

    public bool WatchAds { get; }

    /// <summary>Before a frame: lets go of last frame's press, or presses the next button the player wants.</summary>
    public void BeforeFrame()
    {
        if (_release)
        {
            _host.Input.FeedMouse(_at, leftDown: false);
            _release = false;
            return;
        }
        var target = NextButton();
        if (target == null) return;
        _at = target.GetComponent<UIRect>()!.GetScreenRect().Center;
        _host.Input.FeedMouse(_at, leftDown: true);
        _release = true;
    }

    private UIButton? NextButton()
    {
        var network = Zelkit.Manager.AdsManager.Inst?.Network as LocalAdNetwork;
        if (network != null && network.IsShowingAd)
        {
            var close = network.Overlay?.CloseButton;
            return network.IsRewardedVideoFinished && close != null && close.IsInteractable() ? close : null;
        }
        var popUp = BoostPopUp.Inst;
        if (popUp != null && popUp.IsActive)
        {
            int id = popUp.ShownId;
            if (id < 0) return null;
            if (WatchAds) return network != null && network.IsRewardedVideoAvailable() ? Pressable(popUp._adButtons[id]) : null;
            return Pressable(popUp._skipButtons[id]);
        }
        if (!WatchAds || network == null || !network.IsRewardedVideoAvailable()) return null;
        var display = UIGaming.Inst;
        if (display == null || !display.IsShown || !display.ShowReward) return null;
        // Taking turns from the boost after the last one taken, so a boost whose button comes straight
        // back (the special shooter) does not crowd out the others.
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

    /// <summary>The button when it is on screen and can be pressed, else null.</summary>
    private UIButton? Pressable(UIButton button)
    {
        if (!button.IsInteractable()) return null;
        // A countdown over a boost button catches the press: only a button that is on top counts.
        var centre = button.GetComponent<UIRect>()!.GetScreenRect().Center;
        return _host.UI.IsPointerOverUI(centre) && TopButtonAt(centre) == button ? button : null;
    }

    private UIButton? TopButtonAt(Vector2 screenPoint)
    {
        var hit = _host.UI.Raycast(screenPoint);
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            var b = t.SceneObject.GetComponent<UIButton>();
            if (b != null && b.IsActiveAndEnabled) return b;
        }
        return null;
    }
}
