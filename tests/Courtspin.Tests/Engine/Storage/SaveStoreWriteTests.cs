using Courtspin.Engine;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Courtspin.Tests.Engine.Storage;

/// <summary>What a flush writes to the file, and who folds the log back into it.</summary>
public sealed class SaveStoreWriteTests : IDisposable
{
    private readonly StoreFolder _folder = new("courtspin-store-writes");

    private string DbPath => SqliteKeyValueStore.DefaultDatabasePath(_folder.Path);
    private string LogPath => DbPath + "-wal";

    private SqliteKeyValueStore Open() => _folder.Open(DbPath);

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string, Action<IKeyValueStore>, Action<IKeyValueStore>, bool> Rewrites => new()
    {
        // name, first value, second value, is the second a change
        { "same int", s => s.SetInt("k", 7), s => s.SetInt("k", 7), false },
        { "other int", s => s.SetInt("k", 7), s => s.SetInt("k", 8), true },
        { "same float", s => s.SetFloat("k", 0.1f), s => s.SetFloat("k", 0.1f), false },
        { "NaN again", s => s.SetFloat("k", float.NaN), s => s.SetFloat("k", float.NaN), false },
        { "-0 after 0", s => s.SetFloat("k", 0f), s => s.SetFloat("k", -0f), true },
        { "same double", s => s.SetDouble("k", 1e12 + 0.5), s => s.SetDouble("k", 1e12 + 0.5), false },
        { "other double", s => s.SetDouble("k", 1e12), s => s.SetDouble("k", 1e12 + 1), true },
        { "double NaN again", s => s.SetDouble("k", double.NaN), s => s.SetDouble("k", double.NaN), false },
        { "double -0 after 0", s => s.SetDouble("k", 0d), s => s.SetDouble("k", -0d), true },
        { "same number, float then double", s => s.SetFloat("k", 3f), s => s.SetDouble("k", 3d), true },
        { "same text, another string object", s => s.SetString("k", "coins"), s => s.SetString("k", new string("coins".AsSpan())), false },
        { "other text", s => s.SetString("k", "coins"), s => s.SetString("k", "Coins"), true },
        { "same number, other kind", s => s.SetInt("k", 1), s => s.SetFloat("k", 1f), true },
        { "deleted, then set as before", s => s.SetInt("k", 1), s => { s.DeleteKey("k"); s.SetInt("k", 1); }, true },
    };

    [Theory]
    [MemberData(nameof(Rewrites))]
    public void Only_a_value_that_changed_makes_a_flush_write(string name, Action<IKeyValueStore> first, Action<IKeyValueStore> second, bool changes)
    {
        var s = Open();
        first(s);
        s.Flush();
        int flushes = s.FlushCount;

        second(s);

        Assert.True(changes == s.HasPendingChanges, name);
        s.Flush();
        Assert.Equal(changes ? flushes + 1 : flushes, s.FlushCount);
    }

    [Fact]
    public void A_save_that_sets_every_field_writes_only_the_rows_that_changed()
    {
        var s = Open();
        for (int i = 0; i < 20; i++) s.SetInt("field" + i, i);
        s.SetString("name", "court");
        s.Flush();
        ExecuteOnFile("CREATE TABLE writes(key TEXT);" +
            "CREATE TRIGGER count_writes AFTER INSERT ON kv BEGIN INSERT INTO writes VALUES (NEW.key); END;");

        // Three saves of the whole record in which only one field moves each time.
        for (int round = 1; round <= 3; round++)
        {
            for (int i = 0; i < 20; i++) s.SetInt("field" + i, i == 4 ? i + round : i);
            s.SetString("name", "court");
            s.Flush();
        }

        Assert.Equal(new[] { "field4", "field4", "field4" }, ReadColumn("SELECT key FROM writes ORDER BY rowid;"));
        Assert.Equal(7, Open().GetInt("field4"));
    }

    [Fact]
    public void Flushes_never_fold_the_log_themselves()
    {
        var s = Open();
        // Fewer flushes than the checkpoint thread waits for, each big enough that SQLite's own
        // automatic checkpoint (every 1000 log pages) would have folded the log and started it over.
        var big = new string('x', 3000);
        for (int f = 0; f < SqliteKeyValueStore.CHECKPOINT_EVERY_FLUSHES - 1; f++)
        {
            for (int k = 0; k < 20; k++) s.SetString("blob" + k, big + f);
            s.Flush();
        }

        Assert.Equal(0, s.CheckpointCount);
        Assert.True(new FileInfo(LogPath).Length > 1000 * 4096L, $"the log holds {new FileInfo(LogPath).Length} bytes");
    }

    [Fact]
    public void The_checkpoint_thread_folds_the_log_so_it_starts_over_and_stays_small()
    {
        var s = Open();
        long sizeAfterFirstRound = 0;
        for (int round = 0; round < 12; round++)
        {
            for (int f = 0; f < SqliteKeyValueStore.CHECKPOINT_EVERY_FLUSHES; f++)
            {
                s.SetInt("coins", round * 1000 + f);
                s.SetString("round", "round " + round);
                s.Flush();
            }
            s.CheckpointNow();
            if (round == 0) sizeAfterFirstRound = new FileInfo(LogPath).Length;
        }

        Assert.True(s.CheckpointCount >= 12);
        // Without the folds the log would have grown twelvefold; with them every round reuses it.
        Assert.True(new FileInfo(LogPath).Length <= 2 * sizeAfterFirstRound,
            $"log of {new FileInfo(LogPath).Length} bytes after 12 rounds, {sizeAfterFirstRound} after the first");
        using var copy = new SqliteKeyValueStore(CopyOfFiles());
        Assert.Equal((11099, "round 11"), (copy.GetInt("coins"), copy.GetString("round")));
    }

    [Fact]
    public void Closing_folds_the_log_into_the_file_and_removes_it()
    {
        var s = Open();
        for (int f = 0; f < 3 * SqliteKeyValueStore.CHECKPOINT_EVERY_FLUSHES; f++)
        {
            s.SetInt("coins", f);
            s.Flush();
        }
        s.Dispose();

        Assert.False(File.Exists(LogPath));
        Assert.Equal(299, Open().GetInt("coins"));
    }

    [LinuxFact]
    public void The_log_has_disk_blocks_reserved_past_its_end_and_gets_them_again_after_it_is_cut_short()
    {
        var s = Open();
        for (int f = 0; f < 10; f++) { s.SetInt("coins", f); s.Flush(); }
        s.CheckpointNow();
        AssertReservedPastEnd("after the first flushes");

        // What the full-disk retry does: the log is cut to nothing, and its reserve with it.
        ExecuteOnFile("PRAGMA wal_checkpoint(TRUNCATE);");
        Assert.Equal(0, new FileInfo(LogPath).Length);
        s.CheckpointNow();
        for (int f = 0; f < 10; f++) { s.SetInt("coins", 100 + f); s.Flush(); }
        s.CheckpointNow();
        AssertReservedPastEnd("after the log was cut short");
        using var copy = new SqliteKeyValueStore(CopyOfFiles());
        Assert.Equal(109, copy.GetInt("coins"));
    }

    [LinuxFact]
    public void Pages_of_the_log_the_system_dropped_from_its_cache_are_read_back_by_the_checkpoint_thread()
    {
        var s = Open();
        var text = new string('x', 3000);
        for (int f = 0; f < 20; f++) { s.SetString("blob" + f, text + f); s.Flush(); }
        s.CheckpointNow();   // the log is synced, so its pages are clean and may be dropped

        using var log = File.OpenHandle(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        Assert.Equal(0, FAdvise(log, 0, 0, POSIX_FADV_DONTNEED));
        var (cached, pages) = CachedPages(log);
        Assert.True(cached < pages, $"the system kept {cached} of {pages} pages, so nothing is left to read back");

        // The thread asks for the pages at each look and the system reads them in the background,
        // so they may take a look or two to be all back; without the thread's asking they never come.
        for (int look = 0; look < 20 && CachedPages(log).Cached < pages; look++) s.CheckpointNow();
        Assert.Equal((pages, pages), CachedPages(log));
        Assert.Equal(text + 19, s.GetString("blob19"));
    }

    private const int POSIX_FADV_DONTNEED = 4;

    /// <summary>The file's pages in the system's cache, and all its pages (mincore over a mapping of it).</summary>
    private static (int Cached, int Pages) CachedPages(Microsoft.Win32.SafeHandles.SafeFileHandle file)
    {
        const int PROT_READ = 1, MAP_SHARED = 1;
        long length = RandomAccess.GetLength(file);
        int pages = (int)((length + 4095) / 4096);
        nint map = Mmap(0, (nuint)length, PROT_READ, MAP_SHARED, file, 0);
        Assert.NotEqual(-1, map);
        try
        {
            var vec = new byte[pages];
            Assert.Equal(0, Mincore(map, (nuint)length, vec));
            return (vec.Count(b => (b & 1) != 0), pages);
        }
        finally { Munmap(map, (nuint)length); }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "posix_fadvise")]
    private static extern int FAdvise(Microsoft.Win32.SafeHandles.SafeFileHandle fd, long offset, long length, int advice);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mmap", SetLastError = true)]
    private static extern nint Mmap(nint address, nuint length, int protection, int flags, Microsoft.Win32.SafeHandles.SafeFileHandle fd, long offset);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mincore", SetLastError = true)]
    private static extern int Mincore(nint address, nuint length, [System.Runtime.InteropServices.Out] byte[] vector);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "munmap")]
    private static extern int Munmap(nint address, nuint length);

    /// <summary>
    /// The log's length is still exactly what SQLite wrote (its header and whole frames: a reserve
    /// that lengthened the file would look like frames to a reader), and the disk holds at least
    /// half the least reserve beyond it (it is topped up once half of it is used).
    /// </summary>
    private void AssertReservedPastEnd(string when)
    {
        const long HEADER = 32, FRAME = 24 + 4096;
        long length = new FileInfo(LogPath).Length;
        Assert.True(length > HEADER && (length - HEADER) % FRAME == 0, $"{when}: a log of {length} bytes is not a header and whole frames");
        long allocated = AllocatedBytes(LogPath);
        Assert.True(allocated - length >= WriteAheadLogFile.MIN_RESERVE_BYTES / 2,
            $"{when}: {allocated} bytes on disk for a log of {length}");
    }

    /// <summary>The disk space a file holds, reserve included (statx's block count, in 512-byte blocks on every Linux).</summary>
    private static long AllocatedBytes(string path)
    {
        const int AT_FDCWD = -100, STATX_BLOCKS = 0x400, BLOCKS_OFFSET = 48;
        var buffer = new byte[256];
        Assert.Equal(0, Statx(AT_FDCWD, path, 0, STATX_BLOCKS, buffer));
        return BitConverter.ToInt64(buffer, BLOCKS_OFFSET) * 512;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirFd, string path, int flags, uint mask, [System.Runtime.InteropServices.Out] byte[] buffer);

    /// <summary>The save as a process killed now would leave it: the file and its log, copied while the store stays open.</summary>
    private string CopyOfFiles()
    {
        var copyDir = Path.Combine(_folder.Path, "copy");
        Directory.CreateDirectory(copyDir);
        var target = SqliteKeyValueStore.DefaultDatabasePath(copyDir);
        File.Copy(DbPath, target);
        if (File.Exists(LogPath)) File.Copy(LogPath, target + "-wal");
        return target;
    }

    private void ExecuteOnFile(string sql)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private List<string> ReadColumn(string sql)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        using var r = cmd.ExecuteReader();
        var list = new List<string>();
        while (r.Read()) list.Add(r.GetString(0));
        return list;
    }
}
