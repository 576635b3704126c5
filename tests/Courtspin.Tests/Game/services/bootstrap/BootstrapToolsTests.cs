/*
 * Checks a duration formatter and two start-up services. The formatter is called directly, while
 * the other two tests boot the main scene first, repeat the calls on Common and read what the
 * services record in static members. A repeated start would show there as an extra connection,
 * channel or reminder.
 */
using Xunit;
using Zelkit.Utils;

namespace Courtspin.Tests.Game.Services;

/// <summary>The bootstrap's smaller services: attribution once per process, reminders, durations as text.</summary>
public sealed class BootstrapToolsTests : AppLaunchFixture
{
    /// <summary>
    /// 90061 is 86400 + 3600 + 60 + 1, so each unit appears once. Units that are zero are left out
    /// (172920 gives 2day2m), and the fraction of 59.9 is cut, not rounded up to a minute.
    /// </summary>
    [Theory]
    [InlineData(0f, "")]
    [InlineData(-3f, "")]
    [InlineData(59.9f, "59s")]
    [InlineData(61f, "1m1s")]
    [InlineData(3600f, "1h")]
    [InlineData(86400f, "1day")]
    [InlineData(90061f, "1day1h1m1s")]
    [InlineData(172800f + 120f, "2day2m")]
    public void Durations_read_as_days_hours_minutes_and_seconds(float seconds, string expected)
        => Assert.Equal(expected, ZelCommon.ConvertTimeText(seconds));

    [Fact]
    public void Attribution_connects_once_per_process_and_every_caller_is_called_back()
    {
        BootMain();
        // The main scene asked for it as it started.
        Assert.Equal(1, AttributionService.ConnectCount);
        // The connection already exists here, and no frame runs before the count is read, so both
        // callbacks must run inside the calls themselves.
        int calls = 0;
        Common.InitializeAttribution(() => calls++);
        Common.InitializeAttribution(() => calls++);
        Assert.Equal(2, calls);
        Assert.Equal(1, AttributionService.ConnectCount);
    }

    [Fact]
    public void Reminders_are_seven_half_days_apart_starting_just_before_twelve_hours()
    {
        BootMain();
        Common.InitializeLocalNotification();
        Common.InitializeLocalNotification();
        Assert.Single(LocalPushNotification.Channels);
        Assert.Equal("1", LocalPushNotification.Channels[0].Id);

        // The second registration must replace the first: seven reminders remain, not fourteen.
        Common.ReRegisterLocalNotification();
        Common.ReRegisterLocalNotification();
        var all = LocalPushNotification.Scheduled;
        Assert.Equal(7, all.Count);
        for (int i = 0; i < all.Count; i++)
        {
            Assert.Equal(i + 1, all[i].Number);
            // 42600 s is 11 h 50 min and 43200 s is 12 h, so the last reminder (i = 6) fires
            // 301800 s from now.
            Assert.Equal(Clock.Now.AddSeconds(42600 + 43200 * i), all[i].FireTime);
            Assert.Equal(("Money is overflowing from the factory!", "Let's collect it!", "1"), (all[i].Title, all[i].Message, all[i].ChannelId));
            Assert.Equal(("icon_small", "icon_large"), (all[i].SmallIcon, all[i].LargeIcon));
        }
    }
}
