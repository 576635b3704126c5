/*
 * Plays the reward screen with recording callbacks in place of its real owner, and checks the
 * order and amounts of what it reports. A test boots, calls Install, activates the screen with a
 * base amount, then clicks the roulette's stop button or the plain get-coin button. A watched
 * video pays the base times the arrow's ratio, while the other endings pay the base alone. The
 * static zone and payout rules are tested directly, without booting.
 */
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Game.Ui;

/// <summary>The reward screen and its roulette, in the main scene, pressed with the mouse.</summary>
public class RewardRouletteTests : GameTest
{
    private UIReward Reward => GameSceneManager.Inst.UIReward!;
    private void Click(UIButton b) => StageClearSteps.Click(Host, b);

    /// <summary>
    /// Stands in for the screen's owner. Calls keeps the callbacks in the order they arrive, so one
    /// comparison checks both sequence and values.
    /// </summary>
    private sealed class Owner
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Set only when Install got null; the test invokes it later to deliver a late video
        /// result.
        /// </summary>
        public Action<bool>? PendingVideo;
        public double Hold = 1234;
    }

    /// <summary>Installs recording actions; <paramref name="video"/> answers a video request (null: keeps it pending).</summary>
    private Owner Install(bool? video)
    {
        var o = new Owner();
        Reward.SetReadHoldCoinFunc(() => o.Hold);
        Reward.SetRewardAdAction(done =>
        {
            o.Calls.Add("video");
            if (video.HasValue) done(video.Value);
            else o.PendingVideo = done;
        });
        Reward.SetConfirmBoostRatioAction(r => o.Calls.Add("ratio " + r));
        // Hold grows with the payment, so a later read by the screen gives the new total, for
        // example 1234 + 1000 = 2234.
        Reward.SetCoinControlAction(a => { o.Calls.Add("coins " + a); o.Hold += a; });
        Reward.SetFlowEndAction(boosted => o.Calls.Add("end " + boosted));
        return o;
    }

    private static string Shown(CoinView? v) => v?._viewText?.Text ?? "";

    // Just below, at and above each zone bound, on both sides of the centre.
    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(0.159f, 5f)]
    [InlineData(0.16f, 4f)]
    [InlineData(-0.469f, 4f)]
    [InlineData(0.47f, 3f)]
    [InlineData(-0.769f, 3f)]
    [InlineData(0.77f, 2f)]
    [InlineData(-1f, 2f)]
    public void The_arrow_value_maps_to_its_zone(float value, float ratio) => Assert.Equal(ratio, RatioRoulette.ToRatio(value));

    /// <summary>
    /// One frame after activation the arrow is still in the centre zone, worth 5, so a watched
    /// video turns 200 into 1000. An unwatched one falls back to ratio 1 and pays 200. A base of 0
    /// still runs the whole chain, with a payment of 0.
    /// </summary>
    [Theory]
    [InlineData(200, true, 5f, "1000", true)]
    [InlineData(200, false, 1f, "200", false)]
    [InlineData(0, true, 5f, "0", true)]
    [InlineData(0, false, 1f, "0", false)]
    public void Stopping_at_once_asks_for_a_video_that_pays_five_times_the_base(int baseAmount, bool watched, float ratio, string paid, bool boosted)
    {
        Boot();
        var o = Install(watched);
        Reward.Activate(baseAmount);
        Frames(1);
        Assert.Equal(baseAmount.ToString(System.Globalization.CultureInfo.InvariantCulture), Shown(Reward._baseCoinView));
        Click(Reward.Roulette!.View!.StopButton!);
        Frames(2);
        Assert.False(Reward.IsFlowRunning);
        Assert.Equal(new[] { "video", "ratio " + ratio, "coins " + paid, "end " + boosted }, o.Calls);
        Assert.Equal(CoinView.Format((float)o.Hold, null), Shown(Reward._holdCoinView));
        Assert.True(Reward.IsShown, "the screen stays up for its owner to close");
    }

    [Fact]
    public void The_get_coin_button_shows_after_two_seconds_and_pays_the_base()
    {
        Boot();
        var o = Install(true);
        Reward.Activate(200);
        Seconds(1.9f);
        Assert.False(Reward.GetCoinButton!.SceneObject.ActiveSelf);
        Seconds(0.2f);
        Assert.True(Reward.GetCoinButton.SceneObject.ActiveSelf);
        Click(Reward.GetCoinButton);
        Frames(1);
        Assert.Equal(new[] { "ratio 1", "coins 200", "end False" }, o.Calls);
        Assert.False(Reward.Roulette!.IsRunning);
        // With no listener left, another click on the button cannot pay a second time.
        Assert.Equal(0, Reward.GetCoinButton.ListenerCount);
    }

    [Fact]
    public void Taking_the_base_while_the_video_runs_ends_the_flow_and_the_late_result_changes_nothing()
    {
        Boot();
        var o = Install(null);
        Reward.Activate(200);
        // Long enough for the get-coin button to appear, since it is needed while the video is
        // still pending.
        Seconds(2.1f);
        Click(Reward.Roulette!.View!.StopButton!);
        Frames(2);
        Assert.True(Reward.IsFlowRunning);
        Click(Reward.GetCoinButton!);
        Frames(1);
        // The flow has already ended with the base, so this answer must add no second ratio,
        // payment or end.
        o.PendingVideo!(true);
        Frames(5);
        Assert.Equal(new[] { "video", "ratio 1", "coins 200", "end False" }, o.Calls);
    }

    [Fact]
    public void The_arrow_swings_a_sine_of_thirty_degrees_and_shows_the_amount_under_it()
    {
        Boot();
        Install(true);
        Reward.Activate(200);
        var roulette = Reward.Roulette!;
        var centre = roulette.View!.ArrowRotateCenter!;
        var seen = new HashSet<float>();
        float widest = 0;
        for (int f = 0; f < 60 * 7; f++)
        {
            Host.Frame(DT);
            seen.Add(roulette.NowArrowRatio);
            // Angles above 180 are brought to the negative side, so 350 becomes -10 and can be
            // compared with the signed arrow value.
            float angle = centre.LocalEulerAngles.Z > 180 ? centre.LocalEulerAngles.Z - 360 : centre.LocalEulerAngles.Z;
            Assert.Equal(roulette.ArrowValue * 30f, angle, 2);
            widest = MathF.Max(widest, MathF.Abs(angle));
            // The amount must follow the zone in every frame: at ratio 3 a base of 200 shows 600.
            Assert.Equal(UIReward.Payout(roulette.NowArrowRatio, 200).ToString(System.Globalization.CultureInfo.InvariantCulture), Shown(Reward._adCoinView));
        }
        // Compared as sets, so the order of visits does not matter, but a missing zone or an extra
        // ratio fails.
        Assert.Equal(new HashSet<float> { 2, 3, 4, 5 }, seen);
        Assert.InRange(widest, 29.9f, 30f);
    }

    [Fact]
    public void Without_a_video_action_the_stop_only_stops_the_arrow()
    {
        Boot();
        var o = Install(true);
        Reward.SetRewardAdAction(null);
        Reward.Activate(200);
        Seconds(0.5f);
        Click(Reward.Roulette!.View!.StopButton!);
        Frames(2);
        Assert.False(Reward.Roulette.IsRunning);
        Assert.True(Reward.IsFlowRunning);
        // No ratio, payment or end is reported, so the flow stays open although the arrow has
        // stopped.
        Assert.Empty(o.Calls);
    }

    [Fact]
    public void A_base_of_two_billion_pays_five_times_it_without_overflow()
        => Assert.Equal(5L * int.MaxValue, UIReward.Payout(5f, int.MaxValue));
}
