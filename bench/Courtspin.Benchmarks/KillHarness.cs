using System.Diagnostics;
using System.Globalization;
using Courtspin.Engine;
using Microsoft.Data.Sqlite;

namespace Courtspin.Benchmarks;

/// <summary>
/// Plays greedy headless sessions (<c>courtspin simulate --strategy greedy</c>) on one data folder and
/// kills each with SIGKILL at a random moment, from the process start-up to deep in play, then starts
/// the next on the same folder. After every kill the save must be whole and must hold everything
/// saved before: the upgrade levels never go down, the shooters match the levels (each add-shooter
/// level is a shooter, each merge turns three into one), and the player's worth — coins plus
/// everything spent on upgrades — never goes down; only the gain since the last save may go with the
/// kill. No restart may find the folder in use, the save damaged, or log an error.
/// <para>
/// A process harness, not a timed test: the timing only spreads the kills over the run. The tests
/// run a short version; <c>dotnet run -c Release --project bench/Courtspin.Benchmarks -- --kill-harness 100</c>
/// (or <c>tools/kill-harness.sh</c>) runs the long one.
/// </para>
/// </summary>
public static class KillHarness
{
    public sealed record Snapshot(float Coins, int[] Levels, int[] Shooters, double Worth)
    {
        public override string ToString()
            => string.Create(CultureInfo.InvariantCulture, $"coins {Coins}, levels [{string.Join(",", Levels)}], shooters [{string.Join(",", Shooters)}], worth {Worth:0.##}");
    }

    public sealed class Report
    {
        public int Kills;
        /// <summary>Kills after which the save held more than the one before (the kill landed in play that had saved).</summary>
        public int KillsAfterProgress;
        /// <summary>Kills that came before the game had opened the folder (nothing to lose yet).</summary>
        public int KillsBeforeTheSave;
        public List<string> Problems = new();
        public Snapshot? Final;
        public TimeSpan Elapsed;

        public override string ToString()
            => $"{Kills} kills ({KillsAfterProgress} after progress had been saved, {KillsBeforeTheSave} before the save was open), "
               + $"{Problems.Count} problem(s), {Elapsed.TotalSeconds:0} s; final save: {Final}";
    }

    /// <summary>
    /// Runs <paramref name="kills"/> kill-and-restart rounds of <paramref name="courtspinDll"/> on
    /// <paramref name="dataDir"/> (made if missing). Kill moments are drawn from
    /// <paramref name="seed"/>: a quarter within the first 0.6 s of a process, the rest up to
    /// <paramref name="longestRunSeconds"/>.
    /// </summary>
    public static Report Run(string courtspinDll, string dataDir, string assetsRoot, int kills, int seed = 1,
        double longestRunSeconds = 3.0, Action<string>? progress = null)
    {
        Directory.CreateDirectory(dataDir);
        var income = IncomePrices(assetsRoot);
        var random = new Random(seed);
        var report = new Report();
        var clock = Stopwatch.StartNew();
        string db = SqliteKeyValueStore.DefaultDatabasePath(dataDir);
        var last = Read(db, income);

        for (int k = 0; k < kills; k++)
        {
            double after = random.NextDouble() < 0.25 ? random.NextDouble() * 0.6 : 0.6 + random.NextDouble() * (longestRunSeconds - 0.6);
            var (stderr, exitedByItself) = RunAndKill(courtspinDll, dataDir, TimeSpan.FromSeconds(after));
            report.Kills++;
            if (exitedByItself) report.Problems.Add($"kill {k + 1}: the run ended by itself before the kill: {FirstLine(stderr)}");
            foreach (var line in stderr.Split('\n'))
                if (line.Contains("cannot start", StringComparison.Ordinal) || line.Contains("was damaged", StringComparison.Ordinal)
                    || line.Contains("] error: ", StringComparison.Ordinal) || line.Contains("Unhandled exception", StringComparison.Ordinal))
                    report.Problems.Add($"kill {k + 1}: {line.Trim()}");

            string? damage = File.Exists(db) ? StoreBackup.FindDamage(db) : null;
            if (damage != null) { report.Problems.Add($"kill {k + 1} at {after:0.00} s: the save is damaged: {damage}"); break; }
            var now = Read(db, income);
            if (now == null) { report.KillsBeforeTheSave++; continue; }
            foreach (var problem in Compare(last, now)) report.Problems.Add($"kill {k + 1} at {after:0.00} s: {problem}");
            if (last == null || now.Worth > last.Worth) report.KillsAfterProgress++;
            last = now;
            progress?.Invoke($"kill {k + 1,3} at {after:0.00} s: {now}");
        }

        // A run that is left to end shows the game reading exactly what was saved last.
        var check = RunToEnd(courtspinDll, dataDir);
        if (last != null && !check.Contains($"\"levels\":[{string.Join(",", last.Levels)}]", StringComparison.Ordinal))
            report.Problems.Add($"the last run did not start from the save ({last}): {check.Trim()}");
        report.Final = Read(db, income);
        report.Elapsed = clock.Elapsed;
        return report;
    }

    /// <summary>What is wrong between the save after one kill and after the next.</summary>
    public static IEnumerable<string> Compare(Snapshot? before, Snapshot now)
    {
        if (now.Shooters.Sum() != now.Levels[0] - 2 * (now.Levels[3] - 1))
            yield return $"shooters do not match the levels: {now}";
        if (before == null) yield break;
        for (int i = 0; i < now.Levels.Length; i++)
            if (now.Levels[i] < before.Levels[i]) yield return $"upgrade line {i} went back from level {before.Levels[i]} to {now.Levels[i]}";
        // Coins are 32-bit floats: a purchase may round the total by a unit in its last place.
        double slack = Math.Max(1.0, before.Worth * 1e-6);
        if (now.Worth < before.Worth - slack) yield return $"progress was lost: {before} became {now}";
    }

    private static (string stderr, bool exitedByItself) RunAndKill(string dll, string dataDir, TimeSpan after)
    {
        var psi = StartInfo(dll, "simulate", "--seconds", "100000", "--strategy", "greedy", "--data-dir", dataDir);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        bool exited = p.WaitForExit(after);
        if (!exited) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        return (stderr.Result, exited);
    }

    private static string RunToEnd(string dll, string dataDir)
    {
        using var p = Process.Start(StartInfo(dll, "simulate", "--seconds", "1", "--data-dir", dataDir))!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2))) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        return p.ExitCode == 0 ? stdout.Result : $"exit {p.ExitCode}: {stderr.Result}";
    }

    private static ProcessStartInfo StartInfo(string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    private static string FirstLine(string text) => text.Split('\n').FirstOrDefault(l => l.Length > 0) ?? "(nothing on stderr)";

    // ---- reading the save as it is on disk ------------------------------------------------------

    /// <summary>The save's progress, or null when there is no save with progress yet.</summary>
    public static Snapshot? Read(string db, IReadOnlyList<(int level, int price)> income)
    {
        if (!File.Exists(db) || new FileInfo(db).Length == 0) return null;
        var ints = new Dictionary<string, long>();
        var texts = new Dictionary<string, string>();
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString()))
        {
            c.Open();
            using var check = c.CreateCommand();
            check.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE name = 'kv';";
            if ((long)check.ExecuteScalar()! == 0) return null;
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT key, ival, sval FROM kv;";
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                if (!r.IsDBNull(1)) ints[r.GetString(0)] = r.GetInt64(1);
                if (!r.IsDBNull(2)) texts[r.GetString(0)] = r.GetString(2);
            }
        }
        if (!texts.TryGetValue("User+Data_Lv_key", out var levelText)) return null;
        var levels = levelText.Split(',').Select(p => (int)float.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        var shooters = Enumerable.Range(1, 6).Select(l => ints.TryGetValue("User+Data_MoneyDict_" + l, out var n) ? (int)n : 0).ToArray();
        float coins = ints.TryGetValue("User+Data_Coin", out var bits) ? BitConverter.Int32BitsToSingle((int)bits) : 0f;
        return new Snapshot(coins, levels, shooters, coins + Spent(levels, income));
    }

    /// <summary>Coins spent to reach <paramref name="levels"/> from level 1 on every line, at the game's own prices.</summary>
    public static double Spent(int[] levels, IReadOnlyList<(int level, int price)> income)
    {
        double sum = 0;
        for (int id = 0; id < levels.Length; id++)
            for (int l = 1; l < levels[id]; l++)
                sum += id == 2 ? IncomeCost(l, income) : GameParams.LvUpCost(id, l);
        return sum;
    }

    // The game reads its income prices from the same table; the rule for levels past the table is the game's.
    private static double IncomeCost(int level, IReadOnlyList<(int level, int price)> income)
    {
        foreach (var row in income)
            if (row.level == level) return row.price;
        return income[^1].price + (level - income[^1].level) * 10000.0;
    }

    public static List<(int level, int price)> IncomePrices(string assetsRoot)
    {
        var rows = new List<(int, int)>();
        foreach (var line in File.ReadAllLines(Path.Combine(assetsRoot, "MasterData", "mst_income.csv")))
        {
            var cells = line.Split(',');
            if (cells.Length >= 2) rows.Add((int.Parse(cells[0], CultureInfo.InvariantCulture), int.Parse(cells[1], CultureInfo.InvariantCulture)));
        }
        return rows;
    }
}
