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
    /// <summary>
    /// The simulated player watches the rewarded videos it is offered: the roulette's, the
    /// welcome-back's, the in-game bar's boosts and the boost pop-up's offers. Otherwise pop-ups are
    /// skipped and the bar is left alone.
    /// </summary>
    public bool WatchAds { get; init; }
    /// <summary>Keep the debug log on after start-up.</summary>
    public bool Verbose { get; init; }
    /// <summary>Time server endpoint used instead of the one in the settings file.</summary>
    public string? TimeServer { get; init; }
    /// <summary>Where the game's log lines and the save's notices go (the command line passes stderr); null = nowhere.</summary>
    public TextWriter? Messages { get; init; }
    /// <summary>A store to play on as it is, instead of the data folder's (the report's runs keep theirs across sessions in memory).</summary>
    public Courtspin.Engine.IKeyValueStore? Store { get; init; }
    /// <summary>The device's clock; the system clock when not given.</summary>
    public Zelkit.Utils.IDeviceClock? DeviceClock { get; init; }
    /// <summary>Authored values changed for this run; none when not given.</summary>
    public Courtspin.Balance.Tuning? Tuning { get; init; }
    /// <summary>
    /// Called after every whole minute of game time has been played (after the frame that ends it and
    /// the strategy's purchase in that frame), so what it reads is what the run would report if it
    /// ended there.
    /// </summary>
    public Action<SimulationMinute>? EachMinute { get; init; }
}

/// <summary>What a run knows at the end of a minute: the host, the minute just played (from 1) and what the run would report if it ended here.</summary>
public readonly record struct SimulationMinute(Courtspin.Engine.GameHost Host, int Minute, SimulationResult Report);
