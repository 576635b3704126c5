using System.Diagnostics;
using System.Globalization;
using Courtspin.Engine;

namespace Courtspin.Benchmarks;

/// <summary>
/// The save as the frame thread feels it: <see cref="SAVES"/> saves of the player record into the
/// SQLite save store, each timed on its own, reported as mean, p99, p99.9 and maximum. A save is what
/// the game does after every scored ball: the coin total changes, every field of the record is set
/// again, then one flush. The record grows by extra fields that are set (to the values they already
/// hold) with every save, as a bigger record would be.
/// </summary>
public static class SaveLatency
{
    public const int SAVES = 20000;
    public static readonly int[] EXTRA_FIELDS = { 0, 100, 1000 };

    public static void Run()
    {
        Console.WriteLine($"{SAVES} saves each, after 2000 warm-up saves; times on the saving thread");
        foreach (int extra in EXTRA_FIELDS)
        {
            var d = Measure(extra, SAVES);
            Console.WriteLine($"record +{extra,4} fields: {d.Mean,8:F1} us mean {d.P50,8:F1} p50 {d.P99,8:F1} p99 {d.P999,8:F1} p99.9 {d.Max,8:F1} max");
        }
    }

    public static Distribution Measure(int extraFields, int saves)
    {
        string dir = Path.Combine(Path.GetTempPath(), "courtspin-bench-save-" + Guid.NewGuid().ToString("N"));
        var store = new SqliteKeyValueStore(SqliteKeyValueStore.DefaultDatabasePath(dir));
        var host = new GameHost(new HostOptions { Store = store });
        host.Log.Enabled = false;
        try
        {
            User.Data.ResetToInitialValues();
            User.Data.MoneyDict = new Dictionary<int, int> { { 1, 12 }, { 2, 8 }, { 3, 6 }, { 4, 4 }, { 5, 4 }, { 6, 2 } };
            var keys = new string[extraFields];
            for (int i = 0; i < extraFields; i++) keys[i] = "Extra_" + i.ToString(CultureInfo.InvariantCulture);
            void Save()
            {
                User.Data.Coin += 3f;
                for (int i = 0; i < keys.Length; i++) store.SetInt(keys[i], i);
                User.Data.StaticSave("");
            }
            for (int i = 0; i < 2000; i++) Save();
            var times = new long[saves];
            GC.Collect();
            for (int i = 0; i < saves; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                Save();
                times[i] = Stopwatch.GetTimestamp() - t0;
            }
            return Distribution.Of(times);
        }
        finally
        {
            host.Dispose();
            User.Data.ResetToInitialValues();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
