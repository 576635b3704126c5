using Courtspin.Engine;

namespace Courtspin.Desktop;

/// <summary>The one place the desktop program calls into the game.</summary>
internal static class GameBridge
{
    public static GameHost CreateAndBoot(LaunchOptions o, string dataDir)
    {
        if (o.FullCourt)
        {
            // The benchmarks' full court: three platforms, 36 shooters of mixed levels. The record is
            // seeded before the main scene loads it from a store that holds nothing, so it keeps these.
            User.Data.Lv[(int)GameParams.EnhanceID.ADDCOURT] = 3;
            User.Data.MoneyDict = new Dictionary<int, int> { { 1, 12 }, { 2, 8 }, { 3, 6 }, { 4, 4 }, { 5, 4 }, { 6, 2 } };
            // The court itself is what is measured: the first-login bonus window would cover it.
            User.Data.IsFirstLoginBonusTaken = true;
        }
        var audio = RaylibAudioBackend.Open(Console.Error);
        GameHost host;
        try
        {
            host = GameApp.CreateHost(new GameOptions
            {
                DataDir = dataDir, Seed = o.Seed, Verbose = o.Verbose, Audio = audio,
                TimeServer = o.TimeServer, LinkOpener = SystemBrowserLinkOpener.Instance, Vibrator = new DesktopVibrator(),
                InMemoryStore = o.FullCourt,
            });
        }
        catch
        {
            // No host took the device: a launch that cannot start leaves no sound device open.
            audio.Dispose();
            throw;
        }
        GameApp.Boot(host);
        return host;
    }

    public static SimulationResult Simulate(LaunchOptions o, TextWriter messages)
        => GameApp.Simulate(new SimulateOptions
        {
            Seconds = o.SimulateSeconds, Seed = o.Seed, DataDir = o.DataDir, Strategy = o.Strategy, Verbose = o.Verbose,
            WatchAds = o.WatchAds, TimeServer = o.TimeServer, Messages = messages,
        });

    /// <summary>The save's notices (a recovered save, saves failing) printed on <paramref name="output"/>.</summary>
    public static void ReportSave(GameHost host, TextWriter output) => SaveKeeper.Report(host, output);

    /// <summary>The end of a clean run: quit, save, back up. Returns the line to print and the exit code when progress was left unsaved.</summary>
    public static (int code, string message)? Quit(GameHost host)
    {
        GameApp.Quit(host);
        if (host.Store is not SaveStore save || !(save.SaveFailing || save.HasUnsavedChanges)) return null;
        var failure = save.LastFailure;
        return (failure != null ? ExitCodes.Of(failure.Problem) : ExitCodes.DATA_FOLDER,
            "the last progress was not saved: " + (failure?.Message ?? "the save could not be written"));
    }

    public static string DefaultDataDir() => SqliteKeyValueStore.DefaultDataFolder();

    /// <summary>
    /// The run the economy report's command line asks for (its seed is the first run's), checked
    /// against the game before anything plays: an unknown tunable, a value of the wrong kind, a bad
    /// pattern or a strategy this build of the game does not have come back as the error.
    /// </summary>
    public static (Courtspin.Balance.BalanceRunOptions? run, string? error) PrepareBalance(LaunchOptions o)
    {
        if (!Simulation.STRATEGIES.Contains(o.Strategy))
            return (null, $"--strategy {o.Strategy} is not available in this build (it has {string.Join(", ", Simulation.STRATEGIES)})");
        var pattern = Courtspin.Balance.PlayPattern.Always;
        if (o.Pattern != null && !Courtspin.Balance.PlayPattern.TryParse(o.Pattern, out pattern, out var patternError)) return (null, patternError);
        var assets = AssetDatabase.DefaultRoot();
        IReadOnlyCollection<int> levels;
        try { levels = Courtspin.Balance.Tuning.IncomeLevels(assets); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, "the income table cannot be read: " + e.Message);
        }
        if (!Courtspin.Balance.Tuning.TryParse(o.Sets, levels, out var tuning, out var setError)) return (null, "--set " + setError);
        return (new Courtspin.Balance.BalanceRunOptions
        {
            Minutes = (int)Math.Round(o.Hours * 60),
            Seed = o.Seed,
            Run = o.RunNumber,
            Strategy = o.Strategy,
            WatchAds = o.WatchAds,
            Pattern = pattern,
            Tuning = tuning,
        }, null);
    }

    /// <summary>Plays one run of the report, writing its timeline rows (after the header) to <paramref name="stdout"/> as each minute ends.</summary>
    public static void PlayBalanceRun(Courtspin.Balance.BalanceRunOptions run, TextWriter stdout)
    {
        stdout.WriteLine(Courtspin.Balance.TimelineCsv.HEADER);
        Courtspin.Balance.BalanceRun.Play(run, s => stdout.WriteLine(Courtspin.Balance.TimelineCsv.Format(s)));
        stdout.Flush();
    }

    /// <summary>
    /// Prints the analytics events of the data folder, oldest first, one JSON object per line, and a
    /// line on <paramref name="stderr"/> for each damaged row left out; returns how many were printed.
    /// </summary>
    public static int WriteEvents(LaunchOptions o, TextWriter stdout, TextWriter stderr)
        => Courtspin.Analytics.LocalAnalyticsSdk.WriteEventLines(o.DataDir ?? DefaultDataDir(), stdout,
            skipped => stderr.WriteLine("courtspin: events: " + skipped));
}
