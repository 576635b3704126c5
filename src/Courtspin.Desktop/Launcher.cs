namespace Courtspin.Desktop;

/// <summary>Dispatches the command line to the windowed game, the headless run or the event list.</summary>
public static class Launcher
{
    public const int EXIT_USAGE = 2;

    private static int BalanceRun(LaunchOptions o, TextWriter stdout, TextWriter stderr)
    {
        var (run, error) = GameBridge.PrepareBalance(o);
        if (run == null)
        {
            stderr.WriteLine("courtspin: " + error);
            return EXIT_USAGE;
        }
        try { GameBridge.PlayBalanceRun(run, stdout); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or InvalidDataException)
        {
            stderr.WriteLine("courtspin: balance-run failed: " + e.Message.ReplaceLineEndings(" "));
            return 1;
        }
        return 0;
    }

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            stderr.WriteLine("courtspin: " + parsed.Error);
            stderr.WriteLine(CommandLine.USAGE);
            return EXIT_USAGE;
        }
        var o = parsed.Options!;
        switch (o.Mode)
        {
            case RunMode.Help:
                stdout.WriteLine(CommandLine.USAGE);
                return 0;
            case RunMode.Simulate:
                string json;
                try { json = GameBridge.Simulate(o); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
                {
                    stderr.WriteLine("courtspin: simulate failed: " + e.Message);
                    return 1;
                }
                stdout.WriteLine(json);
                return 0;
            case RunMode.Balance:
                // The bar redraws one line in place: only on a terminal, never into a file or a pipe.
                return Balance.BalanceCommand.Run(o, stdout, stderr, progressOnTerminal: ReferenceEquals(stderr, Console.Error) && !Console.IsErrorRedirected);
            case RunMode.BalanceRun:
                return BalanceRun(o, stdout, stderr);
            case RunMode.Events:
                int count;
                try { count = GameBridge.WriteEvents(o, stdout, stderr); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
                {
                    stderr.WriteLine("courtspin: events: " + e.Message);
                    return 1;
                }
                if (count == 0) stdout.WriteLine("no events recorded");
                return 0;
            default:
                return DesktopApp.Run(o, stdout, stderr);
        }
    }
}
