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
