/*
 * Run first checks the options through GameBridge.PrepareBalance and creates the output folder, so
 * a bad option or folder is reported before any child starts. It then lists the jobs and hands
 * them to PlayAll, whose worker threads take job indexes from a shared queue and call PlayOne.
 * PlayOne starts one child, reads its rows and fills the Outcome at the same index as its job.
 * Only when no job failed are the rows grouped, written and summarised. Failures travel as text in
 * Outcome.Failure, not as exceptions, and Run turns the first one into exit code 1.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Courtspin.Balance;

namespace Courtspin.Desktop.Balance;

/// <summary>
/// <c>courtspin balance</c>: plays the report's runs, each in a child process of this program
/// (<c>courtspin balance-run</c>), as many at once as there are cores, and writes the timeline, the
/// charts and the summary from the rows they print.
/// </summary>
internal static class BalanceCommand
{
    public const string TIMELINE_FILE = "timeline.csv";
    public const string SUMMARY_FILE = "summary.md";

    /// <summary>
    /// Run counts from 1 and is what messages show; two jobs share a Run and Seed when the videos
    /// are compared, differing only in WatchAds.
    /// </summary>
    private sealed record Job(int Run, int Seed, bool WatchAds);

    /// <summary>
    /// Filled by the one worker that took the job, and read by Run only after PlayAll has waited
    /// for the workers, so it needs no lock.
    /// </summary>
    private sealed class Outcome
    {
        public readonly List<EconomySample> Rows = new();
        /// <summary>
        /// Null means the run succeeded. It is set with ??= so the first cause is kept and later
        /// ones do not hide it.
        /// </summary>
        public string? Failure;
    }

    public static int Run(LaunchOptions o, TextWriter stdout, TextWriter stderr, bool progressOnTerminal)
    {
        var (plan, error) = GameBridge.PrepareBalance(o);
        if (plan == null)
        {
            stderr.WriteLine("courtspin: " + error);
            return Launcher.EXIT_USAGE;
        }
        string outDir;
        try
        {
            // The parser refuses balance without --out, which is why OutDir is taken as present
            // here.
            outDir = Path.GetFullPath(o.OutDir!);
            Directory.CreateDirectory(outDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"courtspin: balance: cannot write the report into '{o.OutDir}': {e.Message}");
            return 1;
        }

        var jobs = new List<Job>();
        // Seeds count up from the given one: --seed 5 --runs 3 gives runs 1, 2, 3 with seeds 5, 6,
        // 7.
        for (int i = 0; i < o.Runs; i++) jobs.Add(new Job(i + 1, o.Seed + i, o.WatchAds));
        // What a video is worth is what the same seeds earn without any.
        if (o.WatchAds)
            for (int i = 0; i < o.Runs; i++) jobs.Add(new Job(i + 1, o.Seed + i, false));
        // Jobs of 0 or less means one per core. There are never more workers than jobs: 4 runs
        // with videos make 8 jobs, so 16 cores still give 8 workers.
        int parallel = Math.Min(jobs.Count, o.Jobs > 0 ? o.Jobs : Environment.ProcessorCount);

        var wall = Stopwatch.StartNew();
        var outcomes = PlayAll(o, jobs, parallel, plan.Minutes, progressOnTerminal ? stderr : null);
        wall.Stop();
        // Looks in job order, not in order of finishing, so the same failures lead to the same
        // message. One failed run stops the report before any of its files is written.
        for (int i = 0; i < jobs.Count; i++)
        {
            if (outcomes[i].Failure == null) continue;
            stderr.WriteLine($"courtspin: balance: run {jobs[i].Run} (seed {jobs[i].Seed}) failed: {outcomes[i].Failure}");
            return 1;
        }

        var runs = new List<IReadOnlyList<EconomySample>>();
        List<IReadOnlyList<EconomySample>>? withoutVideos = o.WatchAds ? new() : null;
        // Jobs keep their order within each list, so index k in both lists is the same seed. With
        // 2 runs and videos, jobs 0 and 1 go to runs, jobs 2 and 3 to withoutVideos.
        for (int i = 0; i < jobs.Count; i++)
            (jobs[i].WatchAds || !o.WatchAds ? runs : withoutVideos!).Add(outcomes[i].Rows);

        try
        {
            // Timeline and charts get only the main runs; the comparison runs without videos reach
            // the summary alone.
            WriteTimeline(Path.Combine(outDir, TIMELINE_FILE), runs);
            var charts = BalanceCharts.WriteAll(outDir, runs, plan.Pattern);
            var summary = EconomySummary.Of(runs, withoutVideos);
            var markdown = summary.ToMarkdown(Header(o, plan, wall.Elapsed, parallel, jobs.Count))
                + Environment.NewLine + "## Charts" + Environment.NewLine + Environment.NewLine
                + string.Concat(charts.Select(c => $"![{c.title}]({c.file})" + Environment.NewLine));
            File.WriteAllText(Path.Combine(outDir, SUMMARY_FILE), markdown);
            // Printed only after the file was written, so a failed write leaves stdout without a
            // report.
            stdout.Write(markdown);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"courtspin: balance: cannot write the report into '{outDir}': {e.Message}");
            return 1;
        }
        return 0;
    }

    /// <summary>
    /// An iterator: the lines are built while ToMarkdown reads them. The seed range is inclusive,
    /// so seed 5 with 3 runs reads "seeds 5–7".
    /// </summary>
    private static IEnumerable<string> Header(LaunchOptions o, BalanceRunOptions plan, TimeSpan wall, int parallel, int processes)
    {
        var inv = CultureInfo.InvariantCulture;
        string seeds = o.Runs == 1 ? $"seed {o.Seed}" : $"seeds {o.Seed}–{o.Seed + o.Runs - 1}";
        yield return $"{o.Runs} run{(o.Runs == 1 ? "" : "s")} × {EconomySummary.Duration(plan.Minutes)} of game time, {seeds}, strategy {o.Strategy}"
            + (o.WatchAds ? ", watching videos (and the same seeds without, to compare)" : ", no videos watched");
        yield return plan.Pattern.HasAway ? $"pattern: \"{plan.Pattern.Text}\", repeated until the time is up" : "pattern: always playing (one session)";
        yield return plan.Tuning.IsEmpty ? "authored values: as shipped" : "changed values: " + string.Join(", ", plan.Tuning.Assignments.Select(a => "`" + a + "`"));
        yield return $"played in {wall.TotalSeconds.ToString("0.0", inv)} s of wall time, {processes} process{(processes == 1 ? "" : "es")}, {parallel} at a time";
    }

    private static void WriteTimeline(string path, IReadOnlyList<IReadOnlyList<EconomySample>> runs)
    {
        // UTF-8 without a byte order mark, so the file starts with the header text itself. The
        // header is written once, since PlayOne keeps the children's own headers out of the rows.
        using var w = new StreamWriter(path, append: false, new UTF8Encoding(false));
        w.WriteLine(TimelineCsv.HEADER);
        foreach (var run in runs)
            foreach (var row in run) w.WriteLine(TimelineCsv.Format(row));
    }

    /// <summary>Plays the jobs in child processes, <paramref name="parallel"/> at a time; the outcomes come back in the jobs' order.</summary>
    private static Outcome[] PlayAll(LaunchOptions o, List<Job> jobs, int parallel, int minutes, TextWriter? progress)
    {
        var outcomes = jobs.Select(_ => new Outcome()).ToArray();
        // Holds indexes rather than jobs: each index is taken by one worker, which then writes
        // only outcomes[i], so results keep the jobs' order whichever child ends first.
        var queue = new ConcurrentQueue<int>(Enumerable.Range(0, jobs.Count));
        // The children now playing, by job index, so that the Ctrl+C handler can reach them from
        // its own thread.
        var running = new ConcurrentDictionary<int, Process>();
        int rowsDone = 0, runsDone = 0;
        using var finished = new CountdownEvent(parallel);
        // Ctrl+C ends the children too, so none is left playing on its own.
        ConsoleCancelEventHandler stop = (_, _) =>
        {
            // A child may have ended, or been disposed by PlayOne, just before its entry is
            // removed; Kill then throws InvalidOperationException, which means there is nothing
            // left to end.
            foreach (var p in running.Values)
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        };
        Console.CancelKeyPress += stop;
        try
        {
            for (int t = 0; t < parallel; t++)
            {
                // A thread per child: each only waits on its child's output, the game itself runs in the child.
                var worker = new Thread(() =>
                {
                    try
                    {
                        while (queue.TryDequeue(out int i))
                        {
                            PlayOne(o, jobs[i], outcomes[i], p => running[i] = p, () => Interlocked.Increment(ref rowsDone));
                            running.TryRemove(i, out _);
                            Interlocked.Increment(ref runsDone);
                        }
                    }
                    finally { finished.Signal(); }
                });
                // Background threads do not keep this program alive once its main thread is done.
                worker.IsBackground = true;
                worker.Name = "balance run " + t;
                worker.Start();
            }
            var bar = progress != null ? new ProgressBar(progress) : null;
            // One row per minute of each job. The cast comes before the multiplication because
            // 10,000 runs of a million minutes would overflow an int.
            long total = (long)jobs.Count * minutes;
            while (!finished.Wait(100)) bar?.Draw(Volatile.Read(ref rowsDone), total, Volatile.Read(ref runsDone), jobs.Count);
            bar?.Clear();
        }
        finally
        {
            Console.CancelKeyPress -= stop;
        }
        return outcomes;
    }

    private static void PlayOne(LaunchOptions o, Job job, Outcome outcome, Action<Process> started, Action rowDone)
    {
        var inv = CultureInfo.InvariantCulture;
        // "R" and the invariant culture make the child parse exactly the same hours on any system
        // language. Options that concern only the whole report, such as --out and --jobs, are left
        // out because balance-run refuses them.
        var args = new List<string>
        {
            "balance-run", "--hours", o.Hours.ToString("R", inv), "--run", job.Run.ToString(inv),
            "--seed", job.Seed.ToString(inv), "--strategy", o.Strategy,
        };
        if (job.WatchAds) args.Add("--watch-ads");
        if (o.Pattern != null) { args.Add("--pattern"); args.Add(o.Pattern); }
        foreach (var s in o.Sets) { args.Add("--set"); args.Add(s); }

        var errors = new StringBuilder();
        try
        {
            using var p = Process.Start(SelfProcess.StartInfo(args)) ?? throw new InvalidOperationException("the process did not start");
            started(p);
            p.StandardInput.Close();
            // Errors are read in the background while this thread reads stdout; otherwise a child
            // that fills the stderr pipe would block, and this loop with it. The handler runs on
            // another thread, hence the lock.
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
            p.BeginErrorReadLine();
            string? header = p.StandardOutput.ReadLine();
            bool ok = header == TimelineCsv.HEADER;
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                // Without the expected header the lines are not parsed, but they are still read to
                // the end so the child cannot block on a full pipe.
                if (!ok) continue;
                try { outcome.Rows.Add(TimelineCsv.Parse(line)); }
                catch (FormatException e) { outcome.Failure ??= e.Message; }
                rowDone();
            }
            // Without a timeout this also waits for the background stderr reading to finish, so
            // Last sees the full text.
            p.WaitForExit();
            if (p.ExitCode != 0) outcome.Failure ??= $"exit code {p.ExitCode}: {Last(errors)}";
            else if (!ok) outcome.Failure ??= $"it printed no timeline ({header ?? "nothing"})";
            else if (outcome.Rows.Count == 0) outcome.Failure ??= "it printed no rows";
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            outcome.Failure ??= "cannot start courtspin again: " + e.Message;
        }
    }

    /// <summary>
    /// Gives all of the collected errors on one line, as "a | b" for two lines; trimming first
    /// avoids a trailing separator.
    /// </summary>
    private static string Last(StringBuilder errors)
    {
        lock (errors)
        {
            var text = errors.ToString().Trim();
            return text.Length == 0 ? "(nothing on stderr)" : text.ReplaceLineEndings(" | ");
        }
    }
}
