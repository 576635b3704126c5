using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Game.Court;

public class MergeTests : GameTest
{
    private void BootWith(params (int level, int count)[] shooters)
        => Boot(() =>
        {
            User.Data.MoneyDict = new Dictionary<int, int> { { 1, 0 }, { 2, 0 }, { 3, 0 }, { 4, 0 }, { 5, 0 }, { 6, 0 } };
            foreach (var (level, count) in shooters) User.Data.MoneyDict[level] = count;
            User.Data.Lv[(int)GameParams.EnhanceID.ADDCOURT] = 2;
        });

    private static int[] Counts() => Enumerable.Range(1, 6).Select(l => Player.Inst!.MobsOfLevel(l).Count).ToArray();
    private static int[] Saved() => Enumerable.Range(1, 6).Select(l => User.Data.MoneyDict[l]).ToArray();

    [Fact]
    public void The_lowest_eligible_level_merges_and_the_save_changes_before_the_animation()
    {
        BootWith((1, 4), (2, 3));
        Assert.True(Player.Inst!.CanMerge());
        Player.Inst.MergeObject();
        Assert.Equal(new[] { 1, 4, 0, 0, 0, 0 }, Saved());   // saved at once
        Assert.True(Player.Inst.IsInMerge);
        Assert.False(Player.Inst.CanGenerate());
        Assert.False(Player.Inst.CanMerge());

        Assert.True(Host.RunUntil(() => !Player.Inst.IsInMerge, 60 * 6));
        Assert.Equal(new[] { 1, 4, 0, 0, 0, 0 }, Counts());
        var merged = Player.Inst.MobsOfLevel(2)[^1];
        Assert.Equal(2, merged.Level);
        Assert.NotNull(merged.Platform);
        Assert.Contains(merged, merged.Platform!.MobList);
        Assert.Equal(5, SceneQuery.FindAll<Mob>(Host).Count(m => !m.IsDestroyed));
        Assert.False(merged.IsInMergeAnim);
    }

    [Fact]
    public void A_merge_takes_about_four_seconds_and_the_merged_shooter_throws_again()
    {
        BootWith((1, 3));
        Player.Inst!.MergeObject();
        Seconds(3.9f);
        Assert.True(Player.Inst.IsInMerge);
        Seconds(0.3f);
        Assert.False(Player.Inst.IsInMerge);
        var merged = Player.Inst.MobsOfLevel(2).Single();
        int before = Stage.BallsThrown;
        Seconds(15);
        Assert.True(Stage.BallsThrown > before);
        Assert.Equal(new[] { 0, 1, 0, 0, 0, 0 }, Counts());
    }

    [Theory]
    [InlineData(5, 3, 0, true)]    // first level-6 shooter: the rank is new
    [InlineData(5, 3, 1, false)]   // a level-6 shooter exists already
    public void Reaching_a_new_top_rank_is_reported_once(int level, int count, int alreadyAbove, bool reported)
    {
        BootWith((level, count), (level + 1, alreadyAbove));
        var ranks = new List<int>();
        Player.Inst!.UnlockedRank += ranks.Add;
        Player.Inst.MergeObject();
        Assert.True(Host.RunUntil(() => !Player.Inst.IsInMerge, 60 * 6));
        Assert.Equal(reported ? new[] { level + 1 } : Array.Empty<int>(), ranks);
    }

    [Fact]
    public void Top_level_shooters_never_merge_and_top_level_reads_the_registry()
    {
        BootWith((6, 6));
        Assert.False(Player.Inst!.CanMerge());
        Assert.Equal(6, Player.Inst.GetTopObjLevel());
    }

    private static EnhanceController Line(GameParams.EnhanceID id) => GameSceneManager.Inst.EnhanceControllers[(int)id];

    // One merge, bought at t = 0, and where the reload lands in it. The stage is lost at the given
    // time; the retry screen comes a second later, its button is pressed at once, and the reload
    // fades out for 0.5 s before the court goes, so the court goes about 1.55 s after the loss:
    //
    //   0 s        1 s         2 s            3 s            4 s
    //   |-- fly ---|           |              |              |
    //   |------ spin ----------|-- glow ------|-- to seat ---| in play
    //               ^ 1.6 s ^ 2.1 s   ^ 2.8 s      ^ 3.6 s ^ 3.9 s   (the court goes)
    //   (mid-spin, two still flying)  (the glow)   (flying to its seat; just before it sits)
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.5f)]
    [InlineData(1.2f)]
    [InlineData(2.0f)]
    [InlineData(2.3f)]
    public void A_reload_during_a_merge_leaves_the_new_court_whole(float lostAfterSeconds)
    {
        BootWith((1, 4), (2, 1));
        User.Data.Coin = 9_000_000f;
        Line(GameParams.EnhanceID.MERGE).TryLevelUp(null);
        Assert.True(Player.Inst!.IsInMerge);
        Seconds(lostAfterSeconds);
        Assert.True(Player.Inst.IsInMerge);

        var oldStage = Stage;
        GameSceneManager.Inst.GameFinish(false).Forget();
        var retry = GameSceneManager.Inst.UIRetry!;
        Assert.True(Host.RunUntil(() => StageClearSteps.Shown(retry.RetryButton), 120));
        StageClearSteps.Click(Host, retry.RetryButton!);
        Assert.True(Player.Inst.IsInMerge, "the merge ended before the court went");
        Assert.True(Host.RunUntil(() => GameSceneManager.Inst.CurrentStageObject != oldStage, 60 * 3));
        // Long enough for anything of the old merge that might still run to have run.
        Seconds(5f);

        Assert.Equal(Saved(), Counts());
        Assert.False(Player.Inst!.IsInMerge);
        var live = SceneQuery.FindAll<Mob>(Host).Where(m => m.Exists()).ToList();
        Assert.Equal(Player.Inst.TotalMobs, live.Count);
        Assert.DoesNotContain(live, m => m.IsInMergeAnim);
        AssertEverySeatHoldsItsOwnLiveShooter();

        // Buying shooters fills the open platform's seats, one shooter a seat, until none is left.
        User.Data.Coin = 1_000_000f;
        while (Line(GameParams.EnhanceID.NUM).ReadEnhanceableState() == EnhanceableState.EnhanceByUseResource)
            Line(GameParams.EnhanceID.NUM).TryLevelUp(null);
        int seats = Stage.ConveyorList.Where(c => c.IsOpen).Sum(c => c.MobPos.Count);
        Assert.Equal(seats, Player.Inst.TotalMobs);
        AssertEverySeatHoldsItsOwnLiveShooter();
        foreach (var list in Enumerable.Range(1, 6).Select(Player.Inst.MobsOfLevel))
            foreach (var mob in list)
            {
                Assert.NotNull(mob.Platform);
                Assert.True(mob.Platform!.IsOpen);
                Assert.Contains(mob.Transform.Parent!, mob.Platform.MobPos);
            }
    }

    /// <summary>A seat holds at most one shooter, a live one that its platform counts; whatever else sits there (the smoke puff) is live too.</summary>
    private void AssertEverySeatHoldsItsOwnLiveShooter()
    {
        foreach (var platform in Stage.ConveyorList)
        {
            int seated = 0;
            foreach (var seat in platform.MobPos)
            {
                var children = Enumerable.Range(0, seat.ChildCount).Select(seat.GetChild).ToList();
                Assert.All(children, c => Assert.True(c.Exists()));
                var mobs = children.Select(c => c.SceneObject.GetComponent<Mob>()).OfType<Mob>().ToList();
                Assert.True(mobs.Count <= 1, $"a seat of platform {platform._num} holds {mobs.Count} shooters");
                foreach (var mob in mobs)
                {
                    Assert.True(mob.Exists());
                    Assert.Contains(mob, platform.MobList);
                    seated++;
                }
            }
            Assert.Equal(platform.MobList.Count, seated);
        }
    }

    [Fact]
    public void Generation_stops_at_the_seat_limit_and_resumes_when_a_platform_opens()
    {
        Boot(() => User.Data.MoneyDict[1] = 7);
        Player.Inst!.GenerateObject(true, 1);
        Assert.False(Player.Inst.CanGenerate());
        Player.Inst.GenerateObject(true, 1);
        Assert.Equal(8, User.Data.MoneyDict[1]);
        Stage.AddCourt();
        Assert.True(Player.Inst.CanGenerate());
        Player.Inst.GenerateObject(true, 1);
        Assert.Equal(9, User.Data.MoneyDict[1]);
        Assert.Single(Stage.ConveyorList[1].MobList);
    }
}
