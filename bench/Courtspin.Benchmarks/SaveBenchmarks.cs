using System.Globalization;
using BenchmarkDotNet.Attributes;
using Courtspin.Engine;

namespace Courtspin.Benchmarks;

/// <summary>
/// One full save of the player record, as the game does it after every scored ball: every field
/// set into the SQLite save store, then one flush (one transaction). The coin total changes each
/// time so every flush has something to write. <see cref="ExtraFields"/> more fields are set with
/// every save, unchanged, as a bigger record would be. Tail latencies (p99, p99.9, maximum) over
/// 20,000 saves come from <c>--saves</c> (<see cref="SaveLatency"/>).
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private string _dir = "";
    private GameHost _host = null!;
    private SqliteKeyValueStore _store = null!;
    private string[] _keys = Array.Empty<string>();

    [Params(0, 100, 1000)]
    public int ExtraFields;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "courtspin-bench-save-" + Guid.NewGuid().ToString("N"));
        _store = new SqliteKeyValueStore(SqliteKeyValueStore.DefaultDatabasePath(_dir));
        _host = new GameHost(new HostOptions { Store = _store });
        // As in play after start-up: the debug log is off.
        _host.Log.Enabled = false;
        User.Data.ResetToInitialValues();
        User.Data.MoneyDict = new Dictionary<int, int> { { 1, 12 }, { 2, 8 }, { 3, 6 }, { 4, 4 }, { 5, 4 }, { 6, 2 } };
        _keys = new string[ExtraFields];
        for (int i = 0; i < _keys.Length; i++) _keys[i] = "Extra_" + i.ToString(CultureInfo.InvariantCulture);
        StaticSave();
    }

    [Benchmark(Description = "User.Data.StaticSave, SQLite store")]
    public void StaticSave()
    {
        _host.MakeCurrent();
        User.Data.Coin += 3f;
        for (int i = 0; i < _keys.Length; i++) _store.SetInt(_keys[i], i);
        User.Data.StaticSave("");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        User.Data.ResetToInitialValues();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
