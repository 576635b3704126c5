using System.Globalization;

namespace Courtspin.Desktop;

/// <summary>Parses the command line; a bad line gives an error text instead of options.</summary>
public static class CommandLine
{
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
          courtspin events [--data-dir DIR]
              lists the analytics events recorded in the data folder.
          courtspin --help
              prints this text.
        exit codes: 0 fine, 1 the game failed, 2 bad command line, 3 no display, 4 the game's own
          files are damaged or missing, 5 the data folder cannot be used, 6 its disk is full,
          7 the data folder is in use by another running copy of the game.
        """;

    public readonly record struct Result(LaunchOptions? Options, string? Error)
    {
        public bool Ok => Options != null;
    }

    public static Result Parse(IReadOnlyList<string> args)
    {
        var mode = RunMode.Window;
        int i = 0;
        if (args.Count > 0 && !args[0].StartsWith('-'))
        {
            switch (args[0])
            {
                case "simulate": mode = RunMode.Simulate; break;
                case "events": mode = RunMode.Events; break;
                default: return Fail($"unknown command '{args[0]}'");
            }
            i = 1;
        }

        var o = new LaunchOptions { Mode = mode };
        bool sawSeconds = false;
        for (; i < args.Count; i++)
        {
            string flag = args[i];
            string? value = null;
            // Both "--seed 5" and "--seed=5" work.
            int eq = flag.IndexOf('=');
            if (flag.StartsWith("--") && eq > 0) { value = flag[(eq + 1)..]; flag = flag[..eq]; }

            if (flag is "--help" or "-h")
            {
                if (value != null) return Fail("--help takes no value");
                return new Result(o with { Mode = RunMode.Help }, null);
            }

            bool allowed = mode switch
            {
                RunMode.Window => flag is "--data-dir" or "--seed" or "--quit-after" or "--screenshot" or "--report-fps" or "--verbose" or "--time-server" or "--dev-scene" or "--full-court",
                RunMode.Simulate => flag is "--seconds" or "--seed" or "--data-dir" or "--strategy" or "--verbose" or "--watch-ads" or "--time-server",
                RunMode.Events => flag is "--data-dir",
                _ => false,
            };
            if (!allowed)
                return Fail(flag.StartsWith('-') ? $"unknown option '{flag}'" + (mode == RunMode.Window ? "" : $" for '{args[0]}'") : $"unexpected argument '{flag}'");

            bool isSwitch = flag is "--report-fps" or "--verbose" or "--dev-scene" or "--full-court" or "--watch-ads";
            if (isSwitch)
            {
                if (value != null) return Fail($"{flag} takes no value");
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
                value = args[++i];
            }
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
                    if (value is not ("none" or "greedy" or "prestige")) return Fail($"--strategy is none, greedy or prestige, not '{value}'");
                    o = o with { Strategy = value };
                    break;
            }
        }

        if (mode == RunMode.Simulate && !sawSeconds) return Fail("simulate needs --seconds N");
        return new Result(o, null);
    }

    private static bool TryPositiveSeconds(string text, out float seconds)
    {
        bool ok = float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds);
        return ok && float.IsFinite(seconds) && seconds > 0;
    }

    private static Result Fail(string message) => new(null, message);
}
