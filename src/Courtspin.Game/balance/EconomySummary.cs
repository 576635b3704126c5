/*
 * Turns the per-minute rows of one or more runs into the figures a designer reads, then prints
 * them as Markdown. Of is the entry point: it makes several passes over the rows for milestones,
 * totals and each run's longest stall, and returns an object that also keeps the rows themselves.
 * ToMarkdown works from that object, going back to the kept rows for its growth table. The results
 * rest on each run's rows being in minute order, since "first reached" and "last row" are taken by
 * position.
 */
using System.Globalization;
using System.Text;

namespace Courtspin.Balance;

/// <summary>What the report says about its runs, as a designer reads it.</summary>
public sealed class EconomySummary
{
    /// <summary>A moment of progress and the minute each run first got there (null = not in that run).</summary>
    public sealed record Milestone(string Name, int?[] Minutes, int?[] PlayedMinutes);

    /// <summary>The longest stretch of play without a purchase in one run: its first and last minute.</summary>
    public sealed record Stall(int Run, int FromMinute, int ToMinute, int PlayedMinutes, EconomySample AtStart);

    public required IReadOnlyList<Milestone> Milestones { get; init; }
    /// <summary>
    /// One entry per run, in the order of Runs; null where no played minute passed without a
    /// purchase.
    /// </summary>
    public required IReadOnlyList<Stall?> Stalls { get; init; }
    /// <summary>Extra coins per video (against the same seeds played without videos); null when that was not played or no video was watched.</summary>
    public double? CoinsPerVideo { get; init; }
    public int VideosWatched { get; init; }
    /// <summary>Coins paid for time away over every coin earned; null when the runs had no time away.</summary>
    public double? AwayShare { get; init; }
    public double AwayCoins { get; init; }
    public required IReadOnlyList<IReadOnlyList<EconomySample>> Runs { get; init; }

    /// <summary>
    /// Reads the runs (each one's rows in minute order). <paramref name="withoutVideos"/>, when
    /// given, are the same seeds played without watching videos: what a video is worth is the
    /// difference in coins earned, per video watched.
    /// </summary>
    public static EconomySummary Of(IReadOnlyList<IReadOnlyList<EconomySample>> runs, IReadOnlyList<IReadOnlyList<EconomySample>>? withoutVideos = null)
    {
        ArgumentNullException.ThrowIfNull(runs);
        // Later steps take the last row and the maximum of each run, which would throw on an empty
        // list.
        if (runs.Count == 0 || runs.Any(r => r.Count == 0)) throw new ArgumentException("Every run needs at least one row.", nameof(runs));
        var milestones = new List<Milestone>();
        void Add(string name, Func<EconomySample, bool> reached)
        {
            // Null for a run where no row passes the test, and both minute arrays then hold null
            // at that run's index.
            var at = runs.Select(r => r.FirstOrDefault(reached)).ToArray();
            // Time away counts on the game's clock but not as play: the minutes played up to the milestone.
            var played = at.Select((s, i) => s == null ? (int?)null : runs[i].TakeWhile(x => x != s).Count(x => x.Playing) + 1).ToArray();
            milestones.Add(new Milestone(name, at.Select(s => s?.Minute).ToArray(), played));
        }

        for (int level = 1; level <= GameParams.MoneyParam.LevelMax; level++)
        {
            // Levels count from 1 and the array from 0, so level 1 is read at index 0.
            int l = level;
            Add($"first level-{l} shooter", s => s.ShootersByLevel[l - 1] > 0);
        }
        // The highest count in any row of any run sets how many platform milestones there are;
        // platform 1 gets none.
        int platforms = runs.Max(r => r.Max(s => Math.Max(s.OpenPlatforms, s.Platforms)));
        for (int p = 2; p <= platforms; p++)
        {
            int k = p;
            Add($"platform {k} open", s => s.OpenPlatforms >= k);
        }
        // SeatsMax is 0 in rows taken with no court, where 0 >= 0 would pass as full. SeatsTaken
        // covers open platforms only while SeatsMax covers them all, so a closed platform with
        // seats keeps this unreached.
        Add("every seat taken", s => s.SeatsMax > 0 && s.SeatsTaken >= s.SeatsMax);
        int cleared = runs.Max(r => r.Max(s => s.StagesCleared));
        // At least one pass, so the first clear is listed as not reached even when no run cleared
        // a stage.
        for (int c = 1; c <= Math.Max(1, cleared); c++)
        {
            int k = c;
            Add(k == 1 ? "first stage cleared" : $"stage clear {k}", s => s.StagesCleared >= k);
        }

        double earned = runs.Sum(r => r.Sum(s => s.CoinsEarned));
        double away = runs.Sum(r => r.Sum(s => s.AwayCoins));
        bool hadAway = runs.Any(r => r.Any(s => !s.Playing));
        // VideosWatched is a running total, so only the last row counts; the coin figures above
        // are per minute and have to be summed.
        int videos = runs.Sum(r => r[^1].VideosWatched);
        double? perVideo = null;
        // With 12,000 coins earned against 9,000 without videos, and 30 videos, a video is worth
        // 100. The result is negative if the runs with videos earned less.
        if (withoutVideos != null && videos > 0)
            perVideo = (earned - withoutVideos.Sum(r => r.Sum(s => s.CoinsEarned))) / videos;

        return new EconomySummary
        {
            Milestones = milestones,
            Stalls = runs.Select(LongestStall).ToArray(),
            CoinsPerVideo = perVideo,
            VideosWatched = videos,
            AwayShare = hadAway ? (earned > 0 ? away / earned : 0) : null,
            AwayCoins = away,
            Runs = runs,
        };
    }

    /// <summary>The longest run of played minutes in which the purchase count does not move; time away neither counts nor breaks it.</summary>
    public static Stall? LongestStall(IReadOnlyList<EconomySample> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        Stall? best = null;
        // The row that opens a stretch is not counted in played, only the rows after it.
        int start = -1, played = 0;
        int purchases = -1;
        for (int i = 0; i < rows.Count; i++)
        {
            var s = rows[i];
            if (!s.Playing) continue;
            // Purchases of 3, 3, 3, 4 in minutes 5 to 8 give a stall from 5 to 7 with 2 minutes
            // played; minute 8 opens a new stretch.
            if (s.Purchases != purchases || start < 0)
            {
                purchases = s.Purchases;
                start = i;
                played = 0;
                continue;
            }
            played++;
            // Strictly greater, so the earliest of equally long stalls is kept.
            if (best == null || played > best.PlayedMinutes)
                best = new Stall(s.Run, rows[start].Minute, s.Minute, played, rows[start]);
        }
        return best;
    }

    /// <summary>"45m", "2h05m", "3d 04h".</summary>
    public static string Duration(int minutes)
    {
        if (minutes < 60) return minutes.ToString(CultureInfo.InvariantCulture) + "m";
        // Integer division drops what is left over: 125 gives "2h05m", and both 4560 and 4599 give
        // "3d 04h".
        if (minutes < 24 * 60) return $"{minutes / 60}h{minutes % 60:00}m";
        return $"{minutes / 1440}d {minutes % 1440 / 60:00}h";
    }

    /// <summary>Coins as the game shows them, with the K, M, G, T, P steps.</summary>
    public static string Coins(double coins)
    {
        var inv = CultureInfo.InvariantCulture;
        string[] units = { "", "K", "M", "G", "T", "P" };
        int u = 0;
        double v = coins;
        // Stops at the last unit, so larger amounts just grow in P. 12345 becomes 12.345 after one
        // step and prints as "12.3K".
        while (Math.Abs(v) >= 1000 && u < units.Length - 1) { v /= 1000; u++; }
        return u == 0 ? Math.Round(v).ToString(inv) : v.ToString(v < 10 ? "0.##" : v < 100 ? "0.#" : "0", inv) + units[u];
    }

    /// <summary>The report in Markdown; <paramref name="header"/> says what was played (one line each).</summary>
    public string ToMarkdown(IEnumerable<string> header)
    {
        ArgumentNullException.ThrowIfNull(header);
        var b = new StringBuilder();
        b.AppendLine("# Economy report").AppendLine();
        foreach (var line in header) b.AppendLine("- " + line);
        b.AppendLine();

        int n = Runs.Count;
        b.AppendLine("## Milestones").AppendLine();
        // The extra column needs its heading, its rule and its cell in each row together, or the
        // table's columns no longer line up.
        bool away = AwayShare != null;
        b.AppendLine(n > 1 ? "Game time to each milestone: the median run, and the fastest and slowest of the runs." : "Game time to each milestone.");
        if (away) b.AppendLine("The game's clock runs on while the player is away; \"of play\" counts only the minutes played.");
        b.AppendLine();
        string playHead = away ? " of play |" : "";
        string playRule = away ? "---|" : "";
        b.AppendLine(n > 1 ? $"| milestone | median |{playHead} fastest | slowest | reached in |" : $"| milestone | reached at |{playHead}");
        b.AppendLine(n > 1 ? $"|---|---|{playRule}---|---|---|" : $"|---|---|{playRule}");
        foreach (var m in Milestones)
        {
            // Runs that never got there are left out of the median: 20, 35 and 50 from five runs
            // give 35, "3 of 5 runs".
            var got = m.Minutes.Where(x => x != null).Select(x => x!.Value).OrderBy(x => x).ToArray();
            var played = m.PlayedMinutes.Where(x => x != null).Select(x => x!.Value).OrderBy(x => x).ToArray();
            string play = away ? (played.Length > 0 ? $" {Duration(Median(played))} |" : " |") : "";
            if (n == 1) { b.AppendLine($"| {m.Name} | {(got.Length == 1 ? Duration(got[0]) : "not reached")} |{play}"); continue; }
            // Median would index into an empty array, so this case has to leave before it.
            if (got.Length == 0) { b.AppendLine($"| {m.Name} | not reached |{play} | | 0 of {n} runs |"); continue; }
            b.AppendLine($"| {m.Name} | {Duration(Median(got))} |{play} {Duration(got[0])} | {Duration(got[^1])} | {got.Length} of {n} runs |");
        }
        b.AppendLine();

        b.AppendLine("## How the court grows").AppendLine();
        b.AppendLine("The median run at each point of the game's clock (income per second is the court's steady rate: no boost).").AppendLine();
        b.AppendLine("| time | coins | income/s | shooters by level (1–6) | lines: add shooter / platform / income / merge | platforms | purchases |");
        b.AppendLine("|---|---|---|---|---|---|---|");
        // The shortest run sets the end, so that First finds a row in every run at each point.
        int total = Runs.Min(r => r[^1].Minute);
        // A total of 120 minutes gives rows at 10, 60 and 120.
        foreach (int at in new[] { 10, 60, 8 * 60, 24 * 60, 7 * 24 * 60 }.Where(t => t < total).Append(total))
        {
            var rows = Runs.Select(r => r.First(s => s.Minute >= at)).ToArray();
            // One whole row is picked by its coins, so the figures printed together come from the
            // same run. With an even count it is the upper middle one.
            var mid = rows.OrderBy(s => s.Coins).ElementAt(rows.Length / 2);
            b.AppendLine($"| {Duration(at)} | {Coins(mid.Coins)} | {Coins(mid.IncomePerSecond)} | {string.Join(" ", mid.ShootersByLevel)} | "
                + $"{mid.Levels[0]} / {mid.Levels[1]} / {mid.Levels[2]} / {mid.Levels[3]} | {mid.OpenPlatforms} | {mid.Purchases} |");
        }
        b.AppendLine();

        b.AppendLine("## Videos and time away").AppendLine();
        if (VideosWatched == 0) b.AppendLine("- Coins per video watched: no video was watched (runs watch videos with --watch-ads).");
        else if (CoinsPerVideo is { } per) b.AppendLine($"- Coins per video watched: {Coins(per)} more coins earned per video than the same seeds without videos ({VideosWatched} videos in all).");
        else b.AppendLine($"- Coins per video watched: {VideosWatched} videos watched; no run without videos to compare with.");
        if (AwayShare is { } share)
        {
            b.AppendLine(AwayCoins > 0
                ? $"- Share of coins earned while away: {share * 100:0.#}% ({Coins(AwayCoins)} paid on coming back)."
                : "- Share of coins earned while away: 0% — the game paid nothing for the time away.");
        }
        else b.AppendLine("- Share of coins earned while away: no time away in these runs (see --pattern).");
        b.AppendLine();

        b.AppendLine("## Where growth stalls").AppendLine();
        b.AppendLine("The longest stretch of play with no purchase in each run (time away is left out).").AppendLine();
        b.AppendLine("| run | from | to | minutes of play | coins at its start | income/s | lines: add shooter / platform / income / merge |");
        b.AppendLine("|---|---|---|---|---|---|---|");
        foreach (var s in Stalls.Where(s => s != null).OrderByDescending(s => s!.PlayedMinutes))
        {
            var a = s!.AtStart;
            b.AppendLine($"| {s.Run} | {Duration(s.FromMinute)} | {Duration(s.ToMinute)} | {s.PlayedMinutes} | {Coins(a.Coins)} | {Coins(a.IncomePerSecond)} | {a.Levels[0]} / {a.Levels[1]} / {a.Levels[2]} / {a.Levels[3]} |");
        }
        if (Stalls.All(s => s == null)) b.AppendLine("| – | | | | | | |").AppendLine().AppendLine("Every minute of play bought something in every run.");
        return b.ToString();
    }

    /// <summary>
    /// Needs a sorted, non-empty array. An even count gives the lower middle value, not an average:
    /// index 1 of 4.
    /// </summary>
    private static int Median(int[] sorted) => sorted[(sorted.Length - 1) / 2];
}
