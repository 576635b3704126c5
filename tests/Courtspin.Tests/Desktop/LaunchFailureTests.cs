/*
 * Runs the real program in a child process against a prepared data folder or an altered set of
 * game files, and judges it by its exit code, stderr, stdout and what is left on disk. A test sets
 * up the folder, often with SavedProgress.Player, starts the program through Simulate or
 * DesktopProgram.Run, then checks the message and the save. DamagedGame prepares the altered
 * files, which reach the child through COURTSPIN_ASSETS. One test opens the window under xvfb; the
 * others use simulate, whose last stdout line is a JSON result.
 */
using System.Text.Json;
using Courtspin.Engine;
using Courtspin.Tests.Game.ServerTime;
using Xunit;

namespace Courtspin.Tests.Desktop;

/// <summary>
/// The real program when its start goes wrong: a data folder it cannot use, a damaged save, a
/// damaged file of the game's own, an error in the start-up. Each says in one line what is wrong
/// with which path and exits with its documented code; none leaves a stack trace or a wiped save.
/// </summary>
public sealed class LaunchFailureTests : IDisposable
{
    /// <summary>
    /// With -a xvfb-run picks a free display number, so it does not clash with a display already in
    /// use.
    /// </summary>
    private static readonly string[] XVFB = ["xvfb-run", "-a", "-s", "-screen 0 1280x1024x24"];
    private readonly string _dir = Directory.CreateTempSubdirectory("courtspin-launch").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static DesktopProgram.Result Simulate(string dataDir, params string[] more)
        => DesktopProgram.Run(["simulate", "--seconds", "3", "--data-dir", dataDir, .. more]);

    /// <summary>
    /// Exactly one stderr line may begin with "courtspin: ", and that same line must hold all the
    /// texts in says. Other lines, such as log output, are allowed as long as they show no stack
    /// trace. The exit code is checked first so that a failure prints the whole of stderr.
    /// </summary>
    private static void AssertOneClearLine(DesktopProgram.Result r, int exit, params string[] says)
    {
        Assert.True(r.ExitCode == exit, $"exit {r.ExitCode}, not {exit}; stderr: {r.Stderr}");
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("courtspin: ", StringComparison.Ordinal));
        foreach (var s in says) Assert.Contains(s, line);
        Assert.DoesNotContain("   at ", r.Stderr);   // no stack trace
        Assert.DoesNotContain("Unhandled exception", r.Stderr);
    }

    /// <summary>
    /// Reads only the last stdout line and throws when there is none, so it suits only runs that
    /// report a result. The document is not disposed because the returned element still reads from
    /// it.
    /// </summary>
    private static JsonElement Json(DesktopProgram.Result r)
        => JsonDocument.Parse(r.Stdout.Trim().Split('\n')[^1]).RootElement;

    // ---- the data folder ----------------------------------------------------------------------

    [Theory]
    [InlineData("a file", "is a file, not a folder")]
    [InlineData("under a file", "is a file, not a folder")]
    [InlineData("save is a folder", "is a folder, not a save file")]
    public void A_data_folder_that_is_no_folder_is_named_with_exit_5(string setup, string says)
    {
        string target = Path.Combine(_dir, "data");
        switch (setup)
        {
            case "a file": File.WriteAllText(target, "x"); break;
            // The target moves to a path below the file, so the fault lies in its parent; the
            // message must still name the full inner path.
            case "under a file": File.WriteAllText(target, "x"); target = Path.Combine(target, "inner"); break;
            // This also creates the data folder itself, which is therefore usable; only the save's
            // place is taken.
            case "save is a folder": Directory.CreateDirectory(Path.Combine(target, "save.db")); break;
        }
        var r = Simulate(target);
        AssertOneClearLine(r, ExitCodes.DATA_FOLDER, target, says);
        Assert.Equal("", r.Stdout.Trim());
    }

    [SmallDiskTheory]
    [InlineData("read-only", ExitCodes.DATA_FOLDER, "is read-only")]
    [InlineData("full", ExitCodes.DISK_FULL, "the disk holding the data folder")]
    public void A_data_folder_on_a_read_only_or_full_disk_blames_the_disk_not_the_save(string setup, int exit, string says)
    {
        using var disk = new SmallDisk(1024);
        string folder = Path.Combine(disk.Path, "data");
        SavedProgress.Player.WriteTo(folder);
        // Taken after the save is written and before the disk is changed, so the comparison below
        // covers just what the failed start did.
        var saveBefore = File.ReadAllBytes(SqliteKeyValueStore.DefaultDatabasePath(folder));
        if (setup == "read-only") disk.MakeReadOnly(); else disk.Fill();

        var r = Simulate(folder);

        AssertOneClearLine(r, exit, folder, says);
        Assert.DoesNotContain("not a readable save", r.Stderr);
        Assert.Equal(saveBefore, File.ReadAllBytes(SqliteKeyValueStore.DefaultDatabasePath(folder)));
        // Files of this name are damaged saves put aside; a disk fault must not make the program
        // treat a good save as one.
        Assert.Empty(Directory.GetFiles(folder, "save.db.corrupt-*"));
    }

    // ---- a damaged save -----------------------------------------------------------------------

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_damaged_save_is_kept_aside_and_the_game_goes_on_from_the_backup_or_afresh(bool backup)
    {
        SavedProgress.Player.WriteTo(_dir);
        var db = SqliteKeyValueStore.DefaultDatabasePath(_dir);
        // The backup has to be made while the save is still good, before the random bytes replace
        // it.
        if (backup) StoreBackup.Write(db);
        var damaged = new byte[8192];
        // The fixed seed gives the same bytes on each run; they are kept so the file put aside can
        // be compared with them.
        new Random(3).NextBytes(damaged);
        File.WriteAllBytes(db, damaged);

        var r = Simulate(_dir);

        AssertOneClearLine(r, 0, db, "was damaged", backup ? "was restored" : "there is no backup");
        var kept = Assert.Single(Directory.GetFiles(_dir, "save.db.corrupt-*"));
        Assert.Equal(damaged, File.ReadAllBytes(kept));
        var json = Json(r);
        Assert.Equal(backup ? SavedProgress.Player.Levels : [1, 1, 1, 1, 1], json.GetProperty("levels").EnumerateArray().Select(e => e.GetInt32()));
        // Levels must match exactly because this run buys nothing, but coins are only bounded from
        // below, since three seconds of play can add to them.
        Assert.True(json.GetProperty("coins").GetSingle() >= (backup ? SavedProgress.Player.Coins : 0f));
        // The quit left a backup of the save that now plays on.
        Assert.Equal(SavedProgress.ReadFolder(_dir), SavedProgress.Read(StoreBackup.BackupPath(db)));
    }

    // ---- damaged files of the game's own ----------------------------------------------------------

    private (GameFiles files, Dictionary<string, string?> env) DamagedGame(string asset = "MasterData/mst_income.csv", int line = 2, string text = "2,abc")
    {
        var files = new GameFiles();
        if (text == "") files.Delete(asset);
        else files.ReplaceLine(asset, line, text);
        SavedProgress.Player.WriteTo(_dir);
        return (files, new Dictionary<string, string?> { ["COURTSPIN_ASSETS"] = files.Root });
    }

    [Theory]
    [InlineData("MasterData/mst_income.csv", 2, "2,abc", "row 2, cell 2 (\"abc\") is not a decimal integer")]
    // The shop's price table, which the game reads at start: damaged, or not there at all.
    [InlineData("MasterData/data_shop.csv", 5, "0,4,lots", "row 5, \"value\" cell (\"lots\") is not an integer")]
    [InlineData("MasterData/data_shop.csv", 0, "", "Text resource 'MasterData/data_shop' does not exist")]
    public void A_damaged_master_table_stops_simulate_before_it_writes_over_the_progress(string asset, int line, string text, string says)
    {
        var (files, env) = DamagedGame(asset, line, text);
        using (files)
        {
            // Compared byte for byte, because comparing only the values would miss a save
            // rewritten with the same progress.
            var saveBefore = File.ReadAllBytes(SqliteKeyValueStore.DefaultDatabasePath(_dir));
            var r = DesktopProgram.Run(["simulate", "--seconds", "5", "--data-dir", _dir], env);
            // The line names the table (a missing one by its resource name) and the cell.
            AssertOneClearLine(r, ExitCodes.GAME_DATA, Path.ChangeExtension(asset, null), says);
            // No result line either: the run has to stop before it plays, not report a game played
            // on bad data.
            Assert.Equal("", r.Stdout.Trim());
            Assert.Equal(saveBefore, File.ReadAllBytes(SqliteKeyValueStore.DefaultDatabasePath(_dir)));
        }
    }

    [XvfbTheory]
    [InlineData("income table")]
    public void A_damaged_game_file_shows_in_the_window_and_leaves_the_progress_alone(string damage)
    {
        Assert.True(DesktopProgram.FindOnPath("xvfb-run") != null, "xvfb-run is missing on CI: .ci/run installs xvfb");
        var (files, env) = DamagedGame();
        using (files)
        {
            // --quit-after closes the window with no user there, and the exit code must still be
            // the one for bad game data, not that of a normal quit.
            var r = DesktopProgram.Run(["--data-dir", _dir, "--quit-after", "2"], env, XVFB, TimeSpan.FromMinutes(2));
            Assert.True(r.ExitCode == ExitCodes.GAME_DATA, $"{damage}: exit {r.ExitCode}; stderr: {r.Stderr}");
            Assert.Contains("cannot start: the game's data in " + files.Root, r.Stderr);
            Assert.Contains("MasterData/mst_income.csv: row 2", r.Stderr);
            Assert.DoesNotContain("   at ", r.Stderr);
            // Compares the progress values, not the file's bytes: what matters here is that levels
            // and coins are unchanged.
            Assert.Equal(SavedProgress.Player, SavedProgress.ReadFolder(_dir));
        }
    }

    // ---- what simulate reports -------------------------------------------------------------------

    [Fact]
    public void An_error_logged_during_start_up_fails_simulate_with_the_error_on_stderr()
    {
        using var files = new GameFiles();
        // A settings value no format check can catch: the ad network refuses it when it starts.
        var settings = File.ReadAllText(files.PathOf("settings/AdNetworkSettings.json")).Replace("\"1c7e3a9f5\"", "\"not-a-key\"");
        // If the key were no longer in the settings, Replace would change nothing, the game would
        // start normally and the exit code check below would fail.
        files.Write("settings/AdNetworkSettings.json", settings);
        SavedProgress.Player.WriteTo(_dir);

        var r = DesktopProgram.Run(["simulate", "--seconds", "30", "--data-dir", _dir], new Dictionary<string, string?> { ["COURTSPIN_ASSETS"] = files.Root });

        // The file itself is well formed, so this is the general failure code and not GAME_DATA.
        // The error must appear twice on stderr: as a numbered log line and as the program's own
        // closing message.
        Assert.Equal(ExitCodes.FAILED, r.ExitCode);
        Assert.Matches(@"\[\d+\] error: LocalAdNetwork: the app key is not 9 hexadecimal characters", r.Stderr);
        Assert.Contains("courtspin: simulate: start-up failed: LocalAdNetwork: the app key", r.Stderr);
        Assert.Equal("", r.Stdout.Trim());              // no zeros passed off as a result
        Assert.Equal(SavedProgress.Player, SavedProgress.ReadFolder(_dir));
    }

    [Fact]
    public void Simulate_takes_verbose_and_the_time_server_as_the_window_does()
    {
        // A local server with a fixed answer, so the stamp in the verbose log can be matched
        // exactly.
        using var server = new LoopbackTimeServer { Body = "1767225600" };
        var quiet = DesktopProgram.Run(["simulate", "--seconds", "20", "--data-dir", _dir, "--time-server", server.Url]);
        var verbose = DesktopProgram.Run(["simulate", "--seconds", "20", "--data-dir", _dir, "--verbose", "--time-server", server.Url]);

        Assert.Equal((0, 0), (quiet.ExitCode, verbose.ExitCode));
        // One request from each run: the time server is asked whether or not --verbose is given.
        Assert.Equal(2, server.Requests);
        Assert.DoesNotContain("] log: ", quiet.Stderr);
        // Headless frames outrun a real request (its time-out counts frame time); either way the launch
        // went on and said so.
        Assert.Matches(@"\[\d+\] log: launch time stamp: (1767225600|none)", verbose.Stderr);
        Assert.Contains("] log: load data key : User+Data_", verbose.Stderr);
        // Simulated time, not clock time: 20 seconds at 60 frames a second is 1200 frames.
        Assert.Equal(20 * 60, Json(verbose).GetProperty("frames").GetInt32());
    }
}
