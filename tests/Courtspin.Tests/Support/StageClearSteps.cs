using System.Numerics;
using Courtspin.AdNetwork;
using Courtspin.Engine;
using Vorlane.Vorkit.Utils;
using Xunit;
using Zelkit.Manager;

namespace Courtspin.Tests.Game;

/// <summary>
/// The stage clear played through the real buttons with the mouse: the restart line, "yes" in
/// the box, the reward (its plain button, or the roulette's stop and the video), the interstitial's
/// close button, and frames until the next stage's scene is up.
/// </summary>
public static class StageClearSteps
{
    private const float DT = 1f / 60f;
    private const int PATIENCE = 60 * 20;

    public static void Click(GameHost host, UIButton button)
    {
        var at = button.GetComponent<UIRect>()!.GetScreenRect().Center;
        host.Input.FeedMouse(at, leftDown: true);
        host.Frame(DT);
        host.Input.FeedMouse(at, leftDown: false);
        host.Frame(DT);
        host.Input.FeedMouse(new Vector2(-100, -100), leftDown: false);
    }

    public static bool Shown(UIButton? b) => b != null && b.SceneObject.ActiveInHierarchy && b.IsInteractable();

    public static Dialog Box => CommonDialog.Instance!.Dialog!;

    /// <summary>Presses the restart line's button and waits until the box takes presses.</summary>
    public static void PressRestart(GameHost host)
    {
        var button = GameSceneManager.Inst.UITitle!.EnhanceButtonsView!.Buttons[(int)GameParams.EnhanceID.NEXT];
        Click(host, button.GetComponent<UIButton>()!);
        Assert.True(host.RunUntil(() => Box.IsReady, PATIENCE), "the stage-clear box never opened");
    }

    /// <summary>"Yes" in the box; waits until the reward roulette's flow runs.</summary>
    public static void SayYes(GameHost host)
    {
        Click(host, Box._buttonYes!);
        Assert.True(host.RunUntil(() => GameSceneManager.Inst.UIReward is { IsFlowRunning: true }, PATIENCE), "the reward screen never opened");
    }

    /// <summary>Takes the reward: the plain button once it shows, or the roulette's stop and the whole video.</summary>
    public static void TakeReward(GameHost host, bool watchVideo)
    {
        var reward = GameSceneManager.Inst.UIReward!;
        if (watchVideo)
        {
            Click(host, reward.Roulette!.View!.StopButton!);
            CloseAdWhenClosable(host);
        }
        else
        {
            Assert.True(host.RunUntil(() => Shown(reward.GetCoinButton), PATIENCE), "the get-coin button never showed");
            Click(host, reward.GetCoinButton!);
        }
        Assert.True(host.RunUntil(() => !reward.Exists() || !reward.IsFlowRunning, PATIENCE), "the reward flow never ended");
    }

    /// <summary>Waits for the full-screen ad to come up and run its whole length (a video watched to its end), then closes it.</summary>
    public static void CloseAdWhenClosable(GameHost host)
    {
        var net = (LocalAdNetwork)AdsManager.Inst!.Network;
        Assert.True(host.RunUntil(() => net.Overlay is { IsShown: true } && net.HasRunItsLength && Shown(net.Overlay.CloseButton), PATIENCE), "no ad came up and ran to its end");
        Click(host, net.Overlay!.CloseButton!);
    }

    /// <summary>Runs until a new scene's session manager is up after <paramref name="old"/>.</summary>
    public static void WaitForNextScene(GameHost host, GameSceneManager old)
    {
        Assert.True(host.RunUntil(() => GameSceneManager.Inst != old && GameSceneManager.Inst.Exists() && Player.Inst?.TotalMobs > 0, PATIENCE), "the next scene never came up");
        host.Frame(DT);
    }

    /// <summary>The whole clear, from the restart button to the next stage's scene.</summary>
    public static void ClearThroughButtons(GameHost host, bool watchVideo = false)
    {
        var old = GameSceneManager.Inst;
        PressRestart(host);
        SayYes(host);
        TakeReward(host, watchVideo);
        CloseAdWhenClosable(host);
        WaitForNextScene(host, old);
    }
}
