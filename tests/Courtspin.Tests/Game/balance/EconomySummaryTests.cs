/*
 * Checks the economy report on small hand-made timelines, where each expected figure can be worked
 * out from the rows. Run turns a list of tuples into one run's rows, and EconomySummary.Of reads
 * milestones, stalls, the share earned while away and the worth of a video from one or more such
 * runs. The last two tests cover the report's formats for durations and coin amounts.
 */
using Courtspin.Balance;
using Xunit;

namespace Courtspin.Tests.Game.Balance;

public class EconomySummaryTests
{
    // One run, a row a minute: played or away, purchases so far, coins earned in the minute (of which paid for time away).
    private static List<EconomySample> Run(int run, params (bool playing, int purchases, double earned, double away, int level2, int platforms, int stage)[] minutes)
    {
        var rows = new List<EconomySample>();
        for (int i = 0; i < minutes.Length; i++)
        {
            var m = minutes[i];
            // Minutes count from 1 in the order of the tuples. The number of platforms and the
            // seats are fixed, with 8 of 36 taken, which is why "every seat taken" is never
            // reached.
            var s = new EconomySample
            {
                Run = run, Minute = i + 1, Playing = m.playing, Purchases = m.purchases, CoinsEarned = m.earned, AwayCoins = m.away,
                OpenPlatforms = m.platforms, Platforms = 3, Stage = m.stage, StagesCleared = m.stage - 1, SeatsMax = 36, SeatsTaken = 8,
            };
            // Index 0 holds the level-1 shooters, index 1 level 2. Higher levels stay at zero, so
            // the level-3 milestone is null for both runs.
            s.ShootersByLevel[0] = 1;
            s.ShootersByLevel[1] = m.level2;
            rows.Add(s);
        }
        return rows;
    }

    [Fact]
    public void Milestones_stalls_and_time_away_are_read_from_the_rows()
    {
        //            minute:   1        2        3        4 away    5 away   6 back    7        8
        var a = Run(1, (true, 1, 10, 0, 0, 1, 1), (true, 2, 10, 0, 0, 1, 1), (true, 2, 10, 0, 1, 1, 1), (false, 2, 0, 0, 1, 1, 1),
                       (false, 2, 0, 0, 1, 1, 1), (true, 2, 100, 50, 1, 1, 1), (true, 2, 10, 0, 1, 2, 1), (true, 3, 50, 0, 1, 2, 2));
        var b = Run(2, (true, 1, 10, 0, 1, 1, 1), (true, 2, 10, 0, 1, 1, 1), (true, 3, 10, 0, 1, 2, 1), (true, 4, 10, 0, 1, 2, 1),
                       (true, 5, 10, 0, 1, 3, 1), (true, 6, 10, 0, 1, 3, 1), (true, 7, 10, 0, 1, 3, 1), (true, 8, 10, 0, 1, 3, 1));
        var summary = EconomySummary.Of(new[] { a, b });

        // One entry for each run, in the order given to Of; null means that the run never got
        // there.
        int?[] At(string name) => summary.Milestones.Single(m => m.Name == name).Minutes;
        Assert.Equal(new int?[] { 1, 1 }, At("first level-1 shooter"));
        Assert.Equal(new int?[] { 3, 1 }, At("first level-2 shooter"));
        Assert.Equal(new int?[] { null, null }, At("first level-3 shooter"));
        Assert.Equal(new int?[] { 7, 3 }, At("platform 2 open"));
        // Run 1 opened it at minute 7 of the clock, after five minutes of play (two were away).
        Assert.Equal(new int?[] { 5, 3 }, summary.Milestones.Single(m => m.Name == "platform 2 open").PlayedMinutes);
        Assert.Equal(new int?[] { null, 5 }, At("platform 3 open"));
        Assert.Equal(new int?[] { null, null }, At("every seat taken"));
        Assert.Equal(new int?[] { 8, null }, At("first stage cleared"));

        // Run 1 buys nothing from minute 2 to minute 7: three minutes of play, the two away left out.
        Assert.Equal(new EconomySummary.Stall(1, 2, 7, 3, a[1]), summary.Stalls[0]);
        Assert.Null(summary.Stalls[1]);                       // run 2 buys every minute
        // Run 1 earns 190 coins and run 2 earns 80, which makes the 270.
        Assert.Equal(50 / 270.0, summary.AwayShare!.Value, 9);  // 50 of the 270 coins earned came for the time away
        Assert.Null(summary.CoinsPerVideo);

        var md = summary.ToMarkdown(new[] { "two runs" });
        // The runs got there at minutes 3 and 1. The first three figures take the lower value
        // rather than an average of 2m.
        Assert.Contains("| first level-2 shooter | 1m | 1m | 1m | 3m | 2 of 2 runs |", md);
        // Run 1 never opened platform 3, so the times come from run 2 alone and the last column
        // tells how many runs they rest on.
        Assert.Contains("| platform 3 open | 5m | 5m | 5m | 5m | 1 of 2 runs |", md);
        Assert.Contains("| 1 | 2m | 7m | 3 |", md);
        Assert.Contains("Share of coins earned while away: 18.5%", md);
    }

    [Fact]
    public void A_video_is_worth_what_it_adds_to_the_same_seeds_played_without()
    {
        var with = Run(1, (true, 1, 100, 0, 0, 1, 1), (true, 2, 300, 0, 0, 1, 1));
        with[^1].VideosWatched = 4;
        var without = Run(1, (true, 1, 100, 0, 0, 1, 1), (true, 2, 100, 0, 0, 1, 1));
        var summary = EconomySummary.Of(new[] { with }, new[] { without });
        // 400 coins with videos less 200 without, shared among 4 videos, is 50 each.
        Assert.Equal(50, summary.CoinsPerVideo);
        // With no minute away and no coins paid for one, the share is null and not 0.
        Assert.Null(summary.AwayShare);
        Assert.Contains("Coins per video watched: 50 more coins", summary.ToMarkdown(Array.Empty<string>()));
    }

    /// <summary>
    /// From 1440 minutes the format changes to days and hours and drops the minutes: a week and 90
    /// minutes reads "7d 01h".
    /// </summary>
    [Theory]
    [InlineData(0, "0m")]
    [InlineData(59, "59m")]
    [InlineData(60, "1h00m")]
    [InlineData(125, "2h05m")]
    [InlineData(1439, "23h59m")]
    [InlineData(1440, "1d 00h")]
    [InlineData(1440 * 7 + 90, "7d 01h")]
    public void Durations_read_in_minutes_hours_and_days(int minutes, string text) => Assert.Equal(text, EconomySummary.Duration(minutes));

    /// <summary>
    /// Three significant digits are kept, so 99,950 rounds up to 100K. P is the largest suffix, and
    /// beyond it the number simply grows: 3e18 is 3000P.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999.4, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1500, "1.5K")]
    [InlineData(99_950, "100K")]
    [InlineData(431_740_280, "432M")]
    [InlineData(2.5e15, "2.5P")]
    [InlineData(3e18, "3000P")]
    public void Coin_amounts_read_as_the_game_shows_them(double coins, string text) => Assert.Equal(text, EconomySummary.Coins(coins));
}
