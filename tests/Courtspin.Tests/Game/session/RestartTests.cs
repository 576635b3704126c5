using System.Numerics;
using Courtspin.Engine;
using UITemplate.Parts.Scripts.Title;
using Xunit;

namespace Courtspin.Tests.Game.Session;

/// <summary>
/// The restart line played through its button on a busy court: the old scene keeps running under
/// the half-second fade, with balls still in the air.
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
    public void Balls_in_the_air_during_the_fade_score_nothing_and_the_old_labels_stay_until_the_scene_changes()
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
        // Press just after a throw, so that ball is still on its way to the hoop during the fade.
        int thrown = Stage.BallsThrown;
        Assert.True(Host.RunUntil(() => Stage.BallsThrown > thrown, 600), "nobody threw");

        var oldManager = GameSceneManager.Inst;
        var oldStage = Stage;
        var oldTitle = UITitle.Inst!;
        int scored = oldStage.BallsScored;
        Assert.True(scored > 0, "the court never scored: the fade would have nothing to catch");
        string coinsShown = Text(oldTitle.CoinView._viewText);
        string[] levelsShown = ButtonLevels(oldTitle);

        var restart = oldTitle.EnhanceButtonsView!.Buttons[(int)GameParams.EnhanceID.NEXT];
        Click(restart.GetComponent<UIRect>()!.GetScreenRect().Center);

        // Frame by frame until the new scene's session manager takes over: nothing scores and the
        // old title keeps what it showed before the press.
        int frames = 0, ballsInFlight = 0;
        var coinsDuringFade = new List<double>();
        while (GameSceneManager.Inst == oldManager && frames++ < 120)
        {
            if (!oldStage.IsDestroyed)
            {
                foreach (var ball in oldStage.BallList) if (ball.Active && ball.Transform.Parent == null) ballsInFlight++;
                Assert.Equal(coinsShown, Text(oldTitle.CoinView._viewText));
                Assert.Equal(levelsShown, ButtonLevels(oldTitle));
            }
            coinsDuringFade.Add(User.Data.Coin);
            Host.Frame(DT);
        }
        Assert.NotSame(oldManager, GameSceneManager.Inst);
        Assert.True(ballsInFlight > 0, "no ball was in the air during the fade");
        Assert.Equal(Enumerable.Repeat(0.0, coinsDuringFade.Count), coinsDuringFade);
        Assert.Equal(scored, oldStage.BallsScored);

        // The fresh game starts with no coins, in memory, on screen and in the store.
        Frames(2);
        Assert.Equal(0.0, (double)User.Data.Coin);
        Assert.Equal("0", Text(UITitle.Inst!.CoinView._viewText));
        Assert.Equal(new[] { "Lv.1", "Lv.1", "Lv.1", "Lv.1", "Lv.1" }, ButtonLevels(UITitle.Inst));
        User.Data.Coin = 123f;
        User.Data.StaticLoad("");
        Assert.Equal(0.0, (double)User.Data.Coin);
    }
}
