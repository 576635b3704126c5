using System.Numerics;
using Courtspin.Engine;
using UITemplate.Parts.Scripts.Title;
using Xunit;

namespace Courtspin.Tests.Game.Session;

/// <summary>
/// The stage clear played through its buttons on a busy court: the old scene keeps running under
/// the result screens and the half-second fade, with balls still in the air.
/// </summary>
public class RestartTests : GameTest
{
    private static string Text(UIText? t) => t?.Text ?? "";

    private static string[] ButtonLevels(UITitle title)
        => title.EnhanceButtonsView!.Buttons.Select(b => Text(b._nowLevelView!._levelText)).ToArray();

    private void Click(Vector2 at)
    {
        Host.Input.FeedMouse(at, leftDown: true);
        Host.Frame(DT);
        Host.Input.FeedMouse(at, leftDown: false);
        Host.Frame(DT);
        Host.Input.FeedMouse(new Vector2(-100, -100), leftDown: false);
    }

    [Fact]
    public void Balls_in_the_air_during_the_stage_clear_score_nothing_and_the_new_court_starts_with_the_reward()
    {
        var store = new MemoryKeyValueStore();
        Boot(() =>
        {
            User.Data.Coin = GameParams.RESTART_COST + 5_000f;
            // Three open platforms and 24 shooters: a ball leaves a hand every few frames.
            User.Data.Lv[(int)GameParams.EnhanceID.ADDCOURT] = 3;
            for (int level = 1; level <= 4; level++) User.Data.MoneyDict[level] = 6;
            User.Data.Lv[(int)GameParams.EnhanceID.NUM] = 24;
            User.Data.Lv[(int)GameParams.EnhanceID.INCOME] = 12;
        }, store: store);
        Click(new Vector2(Host.Screen.Width / 2f, Host.Screen.Height / 2f));   // tap to start
        Seconds(2);

        var oldManager = GameSceneManager.Inst;
        var oldStage = Stage;
        var oldTitle = UITitle.Inst!;
        int scored = oldStage.BallsScored;
        Assert.True(scored > 0, "the court never scored: the clear would have nothing to catch");
        string coinsShown = Text(oldTitle.CoinView._viewText);
        string[] levelsShown = ButtonLevels(oldTitle);
        double coinsBefore = User.Data.Coin;

        StageClearSteps.PressRestart(Host);
        // Press "yes" just after a throw, so that ball is still on its way to the hoop.
        int thrown = Stage.BallsThrown;
        Assert.True(Host.RunUntil(() => Stage.BallsThrown > thrown, 600), "nobody threw");
        scored = oldStage.BallsScored;
        coinsBefore = User.Data.Coin;
        StageClearSteps.Click(Host, StageClearSteps.Box._buttonYes!);

        // Frame by frame through the goal, the roulette, the interstitial and the fade: nothing
        // scores, nothing reaches the record, and the old title keeps what it showed.
        int frames = 0, ballsInFlight = 0;
        var coinsDuringClear = new List<double>();
        var reward = oldManager.UIReward!;
        var net = (Courtspin.AdNetwork.LocalAdNetwork)Zelkit.Manager.AdsManager.Inst!.Network;
        while (GameSceneManager.Inst == oldManager && frames++ < 60 * 30)
        {
            if (!oldStage.IsDestroyed)
            {
                foreach (var ball in oldStage.BallList) if (ball.Active && ball.Transform.Parent == null) ballsInFlight++;
                Assert.Equal(coinsShown, Text(oldTitle.CoinView._viewText));
                Assert.Equal(levelsShown, ButtonLevels(oldTitle));
            }
            if (oldStage.IsDestroyed || !reward.Exists()) { Host.Frame(DT); continue; }
            if (reward.IsFlowRunning) coinsDuringClear.Add(User.Data.Coin);
            if (reward.IsFlowRunning && StageClearSteps.Shown(reward.GetCoinButton)) { StageClearSteps.Click(Host, reward.GetCoinButton!); continue; }
            if (net.Overlay is { IsShown: true } && StageClearSteps.Shown(net.Overlay.CloseButton)) { StageClearSteps.Click(Host, net.Overlay.CloseButton!); continue; }
            Host.Frame(DT);
        }
        Assert.NotSame(oldManager, GameSceneManager.Inst);
        Assert.True(ballsInFlight > 0, "no ball was in the air during the clear");
        Assert.NotEmpty(coinsDuringClear);
        Assert.Equal(Enumerable.Repeat(coinsBefore, coinsDuringClear.Count), coinsDuringClear);
        Assert.Equal(scored, oldStage.BallsScored);

        // The next stage starts with the reward alone, in memory, on screen and in the store.
        Frames(2);
        Assert.Equal((double)GameParams.COIN_GET_DEFAULT, User.Data.Coin);
        Assert.Equal(2, User.Data.StageID);
        Assert.Equal("200", Text(UITitle.Inst!.CoinView._viewText));
        Assert.Equal("Lv.2", Text(UITitle.Inst.LevelView._levelText));
        Assert.Equal(new[] { "Lv.1", "Lv.1", "Lv.1", "Lv.1", "Lv.1" }, ButtonLevels(UITitle.Inst));
        User.Data.Coin = 123f;
        User.Data.StaticLoad("");
        Assert.Equal((double)GameParams.COIN_GET_DEFAULT, User.Data.Coin);
    }
}
