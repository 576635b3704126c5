using System.Numerics;
using Courtspin.AdNetwork;
using Courtspin.Analytics;
using Courtspin.Engine;
using UITemplate.Parts.Scripts.Gaming;
using UITemplate.Parts.Scripts.PopUp;
using Xunit;
using Zelkit.Manager;

namespace Courtspin.Tests.Game.Ui.Gaming;

/// <summary>
/// The real main scene played through its buttons with fingers: the in-game display is up once the
/// scene has faded in, play begins with a tap on the court, videos are the local network's (watched
/// to the end and closed with the overlay's button), and the analytics events are kept in memory.
/// </summary>
public abstract class DisplayTest : GameTest
{
    protected InputScript Fingers = null!;

    protected static UIGaming Display => UIGaming.Inst!;
    protected static BoostPopUp PopUp => BoostPopUp.Inst!;
    protected static LocalAdNetwork Net => (LocalAdNetwork)AdsManager.Inst!.Network;
    protected MemoryAnalyticsSdk Sdk => (MemoryAnalyticsSdk)Host.Services.Get<IAnalyticsSdk>();

    /// <summary>Boots and runs until the display is up; <paramref name="beforeShown"/> may change the settings before it first shows.</summary>
    protected void BootDisplay(Action? prepare = null, Action? beforeShown = null, Action<AdNetworkSettings>? tuneAds = null)
    {
        Boot(prepare);
        tuneAds?.Invoke(Net.Settings);
        beforeShown?.Invoke();
        Fingers = new InputScript(Host, DT);
        Assert.True(Host.RunUntil(() => UIGaming.Inst is { IsShown: true }, 60 * 5), "the in-game display never came up");
        Frames(2);
    }

    /// <summary>Taps the middle of the court: play begins.</summary>
    protected void BeginPlay()
    {
        Fingers.Tap(new Vector2(Host.Screen.Width / 2f, Host.Screen.Height / 2f));
        Assert.Equal(GameParams.Phase.PLAY, GameParams.State.Inst.Phase);
    }

    protected static Vector2 Centre(Component c) => c.GetComponent<UIRect>()!.GetScreenRect().Center;

    protected void Press(Component button) => Fingers.Tap(Centre(button));

    /// <summary>Waits for a video to be ready, presses <paramref name="button"/>, lets the video run out and closes it.</summary>
    protected void WatchThrough(UIButton button)
    {
        Assert.True(Host.RunUntil(Net.IsRewardedVideoAvailable, 60 * 10), "no video became ready");
        Press(button);
        Assert.True(Net.IsShowingAd, "the press did not start a video");
        Assert.True(Host.RunUntil(() => Net.HasRunItsLength, 60 * 20), "the video never ended");
        Press(Net.Overlay!.CloseButton!);
        Frames(3);
    }

    /// <summary>Presses <paramref name="button"/> and closes the video half way.</summary>
    protected void CloseEarly(UIButton button)
    {
        Assert.True(Host.RunUntil(Net.IsRewardedVideoAvailable, 60 * 10), "no video became ready");
        Press(button);
        Frames(60);
        Assert.True(Net.IsShowingAd && !Net.HasRunItsLength);
        Press(Net.Overlay!.CloseButton!);
        Frames(3);
    }

    protected static bool Shown(SceneObject? o) => o != null && o.ActiveInHierarchy;

    protected static bool ButtonShown(GameParams.BoostID id) => Display.BoostButton(id).SceneObject.ActiveSelf;

    /// <summary>The boost and pop-up events sent so far, in order.</summary>
    protected List<string> BoostEvents() => Sdk.Names().FindAll(n => n.Contains("_St0", StringComparison.Ordinal) && (n.EndsWith("_tab", StringComparison.Ordinal) || n.EndsWith("_popup", StringComparison.Ordinal)));
}
