/*
 * Checks how sessions are counted in total and per calendar day, and what happens to damaged
 * counts. Creating a SessionCounter counts one session and writes the totals and the date to the
 * host's store, so building another on the same host plays the part of the next launch. The fake
 * clock decides which day it is, and Stored prepares what an earlier launch left behind.
 */
using Courtspin.Engine;
using Xunit;
using Zelkit.Util.Sessions;

namespace Courtspin.Tests.Game.ServerTime;

/// <summary>Sessions counted in total and per local calendar day, in the store.</summary>
public sealed class SessionCounterTests : GameProcessTest
{
    /// <summary>
    /// Starts half an hour before midnight, so a test can cross into the next day with a short
    /// advance.
    /// </summary>
    private readonly FakeDeviceClock _clock = new(new DateTime(2026, 7, 9, 23, 30, 0));
    private readonly GameHost _host;

    public SessionCounterTests()
    {
        _host = CreateHost(new GameOptions { InMemoryStore = true, DeviceClock = _clock });
    }

    private void Stored(int all, int day, int year, int month, int dayOfMonth)
    {
        var s = _host.Store;
        s.SetInt("SC_Session", all);
        s.SetInt("SC_DaySession", day);
        s.SetInt("SC_lastYear", year);
        s.SetInt("SC_lastMonth", month);
        s.SetInt("SC_lastDay", dayOfMonth);
    }

    /// <summary>
    /// The day count goes on only if year, month and day all match: the first row gives 2 + 1 = 3,
    /// and each other row changes one part of the date and starts again at 1.
    /// </summary>
    [Theory]
    [InlineData(7, 2, 2026, 7, 9, 8, 3)]
    [InlineData(7, 2, 2026, 7, 8, 8, 1)]
    [InlineData(7, 2, 2025, 7, 9, 8, 1)]
    [InlineData(7, 2, 2026, 6, 9, 8, 1)]
    public void A_session_counts_in_total_and_on_its_day(int all, int day, int year, int month, int dayOfMonth, int expectAll, int expectToday)
    {
        Stored(all, day, year, month, dayOfMonth);
        var counter = new SessionCounter(_host);

        Assert.Equal(expectAll, counter.AllSessionCount);
        Assert.Equal(expectToday, counter.TodaySessionCount);
        AssertStored(expectAll, expectToday);
    }

    // Counts from an edited or damaged store: a negative one starts again, the largest one stays.
    [Theory]
    [InlineData(-5, -9, 1, 1, 2)]
    [InlineData(int.MinValue, 2, 1, 3, 1)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue, 0)]
    [InlineData(int.MaxValue - 1, 0, int.MaxValue, 1, 0)]
    public void A_stored_count_out_of_range_never_gives_a_negative_count(int all, int day, int expectAll, int expectToday, int errors)
    {
        // Dated today, so the day count carries on from the stored value and does not restart for
        // a new date.
        Stored(all, day, 2026, 7, 9);

        var counter = new SessionCounter(_host);

        // A negative count is treated as 0 before the session is added, so -5 becomes 1, while the
        // largest int stays where it is instead of overflowing.
        Assert.Equal((expectAll, expectToday), (counter.AllSessionCount, counter.TodaySessionCount));
        AssertStored(expectAll, expectToday);
        // One warning for each count repaired: two when both are negative, none for a count that
        // stays at the maximum.
        Assert.Equal(errors, _host.Log.Recent.Count(e => e.Kind == LogKind.Warning && e.Message.StartsWith("SessionCounter: SC_")));
    }

    [Fact]
    public void First_launch_counts_one_and_one()
    {
        var counter = new SessionCounter(_host);
        Assert.Equal(1, counter.AllSessionCount);
        Assert.Equal(1, counter.TodaySessionCount);
        AssertStored(1, 1);
        // All five entries go out with a single flush.
        Assert.Equal(1, _host.Store.FlushCount);
    }

    [Fact]
    public void A_missing_date_entry_starts_the_day_count_again()
    {
        Stored(4, 4, 2026, 7, 9);
        // Year and day still match, so the missing month alone must be enough to restart the
        // count.
        _host.Store.DeleteKey("SC_lastMonth");
        Assert.Equal(1, new SessionCounter(_host).TodaySessionCount);
    }

    [Fact]
    public void Sessions_across_midnight_of_the_device_clock()
    {
        Assert.Equal((1, 1), Count());
        Assert.Equal((2, 2), Count());
        _clock.Advance(TimeSpan.FromMinutes(45)); // 00:15 on the next day
        // The total goes on to 3 while the day count falls back to 1.
        Assert.Equal((3, 1), Count());
        Assert.Equal((4, 2), Count());
        AssertStored(4, 2);
    }

    /// <summary>
    /// Each call counts a session, so the order of the calls in a test matters.
    /// </summary>
    private (int, int) Count()
    {
        var c = new SessionCounter(_host);
        return (c.AllSessionCount, c.TodaySessionCount);
    }

    private void AssertStored(int all, int today)
    {
        var s = _host.Store;
        // Reads the clock now, so it expects that the last session was counted on the clock's
        // current day.
        var date = _clock.Today;
        Assert.Equal(all, s.GetInt("SC_Session"));
        Assert.Equal(today, s.GetInt("SC_DaySession"));
        Assert.Equal(date.Year, s.GetInt("SC_lastYear"));
        Assert.Equal(date.Month, s.GetInt("SC_lastMonth"));
        Assert.Equal(date.Day, s.GetInt("SC_lastDay"));
    }
}
