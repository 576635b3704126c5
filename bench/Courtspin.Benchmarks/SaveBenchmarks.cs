using BenchmarkDotNet.Attributes;
using Courtspin.Engine;

namespace Courtspin.Benchmarks;

/// <summary>
/// One full save of the player record, as the game does it after every scored ball: every field
/// set into the SQLite save store, then one flush (one transaction). The coin total changes each
/// time so every flush has something to write. <see cref="ExtraFields"/> more fields are set with
/// every save, unchanged, as a bigger record would be. Beside the bare SQLite store: the data
/// folder's save as the game opens it (folder lock, flush guard), and the same while a backup of the
/// save is being copied all the time on another thread — worse than play, where one runs every few
/// minutes. Tail latencies (p99, p99.9, maximum) over 20,000 saves come from <c>--saves</c>
/// (<see cref="SaveLatency"/>).
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    public enum Kind { SqliteStore, DataFolderSave, WhileBackingUp }

    [Params(Kind.SqliteStore, Kind.DataFolderSave, Kind.WhileBackingUp)]
    public Kind Store;

    [ParamsSource(nameof(ExtraFieldCounts))]
    public int ExtraFields;

    public static IEnumerable<int> ExtraFieldCounts => SaveLatency.EXTRA_FIELDS;

    private string _dir = "";
    private GameHost _host = null!;
    private IKeyValueStore _store = null!;
    private string[] _keys = Array.Empty<string>();
    private Thread? _backups;
    private volatile bool _stop;
    private int _backupsTaken;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "courtspin-bench-save-" + Guid.NewGuid().ToString("N"));
        GameStatics.Reset();
        _store = Store == Kind.SqliteStore
            ? new SqliteKeyValueStore(SqliteKeyValueStore.DefaultDatabasePath(_dir))
            : SaveStore.Open(_dir, new DateTime(2026, 1, 1));
        _host = GameApp.CreateHost(new GameOptions { Store = _store });
        // As in play after start-up: the debug log is off.
        _host.Log.Enabled = false;
        User.Data.MoneyDict = Courts.MixedLevels(Courts.FULL);
        _keys = SaveLatency.ExtraKeys(ExtraFields);
        StaticSave();
        if (Store == Kind.WhileBackingUp)
        {
            string db = SqliteKeyValueStore.DefaultDatabasePath(_dir);
            _backups = new Thread(() =>
            {
                while (!_stop) { StoreBackup.Write(db); _backupsTaken++; }
            })
            { IsBackground = true };
            _backups.Start();
        }
    }

    [Benchmark(Description = "User.Data.StaticSave")]
    public void StaticSave()
    {
        _host.MakeCurrent();
        SaveLatency.Save(_store, _keys);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _stop = true;
        _backups?.Join();
        if (_backups != null) Console.WriteLine($"// backups taken meanwhile: {_backupsTaken}");
        _host.Dispose();
        GameStatics.Reset();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
