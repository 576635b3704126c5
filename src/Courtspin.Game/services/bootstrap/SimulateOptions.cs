namespace Courtspin;

public sealed class SimulateOptions
{
    public float Seconds { get; init; } = 60f;
    public int Seed { get; init; } = 1;
    public string? DataDir { get; init; }
    public string? AssetsRoot { get; init; }
    public bool InMemoryStore { get; init; }
    /// <summary>"none" buys nothing; "greedy" buys, whenever it can, the cheapest affordable line other than restart.</summary>
    public string Strategy { get; init; } = "none";
    /// <summary>The player watches every rewarded video offered (bar boosts, pop-up offers); otherwise pop-ups are skipped and the bar is left alone.</summary>
    public bool WatchAds { get; init; }
    /// <summary>Keep the debug log on after start-up.</summary>
    public bool Verbose { get; init; }
    /// <summary>Time server endpoint used instead of the one in the settings file.</summary>
    public string? TimeServer { get; init; }
}
