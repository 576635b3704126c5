using Courtspin.Engine;
using Xunit;
using Zelkit.Utils;

namespace Courtspin.Tests.Game.Court;

/// <summary>Merges are steady play too: once the pools have grown, a whole merge allocates nothing.</summary>
public sealed class MergeAllocationTests : GameTest
{
    /// <summary>
    /// A review service that answers at once and keeps nothing, as the phone's own would look from
    /// managed code. The desktop's local stand-in writes every call to the log and its call list, which
    /// is the stand-in's job and not the merge's.
    /// </summary>
    private sealed class SilentReviewService : IReviewManager
    {
        private readonly ReviewOperation _answered = new();
        public int Requests, Launches;
        public SilentReviewService() => _answered.Complete(new ReviewInfo("flow"));
        public ReviewOperation RequestReviewFlow() { Requests++; return _answered; }
        public ReviewOperation LaunchReviewFlow(ReviewInfo info) { Launches++; return _answered; }
    }

    [Fact]
    public void Merges_on_a_busy_court_allocate_nothing_from_the_first_frame_to_the_last()
    {
        var review = new SilentReviewService();
        Boot(() =>
        {
            User.Data.Lv[(int)GameParams.EnhanceID.ADDCOURT] = 3;
            User.Data.MoneyDict = new Dictionary<int, int> { { 1, 9 }, { 2, 8 }, { 3, 6 }, { 4, 4 }, { 5, 4 }, { 6, 2 } };
        }, reviewManager: review);
        var player = Player.Inst!;
        Seconds(20);

        int level2 = player.MobsOfLevel(2).Count;
        int scored = Stage.BallsScored;
        long allocated = 0;
        for (int round = 0; round < 4; round++)
        {
            // Shooters for the next merge are bought, and settle in, outside the measurement: buying
            // creates objects, and a new shooter's first throw sets up its animation.
            while (player.MobsOfLevel(1).Count < 3 && player.CanGenerate()) player.GenerateObject(false, 1);
            Seconds(15);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Merge(player);
            // The first merge is the warm-up: pools (tweens, task state, effects) and the lists of
            // shooters by level grow to their size there.
            if (round > 0) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(level2 + 4, player.MobsOfLevel(2).Count);
        Assert.Equal((4, 4), (review.Requests, review.Launches));
        Assert.True(Stage.BallsScored > scored, "the court should keep playing while shooters merge");
        Assert.Equal(0, allocated);
    }

    private void Merge(Player player)
    {
        Assert.True(player.CanMerge());
        player.MergeObject();
        // Frame by frame rather than with a condition delegate, which would count against the merge.
        for (int f = 0; f < 60 * 10 && player.IsInMerge; f++) Frames(1);
        Assert.False(player.IsInMerge);
        Frames(3);
    }
}
