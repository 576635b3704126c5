namespace Courtspin.Desktop;

public enum RunMode { Window, Simulate, Events, Balance, BalanceRun, Help }

/// <summary>Everything the command line asked for. Scripts rely on these flags: keep them stable.</summary>
public sealed record LaunchOptions
{
    public RunMode Mode { get; init; } = RunMode.Window;
    public string? DataDir { get; init; }
    public int Seed { get; init; } = 1;
    public float? QuitAfterSeconds { get; init; }
    public string? ScreenshotPath { get; init; }
    public bool ReportFps { get; init; }
    public bool Verbose { get; init; }
    public string? TimeServer { get; init; }
    /// <summary>Development scene built in code instead of the game (renderer work and tests).</summary>
    public bool DevScene { get; init; }
    /// <summary>
    /// The game with all three platforms open and every seat taken, on a save kept in memory (the
    /// data folder's save is neither read nor written): the load that renderer figures are measured on.
    /// </summary>
    public bool FullCourt { get; init; }
    public float SimulateSeconds { get; init; }
    public string Strategy { get; init; } = "none";
    /// <summary>simulate, balance: the simulated player watches the rewarded videos it is offered.</summary>
    public bool WatchAds { get; init; }
    /// <summary>balance: hours of the game's clock each run lasts (play and time away).</summary>
    public double Hours { get; init; }
    /// <summary>balance: how many runs (seeds <see cref="Seed"/>, +1, …).</summary>
    public int Runs { get; init; } = 1;
    /// <summary>balance-run: the run's number in its report.</summary>
    public int RunNumber { get; init; } = 1;
    /// <summary>balance: how many runs play at once (one process each); 0 = one per core.</summary>
    public int Jobs { get; init; }
    /// <summary>balance: how the player comes and goes ("20m play, 8h away, ..."); null = always playing.</summary>
    public string? Pattern { get; init; }
    /// <summary>balance: authored values changed for the runs, as NAME=VALUE.</summary>
    public IReadOnlyList<string> Sets { get; init; } = Array.Empty<string>();
    /// <summary>balance: the folder the report is written to.</summary>
    public string? OutDir { get; init; }
}
