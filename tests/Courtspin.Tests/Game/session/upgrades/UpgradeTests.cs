/*
 * Checks the upgrade lines of a booted game: their prices, whether a line is paid with coins or by
 * video, and what a purchase changes in the save, the court and the camera. A test boots the game,
 * often with a callback that adjusts User.Data, fetches a line through Line, and then reads its
 * state or calls TryLevelUp. The results are read back from shared state such as User.Data, Stage
 * and Player.Inst, so Boot has to come first. The last test clears the whole stage and checks what
 * survives it.
 */
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Game.Session;

public class UpgradeTests : GameTest
{
    /// <summary>
    /// The enum value is used directly as the index, so the order of EnhanceControllers must match
    /// the order of EnhanceID.
    /// </summary>
    private static EnhanceController Line(GameParams.EnhanceID id) => GameSceneManager.Inst.EnhanceControllers[(int)id];

    [Fact]
    public void New_game_costs()
    {
        Boot();
        Assert.Equal(3f, Line(GameParams.EnhanceID.NUM).NeedResourceToLevelUp);
        Assert.Equal(6000f, Line(GameParams.EnhanceID.ADDCOURT).NeedResourceToLevelUp);
        Assert.Equal(MasterData.INCOME_LIST[0].price, Line(GameParams.EnhanceID.INCOME).NeedResourceToLevelUp);
        Assert.Equal(68f, Line(GameParams.EnhanceID.MERGE).NeedResourceToLevelUp);
        Assert.Equal(8_000_000f, Line(GameParams.EnhanceID.NEXT).NeedResourceToLevelUp);
        Assert.All(GameSceneManager.Inst.EnhanceControllers, c => Assert.False(c.IsLevelMax()));
    }

    /// <summary>
    /// The first shooter upgrade costs 3, so 2 coins leave only the video, while 3 coins, exactly
    /// the price, are already enough to pay.
    /// </summary>
    [Theory]
    [InlineData(2f, EnhanceableState.EnhanceByAd)]
    [InlineData(3f, EnhanceableState.EnhanceByUseResource)]
    public void Add_shooter_state_by_coins(float coins, EnhanceableState state)
    {
        Boot(() => User.Data.Coin = coins);
        Assert.Equal(state, Line(GameParams.EnhanceID.NUM).ReadEnhanceableState());
    }

    [Fact]
    public void Buying_a_shooter_spends_the_coins_raises_the_level_and_seats_a_figure()
    {
        var store = new MemoryKeyValueStore();
        Boot(() => User.Data.Coin = 3f, store: store);
        // Booting may flush the store too, so the count is taken afterwards and only a later flush
        // satisfies the check at the end.
        int flushes = store.FlushCount;
        Line(GameParams.EnhanceID.NUM).TryLevelUp(null);
        Assert.Equal(0f, User.Data.Coin);
        Assert.Equal(2, User.Data.MobNumLv);
        Assert.Equal(2, User.Data.MoneyDict[1]);
        Assert.Equal(2, Stage.ConveyorList[0].MobList.Count);
        Assert.True(store.FlushCount > flushes);
        // The purchase took the balance from 3 to 0, so the same line falls back to being paid by
        // video.
        Assert.Equal(EnhanceableState.EnhanceByAd, Line(GameParams.EnhanceID.NUM).ReadEnhanceableState());
    }

    [Fact]
    public void A_line_paid_by_video_changes_nothing_until_the_video_reports_back()
    {
        Boot();
        var line = Line(GameParams.EnhanceID.NUM);
        Assert.Equal(EnhanceableState.EnhanceByAd, line.ReadEnhanceableState());
        line.TryLevelUp(null);
        // The frames give a reward granted too early time to show up; level and shooter count must
        // both still be 1.
        Frames(10);
        Assert.Equal(1, User.Data.MobNumLv);
        Assert.Equal(1, User.Data.MoneyDict[1]);
    }

    /// <summary>
    /// One coin short of the price gives NotEnhance here, where the shooter line would give
    /// EnhanceByAd: this line has no video fallback.
    /// </summary>
    [Theory]
    [InlineData(7_999_999f, EnhanceableState.NotEnhance)]
    [InlineData(8_000_000f, EnhanceableState.EnhanceByUseResource)]
    public void The_restart_line_is_bought_with_coins_only(float coins, EnhanceableState state)
    {
        Boot(() => User.Data.Coin = coins);
        Assert.Equal(state, Line(GameParams.EnhanceID.NEXT).ReadEnhanceableState());
    }

    [Fact]
    public void Income_stops_at_level_fifty_whatever_the_coins()
    {
        // The balance is far above any price in play, so only the level can be what blocks the
        // line.
        Boot(() => { User.Data.Lv[(int)GameParams.EnhanceID.INCOME] = 50; User.Data.Coin = 1e9f; });
        Assert.Equal(EnhanceableState.NotEnhance, Line(GameParams.EnhanceID.INCOME).ReadEnhanceableState());
    }

    [Fact]
    public void Opening_a_platform_pulls_the_camera_back_over_one_and_a_half_seconds()
    {
        Boot(() => User.Data.Coin = 6000f);
        var cam = Host.Scenes.ActiveScene.Find("CameraRig/MainCamera")!.Transform;
        Frames(2);
        var before = cam.Position;
        Line(GameParams.EnhanceID.ADDCOURT).TryLevelUp(null);
        // The platform is open as soon as TryLevelUp returns, with no frame run; only the camera
        // move takes time.
        Assert.True(Stage.ConveyorList[1].IsOpen);
        Assert.Equal(2, User.Data.AddCourtLv);
        // 0.75 seconds is half of the move, and the further second brings the total to 1.75, past
        // its end at 1.5.
        Seconds(0.75f);
        var midway = cam.Position;
        Seconds(1f);
        var after = cam.Position;
        var settings = GameSceneManager.Inst.GameSettings;
        // The camera has to cover at least nine tenths of the difference between the first two
        // configured distances, which leaves room for a path that is not exactly straight back.
        Assert.True(System.Numerics.Vector3.Distance(before, after) > 0.9f * (settings.CameraDistance[1] - settings.CameraDistance[0]));
        Assert.True(System.Numerics.Vector3.Distance(before, midway) < System.Numerics.Vector3.Distance(before, after));
    }

    [Fact]
    public void The_stage_clear_wipes_progress_moves_to_the_next_stage_keeps_the_settings_and_rebuilds_the_court()
    {
        Boot(() =>
        {
            User.Data.Coin = 8_000_000f;
            User.Data.StageID = 2;
            User.Data.IsVibrationActive = false;
            User.Data.MoneyDict[1] = 5;
            User.Data.Lv[(int)GameParams.EnhanceID.ADDCOURT] = 2;
        });
        // The reference is kept because Stage yields the rebuilt court after the clear, and the
        // old one could no longer be checked.
        var oldStage = Stage;
        StageClearSteps.ClearThroughButtons(Host);
        // The new court starts with the base reward the plain button took.
        Assert.Equal((double)GameParams.COIN_GET_DEFAULT, User.Data.Coin);
        Assert.Equal(3, User.Data.StageID);
        Assert.False(User.Data.IsVibrationActive);
        // The court line was at level 2 and is back at 1 with the others; likewise the five saved
        // shooters give way to a single one.
        Assert.Equal(new[] { 1f, 1f, 1f, 1f, 1f }, User.Data.Lv);
        Assert.Equal(1, Player.Inst!.TotalMobs);
        Assert.True(oldStage.IsDestroyed);
        Assert.False(Stage.ConveyorList[1].IsOpen);
    }
}
