/*
 * Drives the game clock and the countdown timers by running frames of a chosen length. The
 * constructor puts TimeManager and TimerManager on one object and runs a frame so that both have
 * started before a test begins. TimeManager adds frame time to a start time that the test sets,
 * and TimerManager counts down the timers that have been started, so the outcome depends on the
 * frames run and not on how long the test takes. The last test leaves the managers aside and
 * checks NowUtil against the fake device clock.
 */
using Courtspin.Engine;
using Vorlane.Vorkit.Utils;
using Xunit;
using Zelkit.Manager;
using Zelkit.Utils;
using Timer = Zelkit.Utils.Timer;

namespace Courtspin.Tests.Game.ServerTime;

/// <summary>The frame-driven clock of the framework and its countdown timers, on a headless host.</summary>
public sealed class TimeManagerTests : GameProcessTest
{
    private readonly FakeDeviceClock _clock = new(new DateTime(2026, 5, 1, 12, 0, 0));
    private readonly GameHost _host;
    private readonly TimeManager _time;
    private readonly TimerManager _timers;

    public TimeManagerTests()
    {
        _host = CreateHost(new GameOptions { InMemoryStore = true, DeviceClock = _clock });
        _host.Scenes.Register("Test", _ => { });
        _host.Scenes.LoadSceneNow("Test");
        var app = new SceneObject("App");
        _time = app.AddComponent<TimeManager>();
        _timers = app.AddComponent<TimerManager>();
        _host.Frame(DT); // the managers' start
    }

    [Fact]
    public void Current_time_is_the_start_time_plus_whole_seconds_of_frame_time()
    {
        Assert.False(_time.Initialized);
        _time.SetStartTimeUnix(1000);
        _host.RunSeconds(2.7f, DT);

        Assert.True(_time.Initialized);
        // 1000 + 2.7 is read as 1002, since the unfinished second doesn't count; measured from 990
        // that makes 12.
        Assert.Equal(1002L, _time.GetCurrentTimeUnix());
        Assert.Equal(1002L, _time.CurrentTimeUnix);
        Assert.Equal(12L, _time.GetElapsedTimeSeconds(990));
    }

    [Fact]
    public void A_time_set_on_resume_restarts_the_count_and_keeps_the_manager_initialised()
    {
        _time.SetStartTimeUnix(1000);
        _host.RunSeconds(5f, DT);
        // The five seconds already counted must be dropped: 50,000 plus 1.5 seconds reads 50,001,
        // where a kept count would give 50,006.
        _time.SetCurrentTimeUnix(50_000);
        _host.RunSeconds(1.5f, DT);
        Assert.True(_time.Initialized);
        Assert.Equal(50_001L, _time.GetCurrentTimeUnix());
    }

    [Fact]
    public void A_paused_frame_clock_does_not_move_the_time()
    {
        _time.SetStartTimeUnix(1000);
        // A scale of zero turns the 30 seconds below into no frame time at all, so the clock
        // stands still.
        _host.Clock.TimeScale = 0f;
        _host.RunSeconds(30f, DT);
        Assert.Equal(1000L, _time.GetCurrentTimeUnix());
    }

    [Fact]
    public void Days_passed_count_calendar_dates_not_full_days()
    {
        var now = new DateTime(2026, 5, 2, 0, 0, 30, DateTimeKind.Utc);
        _time.SetStartTimeUnix(new DateTimeOffset(now).ToUnixTimeSeconds());

        // Only 90 seconds lie between the two times, but midnight falls between them, so the
        // result is 1. A later date gives a negative count.
        Assert.Equal(1, _time.GetPassDays(new DateTime(2026, 5, 1, 23, 59, 0)));
        Assert.Equal(0, _time.GetPassDays(now));
        Assert.Equal(-2, _time.GetPassDays(new DateTime(2026, 5, 4, 8, 0, 0)));
        // This overload takes Unix seconds and counts the same way: 30 days from 1 April to 1 May,
        // and one more to 2 May.
        Assert.Equal(31, _time.GetPassDays(new DateTimeOffset(2026, 4, 1, 10, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds()));
    }

    [Fact]
    public void Waiting_for_initialisation_ends_on_the_frame_after_the_start_time_is_set()
    {
        bool ready = false;
        // The wait runs beside the test and is resumed by the host's frames, which is why the flag
        // is looked at only after frames have run.
        async GameTask Wait() { await TimeManager.InitWaitAsync(); ready = true; }
        Wait().Forget();
        _host.RunFrames(10, DT);
        Assert.False(ready);
        _time.SetStartTimeUnix(5);
        _host.Frame(DT);
        Assert.True(ready);
    }

    [Fact]
    public void A_timer_ends_once_and_leaves_the_manager()
    {
        var timer = new Timer();
        int ended = 0;
        timer.AddTimerEndEvent(() => ended++);
        timer.SetTime(1f, 0);
        timer.Start();
        // The second Start must not register the timer again, or it would be counted down twice in
        // each frame.
        timer.Start();
        Assert.Equal(1, _timers.Count);

        // The first 0.6 seconds leave 0.4; the second frame passes zero and fires the event. The
        // third shows that it doesn't fire again.
        _host.Frame(0.6f);
        Assert.Equal(0, ended);
        Assert.True(timer.IsActive);
        _host.Frame(0.6f);
        Assert.Equal(1, ended);
        Assert.False(timer.IsActive);
        Assert.False(_timers.ContainsTimer(timer));
        _host.Frame(0.6f);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void Timers_ending_in_the_same_frame_all_end()
    {
        var ends = new List<int>();
        var timers = new Timer[4];
        for (int i = 0; i < timers.Length; i++)
        {
            // A copy for each pass: the callbacks run after the loop, when a captured i would be 4
            // for all of them.
            int id = i;
            timers[i] = new Timer();
            timers[i].AddTimerEndEvent(() => ends.Add(id));
            timers[i].SetTime(0.5f, 0);
            timers[i].Start();
        }
        // One frame takes all four past zero, so removing a finished timer during the update must
        // not skip its neighbour. They end in the order they were started.
        _host.Frame(1f);
        Assert.Equal(new[] { 0, 1, 2, 3 }, ends);
        Assert.Equal(0, _timers.Count);
    }

    [Theory]
    [InlineData(3f, -5f, 0f, true)]
    [InlineData(3f, 2f, 5f, false)]
    [InlineData(3f, -3f, 0f, true)]
    public void Adding_time_corrects_the_length_and_ends_at_zero(float left, float add, float expected, bool ends)
    {
        var timer = new Timer();
        bool ended = false;
        timer.AddTimerEndEvent(() => ended = true);
        timer.SetTime(left, 10);
        // The timer was never started, so the end event has to come from AddTime itself. 3 - 5 is
        // held at 0 and ends the timer, as exactly 0 does, and OriginTime moves along with the
        // time left.
        timer.AddTime(add, 20);
        Assert.Equal(expected, timer.Time);
        Assert.Equal(expected, timer.OriginTime);
        Assert.Equal(20L, timer.TimeStamp);
        Assert.Equal(ends, ended);
    }

    [Fact]
    public void A_timer_catches_up_with_time_that_passed_outside_the_frames()
    {
        _time.SetStartTimeUnix(1_000);
        var timer = new Timer();
        timer.SetTime(60f, 970);
        // From stamp 970 to 1,000 is 30 seconds, taken from the 60 that were left; the stamp moves
        // on so that they aren't taken twice.
        timer.UpdateTimeStamp(1_000);
        Assert.Equal(30f, timer.Time);
        Assert.Equal(1_000L, timer.TimeStamp);
    }

    [Fact]
    public void A_discarded_timer_stops()
    {
        var timer = new Timer();
        timer.SetTime(5f, 0);
        timer.Start();
        // Disposing a running timer also takes it out of the manager.
        timer.Dispose();
        Assert.Equal(0, _timers.Count);
    }

    [Fact]
    public void The_second_clock_follows_the_device_and_an_adjustment()
    {
        double device = NowUtil.DeviceNowF();
        Assert.Equal(new DateTimeOffset(_clock.UtcNow).ToUnixTimeSeconds(), (long)device);
        // From here NowF runs 100 seconds behind the device; the three-digit comparison allows for
        // rounding in the doubles.
        NowUtil.Adjust(device - 100);
        Assert.Equal(device - 100, NowUtil.NowF(), 3);
        // A gap too large for an int is held at its maximum and doesn't wrap round.
        Assert.Equal(int.MaxValue, NowUtil.DeltaF(long.MaxValue / 2));
        // The fake clock stands on a whole second, so the trip through Unix time and back has no
        // fraction to lose.
        Assert.Equal(_clock.Now, NowUtil.ConvertToDateTime(NowUtil.ConvertToUnixTime(_clock.Now)));
    }
}
