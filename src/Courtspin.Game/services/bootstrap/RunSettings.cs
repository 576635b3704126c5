namespace Courtspin;

/// <summary>
/// What the framework needs to know of the run, as the front end started it: the data folder,
/// whether the debug log stays on, and the time server given on the command line. A service of
/// every game host (<see cref="GameApp.CreateHost"/>), so the framework never reads the entry
/// point's options back.
/// </summary>
public sealed class RunSettings
{
    public RunSettings(string dataDir, bool verbose = false, string? timeServer = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDir);
        DataDir = dataDir;
        Verbose = verbose;
        TimeServer = timeServer;
    }

    /// <summary>The folder everything the game writes goes to (the user's data folder unless the run named one).</summary>
    public string DataDir { get; }

    /// <summary>Keep the debug log on after start-up.</summary>
    public bool Verbose { get; }

    /// <summary>Time server endpoint used instead of the one in the settings file; null = the settings file's.</summary>
    public string? TimeServer { get; }
}
