using Courtspin.Engine;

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
        catch (Exception e) when (LaunchFailure(e) is { } failure)
        {
            stderr.WriteLine("courtspin: cannot start: " + failure.message);
            return failure.code;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or InvalidDataException)
        {
            stderr.WriteLine("courtspin: balance-run failed: " + e.Message.ReplaceLineEndings(" "));
            return 1;
        }
        return 0;
    }

    /// <summary>
    /// The exit code and the one-line reason for a launch that could not start, or null for an
    /// exception that is no launch failure (a fault of the program, left to propagate).
    /// </summary>
    public static (int code, string message)? LaunchFailure(Exception e) => e switch
    {
        GameDataException g => (ExitCodes.GAME_DATA, g.Message),
        DataFolderException d => (ExitCodes.Of(d.Problem), d.Message),
        _ => null,
    };

    private static int Simulate(LaunchOptions o, TextWriter stdout, TextWriter stderr)
    {
        SimulationResult result;
        try { result = GameBridge.Simulate(o, stderr); }
        catch (Exception e) when (LaunchFailure(e) is { } failure)
        {
            stderr.WriteLine("courtspin: cannot start: " + failure.message);
            return failure.code;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            stderr.WriteLine("courtspin: simulate failed: " + e.Message.ReplaceLineEndings(" "));
            return ExitCodes.FAILED;
        }
        if (result.Failure != null) stderr.WriteLine("courtspin: simulate: " + result.Failure);
        // A run stopped half-way has no result to report; one that ran to its end has, even if its
        // last progress could not be saved.
        if (!result.Stopped) stdout.WriteLine(result.ToJson());
        return result.ExitCode;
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
                return Simulate(o, stdout, stderr);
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
