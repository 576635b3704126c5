/*
 * Plays the main scene for long stretches and checks when the boost pop-up opens, which boost it
 * offers and how it ends. Tests of the timing wait with UntilPopUp and close the offer with Skip,
 * while tests of one offer open it directly through Activte. BootDisplay has to come first, since
 * the interval and the pop-up are read from live scene objects, and BeginPlay has to follow before
 * the timer runs. Videos go through WatchThrough or CloseEarly, which decide whether the boost is
 * granted.
 */
using Courtspin.Tests.Game.Ui.Gaming;
using UITemplate.Parts.Scripts.PopUp;
using Xunit;

namespace Courtspin.Tests.Game.Ui.PopUp;

/// <summary>When the boost pop-up opens, what it offers, its skip button and its video.</summary>
public class BoostPopUpTests : DisplayTest
{
    /// <summary>
    /// Read from the running game's settings, so the waits below follow a changed interval; it can
    /// be read once the scene is booted.
    /// </summary>
    private static float Interval => GameSceneManager.Inst.GameSettings.PopUpIntervalSeconds;

    /// <summary>Runs until the pop-up is up; the seconds of play that took.</summary>
    private float UntilPopUp(float limitSeconds)
    {
        // The limit is turned into frames at 60 a second with two to spare, so 1.2 s gives 74
        // frames.
        float from = Courtspin.Engine.Time.TimeSinceStart;
        Assert.True(Host.RunUntil(() => PopUp.IsActive, (int)(limitSeconds * 60) + 2), "no pop-up opened");
        return Courtspin.Engine.Time.TimeSinceStart - from;
    }

    /// <summary>
    /// The button appears some time after the pop-up opens, so this waits up to 2 s for it before
    /// pressing. The shown id is read first, because the skip button belongs to the boost on offer.
    /// </summary>
    private void Skip()
    {
        var id = (GameParams.BoostID)PopUp.ShownId;
        Assert.True(Host.RunUntil(() => PopUp.SkipButton(id).SceneObject.ActiveSelf, 60 * 2));
        Press(PopUp.SkipButton(id));
        Assert.False(PopUp.IsActive);
    }

    [Fact]
    public void Nothing_opens_before_play_begins_and_the_first_offer_comes_after_the_interval_of_play()
    {
        BootDisplay();
        Seconds(Interval + 10);
        Assert.False(PopUp.IsActive);     // still on the title: the timer starts with play

        BeginPlay();
        Seconds(Interval - 1);
        Assert.False(PopUp.IsActive);
        UntilPopUp(1.2f);
        Assert.Equal((int)GameParams.BoostID.SPEED, PopUp.ShownId);
        Assert.Equal(1, Display.PopUpsOpened);
    }

    [Fact]
    public void Offers_take_turns_and_each_comes_the_interval_after_the_last_one_ended()
    {
        BootDisplay();
        BeginPlay();
        var offered = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            float waited = UntilPopUp(Interval + 5);
            // The wait is measured from the moment the last offer was skipped, so the time an
            // offer stays open does not shorten the next interval.
            Assert.InRange(waited, Interval - 0.1f, Interval + 0.1f);
            offered.Add(PopUp.ShownId);
            Skip();
        }
        // There are four kinds of offer, so the fifth shows that the turn goes back to speed.
        Assert.Equal(new[]
        {
            (int)GameParams.BoostID.SPEED, (int)GameParams.BoostID.INCOME, (int)GameParams.BoostID.ADDITIONAL_MONEY,
            (int)GameParams.BoostID.SPECIAL_MONEY, (int)GameParams.BoostID.SPEED,
        }, offered);
    }

    [Fact]
    public void A_running_boost_is_passed_over()
    {
        BootDisplay();
        BeginPlay();
        // Speed has the first turn, so it would be offered next. Started shortly before the
        // interval is over, the boost is still running when the offer falls due, and income takes
        // the turn.
        Seconds(Interval - 20);
        WatchThrough(Display.BoostButton(GameParams.BoostID.SPEED));   // runs 30 s, past the interval
        UntilPopUp(30);
        Assert.Equal((int)GameParams.BoostID.INCOME, PopUp.ShownId);
    }

    [Fact]
    public void The_one_more_shooter_offer_is_for_the_best_rank_and_a_full_court_gets_no_seat_offers()
    {
        // Level 4 is the best rank with a shooter on the court, although level 3 is empty. The
        // offer must name level 4, and the video raises its count from one to two.
        BootDisplay(() => User.Data.MoneyDict = new Dictionary<int, int> { { 1, 2 }, { 2, 1 }, { 3, 0 }, { 4, 1 }, { 5, 0 }, { 6, 0 } });
        BeginPlay();
        UntilPopUp(Interval + 1);
        Skip();                           // speed
        UntilPopUp(Interval + 1);
        Skip();                           // income
        UntilPopUp(Interval + 1);
        Assert.Equal((int)GameParams.BoostID.ADDITIONAL_MONEY, PopUp.ShownId);
        Assert.Equal(4, Display.MoneyLevel);
        Assert.Equal("Lv.4", PopUp._uiMoneyLevel!.Text);
        WatchThrough(PopUp.AdButton(GameParams.BoostID.ADDITIONAL_MONEY));
        Assert.Equal(2, Player.Inst!.MobsOfLevel(4).Count);

        // Fill the last seats: the next turns (special shooter, then one more shooter) are passed over.
        while (Player.Inst.CanGenerate()) Player.Inst.GenerateObject(false, 1);
        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            UntilPopUp(Interval + 1);
            seen.Add(PopUp.ShownId);
            Skip();
        }
        // Three offers in a row are enough for the turn to pass both seat offers, so their absence
        // is not a matter of where the turn stood.
        Assert.DoesNotContain((int)GameParams.BoostID.SPECIAL_MONEY, seen);
        Assert.DoesNotContain((int)GameParams.BoostID.ADDITIONAL_MONEY, seen);
    }

    [Fact]
    public void Nothing_opens_while_the_rank_list_the_settings_a_merge_or_a_video_is_up()
    {
        BootDisplay(() => User.Data.MoneyDict = new Dictionary<int, int> { { 1, 6 }, { 2, 0 }, { 3, 0 }, { 4, 0 }, { 5, 0 }, { 6, 0 } });
        BeginPlay();
        // The wait stops 2 s short of the interval, so the offer falls due while the list is open
        // and stays due through the steps that follow.
        Seconds(Interval - 2);

        Press(Display._listOpenButton!);
        Seconds(5);
        Assert.False(PopUp.IsActive);
        Press(Display._listCloseButton!);
        Assert.True(Display.IsListMoving);
        // The settings open while the list is still sliding shut, and further down the merge
        // starts directly after the settings close. No frame in between has nothing up, so the due
        // offer gets no chance to open early.
        GameSceneManager.Inst.UISettings!.Activate();
        Seconds(3);
        Assert.False(PopUp.IsActive);
        GameSceneManager.Inst.UISettings.Close();

        Player.Inst!.MergeObject();
        Frames(2);
        Assert.False(PopUp.IsActive);
        Assert.True(Host.RunUntil(() => !Player.Inst.IsInMerge, 60 * 6));

        // Once nothing else is up, the pop-up that was due opens.
        Assert.True(Host.RunUntil(() => PopUp.IsActive, 2));
    }

    [Fact]
    public void The_stage_clear_box_holds_the_pop_up_back_and_the_stage_end_closes_an_open_one()
    {
        // Twice the price of the next stage lets the player afford it when the box is answered
        // with yes.
        BootDisplay(() => User.Data.Coin = GameParams.LvUpCost((int)GameParams.EnhanceID.NEXT, 1) * 2);
        BeginPlay();
        Seconds(Interval - 2);
        StageClearSteps.PressRestart(Host);
        Seconds(5);
        Assert.False(PopUp.IsActive);
        StageClearSteps.Click(Host, StageClearSteps.Box._buttonNo!);
        Assert.True(Host.RunUntil(() => PopUp.IsActive, 60), "the pop-up that was due should open once the box is gone");

        // Clearing the stage with the offer still up: the display and the offer go.
        Seconds(1.6f);
        Press(PopUp.SkipButton((GameParams.BoostID)PopUp.ShownId));
        Assert.False(PopUp.IsActive);
        StageClearSteps.PressRestart(Host);
        // The offer is opened by hand while the box is up, since the timer would hold it back.
        PopUp.Activte((int)GameParams.BoostID.SPEED, 0);
        StageClearSteps.Click(Host, StageClearSteps.Box._buttonYes!);
        Assert.True(Host.RunUntil(() => GameSceneManager.Inst.IsFinishing, 60));
        Frames(2);
        Assert.False(PopUp.IsActive);
        Assert.False(Display.IsShown);
    }

    /// <summary>
    /// The first round leaves the skip button showing, so the second opening proves that it is
    /// hidden anew. The checks at 1.45 s and 1.55 s enclose the delay of 1.5 s.
    /// </summary>
    [Fact]
    public void The_skip_button_is_hidden_when_a_pop_up_opens_and_shows_after_a_second_and_a_half()
    {
        BootDisplay();
        BeginPlay();
        PopUp.Activte((int)GameParams.BoostID.INCOME, 0);
        Seconds(1.6f);
        Press(PopUp.SkipButton(GameParams.BoostID.INCOME));

        PopUp.Activte((int)GameParams.BoostID.INCOME, 0);
        Assert.False(PopUp.SkipButton(GameParams.BoostID.INCOME).SceneObject.ActiveSelf);
        Seconds(1.45f);
        Assert.False(PopUp.SkipButton(GameParams.BoostID.INCOME).SceneObject.ActiveSelf);
        Seconds(0.1f);
        Assert.True(PopUp.SkipButton(GameParams.BoostID.INCOME).SceneObject.ActiveSelf);
        Assert.False(PopUp._popUps[(int)GameParams.BoostID.SPEED].ActiveSelf);
    }

    [Fact]
    public void A_second_speed_boost_from_the_pop_up_restarts_the_countdown_from_30()
    {
        BootDisplay();
        BeginPlay();
        WatchThrough(Display.BoostButton(GameParams.BoostID.SPEED));
        Seconds(12);
        // Of the 30 s, 12 have passed, so at most 18.0 is left; the half second below it allows
        // for extra frames.
        Assert.InRange(float.Parse(Display._txtSpBoostTime!.Text, System.Globalization.CultureInfo.InvariantCulture), 17.5f, 18.0f);

        PopUp.Activte((int)GameParams.BoostID.SPEED, 0);
        WatchThrough(PopUp.AdButton(GameParams.BoostID.SPEED));
        Assert.False(PopUp.IsActive);
        Assert.Equal("30.0", Display._txtSpBoostTime.Text);
        Assert.True(Stage.IsRewardBoost);
        // The first boost had less than 18 s left, so it would have ended within these 25 s. Still
        // running means that the second one set the countdown anew.
        Seconds(25);
        Assert.True(Stage.IsRewardBoost);
        Assert.Equal(new[] { "Day0_0090_St001_SPEEDUP_tab", "Day0_0050_St001_SPEEDUP_popup" }, BoostEvents());
    }

    [Fact]
    public void A_video_closed_early_leaves_the_pop_up_open_for_another_try_and_a_watched_one_closes_it()
    {
        BootDisplay();
        BeginPlay();
        PopUp.Activte((int)GameParams.BoostID.INCOME, 0);
        float opened = Display.LastPopUpTime;
        CloseEarly(PopUp.AdButton(GameParams.BoostID.INCOME));
        Assert.True(PopUp.IsActive);
        Assert.False(Display.IsInIncomeBoost);
        // An early close does not count as the end of the offer, so the time from which the next
        // interval runs stays put. The watched video moves it on.
        Assert.Equal(opened, Display.LastPopUpTime);

        WatchThrough(PopUp.AdButton(GameParams.BoostID.INCOME));
        Assert.False(PopUp.IsActive);
        Assert.True(Display.IsInIncomeBoost);
        Assert.True(Display.LastPopUpTime > opened);
        // The video was started twice, yet one event is listed, so the try that was closed early
        // sent none.
        Assert.Equal(new[] { "Day0_0070_St001_2xINCOME_popup" }, BoostEvents());
    }

    [Fact]
    public void Ad_mode_with_rewards_hidden_opens_no_pop_up()
    {
        // The settings are changed after the boot, when the scene manager exists, and before the
        // display first shows. Two full intervals of play then give an offer ample time to open.
        BootDisplay(beforeShown: () =>
        {
            GameSceneManager.Inst.AdModeSettings.ON = true;
            GameSceneManager.Inst.AdModeSettings.ShowReward = false;
        });
        BeginPlay();
        Seconds(Interval * 2);
        Assert.False(PopUp.IsActive);
        Assert.Equal(0, Display.PopUpsOpened);
    }
}
