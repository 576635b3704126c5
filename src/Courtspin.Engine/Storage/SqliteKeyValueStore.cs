using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Courtspin.Engine;

/// <summary>
/// The player's save: a key-value store kept in one SQLite file. All entries are read into memory
/// when the store opens, so every Get is a dictionary look-up and every Set only changes memory and
/// notes the key as changed; setting the value a key already holds changes nothing, so a save that
/// sets every field of a record writes only the fields that moved. <see cref="Flush"/> writes the
/// changed keys in one transaction, so a process killed at any moment leaves the file with either
/// the state of the previous flush or of this one, never a mix. A flush of a few changed keys takes
/// tens of microseconds, allocates nothing and never waits for the disk.
/// <para>
/// The file keeps a write-ahead log. The frame thread's connection never syncs (synchronous=OFF) and
/// never folds the log back into the file (no automatic checkpoint): a commit is a write into the
/// operating system's cache, which survives the process being killed. Syncing and folding belong to
/// the store's checkpoint thread (<see cref="Checkpointer"/>), on a connection of its own with
/// synchronous=NORMAL: it syncs the log within moments of the flushes, and after every
/// <see cref="CHECKPOINT_EVERY_FLUSHES"/> flushes runs a passive checkpoint, which copies the log into
/// the file and syncs both without taking a lock that a writer waits for. The price of keeping every
/// sync off the frame thread: a power cut or system crash may lose the flushes of the last moments
/// (about a tenth of a second in play), and one in the tenth of a second after the log has started
/// over from its beginning (once every <see cref="CHECKPOINT_EVERY_FLUSHES"/> flushes) may damage the
/// file; the default synchronous=NORMAL would instead stall the frame thread for a disk sync at every
/// such restart. Closing syncs and folds everything.
/// </para>
/// <para>
/// The checkpoint thread also keeps disk blocks reserved past the log's end
/// (<see cref="WriteAheadLogFile"/>): a commit that made the log longer used to wait, on ext4, for
/// the lock that writing back the log's earlier pages holds while it allocates their blocks, which
/// is what made a save now and then take milliseconds while the thread synced.
/// </para>
/// <para>
/// Disposing does not flush (the host's quit does): changes since the last flush are dropped, as they
/// would be by a crash. A file at the path that is not a readable save throws
/// <see cref="InvalidDataException"/> and is left untouched.
/// </para>
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    private enum Kind : long { Int = 1, Float = 2, String = 3, Double = 4 }

    private readonly struct Entry
    {
        public readonly Kind Kind;
        public readonly int Int;
        public readonly float Float;
        public readonly string? String;
        public readonly double Double;
        public Entry(int v) { Kind = Kind.Int; Int = v; Float = 0; String = null; Double = 0; }
        public Entry(float v) { Kind = Kind.Float; Int = 0; Float = v; String = null; Double = 0; }
        public Entry(string v) { Kind = Kind.String; Int = 0; Float = 0; String = v; Double = 0; }
        public Entry(double v) { Kind = Kind.Double; Int = 0; Float = 0; String = null; Double = v; }

        /// <summary>Same kind and value; floats (32- and 64-bit) by their bits, so NaN equals NaN and -0 differs from 0 (both are stored exactly).</summary>
        public bool SameAs(in Entry other) => Kind == other.Kind && Kind switch
        {
            Kind.Int => Int == other.Int,
            Kind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
            Kind.Double => BitConverter.DoubleToInt64Bits(Double) == BitConverter.DoubleToInt64Bits(other.Double),
            _ => string.Equals(String, other.String, StringComparison.Ordinal),
        };
    }

    /// <summary>Flushes between two passive checkpoints: a few hundred log pages, well under a megabyte of log.</summary>
    public const int CHECKPOINT_EVERY_FLUSHES = 100;

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private bool _clearAll;
    private bool _disposed;
    private Checkpointer? _checkpointer;

    private readonly SqliteConnection _connection;
    private readonly string _connectionString;
    // Flush talks to SQLite through statements prepared once on the connection's handle: binding a
    // key as UTF-16 span and stepping allocates nothing, where a command per row would allocate a reader.
    private readonly sqlite3_stmt _begin, _commit, _rollback, _upsert, _delete, _deleteAll;

    /// <summary>Opens (creating folder and file if missing) the save at <paramref name="databasePath"/> and reads every entry.</summary>
    public SqliteKeyValueStore(string databasePath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(databasePath);
        DatabasePath = Path.GetFullPath(databasePath);
        var folder = Path.GetDirectoryName(DatabasePath);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);

        var cs = _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // One connection for the life of the store; no pool keeps the file open after Dispose.
            Pooling = false,
        }.ToString();
        _connection = new SqliteConnection(cs);
        try
        {
            _connection.Open();
            Execute("PRAGMA journal_mode=WAL;");
            // Syncs and checkpoints belong to the checkpoint thread, never to a flush on the frame thread.
            Execute("PRAGMA synchronous=OFF;");
            Execute("PRAGMA wal_autocheckpoint=0;");
            // Only a second copy of the game writing the same save can make us wait; give it a moment
            // rather than failing the flush at once.
            Execute("PRAGMA busy_timeout=1000;");
            Execute("CREATE TABLE IF NOT EXISTS kv(key TEXT PRIMARY KEY, kind INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT);");
            LoadAll();
            _begin = Prepare("BEGIN IMMEDIATE;");
            _commit = Prepare("COMMIT;");
            _rollback = Prepare("ROLLBACK;");
            _upsert = Prepare("INSERT OR REPLACE INTO kv(key, kind, ival, fval, sval) VALUES (?1, ?2, ?3, ?4, ?5);");
            _delete = Prepare("DELETE FROM kv WHERE key = ?1;");
            _deleteAll = Prepare("DELETE FROM kv;");
        }
        catch (SqliteException e)
        {
            FinalizeStatements();
            _connection.Dispose();
            throw new InvalidDataException($"'{DatabasePath}' is not a readable save database ({e.Message}). The file was left as it is.", e);
        }
    }

    /// <summary>Absolute path of the database file.</summary>
    public string DatabasePath { get; }

    /// <summary>Flushes that wrote something.</summary>
    public int FlushCount { get; private set; }

    /// <summary>Passive checkpoints the checkpoint thread has finished (for tests and diagnostics).</summary>
    public int CheckpointCount => _checkpointer?.Completed ?? 0;

    /// <summary>
    /// What the checkpoint thread has done so far (diagnostics: a slow flush can be matched against
    /// the thread's work); all zero until the thread starts with the first flush.
    /// </summary>
    public CheckpointThreadActivity CheckpointActivity => _checkpointer?.Activity ?? default;

    /// <summary>True while changes wait for <see cref="Flush"/>.</summary>
    public bool HasPendingChanges => _clearAll || _changed.Count > 0;

    /// <summary>The user's data folder for the game: local application data + "/Courtspin" (or ~/.local/share/Courtspin).</summary>
    public static string DefaultDataFolder()
    {
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(local))
        {
            var home = Environment.GetEnvironmentVariable("HOME");
            if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            local = Path.Combine(home, ".local", "share");
        }
        return Path.Combine(local, "Courtspin");
    }

    /// <summary>The save file inside <paramref name="dataFolder"/>.</summary>
    public static string DefaultDatabasePath(string dataFolder) => Path.Combine(dataFolder, "save.db");

    // ---- reads (memory only) -----------------------------------------------------------------

    public bool HasKey(string key) { CheckOpen(key); return _values.ContainsKey(key); }

    public int GetInt(string key, int defaultValue = 0)
    {
        CheckOpen(key);
        return _values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        CheckOpen(key);
        return _values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;
    }

    /// <summary>A 64-bit float entry, or a 32-bit float entry widened (exactly); the default for any other kind.</summary>
    public double GetDouble(string key, double defaultValue = 0d)
    {
        CheckOpen(key);
        if (!_values.TryGetValue(key, out var e)) return defaultValue;
        return e.Kind switch { Kind.Double => e.Double, Kind.Float => e.Float, _ => defaultValue };
    }

    public string GetString(string key, string defaultValue = "")
    {
        CheckOpen(key);
        return _values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.String! : defaultValue;
    }

    // ---- writes (memory, noted for the next flush) -------------------------------------------

    public void SetInt(string key, int value) => Set(key, new Entry(value));
    public void SetFloat(string key, float value) => Set(key, new Entry(value));
    public void SetDouble(string key, double value) => Set(key, new Entry(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(value));
    }

    public void DeleteKey(string key)
    {
        CheckOpen(key);
        if (_values.Remove(key)) _changed.Add(key);
    }

    public void DeleteAll()
    {
        CheckOpen("");
        _values.Clear();
        _changed.Clear();
        _clearAll = true;
    }

    private void Set(string key, Entry entry)
    {
        CheckOpen(key);
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out bool existed);
        if (existed && slot.SameAs(entry)) return;
        slot = entry;
        _changed.Add(key);
    }

    // ---- flush -------------------------------------------------------------------------------

    /// <summary>
    /// Writes every change since the last flush in one transaction; does nothing when nothing changed.
    /// If writing fails the transaction is rolled back, the file keeps its previous state, the changes
    /// stay pending for the next flush, and the exception propagates.
    /// </summary>
    public void Flush()
    {
        CheckOpen("");
        if (!HasPendingChanges) return;
        Step(_begin);
        try
        {
            if (_clearAll) Step(_deleteAll);
            foreach (var key in _changed)
            {
                if (_values.TryGetValue(key, out var e)) Write(key, e);
                else if (!_clearAll)
                {
                    Check(raw.sqlite3_bind_text16(_delete, 1, key.AsSpan()));
                    Step(_delete);
                }
            }
            Step(_commit);
        }
        catch
        {
            // SQLite may already have rolled back on its own; the first error is the one to report.
            if (raw.sqlite3_get_autocommit(_connection.Handle) == 0)
            {
                raw.sqlite3_step(_rollback);
                raw.sqlite3_reset(_rollback);
            }
            throw;
        }
        _changed.Clear();
        _clearAll = false;
        FlushCount++;
        if (_checkpointer != null) _checkpointer.Flushed();
        // Started lazily: a store that flushes a handful of times (a test, a tool) never needs the thread.
        else StartCheckpointer();
    }

    private Checkpointer StartCheckpointer() => _checkpointer = new Checkpointer(_connectionString, DatabasePath + "-wal", FlushCount);

    private void Write(string key, in Entry e)
    {
        var st = _upsert;
        Check(raw.sqlite3_bind_text16(st, 1, key.AsSpan()));
        Check(raw.sqlite3_bind_int64(st, 2, (long)e.Kind));
        // Floats (32- and 64-bit) keep their exact bits in ival (SQLite has no NaN and may fold -0
        // into 0); fval is the same value as a double, for anyone reading the file with other tools.
        switch (e.Kind)
        {
            case Kind.Int:
                Check(raw.sqlite3_bind_int64(st, 3, e.Int));
                Check(raw.sqlite3_bind_null(st, 4));
                Check(raw.sqlite3_bind_null(st, 5));
                break;
            case Kind.Float:
                Check(raw.sqlite3_bind_int64(st, 3, BitConverter.SingleToInt32Bits(e.Float)));
                Check(float.IsNaN(e.Float) ? raw.sqlite3_bind_null(st, 4) : raw.sqlite3_bind_double(st, 4, e.Float));
                Check(raw.sqlite3_bind_null(st, 5));
                break;
            case Kind.Double:
                Check(raw.sqlite3_bind_int64(st, 3, BitConverter.DoubleToInt64Bits(e.Double)));
                Check(double.IsNaN(e.Double) ? raw.sqlite3_bind_null(st, 4) : raw.sqlite3_bind_double(st, 4, e.Double));
                Check(raw.sqlite3_bind_null(st, 5));
                break;
            default:
                Check(raw.sqlite3_bind_null(st, 3));
                Check(raw.sqlite3_bind_null(st, 4));
                Check(raw.sqlite3_bind_text16(st, 5, e.String.AsSpan()));
                break;
        }
        Step(st);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // The checkpoint connection goes first: the last connection to close folds the log into the
        // file and removes it, and it syncs what it folds only if it is allowed to sync.
        _checkpointer?.Dispose();
        FinalizeStatements();
        try { Execute("PRAGMA synchronous=NORMAL;"); }
        catch (SqliteException) { /* a broken file: closing is all that is left to do */ }
        _connection.Dispose();
    }

    /// <summary>Has the checkpoint thread (started if need be) run a pass now, and waits for it (tests).</summary>
    internal void CheckpointNow() => (_checkpointer ?? StartCheckpointer()).CheckpointNow();

    /// <summary>
    /// The store's checkpoint thread. It starts with the first flush, opens its own connection to the
    /// file (synchronous=NORMAL, so its checkpoints sync the log before copying it and the file after)
    /// and looks every <see cref="POLL_MS"/> milliseconds at how many flushes the frame thread has made.
    /// Once <see cref="CHECKPOINT_EVERY_FLUSHES"/> have come since the last checkpoint it runs a passive
    /// checkpoint, which takes no lock a writer waits for; the log then starts again from its beginning
    /// at the next flush. Otherwise it syncs the log when flushes came since the last sync: at the first
    /// look after a checkpoint (so a restarted log reaches the disk soon), in a quiet moment (a look
    /// without a flush since the one before: a sync while the frame thread writes makes that write
    /// wait for the disk), or after <see cref="BUSY_SYNC_POLLS"/> looks in any case.
    /// <para>
    /// The frame thread only counts; it never wakes this thread, since a woken thread may be scheduled
    /// onto the waker's core and push the frame thread off it for a while. A checkpoint that finds the
    /// file busy (another copy of the game checkpointing) leaves the work to the next round or to
    /// closing. Flushes closer together than a pass takes (a few milliseconds, two disk syncs) keep the
    /// log growing, since it can only start over after a pass that copied all of it; the first pause
    /// between them lets it. At every look, before it syncs anything, the thread tops up the disk
    /// blocks reserved past the log's end, so the commits made meanwhile never need new ones, and has
    /// any page of the log the system dropped from its cache read back, so they never wait for a read.
    /// </para>
    /// </summary>
    private sealed class Checkpointer : IDisposable
    {
        private const int POLL_MS = 100;
        private const int BUSY_SYNC_POLLS = 50;

        private readonly string _connectionString;
        private readonly string _logPath;
        private readonly Thread _thread;
        private readonly object _gate = new();
        // Written by the frame thread only (one writer), read here.
        private volatile int _flushes;
        private bool _stopping, _forced;
        private int _completed, _checkpointedThrough, _syncedThrough;
        private WriteAheadLogFile? _log;

        public Checkpointer(string connectionString, string logPath, int flushes)
        {
            _connectionString = connectionString;
            _logPath = logPath;
            _flushes = flushes;
            _thread = new Thread(Run) { IsBackground = true, Name = "save checkpoint" };
            _thread.Start();
        }

        /// <summary>Passive checkpoints finished.</summary>
        public int Completed => Volatile.Read(ref _completed);

        // Passes (a checkpoint or a sync) begun and ended; written here, read by any thread.
        private int _passesBegun, _passesEnded;

        public CheckpointThreadActivity Activity => new(Volatile.Read(ref _passesBegun), Volatile.Read(ref _passesEnded));

        /// <summary>Counts one flush (frame thread; costs one memory write).</summary>
        public void Flushed() => _flushes = _flushes + 1;

        /// <summary>Runs a pass now, whatever the count, and waits for it (tests).</summary>
        public void CheckpointNow()
        {
            lock (_gate)
            {
                int target = _completed + 1;
                _forced = true;
                Monitor.PulseAll(_gate);
                while (_completed < target && !_stopping) Monitor.Wait(_gate);
            }
        }

        private void Run()
        {
            using var connection = new SqliteConnection(_connectionString);
            try
            {
                connection.Open();
                using var cmd = connection.CreateCommand();
                cmd.CommandText = "PRAGMA synchronous=NORMAL;";
                cmd.ExecuteNonQuery();
                // A connection only learns that the file keeps a log when it first reads it; until then
                // a checkpoint would answer "not in WAL mode" and do nothing.
                cmd.CommandText = "PRAGMA journal_mode;";
                cmd.ExecuteScalar();
            }
            catch (SqliteException)
            {
                // No checkpoints then: closing the store still syncs and folds the log.
                lock (_gate) { _stopping = true; Monitor.PulseAll(_gate); }
                return;
            }
            int pollsSinceSync = 0, lastSeen = _flushes;
            bool afterCheckpoint = false;
            while (true)
            {
                bool checkpoint, sync;
                lock (_gate)
                {
                    if (!_stopping && !_forced) Monitor.Wait(_gate, POLL_MS);
                    if (_stopping) break;
                    int flushes = _flushes;
                    bool quiet = flushes == lastSeen;
                    lastSeen = flushes;
                    checkpoint = _forced || flushes - _checkpointedThrough >= CHECKPOINT_EVERY_FLUSHES;
                    pollsSinceSync++;
                    sync = !checkpoint && flushes != _syncedThrough
                        && (afterCheckpoint || quiet || pollsSinceSync >= BUSY_SYNC_POLLS);
                    _forced = false;
                    if (checkpoint) _checkpointedThrough = flushes;
                    if (checkpoint || sync) _syncedThrough = flushes;
                }
                // Before anything that writes the log back: the commits made meanwhile land in reserved
                // blocks of cached pages.
                var log = Log();
                log?.KeepReserve();
                log?.KeepCached();
                if (!checkpoint && !sync) continue;
                Interlocked.Increment(ref _passesBegun);
                pollsSinceSync = 0;
                afterCheckpoint = checkpoint;
                if (checkpoint)
                {
                    raw.sqlite3_wal_checkpoint_v2(connection.Handle, null, raw.SQLITE_CHECKPOINT_PASSIVE, out _, out _);
                    lock (_gate)
                    {
                        _completed++;
                        Monitor.PulseAll(_gate);
                    }
                }
                else Log()?.Sync();
                Interlocked.Increment(ref _passesEnded);
            }
            _log?.Dispose();
        }

        /// <summary>The log, opened at the first look that finds it; null until then.</summary>
        private WriteAheadLogFile? Log() => _log ??= WriteAheadLogFile.TryOpen(_logPath);

        public void Dispose()
        {
            lock (_gate)
            {
                _stopping = true;
                Monitor.PulseAll(_gate);
            }
            _thread.Join();
        }
    }

    // ---- internals ---------------------------------------------------------------------------

    private void LoadAll()
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = "SELECT key, kind, ival, fval, sval FROM kv;";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            if (r.IsDBNull(0)) continue;
            var key = r.GetString(0);
            // Rows of a kind this build does not know (or with their value missing) are not read,
            // and stay in the file untouched unless the game writes that key.
            switch ((Kind)r.GetInt64(1))
            {
                case Kind.Int when !r.IsDBNull(2): _values[key] = new Entry(unchecked((int)r.GetInt64(2))); break;
                case Kind.Float when !r.IsDBNull(2): _values[key] = new Entry(BitConverter.Int32BitsToSingle(unchecked((int)r.GetInt64(2)))); break;
                case Kind.Float when !r.IsDBNull(3): _values[key] = new Entry((float)r.GetDouble(3)); break;
                case Kind.Double when !r.IsDBNull(2): _values[key] = new Entry(BitConverter.Int64BitsToDouble(r.GetInt64(2))); break;
                case Kind.Double when !r.IsDBNull(3): _values[key] = new Entry(r.GetDouble(3)); break;
                case Kind.String when !r.IsDBNull(4): _values[key] = new Entry(r.GetString(4)); break;
            }
        }
    }

    private void Execute(string sql)
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private sqlite3_stmt Prepare(string sql)
    {
        Check(raw.sqlite3_prepare_v2(_connection.Handle, sql, out var stmt));
        return stmt;
    }

    private void Step(sqlite3_stmt stmt)
    {
        try
        {
            int rc = raw.sqlite3_step(stmt);
            if (rc != raw.SQLITE_DONE && rc != raw.SQLITE_ROW) SqliteException.ThrowExceptionForRC(rc, _connection.Handle);
        }
        finally
        {
            raw.sqlite3_reset(stmt);
        }
    }

    private void Check(int rc)
    {
        if (rc != raw.SQLITE_OK) SqliteException.ThrowExceptionForRC(rc, _connection.Handle);
    }

    private void FinalizeStatements()
    {
        // Statements must be gone before the connection closes, or SQLite keeps the file open.
        _begin?.Dispose(); _commit?.Dispose(); _rollback?.Dispose();
        _upsert?.Dispose(); _delete?.Dispose(); _deleteAll?.Dispose();
    }

    private void CheckOpen(string key)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentNullException.ThrowIfNull(key);
    }
}

/// <summary>
/// The checkpoint thread's passes (a passive checkpoint or a sync of the log) begun and ended so far.
/// A pass ran during some span when <see cref="Begun"/> at its end differs from <see cref="Ended"/>
/// at its start.
/// </summary>
public readonly record struct CheckpointThreadActivity(int Begun, int Ended)
{
    /// <summary>A pass is under way.</summary>
    public bool Busy => Begun != Ended;

    /// <summary>The thread did some work between <paramref name="before"/> and this moment.</summary>
    public bool WorkedSince(CheckpointThreadActivity before) => Begun != before.Ended;
}
