namespace Courtspin;

public sealed class SimulateOptions
{
    public float Seconds { get; init; } = 60f;
    public int Seed { get; init; } = 1;
    public string? DataDir { get; init; }
    public string? AssetsRoot { get; init; }
    public bool InMemoryStore { get; init; }
    /// <summary>
    /// "none" buys nothing; "greedy" buys, whenever it can, the cheapest affordable line other than
    /// restart; "prestige" plays greedy until every platform is open and every seat taken, then buys
    /// only the restart line and clears the stage as soon as it can pay, then plays greedy again.
    /// </summary>
    public string Strategy { get; init; } = "none";
    /// <summary>The simulated player watches the rewarded videos it is offered (the roulette's, the welcome-back's).</summary>
    public bool WatchAds { get; init; }
    /// <summary>Keep the debug log on after start-up.</summary>
    public bool Verbose { get; init; }
    /// <summary>Time server endpoint used instead of the one in the settings file.</summary>
    public string? TimeServer { get; init; }
    /// <summary>Where the game's log lines and the save's notices go (the command line passes stderr); null = nowhere.</summary>
    public TextWriter? Messages { get; init; }
}
