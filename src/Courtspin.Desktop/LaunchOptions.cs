namespace Courtspin.Desktop;

public enum RunMode { Window, Simulate, Events, Help }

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
    /// <summary>simulate: the simulated player watches the rewarded videos it is offered.</summary>
    public bool WatchAds { get; init; }
}
