/*
 * Checks the catalogue of log events: the name each one builds, the days it is sent on, its
 * parameters and how often it may repeat. The main test takes its rows from Cases, sends each
 * event through a new logger and compares the names that reach the in-memory SDK. Broken supplies
 * arguments that must throw before anything is sent or recorded. The roulette event is the
 * exception, as its name is built directly without a logger.
 */
using Assets.MainGame.LogEvents;
using Courtspin.Analytics;
using MainGame.LogEvents;
using Xunit;
using Zelkit.Scripts.Log.EventLog;
using Zelkit.Scripts.Log.EventLog.Sample;
using Zelkit.Util.Sessions;

namespace Courtspin.Tests.Game.Analytics;

/// <summary>Every event of the catalogue, sent through the game's logger, against the exact name the analytics team reads.</summary>
public sealed class EventCatalogueTests : AnalyticsFixture
{
    /// <summary>An event, its send day, the play day it is sent on, and the name that goes out (null: nothing).</summary>
    public sealed record Case(string Label, Func<ILogEvent> Event, SendDay Day, int PlayDay, string? Sent)
    {
        /// <summary>
        /// The test runner shows this text for each row. The text a record generates would list all
        /// its members, including the delegate.
        /// </summary>
        public override string ToString() => Label;
    }

    /// <summary>
    /// The label falls back to the sent name, so a row that expects nothing should pass its own
    /// label; otherwise it shows up only as nothing. The event is passed as a function so that it
    /// is built during the test, after the play day is set.
    /// </summary>
    private static Case C(Func<ILogEvent> e, SendDay day, string? sent, int playDay = 0, string? label = null)
        => new(label ?? sent ?? "nothing", e, day, playDay, sent);

    /// <summary>
    /// Day0 and Day1To7 put the current day in front, Always puts ALL, and play time has no prefix.
    /// On the upgrade lines the code is a base plus the level: add money 5 gives 700 + 5 = 0705,
    /// merge 10 gives 0810, income 20 gives 0920 and rank 3 gives 1003. Rank -1005 gives -5,
    /// written -0005. Enhance types 1 and 4 have no line of their own, so they get code 0000 and an
    /// empty ending. Play times without their own code, such as 45 and 60.5, share 0536.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        // Main scene composition.
        C(() => new Log020GameLoading(0), SendDay.Day0, "Day0_0020_GameLoading_0"),
        C(() => new Log020GameLoading(50), SendDay.Day0, "Day0_0020_GameLoading_50"),
        C(() => new Log020GameLoading(100), SendDay.Day0, "Day0_0020_GameLoading_100"),
        C(() => new Log020GameLoading(50), SendDay.Day0, null, playDay: 1, label: "loading after day 0"),
        // Session start.
        C(() => new Log010Splash(), SendDay.Day0, "Day0_0010_Spla"),
        C(() => new Log0000HomeDisplay(), SendDay.Day0, "Day0_0030_HomeDisplay"),
        C(() => new Log0010FirstTapLv(40), SendDay.Day0, "Day0_0040_1stPlay"),
        C(() => new Log0010FirstTapLv(500), SendDay.Day1To7, "Day2_0500_1stPlay", playDay: 2),
        C(() => new Log0010FirstTapLv(600), SendDay.Always, "ALL_0600_1stPlay", playDay: 30),
        // Boosts: pop-up (type 0) and tab (type 1).
        C(() => new Log0050SpeedUp(0, 1), SendDay.Day0, "Day0_0050_St001_SPEEDUP_popup"),
        C(() => new Log0050SpeedUp(1, 1), SendDay.Day0, "Day0_0090_St001_SPEEDUP_tab"),
        C(() => new Log0060SpMoney(0, 12), SendDay.Day0, "Day0_0060_St012_SPMONEY_popup"),
        C(() => new Log0060SpMoney(1, 12), SendDay.Day0, "Day0_0100_St012_SPMONEY_tab"),
        C(() => new Log0070Income(0, 3), SendDay.Day0, "Day0_0070_St003_2xINCOME_popup"),
        C(() => new Log0070Income(1, 3), SendDay.Day0, "Day0_0110_St003_2xINCOME_tab"),
        C(() => new Log0080PlusOne(0, 1), SendDay.Day0, "Day0_0080_St001_PLUSONE_popup"),
        C(() => new Log0080PlusOne(1, 1000), SendDay.Day0, "Day0_0120_St1000_PLUSONE_tab"),
        // Tap boosts: the first 100 only.
        C(() => new Log0130TapCount(1, 1), SendDay.Day0, "Day0_0130_St001_Tap_count_001"),
        C(() => new Log0130TapCount(1, 1), SendDay.Always, "ALL_0130_St001_Tap_count_001"),
        C(() => new Log0130TapCount(100, 2), SendDay.Day0, "Day0_0130_St002_Tap_count_100"),
        C(() => new Log0130TapCount(101, 2), SendDay.Day0, null, label: "tap 101"),
        C(() => new Log0200RankOpen(), SendDay.Day0, "Day0_0200_RankOpen_tab"),
        // Upgrade lines: reported levels only.
        C(() => new LogAddMoney(5), SendDay.Always, "ALL_0705_ADDMONEY_05"),
        C(() => new LogAddMoney(50), SendDay.Always, "ALL_0750_ADDMONEY_50"),
        C(() => new LogAddMoney(6), SendDay.Always, null, label: "add money level 6"),
        C(() => new LogAddMoney(1), SendDay.Always, null, label: "add money level 1"),
        C(() => new LogAddMoney(51), SendDay.Always, null, label: "add money level 51"),
        C(() => new LogIncome(20), SendDay.Always, "ALL_0920_INCOME_20"),
        C(() => new LogIncome(2), SendDay.Always, "ALL_0902_INCOME_02"),
        C(() => new LogIncome(21), SendDay.Always, null, label: "income level 21"),
        C(() => new LogMerge(10), SendDay.Always, "ALL_0810_MERGE_10"),
        C(() => new LogMerge(30), SendDay.Always, "ALL_0830_MERGE_30"),
        C(() => new LogMerge(9), SendDay.Always, null, label: "merge level 9"),
        C(() => new LogUnlockRank(3), SendDay.Always, "ALL_1003_INCOME_03"),
        C(() => new LogUnlockRank(6), SendDay.Always, "ALL_1006_INCOME_06"),
        // Upgrades paid with a video.
        C(() => new LogEnhance(0, true), SendDay.Day0, "Day0_0410_UnlockRWD_Start_ADDMONEY"),
        C(() => new LogEnhance(0, false), SendDay.Day0, "Day0_0420_UnlockRWD_Comp_ADDMONEY"),
        C(() => new LogEnhance(2, true), SendDay.Day0, "Day0_0450_UnlockRWD_Start_INCOME"),
        C(() => new LogEnhance(2, false), SendDay.Day0, "Day0_0460_UnlockRWD_Comp_INCOME"),
        C(() => new LogEnhance(3, true), SendDay.Day0, "Day0_0430_UnlockRWD_Start_MERGE"),
        C(() => new LogEnhance(3, false), SendDay.Day0, "Day0_0440_UnlockRWD_Comp_MERGE"),
        C(() => new LogEnhance(1, true), SendDay.Day0, "Day0_0000_UnlockRWD_Start_"),
        C(() => new LogEnhance(4, false), SendDay.Day0, "Day0_0000_UnlockRWD_Comp_"),
        // Welcome-back bonus.
        C(() => new LogOffBonus(0, true, true), SendDay.Day0, "Day0_0470_RWD_Start_Comeback"),
        C(() => new LogOffBonus(1, true, true), SendDay.Day1To7, "Day3_0520_RWD_Start_Comeback", playDay: 3),
        C(() => new LogOffBonus(2, true, true), SendDay.Always, "ALL_0610_RWD_Start_Comeback"),
        C(() => new LogOffBonus(0, true, false), SendDay.Day0, "Day0_0480_RWD_Comp_Comeback"),
        C(() => new LogOffBonus(1, true, false), SendDay.Day1To7, "Day3_0520_RWD_Comp_Comeback", playDay: 3),
        C(() => new LogOffBonus(2, true, false), SendDay.Always, "ALL_0610_RWD_Comp_Comeback"),
        C(() => new LogOffBonus(1, false, false), SendDay.Day1To7, "Day3_0510_Comeback", playDay: 3),
        C(() => new LogOffBonus(0, false, true), SendDay.Day0, "Day0_0470_Comeback"),
        // A skin bought in the shop (its parameters: ShopScreenTests).
        C(() => new LogShopUnlock(0, 1, true, 300, 0), SendDay.Always, "ALL_1100_ShopUnlock"),
        C(() => new LogShopUnlock(3, 6, false, 10, 10), SendDay.Day0, "Day0_1100_ShopUnlock"),
        // Interstitials and stages.
        C(() => new LogINTStart(), SendDay.Always, "ALL_0300_INTStart"),
        C(() => new LogINTEnd(), SendDay.Always, "ALL_0310_INTComp"),
        C(() => new LogStageClear(3), SendDay.Day0, "Day0_ProtoTest_StageClear_3"),
        C(() => new LogStageClear(20), SendDay.Day0, "Day0_ProtoTest_StageClear_20"),
        C(() => new LogStageClear(21), SendDay.Day0, null, label: "wave 21"),
        C(() => new LogStageClear(0), SendDay.Day0, null, label: "wave 0"),
        // Play time: no day prefix.
        C(() => new LogSessionTime(60), SendDay.Always, "0531_PlayTime_60"),
        C(() => new LogSessionTime(30), SendDay.Always, "0530_PlayTime_30"),
        C(() => new LogSessionTime(900), SendDay.Always, "0535_PlayTime_900"),
        C(() => new LogSessionTime(45), SendDay.Always, "0536_PlayTime_45"),
        C(() => new LogSessionTime(60.5f), SendDay.Always, "0536_PlayTime_60.5"),
        // Padding keeps the minus sign in front.
        C(() => new LogUnlockRank(-1005), SendDay.Always, "ALL_-0005_INCOME_-1005"),
        C(() => new Log0010FirstTapLv(-7), SendDay.Day0, "Day0_-0007_1stPlay"),
        // Defined, sent by no game part.
        C(() => new LogEventSample(7), SendDay.Day0, "Day0_0600_Sample_GetCoin_07"),
    };

    /// <summary>
    /// A row fails if the name differs by one character, if a second event goes out, or if anything
    /// at all is sent where null is expected. When an event is added to the catalogue or renamed,
    /// its row in Cases has to change with it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_event_goes_out_under_its_exact_name(Case c)
    {
        NewLogger();
        OnPlayDay(c.PlayDay);
        NewHost();
        // The sending logger is made last, on a new host, so it works with the play day set above.
        // On play day 2 a Day1To7 event goes out as Day2, while a Day0 event on play day 1 is
        // dropped.
        NewLogger().SendLog(c.Day, c.Event());
        Assert.Equal(c.Sent == null ? Array.Empty<string>() : new[] { c.Sent }, Sdk.Names());
    }

    [Fact]
    public void Every_name_the_catalogue_sends_fits_the_service()
    {
        // The limit is 40 characters with the prefix included. The longest name in the table,
        // Day0_0410_UnlockRWD_Start_ADDMONEY, has 34. Only names listed in Cases are measured, so
        // an event with larger numbers needs a row of its own to be covered.
        foreach (var c in Cases)
            if (c.Sent is { } name) Assert.True(name.Length <= 40, name);
    }

    [Fact]
    public void Parameters_of_the_events_that_carry_them()
    {
        var logger = NewLogger();
        logger.SendLog(SendDay.Always, new LogSessionTime(60));
        logger.SendLog(SendDay.Day0, new LogEventSample(20));

        var seconds = Assert.Single(Sdk.Events[0].Parameters);
        // Assert.Single also proves that the event carries no other parameter. Seconds is a double
        // and the coin value a long, and the kind is compared because the SDK record keeps the two
        // apart.
        Assert.Equal(("Seconds", AnalyticsParameterKind.Double, 60.0), (seconds.Name, seconds.Kind, seconds.DoubleValue));
        var coin = Assert.Single(Sdk.Events[1].Parameters);
        Assert.Equal(("TestValue", AnalyticsParameterKind.Long, 20L), (coin.Name, coin.Kind, coin.LongValue));
        // A whole double is written without a decimal part, as 60 and not 60.0.
        Assert.Equal("{\"Seconds\":60}", Sdk.Events[0].ParametersJson);
    }

    [Fact]
    public void Repeat_rules_of_the_catalogue()
    {
        // One logger serves both rounds, because the second round depends on what the first has
        // recorded as sent.
        var logger = NewLogger();
        for (int i = 0; i < 2; i++)
        {
            logger.SendLog(SendDay.Day0, new Log0050SpeedUp(1, 1));   // once
            logger.SendLog(SendDay.Always, new LogAddMoney(10));      // every
            logger.SendLog(SendDay.Always, new LogSessionTime(90));   // every, no prefix
            logger.SendLog(SendDay.Day0, new LogStageClear(1));       // once
        }
        // Eight sends give six events. In the second round the speed-up and the stage clear are
        // held back as already sent, while add money and play time go out again.
        Assert.Equal(new[]
        {
            "Day0_0090_St001_SPEEDUP_tab", "ALL_0710_ADDMONEY_10", "0532_PlayTime_90", "Day0_ProtoTest_StageClear_1",
            "ALL_0710_ADDMONEY_10", "0532_PlayTime_90",
        }, Sdk.Names());
    }

    /// <summary>
    /// The events are wrapped in functions because building this table must not throw; the failure
    /// has to happen inside the test that expects it.
    /// </summary>
    public static TheoryData<string, Func<ILogEvent>> Broken => new()
    {
        { "loading -1", () => new Log020GameLoading(-1) },
        { "loading 101", () => new Log020GameLoading(101) },
        { "speed-up type 2", () => new Log0050SpeedUp(2, 1) },
        { "money type -1", () => new Log0060SpMoney(-1, 1) },
        { "income type 3", () => new Log0070Income(3, 1) },
        { "plus-one type 9", () => new Log0080PlusOne(9, 1) },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void An_impossible_argument_fails_when_the_name_is_built_and_nothing_is_sent(string label, Func<ILogEvent> make)
    {
        var logger = NewLogger();
        // Both building the event and sending it happen inside the lambda, so the test passes
        // whether the constructor or the name building throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => logger.SendLog(SendDay.Day0, make()));
        Assert.Empty(Sdk.Events);
        // A rejected event must not enter the sent list either, or a later valid event under the
        // same name could be taken as already sent.
        Assert.Empty(logger.SentLogs);
        // The label only identifies the row in the test results. The discard counts as a use,
        // which keeps the xUnit analyzer from reporting an unused theory parameter.
        _ = label;
    }

    /// <summary>
    /// Levels 1, 2 and 3 have the codes 0020, 0050 and 0080, in steps of 30. Level 4 has none, so
    /// its name leaves out that section entirely and does not fill it with zeros.
    /// </summary>
    [Theory]
    [InlineData(1, "P01_0020_Lv1_displayRoulette_test")]
    [InlineData(2, "P01_0050_Lv2_displayRoulette_test")]
    [InlineData(3, "P01_0080_Lv3_displayRoulette_test")]
    [InlineData(4, "P01_Lv4_displayRoulette_test")]
    public void The_roulette_event_carries_the_session_number_and_a_level_code(int level, string name)
    {
        // The counter is made on a fresh host and gives session 1, which appears as P01 in every
        // row. Later session numbers are not covered here.
        var counter = new SessionCounter(Host);
        Assert.Equal(name, new Log0020DisplayRoulette(counter, level).GenerateEventName());
    }
}
