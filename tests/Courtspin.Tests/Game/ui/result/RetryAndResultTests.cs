/*
 * Drives the retry and result screens through simulated clicks and checks what they report and
 * what they leave in the player's data. The first two tests put their own callbacks on the retry
 * screen and read the flow's answer from a list. The other two start from GameFinish or the
 * developer menu and follow the game into the next scene. The screens are reached through
 * GameSceneManager.Inst, so a test that crosses a scene change keeps the old manager to hand to
 * the wait.
 */
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Game.Ui;

/// <summary>The retry screen and the result screen, pressed with the mouse.</summary>
public class RetryAndResultTests : GameTest
{
    private UIRetry Retry => GameSceneManager.Inst.UIRetry!;
    private void Click(UIButton b) => StageClearSteps.Click(Host, b);

    /// <summary>
    /// Columns are the button, the video's answer and the expected flow result. A null answer marks
    /// a press that should ask for no video.
    /// </summary>
    public static TheoryData<string, bool?, bool> Presses => new()
    {
        { "retry", null, true },
        { "skip", null, false },
        { "video", true, true },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void The_flow_reports_whether_the_player_retries(string press, bool? video, bool retries)
    {
        Boot();
        var ends = new List<bool>();
        Retry.SetFlowEndAction(ends.Add);
        Retry.SetRewardAdAction(done => done(video ?? false));
        Retry.Initialize();
        Retry.Activate();
        Frames(1);
        Click(press switch { "retry" => Retry.RetryButton!, "skip" => Retry.SkipButton!, _ => Retry.RetryAdButton! });
        Assert.Equal(new[] { retries }, ends);
    }

    [Fact]
    public void A_retry_video_not_watched_keeps_the_flow_waiting_and_without_a_video_action_the_button_does_nothing()
    {
        Boot();
        var ends = new List<bool>();
        Retry.SetFlowEndAction(ends.Add);
        // The video answers "not watched" at once, so the first press must leave the list empty
        // and the flow running.
        Retry.SetRewardAdAction(done => done(false));
        Retry.Activate();
        Frames(1);
        Click(Retry.RetryAdButton!);
        Retry.SetRewardAdAction(null);
        Click(Retry.RetryAdButton!);
        Frames(5);
        Assert.Empty(ends);
        Assert.True(Retry.IsFlowRunning);
        // The flow is still usable after two fruitless presses: skipping ends it with a single
        // false.
        Click(Retry.SkipButton!);
        Assert.Equal(new[] { false }, ends);
    }

    [Fact]
    public void The_lose_sequence_shows_the_coins_replays_the_stage_and_counts_the_retry()
    {
        var store = new MemoryKeyValueStore();
        Boot(() => { User.Data.Coin = 1234.5; User.Data.StageID = 2; }, store: store);
        var old = GameSceneManager.Inst;
        GameSceneManager.Inst.GameFinish(false).Forget();
        // 0.9 s and then 1.1 s in total bracket the pause of about one second before the screen
        // appears.
        Seconds(0.9f);
        Assert.False(Retry.IsShown);
        Seconds(0.2f);
        Assert.True(Retry.IsShown);
        Assert.Equal("1.2K", Retry.CoinView!._viewText!.Text);
        Assert.Equal(GameParams.Phase.RESULT, GameParams.State.Inst.Phase);
        Click(Retry.RetryButton!);
        Assert.False(Retry.IsShown);
        StageClearSteps.WaitForNextScene(Host, old);
        Assert.Equal(1, GameParams.State.Inst.RetryCount);
        Assert.Equal((1234.5, 2), (User.Data.Coin, User.Data.StageID));
        Assert.Equal(2, store.GetInt("User+Data_StageID"));
    }

    [Fact]
    public void The_result_screen_advances_the_stage_by_one_per_reward_flow_and_leaves_the_coins()
    {
        Boot(() => User.Data.Coin = 5000);
        var old = GameSceneManager.Inst;
        var menu = DevMenu.Inst!;
        menu.Open();
        Click(menu.FindButton("Result")!);
        var reward = GameSceneManager.Inst.UIReward!;
        Assert.True(Host.RunUntil(() => reward.IsFlowRunning, 30));
        Assert.Equal("5K", reward._holdCoinView!._viewText!.Text);
        Assert.Equal("0", reward._baseCoinView!._viewText!.Text);
        Assert.True(Host.RunUntil(() => StageClearSteps.Shown(reward.GetCoinButton), 60 * 3));
        Click(reward.GetCoinButton!);
        // Checked before the scene changes, because the click itself advances the stage. The
        // repeat after the wait shows that loading does not advance it again.
        Assert.Equal(2, User.Data.StageID);
        StageClearSteps.WaitForNextScene(Host, old);
        Assert.Equal((5000.0, 2), (User.Data.Coin, User.Data.StageID));
        Assert.Equal("Lv.2", UITemplate.Parts.Scripts.Title.UITitle.Inst!.LevelView._levelText!.Text);
    }
}
