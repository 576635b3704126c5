/*
 * Checks the scoring formulas, the choice of stage, and the court's platforms, seats and boosts.
 * The rule tests call static functions and need no scene, while each test in StageTests boots the
 * game and reads the outcome back through Stage. Saved state a test wants at the start is written
 * to User.Data in the callback given to Boot, and time then moves by Frames or Seconds. SceneQuery
 * collects components from the loaded scenes and also serves other test classes.
 */
using System.Numerics;
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Game.Court;

public class ScoringRuleTests
{
    /// <summary>
    /// The rows fit the ball's value plus 2 * 3^(level - 1) for each income level above the first:
    /// level 2 at income 5 gives 12 + 4 * 6 = 36, and level 6 at income 50 gives 3072 + 49 * 486 =
    /// 26886.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 3)]
    [InlineData(2, 5, 36)]
    [InlineData(3, 2, 66)]
    [InlineData(6, 50, 26886)]
    [InlineData(1, 50, 101)]
    public void Gain_grows_with_ball_level_and_income_level(int level, int incomeLv, int expected)
        => Assert.Equal(expected, StageObject.Gain(Ball.ValueOf(level), level, incomeLv));

    /// <summary>
    /// Each level is worth four times the one before, starting from 3: level 4 is 3 * 4 * 4 * 4 =
    /// 192.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 12)]
    [InlineData(3, 48)]
    [InlineData(4, 192)]
    [InlineData(5, 768)]
    [InlineData(6, 3072)]
    public void Ball_values_by_level(int level, int value) => Assert.Equal(value, Ball.ValueOf(level));

    /// <summary>
    /// The id wraps in both directions: with three stages 4 comes back to 1 and 0 goes to 3, so a
    /// saved id outside the range still picks a stage.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 1)]
    [InlineData(3, 3, 3)]
    [InlineData(4, 3, 1)]
    [InlineData(0, 3, 3)]
    [InlineData(2, 1, 1)]
    [InlineData(7, 1, 1)]
    public void Stage_choice_wraps_the_saved_id_onto_one_to_count(int saved, int count, int chosen)
        => Assert.Equal(chosen, DependencyInjector.ChooseStageId(saved, count));
}

public class StageTests : GameTest
{
    [Fact]
    public void A_new_game_opens_one_platform_seats_one_shooter_and_pools_fifty_balls()
    {
        Boot();
        Frames(1);
        Assert.Single(SceneQuery.FindAll<StageObject>(Host));
        Assert.True(Stage.ConveyorList[0].IsOpen);
        Assert.False(Stage.ConveyorList[1].IsOpen);
        Assert.False(Stage.ConveyorList[2].IsOpen);
        Assert.True(Stage.CanAddCourt());
        Assert.Equal(50, Stage.BallList.Count);
        Assert.All(Stage.BallList, b => Assert.Equal(new Vector3(0.01f), b.Transform.LocalScale));
        Assert.All(Stage.BallList, b => Assert.False(b.Active));
        var first = Stage.ConveyorList[0];
        Assert.Single(first.MobList);
        Assert.Same(first.MobPos[0], first.MobList[0].Transform.Parent);
    }

    [Fact]
    public void Platforms_turn_in_alternate_directions_open_or_not()
    {
        Boot();
        Frames(1);
        var before = Stage.ConveyorList.Select(c => c.Transform.EulerAngles.Y).ToArray();
        Seconds(1);
        float speed = GameSceneManager.Inst.GameSettings.ConveyorSpeed;
        for (int i = 0; i < 3; i++)
        {
            // The signed shortest difference stays right when a platform passes 360 degrees within
            // the second, and its sign tells the direction.
            float turned = MathEx.DeltaAngle(before[i], Stage.ConveyorList[i].Transform.EulerAngles.Y);
            Assert.Equal(i % 2 == 0 ? speed : -speed, turned, 1);
        }
    }

    [Fact]
    public void Opening_platforms_follows_list_order_until_none_is_closed()
    {
        Boot();
        Stage.AddCourt();
        Assert.True(Stage.ConveyorList[1].IsOpen);
        Assert.True(Stage.CanAddCourt());
        Stage.AddCourt();
        Assert.False(Stage.CanAddCourt());
        Stage.AddCourt(); // nothing left: no-op
        Assert.All(Stage.ConveyorList, c => Assert.True(c.IsOpen));
    }

    [Theory]
    [InlineData(49, true)]
    [InlineData(50, false)]
    public void Income_can_rise_until_level_fifty(int incomeLv, bool can)
    {
        Boot(() => User.Data.Lv[(int)GameParams.EnhanceID.INCOME] = incomeLv);
        Assert.Equal(can, Stage.CanPutCheckPoint());
    }

    [Fact]
    public void Seating_fills_platforms_in_list_order_and_first_free_seat()
    {
        // With no saved level-1 shooter the seats start empty, so mobs[i] can be matched to seat i
        // below.
        Boot(() => User.Data.MoneyDict[1] = 0);
        var template = Player.Inst!._baseObject;
        var mobs = new List<Mob>();
        for (int i = 0; i < 10; i++)
        {
            var mob = SceneObject.Instantiate(template);
            // Levels run 1 to 6 and then 1 to 4, which shows that the seat follows the order of
            // arrival and not the level.
            Stage.GenerateObj(mob, 1 + i % 6);
            mobs.Add(mob);
        }
        var p1 = Stage.ConveyorList[0];
        var p2 = Stage.ConveyorList[1];
        // A platform seats eight, so ten shooters split into 8 and 2, and the ninth takes the
        // first seat of the second platform.
        Assert.Equal(8, p1.MobList.Count);
        Assert.Equal(2, p2.MobList.Count);
        for (int i = 0; i < 8; i++) Assert.Same(p1.MobPos[i], mobs[i].Transform.Parent);
        Assert.Same(p2.MobPos[0], mobs[8].Transform.Parent);
        Assert.Same(p2, Stage.GetVacantConveyor());
        Assert.Equal(3, mobs[2].Level);
    }

    [Fact]
    public void A_tap_never_restarts_a_boost_and_a_reward_restarts_the_clock_for_thirty_seconds()
    {
        Boot();
        Frames(1);
        Stage.StartBoost(true);                 // rewarded, 30 s from t0
        Seconds(0.5f);
        Stage.StartBoost(false);                // a tap inside it changes nothing
        Assert.True(Stage.IsRewardBoost);
        Seconds(29.4f);
        Assert.True(Stage.IsInBoost);
        // 0.5 + 29.4 + 0.2 = 30.1 s since the reward began, just past its end.
        Seconds(0.2f);
        Assert.False(Stage.IsInBoost);

        Stage.StartBoost(false);                // tap boost, 1 s
        Seconds(0.5f);
        Stage.StartBoost(true);                 // a reward 0.5 s in lasts 30 s from its own start
        Seconds(29.9f);
        // Counted from the tap instead, the boost would have ended 29.5 s after the reward, so
        // 29.9 s tells the two starts apart.
        Assert.True(Stage.IsInBoost);
        Seconds(0.2f);
        Assert.False(Stage.IsInBoost);
        // Two rewards and one tap count; the tap refused during the first reward does not.
        Assert.Equal(3, Stage.BoostCount);
    }

    [Fact]
    public void A_tap_boost_ends_after_one_second_and_speeds_platforms_up()
    {
        Boot();
        Frames(1);
        var settings = GameSceneManager.Inst.GameSettings;
        float y0 = Stage.ConveyorList[0].Transform.EulerAngles.Y;
        Stage.StartBoost(false);
        Seconds(0.5f);
        float turned = MathEx.DeltaAngle(y0, Stage.ConveyorList[0].Transform.EulerAngles.Y);
        // Precision 0 compares whole degrees, which leaves room for the frame on which the boost
        // takes hold.
        Assert.Equal((settings.ConveyorSpeed + settings.AddConveyorSpeed) * 0.5f, turned, 0);
        Seconds(0.6f);
        Assert.False(Stage.IsInBoost);
    }
}

internal static class SceneQuery
{
    public static List<T> FindAll<T>(GameHost host) where T : class
    {
        // One list goes to every root, so the finds of all scenes gather in it. Inactive objects
        // are included, and callers that want only visible ones filter by ActiveInHierarchy.
        var all = new List<T>();
        foreach (var s in host.Scenes.LoadedScenes)
            foreach (var r in s.Roots) r.GetComponentsInChildren(all, includeInactive: true);
        return all;
    }
}
