/*
 * Follows a ball from the pool to a shooter's hands, through the throw and into the hoop, and
 * checks the coins and floating text that come of it. One test runs the whole simulation for ten
 * minutes; the others boot the scene and either let it play or call HoldBall, Init and StartMerge
 * directly to reach a rare state. Shooters draw from the shared Stage.BallList, where an inactive
 * ball is free and an active one is taken. The last class measures memory allocated by a busy
 * court once its pools have grown.
 */
using System.Numerics;
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Game.Court;

public class ThrowCycleTests : GameTest
{
    [Fact]
    public void One_shooter_throws_once_per_revolution_and_every_throw_scores()
    {
        // Ten minutes of the real scene with the single shooter of a new game.
        var a = Courtspin.Simulation.Run(new Courtspin.SimulateOptions { Seconds = 600, Seed = 3, InMemoryStore = true });
        var settings = new InGameSettings { ConveyorSpeed = 30 };
        // At 30 degrees a second a full turn takes 12 s, so the count below is (600 - 12) / 12 + 1
        // = 50, and 49 or 50 throws pass.
        float revolution = 360f / 30f;
        // The shooter starts facing the hoop without a ball; it gets one after turning away,
        // then throws each time it comes round: once per revolution.
        int expected = (int)((600f - revolution) / revolution) + 1;
        Assert.InRange(a.BallsThrown, expected - 1, expected);
        // The last ball may still be in the air when the run stops, hence one score fewer is
        // allowed.
        Assert.InRange(a.BallsScored, a.BallsThrown - 1, a.BallsThrown);
        // Every ball of a level-1 shooter scores 3; the first launch also pays the first-login bonus.
        Assert.Equal(WelcomeBackKind.FirstLogin, a.WelcomeBack.Kind);
        Assert.Equal(a.BallsScored * 3f + a.WelcomeBack.Amount, a.Coins);
        Assert.Equal(new[] { 1, 0, 0, 0, 0, 0 }, a.ShootersByLevel);
        Assert.NotNull(settings);

        // A second run with the same seed must match the first in every reported value, so any
        // randomness or timing from outside the seed shows up here.
        var b = Courtspin.Simulation.Run(new Courtspin.SimulateOptions { Seconds = 600, Seed = 3, InMemoryStore = true });
        Assert.Equal(a.ToJson(), b.ToJson());
    }

    [Fact]
    public void A_held_ball_throws_only_inside_the_facing_window_and_flies_half_a_second()
    {
        Boot();
        var mob = Stage.ConveyorList[0].MobList[0];
        var hoop = Stage.Goal;
        float thrownAt = -1, scoredAt = -1;
        int thrown = 0;
        // Fourteen seconds cover a full 12 s turn, enough for the shooter to turn away, get a ball
        // and come round to throw it.
        for (int f = 0; f < 60 * 14 && scoredAt < 0; f++)
        {
            // Both are read before the frame because the throw clears HeldBall within it, and the
            // ball is still needed for the flight check.
            bool had = mob.HeldBall != null;
            var ball = mob.HeldBall;
            Frames(1);
            if (had && mob.HeldBall == null && thrownAt < 0)
            {
                thrown++;
                thrownAt = Time.TimeSinceStart;
                // The sum is 0 when the shooter looks straight against the hoop's forward and 2
                // when both look the same way, so a small value means it faces the hoop.
                float facing = 1 + Vector3.Dot(hoop.Forward, mob.Transform.Forward);
                Assert.True(facing < mob.ShootThreshold, $"threw at facing {facing}");
                ObserveFlight(ball!);
            }
            if (Stage.BallsScored > 0 && scoredAt < 0) scoredAt = Time.TimeSinceStart;
        }
        // The guard on thrownAt lets the count rise once at most, so this proves that a throw was
        // seen at all.
        Assert.Equal(1, thrown);
        Assert.InRange(scoredAt - thrownAt, 0.5f, 0.65f);
    }

    /// <summary>
    /// Runs in the frame of the throw: the ball must already have left the shooter's hierarchy, or
    /// it would go on turning with the platform.
    /// </summary>
    private void ObserveFlight(Ball ball)
    {
        Assert.Null(ball.Transform.Parent);
        Assert.True(ball._trail!.ActiveSelf);
    }

    [Fact]
    public void Pool_grows_only_when_every_ball_is_busy()
    {
        Boot();
        // Switching every pooled ball on makes all fifty count as busy, so the next request has to
        // create the 51st.
        foreach (var b in Stage.BallList) b.SceneObject.SetActive(true);
        var mob = Stage.ConveyorList[0].MobList[0];
        var extra = SceneObject.Instantiate(Player.Inst!._baseObject);
        Stage.GenerateObj(extra, 2);
        mob.HoldBall();
        Assert.Equal(51, Stage.BallList.Count);
        Stage.BallList[3].SceneObject.SetActive(false);
        extra.HoldBall();
        Assert.Equal(51, Stage.BallList.Count);
        // The freed ball is found in the middle of the list and reused, and it takes the new
        // holder's level: 12 is the level-2 value.
        Assert.Same(Stage.BallList[3], extra.HeldBall);
        Assert.Equal(12, extra.HeldBall!.Info.value);
    }

    [Fact]
    public void Two_shooters_asking_in_one_frame_get_different_balls()
    {
        Boot();
        var second = SceneObject.Instantiate(Player.Inst!._baseObject);
        Stage.GenerateObj(second, 1);
        var first = Stage.ConveyorList[0].MobList[0];
        first.HoldBall();
        // No frame runs between the two calls, so the first must mark its ball as taken at once or
        // both shooters would get BallList[0].
        second.HoldBall();
        Assert.NotSame(first.HeldBall, second.HeldBall);
        Assert.Same(Stage.BallList[0], first.HeldBall);
        Assert.Same(Stage.BallList[1], second.HeldBall);
    }

    [Fact]
    public void A_ball_switched_off_inside_the_hoop_zone_does_not_score_and_one_leaving_it_does()
    {
        Boot();
        Frames(1);
        var zone = Stage._goalHitBox.Transform.Position;
        var inside = Stage.BallList[0];
        inside.Init(1);
        // Pooled balls rest at a scale of 0.01, so they are brought to full size before being
        // placed in the zone.
        inside.Transform.LocalScale = Vector3.One;
        inside.Transform.Position = zone;
        var leaving = Stage.BallList[1];
        leaving.Init(2);
        leaving.Transform.LocalScale = Vector3.One;
        leaving.Transform.Position = zone + new Vector3(0, 0.05f, 0);
        // Both balls need a few frames in the zone to be registered there before one is switched
        // off and the other sent down.
        Frames(6);
        inside.SceneObject.SetActive(false);
        leaving.RigidBody.Constraints = RigidbodyConstraints.None;
        leaving.RigidBody.Velocity = new Vector3(0, -10, 0);
        Frames(20);
        Assert.Equal(1, Stage.BallsScored);
        // 12 coins are the value of the level-2 ball, which shows that the one that left paid and
        // not the level-1 ball switched off inside.
        Assert.Equal(12f, User.Data.Coin);
    }

    [Fact]
    public void A_shooter_that_starts_merging_returns_its_ball_and_stops_throwing()
    {
        Boot();
        var mob = Stage.ConveyorList[0].MobList[0];
        Assert.True(Host.RunUntil(() => mob.HeldBall != null, 60 * 20));
        var ball = mob.HeldBall!;
        mob.StartMerge();
        Assert.False(ball.Active);
        Assert.Null(mob.HeldBall);
        Assert.Empty(Stage.ConveyorList[0].MobList);
        int thrown = Stage.BallsThrown;
        // Thirty seconds is more than two turns at 12 s each, so a shooter still in play would
        // have thrown by then.
        Seconds(30);
        Assert.Equal(thrown, Stage.BallsThrown);
        Assert.Null(mob.HeldBall);

        float threshold = mob.ShootThreshold;
        // Seating the shooter again at another level must leave its threshold as it was.
        mob.Init(2, Stage.ConveyorList[0]);
        Assert.Equal(threshold, mob.ShootThreshold);
    }

    [Fact]
    public void A_score_shows_the_undoubled_gain_as_floating_text_over_the_hoop()
    {
        Boot();
        Assert.True(Host.RunUntil(() => Stage.BallsScored > 0, 60 * 20));
        // The search returns switched-off texts too, so only those showing are kept.
        var texts = SceneQuery.FindAll<FlyText>(Host).Where(t => t.SceneObject.ActiveInHierarchy).ToList();
        Assert.Single(texts);
        Assert.Equal("+3", texts[0].FlyTxt.Text);
        var start = texts[0].Transform.LocalPosition;
        Seconds(0.5f);
        Assert.True(texts[0].Transform.LocalPosition.Y > start.Y + 100);
        Seconds(0.6f);
        // 0.5 + 0.6 s after the score the text is hidden, and the manager must no longer count it
        // as live.
        Assert.False(texts[0].SceneObject.ActiveInHierarchy);
        Assert.Equal(0, EffectManager.Inst!.LiveFlyTextCount);
    }
}

public class SteadyPlayAllocationTests : GameTest
{
    [Fact]
    public void A_full_court_in_steady_play_allocates_nothing_per_frame()
    {
        Boot(() =>
        {
            User.Data.Lv[(int)GameParams.EnhanceID.ADDCOURT] = 3;
            // The counts per level add up to 36 shooters.
            User.Data.MoneyDict = new Dictionary<int, int> { { 1, 12 }, { 2, 8 }, { 3, 6 }, { 4, 4 }, { 5, 4 }, { 6, 2 } };
        });
        Seconds(30);   // pools (balls, bursts, texts, tweens, task boxes) reach their working size
        int scored = Stage.BallsScored;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Seconds(20);
        // The counter only grows and covers this thread alone. The difference is taken before the
        // assert below, whose message string allocates memory itself.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // An idle court would also allocate nothing, so the zero counts only if balls were scored
        // meanwhile.
        Assert.True(Stage.BallsScored - scored > 30, $"the court should be busy ({Stage.BallsScored - scored} scored)");
        Assert.Equal(0, allocated);
    }
}
