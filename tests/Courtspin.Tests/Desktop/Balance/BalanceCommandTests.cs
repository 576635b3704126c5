/*
 * Checks the balance command from outside, by its exit code, printed text and report files. Three
 * tests start the built program through DesktopProgram: one compares the end of each run with a
 * separate simulate process and inspects the chart pixels, one counts what a report with videos
 * contains, and one breaks a settings file to see the failure reported. The last test calls
 * Launcher inside the test process, because a refused command line needs no child process.
 * Temporary folders keep the reports apart.
 */
using System.Text.Json;
using Courtspin.Balance;
using Courtspin.Desktop;
using SkiaSharp;
using Xunit;

namespace Courtspin.Tests.Desktop.Balance;

public class BalanceCommandTests
{
    [Fact]
    public void A_short_report_ends_each_run_where_simulate_ends_and_draws_its_charts()
    {
        var dir = Directory.CreateTempSubdirectory("courtspin-balance");
        try
        {
            var outDir = Path.Combine(dir.FullName, "report");
            // 0.05 hours are 3 minutes, which is why the rows below stop at minute 3 and simulate
            // gets 180 seconds.
            var r = DesktopProgram.Run(["balance", "--hours", "0.05", "--runs", "2", "--seed", "4", "--strategy", "greedy", "--out", outDir]);
            Assert.True(r.ExitCode == 0, r.Stderr);
            Assert.Equal("", r.Stderr);                       // no progress bar into a pipe
            // The command prints the same text it saves as summary.md, so the later checks on
            // Stdout cover the file as well.
            Assert.Equal(File.ReadAllText(Path.Combine(outDir, "summary.md")), r.Stdout);
            Assert.Contains("2 runs × 3m of game time, seeds 4–5, strategy greedy", r.Stdout);

            var lines = File.ReadAllLines(Path.Combine(outDir, "timeline.csv"));
            Assert.Equal(TimelineCsv.HEADER, lines[0]);
            var rows = lines.Skip(1).Select(TimelineCsv.Parse).ToList();
            // Rows are ordered by run and then by minute, and the seed goes up by one per run from
            // --seed: run 1 has seed 4, run 2 has seed 5.
            Assert.Equal(new[] { (1, 4, 1), (1, 4, 2), (1, 4, 3), (2, 5, 1), (2, 5, 2), (2, 5, 3) }, rows.Select(x => (x.Run, x.Seed, x.Minute)));

            foreach (var last in rows.Where(x => x.Minute == 3))
            {
                // A folder per seed lets each simulation start without the saved data of the one
                // before.
                var data = Path.Combine(dir.FullName, "seed" + last.Seed);
                var sim = DesktopProgram.Run(["simulate", "--seconds", "180", "--seed", last.Seed.ToString(), "--strategy", "greedy", "--data-dir", data]);
                Assert.True(sim.ExitCode == 0, sim.Stderr);
                using var json = JsonDocument.Parse(sim.Stdout);
                var root = json.RootElement;
                // Compared with no tolerance, so the coins must come through both the CSV and the
                // JSON without losing digits.
                Assert.Equal(root.GetProperty("coins").GetDouble(), last.Coins);
                Assert.Equal(root.GetProperty("ballsThrown").GetInt32(), last.BallsThrown);
                Assert.Equal(root.GetProperty("ballsScored").GetInt32(), last.BallsScored);
                Assert.Equal(root.GetProperty("levels").EnumerateArray().Select(e => e.GetInt32()), last.Levels);
                // The JSON object is keyed by level, "1" to "6", while the row holds a plain list;
                // walking the levels in order lines the two up.
                Assert.Equal(Enumerable.Range(1, 6).Select(l => root.GetProperty("shootersByLevel").GetProperty(l.ToString()).GetInt32()), last.ShootersByLevel);
            }

            foreach (var chart in new[] { "coins.png", "levels.png", "shooters.png", "spread.png" })
            {
                using var bitmap = SKBitmap.Decode(Path.Combine(outDir, chart));
                Assert.NotNull(bitmap);
                Assert.Equal((1000, 560), (bitmap.Width, bitmap.Height));
                // Drawn, not blank: axes, grid and text are grey, the data are drawn in colour. An empty
                // frame has colour only in its legend's short samples.
                int coloured = 0;
                for (int y = 0; y < bitmap.Height; y++)
                    for (int x = 0; x < bitmap.Width; x++)
                    {
                        var c = bitmap.GetPixel(x, y);
                        // The gap between the strongest and weakest channel tells colour from
                        // grey: (120,120,120) gives 0, while (200,80,60) gives 140 and counts.
                        if (Math.Max(c.Red, Math.Max(c.Green, c.Blue)) - Math.Min(c.Red, Math.Min(c.Green, c.Blue)) > 60) coloured++;
                    }
                Assert.True(coloured > 500, $"{chart}: {coloured} coloured pixels");
                Assert.Contains($"]({chart})", r.Stdout);
            }
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void Watching_videos_plays_the_same_seeds_again_without_them_and_reports_only_the_runs_asked_for()
    {
        var dir = Directory.CreateTempSubdirectory("courtspin-balance-ads");
        try
        {
            // Neither --runs nor --seed is given, so this also relies on the default of one run.
            var r = DesktopProgram.Run(["balance", "--hours", "0.05", "--strategy", "prestige", "--watch-ads", "--out", dir.FullName]);
            Assert.True(r.ExitCode == 0, r.Stderr);
            Assert.Contains("strategy prestige, watching videos (and the same seeds without, to compare)", r.Stdout);
            // One run with videos and its twin without them make two processes.
            Assert.Contains("2 processes", r.Stdout);
            // The header plus three minutes of one run; the comparison run must not add rows of
            // its own.
            Assert.Equal(1 + 3, File.ReadAllLines(Path.Combine(dir.FullName, "timeline.csv")).Length);
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void A_run_that_cannot_start_fails_the_report_naming_the_run_and_why()
    {
        using var files = new GameFiles();
        // The JSON stops after the colon, so it cannot be parsed and the game cannot start.
        files.Write("settings/InGameSettings.json", "{ \"ConveyorSpeed\": ");
        var outDir = Path.Combine(Path.GetDirectoryName(files.Root)!, "report");
        var r = DesktopProgram.Run(["balance", "--hours", "0.05", "--runs", "2", "--out", outDir],
            new Dictionary<string, string?> { ["COURTSPIN_ASSETS"] = files.Root });
        Assert.Equal(1, r.ExitCode);
        // Two exit codes are involved: the run's own 4 is quoted in the message, while the report
        // command itself ends with 1. The message names seed 1 though no --seed was passed.
        Assert.Contains("courtspin: balance: run 1 (seed 1) failed: exit code 4: courtspin: cannot start:", r.Stderr);
        Assert.Contains("settings/InGameSettings.json", r.Stderr);
        Assert.Equal("", r.Stdout);
        // A failed run must not leave a timeline behind that could pass for a finished report.
        Assert.False(File.Exists(Path.Combine(outDir, "timeline.csv")));
    }

    /// <summary>
    /// Each extra is split at spaces, so a value here cannot contain one. A comma separates pattern
    /// stretches, so "8h,away" is refused at its first stretch, '8h'.
    /// </summary>
    [Theory]
    [InlineData("--set Bogus.Speed=40", "unknown value 'Bogus.Speed'")]
    [InlineData("--set InGameSettings.ConveyorSpeed=fast", "--set InGameSettings.ConveyorSpeed is a number, not 'fast'")]
    [InlineData("--set mst_income[99]=10", "an income price is mst_income[LEVEL] with LEVEL from 1 to 50")]
    [InlineData("--pattern 20m_play", "--pattern stretch 1 ('20m_play'): a stretch is a time and 'play' or 'away'")]
    [InlineData("--pattern 8h,away", "--pattern stretch 1 ('8h')")]
    [InlineData("--strategy smart", "--strategy is none, greedy or prestige, not 'smart'")]
    public void A_bad_report_line_is_refused_before_any_run(string extra, string says)
    {
        // The path is made up but not created, so if the folder exists at the end, the command
        // made it before refusing.
        var outDir = Path.Combine(Path.GetTempPath(), "courtspin-refused-" + Guid.NewGuid().ToString("N"));
        var args = new[] { "balance", "--hours", "1", "--out", outDir }.Concat(extra.Split(' ')).ToArray();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The writers stand in for the console, so both streams can be read without a child
        // process.
        Assert.Equal(Launcher.EXIT_USAGE, Launcher.Run(args, stdout, stderr));
        Assert.Contains(says, stderr.ToString());
        Assert.Equal("", stdout.ToString());
        Assert.False(Directory.Exists(outDir));
    }
}
