using Courtspin.Engine;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Courtspin.Tests.Desktop;

/// <summary>
/// The disk fills while the real program plays: it plays on, says once that progress cannot be
/// saved, quits without a crash and with the disk-full code, and the progress saved before the disk
/// filled is there at the next start.
/// </summary>
public sealed class FullDiskTests
{
    private static readonly string[] XVFB = ["xvfb-run", "-a", "-s", "-screen 0 1280x1024x24"];

    [SmallDiskTheory]
    [InlineData("simulate")]
    [InlineData("window")]
    public void A_disk_that_fills_in_play_costs_only_what_came_after(string mode)
    {
        if (mode == "window") Assert.True(DesktopProgram.FindOnPath("xvfb-run") != null, "xvfb-run is missing on CI: .ci/run installs xvfb");
        using var disk = new SmallDisk(16 * 1024);
        string folder = Path.Combine(disk.Path, "data");
        SavedProgress.Player.WriteTo(folder);

        using var game = mode == "window"
            ? DesktopProgram.Start(["--data-dir", folder, "--quit-after", "20"], wrapper: XVFB)
            : DesktopProgram.Start(["simulate", "--seconds", "4000", "--strategy", "greedy", "--data-dir", folder]);
        Assert.True(DesktopProgram.WaitUntil(() => SavedProgress.ReadFolder(folder).Coins > SavedProgress.Player.Coins, TimeSpan.FromSeconds(60)),
            "the game never saved a gain");
        SavedProgress beforeFull;
        using (var reader = new SqliteConnection($"Data Source={SqliteKeyValueStore.DefaultDatabasePath(folder)};Mode=ReadOnly;Pooling=False"))
        {
            // A reader in the middle of a read keeps the save's log from being folded back and reused,
            // so every save from now on needs new room on the disk, however the log is looked after.
            reader.Open();
            using var read = reader.BeginTransaction(deferred: true);
            using (var cmd = reader.CreateCommand()) { cmd.CommandText = "SELECT COUNT(*) FROM kv;"; cmd.ExecuteScalar(); }
            disk.Fill();
            beforeFull = SavedProgress.ReadFolder(folder);

            var r = game.Wait(TimeSpan.FromMinutes(3));

            Assert.True(r.ExitCode == Courtspin.ExitCodes.DISK_FULL, $"exit {r.ExitCode}; stderr: {r.Stderr}");
            Assert.DoesNotContain("   at ", r.Stderr);
            Assert.DoesNotContain("Unhandled exception", r.Stderr);
            Assert.Single(r.Stderr.Split('\n'), l => l.StartsWith("courtspin: progress cannot be saved: the disk holding the data folder " + folder + " is full", StringComparison.Ordinal));
            Assert.Matches("(?m)^courtspin: (simulate: )?the last progress was not saved: the disk holding the data folder", r.Stderr);
            // simulate played to its end: the result is reported although its last part is not saved.
            if (mode == "simulate") Assert.Contains("\"frames\":240000", r.Stdout);
        }

        disk.Free();
        var after = SavedProgress.ReadFolder(folder);
        Assert.True(after.Coins >= beforeFull.Coins || after.Levels.Sum() > beforeFull.Levels.Sum(), $"saved {beforeFull}, found {after}");
        Assert.True(after.Levels.Zip(beforeFull.Levels).All(p => p.First >= p.Second), $"saved {beforeFull}, found {after}");
        var restart = DesktopProgram.Run(["simulate", "--seconds", "1", "--data-dir", folder]);
        Assert.True(restart.ExitCode == 0, $"exit {restart.ExitCode}; stderr: {restart.Stderr}");
        Assert.Contains($"\"levels\":[{string.Join(",", after.Levels)}]", restart.Stdout);
    }
}
