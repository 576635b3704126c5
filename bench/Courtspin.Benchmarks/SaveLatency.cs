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
/// processor time, context switches, page faults and blocks read from the disk over the save (Linux),
/// collections and their pause time, methods the runtime compiled meanwhile, the checkpoint thread's
/// passes, a running backup. A save whose processor time is a small part of its wall time was off its
/// core: pre-empted (involuntary switches) or waiting (voluntary ones). Each run warms up until the
/// runtime has compiled nothing for <see cref="QUIET_JIT_MS"/>, at the pace it measures.
/// </para>
/// </summary>
public static class SaveLatency
{
    public const int SAVES = 20000;
    public const int WARM_UP_SAVES = 2000;
    public const int PACED_US = 5000;
    public const int BACKUP_EVERY_SAVES = 2000;
    public const double SLOW_US = 1000;
    /// <summary>Slow saves listed one by one; the rest are only counted.</summary>
    public const int MAX_LISTED = 25;
    /// <summary>Warm-up goes on until the runtime has compiled no method for this long (tiered compilation settles).</summary>
    public const int QUIET_JIT_MS = 1000;
    /// <summary>Warm-up stops here whatever the runtime does.</summary>
    public const int MAX_WARM_UP_MS = 20000;
    public static readonly int[] EXTRA_FIELDS = { 0, 100, 1000 };

    /// <summary>
    /// <c>--saves [--no-paced | --paced-only] [--load N]</c>: every run, all but the paced one (which
    /// takes <see cref="SAVES"/> × <see cref="PACED_US"/> of wall time), or only that; with
    /// <c>--load</c>, N threads spin on the same cores meanwhile, as a busy machine would take them.
    /// </summary>
    public static void Run(string[] args)
    {
        bool paced = !args.Contains("--no-paced"), backToBack = !args.Contains("--paced-only");
        int load = 0;
        int at = Array.IndexOf(args, "--load");
        if (at >= 0 && at + 1 < args.Length) load = int.Parse(args[at + 1], CultureInfo.InvariantCulture);
        using var spinners = new Spinners(load);
        Console.WriteLine($"{SAVES} saves each after at least {WARM_UP_SAVES} warm-up saves (until the runtime has compiled nothing for {QUIET_JIT_MS} ms); "
            + $"{Environment.ProcessorCount} cores{(load > 0 ? $", {load} threads spinning on them" : "")}; times on the saving thread, in us");
        if (backToBack)
        {
            foreach (int extra in EXTRA_FIELDS) Print($"back to back, record +{extra,4} fields", Measure(extra, SAVES, 0, backups: false));
            Print("back to back, backups running   ", Measure(0, SAVES, 0, backups: true));
        }
        if (paced) Print($"one per {PACED_US / 1000} ms, record +   0 fields", Measure(0, SAVES, PACED_US, backups: false));
    }

    /// <summary>Threads that keep the cores busy (a loaded machine) until disposed.</summary>
    private sealed class Spinners : IDisposable
    {
        private volatile bool _stop;
        private readonly List<Thread> _threads = new();

        public Spinners(int count)
        {
            for (int i = 0; i < count; i++)
            {
                var t = new Thread(() => { while (!_stop) { } }) { IsBackground = true, Name = "load" };
                t.Start();
                _threads.Add(t);
            }
        }

        public void Dispose()
        {
            _stop = true;
            foreach (var t in _threads) t.Join();
        }
    }

    /// <summary>What one save went through; the spans are the differences over the save.</summary>
    public readonly record struct Sample(long WallTicks, ThreadCounts Thread, int Collections, TimeSpan GcPause, long Bytes,
        long Compiled, bool Checkpointing, bool BackingUp)
    {
        public double WallUs => WallTicks * 1e6 / Stopwatch.Frequency;

        public string Describe()
        {
            var what = new List<string>();
            if (ThreadSwitches.Available)
                what.Add($"cpu {Thread.CpuNs / 1000.0:F0} us, {Thread.Voluntary} waits, {Thread.Involuntary} pre-emptions, {Thread.MinorFaults}/{Thread.MajorFaults} minor/major faults, {Thread.BlocksRead} blocks read");
            if (Collections > 0) what.Add($"{Collections} GC ({GcPause.TotalMicroseconds:F0} us paused)");
            if (Compiled > 0) what.Add($"{Compiled} methods compiled by the runtime meanwhile");
            if (Checkpointing) what.Add("checkpoint thread working");
            if (BackingUp) what.Add("backup running");
            if (Bytes != 0) what.Add($"{Bytes} bytes allocated");
            return string.Join(", ", what);
        }
    }

    public sealed record Result(Distribution Times, double BytesPerSave, double ProcessBytesPerSave, long LogBytes, int WarmUpSaves,
        IReadOnlyList<(int Index, Sample Save)> Slow);

    private static void Print(string label, Result r)
    {
        var d = r.Times;
        Console.WriteLine($"{label}: {d.Mean,6:F1} mean {d.P50,6:F1} p50 {d.P99,6:F1} p99 {d.P999,7:F1} p99.9 {d.Max,8:F1} max, "
            + $"{r.BytesPerSave:F1} bytes/save ({r.ProcessBytesPerSave:F1} all threads), {r.Slow.Count} over {SLOW_US / 1000:F0} ms; "
            + $"log {r.LogBytes / 1048576.0:F1} MB, {r.WarmUpSaves} warm-up saves");
        if (r.Slow.Count == 0) return;
        if (ThreadSwitches.Available)
        {
            int waited = 0, preempted = 0;
            foreach (var (_, s) in r.Slow)
            {
                if (s.Thread.Voluntary > 0) waited++;
                else if (s.Thread.Involuntary > 0) preempted++;
            }
            Console.WriteLine($"    of those: {waited} waited (a voluntary switch), {preempted} only pre-empted, {r.Slow.Count - waited - preempted} neither");
        }
        for (int n = 0; n < r.Slow.Count && n < MAX_LISTED; n++)
            Console.WriteLine($"    save {r.Slow[n].Index,5}: {r.Slow[n].Save.WallUs,8:F0} us: {r.Slow[n].Save.Describe()}");
        if (r.Slow.Count > MAX_LISTED) Console.WriteLine($"    ... and {r.Slow.Count - MAX_LISTED} more");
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
            User.Data.MoneyDict = Courts.MixedLevels(Courts.FULL);
            var keys = ExtraKeys(extraFields);
            long pace = pacedUs * Stopwatch.Frequency / 1_000_000;
            int warmUp = WarmUp(store, keys, pace);
            var samples = new Sample[saves];
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long next = Stopwatch.GetTimestamp();
            long processAllocated = GC.GetTotalAllocatedBytes(precise: true);
            for (int i = 0; i < saves; i++)
            {
                // Spin rather than sleep: a sleeping thread's wake-up would be timed as part of the save.
                next += pace;
                while (Stopwatch.GetTimestamp() < next) { }
                if (backups && i % BACKUP_EVERY_SAVES == 0) store.BeginBackup();
                samples[i] = TimedSave(store, keys);
            }
            processAllocated = GC.GetTotalAllocatedBytes(precise: true) - processAllocated;
            // The log's length is the furthest it ever reached: it starts over in place and is never cut short here.
            long logBytes = new FileInfo(store.DatabasePath + "-wal").Length;
            var times = new long[saves];
            var slow = new List<(int, Sample)>();
            long bytes = 0;
            for (int i = 0; i < saves; i++)
            {
                times[i] = samples[i].WallTicks;
                bytes += samples[i].Bytes;
                if (samples[i].WallUs > SLOW_US) slow.Add((i, samples[i]));
            }
            return new Result(Distribution.Of(times), bytes / (double)saves, processAllocated / (double)saves, logBytes, warmUp, slow);
        }
        finally
        {
            host.Dispose();
            GameStatics.Reset();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Saves until the runtime is done compiling: tiered compilation recompiles hot methods on a
    /// thread of its own some time after their first calls, and installing the new code can make a
    /// save wait for a moment once in the life of the process. Paced like the saves measured after
    /// it, so the log is as those saves find it. Returns the saves made.
    /// </summary>
    private static int WarmUp(SaveStore store, string[] keys, long pace)
    {
        long start = Stopwatch.GetTimestamp(), lastCompile = start, next = start;
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        int n = 0;
        while (true)
        {
            next += pace;
            while (Stopwatch.GetTimestamp() < next) { }
            Save(store, keys);
            n++;
            long now = Stopwatch.GetTimestamp(), c = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (c != compiled) { compiled = c; lastCompile = now; }
            if (n >= WARM_UP_SAVES && Stopwatch.GetElapsedTime(lastCompile, now).TotalMilliseconds >= QUIET_JIT_MS) return n;
            if (Stopwatch.GetElapsedTime(start, now).TotalMilliseconds >= MAX_WARM_UP_MS) return n;
        }
    }

    /// <summary>Keys of <paramref name="count"/> extra fields, set with every save beside the record's own.</summary>
    public static string[] ExtraKeys(int count)
    {
        var keys = new string[count];
        for (int i = 0; i < count; i++) keys[i] = "Extra_" + i.ToString(CultureInfo.InvariantCulture);
        return keys;
    }

    /// <summary>One save as the game makes it after a scored ball, with the extra fields set (unchanged) beside the record.</summary>
    public static void Save(IKeyValueStore store, string[] keys)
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
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        Save(store, keys);
        long wall = Stopwatch.GetTimestamp() - t0;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        thread = ThreadSwitches.Now() - thread;
        return new Sample(wall, thread, GC.CollectionCount(0) - gcs, GC.GetTotalPauseDuration() - paused, bytes,
            System.Runtime.JitInfo.GetCompiledMethodCount() - compiled, activity.Busy || store.CheckpointActivity.WorkedSince(activity), backingUp || store.BackupRunning);
    }
}
