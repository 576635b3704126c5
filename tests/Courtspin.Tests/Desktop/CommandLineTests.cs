/*
 * Pins down how CommandLine.Parse turns arguments into LaunchOptions or an error text, without
 * starting the game. Valid lines are compared with a complete expected options object, so an
 * option that wrongly changes another field fails too. Invalid lines are compared with the exact
 * message, so rewording a message means changing its row here. Both theories write their arguments
 * as one string and cut it with Split.
 */
using Xunit;
using Courtspin.Desktop;

namespace Courtspin.Tests.Desktop;

public class CommandLineTests
{
    /// <summary>
    /// The rows mix "--name value" and "--name=value". In "--set=B=2" only the first equals sign
    /// ends the name, so the item is "B=2", and repeated --set options add up in order. The 0.0667
    /// hours of balance-run, 4.002 minutes, stay in Hours as written and are not rounded. The empty
    /// line must give plain defaults.
    /// </summary>
    public static TheoryData<string, LaunchOptions> Valid => new()
    {
        { "", new LaunchOptions() },
        { "--data-dir /tmp/d --seed 7 --quit-after 2.5 --screenshot s.png --report-fps --verbose",
            new LaunchOptions { DataDir = "/tmp/d", Seed = 7, QuitAfterSeconds = 2.5f, ScreenshotPath = "s.png", ReportFps = true, Verbose = true } },
        { "--seed=-3 --time-server https://t.example/prod/timeStamp", new LaunchOptions { Seed = -3, TimeServer = "https://t.example/prod/timeStamp" } },
        { "--dev-scene", new LaunchOptions { DevScene = true } },
        { "--full-court --report-fps", new LaunchOptions { FullCourt = true, ReportFps = true } },
        { "simulate --seconds 30", new LaunchOptions { Mode = RunMode.Simulate, SimulateSeconds = 30 } },
        { "simulate --seconds 0.5 --seed 2 --data-dir x --strategy greedy",
            new LaunchOptions { Mode = RunMode.Simulate, SimulateSeconds = 0.5f, Seed = 2, DataDir = "x", Strategy = "greedy" } },
        { "simulate --seconds 600 --watch-ads", new LaunchOptions { Mode = RunMode.Simulate, SimulateSeconds = 600, WatchAds = true } },
        { "simulate --seconds 1 --verbose --time-server=http://127.0.0.1:9/prod/timeStamp",
            new LaunchOptions { Mode = RunMode.Simulate, SimulateSeconds = 1, Verbose = true, TimeServer = "http://127.0.0.1:9/prod/timeStamp" } },
        { "events --data-dir x", new LaunchOptions { Mode = RunMode.Events, DataDir = "x" } },
        { "--help", new LaunchOptions { Mode = RunMode.Help } },
        { "balance --hours 8 --out r", new LaunchOptions { Mode = RunMode.Balance, Hours = 8, OutDir = "r" } },
        { "balance --hours=0.5 --runs 8 --seed 3 --strategy prestige --watch-ads --pattern 20m --jobs 2 --out r --set A=1 --set=B=2",
            new LaunchOptions { Mode = RunMode.Balance, Hours = 0.5, Runs = 8, Seed = 3, Strategy = "prestige", WatchAds = true, Pattern = "20m", Jobs = 2, OutDir = "r", Sets = new[] { "A=1", "B=2" } } },
        { "balance-run --hours 0.0667 --run 4 --seed 9", new LaunchOptions { Mode = RunMode.BalanceRun, Hours = 0.0667, RunNumber = 4, Seed = 9 } },
    };

    [Theory]
    [MemberData(nameof(Valid))]
    public void Valid_lines_give_their_options(string line, LaunchOptions expected)
    {
        var result = CommandLine.Parse(Split(line));
        // Checked first, so a refused line shows its error text here and not a null reference on
        // Options below.
        Assert.Null(result.Error);
        // The --set list is compared by its items, the rest as a whole.
        Assert.Equal(expected.Sets, result.Options!.Sets);
        // Two arrays with equal items are still unequal objects, so the expected copy borrows the
        // parsed list. The comparison then depends on the other fields alone.
        Assert.Equal(expected with { Sets = result.Options.Sets }, result.Options);
    }

    /// <summary>
    /// A first word without dashes is taken as a command, a later one as an unexpected argument. A
    /// value may begin with a dash: "--quit-after -1" is refused for its range, not for a missing
    /// value. NaN has its own row because it parses as a number and a plain "&lt;= 0" test is false
    /// for it. Options belong to a command, so --watch-ads is unknown without one. Hours must come
    /// to whole minutes: 0.1234 hours are 7.404 minutes and are refused.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("play", "unknown command 'play'")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--seed x", "--seed needs a whole number, not 'x'")]
    [InlineData("--quit-after 0", "--quit-after needs a number of seconds above 0, not '0'")]
    [InlineData("--quit-after -1", "--quit-after needs a number of seconds above 0, not '-1'")]
    [InlineData("--quit-after NaN", "--quit-after needs a number of seconds above 0, not 'NaN'")]
    [InlineData("--report-fps=yes", "--report-fps takes no value")]
    [InlineData("--time-server ftp://x", "--time-server needs an http(s) URL, not 'ftp://x'")]
    [InlineData("--data-dir=", "--data-dir needs a value")]
    [InlineData("stray", "unknown command 'stray'")]
    [InlineData("--seed 1 stray", "unexpected argument 'stray'")]
    [InlineData("simulate", "simulate needs --seconds N")]
    [InlineData("simulate --seconds 5 --strategy smart", "--strategy is none, greedy or prestige, not 'smart'")]
    [InlineData("simulate --seconds 5 --screenshot a.png", "unknown option '--screenshot' for 'simulate'")]
    [InlineData("simulate --seconds 5 --time-server file:///etc/passwd", "--time-server needs an http(s) URL, not 'file:///etc/passwd'")]
    [InlineData("events --seed 3", "unknown option '--seed' for 'events'")]
    [InlineData("simulate --seconds 5 --watch-ads=yes", "--watch-ads takes no value")]
    [InlineData("--watch-ads", "unknown option '--watch-ads'")]
    [InlineData("balance --out r", "balance needs --hours H")]
    [InlineData("balance --hours 1", "balance needs --out DIR")]
    [InlineData("balance --hours 0 --out r", "--hours needs a number of hours above 0, not '0'")]
    [InlineData("balance --hours 0.001 --out r", "--hours needs a whole number of minutes (0.5 is 30 minutes), not '0.001'")]
    [InlineData("balance --hours 0.1234 --out r", "--hours needs a whole number of minutes (0.5 is 30 minutes), not '0.1234'")]
    [InlineData("balance --hours 1 --out r --runs 0", "--runs needs a whole number from 1 to 10000, not '0'")]
    [InlineData("balance --hours 1 --out r --jobs -2", "--jobs needs a whole number from 1 to 10000, not '-2'")]
    [InlineData("balance --hours 1 --out r --strategy smart", "--strategy is none, greedy or prestige, not 'smart'")]
    [InlineData("balance --hours 1 --out r --watch-ads=yes", "--watch-ads takes no value")]
    [InlineData("balance --hours 1 --out r --seconds 5", "unknown option '--seconds' for 'balance'")]
    [InlineData("balance-run --hours 1 --out r", "unknown option '--out' for 'balance-run'")]
    public void Invalid_lines_say_what_is_wrong(string line, string error)
    {
        var result = CommandLine.Parse(Split(line));
        // A failed parse hands back no options at all, so a caller cannot go on with a half-read
        // line.
        Assert.Null(result.Options);
        Assert.Equal(error, result.Error);
    }

    /// <summary>
    /// Dropping empty entries turns "" into no arguments instead of one empty argument. There is no
    /// quoting, so an argument in the rows cannot contain a space.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
