using System.Globalization;
using Courtspin.Balance;
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Game.Balance;

public class BalanceRunTests : GameProcessTest
{
    private static List<EconomySample> Play(BalanceRunOptions options)
    {
        var rows = new List<EconomySample>();
        BalanceRun.Play(options, rows.Add);
        return rows;
    }

    [Fact]
    public void One_stretch_of_play_ends_where_simulate_ends_and_every_minute_adds_up()
    {
        var rows = Play(new BalanceRunOptions { Minutes = 4, Seed = 3, Strategy = "greedy" });
        var simulated = Simulation.Run(new SimulateOptions { Seconds = 240, Seed = 3, Strategy = "greedy", InMemoryStore = true });

        Assert.Equal(new[] { 1, 2, 3, 4 }, rows.Select(r => r.Minute));
        var last = rows[^1];
        Assert.Equal(simulated.Coins, last.Coins);
        Assert.Equal(simulated.Levels, last.Levels);
        Assert.Equal(simulated.ShootersByLevel, last.ShootersByLevel);
        Assert.Equal((simulated.BallsThrown, simulated.BallsScored, simulated.Purchases), (last.BallsThrown, last.BallsScored, last.Purchases));
        // Coins earned less coins spent is what the total moved by, minute by minute, from an empty purse.
        Assert.Equal(last.Coins, rows.Sum(r => r.CoinsEarned - r.CoinsSpent), 6);
        Assert.Equal(simulated.CoinsSpent, rows.Sum(r => r.CoinsSpent), 6);
        Assert.All(rows, r => Assert.True(r.Playing && r.Session == 1 && r.AwayCoins == 0));
        // The court's steady rate, from what sits on it: level-1 shooters earn 3 coins a throw and 2 more
        // per income level, a throw every 12 s.
        var first = rows[0];
        Assert.Equal(first.SeatsTaken, first.ShootersByLevel[0]);
        Assert.Equal((3 + 2 * (first.Levels[2] - 1)) * first.SeatsTaken / 12.0, first.IncomePerSecond, 6);
        Assert.Equal((1, 3, 8, 36), (rows[0].OpenPlatforms, rows[0].Platforms, rows[0].Seats, rows[0].SeatsMax));
    }

    [Fact]
    public void Time_away_passes_on_the_game_clock_between_two_launches_on_one_save()
    {
        var store = new MemoryKeyValueStore();
        Assert.True(PlayPattern.TryParse("3m play, 2h away, 2m play", out var pattern, out _));
        var rows = Play(new BalanceRunOptions { Minutes = 125, Strategy = "greedy", Pattern = pattern, Store = store });

        Assert.Equal(Enumerable.Range(1, 125), rows.Select(r => r.Minute));
        var left = rows[2];
        var away = rows.Skip(3).Take(120).ToArray();
        Assert.All(away, r =>
        {
            Assert.False(r.Playing);
            Assert.Equal((left.Coins, 0d, 1), (r.Coins, r.CoinsEarned, r.Session));
            Assert.Equal(left.Levels, r.Levels);
        });
        // The second launch plays on from the save the first one left, and its calendar is two hours on.
        var back = rows[123];
        Assert.Equal(2, back.Session);
        Assert.True(back.Playing);
        Assert.True(back.Levels[0] >= left.Levels[0] && back.Purchases >= left.Purchases);
        Assert.Equal(back.Coins - left.Coins, back.CoinsEarned - back.CoinsSpent, 6);
        var quit = DateTimeOffset.ParseExact(store.GetString("User+Data_LastQuitDateTime"), "o", CultureInfo.InvariantCulture);
        // The game's "now" counts whole seconds from its launch time.
        var expected = new DateTime(SessionClock.RUN_START.AddMinutes(125).Ticks, DateTimeKind.Utc);
        Assert.InRange((expected - quit.UtcDateTime).TotalSeconds, 0, 1);
        // The welcome-back rule paid for the two hours away (its cap) at the income of the court as it
        // was saved: every saved shooter seated again, a throw every 12 s.
        int income = left.Levels[(int)GameParams.EnhanceID.INCOME];
        double perSecond = Enumerable.Range(1, 6).Sum(l => left.ShootersByLevel[l - 1] * (3 * Math.Pow(4, l - 1) + Math.Pow(3, l - 1) * (income - 1) * 2)) / 12;
        Assert.Equal(Math.Floor(perSecond * 7200), back.AwayCoins);
        Assert.True(back.CoinsEarned >= back.AwayCoins);
        Assert.Equal(0, rows.Take(3).Sum(r => r.AwayCoins));   // the first launch's bonus is no pay for time away
    }

    [Fact]
    public void A_row_reads_back_as_it_was_written()
    {
        var rows = Play(new BalanceRunOptions { Minutes = 2, Strategy = "greedy", Run = 4, Seed = 9 });
        foreach (var r in rows)
        {
            var line = TimelineCsv.Format(r);
            Assert.Equal(line, TimelineCsv.Format(TimelineCsv.Parse(line)));
            Assert.Equal(TimelineCsv.HEADER.Split(',').Length, line.Split(',').Length);
        }
        Assert.Throws<FormatException>(() => TimelineCsv.Parse("1,2,3"));
        Assert.Throws<FormatException>(() => TimelineCsv.Parse(TimelineCsv.Format(rows[0]).Replace("4,9,", "x,9,")));
    }
}
