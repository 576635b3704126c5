/*
 * Plays the boosts of the bar and the pop-up from the button press to the end of their effect.
 * BootDisplay and BeginPlay set up a running court, then WatchThrough sees a video to its end or
 * CloseEarly breaks it off. The tests follow the outcome through the countdown texts, the stage,
 * the saved shooters and coins, and the button, which is hidden or given back depending on the
 * boost. BoostEvents collects the analytics names in sending order, and Net holds the placement of
 * the last video.
 */
using Courtspin.Tests.Game.Court;
using Xunit;

namespace Courtspin.Tests.Game.Ui.Gaming;

/// <summary>The boost bar over the court: its videos, what each boost grants, the countdowns and the events, through the real buttons.</summary>
public class BoostBarTests : DisplayTest
{
    [Fact]
    public void The_speed_video_during_a_tap_boost_turns_it_into_the_rewarded_boost_and_counts_down_from_30()
    {
        BootDisplay();
        BeginPlay();                       // the first tap starts a one-second tap boost
        Assert.True(Stage.IsInBoost);
        Assert.False(Stage.IsRewardBoost);

        WatchThrough(Display.BoostButton(GameParams.BoostID.SPEED));
        Assert.True(Stage.IsRewardBoost);
        Assert.False(ButtonShown(GameParams.BoostID.SPEED));
        Assert.True(Shown(Display._spBoostTime));
        Assert.Equal("30.0", Display._txtSpBoostTime!.Text);

        Seconds(10);
        // Ten of the thirty seconds have run, so the text reads 20.0. The wait below allows 21
        // seconds for the remaining 20.
        Assert.Equal("20.0", Display._txtSpBoostTime.Text);
        Assert.True(Stage.IsInBoost);

        // The countdown and the stage's boost end together; the button comes back.
        Assert.True(Host.RunUntil(() => !Shown(Display._spBoostTime), 60 * 21));
        Assert.False(Stage.IsInBoost);
        Assert.True(ButtonShown(GameParams.BoostID.SPEED));
        // Only the rewarded boost is reported; the tap boost that was already running adds no
        // event.
        Assert.Equal(new[] { "Day0_0090_St001_SPEEDUP_tab" }, BoostEvents());
    }

    [Fact]
    public void The_income_countdown_runs_from_30_to_0_while_every_ball_pays_twice_and_says_so()
    {
        BootDisplay();
        BeginPlay();
        WatchThrough(Display.BoostButton(GameParams.BoostID.INCOME));
        Assert.True(Display.IsInIncomeBoost);
        // The display and the scene manager each expose the income boost, and the two must agree.
        Assert.True(GameSceneManager.Inst.IsInIncomeBoost);
        Assert.Equal("30.0", Display._txtIncomeBoostTime!.Text);

        // A level-1 ball at income level 1 pays 3, doubled: 6. The text reads the undoubled 3 with the doubling mark.
        int scored = Stage.BallsScored;
        // Coins and score are read together right before the wait, which stops at the first frame
        // with a new score, so the difference is the pay of one ball.
        double coins = User.Data.Coin;
        Assert.True(Host.RunUntil(() => Stage.BallsScored > scored, 60 * 20));
        Assert.Equal(coins + 6, User.Data.Coin);
        var text = Assert.Single(SceneQuery.FindAll<FlyText>(Host), t => t.IsShown);
        Assert.Equal("+3" + EffectManager.Inst!._doubledFlyTextSuffix, text.FlyTxt.Text);
        Assert.Contains("x2", EffectManager.Inst._doubledFlyTextSuffix);

        // The limit is one second longer than the whole countdown, so a countdown that never ends
        // fails here.
        Assert.True(Host.RunUntil(() => !Shown(Display._incomeBoostTime), 60 * 31));
        Assert.Equal("0.0", Display._txtIncomeBoostTime.Text);
        Assert.False(Display.IsInIncomeBoost);
        Assert.True(ButtonShown(GameParams.BoostID.INCOME));

        // After the boost a ball pays once again.
        scored = Stage.BallsScored;
        coins = User.Data.Coin;
        Assert.True(Host.RunUntil(() => Stage.BallsScored > scored, 60 * 20));
        Assert.Equal(coins + 3, User.Data.Coin);
    }

    [Fact]
    public void The_special_shooter_is_one_rank_above_the_best_and_its_button_is_back_on_the_next_frame()
    {
        // The saved ranks are 1 and 3 with none at rank 2. The best is 3, so the reward is rank 4,
        // and the gap plays no part.
        BootDisplay(() => User.Data.MoneyDict = new Dictionary<int, int> { { 1, 1 }, { 2, 0 }, { 3, 1 }, { 4, 0 }, { 5, 0 }, { 6, 0 } });
        BeginPlay();
        WatchThrough(Display.BoostButton(GameParams.BoostID.SPECIAL_MONEY));
        Assert.Single(Player.Inst!.MobsOfLevel(4));
        Assert.Equal(1, User.Data.MoneyDict[4]);
        // A seated shooter is a lasting gain with no time to count down, so the timer stays hidden
        // and the button can return straight away.
        Assert.False(Shown(Display._monBoostTime));
        Assert.True(ButtonShown(GameParams.BoostID.SPECIAL_MONEY));
        Assert.Equal(1, Display.GrantedCount(GameParams.BoostID.SPECIAL_MONEY));
        Assert.Equal(new[] { "Day0_0100_St001_SPMONEY_tab" }, BoostEvents());
    }

    [Fact]
    public void One_more_shooter_sends_no_event_and_its_button_stays_hidden_until_a_skipped_pop_up_gives_it_back()
    {
        BootDisplay();
        BeginPlay();
        WatchThrough(Display.BoostButton(GameParams.BoostID.ADDITIONAL_MONEY));
        // A new game seats one level-1 shooter, and the video adds a second of the same rank.
        Assert.Equal(2, Player.Inst!.MobsOfLevel(1).Count);
        Assert.Empty(BoostEvents());
        // A whole minute, twice the length of the timed boosts, shows that this button does not
        // return with time.
        Seconds(60);
        Assert.False(ButtonShown(GameParams.BoostID.ADDITIONAL_MONEY));

        PopUp.Activte((int)GameParams.BoostID.ADDITIONAL_MONEY, 1);
        Seconds(1.6f);
        Press(PopUp.SkipButton(GameParams.BoostID.ADDITIONAL_MONEY));
        Assert.False(PopUp.IsActive);
        Assert.True(ButtonShown(GameParams.BoostID.ADDITIONAL_MONEY));
    }

    /// <summary>
    /// The button must come back even without a reward, or a player who closed the video could not
    /// try again.
    /// </summary>
    [Fact]
    public void A_video_closed_early_grants_nothing_sends_nothing_and_gives_the_button_back_at_once()
    {
        BootDisplay();
        BeginPlay();
        var button = Display.BoostButton(GameParams.BoostID.INCOME);
        CloseEarly(button);
        Assert.True(ButtonShown(GameParams.BoostID.INCOME));
        Assert.False(Display.IsInIncomeBoost);
        Assert.False(Shown(Display._incomeBoostTime));
        Assert.Equal(0, Display.GrantedCount(GameParams.BoostID.INCOME));
        Assert.Empty(BoostEvents());

        // The button works again: the next video is watched to the end.
        WatchThrough(button);
        Assert.True(Display.IsInIncomeBoost);
    }

    [Fact]
    public void A_video_that_is_not_available_gives_the_button_back_with_the_toast()
    {
        // A fill rate of zero means that no request for a video is ever filled.
        BootDisplay(tuneAds: s => s.FillRate = 0f);
        BeginPlay();
        // The seconds give the network time to try loading, so the missing video is not just one
        // that is still on its way.
        Seconds(3);
        Assert.False(Net.IsRewardedVideoAvailable());
        Press(Display.BoostButton(GameParams.BoostID.SPEED));
        Frames(2);
        Assert.True(ButtonShown(GameParams.BoostID.SPEED));
        Assert.False(Stage.IsRewardBoost);
        Assert.Equal("No Ads Available", Zelkit.Utils.SystemMessage.Inst!.Label!.Text);
        Assert.True(Zelkit.Utils.SystemMessage.Inst.IsShowing);
    }

    [Fact]
    public void The_boosts_that_seat_a_shooter_cannot_be_pressed_while_every_seat_is_taken()
    {
        // Eight level-1 shooters take every seat of the single open platform.
        BootDisplay(() => User.Data.MoneyDict = new Dictionary<int, int> { { 1, 8 }, { 2, 0 }, { 3, 0 }, { 4, 0 }, { 5, 0 }, { 6, 0 } });
        BeginPlay();
        Assert.False(Display.BoostButton(GameParams.BoostID.SPECIAL_MONEY).Interactable);
        Assert.False(Display.BoostButton(GameParams.BoostID.ADDITIONAL_MONEY).Interactable);
        // The speed boost needs no seat, so a full court does not block it.
        Assert.True(Display.BoostButton(GameParams.BoostID.SPEED).Interactable);

        // The platform is added directly on the stage, without a purchase; a frame then passes
        // before the buttons show the free seats.
        Stage.AddCourt();
        Frames(1);
        Assert.True(Display.BoostButton(GameParams.BoostID.SPECIAL_MONEY).Interactable);
        Assert.True(Display.BoostButton(GameParams.BoostID.ADDITIONAL_MONEY).Interactable);
    }

    [Fact]
    public void Bar_and_pop_up_send_their_events_in_the_order_the_boosts_were_taken()
    {
        BootDisplay();
        BeginPlay();
        WatchThrough(Display.BoostButton(GameParams.BoostID.SPEED));
        WatchThrough(Display.BoostButton(GameParams.BoostID.INCOME));

        // From here the same kinds of reward are taken through the pop-up, whose events end in
        // "popup" instead of "tab".
        PopUp.Activte((int)GameParams.BoostID.SPECIAL_MONEY, 0);
        WatchThrough(PopUp.AdButton(GameParams.BoostID.SPECIAL_MONEY));
        Assert.False(PopUp.IsActive);
        PopUp.Activte((int)GameParams.BoostID.ADDITIONAL_MONEY, 1);
        WatchThrough(PopUp.AdButton(GameParams.BoostID.ADDITIONAL_MONEY));

        // Four boosts were taken but only three events are expected, because the additional
        // shooter sends none. The number 0060 comes last, so the order follows the taking and not
        // the numbers in the names.
        Assert.Equal(new[]
        {
            "Day0_0090_St001_SPEEDUP_tab",
            "Day0_0110_St001_2xINCOME_tab",
            "Day0_0060_St001_SPMONEY_popup",
        }, BoostEvents());
        // The silent fourth boost is confirmed by its placement instead, which shows that its
        // video was requested.
        Assert.Equal("Reward_1moreMoney", Net.LastPlacement);
    }

    [Fact]
    public void The_bar_asks_for_the_default_video_and_the_pop_up_for_its_placement()
    {
        BootDisplay();
        BeginPlay();
        WatchThrough(Display.BoostButton(GameParams.BoostID.SPEED));
        Assert.Equal(Courtspin.AdNetwork.LocalAdNetwork.DEFAULT_PLACEMENT, Net.LastPlacement);
        // LastPlacement keeps only the latest request, so it is noted after each video, before the
        // next one overwrites it.
        var placements = new List<string?>();
        foreach (var id in new[] { GameParams.BoostID.SPEED, GameParams.BoostID.SPECIAL_MONEY, GameParams.BoostID.INCOME })
        {
            PopUp.Activte((int)id, 0);
            WatchThrough(PopUp.AdButton(id));
            placements.Add(Net.LastPlacement);
        }
        Assert.Equal(new[] { "Reward_SpeedUp", "Reward_SpecialMoney", "Reward_2TimesBoost" }, placements);
    }
}
