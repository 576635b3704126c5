using BenchmarkDotNet.Attributes;
using Courtspin.Engine;

namespace Courtspin.Benchmarks;

/// <summary>
/// One full save of the player record, as the game does it after every scored ball: every field
/// set into the SQLite save store, then one flush (one transaction). The coin total changes each
/// time so every flush has something to write.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private string _dir = "";
    private GameHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "courtspin-bench-save-" + Guid.NewGuid().ToString("N"));
        GameStatics.Reset();
        _host = GameApp.CreateHost(new GameOptions { Store = new SqliteKeyValueStore(SqliteKeyValueStore.DefaultDatabasePath(_dir)) });
        // As in play after start-up: the debug log is off.
        _host.Log.Enabled = false;
        User.Data.MoneyDict = new Dictionary<int, int> { { 1, 12 }, { 2, 8 }, { 3, 6 }, { 4, 4 }, { 5, 4 }, { 6, 2 } };
        User.Data.StaticSave("");
    }

    [Benchmark(Description = "User.Data.StaticSave, SQLite store")]
    public void StaticSave()
    {
        _host.MakeCurrent();
        User.Data.Coin += 3f;
        User.Data.StaticSave("");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        GameStatics.Reset();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
