/*
 * Covers the event logger together with the analytics manager it sends through. A logger takes the
 * first launch time and the list of sent names from the store as it is built, so a test prepares
 * the store or the clock first and creates the logger afterwards; a new host over the same store
 * plays the part of an app restart. A send is subject to the day window, the event's own filter
 * and the repeat rule, and what passes ends up in the in-memory service, whose recorded names are
 * compared.
 */
using Assets.MainGame.LogEvents;
using Courtspin.Analytics;
using Xunit;
using Zelkit.Manager;
using Zelkit.Scripts.Log.EventLog;

namespace Courtspin.Tests.Game.Analytics;

/// <summary>The event logger's play days, day prefixes, sent-name memory and the manager's name checks.</summary>
public sealed class EventLoggerTests : AnalyticsFixture
{
    private sealed class Probe : ILogEvent
    {
        public string Name = "probe";
        public bool Allowed = true;
        public EventLogRepeatState SameLogRepeatState { get; init; } = EventLogRepeatState.Once;
        public bool UseDayPrefix { get; init; } = true;
        public AnalyticsParameter[]? Parameters { get; init; }
        public bool CanSend() => Allowed;
        public string GenerateEventName() => Name;
        public AnalyticsParameter[]? GetParameters() => Parameters;
    }

    [Theory]
    [InlineData(0, new[] { "Day0_0040_1stPlay", "ALL_0600_1stPlay" })]
    [InlineData(3, new[] { "Day3_0500_1stPlay", "ALL_0600_1stPlay" })]
    [InlineData(7, new[] { "Day7_0500_1stPlay", "ALL_0600_1stPlay" })]
    [InlineData(8, new[] { "ALL_0600_1stPlay" })]
    [InlineData(-1, new[] { "ALL_0600_1stPlay" })] // the device clock was set back before the first launch
    public void The_start_button_events_go_out_on_their_play_days_only(int playDay, string[] expected)
    {
        NewLogger(); // the first launch stores the day
        OnPlayDay(playDay);
        NewHost();
        var logger = NewLogger();
        // Days are counted by calendar date, not by 24-hour spans: the first launch is at 21:30
        // and the later ones at 08:00, so day 3 comes 2 days and 10.5 hours after it and still
        // counts as 3.
        Assert.Equal(playDay, logger.PlayDayCount);

        // The three windows are tried on the same day: on day 3 the Day0 event is dropped and two
        // go out, while day 8 and day -1 leave just the Always event.
        logger.SendLog(SendDay.Day0, new Log0010FirstTapLv(40));
        logger.SendLog(SendDay.Day1To7, new Log0010FirstTapLv(500));
        logger.SendLog(SendDay.Always, new Log0010FirstTapLv(600));

        Assert.Equal(expected, Sdk.Names());
        Assert.All(Sdk.Events, e => Assert.Equal(playDay, e.PlayDay));
    }

    [Fact]
    public void The_first_launch_time_is_written_once_in_the_binary_local_form()
    {
        NewLogger();
        string first = Store.GetString(EventLogPrefsKey.FirstAwakeTime);
        long raw = long.Parse(first);
        Assert.True(raw < 0, "the top bit marks a local time");
        // Readable by the class library's own binary date form: the same instant.
        Assert.Equal(Clock.UtcNow, DateTime.FromBinary(raw).ToUniversalTime());

        // The later launch counts its days from the stored value and leaves it alone; rewriting it
        // would put the count back to 0.
        OnPlayDay(2);
        NewHost();
        Assert.Equal(2, NewLogger().PlayDayCount);
        Assert.Equal(first, Store.GetString(EventLogPrefsKey.FirstAwakeTime));
    }

    [Fact]
    public void A_once_event_goes_out_once_per_install_even_across_a_restart_and_an_every_event_each_time()
    {
        var logger = NewLogger();
        logger.SendLog(SendDay.Day0, new Log010Splash());
        logger.SendLog(SendDay.Day0, new Log010Splash());
        logger.SendLog(SendDay.Always, new LogINTStart());
        logger.SendLog(SendDay.Always, new LogINTStart());

        NewHost();
        logger = NewLogger();
        logger.SendLog(SendDay.Day0, new Log010Splash());
        logger.SendLog(SendDay.Always, new LogINTStart());

        // The Once event appears a single time for its three sends, and the Every event three
        // times: two before the restart and one after.
        Assert.Equal(new[] { "Day0_0010_Spla", "ALL_0300_INTStart", "ALL_0300_INTStart", "ALL_0300_INTStart" }, AllNames());
        // Events of the Every kind are remembered too, but a repeated name is stored once, in the
        // order of first sending.
        Assert.Equal("{\"_sentLogs\":[\"Day0_0010_Spla\",\"ALL_0300_INTStart\"]}", Store.GetString(EventLogPrefsKey.SentLogData));
    }

    [Fact]
    public void A_day1to7_once_event_is_sent_once_per_play_day()
    {
        NewLogger();
        // The day is part of the remembered name, so Day1_ and Day2_ count as different events;
        // the repeated 1 is a restart on the same day and sends nothing.
        foreach (int day in new[] { 1, 1, 2 })
        {
            OnPlayDay(day);
            NewHost();
            NewLogger().SendLog(SendDay.Day1To7, new Log0010FirstTapLv(500));
        }
        Assert.Equal(new[] { "Day1_0500_1stPlay", "Day2_0500_1stPlay" }, AllNames());
    }

    [Fact]
    public void Every_send_saves_the_sent_names_and_flushes_the_store()
    {
        var logger = NewLogger();
        // Taken after the logger is built, so writes made at start-up do not count. The second
        // send adds no new name and still flushes.
        int flushes = Store.FlushCount;
        logger.SendLog(SendDay.Always, new LogINTEnd());
        logger.SendLog(SendDay.Always, new LogINTEnd());
        Assert.Equal(flushes + 2, Store.FlushCount);
    }

    [Fact]
    public void An_event_its_own_filter_stops_is_neither_sent_nor_remembered()
    {
        var logger = NewLogger();
        // Had the name been remembered, a later send of this Once event would be blocked even
        // after its filter opened.
        logger.SendLog(SendDay.Day0, new Probe { Allowed = false });
        Assert.Empty(Sdk.Events);
        Assert.Empty(logger.SentLogs);
    }

    [Fact]
    public void An_unknown_send_day_is_an_argument_error_before_anything_is_sent()
    {
        var logger = NewLogger();
        Assert.Throws<ArgumentOutOfRangeException>(() => logger.SendLog((SendDay)7, new Probe()));
        Assert.Empty(Sdk.Events);
    }

    public static TheoryData<string, AnalyticsParameter[]?, int> ParameterCases => new()
    {
        { "none", null, 0 },
        { "empty", Array.Empty<AnalyticsParameter>(), 0 },
        { "one", new[] { new AnalyticsParameter("Seconds", 60.0) }, 1 },
        { "three", new[] { new AnalyticsParameter("a", 1), new AnalyticsParameter("b", 2.5), new AnalyticsParameter("c", "x") }, 3 },
    };

    [Theory]
    [MemberData(nameof(ParameterCases))]
    public void Parameters_reach_the_service_as_given(string name, AnalyticsParameter[]? parameters, int count)
    {
        NewLogger().SendLog(SendDay.Always, new Probe { Name = name, Parameters = parameters, UseDayPrefix = false });
        var e = Assert.Single(Sdk.Events);
        Assert.Equal(name, e.Name);
        Assert.Equal(count, e.Parameters.Count);
        // Compares references: the service receives the caller's own parameter objects in their
        // given order.
        for (int i = 0; i < count; i++) Assert.Same(parameters![i], e.Parameters[i]);
    }

    [Fact]
    public void The_explicit_overload_skips_the_event_filter_but_keeps_day_and_repeat_rules()
    {
        var logger = NewLogger();
        // Of the four calls the first is sent, the second stops at the Once rule, the third lies
        // outside its days on day 0, and the fourth goes out under its bare name.
        logger.SendLog(SendDay.Day0, "Ready", null, true, EventLogRepeatState.Once);
        logger.SendLog(SendDay.Day0, "Ready", null, true, EventLogRepeatState.Once);
        logger.SendLog(SendDay.Day1To7, "Ready", null, true, EventLogRepeatState.Every);
        logger.SendLog(SendDay.Always, "Bare", null, false, EventLogRepeatState.Every);
        Assert.Equal(new[] { "Day0_Ready", "Bare" }, Sdk.Names());
    }

    [Theory]
    [InlineData(40, true)]
    [InlineData(41, false)]
    public void The_manager_accepts_names_up_to_40_characters(int length, bool sent)
    {
        string name = new string('n', length);
        // Both manager methods apply the same limit, so a 41-character name leaves the same error
        // line twice. Calling the manager directly bypasses the logger's repeat rule, which is why
        // the 40-character name is recorded twice.
        AnalyticsManager.SendLogEvent(name, null);
        AnalyticsManager.SendLogEvents(name, new[] { new AnalyticsParameter("a", 1), new AnalyticsParameter("b", 2) });

        Assert.Equal(sent ? new[] { name, name } : Array.Empty<string>(), Sdk.Names());
        var expectedErrors = sent ? Array.Empty<string>() : new[]
        {
            "SendLogEvent: eventName length error. Must be 40 characters or less.",
            "SendLogEvent: eventName length error. Must be 40 characters or less.",
        };
        Assert.Equal(expectedErrors, Errors());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void The_manager_refuses_a_missing_name(string? name)
    {
        AnalyticsManager.SendLogEvent(name, new AnalyticsParameter("a", 1));
        Assert.Empty(Sdk.Events);
        Assert.Equal(new[] { "SendLogEvent: eventName is null or empty." }, Errors());
    }

    /// <summary>
    /// The logger remembers a name it has handed on whether or not the manager accepted it, so a
    /// Once event with too long a name is not tried again.
    /// </summary>
    [Fact]
    public void A_name_the_manager_refuses_is_still_remembered_as_sent()
    {
        var logger = NewLogger();
        // "Day0_" + 36 characters = 41.
        logger.SendLog(SendDay.Day0, new Probe { Name = new string('x', 36) });
        Assert.Empty(Sdk.Events);
        Assert.Equal(new[] { "Day0_" + new string('x', 36) }, logger.SentLogs);
    }

    /// <summary>
    /// The damage ranges from a cut-off object and plain text to a bare array, a string in place of
    /// the list, and a list with a number in it. One wrong entry discards the whole list, its valid
    /// name included.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("not json")]
    [InlineData("[\"Day0_0010_Spla\"]")]
    [InlineData("{\"_sentLogs\":\"Day0_0010_Spla\"}")]
    [InlineData("{\"_sentLogs\":[\"Day0_0010_Spla\",7]}")]
    public void A_damaged_sent_list_is_replaced_by_an_empty_one_and_logged(string damaged)
    {
        Store.SetString(EventLogPrefsKey.SentLogData, damaged);
        var logger = NewLogger();

        var error = Assert.Single(Recovered());
        Assert.StartsWith("EventLogger: the list of sent events under EL_SentLogs is damaged", error);
        Assert.Empty(logger.SentLogs);

        logger.SendLog(SendDay.Day0, new Log010Splash());
        Assert.Equal(new[] { "Day0_0010_Spla" }, Sdk.Names());
        Assert.Equal("{\"_sentLogs\":[\"Day0_0010_Spla\"]}", Store.GetString(EventLogPrefsKey.SentLogData));
    }

    [Fact]
    public void A_stored_list_is_read_back_with_its_order_and_without_repeats()
    {
        // The second b is dropped and the first keeps its place, giving b, a.
        Store.SetString(EventLogPrefsKey.SentLogData, "{\"_sentLogs\":[\"b\",\"a\",\"b\"]}");
        Assert.Equal(new[] { "b", "a" }, NewLogger().SentLogs);
    }

    /// <summary>
    /// The strings fail in different ways: no number, nothing at all, more digits than a long can
    /// hold, and a number that parses but gives no usable time.
    /// </summary>
    [Theory]
    [InlineData("yesterday", false)]
    [InlineData("", false)]
    [InlineData("99999999999999999999999", false)]
    [InlineData("-1", false)]
    [InlineData("5", true)]                       // an entry of another kind under the key
    public void A_damaged_first_launch_time_starts_the_play_days_again_instead_of_failing(string damaged, bool asInt)
    {
        if (asInt) Store.SetInt(EventLogPrefsKey.FirstAwakeTime, int.Parse(damaged));
        else Store.SetString(EventLogPrefsKey.FirstAwakeTime, damaged);
        var logger = NewLogger();
        Assert.Equal(0, logger.PlayDayCount);
        Assert.Contains(Recovered(), e => e.Contains("EL_AwakeTime"));
        Assert.NotEqual(damaged, Store.GetString(EventLogPrefsKey.FirstAwakeTime));
        Assert.NotEqual("", Store.GetString(EventLogPrefsKey.FirstAwakeTime));
    }

    [Fact]
    public void The_behaviour_builds_a_logger_with_its_scene_day_strings()
    {
        Host.Scenes.Register("Demo", _ => { });
        Host.Scenes.LoadSceneNow("Demo");
        var go = new Courtspin.Engine.SceneObject("Logger");
        // Kept inactive while the strings are set, because the logger is built with them on
        // activation.
        go.SetActive(false);
        var behaviour = go.AddComponent<EventLoggerBehaviour>();
        behaviour._dayPrefix = "P_";
        behaviour._daySuffix = "-";
        go.SetActive(true);
        Assert.Same(behaviour, EventLoggerBehaviour.Inst);
        // A later one is a duplicate and builds none.
        var second = new Courtspin.Engine.SceneObject("Logger2").AddComponent<EventLoggerBehaviour>();
        Assert.Null(second.EventLogger);

        // The prefix and suffix wrap the day part: P_, then ALL, then the hyphen, followed by the
        // event's own name, where a logger built with a null prefix and an underscore gives ALL_.
        behaviour.EventLogger!.SendLog(SendDay.Always, new Zelkit.Scripts.Log.EventLog.Sample.LogEventSample(10));
        Assert.Equal(new[] { "P_ALL-0600_Sample_GetCoin_10" }, Sdk.Names());
    }
}
