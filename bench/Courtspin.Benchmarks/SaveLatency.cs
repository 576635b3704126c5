using System.Diagnostics;
using System.Globalization;
using Courtspin.Engine;

namespace Courtspin.Benchmarks;

/// <summary>
/// The save as the frame thread feels it: <see cref="SAVES"/> saves of the player record into the
/// SQLite save store, each timed on its own, reported as mean, p50, p99, p99.9 and maximum. They run
/// back to back (thousands a second, a worst case no court reaches) and paced at one every
/// <see cref="PACED_US"/> microseconds (still some seventy times a full court's rate, with the pauses
/// the store's checkpoint thread works in). A save is what the game does after every scored ball: the coin total changes, every field
/// of the record is set again, then one flush. The record grows by extra fields that are set (to the
/// values they already hold) with every save, as a bigger record would be.
/// <para>
/// On a shared machine the scheduler now and then takes the core away for milliseconds, whatever the
/// thread does. On Linux each save's context switches are counted too: "waited" saves switched out
/// voluntarily (a lock, a disk sync: the store's own fault), "pre-empted" ones were switched out by
/// the scheduler; the last column is the slowest save that was neither.
/// </para>
/// </summary>
public static class SaveLatency
{
    public const int SAVES = 20000;
    public const int PACED_US = 5000;
    public static readonly int[] EXTRA_FIELDS = { 0, 100, 1000 };

    public static void Run()
    {
        Console.WriteLine($"{SAVES} saves each after 2000 warm-up saves; times on the saving thread, in us");
        foreach (int extra in EXTRA_FIELDS) Print($"back to back, record +{extra,4} fields", Measure(extra, SAVES, 0));
        Print($"one per {PACED_US / 1000} ms, record +   0 fields", Measure(0, SAVES, PACED_US));
    }

    private static void Print(string label, Result r)
    {
        var d = r.Times;
        string switches = ThreadSwitches.Available
            ? $" | waited {r.Waited,3} pre-empted {r.Preempted,3}, slowest of the rest {r.MaxUndisturbed,7:F1}"
            : "";
        Console.WriteLine($"{label}: {d.Mean,6:F1} mean {d.P50,6:F1} p50 {d.P99,6:F1} p99 {d.P999,7:F1} p99.9 {d.Max,8:F1} max{switches}");
    }

    public readonly record struct Result(Distribution Times, int Waited, int Preempted, double MaxUndisturbed);

    public static Result Measure(int extraFields, int saves, int pacedUs)
    {
        string dir = Path.Combine(Path.GetTempPath(), "courtspin-bench-save-" + Guid.NewGuid().ToString("N"));
        GameStatics.Reset();
        var store = new SqliteKeyValueStore(SqliteKeyValueStore.DefaultDatabasePath(dir));
        var host = GameApp.CreateHost(new GameOptions { Store = store });
        host.Log.Enabled = false;
        try
        {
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
            int waited = 0, preempted = 0;
            long undisturbed = 0;
            GC.Collect();
            long pace = pacedUs * Stopwatch.Frequency / 1_000_000, next = Stopwatch.GetTimestamp();
            for (int i = 0; i < saves; i++)
            {
                // Spin rather than sleep: a sleeping thread's wake-up would be timed as part of the save.
                next += pace;
                while (Stopwatch.GetTimestamp() < next) { }
                var (v0, iv0) = ThreadSwitches.Now();
                long t0 = Stopwatch.GetTimestamp();
                Save();
                long t = times[i] = Stopwatch.GetTimestamp() - t0;
                var (v1, iv1) = ThreadSwitches.Now();
                if (v1 != v0) waited++;
                else if (iv1 != iv0) preempted++;
                else undisturbed = Math.Max(undisturbed, t);
            }
            return new Result(Distribution.Of(times), waited, preempted, undisturbed * 1e6 / Stopwatch.Frequency);
        }
        finally
        {
            host.Dispose();
            GameStatics.Reset();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
