/*
 * Plays the game on a real database file in a temporary folder and checks what SaveKeeper tells
 * the player and when it makes backups. BootOn opens the save, boots the main scene and runs until
 * the launch is over; the tests then read the keeper's messages and counters, and read the files
 * directly through SavedProgress. Play advances by simulated frames while backup copies take real
 * time, so a test must wait for a running copy before it goes on.
 */
using Courtspin.Engine;
using Courtspin.Tests.Desktop;
using Courtspin.Tests.Game.Services;
using Xunit;
using Zelkit.Utils;

namespace Courtspin.Tests.Game.Data;

/// <summary>The save of a data folder in play: what the player is told, backups on the authored timer, a disk that fills.</summary>
public class SaveKeeperTests : AppLaunchFixture
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the fresh GUID gives every case its own
    /// folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "courtspin-keeper-" + Guid.NewGuid().ToString("N"));
    private string Db => SqliteKeyValueStore.DefaultDatabasePath(_dir);
    // The backup copy runs on another thread, in real time, not in frames.
    private static readonly TimeSpan BACKUP_WAIT = TimeSpan.FromSeconds(20);

    /// <summary>
    /// The base teardown runs before the delete. A folder that was never created raises
    /// DirectoryNotFoundException, which is an IOException and is ignored here.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Looks at the root objects of the persistent scene, so call it after the main scene has
    /// booted; without a keeper it throws.
    /// </summary>
    private SaveKeeper Keeper()
    {
        foreach (var root in Host.Scenes.PersistentScene.Roots)
            if (root.GetComponent<SaveKeeper>() is { } k) return k;
        throw new InvalidOperationException("no save keeper");
    }

    private void BootOn(string folder)
    {
        // The save is opened before the scene boots, so any damage must already be on disk when
        // this method is called.
        NewHost(store: SaveStore.Open(folder, Clock.Now));
        GameApp.BootMainScene(Host);
        Host.Frame(DT);
        Assert.True(Host.RunUntil(() => LaunchFinished, 300), "the court never came up");
    }

    [Theory]
    [InlineData(true, SaveKeeper.RESTORED_MESSAGE)]
    [InlineData(false, SaveKeeper.FRESH_START_MESSAGE)]
    public void A_save_recovered_at_start_is_told_once_the_court_is_up(bool backup, string message)
    {
        SavedProgress.Player.WriteTo(_dir);
        // The backup must be taken before the next line ruins the database, or it would copy the
        // damage.
        if (backup) StoreBackup.Write(Db);
        File.WriteAllBytes(Db, "not a save at all"u8.ToArray());

        BootOn(_dir);
        // Further frames give a repeated message the chance to show up, so the single entry in
        // Shown means it was told once.
        Frames(30);

        Assert.Equal([message], Keeper().Shown);
        Assert.Equal(message, SystemMessage.Inst!.Label!.Text);
        Assert.True(SystemMessage.Inst.IsShowing);
        Assert.Equal(backup ? SavedProgress.Player.Coins : 0f, User.Data.Coin);
        // With or without a backup, the unreadable file is kept under a new name beside the save.
        Assert.Single(Directory.GetFiles(_dir, "save.db.corrupt-*"));
    }

    [Fact]
    public void The_save_is_backed_up_every_authored_interval_of_play_without_a_quit()
    {
        using var files = new GameFiles();
        files.Write(SaveSettings.ASSET_PATH, "{\"BackupIntervalSeconds\": 10}");
        // The interval is read from the assets folder given when a host is created, so the
        // fixture's host is replaced by one that uses the 10 second file.
        Host?.Dispose();
        Host = GameApp.CreateHost(new GameOptions { Store = SaveStore.Open(_dir, Clock.Now), AssetsRoot = files.Root, DeviceClock = Clock });
        GameApp.BootMainScene(Host);

        var save = (SaveStore)Host.Store;
        // With a 10 second interval, 9 seconds give no backup, 11 give the first and 21 the
        // second.
        Seconds(9);
        Assert.Equal(0, Keeper().TimedBackups);
        Assert.False(File.Exists(StoreBackup.BackupPath(Db)));
        Seconds(2);
        Assert.Equal(1, Keeper().TimedBackups);
        // The copy runs beside the frames, which headless outrun it: let it end before the next is due.
        Assert.True(DesktopProgram.WaitUntil(() => !save.BackupRunning, BACKUP_WAIT));
        Seconds(10);
        Assert.Equal(2, Keeper().TimedBackups);
        Assert.True(DesktopProgram.WaitUntil(() => !save.BackupRunning, BACKUP_WAIT));
        var backedUp = SavedProgress.Read(StoreBackup.BackupPath(Db));
        // Play went on while the copy was made, so its coins may trail the live ones but cannot
        // exceed them.
        Assert.InRange(backedUp.Coins, 0f, User.Data.Coin);
        // The list counts from 0 and the map from 1: index 0 and key 1 are both the level-1
        // shooters.
        Assert.Equal(User.Data.MoneyDict[1], backedUp.Shooters[0]);
    }

    [SmallDiskFact]
    public void A_disk_that_fills_in_play_leaves_the_court_playing_tells_the_player_once_and_loses_nothing_saved()
    {
        using var disk = new SmallDisk(4096);
        string folder = Path.Combine(disk.Path, "data");
        BootOn(folder);
        var save = (SaveStore)Host.Store;
        var stage = GameSceneManager.Inst.CurrentStageObject;
        Assert.True(Host.RunUntil(() => stage.BallsScored >= 2, 60 * 60));
        // Lower bound for what the file must still hold after writes begin to fail.
        double savedCoins = User.Data.Coin;

        disk.Fill();
        int scored = stage.BallsScored;
        // Six more balls cover several saves on the full disk, and Shown must still hold one
        // message.
        Assert.True(Host.RunUntil(() => stage.BallsScored >= scored + 6, 60 * 90), "the court stopped scoring once the disk was full");
        Frames(10);

        Assert.True(save.SaveFailing);
        Assert.True(User.Data.Coin > savedCoins);
        string failed = SaveKeeper.SaveFailedMessage(StorageProblem.DiskFull);
        Assert.Equal([failed], Keeper().Shown);
        Assert.Equal(failed, SystemMessage.Inst!.Label!.Text);
        Assert.InRange(SavedProgress.Read(save.DatabasePath).Coins, savedCoins, User.Data.Coin);

        disk.Free();
        scored = stage.BallsScored;
        // The next scored ball saves the whole record, including coins earned while the disk was
        // full, so the file then equals memory exactly.
        Assert.True(Host.RunUntil(() => stage.BallsScored > scored, 60 * 30));
        Frames(2);
        Assert.False(save.SaveFailing);
        Assert.Equal(User.Data.Coin, SavedProgress.Read(save.DatabasePath).Coins);
        Assert.Null(GameApp.Quit(Host));
        Assert.Single(Keeper().Shown);
    }
}
