/*
 * Picks one of the bench project's modes from the first argument and hands the remaining arguments
 * to it. The quick, single-case and save-latency modes print their own figures, and anything
 * unmatched goes to BenchmarkDotNet. The kill harness mode also needs a built courtspin.dll, given
 * or searched for, and reports its result through the process exit code.
 */
using BenchmarkDotNet.Running;

namespace Courtspin.Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--quick")
        {
            QuickReport.Run();
            return;
        }
        if (args.Length >= 3 && args[0] == "--case")
        {
            // "--case balls 100 600" measures 600 frames, 10 s of game time; without the fourth
            // argument it is 3600, or 60 s.
            int frames = args.Length >= 4 ? int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 3600;
            QuickReport.RunCase(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture), frames);
            return;
        }
        if (args.Length > 0 && args[0] == "--saves")
        {
            SaveLatency.Run(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == "--kill-harness")
        {
            // Main returns void, so the harness result reaches the calling script only through
            // this explicit exit.
            Environment.Exit(RunKillHarness(args[1..]));
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    /// <summary>
    /// <c>--kill-harness [KILLS] [--seed S] [--courtspin PATH/courtspin.dll] [--data-dir DIR]</c>: the kill
    /// harness (<see cref="KillHarness"/>) against the built desktop program; exit 1 when anything was lost.
    /// </summary>
    private static int RunKillHarness(string[] args)
    {
        int kills = 100, seed = 1;
        string? dll = null, dataDir = null;
        // An option takes its value with ++i, so the loop never sees that value as a kill count:
        // "20 --seed 5" gives 20 kills with seed 5.
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seed": seed = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--courtspin": dll = args[++i]; break;
                case "--data-dir": dataDir = args[++i]; break;
                default: kills = int.Parse(args[i], System.Globalization.CultureInfo.InvariantCulture); break;
            }
        }
        dll ??= FindCourtspin() ?? throw new FileNotFoundException("courtspin.dll is not built: dotnet build -c Release src/Courtspin.Desktop, or pass --courtspin PATH");
        // Must be read before the next line fills dataDir in; it decides whether the folder may be
        // deleted at the end.
        bool ownFolder = dataDir == null;
        dataDir ??= Directory.CreateTempSubdirectory("courtspin-kills").FullName;
        Console.WriteLine($"kill harness: {kills} kills of {dll} on {dataDir} (seed {seed})");
        var report = KillHarness.Run(dll, dataDir, Courtspin.Engine.AssetDatabase.DefaultRoot(), kills, seed, progress: Console.WriteLine);
        foreach (var p in report.Problems) Console.WriteLine("PROBLEM: " + p);
        Console.WriteLine(report);
        // A folder with a problem stays for a look; a clean run's own folder goes.
        if (report.Problems.Count > 0) return 1;
        if (ownFolder) Directory.Delete(dataDir, recursive: true);
        return 0;
    }

    /// <summary>The newest courtspin.dll in the desktop project's build output.</summary>
    private static string? FindCourtspin()
    {
        // Climbs from the running binary's folder to the one holding the solution file, so the
        // working directory does not matter.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "Courtspin.slnx"))) continue;
            // The later write time wins, so a fresh Debug build is chosen over an older Release
            // one.
            return new[] { "Release", "Debug" }
                .Select(c => Path.Combine(d.FullName, "src", "Courtspin.Desktop", "bin", c, "net10.0", "courtspin.dll"))
                .Where(File.Exists)
                .OrderByDescending(File.GetLastWriteTimeUtc)
                .FirstOrDefault();
        }
        return null;
    }
}
