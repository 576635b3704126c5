using Microsoft.Data.Sqlite;

namespace Courtspin.Engine;

/// <summary>What opening the save found and did about a damaged file.</summary>
public sealed class SaveRecovery
{
    internal SaveRecovery(string databasePath, string damage, string movedTo, DateTime? restoredBackupTime, bool backupExisted)
    {
        DatabasePath = databasePath;
        Damage = damage;
        MovedTo = movedTo;
        RestoredBackupTime = restoredBackupTime;
        BackupExisted = backupExisted;
    }

    public string DatabasePath { get; }
    /// <summary>What was wrong, in SQLite's words ("file is not a database", the integrity check's findings).</summary>
    public string Damage { get; }
    /// <summary>Where the damaged file went (<c>save.db.corrupt-…</c>).</summary>
    public string MovedTo { get; }
    /// <summary>When the restored backup was written; null when there was no usable backup and the game starts fresh.</summary>
    public DateTime? RestoredBackupTime { get; }
    /// <summary>A backup file was there but was damaged too.</summary>
    public bool BackupExisted { get; }
    public bool Restored => RestoredBackupTime != null;

    /// <summary>One line for a log or a terminal: what was wrong, where the file went, what the game does now.</summary>
    public string Message => Restored
        ? $"the save {DatabasePath} was damaged ({Damage}); it was moved to {Path.GetFileName(MovedTo)} and the backup of {RestoredBackupTime:yyyy-MM-dd HH:mm} was restored"
        : $"the save {DatabasePath} was damaged ({Damage}) and {(BackupExisted ? "its backup is damaged too" : "there is no backup")}; it was moved to {Path.GetFileName(MovedTo)} and a new game starts";
}

/// <summary>
/// The save of a data folder, as the game uses it: the SQLite key-value store in <c>save.db</c>,
/// opened only while this copy of the game holds the folder (<see cref="SaveFolder"/>), checked at
/// start, backed up on request, and kept going when the disk refuses a write.
/// <para>
/// Opening: the folder is locked; a save that fails its integrity check (or is not a database at
/// all) is moved aside and the backup restored (<see cref="Recovery"/> tells what happened); then
/// every entry is read. Every failure to open is a <see cref="DataFolderException"/> saying what is
/// wrong with which path.
/// </para>
/// <para>
/// Saving: <see cref="Flush"/> never throws for a full disk or a folder gone read-only. The failed
/// changes stay pending and go with the next flush, the file keeps the last state that was written,
/// and <see cref="SaveFailed"/> is raised once per run of failures (<see cref="SaveResumed"/> when a
/// flush gets through again). On a full disk the first failure of a run also folds the write-ahead
/// log back into the file, which often frees enough room for the retry to succeed at once.
/// </para>
/// <para>
/// Backups (<see cref="BeginBackup"/> on another thread, <see cref="BackupNow"/> at quit) copy what
/// has been flushed; they are never part of a flush, so a save costs what the SQLite store costs.
/// </para>
/// </summary>
public sealed class SaveStore : IKeyValueStore, IDisposable
{
    private readonly SaveFolder _folder;
    private readonly SqliteKeyValueStore _store;
    private Task? _backup;
    private bool _failing;
    private bool _disposed;

    private SaveStore(SaveFolder folder, SqliteKeyValueStore store, SaveRecovery? recovery)
    {
        _folder = folder;
        _store = store;
        Recovery = recovery;
    }

    /// <summary>
    /// Locks the data folder at <paramref name="folder"/>, checks and if need be recovers its save,
    /// and opens it. <paramref name="now"/> is the local time used to name a damaged file that is
    /// moved aside.
    /// </summary>
    public static SaveStore Open(string folder, DateTime now)
    {
        var held = SaveFolder.Open(folder);
        try
        {
            // The game writes within its first frames (the session count, the app record); a disk with
            // no room or a folder that takes no new file is better said now than found then.
            if (StorageFailure.Probe(held.Path) is { } refused)
                throw new DataFolderException(refused, held.Path, StorageFailure.Describe(refused, held.Path, isFolder: true));
            string db = SqliteKeyValueStore.DefaultDatabasePath(held.Path);
            SaveRecovery? recovery = null;
            string? damage = StoreBackup.FindDamage(db);
            SqliteKeyValueStore? store = null;
            if (damage == null) store = OpenStore(db, out damage);
            if (store == null)
            {
                recovery = Recover(db, damage!, now);
                store = OpenStore(db, out damage)
                    ?? throw new DataFolderException(StorageProblem.Damaged, db, $"{db} cannot be used even after it was replaced ({damage})");
            }
            return new SaveStore(held, store, recovery);
        }
        catch
        {
            held.Dispose();
            throw;
        }
    }

    /// <summary>The store at <paramref name="db"/>; null with <paramref name="damage"/> set when the file is a damaged or foreign database.</summary>
    private static SqliteKeyValueStore? OpenStore(string db, out string? damage)
    {
        damage = null;
        try
        {
            return new SqliteKeyValueStore(db);
        }
        catch (InvalidDataException e) when (e.InnerException is SqliteException s)
        {
            var problem = StorageFailure.Diagnose(s, Path.GetDirectoryName(db)!);
            // SQLITE_ERROR here is a database without our table's shape: not a save of ours, so it
            // is treated like a damaged one and kept aside rather than written over.
            if (problem == StorageProblem.Damaged || (s.SqliteErrorCode & 0xFF) == 1)
            {
                damage = s.Message.Replace("SQLite Error " + s.SqliteErrorCode + ": ", "", StringComparison.Ordinal).Trim('\'', ' ', '.');
                return null;
            }
            throw StorageFailure.Wrap(s, problem, problem is StorageProblem.ReadOnly or StorageProblem.DiskFull ? Path.GetDirectoryName(db)! : db,
                isFolder: problem is StorageProblem.ReadOnly or StorageProblem.DiskFull);
        }
    }

    private static SaveRecovery Recover(string db, string damage, DateTime now)
    {
        try
        {
            string movedTo = StoreBackup.MoveAside(db, now);
            bool backupExisted = File.Exists(StoreBackup.BackupPath(db));
            DateTime? restored = StoreBackup.TryRestore(db, out var time) ? time : null;
            return new SaveRecovery(db, damage, movedTo, restored, backupExisted);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException && e is not DataFolderException)
        {
            var problem = StorageFailure.Diagnose(e, Path.GetDirectoryName(db)!);
            throw new DataFolderException(problem, db,
                $"the save {db} is damaged ({damage}) and could not be moved aside: {StorageFailure.Describe(problem, Path.GetDirectoryName(db)!, isFolder: true)}", e);
        }
    }

    /// <summary>Absolute path of the data folder.</summary>
    public string FolderPath => _folder.Path;
    /// <summary>Absolute path of the save file.</summary>
    public string DatabasePath => _store.DatabasePath;
    /// <summary>What opening did about a damaged save; null when the save was sound (or new).</summary>
    public SaveRecovery? Recovery { get; }

    /// <summary>True from a failed flush until one gets through.</summary>
    public bool SaveFailing => _failing;
    /// <summary>Changes that are not in the file yet.</summary>
    public bool HasUnsavedChanges => _store.HasPendingChanges;
    /// <summary>Why the last failed flush failed (kept after the saves resume).</summary>
    public DataFolderException? LastFailure { get; private set; }
    /// <summary>Flushes that failed.</summary>
    public int FailedFlushes { get; private set; }

    /// <summary>The first failed flush of a run of failures.</summary>
    public event Action<DataFolderException>? SaveFailed;
    /// <summary>The first flush that got through after failures.</summary>
    public event Action? SaveResumed;

    // ---- the store ---------------------------------------------------------------------------

    public int FlushCount => _store.FlushCount;
    /// <summary>The store's checkpoint thread's work so far (diagnostics).</summary>
    public CheckpointThreadActivity CheckpointActivity => _store.CheckpointActivity;
    public bool HasKey(string key) => _store.HasKey(key);
    public int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => _store.GetFloat(key, defaultValue);
    public double GetDouble(string key, double defaultValue = 0d) => _store.GetDouble(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => _store.GetString(key, defaultValue);
    public void SetInt(string key, int value) => _store.SetInt(key, value);
    public void SetFloat(string key, float value) => _store.SetFloat(key, value);
    public void SetDouble(string key, double value) => _store.SetDouble(key, value);
    public void SetString(string key, string value) => _store.SetString(key, value);
    public void DeleteKey(string key) => _store.DeleteKey(key);
    public void DeleteAll() => _store.DeleteAll();

    /// <summary>Writes the pending changes (one transaction); a disk that refuses them is reported, not thrown. See the class notes.</summary>
    public void Flush()
    {
        try
        {
            _store.Flush();
        }
        catch (Exception e) when (StorageFailure.IsStorageFailure(e))
        {
            if (!_failing && RetryAfterFreeingTheLog(e)) { Resumed(); return; }
            Failed(e);
            return;
        }
        Resumed();
    }

    private bool RetryAfterFreeingTheLog(Exception e)
    {
        if (StorageFailure.Diagnose(e, FolderPath) != StorageProblem.DiskFull) return false;
        try
        {
            using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString()))
            {
                c.Open();
                using var cmd = c.CreateCommand();
                cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
                cmd.ExecuteNonQuery();
            }
            _store.Flush();
            return true;
        }
        catch (Exception x) when (StorageFailure.IsStorageFailure(x))
        {
            return false;
        }
    }

    private void Failed(Exception e)
    {
        FailedFlushes++;
        if (_failing) return;
        _failing = true;
        var problem = StorageFailure.Diagnose(e, FolderPath);
        LastFailure = StorageFailure.Wrap(e, problem, problem == StorageProblem.Damaged ? DatabasePath : FolderPath, isFolder: problem != StorageProblem.Damaged);
        SaveFailed?.Invoke(LastFailure);
    }

    private void Resumed()
    {
        if (!_failing) return;
        _failing = false;
        SaveResumed?.Invoke();
    }

    // ---- backups -----------------------------------------------------------------------------

    /// <summary>True while a backup started by <see cref="BeginBackup"/> runs.</summary>
    public bool BackupRunning => _backup is { IsCompleted: false };

    /// <summary>
    /// Starts copying what has been saved into the backup on a worker thread; false when one is still
    /// running. <paramref name="onFailed"/> (called on the worker thread) hears why a backup failed.
    /// </summary>
    public bool BeginBackup(Action<Exception>? onFailed = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (BackupRunning) return false;
        string db = DatabasePath;
        _backup = Task.Run(() =>
        {
            try { StoreBackup.Write(db); }
            catch (Exception e) when (StorageFailure.IsStorageFailure(e) || e is InvalidDataException) { onFailed?.Invoke(e); }
        });
        return true;
    }

    /// <summary>
    /// Backs up what has been saved, now, on this thread (after a running background backup ends).
    /// Skipped while saves fail or changes are unsaved: the backup is of a good, complete save.
    /// Returns why it did not happen, or null.
    /// </summary>
    public string? BackupNow()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        WaitForBackup();
        if (_failing || HasUnsavedChanges) return "the last changes are not saved, so the backup was left as it was";
        try
        {
            StoreBackup.Write(DatabasePath);
            return null;
        }
        catch (Exception e) when (StorageFailure.IsStorageFailure(e) || e is InvalidDataException)
        {
            return e.Message.ReplaceLineEndings(" ");
        }
    }

    private void WaitForBackup()
    {
        var running = _backup;
        if (running == null) return;
        // The backup task catches its own failures; waiting only lets it finish writing. This runs
        // only at quit and on dispose, never inside a frame, so blocking here stalls no play.
#pragma warning disable RS0030
        running.GetAwaiter().GetResult();
#pragma warning restore RS0030
        _backup = null;
    }

    /// <summary>Waits for a running backup, closes the save (without a flush, as the SQLite store does) and releases the folder.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try { WaitForBackup(); }
        finally
        {
            _store.Dispose();
            _folder.Dispose();
        }
    }
}
