/*
 * Kills a simulate process in the middle of greedy play and checks the save it leaves behind,
 * first by reading the database directly and then by what a restarted game reports. One test does
 * this by hand with a single kill; another leaves ten seeded kills to KillHarness; the last feeds
 * the harness's Compare made-up snapshots to show that it notices damage. The processes and
 * ReadSave share the folder _dir, which is removed after each test.
 */
using System.Diagnostics;
using System.Text.Json;
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Desktop;

/// <summary>The game process is killed in the middle of play; the next start must find every purchase made so far.</summary>
public class KillRestartTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "courtspin-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that never made the folder ends here with DirectoryNotFoundException, which is an
        // IOException too; cleaning up must not fail a test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private (int[] levels, int[] shooters) ReadSave()
    {
        // Opens the same database file as the game. Levels are one comma-separated text, parsed as
        // floats with a fixed culture and cut to whole numbers; shooter counts lie under six keys,
        // one per shooter level.
        using var store = new SqliteKeyValueStore(SqliteKeyValueStore.DefaultDatabasePath(_dir));
        var levels = store.GetString("User+Data_Lv_key").Split(',').Select(p => (int)float.Parse(p, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var shooters = Enumerable.Range(1, 6).Select(l => store.GetInt("User+Data_MoneyDict_" + l)).ToArray();
        return (levels, shooters);
    }

    [Fact]
    public void Killing_the_game_mid_play_loses_nothing_that_was_bought()
    {
        Directory.CreateDirectory(_dir);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { DesktopProgram.Locate(), "simulate", "--seconds", "100000", "--strategy", "greedy", "--data-dir", _dir }) psi.ArgumentList.Add(a);
        using (var p = Process.Start(psi)!)
        {
            // Both redirected pipes have to be drained, or the game would block on a full pipe and
            // stop playing.
            _ = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            var db = SqliteKeyValueStore.DefaultDatabasePath(_dir);
            var deadline = DateTime.UtcNow.AddSeconds(60);
            // Wait until the greedy player has bought a good number of lines, then kill it hard.
            while (DateTime.UtcNow < deadline)
            {
                // The save may be absent or not yet readable while the game starts, so a failed
                // read only means another try 200 ms later. When the 60 seconds run out the loop
                // just ends, and the level check after the kill fails the test.
                Thread.Sleep(200);
                if (!File.Exists(db)) continue;
                try { if (ReadSave().levels[0] >= 6) break; } catch (Exception) { }
            }
            // A run that had already ended would have saved on an ordinary quit and would prove
            // nothing about a kill.
            Assert.False(p.HasExited, "the run should still be playing when killed");
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }

        // Levels start at 1, so levels[3] - 1 is the number of merges, and each merge takes away
        // two shooters. With levels[0] = 8 and levels[3] = 3, the sum must be 8 - 2 * 2 = 4.
        var (levels, shooters) = ReadSave();
        Assert.True(levels[0] >= 6);
        // Every add-shooter level is one shooter, every merge turns three into one: a save written
        // half-way would break this.
        Assert.Equal(levels[0] - 2 * (levels[3] - 1), shooters.Sum());

        // One second without the greedy strategy: the levels and shooters reported must equal
        // those just read from the save.
        var restart = DesktopProgram.Run(new[] { "simulate", "--seconds", "1", "--data-dir", _dir });
        Assert.Equal(0, restart.ExitCode);
        using var json = JsonDocument.Parse(restart.Stdout.Trim().Split('\n')[^1]);
        var root = json.RootElement;
        Assert.Equal(levels, root.GetProperty("levels").EnumerateArray().Select(e => e.GetInt32()).ToArray());
        var byLevel = root.GetProperty("shootersByLevel");
        Assert.Equal(shooters, Enumerable.Range(1, 6).Select(l => byLevel.GetProperty(l.ToString()).GetInt32()).ToArray());
    }

    [Fact]
    public void Ten_kills_at_random_moments_of_greedy_play_lose_nothing_that_was_saved()
    {
        var report = Courtspin.Benchmarks.KillHarness.Run(DesktopProgram.Locate(), _dir, AssetDatabase.DefaultRoot(), kills: 10, seed: 20260517);
        Assert.True(report.Problems.Count == 0, string.Join("\n", report.Problems));
        Assert.Equal(10, report.Kills);
        // Kills that land before any progress test little, so at least three of the ten must come
        // after some.
        Assert.True(report.KillsAfterProgress >= 3, report.ToString());
    }

    [Fact]
    public void The_harness_sees_lost_progress_and_shooters_that_do_not_match()
    {
        // This snapshot obeys the merge rule: 6 - 2 * (2 - 1) = 4 = 3 + 1. Each bad copy breaks
        // one thing only, so a single problem is expected: worth falls from 900 to 800, the third
        // level goes from 2 to 1, or the shooters sum to 5.
        var before = new Courtspin.Benchmarks.KillHarness.Snapshot(500f, [6, 1, 2, 2, 1], [3, 1, 0, 0, 0, 0], 900);
        Assert.Empty(Courtspin.Benchmarks.KillHarness.Compare(before, before with { Coins = 510f, Worth = 910 }));
        Assert.Contains("progress was lost", Assert.Single(Courtspin.Benchmarks.KillHarness.Compare(before, before with { Worth = 800 })));
        Assert.Contains("went back", Assert.Single(Courtspin.Benchmarks.KillHarness.Compare(before, before with { Levels = [6, 1, 1, 2, 1] })));
        Assert.Contains("do not match", Assert.Single(Courtspin.Benchmarks.KillHarness.Compare(before, before with { Shooters = [4, 1, 0, 0, 0, 0] })));
    }
}
