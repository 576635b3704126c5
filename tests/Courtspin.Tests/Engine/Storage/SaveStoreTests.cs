/*
 * Exercises opening, backing up and flushing a save folder, including when files are damaged, the
 * folder is held or the disk refuses writes. A typical test writes a save through SaveStore and
 * closes it, harms the file or the disk, then opens it again and checks the recovery record or the
 * exception. The order matters because an open store holds its folder: it must be disposed before
 * the next Open. Most tests work in a temporary folder of their own, while those on a small disk
 * use a folder there.
 */
using Courtspin.Engine;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Courtspin.Tests.Engine.Storage;

/// <summary>The save of a data folder: damaged files at start, the backup, the folder lock, a disk that refuses writes.</summary>
public sealed class SaveStoreTests : IDisposable
{
    /// <summary>
    /// A fixed time makes the name of a file moved aside predictable: this one ends in
    /// 20260517-210409.
    /// </summary>
    private static readonly DateTime NOW = new(2026, 5, 17, 21, 4, 9);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "courtspin-savestore-" + Guid.NewGuid().ToString("N"));
    private string Db => SqliteKeyValueStore.DefaultDatabasePath(_dir);

    public void Dispose()
    {
        // The small disk tests never create this folder; the DirectoryNotFoundException that
        // follows is an IOException and is swallowed here.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>A save holding "coins" = <paramref name="coins"/>, written and closed by the store itself.</summary>
    private void SaveCoins(float coins, bool backUp)
    {
        // The using closes the store on return, which lets go of the folder so that the caller can
        // damage the file and open it again.
        using var save = SaveStore.Open(_dir, NOW);
        save.SetFloat("coins", coins);
        save.Flush();
        // BackupNow answers null on success. It comes after the flush because it refuses while
        // changes are unflushed.
        if (backUp) Assert.Null(save.BackupNow());
    }

    // ---- damaged saves ----------------------------------------------------------------------

    public static TheoryData<string, bool> Damages()
    {
        var data = new TheoryData<string, bool>();
        foreach (var damage in new[] { "random bytes", "header only", "page torn", "cut short", "another program's table" })
            foreach (var backup in new[] { true, false })
                data.Add(damage, backup);
        return data;
    }

    private void Damage(string how)
    {
        // Needs a closed save already on disk. All kinds but the last change these bytes and write
        // them back at the end.
        var bytes = File.ReadAllBytes(Db);
        switch (how)
        {
            // The seed is fixed, so every run gets the same 5000 bytes.
            case "random bytes": bytes = new Random(7).GetItems<byte>(Enumerable.Range(0, 256).Select(b => (byte)b).ToArray(), 5000); break;
            // The 16-byte signature and 84 zeros fill exactly the 100 bytes of an SQLite file
            // header, with no valid fields behind the signature.
            case "header only": bytes = [.. "SQLite format 3\0"u8.ToArray(), .. new byte[84]]; break;
            // Only bytes 4096 to 4103 change, so the file header stays whole and the harm lies in
            // the second 4096-byte page.
            case "page torn": Array.Fill(bytes, (byte)0xFF, 4096, 8); break;           // the table's first page header
            // Keeps one whole page and 100 bytes of the next.
            case "cut short": bytes = bytes[..4196]; break;                              // a copy that stopped half-way
            case "another program's table":
                // The result is a sound SQLite file whose kv table has other columns, so only a
                // look at the schema can tell that it is not a save.
                File.Delete(Db);
                using (var c = new SqliteConnection($"Data Source={Db};Pooling=False"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    cmd.CommandText = "CREATE TABLE kv(name TEXT, blob BLOB); INSERT INTO kv VALUES ('x', x'00');";
                    cmd.ExecuteNonQuery();
                }
                // Leaves before the final write, which would put the old save's bytes back over
                // the new database.
                return;
        }
        File.WriteAllBytes(Db, bytes);
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_save_is_moved_aside_untouched_and_the_backup_restored(string damage, bool hadBackup)
    {
        // The two amounts tell the sources apart: 120 can only come from the backup, 548 only from
        // the damaged file, and 0 is the default of a fresh save.
        SaveCoins(120f, backUp: true);
        SaveCoins(548f, backUp: false);      // played on after the last backup
        if (!hadBackup) File.Delete(StoreBackup.BackupPath(Db));
        Damage(damage);
        // Read after the damage and before the open, to show that the moved file is the damaged
        // one byte for byte.
        var damagedBytes = File.ReadAllBytes(Db);

        using var save = SaveStore.Open(_dir, NOW);

        var recovery = Assert.IsType<SaveRecovery>(save.Recovery);
        Assert.Equal(Db + ".corrupt-20260517-210409", recovery.MovedTo);
        Assert.Equal(damagedBytes, File.ReadAllBytes(recovery.MovedTo));
        Assert.Equal(hadBackup, recovery.Restored);
        // The backup's state, or a fresh save: never the damaged file read as if it were empty.
        Assert.Equal(hadBackup ? 120f : 0f, save.GetFloat("coins"));
        // GetFloat gives 0 for a missing key as well, so this tells a fresh save from one that
        // stores zero.
        Assert.Equal(hadBackup, save.HasKey("coins"));
        Assert.Contains(Path.GetFileName(recovery.MovedTo), recovery.Message);
        Assert.Contains(hadBackup ? "was restored" : "there is no backup", recovery.Message);
    }

    [Fact]
    public void A_damaged_backup_is_no_backup_and_a_damaged_save_never_becomes_one()
    {
        SaveCoins(120f, backUp: true);
        var goodBackup = File.ReadAllBytes(StoreBackup.BackupPath(Db));

        // A save that opens but fails its check must not replace the good backup.
        using (var save = SaveStore.Open(_dir, NOW)) { }
        var bytes = File.ReadAllBytes(Db);
        Array.Fill(bytes, (byte)0xFF, 4096, 8);
        File.WriteAllBytes(Db, bytes);
        // The check has to fail before the old backup is replaced, or the only good copy would be
        // lost.
        Assert.Throws<InvalidDataException>(() => StoreBackup.Write(Db));
        Assert.Equal(goodBackup, File.ReadAllBytes(StoreBackup.BackupPath(Db)));

        // The save itself is still damaged from the step above. A backup of zeros is present but
        // unusable, hence BackupExisted true with Restored false.
        File.WriteAllBytes(StoreBackup.BackupPath(Db), new byte[4096]);
        using var fresh = SaveStore.Open(_dir, NOW);
        Assert.False(fresh.Recovery!.Restored);
        Assert.True(fresh.Recovery.BackupExisted);
        Assert.Contains("its backup is damaged too", fresh.Recovery.Message);
    }

    [Fact]
    public void A_sound_save_opens_as_it_is_and_its_backup_holds_what_was_flushed()
    {
        using (var save = SaveStore.Open(_dir, NOW))
        {
            save.SetFloat("coins", 7f);
            save.Flush();
            Assert.True(save.BeginBackup());
            save.SetFloat("coins", 8f);        // saving goes on while the copy is made
            save.Flush();
            Assert.Null(save.BackupNow());     // waits for the first, then copies again
            save.SetFloat("coins", 9f);        // not flushed: a backup now would not be of a whole save
            Assert.NotNull(save.BackupNow());
        }
        using var backup = new SqliteKeyValueStore(StoreBackup.BackupPath(Db));
        // 8 is the last flushed amount that was copied: the second backup replaced the 7 of the
        // first, and the refused third left 9 out.
        Assert.Equal(8f, backup.GetFloat("coins"));
        // A folder with no save in it yet is a normal start, not a recovery.
        using var again = SaveStore.Open(Path.Combine(_dir, "other"), NOW);
        Assert.Null(again.Recovery);
    }

    [Fact]
    public void A_save_through_the_data_folder_allocates_nothing_once_warm()
    {
        using var host = new GameHost(new HostOptions { Store = SaveStore.Open(_dir, NOW) });
        host.Log.MaxRecent = 8;
        // User.Data is reached statically and outlives this test, so it is reset even when an
        // assert fails.
        try
        {
            // Twenty rounds first, so that one-time allocations are over before the counter is
            // read.
            for (int i = 0; i < 20; i++) { User.Data.Coin += 3f; User.Data.StaticSave(""); }
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The counter covers this thread only, so the assert speaks for the saving caller and
            // not for work on other threads.
            for (int i = 0; i < 200; i++) { User.Data.Coin += 3f; User.Data.StaticSave(""); }
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // 20 warm-up and 200 measured saves, one flush each: the loop that allocated nothing
            // did reach the store.
            Assert.Equal(220, host.Store.FlushCount);
        }
        finally { User.Data.ResetToInitialValues(); }
    }

    // ---- the folder lock --------------------------------------------------------------------

    [Fact]
    public void A_held_folder_cannot_be_opened_again_until_it_is_let_go()
    {
        // Not in a using, because the moment of disposal is what the test turns on.
        var first = SaveStore.Open(_dir, NOW);
        var e = Assert.Throws<DataFolderException>(() => SaveStore.Open(_dir, NOW));
        Assert.Equal(StorageProblem.InUse, e.Problem);
        Assert.Equal($"the data folder {Path.GetFullPath(_dir)} is in use by another running copy of the game", e.Message);
        first.Dispose();
        // Would throw InUse like the second open if Dispose had kept the lock.
        SaveStore.Open(_dir, NOW).Dispose();
    }

    // ---- folders that cannot be used ----------------------------------------------------------

    [Theory]
    [InlineData("file", StorageProblem.NotAFolder, "is a file, not a folder")]
    [InlineData("under a file", StorageProblem.NotAFolder, "cannot be made")]
    [InlineData("save is a folder", StorageProblem.NotAFolder, "is a folder, not a save file")]
    public void A_path_that_is_no_folder_says_so(string setup, StorageProblem problem, string says)
    {
        Directory.CreateDirectory(_dir);
        string target = Path.Combine(_dir, "data");
        switch (setup)
        {
            case "file": File.WriteAllText(target, "x"); break;
            // The target's parent is a file, so the folder cannot be created below it.
            case "under a file": File.WriteAllText(target, "x"); target = Path.Combine(target, "deeper"); break;
            // A folder takes the name of the database file inside an otherwise usable data folder.
            case "save is a folder": Directory.CreateDirectory(Path.Combine(target, "save.db")); break;
        }
        var e = Assert.Throws<DataFolderException>(() => SaveStore.Open(target, NOW));
        Assert.Equal(problem, e.Problem);
        Assert.Contains(says, e.Message);
        Assert.DoesNotContain('\n', e.Message);
        // Nothing is held after a failed open.
        if (setup == "save is a folder") { Directory.Delete(Path.Combine(target, "save.db")); SaveStore.Open(target, NOW).Dispose(); }
    }

    [SmallDiskTheory]
    [InlineData("read-only", StorageProblem.ReadOnly, "is read-only")]
    [InlineData("full", StorageProblem.DiskFull, "the disk holding the data folder")]
    public void A_folder_on_a_disk_that_takes_no_writes_blames_the_disk_not_the_save(string setup, StorageProblem problem, string says)
    {
        using var disk = new SmallDisk(256);
        string folder = Path.Combine(disk.Path, "data");
        // A sound save is written and closed while the disk still works, so the later failure can
        // only come from the disk.
        using (var save = SaveStore.Open(folder, NOW)) { save.SetFloat("coins", 548f); save.Flush(); }
        if (setup == "read-only") disk.MakeReadOnly(); else disk.Fill();

        var e = Assert.Throws<DataFolderException>(() => SaveStore.Open(folder, NOW));
        Assert.Equal(problem, e.Problem);
        Assert.Contains(says, e.Message);
        Assert.Contains(folder, e.Message);
        Assert.DoesNotContain("damaged", e.Message);
        // Moving a good save aside because the disk failed would cost the player their progress,
        // so no such file may appear.
        Assert.Empty(Directory.GetFiles(folder, "save.db.corrupt-*"));
    }

    // ---- a disk that fills while the game saves ------------------------------------------------

    [SmallDiskFact]
    public void A_flush_the_disk_refuses_is_reported_once_kept_pending_and_written_when_room_returns()
    {
        using var disk = new SmallDisk(512);
        string folder = Path.Combine(disk.Path, "data");
        var failures = new List<StorageProblem>();
        int resumed = 0;
        using (var save = SaveStore.Open(folder, NOW))
        {
            // The handlers count events, so the test can tell one report per outage from one per
            // failed flush.
            save.SaveFailed += f => failures.Add(f.Problem);
            save.SaveResumed += () => resumed++;
            save.SetFloat("coins", 100f);
            save.Flush();

            disk.Fill();
            // Each change asks for a flush; texts big enough that no room left in the log can take them.
            for (int i = 0; i < 5; i++)
            {
                save.SetFloat("coins", 101f + i);
                save.SetString("notes", new string((char)('a' + i), 64 * 1024));
                save.Flush();
            }
            // Five flushes failed, but only the first raised the event; FailedFlushes below counts
            // them all.
            Assert.Equal([StorageProblem.DiskFull], failures);
            Assert.True(save.SaveFailing);
            Assert.True(save.HasUnsavedChanges);
            Assert.Equal(5, save.FailedFlushes);
            Assert.Contains(folder, save.LastFailure!.Message);
            Assert.Equal(100f, SavedProgressOf(save.DatabasePath));   // what was saved before is still there

            disk.Free();
            // One more change and flush is enough to write everything pending, not just this
            // amount.
            save.SetFloat("coins", 106f);
            save.Flush();
            Assert.False(save.SaveFailing);
            Assert.Equal(1, resumed);
        }
        using var reopened = SaveStore.Open(folder, NOW);
        Assert.Equal(106f, reopened.GetFloat("coins"));
        // Set in the last failed round ('a' + 4 is 'e') and not again after the disk was freed, so
        // it proves that pending values were kept.
        Assert.Equal(new string('e', 64 * 1024), reopened.GetString("notes"));
    }

    private static float SavedProgressOf(string db)
    {
        // Reads through a separate read-only connection while the store is open, so it sees what
        // was committed and not the store's values in memory.
        using var c = new SqliteConnection($"Data Source={db};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT ival FROM kv WHERE key = 'coins';";
        // A float is stored as its 32 bits in an integer column: 100 is held as 1120403456. SQLite
        // returns a boxed long, which must be unboxed as long before it is narrowed.
        return BitConverter.Int32BitsToSingle((int)(long)cmd.ExecuteScalar()!);
    }
}
