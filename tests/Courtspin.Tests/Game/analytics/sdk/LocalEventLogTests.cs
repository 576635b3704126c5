/*
 * Runs the game against a temporary data folder with a clock the tests move by hand, and checks
 * what ends up in the analytics database there. A typical test opens a host with NewHost, sends
 * events through the static AnalyticsManager, then reads the file back with
 * LocalAnalyticsSdk.ReadEvents or the events command. Folder, clock and current host are shared
 * fields, so a second NewHost within a test is a relaunch on the same file at the time the clock
 * has reached. SeedWithDamagedRow leaves a file with one good and one damaged row for the tests of
 * what reading and the next launch make of it.
 */
using System.Text.Json;
using Courtspin.Analytics;
using Courtspin.Engine;
using Courtspin.Tests.Desktop;
using Courtspin.Tests.Game.ServerTime;
using Microsoft.Data.Sqlite;
using Xunit;
using Zelkit.Manager;

namespace Courtspin.Tests.Game.Analytics;

/// <summary>The desktop's analytics service: events kept in analytics.db of the data folder, and the events command that lists them.</summary>
public sealed class LocalEventLogTests : GameProcessTest
{
    /// <summary>
    /// Thirty seconds before midnight, so that a small advance changes the calendar day: one minute
    /// on, the device's clock reads 00:00:30 on 2 May.
    /// </summary>
    private static readonly DateTime START = new(2026, 5, 1, 23, 59, 30);

    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("courtspin-analytics");
    private readonly FakeDeviceClock _clock = new(START, TimeSpan.FromHours(2));
    /// <summary>
    /// The launch in progress, or null before the first NewHost. A test that closes the host itself
    /// also sets this to null, so that a later NewHost does not dispose it a second time.
    /// </summary>
    private GameHost? _host;

    private string DbPath => AnalyticsSdk.DatabasePath(_dir.FullName);

    /// <summary>A host of the game made for the data folder, as the desktop makes it.</summary>
    private GameHost NewHost()
    {
        // The earlier launch is closed before the next opens on the same folder, so a second call
        // acts as quitting and starting again.
        _host?.Dispose();
        _host = CreateHost(new GameOptions { DataDir = _dir.FullName, DeviceClock = _clock });
        return _host;
    }

    public override void Dispose()
    {
        // The base class cleans up before the folder goes, because on Windows a file still open in
        // it would make the delete fail.
        base.Dispose();
        _dir.Delete(recursive: true);
    }

    [Fact]
    public void Events_are_on_disk_at_once_and_read_back_in_order_with_their_values()
    {
        NewHost();
        // A host with a data folder gets the service that writes to a file, and the static
        // AnalyticsManager calls below end up in it.
        Assert.IsType<LocalAnalyticsSdk>(_host!.Services.Get<IAnalyticsSdk>());
        AnalyticsManager.SendLogEvent("first", null);
        _clock.Advance(TimeSpan.FromMinutes(1)); // past midnight
        AnalyticsManager.SendLogEvents("second", new[]
        {
            new AnalyticsParameter("count", 3), new AnalyticsParameter("ratio", 0.25), new AnalyticsParameter("text", "a \"quoted\" word"),
        });
        // Not disposed, not flushed: a crash now keeps both.
        var events = LocalAnalyticsSdk.ReadEvents(DbPath);

        Assert.Equal(new[] { "first", "second" }, events.Select(e => e.Name));
        Assert.Equal(new long[] { 1, 2 }, events.Select(e => e.Id));
        // Times are kept as the device's local time with its offset, so START reads back unshifted
        // and followed by +02:00.
        Assert.Equal("2026-05-01T23:59:30.000+02:00", events[0].Time);
        Assert.Equal("2026-05-02T00:00:30.000+02:00", events[1].Time);
        Assert.Equal("{}", events[0].ParametersJson);
        // The count goes in as an int and comes back as a long, hence 3L; the fraction stays a
        // double and the inner quotes survive the JSON.
        Assert.Equal(new object[] { 3L, 0.25, "a \"quoted\" word" }, events[1].Parameters.Select(p => p.Value));
        // Midnight passed between the two events, yet both belong to session 1: a new day alone
        // starts no session.
        Assert.Equal(new[] { 1, 1 }, events.Select(e => e.Session));
    }

    [Fact]
    public void A_new_launch_and_a_long_pause_start_new_sessions_and_the_play_day_is_recorded()
    {
        NewHost();
        new Zelkit.Scripts.Log.EventLog.EventLogger(null, "_", _host!).SendLog(Zelkit.Scripts.Log.EventLog.SendDay.Always, "a", null, false, Zelkit.Scripts.Log.EventLog.EventLogRepeatState.Every);
        // Twenty-nine minutes keep the session but cross midnight: "b" is sent at 00:28:30, so it
        // is still session 1 but already play day 1.
        _clock.Advance(TimeSpan.FromMinutes(29));
        AnalyticsManager.SendLogEvent("b", null);

        // The clock has not moved since "b", so "c" gets session 2 from the relaunch alone.
        NewHost();
        AnalyticsManager.SendLogEvent("c", null);
        // Thirty-one quiet minutes within one launch are enough for session 3. Together with the
        // 29 above, this places the limit between the two.
        _clock.Advance(TimeSpan.FromMinutes(31));
        AnalyticsManager.SendLogEvent("d", null);

        var events = LocalAnalyticsSdk.ReadEvents(DbPath);
        Assert.Equal(new[] { ("a", 1, 0), ("b", 1, 1), ("c", 2, 1), ("d", 3, 1) }, events.Select(e => (e.Name, e.Session, e.PlayDay)));
    }

    [Fact]
    public void Names_and_texts_are_stored_as_they_are_never_as_sql()
    {
        NewHost();
        // Pasted into the text of a statement, the quote would end the literal and the rest would
        // run as a command of its own. The later event "after" shows that the table is still
        // there.
        const string NAME = "x'); DROP TABLE analytics_events; --";
        AnalyticsManager.SendLogEvent(NAME, new AnalyticsParameter("p", "'; DELETE FROM analytics_events; --"));
        AnalyticsManager.SendLogEvent("after", null);
        var events = LocalAnalyticsSdk.ReadEvents(DbPath);
        Assert.Equal(new[] { NAME, "after" }, events.Select(e => e.Name));
        Assert.Equal("'; DELETE FROM analytics_events; --", events[0].Parameters[0].StringValue);
    }

    [Fact]
    public void A_game_played_with_a_data_folder_leaves_its_events_there()
    {
        NewHost();
        GameApp.BootMainScene(_host!);
        // The pattern is also false while Inst is null, so the wait can begin before the manager
        // exists.
        Assert.True(_host!.RunUntil(() => AnalyticsManager.Inst is { Initialized: true }, 300));
        // Quit plays the closing of the window and has to come before Dispose, as the session time
        // asserted below belongs to that closing.
        _host.Quit();
        _host.Dispose();
        _host = null;

        var names = LocalAnalyticsSdk.ReadEvents(DbPath).Select(e => e.Name).ToList();
        Assert.Contains("Day0_0020_GameLoading_0", names);
        // IndexOf gives -1 for a missing name, which would make this comparison false, so it
        // proves that the second event is there as well as the order.
        Assert.True(names.IndexOf("Day0_0020_GameLoading_0") < names.IndexOf("Day0_0020_GameLoading_100"));
        Assert.Contains("Day0_SessionTime", names); // the window closed without losing focus first
    }

    [Fact]
    public void A_file_that_is_not_an_event_log_costs_the_event_and_a_log_line_never_the_game()
    {
        // The text is in place before the launch, so the service meets a file that SQLite refuses
        // to treat as a database.
        File.WriteAllText(DbPath, "this is not a database, just some text that happens to sit there");
        NewHost();
        AnalyticsManager.SendLogEvent("lost", null);
        // The failed write is counted and logged while SendLogEvent returns normally. Reading the
        // same file is stricter and throws.
        Assert.Equal(1, ((LocalAnalyticsSdk)_host!.Services.Get<IAnalyticsSdk>()).FailedWrites);
        Assert.Contains(_host!.Log.Recent, e => e.Kind == LogKind.Error && e.Message.StartsWith("analytics: event 'lost' was not recorded"));
        Assert.Throws<InvalidDataException>(() => LocalAnalyticsSdk.ReadEvents(DbPath));
    }

    /// <summary>
    /// The file as a launch of the game leaves it (one good event, session 1, play day 0), then one
    /// more row whose <paramref name="column"/> holds <paramref name="sqlValue"/>, as an edit or a
    /// damaged disk would leave it.
    /// </summary>
    private void SeedWithDamagedRow(string column, string sqlValue)
    {
        NewHost();
        AnalyticsManager.SendLogEvent("good", null);
        // The launch above has created the table that the INSERT needs; it is closed here so that
        // the edit happens between two launches.
        _host!.Dispose();
        _host = null;
        // Without pooling, disposing the connection really closes the file. A pooled one would
        // keep it open and could block the deletion of the folder.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        c.Open();
        // The row goes in whole and valid, then a single column is overwritten, so a test sees the
        // effect of that one value. As the second row of the file it gets id 2.
        using var cmd = c.CreateCommand();
        // Column names and values are this test's own constants, never outside input.
        cmd.CommandText = "INSERT INTO analytics_events(name, parameters, time, play_day, session) VALUES ('damaged', '{}', 't', 0, 1);" +
                          $"UPDATE analytics_events SET {column} = {sqlValue} WHERE name = 'damaged';";
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// SQLite lets a column hold text, blobs or fractions, so each kind appears here. Some numbers
    /// would look harmless if cut to 32 bits: 5000000000 would become 705032704, and 1099511627776,
    /// which is 2 to the power 40, would become 0, a valid play day. Sessions count from 1, so 0
    /// and -4 are out of range too.
    /// </summary>
    public static TheoryData<string, string> DamagedNumbers => new()
    {
        { "session", "5000000000" },
        { "session", "2147483648" },
        { "session", "'abc'" },
        { "session", "'12abc'" },
        { "session", "2.5" },
        { "session", "-4" },
        { "session", "0" },
        { "session", "x'00ff'" },
        { "play_day", "1099511627776" },
        { "play_day", "-1099511627776" },
        { "play_day", "'tomorrow'" },
        { "play_day", "1e300" },
    };

    [Theory]
    [MemberData(nameof(DamagedNumbers))]
    public void A_row_with_a_number_out_of_range_is_left_out_with_a_message(string column, string sqlValue)
    {
        SeedWithDamagedRow(column, sqlValue);
        var skipped = new List<string>();

        var events = LocalAnalyticsSdk.ReadEvents(DbPath, skipped.Add);

        Assert.Equal(new[] { ("good", 1, 0) }, events.Select(e => (e.Name, e.Session, e.PlayDay)));
        Assert.Single(skipped);
        // The message gives the play day first and then the session, whichever of them is damaged,
        // so one prefix fits the rows of both columns.
        Assert.StartsWith("event 2 skipped: play_day ", skipped[0]);
    }

    [Theory]
    [MemberData(nameof(DamagedNumbers))]
    public void A_damaged_row_never_stops_the_next_event_and_its_session_counts_on_from_the_good_ones(string column, string sqlValue)
    {
        SeedWithDamagedRow(column, sqlValue);

        NewHost();
        AnalyticsManager.SendLogEvent("next launch", null);

        var events = LocalAnalyticsSdk.ReadEvents(DbPath);
        // The good event has session 1, so the new launch is 2 even where the damaged row claims
        // 5000000000. The damaged row is left out of the list and the new event is the last.
        Assert.Equal(("next launch", 2), (events[^1].Name, events[^1].Session));
        bool sessionDamaged = column == "session";
        // The warning about sessions is expected only where the session column was damaged; a bad
        // play day must not raise it.
        Assert.Equal(sessionDamaged, _host!.Log.Recent.Any(e => e.Kind == LogKind.Warning && e.Message.Contains("have a session that is not a number from 1 to 2147483647")));
    }

    /// <summary>
    /// 1e400 is beyond the largest double, about 1.8e308, so the parameter is shown with its text
    /// as stored. Text that is not JSON, or JSON that is not an object, gives no parameters, but
    /// the event itself is still listed.
    /// </summary>
    [Theory]
    [InlineData("'{\"x\": 1e400}'", "x=1e400")]
    [InlineData("'{\"x\": -1e400, \"y\": 2}'", "x=-1e400 y=2")]
    [InlineData("'{not json'", "")]
    [InlineData("7", "")]
    public void Parameters_that_do_not_read_back_as_numbers_stay_visible(string sqlValue, string expected)
    {
        SeedWithDamagedRow("parameters", sqlValue);

        var damaged = LocalAnalyticsSdk.ReadEvents(DbPath)[^1];

        Assert.Equal("damaged", damaged.Name);
        Assert.Equal(expected, string.Join(" ", damaged.Parameters));
        // Parse throws on malformed text, so this also proves that the line is valid JSON when the
        // stored parameters are not.
        using var line = JsonDocument.Parse(damaged.ToJsonLine());
        Assert.Equal("damaged", line.RootElement.GetProperty("name").GetString());
    }

    [Fact]
    public void Sessions_stop_counting_at_the_largest_number_instead_of_wrapping()
    {
        // 2147483647 is int.MaxValue and still a valid session. Adding one would wrap to
        // -2147483648, so the next launch keeps the same number.
        SeedWithDamagedRow("session", "2147483647");
        NewHost();
        AnalyticsManager.SendLogEvent("next launch", null);
        Assert.Equal(int.MaxValue, LocalAnalyticsSdk.ReadEvents(DbPath)[^1].Session);
    }

    [Fact]
    public void A_game_starts_and_plays_on_a_folder_whose_event_log_has_a_damaged_session()
    {
        SeedWithDamagedRow("session", "'abc'");
        // Clears the static state left by the host that seeded the file, so that the simulation
        // starts as a new process would.
        ZelCommon.ResetProcessState();
        try
        {
            var result = Simulation.Run(new SimulateOptions { Seconds = 20, Seed = 3, DataDir = _dir.FullName });

            Assert.Equal(1, result.ShootersByLevel[0]);
            Assert.True(result.BallsThrown > 0, "the court never came up");
        }
        finally
        {
            // Done in the finally block, so that the next test does not start from this game's
            // player data even when an assertion fails.
            User.Data.ResetToInitialValues();
            GameParams.State.Reset(0);
            ZelCommon.ResetProcessState();
        }
    }

    [Fact]
    public void Reading_a_folder_without_events_finds_none_and_creates_nothing()
    {
        Assert.Empty(LocalAnalyticsSdk.ReadEvents(DbPath));
        // Opening a missing SQLite file normally creates it, so an empty result alone would not
        // show that reading leaves the folder untouched.
        Assert.False(File.Exists(DbPath));
    }

    [Fact]
    public void The_events_command_prints_the_folder_s_events_oldest_first_one_json_object_a_line()
    {
        NewHost();
        AnalyticsManager.SendLogEvent("test", new AnalyticsParameter("score", 12345));
        _clock.Advance(TimeSpan.FromSeconds(2));
        AnalyticsManager.SendLogEvents("Day0_0531_PlayTime_60", new[] { new AnalyticsParameter("Seconds", 60.0), new AnalyticsParameter("Note", "é ✓") });
        _host!.Dispose();
        _host = null;

        var r = DesktopProgram.Run(["events", "--data-dir", _dir.FullName]);
        Assert.True(r.ExitCode == 0, r.Stderr);
        // Trimming and dropping empty entries keeps carriage returns and the final newline out of
        // the count of lines.
        var lines = r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(2, lines.Length);

        using var first = JsonDocument.Parse(lines[0]);
        using var second = JsonDocument.Parse(lines[1]);
        var a = first.RootElement;
        var b = second.RootElement;
        Assert.Equal(("test", 12345L, "2026-05-01T23:59:30.000+02:00"),
            (a.GetProperty("name").GetString(), a.GetProperty("parameters").GetProperty("score").GetInt64(), a.GetProperty("time").GetString()));
        Assert.Equal(("Day0_0531_PlayTime_60", 60.0, "é ✓", "2026-05-01T23:59:32.000+02:00"),
            (b.GetProperty("name").GetString(), b.GetProperty("parameters").GetProperty("Seconds").GetDouble(),
             b.GetProperty("parameters").GetProperty("Note").GetString(), b.GetProperty("time").GetString()));
    }

    [Fact]
    public void The_events_command_lists_the_good_rows_and_names_the_damaged_one()
    {
        SeedWithDamagedRow("play_day", "1099511627776");

        var r = DesktopProgram.Run(["events", "--data-dir", _dir.FullName]);

        Assert.True(r.ExitCode == 0, r.Stderr);
        var lines = r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(new[] { "good" }, lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()));
        // The damaged row goes to the error output and the exit code stays 0, so the standard
        // output holds nothing but JSON lines.
        Assert.Contains("courtspin: events: event 2 skipped: play_day 1099511627776, session 1", r.Stderr);
        // Lines of a .NET stack trace begin this way; their absence shows that the user gets a
        // message and not a trace.
        Assert.DoesNotContain("   at ", r.Stderr);
    }

    [Fact]
    public void The_events_command_on_an_empty_folder_says_so_and_on_a_damaged_file_fails_with_a_message()
    {
        var empty = DesktopProgram.Run(["events", "--data-dir", _dir.FullName]);
        Assert.Equal(0, empty.ExitCode);
        Assert.Equal("no events recorded", empty.Stdout.Trim());

        File.WriteAllText(DbPath, "not a database");
        var damaged = DesktopProgram.Run(["events", "--data-dir", _dir.FullName]);
        // A folder without a log is a normal answer with code 0, while a file that cannot be read
        // is a failure with code 1.
        Assert.Equal(1, damaged.ExitCode);
        Assert.Contains("is not a readable analytics event log", damaged.Stderr);
        Assert.DoesNotContain("   at ", damaged.Stderr);
    }
}
