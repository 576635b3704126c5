/*
 * Plays the welcome-back screen from opening to payout inside a booted game. A test boots the
 * game, installs recording callbacks, activates the screen with an amount, runs frames so the
 * buttons settle, and then clicks. Coins are checked in the user data, and in one test in the
 * store as well, while the flow-end callback reports true after a rewarded video and false after a
 * claim or skip. Boot has to come before Install, because the screen is looked up through the
 * running scene manager.
 */
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Game.Ui;

/// <summary>The welcome-back screen, opened for an amount and pressed with the mouse.</summary>
public class WelcomeBackScreenTests : GameTest
{
    private UIWelcomeBack Screen => GameSceneManager.Inst.UIWelcomeBack!;
    private void Click(UIButton b) => StageClearSteps.Click(Host, b);
    private static bool Visible(UIButton? b) => b != null && b.SceneObject.ActiveInHierarchy;

    /// <summary>
    /// Both lists stay live: the screen's callbacks append to them, so a test reads them after its
    /// clicks. An entry in videos is the function the screen passed out, and the test calls it with
    /// true or false to play the part of the video's result.
    /// </summary>
    private (List<bool> ends, List<Action<bool>> videos) Install()
    {
        var ends = new List<bool>();
        var videos = new List<Action<bool>>();
        Screen.SetFlowEndAction(ends.Add);
        Screen.SetRewardAdAction(videos.Add);
        Screen.SetCreditAction(null);
        return (ends, videos);
    }

    [Fact]
    public void The_first_login_case_shows_only_the_claim_and_pays_the_amount()
    {
        var store = new MemoryKeyValueStore();
        Boot(store: store);
        var (ends, _) = Install();
        Screen.Activate(100, first: true);
        Frames(1);
        Assert.Equal((false, false, true), (Visible(Screen.SkipButton), Visible(Screen.AdButton), Visible(Screen.ClaimButton)));
        Assert.Equal("Bonus Money", Screen._message!.Text);
        Assert.True(Screen._firstLoginMessage!.ActiveSelf);
        Assert.False(Screen._welcomeBackMessage!.ActiveSelf);
        Click(Screen.ClaimButton!);
        Assert.Equal(100.0, User.Data.Coin);
        Assert.Equal(100.0, store.GetDouble("User+Data_Coin"));
        Assert.Equal(new[] { false }, ends);
    }

    [Fact]
    public void A_watched_video_pays_three_times_and_a_failed_one_leaves_skip_to_pay_once()
    {
        Boot();
        var (ends, videos) = Install();
        Screen.Activate(500, first: false);
        Frames(1);
        Assert.Equal("Earned while offline", Screen._message!.Text);
        Assert.Equal("x3", Screen._mulText!.Text);
        Assert.Equal("1.5K", Screen._adCoinView!._viewText!.Text);
        Assert.Equal((true, true, false), (Visible(Screen.SkipButton), Visible(Screen.AdButton), Visible(Screen.ClaimButton)));

        Click(Screen.AdButton!);
        videos[^1](false);                     // not watched to the end: nothing yet
        Frames(2);
        Assert.Equal(0.0, User.Data.Coin);
        Click(Screen.AdButton!);
        Assert.Same(videos[0], videos[1]);     // one callback per flow
        videos[^1](true);
        Frames(2);
        Assert.Equal(1500.0, User.Data.Coin);
        Assert.Equal(new[] { true }, ends);

        // The second flow starts from 1500 coins, so one plain payment of 500 after the failed
        // video must give 2000.
        Screen.Activate(500, first: false);
        Frames(1);
        Click(Screen.AdButton!);
        videos[^1](false);
        Click(Screen.SkipButton!);
        Assert.Equal(2000.0, User.Data.Coin);
        Assert.Equal(new[] { true, false }, ends);
    }

    [Fact]
    public void Nothing_to_pay_still_saves_and_ends_the_flow()
    {
        var store = new MemoryKeyValueStore();
        Boot(store: store);
        var (ends, _) = Install();
        // Counted after booting, so that only flushes made by the screen's own flow can raise it.
        int flushes = store.FlushCount;
        Screen.Activate(0, first: false);
        Frames(1);
        Click(Screen.SkipButton!);
        Assert.Equal(0.0, User.Data.Coin);
        Assert.True(store.FlushCount > flushes);
        Assert.Equal(new[] { false }, ends);
    }

    [Fact]
    public void The_largest_amount_times_the_multiple_is_paid_in_full()
    {
        Boot();
        var (_, videos) = Install();
        Screen.Activate(int.MaxValue, first: false);
        Frames(1);
        Click(Screen.AdButton!);
        videos[^1](true);
        Frames(2);
        // The product is 6,442,450,941, which is beyond int; 3.0 keeps the expected value in
        // double, where it is exact.
        Assert.Equal(3.0 * int.MaxValue, User.Data.Coin);
    }
}
