/*
 * Plays one long session by mouse: it fills the seats, opens a second platform, merges, clears the
 * stage and checks that the reloaded scene goes on throwing. Press finds a button's screen centre
 * from its enhance id, and Click feeds the mouse there. The steps share one store and one
 * User.Data, so their order matters: each step starts from the state the step before has left.
 */
using System.Numerics;
using Courtspin.Engine;
using UITemplate.Parts.Scripts.Title;
using UITemplate.Parts.Scripts.Title.Enhance;
using Xunit;

namespace Courtspin.Tests.Game.Session;

/// <summary>Whole sessions played through the title's buttons with the mouse, as a player would.</summary>
public class PlaySessionTests : GameTest
{
    private EnhanceButton Button(GameParams.EnhanceID id) => UITitle.Inst!.EnhanceButtonsView!.Buttons[(int)id];

    /// <summary>
    /// The press and the release each get a frame of their own, so the game can see the button go
    /// down and then up.
    /// </summary>
    private void Click(Vector2 at)
    {
        Host.Input.FeedMouse(at, leftDown: true);
        Host.Frame(DT);
        Host.Input.FeedMouse(at, leftDown: false);
        Host.Frame(DT);
    }

    private void Press(GameParams.EnhanceID id)
        => Click(Button(id).GetComponent<UIRect>()!.GetScreenRect().Center);

    [Fact]
    public void Fill_the_seats_open_a_platform_merge_and_clear_the_stage()
    {
        var store = new MemoryKeyValueStore();
        Boot(() => User.Data.Coin = 40_000f, store: store);

        Click(new Vector2(Host.Screen.Width / 2f, Host.Screen.Height / 2f));   // tap to start
        Assert.Equal(GameParams.Phase.PLAY, GameParams.State.Inst.Phase);

        // Add shooters until the first platform's eight seats are taken.
        for (int i = 0; i < 12; i++) Press(GameParams.EnhanceID.NUM);
        // Twelve presses are more than the eight seats, so the surplus presses must add nobody.
        Assert.Equal(8, Player.Inst!.TotalMobs);
        Assert.Equal(EnhanceableState.NotEnhance, GameSceneManager.Inst.EnhanceControllers[0].ReadEnhanceableState());

        Press(GameParams.EnhanceID.ADDCOURT);
        Assert.True(Stage.ConveyorList[1].IsOpen);
        Press(GameParams.EnhanceID.NUM);
        Assert.Equal(9, Player.Inst.TotalMobs);

        Press(GameParams.EnhanceID.MERGE);
        Assert.True(Player.Inst.IsInMerge);
        Assert.True(Host.RunUntil(() => !Player.Inst.IsInMerge, 60 * 6));
        // Nine shooters went in: three of level 1 become one of level 2, which leaves 9 - 3 = 6.
        Assert.Equal(new[] { 6, 1 }, new[] { Player.Inst.MobsOfLevel(1).Count, Player.Inst.MobsOfLevel(2).Count });
        Assert.Equal("1,2,3,4,5,6", store.GetString("User+Data_MoneyDict_key"));
        Assert.Equal(6, store.GetInt("User+Data_MoneyDict_1"));
        Assert.Equal(1, store.GetInt("User+Data_MoneyDict_2"));

        // The stage clear: the fifth line needs 8,000,000 coins, asks, and pays the reward as the first coins.
        User.Data.Coin = 8_000_000f;
        // The coins were set straight on the record, so the manager is told of the change by hand.
        GameSceneManager.Inst.OnCoinsChanged();
        StageClearSteps.ClearThroughButtons(Host);
        Assert.Equal(1, Player.Inst!.TotalMobs);
        Assert.Equal((double)GameParams.COIN_GET_DEFAULT, User.Data.Coin);
        Assert.Equal(2, User.Data.StageID);
        Assert.Equal("1,1,1,1,1", store.GetString("User+Data_Lv_key"));
        Assert.False(Stage.ConveyorList[1].IsOpen);

        // The reloaded scene plays on.
        int thrown = Stage.BallsThrown;
        Seconds(15);
        Assert.True(Stage.BallsThrown > thrown);
    }
}
