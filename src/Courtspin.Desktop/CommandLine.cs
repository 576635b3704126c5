/*
 * Parse turns the arguments into one LaunchOptions record, or stops at the first mistake with a
 * message. The first word picks the mode, which decides the options that are allowed; a loop then
 * reads them one by one, copying the record with each value. Options that must be present are
 * checked after the loop, since they may come in any order. Nothing is printed or opened here: the
 * caller gets a Result and acts on it.
 */
using System.Globalization;

namespace Courtspin.Desktop;

/// <summary>Parses the command line; a bad line gives an error text instead of options.</summary>
public static class CommandLine
{
    /// <summary>
    /// Plain text that the parser does not read: a new option, range or default has to be changed
    /// here as well as in Parse. The indentation of the closing quotes is cut from each line.
    /// </summary>
    public const string USAGE =
        """
        usage:
          courtspin [--data-dir DIR] [--seed S] [--quit-after SECONDS] [--screenshot FILE]
                    [--report-fps] [--verbose] [--time-server URL]
              plays the game in a window (540x960, resizable).
              --data-dir DIR        folder for the save file and screenshots (default: the user's data folder)
              --seed S              seed of the game's random numbers (default 1)
              --quit-after SECONDS  quits after that many seconds of real time
              --screenshot FILE     writes a PNG of the window just before quitting
              --report-fps          prints "frames=N avg_fps=F" on quit
              --verbose             keeps the game's debug log on (printed to stderr)
              --time-server URL     time server endpoint used instead of the built-in one
              keys: F12 = screenshot into the data folder, Escape = quit
          courtspin simulate --seconds N [--seed S] [--data-dir DIR] [--strategy none|greedy|prestige]
                             [--watch-ads] [--verbose] [--time-server URL]
              plays N seconds of game time headless and prints one JSON line;
              --verbose and --time-server as for the window.
              --watch-ads           the simulated player watches the rewarded videos it is offered
          courtspin balance --hours H --out DIR [--runs N] [--seed S] [--strategy none|greedy|prestige]
                            [--watch-ads] [--pattern P] [--set NAME=VALUE ...] [--jobs J]
              plays N seeded runs of H hours of game time headless (seeds S, S+1, ...) and writes an
              economy report into DIR: timeline.csv, charts (PNG) and summary.md (also printed).
              --pattern P           how the player comes and goes, e.g. "20m play, 8h away, 1h play"
                                    (repeated until the H hours are up; time away passes on the game's clock)
              --set NAME=VALUE      plays with an authored value changed, e.g. InGameSettings.ConveyorSpeed=40
                                    or mst_income[12]=500 (an income price)
              --jobs J              runs at once, one process each (default: one per core)
          courtspin balance-run --hours H [--run I] [--seed S] [--strategy ...] [--watch-ads] [--pattern P]
                                [--set NAME=VALUE ...]
              plays one run of the report and prints its timeline.csv rows (with the header) on stdout.
          courtspin events [--data-dir DIR]
              lists the analytics events recorded in the data folder.
          courtspin --help
              prints this text.
        exit codes: 0 fine, 1 the game failed, 2 bad command line, 3 no display, 4 the game's own
          files are damaged or missing, 5 the data folder cannot be used, 6 its disk is full,
          7 the data folder is in use by another running copy of the game.
        """;

    /// <summary>
    /// Parse and Fail fill exactly one of the two: Options on success, Error otherwise.
    /// </summary>
    public readonly record struct Result(LaunchOptions? Options, string? Error)
    {
        public bool Ok => Options != null;
    }

    public static Result Parse(IReadOnlyList<string> args)
    {
        var mode = RunMode.Window;
        int i = 0;
        // A first argument without a leading dash must be a command; with none, or with an option
        // first, the window mode stays. In the other modes args[0] is therefore the command's
        // name, which the messages below rely on.
        if (args.Count > 0 && !args[0].StartsWith('-'))
        {
            switch (args[0])
            {
                case "simulate": mode = RunMode.Simulate; break;
                case "events": mode = RunMode.Events; break;
                case "balance": mode = RunMode.Balance; break;
                case "balance-run": mode = RunMode.BalanceRun; break;
                default: return Fail($"unknown command '{args[0]}'");
            }
            i = 1;
        }

        var o = new LaunchOptions { Mode = mode };
        // Remember that the option was really given, so the checks at the end need not guess it
        // from a default value.
        bool sawSeconds = false, sawHours = false;
        // Repeated --set options add up in the order given, while for other options with a value
        // the last one wins.
        var sets = new List<string>();
        for (; i < args.Count; i++)
        {
            string flag = args[i];
            string? value = null;
            // Both "--seed 5" and "--seed=5" work.
            int eq = flag.IndexOf('=');
            // Splits at the first equals sign only, so "--set=mst_income[12]=500" gives the flag
            // "--set" and the value "mst_income[12]=500". Written with a space, the value is taken
            // further down and never split here.
            if (flag.StartsWith("--") && eq > 0) { value = flag[(eq + 1)..]; flag = flag[..eq]; }

            // Tested before the mode's list, so help works after any command. Parsing ends here:
            // later arguments are not looked at and required options are not asked for, but a
            // mistake earlier in the line is still reported first.
            if (flag is "--help" or "-h")
            {
                if (value != null) return Fail("--help takes no value");
                return new Result(o with { Mode = RunMode.Help }, null);
            }

            // An option has to be listed here for its mode as well as handled below. This is what
            // makes "simulate --out x" fail with "unknown option '--out' for 'simulate'".
            bool allowed = mode switch
            {
                RunMode.Window => flag is "--data-dir" or "--seed" or "--quit-after" or "--screenshot" or "--report-fps" or "--verbose" or "--time-server" or "--dev-scene" or "--full-court",
                RunMode.Simulate => flag is "--seconds" or "--seed" or "--data-dir" or "--strategy" or "--verbose" or "--watch-ads" or "--time-server",
                RunMode.Events => flag is "--data-dir",
                RunMode.Balance => flag is "--hours" or "--seed" or "--runs" or "--strategy" or "--watch-ads" or "--pattern" or "--set" or "--out" or "--jobs",
                RunMode.BalanceRun => flag is "--hours" or "--seed" or "--run" or "--strategy" or "--watch-ads" or "--pattern" or "--set",
                _ => false,
            };
            if (!allowed)
                return Fail(flag.StartsWith('-') ? $"unknown option '{flag}'" + (mode == RunMode.Window ? "" : $" for '{args[0]}'") : $"unexpected argument '{flag}'");

            // Options without a value. One missing from this list would swallow the next argument
            // as its value.
            bool isSwitch = flag is "--report-fps" or "--verbose" or "--dev-scene" or "--full-court" or "--watch-ads";
            if (isSwitch)
            {
                if (value != null) return Fail($"{flag} takes no value");
                // The last arm stands for --dev-scene, so a new switch needs an arm of its own or
                // it would turn on the development scene.
                o = flag switch
                {
                    "--report-fps" => o with { ReportFps = true },
                    "--verbose" => o with { Verbose = true },
                    "--full-court" => o with { FullCourt = true },
                    "--watch-ads" => o with { WatchAds = true },
                    _ => o with { DevScene = true },
                };
                continue;
            }

            if (value == null)
            {
                if (i + 1 >= args.Count) return Fail($"{flag} needs a value");
                // The next argument is taken whatever it looks like, so "--seed -5" works. Moving
                // i on keeps the loop from reading the value as an option.
                value = args[++i];
            }
            // Catches "--seed=" as well as an empty argument, so the cases below always have some
            // text.
            if (value.Length == 0) return Fail($"{flag} needs a value");

            switch (flag)
            {
                case "--data-dir": o = o with { DataDir = value }; break;
                case "--screenshot": o = o with { ScreenshotPath = value }; break;
                case "--time-server":
                    if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https"))
                        return Fail($"--time-server needs an http(s) URL, not '{value}'");
                    o = o with { TimeServer = value };
                    break;
                case "--seed":
                    // Negative seeds are accepted; a number outside the int range is refused like
                    // any other bad text.
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                        return Fail($"--seed needs a whole number, not '{value}'");
                    o = o with { Seed = seed };
                    break;
                case "--quit-after":
                    if (!TryPositiveSeconds(value, out float qa)) return Fail($"--quit-after needs a number of seconds above 0, not '{value}'");
                    o = o with { QuitAfterSeconds = qa };
                    break;
                case "--seconds":
                    if (!TryPositiveSeconds(value, out float s)) return Fail($"--seconds needs a number of seconds above 0, not '{value}'");
                    o = o with { SimulateSeconds = s };
                    sawSeconds = true;
                    break;
                case "--strategy":
                    // Compared exactly, so "Greedy" is refused.
                    if (value is not ("none" or "greedy" or "prestige")) return Fail($"--strategy is none, greedy or prestige, not '{value}'");
                    o = o with { Strategy = value };
                    break;
                case "--hours":
                    // "NaN" and numbers too large for a double can parse without an error, hence
                    // the finite check beside the one for zero and below.
                    if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double h) || !double.IsFinite(h) || h <= 0)
                        return Fail($"--hours needs a number of hours above 0, not '{value}'");
                    // Rows are minutes, so a run is a whole number of them; 0.0667 is taken as the 4 minutes it is written for.
                    if (Math.Abs(h * 60 - Math.Round(h * 60)) > 0.01 || h * 60 < 0.5 || h * 60 > int.MaxValue / 2)
                        return Fail($"--hours needs a whole number of minutes (0.5 is 30 minutes), not '{value}'");
                    // Stored as given, not rounded to the minute: 0.0667 stays 0.0667.
                    o = o with { Hours = h };
                    sawHours = true;
                    break;
                case "--runs":
                case "--jobs":
                case "--run":
                    // NumberStyles.None takes digits only, so "+3", "-3" and " 3" are refused. The
                    // three options share this range, and the switch below sends the count to the
                    // right property.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int count) || count < 1 || count > 10_000)
                        return Fail($"{flag} needs a whole number from 1 to 10000, not '{value}'");
                    o = flag switch { "--runs" => o with { Runs = count }, "--jobs" => o with { Jobs = count }, _ => o with { RunNumber = count } };
                    break;
                // Pattern, changed values and folder are only known to be non-empty here; their
                // content is not examined.
                case "--pattern": o = o with { Pattern = value }; break;
                case "--set": sets.Add(value); break;
                case "--out": o = o with { OutDir = value }; break;
            }
        }

        if (mode == RunMode.Simulate && !sawSeconds) return Fail("simulate needs --seconds N");
        if (mode is RunMode.Balance or RunMode.BalanceRun && !sawHours) return Fail($"{args[0]} needs --hours H");
        if (mode == RunMode.Balance && o.OutDir == null) return Fail("balance needs --out DIR");
        // Without any --set the record keeps its own default for Sets.
        if (sets.Count > 0) o = o with { Sets = sets };
        return new Result(o, null);
    }

    /// <summary>
    /// The invariant culture makes "1.5" mean the same on any system language. NaN, infinity, zero
    /// and negative numbers all give false, and seconds should be used only after true.
    /// </summary>
    private static bool TryPositiveSeconds(string text, out float seconds)
    {
        bool ok = float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds);
        return ok && float.IsFinite(seconds) && seconds > 0;
    }

    private static Result Fail(string message) => new(null, message);
}
