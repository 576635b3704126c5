using System.Diagnostics;
using System.Globalization;
using Courtspin.Engine;

namespace Courtspin.Benchmarks;

/// <summary>
/// The save as the frame thread feels it: <see cref="SAVES"/> saves of the player record into the
/// data folder's save (<see cref="SaveStore"/>, as the game opens it), each timed on its own,
/// reported as mean, p50, p99, p99.9, maximum and managed bytes allocated per save. A save is what
/// the game does after every scored ball: the coin total changes, every field of the record is set
/// again, then one flush. The record grows by extra fields that are set (to the values they already
/// hold) with every save, as a bigger record would be. Runs go back to back (thousands a second, a
/// worst case no court reaches), paced at one every <see cref="PACED_US"/> microseconds (still some
/// seventy times a full court's rate, with the pauses the store's checkpoint thread works in), and
/// back to back with a backup of the save started every <see cref="BACKUP_EVERY_SAVES"/> saves.
/// <para>
/// Every save over <see cref="SLOW_US"/> is listed with what it coincided with: the saving thread's
/// processor time and context switches over the save (Linux), collections and their pause time, the
/// checkpoint thread's passes, a running backup. A save whose processor time is a small part of its
/// wall time was off its core: pre-empted (involuntary switches) or waiting (voluntary ones).
/// </para>
/// </summary>
public static class SaveLatency
{
    public const int SAVES = 20000;
    public const int WARM_UP_SAVES = 2000;
    public const int PACED_US = 5000;
    public const int BACKUP_EVERY_SAVES = 2000;
    public const double SLOW_US = 1000;
    public static readonly int[] EXTRA_FIELDS = { 0, 100, 1000 };

    public static void Run(string[] args)
    {
        bool quick = args.Contains("--no-paced");
        Console.WriteLine($"{SAVES} saves each after {WARM_UP_SAVES} warm-up saves; times on the saving thread, in us");
        foreach (int extra in EXTRA_FIELDS) Print($"back to back, record +{extra,4} fields", Measure(extra, SAVES, 0, backups: false));
        Print("back to back, backups running   ", Measure(0, SAVES, 0, backups: true));
        if (!quick) Print($"one per {PACED_US / 1000} ms, record +   0 fields", Measure(0, SAVES, PACED_US, backups: false));
    }

    /// <summary>What one save went through; the spans are the differences over the save.</summary>
    public readonly record struct Sample(long WallTicks, ThreadCounts Thread, int Collections, TimeSpan GcPause, long Bytes,
        bool Checkpointing, bool BackingUp)
    {
        public double WallUs => WallTicks * 1e6 / Stopwatch.Frequency;

        public string Describe()
        {
            var what = new List<string>();
            if (ThreadSwitches.Available)
                what.Add($"cpu {Thread.CpuNs / 1000.0:F0} us, {Thread.Voluntary} waits, {Thread.Involuntary} pre-emptions, {Thread.MinorFaults}/{Thread.MajorFaults} minor/major faults");
            if (Collections > 0) what.Add($"{Collections} GC ({GcPause.TotalMicroseconds:F0} us paused)");
            if (Checkpointing) what.Add("checkpoint thread working");
            if (BackingUp) what.Add("backup running");
            if (Bytes != 0) what.Add($"{Bytes} bytes allocated");
            return string.Join(", ", what);
        }
    }

    public sealed record Result(Distribution Times, double BytesPerSave, IReadOnlyList<(int Index, Sample Save)> Slow, int Saves);

    private static void Print(string label, Result r)
    {
        var d = r.Times;
        Console.WriteLine($"{label}: {d.Mean,6:F1} mean {d.P50,6:F1} p50 {d.P99,6:F1} p99 {d.P999,7:F1} p99.9 {d.Max,8:F1} max, {r.BytesPerSave:F1} bytes/save, {r.Slow.Count} over {SLOW_US / 1000:F0} ms");
        foreach (var (i, s) in r.Slow)
            Console.WriteLine($"    save {i,5}: {s.WallUs,8:F0} us: {s.Describe()}");
    }

    public static Result Measure(int extraFields, int saves, int pacedUs, bool backups)
    {
        string dir = Path.Combine(Path.GetTempPath(), "courtspin-bench-save-" + Guid.NewGuid().ToString("N"));
        GameStatics.Reset();
        var store = SaveStore.Open(dir, new DateTime(2026, 1, 1));
        var host = GameApp.CreateHost(new GameOptions { Store = store });
        // As in play after start-up: the debug log is off.
        host.Log.Enabled = false;
        try
        {
            User.Data.MoneyDict = new Dictionary<int, int> { { 1, 12 }, { 2, 8 }, { 3, 6 }, { 4, 4 }, { 5, 4 }, { 6, 2 } };
            var keys = new string[extraFields];
            for (int i = 0; i < extraFields; i++) keys[i] = "Extra_" + i.ToString(CultureInfo.InvariantCulture);
            for (int i = 0; i < WARM_UP_SAVES; i++) Save(store, keys);
            var samples = new Sample[saves];
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long pace = pacedUs * Stopwatch.Frequency / 1_000_000, next = Stopwatch.GetTimestamp();
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < saves; i++)
            {
                // Spin rather than sleep: a sleeping thread's wake-up would be timed as part of the save.
                next += pace;
                while (Stopwatch.GetTimestamp() < next) { }
                if (backups && i % BACKUP_EVERY_SAVES == 0) store.BeginBackup();
                samples[i] = TimedSave(store, keys);
            }
            double bytesPerSave = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)saves;
            var times = new long[saves];
            var slow = new List<(int, Sample)>();
            for (int i = 0; i < saves; i++)
            {
                times[i] = samples[i].WallTicks;
                if (samples[i].WallUs > SLOW_US) slow.Add((i, samples[i]));
            }
            return new Result(Distribution.Of(times), bytesPerSave, slow, saves);
        }
        finally
        {
            host.Dispose();
            GameStatics.Reset();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static void Save(SaveStore store, string[] keys)
    {
        User.Data.Coin += 3f;
        for (int i = 0; i < keys.Length; i++) store.SetInt(keys[i], i);
        User.Data.StaticSave("");
    }

    private static Sample TimedSave(SaveStore store, string[] keys)
    {
        bool backingUp = store.BackupRunning;
        var activity = store.CheckpointActivity;
        int gcs = GC.CollectionCount(0);
        var paused = GC.GetTotalPauseDuration();
        var thread = ThreadSwitches.Now();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        Save(store, keys);
        long wall = Stopwatch.GetTimestamp() - t0;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        thread = ThreadSwitches.Now() - thread;
        return new Sample(wall, thread, GC.CollectionCount(0) - gcs, GC.GetTotalPauseDuration() - paused, bytes,
            activity.Busy || store.CheckpointActivity.WorkedSince(activity), backingUp || store.BackupRunning);
    }
}
