using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Courtspin.Engine;

/// <summary>
/// The player's save: a key-value store kept in one SQLite file. All entries are read into memory
/// when the store opens, so every Get is a dictionary look-up and every Set only changes memory and
/// notes the key as changed. <see cref="Flush"/> writes the changed keys in one transaction, so a
/// process killed at any moment leaves the file with either the state of the previous flush or of
/// this one, never a mix. The file uses a write-ahead log with synchronous=NORMAL: a commit costs no
/// disk sync, and a power cut may lose the last flushes but never tears one. A flush of a few dozen
/// keys takes tens of microseconds and allocates nothing; now and then one also folds the log back
/// into the file, which takes a few milliseconds.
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
    }

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private bool _clearAll;
    private bool _disposed;

    private readonly SqliteConnection _connection;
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

        var cs = new SqliteConnectionStringBuilder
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
            Execute("PRAGMA synchronous=NORMAL;");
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
        _values[key] = entry;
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
    }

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
        FinalizeStatements();
        _connection.Dispose();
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
