/*
 * Turns the samples of one or more simulated runs into PNG files and hands back their names and
 * titles. WriteAll registers the font, then has one builder per chart make a Plot, which it titles
 * and saves. Each builder starts from NewPlot, which sets the time axis and the shading, and adds
 * its own series. Where values are logarithmic, Median or Spread plots the logarithms and LogAxis,
 * called after the data is in, labels them back as amounts, so the two belong together. There must
 * be at least one run, and no run may be empty, because first and last samples are read unchecked.
 */
using Courtspin.Balance;
using ScottPlot;

namespace Courtspin.Desktop.Balance;

/// <summary>
/// The report's charts, drawn headless to PNG. Time runs along the game's clock in hours, time
/// away is shaded, and values that grow by orders of magnitude are drawn on a logarithmic axis.
/// With several runs a line is the median run and its band the fastest and slowest.
/// </summary>
internal static class BalanceCharts
{
    private const int WIDTH = 1000, HEIGHT = 560;
    private const string FONT = "Quicksand";

    /// <summary>
    /// Position is meaning here: name i labels Levels[i] of a sample and takes palette colour i, so
    /// the order must match that list.
    /// </summary>
    private static readonly string[] LINE_NAMES = { "add shooter", "add platform", "income", "merge", "restart" };

    public static IReadOnlyList<(string file, string title)> WriteAll(string dir, IReadOnlyList<IReadOnlyList<EconomySample>> runs, PlayPattern pattern)
    {
        // Has to come before any plot is built, since NewPlot refers to the font by name only.
        UseGameFont();
        var written = new List<(string, string)>();
        void Save(Plot plot, string file, string title)
        {
            plot.Title(title);
            plot.SavePng(Path.Combine(dir, file), WIDTH, HEIGHT);
            written.Add((file, title));
        }

        Save(Coins(runs), "coins.png", "Coins earned and held, income per second");
        Save(Levels(runs), "levels.png", "Upgrade line levels");
        Save(Shooters(runs), "shooters.png", "Shooters by level" + (runs.Count > 1 ? " (mean of the runs)" : ""));
        if (runs.Count > 1) Save(Spread(runs), "spread.png", $"Coins of each of the {runs.Count} runs");
        return written;
    }

    private static Plot Coins(IReadOnlyList<IReadOnlyList<EconomySample>> runs)
    {
        var plot = NewPlot(runs, "coins, coins per second");
        var palette = new ScottPlot.Palettes.Category10();
        // Under a strategy that spends at once the purse stays near empty; what was earned shows the growth.
        var earned = runs.Select(r =>
        {
            double sum = 0;
            // Turns earnings per sample into a running total: 5, 7, 3 become 5, 12, 15. The total
            // goes into the clone because the same runs are drawn again below. ToList runs the
            // lambda once per sample; a lazy sequence would go on adding to sum each time it was
            // read.
            return (IReadOnlyList<EconomySample>)r.Select(s => { sum += s.CoinsEarned; var c = s.Clone(); c.CoinsEarned = sum; return c; }).ToList();
        }).ToList();
        Median(plot, earned, s => s.CoinsEarned, "coins earned so far", palette.GetColor(2));
        Median(plot, runs, s => s.Coins, "coins held", palette.GetColor(0));
        Median(plot, runs, s => s.IncomePerSecond, "income per second (court at steady speed)", palette.GetColor(1));
        LogAxis(plot);
        plot.ShowLegend(Alignment.UpperLeft);
        return plot;
    }

    private static Plot Levels(IReadOnlyList<IReadOnlyList<EconomySample>> runs)
    {
        var plot = NewPlot(runs, "level");
        var palette = new ScottPlot.Palettes.Category10();
        for (int line = 0; line < LINE_NAMES.Length; line++)
        {
            int l = line;
            Median(plot, runs, s => s.Levels[l], LINE_NAMES[l], palette.GetColor(l));
        }
        LogAxis(plot);
        plot.ShowLegend(Alignment.UpperLeft);
        return plot;
    }

    private static Plot Shooters(IReadOnlyList<IReadOnlyList<EconomySample>> runs)
    {
        var plot = NewPlot(runs, "shooters");
        var xs = Hours(runs[0]);
        int n = xs.Length;
        var below = new double[n];
        var palette = new ScottPlot.Palettes.Category10();
        for (int level = 1; level <= GameParams.MoneyParam.LevelMax; level++)
        {
            var above = new double[n];
            // Stacks the levels: with means 2 and 3, level 1 fills 0 to 2 and level 2 fills 2 to
            // 5. A run that has already ended counts as 0 in the mean, and the first run's length
            // sets how far the chart goes.
            for (int i = 0; i < n; i++)
                above[i] = below[i] + runs.Average(r => i < r.Count ? r[i].ShootersByLevel[level - 1] : 0);
            var fill = plot.Add.FillY(xs, below, above);
            fill.FillColor = palette.GetColor(level - 1).WithAlpha(0.75);
            fill.LineWidth = 0;
            fill.LegendText = "level " + level;
            below = above;
        }
        // After the loop below holds the total over all levels, so a peak of 40 gives an axis up
        // to 42. The floor of 1 keeps the axis from collapsing when there are no shooters.
        plot.Axes.SetLimitsY(0, Math.Max(1, below.Max()) * 1.05);
        plot.ShowLegend(Alignment.UpperLeft);
        return plot;
    }

    private static Plot Spread(IReadOnlyList<IReadOnlyList<EconomySample>> runs)
    {
        var plot = NewPlot(runs, "coins");
        var palette = new ScottPlot.Palettes.Category10();
        for (int r = 0; r < runs.Count; r++)
        {
            // Each run brings its own hours, so runs of different length can share the chart.
            var line = plot.Add.ScatterLine(Hours(runs[r]), runs[r].Select(s => Log(s.Coins)).ToArray());
            line.Color = palette.GetColor(r % 10).WithAlpha(0.8);
            line.LineWidth = 1.5f;
            line.LegendText = $"run {runs[r][0].Run} (seed {runs[r][0].Seed})";
        }
        LogAxis(plot);
        // Colours repeat from the eleventh run on, when a legend could no longer tell the lines
        // apart.
        if (runs.Count <= 10) plot.ShowLegend(Alignment.UpperLeft);
        return plot;
    }

    private static Plot NewPlot(IReadOnlyList<IReadOnlyList<EconomySample>> runs, string yLabel)
    {
        var plot = new Plot();
        plot.Axes.SetLimitsX(0, runs.Max(r => r[^1].Minute) / 60.0);
        plot.Font.Set(FONT);
        plot.XLabel("game time (hours)");
        plot.YLabel(yLabel);
        // Shade the time away (the same for every run: they share the pattern).
        var rows = runs[0];
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i].Playing) continue;
            int j = i;
            while (j + 1 < rows.Count && !rows[j + 1].Playing) j++;
            // One span covers a whole stretch of away samples, each taken as the minute that ends
            // at its Minute: samples 61 to 120 shade hour 1.0 to 2.0. Setting i to j below then
            // skips the rows already covered.
            var span = plot.Add.HorizontalSpan((rows[i].Minute - 1) / 60.0, rows[j].Minute / 60.0);
            span.FillStyle.Color = Colors.Gray.WithAlpha(0.15);
            span.LineStyle.Width = 0;
            i = j;
        }
        return plot;
    }

    /// <summary>The median run's line and, with several runs, the band from the lowest to the highest run.</summary>
    private static void Median(Plot plot, IReadOnlyList<IReadOnlyList<EconomySample>> runs, Func<EconomySample, double> value, string name, Color color)
    {
        // The first run supplies the time points; the others are matched to it by index, not by
        // their own Minute.
        var xs = Hours(runs[0]);
        int n = xs.Length;
        var mid = new double[n];
        var low = new double[n];
        var high = new double[n];
        var at = new double[runs.Count];
        for (int i = 0; i < n; i++)
        {
            // A run shorter than the first holds its last value to the end. Taking the logarithm
            // before sorting is harmless, as it keeps the order.
            for (int r = 0; r < runs.Count; r++) at[r] = Log(value(runs[r][Math.Min(i, runs[r].Count - 1)]));
            Array.Sort(at);
            // Takes the lower middle for an even count, not an average: of 4 runs, index 1, the
            // second lowest. The median is picked afresh at each point, so the line can pass from
            // one run to another.
            mid[i] = at[(at.Length - 1) / 2];
            low[i] = at[0];
            high[i] = at[^1];
        }
        if (runs.Count > 1)
        {
            var band = plot.Add.FillY(xs, low, high);
            band.FillColor = color.WithAlpha(0.2);
            band.LineWidth = 0;
        }
        var line = plot.Add.ScatterLine(xs, mid);
        line.Color = color;
        line.LineWidth = 2;
        line.LegendText = name;
    }

    private static double[] Hours(IReadOnlyList<EconomySample> rows) => rows.Select(s => s.Minute / 60.0).ToArray();

    // Values are drawn as log10 and labelled back as numbers; nothing goes below 1 on these axes.
    private static double Log(double v) => Math.Log10(Math.Max(1, v));

    private static void LogAxis(Plot plot)
    {
        // Whole-number ticks put each major label on a power of ten: height 3 is labelled as the
        // amount 1000.
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic
        {
            MinorTickGenerator = new ScottPlot.TickGenerators.LogMinorTickGenerator(),
            IntegerTicksOnly = true,
            LabelFormatter = y => EconomySummary.Coins(Math.Pow(10, y)),
        };
        // Reads the limits of what is already plotted, hence the call after the series are added.
        // The extra 0.3 leaves room for about a doubling (a top of 4.7 gives 5.0), and the floor
        // of 1 shows at least the range from 1 to 10.
        plot.Axes.SetLimitsY(0, Math.Max(1, plot.Axes.GetDataLimits().Top) + 0.3);
    }

    private static bool _fontAdded;

    /// <summary>The game's own font, so the charts look the same on every machine (no system fonts needed).</summary>
    private static void UseGameFont()
    {
        if (_fontAdded) return;
        var file = Path.Combine(Courtspin.Engine.AssetDatabase.DefaultRoot(), "fonts", "Quicksand-Medium.ttf");
        if (File.Exists(file)) Fonts.AddFontFile(FONT, file);
        // Set even when the file is missing, so the lookup happens once per process.
        _fontAdded = true;
    }
}
