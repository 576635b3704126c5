using System.Collections.Immutable;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Courtspin.Engine;

/// <summary>
/// The save's safety net, as files beside it: the backup of the last good save
/// (<c>save.db.backup</c>), the integrity check at start, and moving a damaged save aside
/// (<c>save.db.corrupt-yyyyMMdd-HHmmss</c>) so that nothing ever writes over it.
/// <para>
/// A backup is taken with SQLite's online backup on a connection of its own, so it may run on
/// another thread while the game keeps saving: it copies one consistent state of the file. It is
/// written beside the backup first, checked, and only then renamed over the previous backup, so a
/// process killed while backing up leaves the previous backup whole, and a damaged save never
/// replaces a good backup. The copy is a plain single-file database (no write-ahead log).
/// </para>
/// </summary>
public static class StoreBackup
{
    public const string BACKUP_SUFFIX = ".backup";
    public const string DAMAGED_SUFFIX = ".corrupt-";
    private const string TEMP_SUFFIX = ".tmp";
    // Files SQLite keeps beside a database: the write-ahead log, its index, a rollback journal.
    private static readonly ImmutableArray<string> SIDE_FILES = ImmutableArray.Create("-wal", "-journal");

    /// <summary>Where the backup of the save at <paramref name="databasePath"/> lives.</summary>
    public static string BackupPath(string databasePath) => databasePath + BACKUP_SUFFIX;

    /// <summary>
    /// What is wrong with the save at <paramref name="databasePath"/>: null when it passes SQLite's
    /// quick check and is a save of ours (a missing or empty file passes), else the damage in a few
    /// words ("file is not a database", the check's first findings, a database of another shape). A
    /// file that cannot be opened at all for another reason (no permission, a read-only disk) throws
    /// <see cref="DataFolderException"/>.
    /// </summary>
    public static string? FindDamage(string databasePath)
    {
        if (!File.Exists(databasePath)) return Directory.Exists(databasePath) ? throw NotAFile(databasePath) : null;
        // Read-only: closing the last connection of a read-write one folds the log into the file,
        // and a file under suspicion is not written to.
        using var c = Connect(databasePath, SqliteOpenMode.ReadOnly);
        try
        {
            c.Open();
            return QuickCheck(c) ?? ForeignShape(c);
        }
        catch (SqliteException e) when (StorageFailure.Classify(e) == StorageProblem.Damaged)
        {
            return Reason(e);
        }
        catch (SqliteException e)
        {
            throw StorageFailure.Wrap(e, StorageFailure.Diagnose(e, Path.GetDirectoryName(databasePath)!), databasePath, isFolder: false);
        }
    }

    /// <summary>
    /// Copies the save at <paramref name="databasePath"/> into its backup. Safe to call on any thread
    /// while the game writes the save through its own connection. A copy that fails its check (the save
    /// itself is damaged) is thrown away and the previous backup kept: <see cref="InvalidDataException"/>.
    /// Disk and folder failures propagate as they are (<see cref="IOException"/>, <see cref="SqliteException"/>).
    /// </summary>
    public static void Write(string databasePath)
    {
        string backup = BackupPath(databasePath);
        string temp = backup + TEMP_SUFFIX;
        DeleteWithSideFiles(temp);
        try
        {
            string? damage;
            using (var source = Connect(databasePath, SqliteOpenMode.ReadWrite))
            using (var copy = Connect(temp, SqliteOpenMode.ReadWriteCreate))
            {
                source.Open();
                copy.Open();
                try
                {
                    source.BackupDatabase(copy);
                    // The copy came over in write-ahead mode; as a backup it should be one file that a
                    // plain copy restores.
                    Execute(copy, "PRAGMA journal_mode=DELETE;");
                    damage = QuickCheck(copy) ?? ForeignShape(copy);
                }
                catch (SqliteException e) when (StorageFailure.Classify(e) == StorageProblem.Damaged)
                {
                    damage = Reason(e);
                }
            }
            if (damage != null) throw new InvalidDataException($"{databasePath} was not backed up: the copy fails its check ({damage}); the previous backup is kept.");
            using (var f = new FileStream(temp, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) f.Flush(flushToDisk: true);
            File.Move(temp, backup, overwrite: true);
        }
        finally
        {
            DeleteWithSideFiles(temp);
        }
    }

    /// <summary>
    /// Renames the damaged save (and its write-ahead log) to <c>save.db.corrupt-</c> + the local time of
    /// <paramref name="now"/>, so a new or restored save can take its place; returns the new path.
    /// </summary>
    public static string MoveAside(string databasePath, DateTime now)
    {
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = databasePath + DAMAGED_SUFFIX + stamp;
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++)
            target = databasePath + DAMAGED_SUFFIX + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        File.Move(databasePath, target);
        foreach (var side in SIDE_FILES)
            if (File.Exists(databasePath + side)) File.Move(databasePath + side, target + side);
        // The shared-memory index only describes the log that just moved away.
        if (File.Exists(databasePath + "-shm")) File.Delete(databasePath + "-shm");
        return target;
    }

    /// <summary>
    /// Puts a copy of the backup where the save was; false when there is no backup or it is damaged
    /// too (then nothing is changed). The backup itself stays, for the next time.
    /// </summary>
    public static bool TryRestore(string databasePath, out DateTime backupTime)
    {
        string backup = BackupPath(databasePath);
        backupTime = default;
        if (!File.Exists(backup) || FindDamage(backup) != null) return false;
        backupTime = File.GetLastWriteTime(backup);
        string temp = databasePath + TEMP_SUFFIX;
        File.Copy(backup, temp, overwrite: true);
        File.Move(temp, databasePath, overwrite: true);
        return true;
    }

    // ---- internals ---------------------------------------------------------------------------

    private static SqliteConnection Connect(string path, SqliteOpenMode mode)
        => new(new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false }.ToString());

    /// <summary>null for "ok", else up to three of the check's findings.</summary>
    private static string? QuickCheck(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA quick_check(3);";
        using var r = cmd.ExecuteReader();
        var findings = new List<string>();
        while (r.Read())
        {
            var line = r.IsDBNull(0) ? "" : r.GetString(0);
            if (line != "ok") findings.Add(line);
        }
        return findings.Count == 0 ? null : string.Join("; ", findings);
    }

    private static readonly ImmutableArray<string> SAVE_COLUMNS = ImmutableArray.Create("key", "kind", "ival", "fval", "sval");

    /// <summary>null for a save of ours or an empty database; else why the database is someone else's.</summary>
    private static string? ForeignShape(SqliteConnection c)
    {
        var tables = new List<string>();
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table';";
            using var r = cmd.ExecuteReader();
            while (r.Read()) tables.Add(r.GetString(0));
        }
        if (tables.Count == 0) return null;
        if (!tables.Contains("kv")) return "not a save of this game: it has no kv table";
        var columns = new List<string>();
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "PRAGMA table_info(kv);";
            using var r = cmd.ExecuteReader();
            while (r.Read()) columns.Add(r.GetString(1));
        }
        return SAVE_COLUMNS.All(columns.Contains) ? null : "not a save of this game: its kv table has other columns";
    }

    private static void Execute(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static string Reason(SqliteException e)
        => e.Message.Replace("SQLite Error " + e.SqliteErrorCode + ": ", "", StringComparison.Ordinal).Trim('\'', ' ', '.');

    private static DataFolderException NotAFile(string path)
        => new(StorageProblem.NotAFolder, path, StorageFailure.Describe(StorageProblem.NotAFolder, path, isFolder: false));

    private static void DeleteWithSideFiles(string path)
    {
        foreach (var p in new[] { path, path + "-wal", path + "-shm", path + "-journal" })
        {
            try { if (File.Exists(p)) File.Delete(p); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
