/*
 * Checks the session logs by simulating processes that start, run, go to the background and quit.
 * StartProcess comes first in each test, after any stored values the test wants to plant, and
 * builds a shared scene with just the manager and the session logs. Preferences carry over from
 * one process to the next and hold the days and counts, while the SDK lists only the events of the
 * newest process. Tests therefore read Sdk for what was sent and Store for what was remembered.
 */
using Courtspin.Analytics;
using Courtspin.Engine;
using Xunit;
using Zelkit.Log;
using Zelkit.Manager;

namespace Courtspin.Tests.Game.Analytics;

/// <summary>The older layer's session logs, sent when the app goes to the background.</summary>
public sealed class SessionLogTests : AnalyticsFixture
{
    /// <summary>A new process with the analytics object of the shared scene (manager and session logs).</summary>
    private void StartProcess(bool waitForAnalytics = true)
    {
        // The process state is reset before the new host is made, and the scene is registered
        // before it is loaded, so both components start against the new host.
        FreshProcess();
        NewHost();
        Host.Scenes.Register("Shared", _ =>
        {
            var o = new SceneObject("AnalyticsManager");
            o.AddComponent<AnalyticsManager>();
            o.AddComponent<LogTemplate>();
        });
        Host.Scenes.LoadSceneNow("Shared");
        // Without this wait a pause would find analytics not ready and its events would be queued
        // instead of sent. The queue test turns the wait off for that purpose.
        if (waitForAnalytics) Assert.True(Host.RunUntil(() => AnalyticsManager.Inst is { Initialized: true }, 10));
    }

    /// <summary>
    /// The text has the form name=value, for example Seconds=10, so one comparison covers both the
    /// parameter's name and its value.
    /// </summary>
    private static string Param(AnalyticsEventRecord e, string name) => e.Parameter(name)!.ToString();

    private AnalyticsEventRecord Last(string name) => Sdk.Events.Last(e => e.Name == name);

    [Fact]
    public void Going_to_the_background_sends_the_time_since_coming_back_and_the_day_session_number()
    {
        StartProcess();
        // The extra half second keeps the time clear of a whole-second edge, and the event still
        // reports 10.
        Host.RunSeconds(10.5f);
        Host.Pause(true);
        Assert.Equal(new[] { "Day0_SessionTime", "Day0_SessionNum" }, Sdk.Names());
        Assert.Equal("Seconds=10", Param(Sdk.Events[0], "Seconds"));
        Assert.Equal("SessionCount=1", Param(Sdk.Events[1], "SessionCount"));

        Host.Pause(false);
        Host.RunSeconds(30.5f);
        Host.Pause(true);
        Assert.Equal(4, Sdk.Events.Count);
        Assert.Equal("Seconds=30", Param(Last("Day0_SessionTime"), "Seconds"));
        Assert.Equal("SessionCount=1", Param(Last("Day0_SessionNum"), "SessionCount")); // counted once per process
        // The total is 10.5 + 30.5 = 41, so it keeps the fractions that the two events leave out,
        // and it adds up both stretches in the foreground.
        Assert.True(LogTemplate.Data.TotalSessionTime >= 41f);
    }

    [Fact]
    public void Events_before_analytics_is_ready_wait_in_the_queue_and_go_out_in_order()
    {
        StartProcess(waitForAnalytics: false);
        // The pause comes before the manager is initialised, so both events must be in the queue
        // and none in the SDK. Running the host on lets initialisation finish and the queue empty
        // in the same order.
        Host.Pause(true);
        Assert.Empty(Sdk.Events);
        Assert.Equal(new[] { "Day0_SessionTime", "Day0_SessionNum" }, LogBase.QueuedEvents);

        Assert.True(Host.RunUntil(() => Sdk.Events.Count == 2, 10));
        Assert.Equal(new[] { "Day0_SessionTime", "Day0_SessionNum" }, Sdk.Names());
        Assert.Empty(LogBase.QueuedEvents);
    }

    [Fact]
    public void The_day_session_number_counts_processes_and_reads_over10_from_the_tenth()
    {
        var sent = new List<string>();
        for (int i = 0; i < 10; i++)
        {
            // Each pass is a new process on the same day, so the stored day count goes up by one.
            // Passes 1 to 9 send the plain number and the tenth sends Over10.
            StartProcess();
            Host.Pause(true);
            sent.Add(Last("Day0_SessionNum").Parameter("SessionCount")!.StringValue!);
        }
        Assert.Equal(new[] { "1", "2", "3", "4", "5", "6", "7", "8", "9", "Over10" }, sent);
        // Only the text that is sent is capped; the stored count is still the number 10.
        Assert.Equal(10f, Store.GetFloat(LogBase.PREFS_KEY_PREFIX + "SessionCount"));
    }

    [Fact]
    public void A_new_calendar_day_names_the_day_and_starts_the_day_count_again()
    {
        StartProcess();
        Host.Pause(true);
        StartProcess();
        Host.Pause(true);
        // The day moves between processes, so the third start is the one that sees a new date.
        OnPlayDay(3);
        StartProcess();
        Host.Pause(true);

        Assert.Equal(new[] { "Day3_SessionTime", "Day3_SessionNum" }, Sdk.Names());
        Assert.Equal("SessionCount=1", Param(Sdk.Events[1], "SessionCount"));
        // The day count began again at 1, but the count over the whole install goes on: two
        // sessions on the first day and one on day 3.
        Assert.Equal(3f, LogTemplate.Data.SessionCount);
    }

    [Fact]
    public void The_first_initialisation_of_an_install_sets_both_days_alike_and_counts_one_session()
    {
        StartProcess();
        Host.Pause(true);
        string start = Store.GetString(LogBase.PREFS_KEY_PREFIX + "StartDay");
        Assert.NotEqual(LogTemplate.CONST.DEFAULT_DAY, start);
        Assert.Equal(start, Store.GetString(LogBase.PREFS_KEY_PREFIX + "LastPlayDay"));
        Assert.Equal(1f, Store.GetFloat(LogBase.PREFS_KEY_PREFIX + "SessionCount"));
        Assert.Equal(1f, Store.GetFloat(LogBase.PREFS_KEY_PREFIX + "TodaySessionCount"));
        Assert.Equal(1f, Store.GetFloat(LogBase.PREFS_KEY_PREFIX + "PlayCount"));
    }

    [Fact]
    public void Quitting_in_the_foreground_sends_the_session_once_and_quitting_from_the_background_sends_nothing_more()
    {
        StartProcess();
        Host.RunSeconds(5.5f);
        Host.Quit();
        Assert.Equal(new[] { "Day0_SessionTime", "Day0_SessionNum" }, Sdk.Names());

        StartProcess();
        Host.Pause(true);
        // The pause has already sent the two events. The count of 2 shows that quitting adds no
        // second pair, and that the pair from the first process is not in this list.
        Host.Quit();
        Assert.Equal(2, Sdk.Events.Count);
    }

    [Fact]
    public void Retention_events_go_out_on_the_install_day_only()
    {
        StartProcess();
        LogTemplate.Retention0(LogTemplate.EvRetention0.TITLE);
        LogTemplate.Retention0(LogTemplate.EvRetention0.SPLASH);
        LogTemplate.Retention0(LogTemplate.EvRetention0.LOADING_100);
        // The names follow the order of the calls, not the order of the numbers inside them: P01
        // goes out before P00 here.
        Assert.Equal(new[] { "Day0_P01_010_Top", "Day0_P00_010_Sprash", "Day0_P00_040_Loading100" }, Sdk.Names());

        OnPlayDay(1);
        StartProcess();
        LogTemplate.Retention0(LogTemplate.EvRetention0.TITLE);
        Assert.Empty(Sdk.Events);
    }

    [Theory]
    [InlineData(float.NaN, "1", 1)]
    [InlineData(-3f, "1", 1)]
    [InlineData(float.PositiveInfinity, "1", 1)]
    [InlineData(2.5f, "3", 1)]
    [InlineData(8f, "9", 0)]
    public void A_stored_count_out_of_range_is_repaired_before_it_is_counted(float todayCount, string sent, int errors)
    {
        // The values are planted before the process starts, because they are repaired when the
        // logs read them. A count of 2.5 becomes 2 and is then counted to 3, NaN, -3 and infinity
        // become 0 and are counted to 1, and 8 is valid and becomes 9.
        Store.SetFloat(LogBase.PREFS_KEY_PREFIX + "TodaySessionCount", todayCount);
        Store.SetFloat(LogBase.PREFS_KEY_PREFIX + "SessionCount", float.NaN);
        Store.SetFloat(LogBase.PREFS_KEY_PREFIX + "PlayCount", 0f);
        StartProcess();

        Host.Pause(true);

        Assert.Equal("SessionCount=" + sent, Param(Last("Day0_SessionNum"), "SessionCount"));
        Assert.Equal((1f, 1f), (Store.GetFloat(LogBase.PREFS_KEY_PREFIX + "SessionCount"), Store.GetFloat(LogBase.PREFS_KEY_PREFIX + "PlayCount")));
        // The two fixed bad values, NaN sessions and a play count of 0, add one report each. The
        // row with 8 therefore expects 2 reports and the other rows 3.
        Assert.Equal(errors + 2, Recovered().Count(e => e.StartsWith("LogTemplate: LOG_SAVE_DATA_")));
    }

    [Fact]
    public void A_record_date_that_does_not_read_back_is_taken_as_today_instead_of_stopping_the_logs()
    {
        // Neither month 31 nor hour 99 exists, so the text cannot be parsed as a date.
        Store.SetString(LogBase.PREFS_KEY_PREFIX + "StartDay", "31/31/2026 99:00");
        StartProcess();
        Host.Pause(true);
        Assert.Equal(new[] { "Day0_SessionTime", "Day0_SessionNum" }, Sdk.Names());
        Assert.Contains(Recovered(), e => e.Contains("LOG_SAVE_DATA_StartDay"));
        // The repaired start day is also written back, equal to the last play day, so the next
        // start reads a valid date.
        Assert.Equal(Store.GetString(LogBase.PREFS_KEY_PREFIX + "LastPlayDay"), Store.GetString(LogBase.PREFS_KEY_PREFIX + "StartDay"));
    }
}
